namespace Defuse.Engine.Timing;

/// <summary>A running routine: a C# iterator resumed by the frame loop at the waits it yields.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _nested = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    bool IWait.KeepWaiting => !IsDone;

    internal IEnumerator Current { get; private set; }

    internal RoutineWait Kind { get; set; }

    internal float Due { get; set; }

    internal int YieldFrame { get; set; }

    internal bool YieldedAtEndOfFrame { get; set; }

    internal IWait? Condition { get; set; }

    public void Stop() => IsDone = true;

    internal void Push(IEnumerator inner)
    {
        _nested.Push(Current);
        Current = inner;
    }

    /// <summary>Returns to the enclosing iterator when a nested one ends; false when the whole routine is over.</summary>
    internal bool Pop()
    {
        if (_nested.Count == 0)
        {
            IsDone = true;
            return false;
        }
        Current = _nested.Pop();
        return true;
    }
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Condition,
}
