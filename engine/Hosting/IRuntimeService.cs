namespace Defuse.Engine.Hosting;

/// <summary>
/// State that belongs to one running game but lives in a layer above the engine (the input manager's memory, the
/// on-screen controls, the framework's pause). <see cref="Runtime.Service{T}"/> creates it on first use and keeps
/// it for that runtime alone; when it is disposable it is disposed with the runtime.
/// </summary>
public interface IRuntimeService<out TSelf>
    where TSelf : class
{
    static abstract TSelf Create(Runtime runtime);
}
