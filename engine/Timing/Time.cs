namespace Defuse.Engine.Timing;

/// <summary>The running game's clocks, in seconds.</summary>
public static class Time
{
    private static Clock Clock => Runtime.Current?.Clock ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>Game time since start; stands still while <see cref="Scale"/> is 0.</summary>
    public static float GameTime => Clock.GameTime;

    /// <summary>Scaled time of this frame, or the fixed step inside a physics step call.</summary>
    public static float DeltaTime => Clock.InPhysicsStep ? Clock.FixedStep : Clock.DeltaTime;

    public static float FixedDeltaTime => Clock.FixedStep;

    /// <summary>Real time since start, unaffected by the time scale.</summary>
    public static float RealTime => Clock.RealTime;

    public static float RealDeltaTime => Clock.RealDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>The global time scale: 1 is normal, 0 freezes game time, physics, tweens and delayed calls.</summary>
    public static float Scale
    {
        get => Clock.Scale;
        set => Clock.Scale = value;
    }
}
