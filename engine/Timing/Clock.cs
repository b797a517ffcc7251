namespace Defuse.Engine.Timing;

/// <summary>The runtime's clocks. Only the frame loop advances them; game code reads them through <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>The fixed physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>A longer frame than this counts as this long, so a stall does not fling the game forward.</summary>
    public const float MaxFrameTime = 0.25f;

    private float _scale = 1f;

    public float GameTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float RealTime { get; private set; }

    public float RealDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// How far game time has run into the next physics step, from 0 (a step just ran) to 1, as the frame loop
    /// left it after this frame's steps: what is drawn between two steps interpolates by it.
    /// </summary>
    public float StepFraction => MathUtil.Clamp01(PhysicsAccumulator / FixedStep);

    /// <summary>Game time not yet taken by a physics step; only the frame loop moves it.</summary>
    internal float PhysicsAccumulator { get; set; }

    /// <summary>True while the physics step calls run; <see cref="Time.DeltaTime"/> then reads the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    public float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            _scale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
            realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaxFrameTime) * _scale;
        GameTime += DeltaTime;
    }
}
