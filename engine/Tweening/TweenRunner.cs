namespace Defuse.Engine.Tweening;

/// <summary>
/// Runs every tween on game time: once a frame after routines and before LateUpdate, in the order the tweens
/// were started, so a later tween of the same value wins. A tween started during a frame begins on the next
/// frame's advance; tweens of destroyed objects are dropped without a word. Finished tweens go back to a pool,
/// so steady-state advancing allocates nothing.
/// </summary>
public sealed class TweenRunner(Runtime runtime)
{
    // Frame times summed over a leg can land a hair short of its duration; this much short counts as the end.
    private const double EndTolerance = 1e-5;

    private readonly List<TweenState> _tweens = [];
    private readonly Stack<TweenState> _pool = new();
    private bool _anyKilled;

    /// <summary>How many tweens are waiting, running or paused.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in _tweens)
                if (!s.Killed && !s.TargetGone)
                    n++;
            return n;
        }
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public TweenHandle Move(SceneObject target, Vector3 to, float duration) => Create(TweenKind.Move, target, to, duration);

    public TweenHandle MoveLocal(SceneObject target, Vector3 to, float duration) => Create(TweenKind.MoveLocal, target, to, duration);

    /// <summary>Turns the object's world Euler angles (degrees) to <paramref name="eulerTo"/>, the angles themselves interpolated.</summary>
    public TweenHandle Rotate(SceneObject target, Vector3 eulerTo, float duration) => Create(TweenKind.Rotate, target, eulerTo, duration);

    /// <summary>Turns the object's local Euler angles (degrees) to <paramref name="eulerTo"/>; (0, 0, -720) spins twice about z.</summary>
    public TweenHandle RotateLocal(SceneObject target, Vector3 eulerTo, float duration) => Create(TweenKind.RotateLocal, target, eulerTo, duration);

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public TweenHandle Scale(SceneObject target, Vector3 to, float duration) => Create(TweenKind.Scale, target, to, duration);

    /// <summary>
    /// Fades to <paramref name="alpha"/>: the object's CanvasGroup if it has one, else its interface graphic's colour,
    /// else the colour of every material of its MeshRenderer. Materials shared with other renderers fade there too.
    /// </summary>
    public TweenHandle Fade(SceneObject target, float alpha, float duration) =>
        Create(TweenKind.Fade, target, new Vector3(alpha, 0f, 0f), duration);

    /// <summary>
    /// Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.
    /// With an <paramref name="owner"/> it pauses, cancels and dies with that object; without one it ends with the scene.
    /// </summary>
    public TweenHandle Value(SceneObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        if (onUpdate is null)
        {
            runtime.Log.Error("Tween.Value: no update callback was given; nothing will tween.");
            return default;
        }
        if (owner is { IsDestroyed: true })
        {
            runtime.Log.Error($"Tween.Value: the owner '{owner.Name}' is destroyed; nothing will tween.");
            return default;
        }
        if (!float.IsFinite(from) || !float.IsFinite(to))
        {
            runtime.Log.Error($"Tween.Value: cannot tween from {from} to {to}.");
            return default;
        }
        var s = Rent(TweenKind.Value, owner, duration);
        s.From = new Vector3(from, 0f, 0f);
        s.To = new Vector3(to, 0f, 0f);
        s.OnValue = onUpdate;
        return new TweenHandle(s);
    }

    /// <summary>Holds every tween of the object where it is until <see cref="Resume"/>; tweens started later run.</summary>
    public void Pause(SceneObject target) => SetPaused(target, true, nameof(Pause));

    public void Resume(SceneObject target) => SetPaused(target, false, nameof(Resume));

    /// <summary>Stops every tween of the object, or with <paramref name="jumpToEnd"/> sets their final values and makes their completion calls.</summary>
    public void Cancel(SceneObject target, bool jumpToEnd = false)
    {
        if (target is null)
        {
            runtime.Log.Warn("Tween.Cancel: no object was given.");
            return;
        }
        // Completion calls may start new tweens on the object; those are not part of this cancel.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
            if (_tweens[i].Owner == target)
                Cancel(_tweens[i], jumpToEnd);
    }

    /// <summary>Whether the object has a tween waiting, running or paused.</summary>
    public bool IsTweening(SceneObject target)
    {
        if (target is null || target.IsDestroyed)
            return false;
        foreach (var s in _tweens)
            if (s.Owner == target && !s.Killed && !s.TargetGone)
                return true;
        return false;
    }

    /// <summary>Step 6: advances every tween by the scaled frame time and makes completion calls.</summary>
    internal void Advance(float dt)
    {
        var frame = runtime.Clock.FrameCount;
        // Tweens started by completion calls join the list past this count and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _tweens[i];
            if (s.Killed)
                continue;
            if (s.TargetGone)
            {
                Kill(s);
                continue;
            }
            if (s.Paused || s.CreatedFrame >= frame || !(dt > 0f))
                continue;
            Step(s, dt);
        }
        if (_anyKilled)
            Compact();
    }

    /// <summary>Drops the tweens of the scene that went away; tweens of objects kept across loads go on.</summary>
    internal void SceneUnloaded()
    {
        foreach (var s in _tweens)
            if (s.Owner is null || s.TargetGone)
                Kill(s);
        if (_anyKilled)
            Compact();
    }

    internal void Cancel(TweenState s, bool jumpToEnd)
    {
        if (s.Killed)
            return;
        if (!jumpToEnd || s.TargetGone)
        {
            Kill(s);
            return;
        }
        if (!s.Started)
        {
            s.DelayLeft = 0f;
            Begin(s);
        }
        if (!s.Killed && Write(s, EndOfLeg(s, s.Loops > 0 ? s.Loops - 1 : 0)))
            Finish(s);
    }

    internal void Warn(TweenState s, string message) => runtime.Log.Warn($"{s.Describe()}: {message}");

    private TweenHandle Create(TweenKind kind, SceneObject target, Vector3 to, float duration)
    {
        if (target is null || target.IsDestroyed)
        {
            runtime.Log.Error($"Tween.{kind}: the object is missing or destroyed; nothing will tween.");
            return default;
        }
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z))
        {
            runtime.Log.Error($"Tween.{kind} of '{target.Name}': cannot tween to {to}.");
            return default;
        }
        var s = Rent(kind, target, duration);
        s.To = to;
        return new TweenHandle(s);
    }

    private TweenState Rent(TweenKind kind, SceneObject? owner, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            runtime.Log.Warn($"Tween.{kind}{(owner is null ? "" : $" of '{owner.Name}'")}: a duration of {duration} s is not usable; it finishes at once.");
            duration = 0f;
        }
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Kind = kind;
        s.Owner = owner;
        s.Duration = duration;
        s.CreatedFrame = runtime.Clock.FrameCount;
        _tweens.Add(s);
        return s;
    }

    private void Step(TweenState s, float dt)
    {
        if (!s.Started)
        {
            if (s.DelayLeft > 0f)
            {
                s.DelayLeft -= dt;
                if (s.DelayLeft > 0f)
                    return;
                // The part of the frame left after the delay already counts towards the tween.
                dt = -s.DelayLeft;
                s.DelayLeft = 0f;
            }
            Begin(s);
            if (s.Killed)
                return;
        }

        s.Time += dt;
        while (s.Time >= s.Duration - EndTolerance)
        {
            var leg = s.LegsDone++;
            if (s.Loops > 0 && s.LegsDone >= s.Loops)
            {
                if (Write(s, EndOfLeg(s, leg)))
                    Finish(s);
                return;
            }
            if (s.Duration <= EndTolerance)
            {
                // A loop of no length moves one leg a frame rather than spinning here for ever.
                s.Time = 0;
                Write(s, EndOfLeg(s, leg));
                return;
            }
            s.Time = Math.Max(0, s.Time - s.Duration);
        }

        var t = (float)(s.Time / s.Duration);
        var backwards = s.LoopKind == LoopKind.PingPong && (s.LegsDone & 1) == 1;
        Write(s, Easing.Evaluate(s.Ease, backwards ? 1f - t : t));
    }

    private void Begin(TweenState s)
    {
        if (!s.CaptureStart())
            Warn(s, "the object has no CanvasGroup, interface graphic or mesh renderer to fade; the tween only keeps time.");
    }

    private static float EndOfLeg(TweenState s, int leg) =>
        s.LoopKind == LoopKind.PingPong && (leg & 1) == 1 ? 0f : 1f;

    /// <summary>Writes the tween's value; false if a value callback threw, which ends the tween.</summary>
    private bool Write(TweenState s, float e)
    {
        try
        {
            s.Write(e);
            return !s.Killed;
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{s.Describe()}: the update callback failed and the tween stops: {ex}");
            Kill(s);
            return false;
        }
    }

    private void Finish(TweenState s)
    {
        Kill(s);
        if (s.Completed is not { } completed)
            return;
        // A completion that belongs to a behaviour goes the way of its other calls: not made once the behaviour is
        // gone, and a failure is that behaviour's error.
        var callee = completed.Target as Behaviour;
        if (callee is { IsDestroyed: true })
            return;
        try { completed(); }
        catch (Exception ex)
        {
            if (callee is not null)
                runtime.Lifecycle.Report(callee, ex);
            else
                runtime.Log.Error($"{s.Describe()}: the completion action failed: {ex}");
        }
    }

    private void SetPaused(SceneObject target, bool paused, string what)
    {
        if (target is null)
        {
            runtime.Log.Warn($"Tween.{what}: no object was given.");
            return;
        }
        foreach (var s in _tweens)
            if (s.Owner == target && !s.Killed)
                s.Paused = paused;
    }

    private void Kill(TweenState s)
    {
        s.Killed = true;
        _anyKilled = true;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var s = _tweens[i];
            if (s.Killed)
            {
                s.Recycle();
                _pool.Push(s);
            }
            else
                _tweens[kept++] = s;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _anyKilled = false;
    }
}
