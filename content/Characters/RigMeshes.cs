namespace Defuse.Content.Characters;

/// <summary>
/// The rounded shapes bodies are made of, coarser than the engine's round primitives: a level puts two dozen
/// soldiers of some thirty parts each on screen, and limbs a few centimetres across need no more than a dozen
/// sides to read as round under smooth normals.
/// </summary>
public static class RigMeshes
{
    private static Mesh? _limb;
    private static Mesh? _head;
    private static Mesh? _ring;
    private static Mesh? _limbFar;
    private static Mesh? _headFar;
    private static Mesh? _ringFar;
    private static Mesh? _limbMid;
    private static Mesh? _headMid;
    private static Mesh? _ringMid;

    /// <summary>
    /// Metres from the camera beyond which a body is drawn with the middle shapes: a limb is some fifteen pixels
    /// across there, and eight sides stray from its outline by under a pixel.
    /// </summary>
    public const float MidDistance = 5f;

    /// <summary>
    /// Metres from the camera beyond which a body is drawn with the far shapes: there a limb is a few pixels across
    /// and six sides look as round as twelve, while a soldier costs a third of the vertices.
    /// </summary>
    public const float FarDistance = 12f;

    /// <summary>A capsule of radius 0.5 and total height 2 along y, like <see cref="Mesh.Capsule"/>.</summary>
    public static Mesh Limb => _limb ??= Mesh.CreateCapsule(0.5f, 2f, 12, 3);

    /// <summary>A sphere of radius 0.5, like <see cref="Mesh.Sphere"/>.</summary>
    public static Mesh Head => _head ??= Mesh.CreateSphere(0.5f, 14, 9);

    /// <summary>A cylinder of radius 0.5 and height 2 along y, like <see cref="Mesh.Cylinder"/>.</summary>
    public static Mesh Ring => _ring ??= Mesh.CreateCylinder(0.5f, 2f, 12);

    /// <summary>The shape between the near and the far one drawn for <paramref name="mesh"/>, or null when it has none.</summary>
    public static Mesh? MidVersionOf(Mesh mesh) =>
        ReferenceEquals(mesh, Limb) ? _limbMid ??= Mesh.CreateCapsule(0.5f, 2f, 8, 2)
        : ReferenceEquals(mesh, Head) ? _headMid ??= Mesh.CreateSphere(0.5f, 10, 6)
        : ReferenceEquals(mesh, Ring) ? _ringMid ??= Mesh.CreateCylinder(0.5f, 2f, 8)
        : null;

    /// <summary>The coarser shape drawn for <paramref name="mesh"/> far away, or null when it has none.</summary>
    public static Mesh? FarVersionOf(Mesh mesh) =>
        ReferenceEquals(mesh, Limb) ? _limbFar ??= Mesh.CreateCapsule(0.5f, 2f, 6, 1)
        : ReferenceEquals(mesh, Head) ? _headFar ??= Mesh.CreateSphere(0.5f, 8, 5)
        : ReferenceEquals(mesh, Ring) ? _ringFar ??= Mesh.CreateCylinder(0.5f, 2f, 6)
        : null;
}
