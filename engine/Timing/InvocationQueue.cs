/*
 * Keeps delayed and repeating calls of behaviour methods, found by name, and runs them once game
 * time reaches them. Add turns the name into a delegate and appends an entry; RunDue walks the
 * list and calls what is due. Cancel only marks entries, and RunDue sweeps marked ones out after
 * its loop, so a called method may add or cancel without shifting the indexes of the walk.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Defuse.Engine.Timing;

/// <summary>Delayed calls of a behaviour's methods by name, due on game time.</summary>
internal sealed class InvocationQueue(Runtime runtime)
{
    /// <summary>
    /// Failed lookups are cached as null too, so a missing name is searched for once per type, yet
    /// Add logs it each time.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    public void Add(Behaviour target, string method, float delay, float repeatRate)
    {
        var info = Methods.GetOrAdd((target.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
        if (info is null)
        {
            runtime.Log.Error($"{target}: there is no method '{method}' without parameters to invoke.");
            return;
        }
        _entries.Add(new Entry(target, method, info.CreateDelegate<Action>(target), runtime.Clock.GameTime + MathF.Max(0f, delay), repeatRate));
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method is null || e.Method == method))
                e.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (method is null || e.Method == method))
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
            if (e.Cancelled || e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                anyDone = true;
                continue;
            }
            if (e.Due > now)
                continue;
            // The entry is settled before its call, so a method that throws is not run again for
            // the same due time. A repeat counts from the old due time, not from now: due 1.0,
            // rate 0.1, now 1.25 gives 1.1, and the backlog is worked off one call per frame.
            if (e.RepeatRate > 0f)
                e.Due += e.RepeatRate;
            else
                e.Cancelled = true;
            anyDone |= e.Cancelled;
            try { e.Call(); }
            catch (Exception ex) { runtime.Lifecycle.Report(e.Target, ex); }
        }
        if (anyDone)
            _entries.RemoveAll(static e => e.Cancelled);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Going up one type at a time with DeclaredOnly also finds private methods of base
        // classes, and the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
                return m;
        }
        return null;
    }

    private sealed class Entry(Behaviour target, string method, Action call, float due, float repeatRate)
    {
        public Behaviour Target { get; } = target;

        public string Method { get; } = method;

        public Action Call { get; } = call;

        public float Due { get; set; } = due;

        public float RepeatRate { get; } = repeatRate;

        public bool Cancelled { get; set; }
    }
}
