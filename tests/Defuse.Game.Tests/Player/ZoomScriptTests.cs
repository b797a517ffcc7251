/*
 * Runs a sniper scope on a rigged player and checks the field of view, the crosshair and the
 * weapon camera as the hub's zoom starts and stops. Scoped builds the rig and the scope and steps
 * one frame, after which the scope has taken its default and widest view from the player's camera.
 * The tests then switch the zoom on the hub and step a frame for the scope to react. Scoped hands
 * over the rig undisposed, so each test must dispose it.
 */
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

public sealed class ZoomScriptTests
{
    /// <summary>
    /// Two separate instances, since the tests tell the crosshairs apart by reference.
    /// </summary>
    private static readonly Texture Plain = new(1, 1, name: "plain");
    private static readonly Texture Sniper = new(1, 1, name: "sniper");

    /// <summary>A scope on the rig's player; the touch branch leaves the hub's zoom to the test.</summary>
    private static (InputRig<vp_FPInput> Rig, ZoomScript Scope) Scoped(Texture? defaultCrosshair = null)
    {
        var rig = new InputRig<vp_FPInput>(mobile: true);
        var scope = new SceneObject("Scope", rig.WeaponCamera.Transform).AddComponent(new ZoomScript
        {
            DefaultCrosshair = defaultCrosshair ?? Plain,
            SniperCrosshair = Sniper,
        });
        rig.Host.Step();
        return (rig, scope);
    }

    /// <summary>
    /// Feeds the wheel for one frame and returns the view after the scope has applied its bounds,
    /// so calls build on each other's result.
    /// </summary>
    private static float Wheel(InputRig<vp_FPInput> rig, float notches)
    {
        rig.Keys.Scroll(notches);
        rig.Host.Step();
        return rig.Camera.RenderingFieldOfView;
    }

    [Fact]
    public void A_zoom_opens_at_the_narrowest_view_and_the_wheel_moves_it_within_its_bounds()
    {
        var (rig, scope) = Scoped();
        using var _ = rig;
        Assert.Equal(InputRig<vp_FPInput>.CameraFieldOfView, scope.DefaultFOV);
        Assert.Equal(InputRig<vp_FPInput>.CameraFieldOfView, scope.maxFOV);
        Assert.Same(rig.Camera.Camera, scope.myCamera);

        rig.Hub.Zoom.TryStart();
        rig.Host.Step();
        // The zoom jumps from 65 to 9 within one frame, on the rendering value and on the camera
        // itself, with no easing in.
        Assert.Equal(9f, rig.Camera.RenderingFieldOfView);
        Assert.Equal(9f, rig.Camera.Camera!.FieldOfView);
        Assert.Same(Sniper, rig.Crosshair.Image);
        Assert.False(rig.Crosshair.HideOnZoom);
        Assert.True(rig.Crosshair.IsShown);

        // Back (towards the player) widens by 2 degrees a notch, forward narrows.
        Assert.Equal(11f, Wheel(rig, -1f));
        Assert.Equal(17f, Wheel(rig, -3f));
        Assert.Equal(13f, Wheel(rig, 2f));
        // 13 + 80 would be 93 and stops at 65, the camera's own view; later 65 - 80 would be -15
        // and stops at 9.
        Assert.Equal(65f, Wheel(rig, -40f));
        Assert.Equal(65f, Wheel(rig, -0.25f));
        Assert.Equal(65f, Wheel(rig, 0f));
        Assert.Equal(9f, Wheel(rig, 40f));
        Assert.Equal(9f, rig.Camera.Camera.FieldOfView);
    }

    [Fact]
    public void Ending_the_zoom_restores_the_default_view_and_crosshair_and_the_next_zoom_opens_where_it_ended()
    {
        var (rig, scope) = Scoped();
        using var _ = rig;
        rig.Hub.Zoom.TryStart();
        rig.Host.Step();
        // 9 + 10.5 × 2 = 30, a value away from both bounds, so the reopening below can't be
        // mistaken for a clamp or a reset.
        Assert.Equal(30f, Wheel(rig, -10.5f));

        rig.Hub.Zoom.Stop(0f);
        rig.Host.Step();
        Assert.Equal(scope.DefaultFOV, rig.Camera.RenderingFieldOfView);
        Assert.Same(Plain, rig.Crosshair.Image);
        Assert.True(rig.Crosshair.HideOnZoom);
        // The camera eases its own view back from there.
        rig.Host.StepSeconds(1f);
        Assert.Equal(scope.DefaultFOV, rig.Camera.Camera!.FieldOfView, 2);

        rig.Hub.Zoom.TryStart();
        rig.Host.Step();
        // The scope keeps the last zoomed view in tempFOV, so a second zoom opens at 30 and not at
        // 9 again.
        Assert.Equal(30f, rig.Camera.RenderingFieldOfView);
        Assert.Equal(30f, scope.tempFOV);
    }

    [Fact]
    public void With_the_default_crosshair_cleared_no_image_shows_while_not_zoomed()
    {
        var (rig, scope) = Scoped();
        using var _ = rig;
        // Scoped replaces a null argument with the plain texture, so the crosshair has to be
        // cleared on the scope afterwards.
        scope.DefaultCrosshair = null;
        rig.Host.Step();

        Assert.Null(rig.Crosshair.Image);
        Assert.False(rig.Crosshair.IsShown);
    }

    [Fact]
    public void The_weapon_camera_is_off_while_zoomed_and_back_when_the_scoped_weapon_is_put_away()
    {
        var (rig, scope) = Scoped();
        using var _ = rig;
        // This is the camera that draws the weapon, separate from the player's view camera, which
        // must stay enabled throughout.
        var weaponCamera = rig.WeaponCamera.RequireComponent<Camera>();
        rig.Hub.Zoom.TryStart();
        rig.Host.Step();
        Assert.False(weaponCamera.Enabled);
        Assert.True(rig.Camera.Camera!.Enabled, "the view's own camera must keep drawing");

        // Still zoomed, but the weapon under the scope goes away: nothing else would bring the camera back.
        scope.SceneObject.SetActive(false);
        rig.Host.Step();
        Assert.True(weaponCamera.Enabled);
    }
}
