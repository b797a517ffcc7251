namespace Defuse.Fps.Core;

/// <summary>
/// The listeners of one step of the framework in one running game, called in the order they were added. A listener
/// may name the component it belongs to and then leaves with it: once that component is destroyed (with its scene,
/// for one), it is no longer called. A listener that throws is logged and the others still run, so no listener can
/// leave the framework's step half done.
/// </summary>
/// <remarks>Calling the listeners makes nothing new: the steps run in the middle of a fight.</remarks>
public sealed class Listeners<T> where T : Delegate
{
    private readonly List<Entry> _entries = [];
    private readonly string _what;
    private int _raising;

    public Listeners(string what) => _what = what;

    /// <summary>Listeners still to be called: added, not removed, and their component (if they named one) alive.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var entry in _entries)
                if (entry.Live)
                    count++;
            return count;
        }
    }

    /// <summary>Adds a listener that stays until it is removed or its game ends.</summary>
    public void Add(T listener) => Add(null, listener);

    /// <summary>Adds a listener that leaves with <paramref name="owner"/>.</summary>
    public void Add(Component? owner, T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _entries.Add(new Entry(owner, listener));
    }

    /// <summary>Removes the first listener equal to <paramref name="listener"/>; false if there is none.</summary>
    public bool Remove(T listener)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Removed && entry.Listener.Equals(listener))
            {
                entry.Removed = true;
                Compact();
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes every listener that belongs to <paramref name="owner"/>.</summary>
    public void RemoveAll(Component owner)
    {
        foreach (var entry in _entries)
        {
            if (ReferenceEquals(entry.Owner, owner))
            {
                entry.Removed = true;
            }
        }
        Compact();
    }

    /// <summary>Calls every listener with <paramref name="state"/>.</summary>
    public void Raise<TState>(TState state, Action<T, TState> call) =>
        Fold((state, call), 0, static (listener, s, none) =>
        {
            s.call(listener, s.state);
            return none;
        });

    /// <summary>
    /// Hands <paramref name="seed"/> through every listener, each taking what the one before gave; a listener that
    /// throws leaves the value as it found it.
    /// </summary>
    public TValue Fold<TState, TValue>(TState state, TValue seed, Func<T, TState, TValue, TValue> call)
    {
        var value = seed;
        _raising++;
        try
        {
            for (int i = 0, n = _entries.Count; i < n; i++)
            {
                var entry = _entries[i];
                if (!entry.Live)
                    continue;
                try { value = call(entry.Listener, state, value); }
                catch (Exception e) { Log.Error($"{_what}: {e}"); }
            }
        }
        finally
        {
            _raising--;
            Compact();
        }
        return value;
    }

    /// <summary>Whether any listener answers yes; every listener is asked. One that throws counts as no.</summary>
    public bool Any<TState>(TState state, Func<T, TState, bool> ask) => Answers(state, ask, true) > 0;

    /// <summary>Whether no listener answers no (true with none); every listener is asked. One that throws counts as yes.</summary>
    public bool All<TState>(TState state, Func<T, TState, bool> ask) => Answers(state, ask, false) == 0;

    private int Answers<TState>(TState state, Func<T, TState, bool> ask, bool answer) =>
        Fold((state, ask, answer), 0, static (listener, s, count) => s.ask(listener, s.state) == s.answer ? count + 1 : count);

    private void Compact()
    {
        if (_raising > 0)
            return;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Removed || (entry.Owner is { } owner && owner.IsDestroyed))
                _entries.RemoveAt(i);
        }
    }

    private sealed class Entry(Component? owner, T listener)
    {
        public Component? Owner { get; } = owner;

        public T Listener { get; } = listener;

        public bool Removed { get; set; }

        public bool Live => !Removed && (Owner is null || !Owner.IsDestroyed);
    }
}
