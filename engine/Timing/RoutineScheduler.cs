/*
 * Runs iterators in slices between the waits they yield. Start runs the first slice at once;
 * ResumeFrame and ResumeEndOfFrame later pick the routines whose wait is over. All three go
 * through Advance, which stores the next wait on the routine itself. Stopping only sets a flag,
 * and Compact drops finished routines after a pass, so a body may start or stop others while the
 * list is being walked by index.
 */
namespace Defuse.Engine.Timing;

/// <summary>Resumes routines at the points of the frame their waits name.</summary>
internal sealed class RoutineScheduler(Runtime runtime)
{
    private readonly List<Routine> _running = [];
    private bool _inEndOfFrame;

    public int Count => _running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warn($"{owner}: a routine cannot start on an inactive or destroyed object.");
            routine.Stop();
            return routine;
        }
        // A body that ends without waiting is finished here and never enters the list.
        Advance(routine);
        if (!routine.IsDone)
            _running.Add(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner)
                r.Stop();
    }

    public void StopAllOf(SceneObject o)
    {
        foreach (var r in _running)
            if (r.Owner.SceneObjectOrNull == o)
                r.Stop();
    }

    /// <summary>Step 5: routines waiting on game time, real time, a condition or the next frame.</summary>
    public void ResumeFrame()
    {
        var clock = runtime.Clock;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A wait begun in this frame is not looked at until the next, so even a wait of zero
            // seconds yielded in frame 10 resumes in frame 11 at the earliest.
            if (r.IsDone || r.YieldFrame >= clock.FrameCount)
                continue;
            var ready = r.Kind switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.GameSeconds => clock.GameTime >= r.Due,
                RoutineWait.RealSeconds => clock.RealTime >= r.Due,
                RoutineWait.Condition => !r.Condition!.KeepWaiting,
                _ => false,
            };
            if (ready)
                Advance(r);
        }
        Compact();
    }

    /// <summary>Step 9: routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        var frame = runtime.Clock.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A wait yielded earlier in this frame ends in this pass; one yielded during the pass
            // itself holds until the next frame's.
            if (!r.IsDone && r.Kind == RoutineWait.EndOfFrame && (r.YieldFrame < frame || !r.YieldedAtEndOfFrame))
                Advance(r);
        }
        _inEndOfFrame = false;
        Compact();
    }

    private void Advance(Routine r)
    {
        var clock = runtime.Clock;
        while (true)
        {
            if (r.IsDone)
                return;
            bool more;
            try
            {
                more = r.Current.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the enclosing
                // iterators are not resumed and cannot catch it.
                runtime.Lifecycle.Report(r.Owner, e);
                r.Stop();
                return;
            }
            // The body may have stopped its own routine while running; what it yielded is then
            // ignored.
            if (r.IsDone)
                return;
            if (!more)
            {
                if (!r.Pop())
                    return;
                // The enclosing iterator goes on at once, so the end of a nested one costs no
                // frame.
                continue;
            }

            r.YieldFrame = clock.FrameCount;
            r.YieldedAtEndOfFrame = _inEndOfFrame;
            r.Condition = null;
            switch (r.Current.Current)
            {
                case null:
                    r.Kind = RoutineWait.NextFrame;
                    return;
                case WaitSeconds s:
                    r.Kind = RoutineWait.GameSeconds;
                    r.Due = clock.GameTime + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.Kind = RoutineWait.RealSeconds;
                    r.Due = clock.RealTime + s.Seconds;
                    return;
                // Another routine lands here as well, and counts as over whether it ran out or was
                // stopped.
                case IWait wait:
                    r.Kind = RoutineWait.Condition;
                    r.Condition = wait;
                    return;
                case IEnumerator inner:
                    r.Push(inner);
                    continue;
                default:
                    if (ReferenceEquals(r.Current.Current, Wait.EndOfFrame))
                        r.Kind = RoutineWait.EndOfFrame;
                    else
                        r.Kind = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        // Going backwards, a removal shifts only entries already checked.
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].IsDone)
                _running.RemoveAt(i);
    }
}
