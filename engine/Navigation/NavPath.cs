namespace Defuse.Engine.Navigation;

/// <summary>
/// The result of a path query: the corners to walk through, from the start to the end, on the walkable
/// surface. Keep one and pass it to every query: its storage is reused, so steady queries allocate nothing.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = [];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The start, the turning points, then the end; empty for an invalid path.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>The length of the whole path in metres.</summary>
    public float Length { get; private set; }

    /// <summary>Where the path ends: the target, or the closest reachable point for a partial path.</summary>
    public Vector3 End => _corners.Count > 0 ? _corners[^1] : Vector3.Zero;

    public void Clear()
    {
        _corners.Clear();
        Length = 0f;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (_corners.Count > 0)
            Length += Vector3.Distance(_corners[^1], corner);
        _corners.Add(corner);
    }
}
