/*
 * Places a body, an eye and one wall in a physics scene and asks the body's probe whether the eye
 * can see it. Build makes every kind of wall, and each kind departs from the solid one in the
 * respect under test. A frame is stepped before a new answer is expected, because the probe keeps
 * its answer for the same eye within a frame.
 */
using Defuse.Engine.Tests.Collision;

namespace Defuse.Engine.Tests.Rendering;

/// <summary>A body is left out of the view only while a solid wall hides all of it from the eye.</summary>
public sealed class SightProbeTests
{
    /// <summary>
    /// Shared by both tests; the bodies stand straight ahead of it along -z.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    public enum Wall { None, Solid, SeeThrough, Trigger, Moving, NoRenderer, Low, Narrow }

    [Theory]
    [InlineData(Wall.None, true)]
    [InlineData(Wall.Solid, false)]
    [InlineData(Wall.SeeThrough, true)]
    [InlineData(Wall.Trigger, true)]
    [InlineData(Wall.Moving, true)]
    [InlineData(Wall.NoRenderer, true)]
    // Cover to the waist still shows the head; a post in front of the chest still shows the shoulders.
    [InlineData(Wall.Low, true)]
    [InlineData(Wall.Narrow, true)]
    public void Only_solid_static_walls_that_cover_the_whole_body_hide_it(Wall wall, bool seen)
    {
        using var host = PhysicsScene.Start();
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 0f, -10f);
        var probe = body.AddComponent<SightProbe>();
        Build(wall);
        host.Step();

        Assert.Equal(seen, probe.IsSeenFrom(Eye));
    }

    [Fact]
    public void A_body_near_the_eye_is_seen_through_a_wall_and_the_answer_follows_the_eye_and_the_frame()
    {
        using var host = PhysicsScene.Start();
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0f, 0f, -2.5f);
        var probe = body.AddComponent<SightProbe>();
        var wall = Build(Wall.Solid, z: -1.5f)!;
        host.Step();
        // The wall does stand between them, but a body only 2.5 metres away counts as seen
        // regardless.
        Assert.True(probe.IsSeenFrom(Eye));

        body.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.True(probe.IsSeenFrom(Eye)); // the same frame and eye keep their answer
        host.Step();
        Assert.False(probe.IsSeenFrom(Eye));
        // Asked in the same frame, so another eye gets its own answer. At the wall's depth this
        // line of sight is still near x = 4.25, well past the wall's end at x = 2.
        Assert.True(probe.IsSeenFrom(new Vector3(5f, 1.6f, 0f))); // from the side, past the wall's end

        SceneObject.Destroy(wall);
        host.Step();
        Assert.True(probe.IsSeenFrom(Eye));
    }

    /// <summary>
    /// Returns null for None alone. At the default z the wall is halfway to a body 10 metres off,
    /// so what it covers there is about twice its width: 0.24 metres for the narrow post, 8 for the
    /// full wall.
    /// </summary>
    private static SceneObject? Build(Wall wall, float z = -5f)
    {
        var (centre, size) = wall switch
        {
            Wall.Low => (new Vector3(0f, 0.5f, z), new Vector3(4f, 1f, 0.3f)),
            Wall.Narrow => (new Vector3(0f, 1f, z), new Vector3(0.12f, 2f, 0.3f)),
            _ => (new Vector3(0f, 1.5f, z), new Vector3(4f, 3f, 0.3f)),
        };
        if (wall == Wall.None)
            return null;
        var box = PhysicsScene.Box(centre, size, trigger: wall == Wall.Trigger);
        if (wall != Wall.NoRenderer)
            box.SceneObject.AddComponent(new MeshRenderer
            {
                Mesh = Mesh.Cube,
                IsStatic = wall != Wall.Moving,
                Material = new Material("wall", wall == Wall.SeeThrough ? new Color(1f, 1f, 1f, 0.4f) : Color.White),
            });
        if (wall == Wall.Moving)
            box.SceneObject.AddComponent(new Rigidbody { IsKinematic = true });
        return box.SceneObject;
    }
}
