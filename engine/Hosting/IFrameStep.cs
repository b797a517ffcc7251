namespace Defuse.Engine.Hosting;

/// <summary>
/// Work of an upper layer's service that belongs to no scene object and must go on whatever scene is up, such as an
/// ad that finishes loading. <see cref="Runtime.AddFrameStep"/> puts it into every frame, after the routines.
/// </summary>
public interface IFrameStep
{
    /// <summary>Called once a frame, also while time is frozen: what runs on real time reads the clock's real time.</summary>
    void StepFrame();
}
