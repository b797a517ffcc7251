namespace Defuse.Engine.SceneGraph;

/// <summary>
/// A list of behaviours walked once a frame. Additions wait until the next walk begins and removals
/// only clear a flag, so a walk never sees the list change under it and steady frames allocate nothing.
/// </summary>
internal sealed class BehaviourList(BehaviourList.SlotOf slotOf)
{
    public delegate ref ListSlot SlotOf(Behaviour b);

    private readonly List<Behaviour> _items = [];
    private readonly List<Behaviour> _pending = [];
    private bool _hasRemovals;

    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        slot.Wanted = true;
        if (!slot.Present && !slot.Pending)
        {
            slot.Pending = true;
            _pending.Add(b);
        }
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        if (!slot.Wanted)
            return;
        slot.Wanted = false;
        _hasRemovals = true;
    }

    /// <summary>Applies the removals and additions made since the last walk and returns the list to walk.</summary>
    public List<Behaviour> Begin()
    {
        if (_hasRemovals)
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                ref var slot = ref slotOf(b);
                if (slot.Wanted)
                    _items[write++] = b;
                else
                    slot.Present = false;
            }
            _items.RemoveRange(write, _items.Count - write);
            _hasRemovals = false;
        }
        if (_pending.Count > 0)
        {
            foreach (var b in _pending)
            {
                ref var slot = ref slotOf(b);
                slot.Pending = false;
                if (slot.Wanted && !slot.Present)
                {
                    slot.Present = true;
                    _items.Add(b);
                }
            }
            _pending.Clear();
        }
        return _items;
    }
}
