namespace Defuse.Engine.Timing;

/// <summary>
/// Delayed calls that behaviours asked for, due on game time. A call is a delegate, usually a method group of the
/// behaviour (<c>Invoke(GameWin, 3f)</c>), so the method it names is a real reference and a misspelling does not compile.
/// </summary>
internal sealed class InvocationQueue(Runtime runtime)
{
    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    public void Add(Behaviour owner, Action call, float delay, float repeatRate)
    {
        if (call is null)
        {
            runtime.Log.Error($"{owner}: a delayed call needs a method to call; none will be made.");
            return;
        }
        var wait = float.IsNaN(delay) ? 0f : MathF.Max(0f, delay);
        _entries.Add(new Entry(owner, call, runtime.Clock.GameTime + wait, repeatRate));
    }

    /// <summary>Cancels the owner's calls of <paramref name="call"/>, or all of them when it is null.</summary>
    public void Cancel(Behaviour owner, Action? call)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && Matches(e, call))
                e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, Action? call)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && Matches(e, call))
                return true;
        return false;
    }

    /// <summary>Step 5: runs every invocation that is due. Ones added while running wait for the next frame.</summary>
    public void RunDue()
    {
        var now = runtime.Clock.GameTime;
        var count = _entries.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            var callee = e.Call.Target as Behaviour;
            if (e.Cancelled || e.Owner.IsDestroyed || callee is { IsDestroyed: true })
            {
                e.Cancelled = true;
                anyDone = true;
                continue;
            }
            if (e.Due > now)
                continue;
            if (e.RepeatRate > 0f)
                e.Due += e.RepeatRate;
            else
                e.Cancelled = true;
            anyDone |= e.Cancelled;
            try { e.Call(); }
            catch (Exception ex) { runtime.Lifecycle.Report(callee ?? e.Owner, ex); }
        }
        if (anyDone)
            _entries.RemoveAll(static e => e.Cancelled);
    }

    // Delegates compare by target and method, so CancelInvoke(GameWin) finds the call Invoke(GameWin, ...) made
    // although each method-group conversion makes a new delegate.
    private static bool Matches(Entry e, Action? call) => call is null || e.Call.Equals(call);

    private sealed class Entry(Behaviour owner, Action call, float due, float repeatRate)
    {
        public Behaviour Owner { get; } = owner;

        public Action Call { get; } = call;

        public float Due { get; set; } = due;

        public float RepeatRate { get; } = repeatRate;

        public bool Cancelled { get; set; }
    }
}
