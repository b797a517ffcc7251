using System.Runtime.CompilerServices;

namespace Defuse.Engine.Navigation;

/// <summary>
/// The navigation grid of one runtime. A level builder bakes it once its geometry stands; agents and path
/// queries of that runtime then use it. The grid belongs to the scene that was active when it was baked:
/// once another scene is loaded it is dropped, so a new level never walks on the old level's grid.
/// </summary>
public sealed class NavigationService
{
    private static readonly ConditionalWeakTable<Runtime, NavigationService> Services = [];

    private NavGrid? _grid;
    private Scene? _scene;

    private NavigationService(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>The active grid, or null when none was baked for the current scene.</summary>
    public NavGrid? Grid
    {
        get
        {
            if (_grid is not null && _scene != Runtime.ActiveScene)
            {
                _grid = null;
                _scene = null;
            }
            return _grid;
        }
    }

    /// <summary>The navigation service of a runtime, made on first use.</summary>
    public static NavigationService For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Services.GetValue(runtime, static r => new NavigationService(r));
    }

    /// <summary>Bakes a grid from the level's static boxes and makes it the active one.</summary>
    public NavGrid Bake(NavBakeSettings settings, IEnumerable<NavBox> boxes)
    {
        var grid = NavGridBaker.Bake(settings, boxes);
        SetGrid(grid);
        Runtime.Log.Info($"navigation: baked {grid.Width} x {grid.Depth} cells of {grid.CellSize} m, {grid.WalkableCellCount} walkable in {grid.RegionCount} region(s).");
        return grid;
    }

    /// <summary>Makes a grid baked elsewhere the active one (null clears it).</summary>
    public void SetGrid(NavGrid? grid)
    {
        _grid = grid;
        _scene = grid is null ? null : Runtime.ActiveScene;
    }

    public void Clear() => SetGrid(null);

    /// <summary>Plans a path on the active grid; see <see cref="NavGrid.CalculatePath"/>. Invalid without a grid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Grid is { } grid)
            return grid.CalculatePath(from, to, path);
        path.Clear();
        Runtime.Log.Warn("navigation: a path was asked for, but no navigation grid is baked for this scene.");
        return false;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        return Grid is { } grid && grid.SamplePosition(point, maxDistance, out hit);
    }

    /// <summary>True when the straight way along the grid is blocked; the hit is where it stops. True without a grid.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (Grid is { } grid)
            return grid.Raycast(from, to, out hit);
        hit = new NavHit(from, 0f);
        return true;
    }
}
