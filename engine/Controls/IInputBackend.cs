namespace Defuse.Engine.Controls;

/// <summary>Where input comes from: the window's devices, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills this frame's state. Called at the start of every frame, after <see cref="InputState"/> has rolled over.</summary>
    void Poll(InputState state);
}
