/*
 * Tests FpsCamera on a player built by PlayerScene: pitch and yaw, field of view, third person,
 * look point and recoil. Look input arrives as degrees for a frame, x for yaw and y for pitch,
 * while the hub's Rotation is ordered pitch first, then yaw. Yaw turns the player's root and pitch
 * only the camera; positive pitch looks down and yaw 0 faces -z. Tests change the player, hub or
 * camera, step the host and read the resulting transform or view.
 */
using Defuse.Fps.View;
using Defuse.Fps.Input;
using Defuse.Fps.Tests.Controller;

namespace Defuse.Fps.Tests.View;

public sealed class FpsCameraTests
{
    /// <summary>
    /// Gives the look for a single frame and then clears it, because a look left in place would be
    /// applied again on each further step.
    /// </summary>
    private static void Turn(HeadlessHost host, TestPlayer p, Vector2 look)
    {
        p.Look = look;
        host.Step();
        p.Look = Vector2.Zero;
        host.Step();
    }

    /// <summary>
    /// Two rows overshoot and stop at the default limits of 90 either way; the third lies inside
    /// and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(200f, 90f)]
    [InlineData(-500f, -90f)]
    [InlineData(35f, 35f)]
    public void Pitch_stays_within_its_limits(float lookDown, float expected)
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        Turn(host, p, new Vector2(0f, lookDown));

        Assert.Equal(expected, p.Camera.Pitch, 3);
        Assert.Equal(expected, p.Hub.Rotation.Get().X, 3);
        // Positive pitch looks down.
        Assert.Equal(-MathF.Sin(expected * MathUtil.Deg2Rad), p.Camera.Transform.Forward.Y, 3);
    }

    [Fact]
    public void Custom_limits_hold_and_yaw_turns_the_root_while_pitch_turns_only_the_camera()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        p.Camera.PitchMin = -60f;
        p.Camera.PitchMax = 70f;

        // Yaw gets the full 90, while 80 of pitch is cut to the limit of 70.
        Turn(host, p, new Vector2(90f, 80f));

        Assert.Equal(70f, p.Camera.Pitch, 3);
        Assert.Equal(90f, p.Camera.Yaw, 3);
        var rootForward = p.Root.Transform.Forward;
        // From -z, a yaw of 90 faces +x, and the root stays level whatever the pitch.
        Assert.Equal(1f, rootForward.X, 3);
        Assert.Equal(0f, rootForward.Y, 3);
        var cameraForward = p.Camera.Transform.Forward;
        // At 70 degrees down, the forward vector has x = cos 70 = 0.34 and y = -sin 70 = -0.94.
        Assert.True(cameraForward.X > 0.3f && cameraForward.Y < -0.9f);

        Turn(host, p, new Vector2(0f, -400f));
        Assert.Equal(-60f, p.Camera.Pitch, 3);
    }

    [Fact]
    public void Rotation_written_through_the_hub_reads_back_and_faces_that_way()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        p.Hub.Rotation.Set(new Vector2(30f, 120f));
        // Reads back before any step: writing through the hub turns the transforms at once. The
        // five idle frames below must not drift from it.
        Assert.Equal(new Vector2(30f, 120f), p.Hub.Rotation.Get());
        var faced = FpsCamera.PitchYawOf(p.Camera.Transform.Rotation);
        Assert.Equal(30f, faced.X, 3);
        Assert.Equal(120f, faced.Y, 3);
        host.Step(5);
        Assert.Equal(new Vector2(30f, 120f), p.Hub.Rotation.Get());

        // Yaw wraps into -180..180 and pitch is clamped.
        p.Camera.SetRotation(120f, 400f);
        // Pitch 120 stops at 90, and yaw 400 becomes 400 - 360 = 40.
        Assert.Equal(new Vector2(90f, 40f), p.Hub.Rotation.Get());

        p.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, MathF.PI / 2f);
        p.Camera.Transform.Rotation = p.Root.Transform.Rotation;
        // Here the angles are taken from the transforms instead of being written to them. A turn
        // of +90 degrees about the up axis swings -z to -x, which is the left, so yaw reads -90.
        p.Camera.AdoptOrientation();
        Assert.Equal(-90f, p.Camera.Yaw, 3);
        Assert.Equal(0f, p.Camera.Pitch, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_same_mouse_motion_and_stick_hold_turn_the_same_at_any_frame_rate(int fps)
    {
        using var host = PlayerScene.Start(fps);
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        // As the game's input turns mouse units into degrees: sensitivity 5, pitch down for the mouse going down.
        p.LookSource = () => new Vector2(InputManager.GetAxisRaw("Mouse X"), -InputManager.GetAxisRaw("Mouse Y")) * 5f;

        // One second of motion in equal parts: 10 pixels a frame at 30 frames a second, 2.5 at
        // 120. The totals must match.
        for (var i = 0; i < fps; i++)
        {
            host.Input.MoveMouse(new Vector2(300f / fps, 100f / fps));
            host.Step();
        }
        host.Step();
        // 300 pixels at 0.02 units a pixel and sensitivity 5: 30 degrees; 100 pixels down: 10 degrees down.
        Assert.Equal(30f, p.Camera.Yaw, 2);
        Assert.Equal(10f, p.Camera.Pitch, 2);

        host.Input.GamepadAxis(GamepadAxis.RightX, 0.5f);
        host.Step(fps);
        // A stick value stays until it is changed, unlike mouse motion, so it must be set to 0 to
        // stop the turn after one second.
        host.Input.GamepadAxis(GamepadAxis.RightX, 0f);
        host.Step();
        // Half deflection for one second: 18 units, 90 degrees.
        Assert.Equal(120f, p.Camera.Yaw, 1);
    }

    [Fact]
    public void Zoom_eases_the_field_of_view_in_and_the_base_comes_back_when_it_ends()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        var view = p.Camera.Camera!;
        Assert.Equal(60f, view.FieldOfView, 2);

        // Only sets the target; the view starts to move when the hub's Zoom starts.
        p.Camera.ZoomFieldOfView = 20f;
        Assert.True(p.Hub.Zoom.TryStart());
        host.Step();
        // After one frame the view has left 60 but is not yet at 20, so it eases and does not
        // jump.
        Assert.InRange(view.FieldOfView, 20.5f, 59f);
        host.StepSeconds(1f);
        Assert.Equal(20f, view.FieldOfView, 2);

        Assert.True(p.Hub.Zoom.TryStop());
        host.StepSeconds(1f);
        Assert.Equal(60f, view.FieldOfView, 2);

        // A scope script that sets the base and the engine camera itself, as a weapon's zoom does.
        p.Camera.ZoomFieldOfView = null;
        p.Hub.Zoom.TryStart();
        // Base and view are both set to 9, so there is nothing left to ease, and three frames
        // later the camera must not have pulled the view away.
        p.Camera.RenderingFieldOfView = 9f;
        view.FieldOfView = 9f;
        host.Step(3);
        Assert.Equal(9f, view.FieldOfView, 2);
        p.Hub.Zoom.TryStop();
        // Only the base goes back to 60 here; the view must follow by itself.
        p.Camera.RenderingFieldOfView = 60f;
        host.StepSeconds(1f);
        Assert.Equal(60f, view.FieldOfView, 2);

        // A zoom offset (the body's look-down zoom) widens by its negative.
        p.Camera.ZoomOffset = -15f;
        host.StepSeconds(1f);
        // The offset is subtracted from the base: 60 - (-15) = 75.
        Assert.Equal(75f, view.FieldOfView, 2);
    }

    [Fact]
    public void Third_person_pulls_the_camera_behind_the_player_but_never_into_a_wall()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        var eye = p.Camera.Transform.Position;
        Assert.True(p.Hub.IsFirstPerson.Get());

        p.Hub.CameraToggle3rdPerson.Send();
        host.Step();
        Assert.False(p.Hub.IsFirstPerson.Get());
        var behind = p.Camera.Transform.Position;
        // Facing -z, behind is +z.
        Assert.InRange(behind.Z - eye.Z, 2.3f, 2.5f);
        // Zero means nothing stood in the way and the camera got its full distance.
        Assert.Equal(Vector3.Zero, p.Camera.CollisionVector);

        // One unit deep around z = 1.5, so the wall spans 1 to 2, between the player and the
        // camera's wanted place about 2.4 behind the eye.
        PlayerScene.Box(new Vector3(0f, 1.5f, 1.5f), new Vector3(6f, 3f, 1f), "wall behind");
        host.Step();
        var pulled = p.Camera.Transform.Position;
        // The wall's face is at z = 1; the camera's sphere stays in front of it.
        Assert.InRange(pulled.Z, 0.5f, 1f - p.Camera.CollisionRadius + 0.001f);
        // The vector holds how far the camera was pushed from its wanted place; it is negative in
        // z because the push is forward, toward the player.
        Assert.True(p.Camera.CollisionVector.Z < -1f);

        p.Hub.IsFirstPerson.Set(true);
        host.Step();
        Assert.Equal(eye.Z, p.Camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_look_point_is_the_first_thing_ahead_and_never_the_player()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        PlayerScene.Box(new Vector3(0f, 1.5f, -6f), new Vector3(6f, 3f, 1f), "wall ahead");
        var p = PlayerScene.Player(host);

        // The box is centred at -6 and one unit deep, so its near face is at -5.5.
        Assert.Equal(-5.5f, p.Hub.LookPoint.Get().Z, 2);

        p.Hub.CameraToggle3rdPerson.Send();
        host.Step();
        // The camera now stands behind the player, yet the point is still on the wall and not on
        // the player's own body.
        Assert.Equal(-5.5f, p.Hub.LookPoint.Get().Z, 2);

        p.Camera.SetRotation(0f, 180f);
        host.Step();
        var far = p.Hub.LookPoint.Get();
        // Facing +z there is no wall ahead, and the look point is then a far one rather than a
        // missing one.
        Assert.True(far.Z > 100f);
    }

    [Fact]
    public void A_recoil_kick_lifts_the_view_and_settles_back()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        p.Camera.AddRecoil(4f);
        // Applied at once, without a step. Up is negative, and sin 4 degrees = 0.07 clears the
        // 0.05 below.
        Assert.Equal(-4f, p.Camera.RenderedPitch, 3);
        Assert.True(p.Camera.Transform.Forward.Y > 0.05f);
        // Recoil is kept apart from the player's own aim: the hub still reads pitch 0 while the
        // rendered view is lifted.
        Assert.Equal(0f, p.Hub.Rotation.Get().X);
        host.StepSeconds(1.5f);
        Assert.Equal(0f, p.Camera.RenderedPitch, 2);
    }
}
