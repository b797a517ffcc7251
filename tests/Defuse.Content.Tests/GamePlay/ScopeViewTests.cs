/*
 * Holds and releases the right mouse button in a level begun by PauseMenuTests, and compares the
 * zoom state on the player's event hub with what is drawn. The weapon camera must be off while the
 * zoom is active and on again once it ends. Lowering the scope may take some frames, so the tests
 * step until the zoom clears, for at most a second.
 */
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Level;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>Looking through the scope: the held weapon is out of the picture until the scope comes down.</summary>
public sealed class ScopeViewTests
{
    [Fact]
    public void The_held_weapon_is_not_drawn_while_the_right_button_holds_the_scope_up()
    {
        var (game, player) = PauseMenuTests.Begin();
        using var owned = game;
        var hub = player.GetComponent<PlayerEventHub>()!;
        var weaponCamera = Game_Controller.Static!.weaponCamera!.GetComponent<Camera>()!;
        var crosshair = player.GetComponent<FpsCrosshair>()!;
        Assert.True(weaponCamera.IsActiveAndEnabled);

        game.Input.PointerDown(PointerButton.Right);
        game.Step();
        Assert.True(hub.Zoom.Active);
        Assert.False(weaponCamera.IsActiveAndEnabled, "the weapon camera draws the gun over the scope's view");
        // Checked on the first frame and again here, so the gun may neither linger as the scope
        // goes up nor return while it is held.
        game.StepSeconds(0.4f);
        Assert.False(weaponCamera.IsActiveAndEnabled);
        Assert.True(crosshair.IsShown, "the scope's crosshair is not shown");
        // With the weapon camera off, another camera must still be drawing the level.
        Assert.True(SceneObject.FindComponent<Camera>() is { IsActiveAndEnabled: true }, "no camera draws the view");

        game.Input.PointerUp(PointerButton.Right);
        Assert.True(game.RunUntil(() => !hub.Zoom.Active, 1f), "the scope did not come down");
        Assert.True(weaponCamera.IsActiveAndEnabled);
    }

    /// <summary>
    /// The texts serve as both test data and failure message. The test tells them apart by the
    /// prefix "a weapon", so rewording must keep it on the second one only.
    /// </summary>
    public static TheoryData<string> WaysTheScopeWasLeftUp => ["a click shorter than the scope's shortest zoom", "a weapon change while the button is held"];

    [Theory]
    [MemberData(nameof(WaysTheScopeWasLeftUp))]
    public void The_scope_comes_down_when_the_right_button_is_let_go(string way)
    {
        var (game, player) = PauseMenuTests.Begin();
        using var owned = game;
        var hub = player.GetComponent<PlayerEventHub>()!;
        game.Input.PointerDown(PointerButton.Right);
        game.Step();
        Assert.True(hub.Zoom.Active);
        // The weapon change happens with the button still down; in the other case the release
        // follows a single frame after the press.
        if (way.StartsWith("a weapon", StringComparison.Ordinal))
        {
            game.Step(20);
            game.Input.Tap(Key.E);
            game.Step(30);
        }
        game.Input.PointerUp(PointerButton.Right);
        Assert.True(game.RunUntil(() => !hub.Zoom.Active, 1f), $"after {way} the scope stayed up");
        // Another second shows that the scope does not come back up by itself.
        game.StepSeconds(1f);
        Assert.False(hub.Zoom.Active);
    }
}
