/*
 * Checks which of three meshes a renderer picks as the eye moves away, with switches at 5 and 12
 * metres. A level whose mesh is null is passed over, and the next nearer mesh that exists is drawn
 * in its place.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class MeshDetailTests
{
    /// <summary>
    /// Shared instances, so the test can tell by reference which one was picked.
    /// </summary>
    private static readonly Mesh Near = Mesh.CreateSphere(0.5f, 12, 8);
    private static readonly Mesh Middle = Mesh.CreateSphere(0.5f, 8, 5);
    private static readonly Mesh Far = Mesh.CreateSphere(0.5f, 6, 4);

    public static TheoryData<bool, bool, float, string> Cases => new()
    {
        // middle, far, metres from the eye, what is drawn
        { false, false, 100f, "near" },
        { true, true, 4.9f, "near" },
        { true, true, 5.1f, "middle" },
        { true, true, 11.9f, "middle" },
        { true, true, 12.1f, "far" },
        { true, false, 50f, "middle" },
        { false, true, 8f, "near" },
        { false, true, 12.1f, "far" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_mesh_drawn_steps_down_with_distance(bool middle, bool far, float metres, string drawn)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Part");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var r = o.AddComponent(new MeshRenderer
        {
            Mesh = Near,
            MidMesh = middle ? Middle : null,
            MidDistance = 5f,
            FarMesh = far ? Far : null,
            FarDistance = 12f,
        });

        // The direction is scaled to length 1, so the eye is the given metres from the object,
        // which itself stands away from the origin.
        var seen = r.MeshSeenFrom(o.Transform.Position + Vector3.Normalize(new Vector3(1f, 1f, -2f)) * metres);

        var expected = drawn switch { "middle" => Middle, "far" => Far, _ => Near };
        Assert.Same(expected, seen);
    }
}
