using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Defuse.Engine.Collision;

/// <summary>Ray casts, sphere casts and overlaps. The filters are made once and read the query's settings from fields, so a cast allocates nothing.</summary>
public sealed partial class PhysicsWorld
{
    // Jitter's tree takes lengths as floats; a bound this far keeps infinity out of its box tests.
    private const float FarAway = 1e7f;

    private readonly DynamicTree.RayCastFilterPre _queryPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly Comparison<RaycastHit> _byDistance;
    private readonly List<RaycastHit> _hitScratch = [];
    private readonly List<RaycastHit> _wallScratch = [];
    private readonly List<Collider> _overlapScratch = [];
    private uint _queryMask;
    private bool _queryTriggers;
    private bool _queryIsRay;
    private List<RaycastHit>? _collecting;
    private Vector3 _collectOrigin;
    private Vector3 _collectDirection;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/> and never on <see cref="IgnoreRaysLayer"/>. A ray that starts inside a
    /// collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, isRay: true, out var unit))
            return false;
        if (!_world!.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, FarAway), _queryPre, _rayPost,
                out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape { Owner: var collider })
            return false;
        hit = new RaycastHit(collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, uint layerMask = AllLayers,
        TriggerMode triggers = TriggerMode.Ignore) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first, one hit per collider, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore)
    {
        results.Clear();
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, isRay: true, out var unit))
            return 0;
        _collecting = results;
        _collectOrigin = origin;
        _collectDirection = unit;
        try
        {
            // The collecting filter turns every hit down, so the tree walks every candidate along the ray.
            _world!.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, FarAway), _queryPre, _rayCollect,
                out _, out _, out _);
        }
        finally
        {
            _collecting = null;
        }
        if (results.Count > 1)
            results.Sort(_byDistance);
        return results.Count;
    }

    /// <summary>
    /// Whether a solid wall stands between <paramref name="from"/> and <paramref name="to"/>: a static box collider
    /// (no rigid body, not a trigger) whose object draws an opaque static box, which hides whatever is behind it.
    /// </summary>
    public bool IsWalledOff(Vector3 from, Vector3 to)
    {
        var along = to - from;
        var length = along.Length();
        if (!(length > 1e-4f) || !float.IsFinite(length))
            return false;
        RaycastAll(from, along / length, _wallScratch, length);
        foreach (var hit in _wallScratch)
        {
            if (hit.Collider is BoxCollider { IsTrigger: false, BodyOwner: null } box &&
                box.GetComponent<MeshRenderer>() is { IsStatic: true } r && ReferenceEquals(r.Mesh, Mesh.Cube) && !r.Material.IsTransparent)
            {
                _wallScratch.Clear();
                return true;
            }
        }
        _wallScratch.Clear();
        return false;
    }

    /// <summary>Every collider along the ray, nearest first. Allocates the array; prefer the list overload in a loop.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore)
    {
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        var hits = _hitScratch.ToArray();
        _hitScratch.Clear();
        return hits;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along the ray and reports the first collider it touches.
    /// Colliders the sphere overlaps at its start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            _runtime.Log.Warn($"physics: sphere cast radius {radius} must be positive.");
            return false;
        }
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, isRay: true, out var unit))
            return false;
        var from = origin.ToJitter();
        var along = unit.ToJitter();
        if (!_world!.DynamicTree.SweepCastSphere(radius, in from, in along, MathF.Min(maxDistance, FarAway), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape { Owner: var collider })
            return false;
        // Jitter's sweep normal points from the swept sphere to what it met; the surface faces the other way.
        hit = new RaycastHit(collider, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>The colliders that overlap the sphere, on layers of <paramref name="layerMask"/>, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = AllLayers,
        TriggerMode triggers = TriggerMode.Ignore)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            _runtime.Log.Warn($"physics: overlap sphere at {center} with radius {radius} is not valid.");
            return 0;
        }
        Prepare();
        if (_world is null)
            return 0;
        _queryMask = layerMask;
        _queryTriggers = triggers == TriggerMode.Collide;
        _queryIsRay = false;
        var c = center.ToJitter();
        var extent = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - extent, c + extent);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        var support = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape || proxy is not IColliderShape { Owner: var owner })
                continue;
            if (results.Contains(owner))
                continue;
            var body = shape.RigidBody;
            var position = body.Position;
            var orientation = body.Orientation;
            if (NarrowPhase.Overlap(in support, in shape, in identity, in orientation, in c, in position))
                results.Add(owner);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>The colliders that overlap the sphere. Allocates the array; prefer the list overload in a loop.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, triggers);
        var found = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return found;
    }

    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, TriggerMode triggers, bool isRay, out Vector3 unit)
    {
        unit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f)
        {
            _runtime.Log.Warn($"physics: a cast from {origin} along {direction} needs a finite origin and a non-zero direction.");
            return false;
        }
        if (!(maxDistance > 0f))
            return false;
        Prepare();
        if (_world is null)
            return false;
        unit = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = triggers == TriggerMode.Collide;
        _queryIsRay = isRay;
        return true;
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c } || !c.InWorld || !c.IsLive)
            return false;
        if (c.TriggerShape && !_queryTriggers)
            return false;
        var layer = LayerOf(c);
        if (_queryIsRay && layer == IgnoreRaysLayer)
            return false;
        return (_queryMask & (1u << layer)) != 0;
    }

    // A ray that starts inside a shape meets it at once with no normal: the shooter's own collider, not a hit.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private static bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (!AcceptRayHit(result) || result.Entity is not IColliderShape { Owner: var collider } || _collecting is not { } hits)
            return false;
        var hit = new RaycastHit(collider, _collectOrigin + _collectDirection * result.Lambda, result.Normal.ToNumerics(), result.Lambda);
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider != collider)
                continue;
            if (result.Lambda < hits[i].Distance)
                hits[i] = hit;
            return false;
        }
        hits.Add(hit);
        return false;
    }
}
