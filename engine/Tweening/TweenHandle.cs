namespace Defuse.Engine.Tweening;

/// <summary>
/// Names one running tween and sets it up fluently: <c>Tween.Move(door, open, 1f).SetEase(Ease.OutSine).OnComplete(...)</c>.
/// Tweens are pooled, so once a tween has finished or been cancelled its handle goes stale: every call on it
/// does nothing and <see cref="IsAlive"/> reads false. The default handle is stale from the start.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>True while the tween waits, runs or is paused; false once it has finished or been cancelled.</summary>
    public bool IsAlive => Live is not null;

    public bool IsPaused => Live?.Paused ?? false;

    /// <summary>The tween's length of one leg in seconds (known for a speed-based tween once it has begun).</summary>
    public float Duration => Live?.Duration ?? 0f;

    private TweenState? Live => _state is { Killed: false } s && s.Version == _version ? s : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is not { } s)
            return this;
        if (Easing.IsDefined(ease))
            s.Ease = ease;
        else
            s.Runner.Warn(s, $"there is no ease {(int)ease}; it stays {s.Ease}.");
        return this;
    }

    /// <summary>Waits this many seconds of game time before starting; the start value is read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is not { } s)
            return this;
        if (s.Started)
            s.Runner.Warn(s, "a delay set after the tween began has no effect.");
        else if (!(seconds >= 0f) || float.IsInfinity(seconds))
            s.Runner.Warn(s, $"a delay of {seconds} s is not usable; the tween starts without one.");
        else
            s.DelayLeft = seconds;
        return this;
    }

    /// <summary>
    /// Runs at this speed instead of for a set time: the duration becomes the distance over the speed, where the
    /// distance is in metres for moves, degrees of Euler angles for rotations, and units for scales, fades and values.
    /// </summary>
    public TweenHandle SetSpeed(float unitsPerSecond)
    {
        if (Live is not { } s)
            return this;
        if (!(unitsPerSecond > 0f) || float.IsInfinity(unitsPerSecond))
        {
            s.Runner.Warn(s, $"a speed of {unitsPerSecond} is not usable; the tween keeps its duration of {s.Duration} s.");
            return this;
        }
        s.Speed = unitsPerSecond;
        if (s.Started)
            s.Duration = s.Distance / unitsPerSecond;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> legs in all (1 plays once, -1 for ever), each restarting or going back and forth.</summary>
    public TweenHandle SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (Live is not { } s)
            return this;
        if (count == 0 || count < -1)
        {
            s.Runner.Warn(s, $"a loop count of {count} is not usable; the tween plays once.");
            count = 1;
        }
        s.Loops = count;
        s.LoopKind = kind;
        return this;
    }

    /// <summary>
    /// Calls <paramref name="action"/> when the tween finishes (replacing an earlier action): <c>OnComplete(Opened)</c>.
    /// Endless loops never finish. A method of a behaviour destroyed meanwhile is not called.
    /// </summary>
    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } s)
            s.Completed = action;
        return this;
    }

    public TweenHandle Pause()
    {
        if (Live is { } s)
            s.Paused = true;
        return this;
    }

    public TweenHandle Resume()
    {
        if (Live is { } s)
            s.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="jumpToEnd"/> sets its final value and makes its completion calls.</summary>
    public void Cancel(bool jumpToEnd = false)
    {
        if (Live is { } s)
            s.Runner.Cancel(s, jumpToEnd);
    }

    public bool Equals(TweenHandle other) => _state == other._state && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
