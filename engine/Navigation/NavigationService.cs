using System.Runtime.CompilerServices;

namespace Defuse.Engine.Navigation;

/// <summary>
/// The navigation grid of one runtime. A level builder bakes it once its geometry stands; agents and path
/// queries of that runtime then use it. The grid belongs to the scene that was active when it was baked:
/// once another scene is loaded it is dropped, so a new level never walks on the old level's grid.
/// </summary>
/// <remarks>
/// A path search on a big level costs a good part of a frame, and a wave of soldiers all re-plan at once, so
/// agents plan at most <see cref="PathBudget"/> paths a frame. Agents asking beyond that wait in the order they
/// asked and are planned first in the next frames, following their old path meanwhile.
/// </remarks>
public sealed class NavigationService
{
    private static readonly ConditionalWeakTable<Runtime, NavigationService> Services = [];

    /// <summary>Agent path searches a frame unless <see cref="PathBudget"/> is changed.</summary>
    public const int DefaultPathBudget = 4;

    private readonly Queue<NavAgent> _waiting = new();
    private NavGrid? _grid;
    private Scene? _scene;
    private int _frame = -1;
    private int _agentQueries;
    private int _pathBudget = DefaultPathBudget;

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
                DropWaiting();
            }
            return _grid;
        }
    }

    /// <summary>Agent path searches a frame; 0 or less lets every agent plan at once.</summary>
    public int PathBudget
    {
        get => _pathBudget;
        set => _pathBudget = value;
    }

    /// <summary>Agents waiting for their turn to plan.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Path searches run in the current frame, by agents and by direct calls.</summary>
    public int QueriesThisFrame { get; private set; }

    /// <summary>The most path searches any one frame ran since the counters were reset.</summary>
    public int PeakQueriesInFrame { get; private set; }

    /// <summary>Path searches run since the counters were reset.</summary>
    public long QueryCount { get; private set; }

    public void ResetQueryCounters()
    {
        QueryCount = 0;
        PeakQueriesInFrame = QueriesThisFrame;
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
        if (grid is null || (_scene is not null && _scene != Runtime.ActiveScene))
            DropWaiting();
        _grid = grid;
        _scene = grid is null ? null : Runtime.ActiveScene;
    }

    public void Clear() => SetGrid(null);

    /// <summary>Plans a path on the active grid; see <see cref="NavGrid.CalculatePath"/>. Invalid without a grid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Grid is { } grid)
        {
            BeginFrame();
            Counted();
            return grid.CalculatePath(from, to, path);
        }
        path.Clear();
        Runtime.Log.Warn("navigation: a path was asked for, but no navigation grid is baked for this scene.");
        return false;
    }

    /// <summary>
    /// Lets the agent search now if this frame's budget allows and nobody is waiting ahead of it; otherwise
    /// queues it (once) and returns false. The agent plans when <see cref="BeginFrame"/> reaches it.
    /// </summary>
    internal bool RequestPlan(NavAgent agent)
    {
        BeginFrame();
        if (_waiting.Count == 0 && (_pathBudget <= 0 || _agentQueries < _pathBudget))
        {
            _agentQueries++;
            Counted();
            return true;
        }
        if (!agent.Waiting)
        {
            agent.Waiting = true;
            _waiting.Enqueue(agent);
        }
        return false;
    }

    /// <summary>
    /// Opens a new frame's budget and plans for the agents waiting longest, up to the budget. Agents call it
    /// before they move and before they ask, so those that waited go first.
    /// </summary>
    internal void BeginFrame()
    {
        var frame = Runtime.Clock.FrameCount;
        if (frame == _frame)
            return;
        _frame = frame;
        _agentQueries = 0;
        QueriesThisFrame = 0;
        while (_waiting.Count > 0 && (_pathBudget <= 0 || _agentQueries < _pathBudget))
        {
            var agent = _waiting.Dequeue();
            agent.Waiting = false;
            if (!agent.PathPending || agent.IsDestroyed || agent.SceneObjectOrNull is not { IsDestroyed: false })
                continue;
            _agentQueries++;
            Counted();
            agent.PlanNow();
        }
    }

    private void Counted()
    {
        QueryCount++;
        QueriesThisFrame++;
        if (QueriesThisFrame > PeakQueriesInFrame)
            PeakQueriesInFrame = QueriesThisFrame;
    }

    private void DropWaiting()
    {
        while (_waiting.Count > 0)
        {
            var agent = _waiting.Dequeue();
            agent.Waiting = false;
            agent.CancelPending();
        }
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
