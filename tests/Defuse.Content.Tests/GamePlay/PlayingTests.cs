/*
 * Plays mode 1 levels from the player's side: walking, firing, switching weapons, dying, leaving
 * while paused and breaking things. Begin stores the preferences, loads the scene and waits until
 * the weapon is up, and each test then goes on from that point. The tests send input or damage,
 * step the game and look at the scene objects and the static game state. That static state can
 * outlast a scene, which is why one test leaves a paused level by each exit and plays on.
 */
using Defuse.Fps.Core;
using Defuse.Fps.Controller;
using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>A level played through the player's own input, the way the window plays it.</summary>
public sealed class PlayingTests
{
    /// <summary>
    /// The preferences must be written before the scene is loaded, since the level reads them as it
    /// starts. The caller owns the returned game and disposes it.
    /// </summary>
    private static (HeadlessHost Game, SceneObject Player) Begin(int level = 1)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(level);
        _PlayerPrefs.SetLevelNumber(7);
        // Every weapon open, as after the fourth win.
        _PlayerPrefs.SetWeapon(6);
        // The assault rifle in hand, so a held button keeps firing.
        _PlayerPrefs.SetChosenWeapon(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step(2);
        var player = Game_Controller.Static!.Player!;
        Assert.True(player.ActiveInHierarchy);
        // The weapon comes up and the screen fades in.
        game.StepSeconds(1.6f);
        return (game, player);
    }

    /// <summary>
    /// The names come from nameof, so renaming a button method keeps this list and the switch below
    /// in step. BtnNextLevel is the one the switch takes in its default branch.
    /// </summary>
    public static TheoryData<string> WaysOut => [nameof(GamePlayScript.BtnMenu), nameof(GamePlayScript.BtnReplay), nameof(GamePlayScript.BtnNextLevel)];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_level_left_while_paused_with_P_does_not_leave_the_next_one_paused(string button)
    {
        var (game, _) = Begin();
        using var owned = game;
        // The touch branch turns the pause over in every frame the key goes down, stays down or comes up: a press
        // held over two frames ends paused.
        game.Input.Hold(Key.P);
        game.Step(2);
        game.Input.Release(Key.P);
        game.Step();
        Assert.True(FpsGlobals.Paused);
        Assert.Equal(0f, Time.Scale);

        // Keeps the old screen so that the test can later tell it from the one the new scene puts
        // in its place.
        var screen = GamePlayScript.Static!;
        switch (button)
        {
            case nameof(GamePlayScript.BtnMenu):
                screen.BtnMenu();
                game.Step(2);
                Assert.Equal(SceneNames.MainMenu, Scenes.Active.Name);
                // The menu button ends in the main menu, so the level has to be loaded by hand
                // here. The other two buttons load a level themselves, and the steps after the
                // switch serve all three.
                Scenes.Load(SceneNames.GamePlayMode1);
                break;
            case nameof(GamePlayScript.BtnReplay):
                screen.BtnReplay();
                break;
            default:
                screen.BtnNextLevel();
                break;
        }
        game.Step(2);
        // Without this check the test could pass by looking at the old level, had no new scene
        // come up.
        Assert.NotSame(screen, GamePlayScript.Static);
        Assert.False(FpsGlobals.Paused);

        // The new level needs the same opening as in Begin, the O key and 1.6 seconds, before the
        // player can walk.
        game.Input.Tap(Key.O);
        game.Step(2);
        game.StepSeconds(1.6f);
        var player = Game_Controller.Static!.Player!;
        var start = player.Transform.Position;
        game.Input.Hold(Key.W);
        game.StepSeconds(1f);
        // The lower bound shows that time runs again after the pause, and the upper one catches a
        // player that is thrown or moved too fast.
        Assert.InRange(Vector3.Distance(start, player.Transform.Position), 2.5f, 6f);
    }

    [Fact]
    public void Keys_walk_the_player_and_the_mouse_fires_the_weapon_in_hand()
    {
        var (game, player) = Begin();
        using var owned = game;
        var start = player.Transform.Position;
        game.Input.Hold(Key.W);
        game.StepSeconds(1f);
        game.Input.Release(Key.W);
        game.Step();
        var walked = Vector3.Distance(start, player.Transform.Position);
        Assert.InRange(walked, 2.5f, 6f);

        // A click on the game view captures the mouse; then the button fires.
        game.Input.Click(new Vector2(640, 300));
        game.Step(2);
        var shooter = player.GetComponentsInChildren<WeaponShooter>().Single();
        // Counted only after the click that captures the mouse, so a shot from that click could
        // not pass for one from the held button.
        var before = shooter.ShotsFired;
        game.Input.PointerDown();
        game.StepSeconds(0.5f);
        // The sound is checked while the button is still down, before the firing ends and the
        // report can die away.
        var report = shooter.GetComponent<AudioSource>()!;
        Assert.True(report.IsPlaying, "the shots made no sound");
        game.Input.PointerUp();
        game.Step();
        Assert.True(shooter.ShotsFired > before, "holding the button fired nothing");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Number_keys_switch_weapons_and_the_sniper_rifle_takes_the_second_crosshair()
    {
        var (game, player) = Begin();
        using var owned = game;
        var hub = player.GetComponent<PlayerEventHub>()!;
        game.Input.Tap(Key.Alpha5);
        // Waits for the number to change and for the switch to end, as the crosshair is read right
        // after.
        Assert.True(game.RunUntil(() => hub.CurrentWeaponIndex.Get() == 5 && !hub.SetWeapon.Active, 3f));
        game.Step(2);
        Assert.Same(Levels.GamePlayArt.ScopedCrosshair, SceneObject.FindComponent<Defuse.Fps.View.FpsCrosshair>()!.Image);
    }

    [Fact]
    public void Losing_all_health_fails_the_level_behind_the_failure_popup()
    {
        var (game, player) = Begin();
        using var owned = game;
        // The damage goes straight to the handler, so no enemy has to hit the player. The steps
        // after it let the death lead to the popup, which also stops time.
        player.GetComponent<PlayerDamageHandler>()!.Damage(99f);
        game.Step(3);
        Assert.False(player.ActiveSelf);
        Assert.True(GameManager.Instance.gameover);
        Assert.True(GamePlayScript.Static!.popups[GamePlayScript.FailedPopup]!.ActiveInHierarchy);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void A_shot_drum_bursts_and_is_gone()
    {
        var (game, ignored) = Begin();
        using var owned = game;
        var drum = SceneObject.Find("Drum")!;
        // Damage is dealt directly here, without aiming or firing; the box test below covers real
        // shots.
        drum.GetComponent<DamageHandler>()!.Damage(100f);
        game.Step(2);
        Assert.True(drum.IsDestroyed);
        Assert.NotNull(SceneObject.Find("DrumBurst"));
    }

    [Fact]
    public void A_shot_wooden_box_breaks_into_planks_that_fall_and_go()
    {
        var (game, player) = Begin();
        using var owned = game;
        var box = SceneObject.Find("BreakableBox")!;
        var shooter = player.GetComponentsInChildren<WeaponShooter>().Single();
        // Take the mouse first (without moving it afterwards, which would turn the view).
        game.Input.MovePointer(new Vector2(640, 300));
        game.Step();
        game.Input.Click(new Vector2(640, 300));
        game.Step(2);
        // Stand where the box is in plain view, aim the camera at it and fire until it breaks.
        var eye = Game_Controller.Static!.mainCamera!.Transform;
        var controller = player.GetComponent<FpsController>()!;
        var camera = SceneObject.FindComponent<Defuse.Fps.View.FpsCamera>()!;
        var inView = false;
        // Tries six places around the box, because crates or walls may hide it from some of them.
        // The first with a free line of sight is used.
        foreach (var offset in new[] { new Vector3(2.5f, 0, 0), new Vector3(-2.5f, 0, 0), new Vector3(0, 0, 2.5f), new Vector3(0, 0, -2.5f), new Vector3(2f, 0, 2f), new Vector3(-2f, 0, -2f) })
        {
            controller.SetPosition(new Vector3(box.Transform.Position.X, 0f, box.Transform.Position.Z) + offset);
            // The camera needs a few frames to follow the moved player; the eye position read next
            // would otherwise belong to the previous place.
            game.Step(3);
            var toBox = box.Transform.Position - eye.Position;
            // The ray must meet the box itself first, so anything standing in between rules the
            // place out.
            if (Physics.Raycast(eye.Position, Vector3.Normalize(toBox), out var seen, 10f) && seen.SceneObject == box)
            {
                var e = MathUtil.ToEuler(MathUtil.LookRotation(toBox));
                // Both angles are negated because SetRotation counts pitch and yaw the opposite
                // way from ToEuler.
                camera.SetRotation(-MathUtil.WrapAngle(e.X), -MathUtil.WrapAngle(e.Y));
                inView = true;
                break;
            }
        }
        Assert.True(inView, "no spot near the box sees it");
        game.Input.PointerDown();
        // The button stays down for up to five seconds, and the shot count in the message tells a
        // weapon that never fired from shots that did not break the box.
        Assert.True(game.RunUntil(() => box.IsDestroyed, 5f), $"the box stood {shooter.ShotsFired} shots");
        game.Input.PointerUp();
        var splinters = SceneObject.Find("Splinters")!;
        var plank = splinters.Transform.GetChild(0);
        var height = plank.Position.Y;
        game.StepSeconds(1f);
        // A plank that already lay near the ground when its height was taken cannot drop much
        // further, so lying below 0.2 is accepted as well.
        Assert.True(plank.Position.Y < height || plank.Position.Y < 0.2f, "the planks did not fall");
        // Together with the second above, the splinters get seven seconds to be removed.
        game.StepSeconds(6f);
        Assert.True(splinters.IsDestroyed);
    }
}
