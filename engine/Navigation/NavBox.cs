namespace Defuse.Engine.Navigation;

/// <summary>
/// A solid box of a level's static geometry as the navigation bake sees it: floors, walls, crates, steps
/// and ramps alike. The bake decides from the shapes alone which tops can be walked on.
/// </summary>
/// <param name="Center">The box's centre in world space.</param>
/// <param name="HalfExtents">Half the box's size along its own axes.</param>
/// <param name="Rotation">The box's orientation; a box tilted about x or z makes a ramp.</param>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    /// <summary>An axis-aligned box.</summary>
    public NavBox(Vector3 center, Vector3 halfExtents)
        : this(center, halfExtents, Quaternion.Identity)
    {
    }

    /// <summary>An axis-aligned box spanning two corners.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max) =>
        new((min + max) * 0.5f, Vector3.Abs(max - min) * 0.5f, Quaternion.Identity);

    /// <summary>A box of full size <paramref name="size"/> placed by a transform's world pose and scale.</summary>
    public static NavBox FromTransform(Transform transform, Vector3 size) =>
        new(transform.Position, Vector3.Abs(size * transform.LossyScale) * 0.5f, transform.Rotation);

    /// <summary>True when every number is finite and no half extent is negative.</summary>
    public bool IsValid =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z) &&
        float.IsFinite(HalfExtents.X) && float.IsFinite(HalfExtents.Y) && float.IsFinite(HalfExtents.Z) &&
        HalfExtents.X >= 0f && HalfExtents.Y >= 0f && HalfExtents.Z >= 0f &&
        float.IsFinite(Rotation.X) && float.IsFinite(Rotation.Y) && float.IsFinite(Rotation.Z) && float.IsFinite(Rotation.W) &&
        Rotation.LengthSquared() > 1e-6f;
}
