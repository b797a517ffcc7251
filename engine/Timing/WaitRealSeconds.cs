namespace Defuse.Engine.Timing;

/// <summary>Waits for a number of seconds of real time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
