/*
 * Checks the on-screen buttons together with the input and the hub: what a zoom press changes,
 * which buttons end a zoom and what a reload does to it. A zoom leaves three marks, the zoomState
 * flag, the weapon camera's position and the hub's Zoom activity, and they are asserted separately
 * because they can disagree. Buttons attaches a ButtonsInput to the rig's player, while tests of
 * the input itself call its Zoom or press the mouse. The touch input's zoom starts only with a
 * wielded weapon that has ammunition, so its tests provide one first.
 */
using Defuse.Fps.Weapons;
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

public sealed class ZoomButtonTests
{
    /// <summary>
    /// Where the weapon camera rests when not zoomed; a zoom moves it to zero.
    /// </summary>
    private static readonly Vector3 Normal = new(-0.1f, 0f, 0f);

    /// <summary>The on-screen buttons over the rig's player, found before their first frame.</summary>
    private static ButtonsInput Buttons<T>(InputRig<T> rig) where T : vp_FPInput, new()
    {
        var buttons = new SceneObject("TouchControls").AddComponent(new ButtonsInput { Player = rig.Root.Transform });
        rig.Host.Step();
        // The buttons find their input through Player, so this confirms that later presses act on
        // this rig's input.
        Assert.Same(rig.Input, buttons.obj);
        return buttons;
    }

    [Fact]
    public void The_zoom_button_twice_zooms_in_and_out()
    {
        using var rig = new InputRig<vp_FPInput>(mobile: true);
        var buttons = Buttons(rig);

        // Called between steps and effective at once, so no step is needed before the checks.
        buttons.Zoom();
        Assert.True(rig.Gm.zoomState);
        Assert.Equal(Vector3.Zero, rig.WeaponCameraAt);
        Assert.True(rig.Hub.Zoom.Active);

        buttons.Zoom();
        Assert.False(rig.Gm.zoomState);
        Assert.Equal(Normal, rig.WeaponCameraAt);
        Assert.False(rig.Hub.Zoom.Active);
    }

    /// <summary>
    /// Each row gives the method to press, whether it ends the zoom, and the hub calls expected in
    /// order; where the zoom ends, it does so before the action starts.
    /// </summary>
    [Theory]
    [InlineData("Jump", true, new[] { "zoom off", "jump on" })]
    [InlineData("Reload", true, new[] { "zoom off", "reload on" })]
    [InlineData("ThirdPerson", true, new[] { "zoom off", "third person" })]
    [InlineData("SwitchWeapon", true, new[] { "zoom off", "next" })]
    [InlineData("Crouch", false, new[] { "crouch on" })]
    // The touch branch keeps asking to run, so the run button's start finds it running.
    [InlineData("Run", false, new string[0])]
    public void The_action_buttons_end_the_zoom_first_but_crouch_and_run_leave_it(string button, bool endsZoom, string[] calls)
    {
        using var rig = new InputRig<vp_FPInput>(mobile: true);
        var buttons = Buttons(rig);
        buttons.Zoom();
        // Drops the calls made by the start and the zoom press, so that only those of the tested
        // button are compared.
        rig.Recorder.Calls.Clear();

        // Found by name so that one body serves all rows; a name that matches no public method
        // fails here with a null reference.
        typeof(ButtonsInput).GetMethod(button)!.Invoke(buttons, null);

        Assert.Equal(calls, rig.Recorder.Calls);
        Assert.Equal(!endsZoom, rig.Gm.zoomState);
        Assert.Equal(!endsZoom, rig.Hub.Zoom.Active);
        Assert.Equal(endsZoom ? Normal : Vector3.Zero, rig.WeaponCameraAt);
    }

    [Fact]
    public void The_fire_button_handler_reads_the_fire_button_when_it_is_called()
    {
        using var rig = new InputRig<vp_FPInput>(mobile: true);
        var buttons = Buttons(rig);

        // "SM" reads the right trigger through the joystick's bridge.
        rig.Keys.GamepadAxis(GamepadAxis.RightTrigger, 1f);
        rig.Host.Step();
        // Ends any attack the step has started from the held trigger, so that only the handler's
        // own reading can make it active again.
        rig.Hub.Attack.Stop(0f);
        buttons.InputAttack();
        Assert.True(rig.Hub.Attack.Active);

        rig.Keys.GamepadAxis(GamepadAxis.RightTrigger, 0f);
        rig.Host.Step();
        Assert.False(rig.Hub.Attack.Active);
    }

    /// <summary>
    /// Each refusing row breaks just one condition, in turn wielding, no reload and ammunition, so
    /// a failure points to the rule concerned.
    /// </summary>
    [Theory]
    [InlineData(true, false, 12, true)]
    [InlineData(false, false, 12, false)]
    [InlineData(true, true, 12, false)]
    [InlineData(true, false, 0, false)]
    public void The_touch_input_zooms_only_a_wielded_weapon_with_ammunition_outside_a_reload(bool wielded, bool reloading, int maxAmmo, bool zooms)
    {
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true);
        rig.ProvideWeapon(wielded, maxAmmo);
        rig.Host.Step();
        if (reloading)
            Assert.True(rig.Hub.Reload.TryStart());

        rig.Input.Zoom();

        Assert.Equal(zooms, rig.Hub.Zoom.Active);
        // The scope's state follows the button whatever the hub says.
        Assert.True(rig.Gm.zoomState);
        Assert.Equal(Vector3.Zero, rig.WeaponCameraAt);
    }

    [Fact]
    public void A_reload_stops_the_touch_inputs_zoom_at_once_and_without_a_pause()
    {
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true);
        rig.ProvideWeapon(wielded: true, maxAmmo: 12);
        rig.Host.Step();
        // Both times matter below: the minimum duration would hold up a requested stop, and the
        // minimum pause would refuse a new start.
        Assert.Equal(0.25f, rig.Hub.Zoom.MinPause);
        Assert.Equal(0.25f, rig.Hub.Zoom.MinDuration);
        rig.Input.Zoom();
        Assert.True(rig.Hub.Zoom.Active);

        // Within the zoom's minimum duration a request could not stop it.
        Assert.True(rig.Hub.Reload.TryStart());
        Assert.False(rig.Hub.Zoom.Active);

        rig.Hub.Reload.Stop(0f);
        // Accepted in the same frame only because the reload's stop imposed no pause; after an
        // ordinary stop the start would be refused for 0.25 seconds.
        Assert.True(rig.Hub.Zoom.TryStart());
    }

    /// <summary>
    /// The base input lets the hub's zoom run on through the reload, while the touch input stops
    /// it; the scope flag and the camera are reset in both.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_reload_while_zoomed_ends_the_scope_state_and_puts_the_weapon_camera_back(bool touchInput, bool zoomKeepsRunning)
    {
        if (touchInput)
            ReloadWhileZoomed<vp_FPInputMobile1>(zoomKeepsRunning);
        else
            ReloadWhileZoomed<vp_FPInput>(zoomKeepsRunning);
    }

    private static void ReloadWhileZoomed<T>(bool zoomKeepsRunning) where T : vp_FPInput, new()
    {
        using var rig = new InputRig<T>(mobile: true, weapon: true);
        rig.WaitReady();
        // Reserve bullets and a set clip come first, so that the reload below has what it needs to
        // start.
        rig.Inventory!.AddUnits(WeaponTable.Bullets, 20);
        rig.Inventory.SetClip(1, 3);
        rig.Input.Zoom();
        Assert.True(rig.Hub.Zoom.Active);
        Assert.Equal(Vector3.Zero, rig.WeaponCameraAt);

        // Straight through the hub, as any path to a reload would.
        Assert.True(rig.Hub.Reload.TryStart());

        Assert.False(rig.Gm.zoomState);
        Assert.Equal(Normal, rig.WeaponCameraAt);
        Assert.Equal(zoomKeepsRunning, rig.Hub.Zoom.Active);
    }

    [Fact]
    public void In_the_desktop_branch_the_touch_input_ignores_a_zoom_press_before_the_next_allowed_start()
    {
        using var rig = new InputRig<vp_FPInputMobile1>();
        rig.ProvideWeapon(wielded: true, maxAmmo: 12);
        rig.Host.Step();
        // Down and up each get a frame of their own, so that presses in a row are seen as separate
        // ones.
        void Press()
        {
            rig.Keys.PointerDown(PointerButton.Right);
            rig.Host.Step();
            rig.Keys.PointerUp(PointerButton.Right);
            rig.Host.Step();
        }

        Press();
        Assert.True(rig.Hub.Zoom.Active);
        // 0.3 seconds outlast the minimum duration of 0.25, so the second press is allowed to stop
        // the zoom.
        rig.Host.StepSeconds(0.3f);
        Press();
        Assert.False(rig.Hub.Zoom.Active);

        // The stop waits out the zoom's minimum pause of 0.25 seconds.
        Press();
        Assert.False(rig.Hub.Zoom.Active);
        rig.Host.StepSeconds(0.3f);
        Press();
        Assert.True(rig.Hub.Zoom.Active);
        // No weapon camera moves and no scope state in this step.
        Assert.False(rig.Gm.zoomState);
    }
}
