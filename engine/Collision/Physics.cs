namespace Defuse.Engine.Collision;

/// <summary>The running game's physics world: ray casts, overlaps, the layer collision matrix and gravity.</summary>
public static class Physics
{
    /// <summary>Ray casts never hit colliders on this layer.</summary>
    public const int IgnoreRaysLayer = PhysicsWorld.IgnoreRaysLayer;

    public const uint AllLayers = PhysicsWorld.AllLayers;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, uint, TriggerMode)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything is hit along the ray; see the overload with a hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, float, uint, TriggerMode)"/>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, List{RaycastHit}, float, uint, TriggerMode)"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, uint, TriggerMode)"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, uint layerMask = AllLayers, TriggerMode triggers = TriggerMode.Ignore) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, List{Collider}, uint, TriggerMode)"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = AllLayers,
        TriggerMode triggers = TriggerMode.Ignore) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>The mask of one layer, for building layer masks.</summary>
    public static uint LayerMask(int layer) => (uint)layer < 32 ? 1u << layer : 0u;

    private static PhysicsWorld World =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Physics;
}
