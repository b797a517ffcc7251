namespace Defuse.Game.Level;

/// <summary>
/// The navigation grids one running game has baked for its levels, by what they were baked from. A level's boxes
/// are the same on every load, so replaying a level (or coming back to it) sets the grid baked before instead of
/// baking again. A grid is only read once baked, so sharing it between loads shares no state of a level.
/// </summary>
public sealed class BakedGrids : IRuntimeService<BakedGrids>
{
    /// <summary>More levels than both modes hold; past it the oldest bakes are forgotten.</summary>
    public const int Capacity = 32;

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];

    private BakedGrids(Runtime runtime) => _runtime = runtime;

    public static BakedGrids Create(Runtime runtime) => new(runtime);

    /// <summary>Bakes done in this game, not counting the grids set again from here.</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// Makes the grid of these settings and boxes the active one: the one baked before from equal settings and
    /// boxes, else a new bake that is kept.
    /// </summary>
    public NavGrid Use(NavBakeSettings settings, NavBox[] boxes)
    {
        var navigation = NavigationService.For(_runtime);
        var hash = Hash(settings, boxes);
        foreach (var entry in _entries)
            if (entry.Hash == hash && entry.Settings == settings && entry.Boxes.AsSpan().SequenceEqual(boxes))
            {
                navigation.SetGrid(entry.Grid);
                return entry.Grid;
            }
        var grid = navigation.Bake(settings, boxes);
        Bakes++;
        if (_entries.Count == Capacity)
            _entries.RemoveAt(0);
        // A copy: the caller's array may be changed after the bake.
        _entries.Add(new Entry(hash, settings, [.. boxes], grid));
        return grid;
    }

    private static int Hash(NavBakeSettings settings, NavBox[] boxes)
    {
        var hash = new HashCode();
        hash.Add(settings);
        foreach (var box in boxes)
            hash.Add(box);
        return hash.ToHashCode();
    }

    private sealed record Entry(int Hash, NavBakeSettings Settings, NavBox[] Boxes, NavGrid Grid);
}
