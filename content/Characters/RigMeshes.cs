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

    /// <summary>A capsule of radius 0.5 and total height 2 along y, like <see cref="Mesh.Capsule"/>.</summary>
    public static Mesh Limb => _limb ??= Mesh.CreateCapsule(0.5f, 2f, 12, 3);

    /// <summary>A sphere of radius 0.5, like <see cref="Mesh.Sphere"/>.</summary>
    public static Mesh Head => _head ??= Mesh.CreateSphere(0.5f, 14, 9);

    /// <summary>A cylinder of radius 0.5 and height 2 along y, like <see cref="Mesh.Cylinder"/>.</summary>
    public static Mesh Ring => _ring ??= Mesh.CreateCylinder(0.5f, 2f, 12);
}
