/*
 * Tests what BodyAnimatorBase does by itself, through an empty subclass on a framework player.
 * Build puts a floor, a player and a rigged body into the host, and each test then drives the
 * player through its move vector, hub activities or camera rotation and reads the result from the
 * body and its animator. The cases cover placement, animation states, turning, material swaps,
 * debug markers and a missing animator.
 */
using Defuse.Content.Characters;
using Defuse.Fps.Body;
using Defuse.Fps.Tests.Controller;

namespace Defuse.Content.Tests.Characters;

public sealed class BodyAnimatorBaseTests
{
    /// <summary>
    /// Adds nothing, so whatever the tests see comes from the base class.
    /// </summary>
    private sealed class TestBody : BodyAnimatorBase
    {
    }

    /// <summary>
    /// The floor comes first so the player has ground to stand on, and the two steps let the new
    /// body wake and run before it is inspected.
    /// </summary>
    private static (TestPlayer Player, TestBody Body, Animator Animator) Build(HeadlessHost host)
    {
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        var animator = PlayerBodyRig.Build(p.Root.Transform);
        var body = animator.SceneObject.AddComponent<TestBody>();
        host.Step(2);
        return (p, body, animator);
    }

    [Fact]
    public void The_body_stands_under_the_controller_and_finds_its_parts()
    {
        using var host = PlayerScene.Start();
        var (p, body, animator) = Build(host);

        // The controller rests its skin width above the ground, so taking that off puts the feet
        // on the floor, at height 0.
        var expected = p.Controller.SmoothPosition - MathUtil.WorldUp * p.Controller.SkinWidth;
        Assert.Equal(expected, body.Transform.Position);
        Assert.Equal(0f, body.Transform.Position.Y, 3);
        Assert.Same(animator, body.Animator);
        Assert.Same(p.Controller, body.Controller);
        Assert.Same(p.Camera, body.PlayerCamera);
        Assert.Null(body.WeaponHandler);
        Assert.Same(animator.GetBoneTransform(HumanBone.Head), body.HeadBone);
        Assert.Equal(3, body.HeadRenderers.Count);
        Assert.Equal(6, body.ArmRenderers.Count);
        Assert.True(body.Grounded);

        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(1f);
        expected = p.Controller.SmoothPosition - MathUtil.WorldUp * p.Controller.SkinWidth;
        Assert.Equal(expected, body.Transform.Position);

        // The move input is still held here, so only the zero time scale can keep the body in
        // place.
        Time.Scale = 0f;
        var frozen = body.Transform.Position;
        host.Step(10);
        Assert.Equal(frozen, body.Transform.Position);
    }

    [Fact]
    public void Movement_picks_the_animator_state_and_paces_the_stride()
    {
        using var host = PlayerScene.Start();
        var (p, body, animator) = Build(host);
        host.Step(20);
        Assert.True(animator.IsInState("Idle"));
        Assert.False(body.IsMoving);

        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(0.5f);
        Assert.True(body.IsMoving);
        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(2.5f, animator.Speed, 3);

        // Run starts while the player is still walking, and crouch then starts without run being
        // stopped; the Crouch state must win.
        p.Hub.Run.TryStart();
        host.StepSeconds(0.5f);
        Assert.True(body.IsRunning);
        Assert.True(animator.IsInState("Run"));
        Assert.True(animator.GetBool("Running"));

        p.Hub.Crouch.TryStart();
        host.StepSeconds(0.5f);
        Assert.True(body.IsCrouching);
        Assert.True(animator.IsInState("Crouch"));
        Assert.Equal(2f, animator.Speed, 2);

        p.Hub.Crouch.TryStop();
        p.Move = Vector2.Zero;
        host.StepSeconds(0.5f);
        Assert.True(p.Hub.Jump.TryStart());
        host.Step(3);
        Assert.True(animator.IsInState("Jump"));
        // Long enough to land again; with no move input the state must fall back to Idle.
        host.StepSeconds(1.5f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Standing_still_the_feet_stay_until_the_look_has_turned_far_and_moving_they_follow()
    {
        using var host = PlayerScene.Start();
        var (p, body, _) = Build(host);

        // A look of 40 degrees leaves the feet at 0, while 100 degrees below brings them all the
        // way round to 100.
        p.Camera.SetRotation(0f, 40f);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, body.BodyYaw, 2);

        p.Camera.SetRotation(0f, 100f);
        host.StepSeconds(0.5f);
        Assert.Equal(100f, body.BodyYaw, 2);
        // Dot product of the body's forward with the direction of yaw 100. Yaw 0 faces -z, so that
        // direction is (sin 100, 0, -cos 100), and a result of 1 means they are aligned.
        Assert.Equal(1f, body.Transform.Forward.X * MathF.Sin(100f * MathUtil.Deg2Rad) - body.Transform.Forward.Z * MathF.Cos(100f * MathUtil.Deg2Rad), 3);

        // Only 30 degrees from the body's 100, less than the 40 that left the feet standing above,
        // so it is the movement that makes them follow.
        p.Camera.SetRotation(0f, 130f);
        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(0.5f);
        Assert.Equal(130f, body.BodyYaw, 2);
    }

    [Fact]
    public void Material_slots_swap_in_place_over_all_the_renderers()
    {
        using var host = PlayerScene.Start();
        var (_, body, _) = Build(host);
        var own = new List<Material>();
        body.GetBodyMaterials(own);
        Assert.Equal(body.BodyMaterialCount, own.Count);
        // Holds the renderers' own arrays from before the swap. Had the swap assigned new arrays,
        // these would still contain the old materials and the comparison below would fail.
        var arrays = body.BodyRenderers.Select(r => r.Materials).ToArray();

        var invisible = new Material("invisible");
        body.SetBodyMaterials(Enumerable.Repeat(invisible, own.Count).ToList());
        Assert.All(body.BodyRenderers, r => Assert.All(r.Materials, m => Assert.Same(invisible, m)));
        Assert.Equal(arrays, body.BodyRenderers.Select(r => r.Materials).ToArray());

        // Restoring from the list read at the start must give the same order, so reading and
        // writing have to walk the slots alike.
        body.SetBodyMaterials(own);
        var back = new List<Material>();
        body.GetBodyMaterials(back);
        Assert.Equal(own, back);
    }

    [Fact]
    public void The_debug_markers_show_the_look_point_only_while_asked()
    {
        using var host = PlayerScene.Start();
        var (p, body, _) = Build(host);
        PlayerScene.Box(new Vector3(0f, 1.5f, -6f), new Vector3(6f, 3f, 1f), "wall");
        Assert.Null(body.DebugLookTarget);

        body.ShowDebugObjects = true;
        host.Step(2);
        Assert.True(body.DebugLookTarget!.ActiveSelf);
        Assert.True(body.DebugLookArrow!.ActiveSelf);
        Assert.Equal(p.Hub.LookPoint.Get(), body.DebugLookTarget.Transform.Position);
        // The wall is centred at z -6 and is 1 deep, so its near face, where the look ray lands,
        // is at -5.5.
        Assert.Equal(-5.5f, body.DebugLookTarget.Transform.Position.Z, 2);

        body.ShowDebugObjects = false;
        host.Step();
        Assert.False(body.DebugLookTarget.ActiveSelf);
        Assert.False(body.DebugLookArrow.ActiveSelf);
    }

    [Fact]
    public void Without_an_animator_the_body_switches_itself_off_and_says_so_once()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        var o = new SceneObject("Body", p.Root.Transform);
        var body = o.AddComponent<TestBody>();
        // Several frames, so a warning repeated per frame would break the single match below.
        host.Step(3);
        Assert.False(body.Enabled);
        Assert.Single(host.Log.Lines, l => l.Contains("no animator", StringComparison.Ordinal));
    }
}
