
/*
 * Checks which collider receives pointer presses, drags and releases. Each test starts a physics
 * host, places a camera through the Camera helper and boxes carrying a Recorder, queues pointer
 * input on the host, then steps frames and compares the counts. Input takes effect only when the
 * host steps, so the number of steps decides how many drags are seen and whether the release has
 * arrived.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class PointerTests
{
    [Fact]
    public void Press_drag_and_release_go_to_the_object_pressed()
    {
        using var host = PhysicsScene.Start();
        Camera(Projection.Perspective, new Vector3(0f, 0f, 10f));
        var target = PhysicsScene.Box(Vector3.Zero, Vector3.One, "target").SceneObject.AddComponent<Recorder>();
        // The middle of the screen, where the camera at z = 10 sees the box at the origin.
        var centre = new Vector2(640f, 360f);

        host.Input.MovePointer(centre);
        host.Input.PointerDown();
        host.Step();
        Assert.Equal((1, 0, 0), (target.Downs, target.Drags, target.Ups));

        // Dragging off the object still reports to it.
        host.Input.MovePointer(new Vector2(10f, 10f));
        // Three frames with the button held give three drags, one a frame; the press frame itself
        // gave none.
        host.Step(3);
        Assert.Equal((1, 3, 0), (target.Downs, target.Drags, target.Ups));

        host.Input.PointerUp();
        host.Step(2);
        Assert.Equal((1, 3, 1), (target.Downs, target.Drags, target.Ups));

        // This press starts off the box, so the count of downs stays at 1.
        host.Input.Click(new Vector2(10f, 10f));
        host.Step(2);
        Assert.Equal(1, target.Downs);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_and_releases_the_collider_once()
    {
        using var host = PhysicsScene.Start();
        Camera(Projection.Perspective, new Vector3(0f, 0f, 10f));
        var target = PhysicsScene.Box(Vector3.Zero, Vector3.One, "target").SceneObject.AddComponent<Recorder>();

        // Both edges fall before one step, yet the first frame delivers only the press; the
        // release follows in a later frame, with no drag between them.
        host.Input.ClickWithinFrame(new Vector2(640f, 360f));
        host.Step();
        Assert.Equal((1, 0), (target.Downs, target.Ups));
        host.Step(3);
        Assert.Equal((1, 0, 1), (target.Downs, target.Drags, target.Ups));
    }

    [Fact]
    public void Orthographic_camera_picks_the_collider_under_the_pointer_triggers_included()
    {
        using var host = PhysicsScene.Start();
        var camera = Camera(Projection.Orthographic, new Vector3(0f, 0f, 10f));
        var left = PhysicsScene.Box(new Vector3(-3f, 0f, 0f), Vector3.One, "left", trigger: true).SceneObject.AddComponent<Recorder>();
        var right = PhysicsScene.Box(new Vector3(3f, 0f, 0f), Vector3.One, "right").SceneObject.AddComponent<Recorder>();
        // Taking the click position from the camera keeps the test independent of the orthographic
        // view size.
        var screenLeft = camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));

        host.Input.Click(new Vector2(screenLeft.X, screenLeft.Y));
        host.Step(2);

        Assert.Equal((1, 1), (left.Downs, left.Ups));
        Assert.Equal(0, right.Downs);
    }

    [Fact]
    public void Colliders_on_the_layer_rays_ignore_are_not_pressed()
    {
        using var host = PhysicsScene.Start();
        Camera(Projection.Perspective, new Vector3(0f, 0f, 10f));
        // The veil stands between the camera and the target. Triggers can be pressed, as the
        // orthographic test shows, so only its layer can let the click through.
        var veil = PhysicsScene.Box(new Vector3(0f, 0f, 2f), Vector3.One, "veil", layer: PhysicsWorld.IgnoreRaysLayer, trigger: true)
            .SceneObject.AddComponent<Recorder>();
        var target = PhysicsScene.Box(Vector3.Zero, Vector3.One, "target").SceneObject.AddComponent<Recorder>();

        host.Input.Click(new Vector2(640f, 360f));
        host.Step(2);

        Assert.Equal(0, veil.Downs);
        Assert.Equal(1, target.Downs);
    }

    private static Camera Camera(Projection projection, Vector3 position)
    {
        // The full name is needed because this method, also called Camera, hides the type in an
        // expression.
        var o = new SceneObject("camera") { Tag = Defuse.Engine.Rendering.Camera.MainCameraTag };
        o.Transform.Position = position;
        var camera = o.AddComponent<Camera>();
        camera.Projection = projection;
        return camera;
    }
}
