using Defuse.Fps.Core;

namespace Defuse.Fps.Items;

/// <summary>
/// What the player carries: counts of items and ammunition units (each held to a cap), the weapons it carries by
/// number, and the rounds loaded in each weapon's clip. The weapon handler, shooters and reloaders read and change it.
/// </summary>
public sealed class Inventory : FpsComponent
{
    private readonly Dictionary<ItemType, int> _counts = [];
    private readonly Dictionary<ItemType, int> _caps = [];
    private readonly Dictionary<int, int> _clips = [];
    private readonly HashSet<int> _weapons = [];

    /// <summary>Every weapon counts as carried, whatever <see cref="GiveWeapon"/> was told.</summary>
    public bool CarriesAllWeapons { get; set; }

    /// <summary>The weapon numbers given, in no particular order.</summary>
    public IReadOnlyCollection<int> CarriedWeapons => _weapons;

    /// <summary>How many of <paramref name="type"/> this inventory holds at most: its own cap if set, else the type's.</summary>
    public int GetCap(ItemType type) => _caps.TryGetValue(type, out var cap) ? cap : Math.Max(0, type.Cap);

    public void SetCap(ItemType type, int cap)
    {
        if (cap < 0)
        {
            Log.Warn($"{this}: a cap of {cap} for {type} is below 0; using 0.");
            cap = 0;
        }
        _caps[type] = cap;
        if (GetCount(type) > cap)
            _counts[type] = cap;
    }

    public int GetCount(ItemType type) => _counts.GetValueOrDefault(type);

    /// <summary>Adds up to <paramref name="count"/>, stopping at the cap; returns how many were added.</summary>
    public int Add(ItemType type, int count = 1)
    {
        if (count < 0)
        {
            Log.Warn($"{this}: cannot add {count} of {type}; nothing added.");
            return 0;
        }
        var have = GetCount(type);
        var added = (int)Math.Min((long)count, Math.Max(0L, (long)GetCap(type) - have));
        if (added > 0)
            _counts[type] = have + added;
        return added;
    }

    /// <summary>Removes exactly <paramref name="count"/> if there are that many; otherwise removes nothing.</summary>
    public bool TryRemove(ItemType type, int count = 1)
    {
        if (count < 0)
        {
            Log.Warn($"{this}: cannot remove {count} of {type}.");
            return false;
        }
        var have = GetCount(type);
        if (have < count)
            return false;
        _counts[type] = have - count;
        return true;
    }

    /// <summary>Removes as many as there are, up to <paramref name="count"/>; returns how many were removed.</summary>
    public int RemoveUpTo(ItemType type, int count)
    {
        var taken = Math.Clamp(count, 0, GetCount(type));
        if (taken > 0)
            _counts[type] -= taken;
        return taken;
    }

    public int AddUnits(UnitType type, int count) => Add(type, count);

    public bool TryRemoveUnits(UnitType type, int count) => TryRemove(type, count);

    public int GetUnitCount(UnitType type) => GetCount(type);

    public void GiveWeapon(int number)
    {
        if (number < 1)
        {
            Log.Warn($"{this}: weapon numbers start at 1; {number} not given.");
            return;
        }
        _weapons.Add(number);
    }

    public void TakeWeapon(int number) => _weapons.Remove(number);

    public bool Carries(int number) => number >= 1 && (CarriesAllWeapons || _weapons.Contains(number));

    /// <summary>Whether the clip of weapon <paramref name="number"/> has been filled or emptied yet.</summary>
    public bool HasClip(int number) => _clips.ContainsKey(number);

    /// <summary>Rounds loaded in weapon <paramref name="number"/>; 0 for a weapon never loaded.</summary>
    public int GetClip(int number) => _clips.GetValueOrDefault(number);

    public void SetClip(int number, int rounds)
    {
        if (rounds < 0)
        {
            Log.Warn($"{this}: weapon {number} cannot hold {rounds} rounds; using 0.");
            rounds = 0;
        }
        _clips[number] = rounds;
    }
}
