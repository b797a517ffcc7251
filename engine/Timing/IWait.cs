namespace Defuse.Engine.Timing;

/// <summary>Anything a routine can wait on, polled once a frame: a web request, a scene load.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
