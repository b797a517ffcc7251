namespace Defuse.Engine.Tweening;

/// <summary>What a tween animates.</summary>
internal enum TweenKind
{
    Move,
    MoveLocal,
    Rotate,
    RotateLocal,
    Scale,
    Fade,
    Value,
}

/// <summary>
/// One tween's setup and progress. The runner pools these, so a <see cref="TweenHandle"/> names one use of a
/// state by its <see cref="Version"/>, which moves on each time the state goes back to the pool.
/// </summary>
internal sealed class TweenState(TweenRunner runner)
{
    public readonly TweenRunner Runner = runner;

    public int Version;
    public TweenKind Kind;

    /// <summary>The object whose tweens pause, resume and cancel together; null only for a value tween without one.</summary>
    public SceneObject? Owner;

    /// <summary>Start and end: a position, Euler angles in degrees, a scale, or in X an alpha or a value.</summary>
    public Vector3 From;
    public Vector3 To;

    public float Duration;

    /// <summary>Units a second; when positive the duration comes from the distance once the start value is known.</summary>
    public float Speed;

    public float Distance;
    public float DelayLeft;
    public Ease Ease;
    public LoopKind LoopKind;

    /// <summary>Legs to play in all; -1 plays for ever.</summary>
    public int Loops = 1;

    public int LegsDone;

    /// <summary>Seconds into the current leg, in double so that minutes-long tweens stay on time frame by frame.</summary>
    public double Time;

    public int CreatedFrame;
    public bool Started;
    public bool Paused;
    public bool Killed;

    public Action? Completed;
    public Action<float>? OnValue;

    /// <summary>The CanvasGroup, Graphic or MeshRenderer a fade writes to, found when the fade begins.</summary>
    public Component? FadeTarget;

    /// <summary>True once the object (or the component a fade writes to) has been destroyed.</summary>
    public bool TargetGone => Owner is { IsDestroyed: true } || FadeTarget is { IsDestroyed: true };

    public string Describe() => Owner is null ? "value tween" : $"{Kind} tween of '{Owner.Name}'";

    /// <summary>Reads the start value from the object. False when a fade finds nothing to fade.</summary>
    public bool CaptureStart()
    {
        var found = true;
        switch (Kind)
        {
            case TweenKind.Move:
                From = Owner!.Transform.Position;
                break;
            case TweenKind.MoveLocal:
                From = Owner!.Transform.LocalPosition;
                break;
            case TweenKind.Rotate:
                From = Owner!.Transform.EulerAngles;
                break;
            case TweenKind.RotateLocal:
                From = Owner!.Transform.LocalEulerAngles;
                break;
            case TweenKind.Scale:
                From = Owner!.Transform.LocalScale;
                break;
            case TweenKind.Fade:
                FadeTarget = FindFadeTarget(Owner!);
                From = new Vector3(ReadAlpha(FadeTarget), 0f, 0f);
                found = FadeTarget is not null;
                break;
            case TweenKind.Value:
                break;
        }
        Distance = Kind is TweenKind.Fade or TweenKind.Value ? MathF.Abs(To.X - From.X) : Vector3.Distance(From, To);
        if (Speed > 0f)
            Duration = Distance / Speed;
        Started = true;
        return found;
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>; 0 and 1 give the start and end values exactly.</summary>
    public void Write(float e)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Owner!.Transform.Position = Lerp(From, To, e);
                break;
            case TweenKind.MoveLocal:
                Owner!.Transform.LocalPosition = Lerp(From, To, e);
                break;
            case TweenKind.Rotate:
                Owner!.Transform.Rotation = MathUtil.FromEuler(LerpAngles(From, To, e));
                break;
            case TweenKind.RotateLocal:
                Owner!.Transform.LocalRotation = MathUtil.FromEuler(LerpAngles(From, To, e));
                break;
            case TweenKind.Scale:
                Owner!.Transform.LocalScale = Lerp(From, To, e);
                break;
            case TweenKind.Fade:
                WriteAlpha(FadeTarget, Lerp(From.X, To.X, e));
                break;
            case TweenKind.Value:
                OnValue!(Lerp(From.X, To.X, e));
                break;
        }
    }

    /// <summary>Clears the state for the pool; handles to its last use stop working.</summary>
    public void Recycle()
    {
        Version++;
        Owner = null;
        Completed = null;
        OnValue = null;
        FadeTarget = null;
        From = To = Vector3.Zero;
        Duration = Speed = Distance = DelayLeft = 0f;
        Ease = Ease.Linear;
        LoopKind = LoopKind.Restart;
        Loops = 1;
        LegsDone = 0;
        Time = 0;
        Started = Paused = Killed = false;
    }

    private static float Lerp(float from, float to, float e) =>
        e == 1f ? to : e == 0f ? from : from + (to - from) * e;

    private static Vector3 Lerp(Vector3 from, Vector3 to, float e) =>
        e == 1f ? to : e == 0f ? from : from + (to - from) * e;

    // The Euler angles themselves are interpolated, so a target of -150000 spins that far. The angle is
    // wrapped into one turn in double before it becomes a rotation, which keeps huge angles precise.
    private static Vector3 LerpAngles(Vector3 from, Vector3 to, float e) =>
        new(LerpAngle(from.X, to.X, e), LerpAngle(from.Y, to.Y, e), LerpAngle(from.Z, to.Z, e));

    private static float LerpAngle(float from, float to, float e)
    {
        var angle = e == 1f ? to : e == 0f ? from : from + ((double)to - from) * e;
        return (float)(angle - 360.0 * Math.Floor(angle / 360.0));
    }

    private static Component? FindFadeTarget(SceneObject o) =>
        o.GetComponent<CanvasGroup>() ?? o.GetComponent<Graphic>() ?? (Component?)o.GetComponent<MeshRenderer>();

    private static float ReadAlpha(Component? target) => target switch
    {
        CanvasGroup group => group.Alpha,
        Graphic graphic => graphic.Color.A,
        MeshRenderer renderer => renderer.Material.Color.A,
        _ => 1f,
    };

    private static void WriteAlpha(Component? target, float alpha)
    {
        switch (target)
        {
            case CanvasGroup group:
                group.Alpha = alpha;
                break;
            case Graphic graphic:
                graphic.Color = graphic.Color.WithAlpha(alpha);
                break;
            case MeshRenderer renderer:
                foreach (var material in renderer.Materials)
                    material.Color = material.Color.WithAlpha(alpha);
                break;
        }
    }
}
