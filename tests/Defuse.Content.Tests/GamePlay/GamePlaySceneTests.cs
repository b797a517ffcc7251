/*
 * Checks the two gameplay scenes by running them in a headless game, from their wiring and rooms
 * to the popups a player meets. Most tests begin with Play, which stores a mode and level, loads
 * the matching scene and returns the host for the test to dispose. They then reach the scene
 * through the statics Game_Controller.Static and GamePlayScript.Static, which are only read once
 * the scene has been loaded and stepped. Input is queued on the host and takes effect as the game
 * steps, so taps, steps and assertions must keep their order.
 */
using Defuse.Content.Levels;
using Defuse.Content.SceneBuilders;
using Defuse.Content.Tests.Menus;
using Defuse.Fps.Hub;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

public sealed class GamePlaySceneTests
{
    /// <summary>Starts a gameplay scene at a level of its mode, as level selection leaves it.</summary>
    internal static HeadlessHost Play(int mode, int level)
    {
        // The mode and level numbers have to be stored before the gameplay scene loads, so the
        // game starts in the main menu and moves on from there.
        var game = HeadlessGame.Start(SceneNames.MainMenu);
        GameManager.Instance.Mode = mode;
        // The mode not being played is put back to level 1. Play(2, 4) stores 1 for mode 1 and 4
        // for mode 2, so a scene reading the wrong mode's number would show the wrong room.
        _PlayerPrefs.SetCurrentLevelNumber(mode == 1 ? level : 1);
        _PlayerPrefs.SetCurrentLevelNumberM2(mode == 2 ? level : 1);
        _PlayerPrefs.SetLevelNumber(7);
        _PlayerPrefs.SetLevelNumberM2(7);
        Scenes.Load(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        return game;
    }

    public static TheoryData<int> Modes => [1, 2];

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_scene_holds_seven_levels_the_player_rig_and_the_screen(int mode)
    {
        using var game = Play(mode, 1);
        var setup = Game_Controller.Static!;
        var screen = GamePlayScript.Static!;
        // The three arrays run in parallel, with level n at index n - 1, so they must have the
        // same length.
        Assert.All(new[] { setup.LPlay, setup.levelPositions, setup.environments }, a => Assert.Equal(7, a.Length));
        Assert.True(screen.popups.Length >= 7 && screen.guns.Length >= 5 && screen.crosshair.Length >= 2);
        Assert.All(screen.popups, Assert.NotNull);
        // Each popup sits where the screen looks for it.
        Assert.Equal(["PausePopup", "FailedPopup", "CompletePopup", "LastLevelPopup", "RatePopup", "DrawPopup"],
            Enum.GetValues<GamePopup>().Select(p => screen.Popup(p)?.Name));
        Assert.NotNull(SceneObject.FindComponent<ResetVariables>());
        Assert.NotNull(setup.MiniGame);
        Assert.NotNull(SceneObject.Find(GamePlayScript.ExplosionObject)?.GetComponent<AudioSource>());

        var player = setup.Player!;
        // The player starts switched off; the scene's own camera shows the view until the story is
        // dismissed.
        Assert.Equal(("Player", "Player", false), (player.Name, player.Tag, player.ActiveSelf));
        Assert.NotNull(player.GetComponent<PlayerEventHub>());
        Assert.Same(screen.player, player);
        Assert.True(setup.mainCamera!.Transform.IsChildOf(player.Transform));
        var main = setup.mainCamera.GetComponent<Camera>()!;
        Assert.Equal(Camera.MainCameraTag, setup.mainCamera.Tag);
        // The main camera leaves out the weapon layer and the weapon camera below draws nothing
        // else, so a gun is drawn by one of the two and not by both.
        Assert.Equal(0u, main.CullingMask & (1u << GamePlayScene.WeaponLayer));

        var weapon = setup.weaponCamera!.GetComponent<Camera>()!;
        // Clearing depth alone keeps the picture already drawn, and the gun goes over it without
        // being cut off by nearby walls.
        Assert.Equal((CameraClear.DepthOnly, 1f, 1u << GamePlayScene.WeaponLayer), (weapon.Clear, weapon.Depth, weapon.CullingMask));
        Assert.True(weapon.NearClip < main.NearClip);
        foreach (var gun in screen.guns)
        {
            // Parts that are switched off are included, because Assert.All passes on an empty list
            // and would hide a gun whose renderers were skipped.
            Assert.All(gun.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(GamePlayScene.WeaponLayer, r.SceneObject.Layer));
            Assert.NotNull(gun.GetComponentInChildren<IScopeCrosshair>(includeInactive: true));
        }
    }

    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        foreach (var mode in new[] { 1, 2 })
            for (var level = 1; level <= 7; level++)
                data.Add(mode, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_shows_its_own_room_with_the_player_standing_free_on_its_floor(int mode, int level)
    {
        using var game = Play(mode, level);
        var setup = Game_Controller.Static!;
        // Comparing the whole row checks both that the right room is on and that the other six are
        // off: level 3 expects false, false, true, then four times false.
        Assert.Equal(Enumerable.Range(1, 7).Select(n => n == level), setup.environments.Select(e => e.ActiveSelf));
        Assert.Equal(Enumerable.Range(1, 7).Select(n => n == level), setup.LPlay.Select(e => e.ActiveSelf));

        var feet = setup.Player!.Transform.Position;
        Assert.Equal(setup.levelPositions[level - 1].Transform.Position, feet);
        // The ray starts 1.5 above the feet and is 3 long, so it ends 1.5 below them. Starting at
        // the feet themselves could miss a floor level with them.
        Assert.True(Physics.Raycast(feet + MathUtil.WorldUp * 1.5f, -MathUtil.WorldUp, out var hit, 3f), "nothing under the start");
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
        // The floor must belong to this level's room, as a floor of another room would carry the
        // same name.
        Assert.True(hit.Collider.Transform.IsChildOf(setup.environments[level - 1].Transform));
        Assert.Equal(0f, hit.Point.Y, 3);
        // Room to stand: nothing solid within reach of the body.
        Assert.Empty(Physics.OverlapSphere(feet + MathUtil.WorldUp, 0.6f));

        Assert.True(NavMesh.SamplePosition(feet, 1f, out _), "the start is off the navigation grid");
        var plans = GamePlayScript.Static!.map!.Transform.FindDeep("Plans")!;
        Assert.Equal(Enumerable.Range(1, 7).Select(n => n == level), plans.Children.Select(c => c.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(SceneNames.GamePlayMode1, 2, 1)]
    [InlineData(SceneNames.GamePlayMode2, 1, 2)]
    public void A_gameplay_scene_started_by_itself_plays_its_own_mode(string scene, int stored, int played)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        // The stored mode contradicts the scene on purpose. Play can't be used here because it
        // stores the mode that matches the scene it loads.
        GameManager.Instance.Mode = stored;
        Scenes.Load(scene);
        game.Step(2);
        Assert.Equal(played, GameManager.Instance.Mode);
    }

    [Fact]
    public void Rooms_differ_from_level_to_level()
    {
        var layouts = LevelLayouts.ForMode(1);
        Assert.Equal(7, layouts.Count);
        Assert.Equal(7, layouts.Select(l => l.Palette.Floor).Distinct().Count());
        // Rooms may share a size or a count, but no two may agree on all four values at once.
        Assert.Equal(7, layouts.Select(l => (l.Size, l.Crates.Length, l.Pillars.Length, l.Walls.Length)).Distinct().Count());
        Assert.Equal(7, LevelLayouts.ForMode(2).Count);
        Assert.Equal(7, LevelLayouts.ForMode(2).Select(l => l.Palette.Floor).Distinct().Count());
    }

    [Fact]
    public void The_story_is_told_over_the_room_and_ok_hands_the_view_to_the_player()
    {
        using var game = Play(mode: 2, level: 4);
        var screen = GamePlayScript.Static!;
        var story = screen.storyPopup!;
        Assert.True(story.ActiveInHierarchy);
        var texts = story.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Contains("LEVEL 4", texts);
        // Stories are indexed from zero, so level 4 has the one at index 3.
        Assert.Contains(LevelStories.For(2)[3], texts);
        Assert.Equal(0f, Time.Scale);

        // Behind the story the stand-in camera looks through the player's eyes.
        var view = Camera.Main!;
        // This is the camera on the player, which isn't Camera.Main yet; once OK is pressed the
        // same object must be.
        var eye = Game_Controller.Static!.mainCamera!.Transform;
        Assert.Equal("StandInCamera", view.SceneObject.Name);
        Assert.Equal(eye.Position, view.Transform.Position);
        Assert.Equal(eye.Forward, view.Transform.Forward);

        // Keyboard: the first arrow key focuses OK, Enter presses it.
        game.Input.Tap(Key.Down);
        // The step lets the arrow key move the focus before Enter is tapped.
        game.Step();
        game.Input.Tap(Key.Enter);
        game.Step(2);
        Assert.False(story.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.Same(eye.SceneObject, Camera.Main!.SceneObject);
        Assert.True(screen.map!.ActiveInHierarchy);
        // The weapon in hand shows the plain crosshair the screen gave it.
        game.Step();
        var crosshair = SceneObject.FindComponent<Defuse.Fps.View.FpsCrosshair>()!;
        Assert.Same(GamePlayArt.PlainCrosshair, crosshair.Image);
    }

    [Fact]
    public void The_pause_button_pauses_and_the_popup_resumes_by_pointer()
    {
        using var game = Play(mode: 1, level: 2);
        // Play leaves the story up with time stopped, so this key comes before the pause button is
        // tried.
        game.Input.Tap(Key.O);
        game.Step();
        game.StepSeconds(1.6f);
        game.Click("BtnPause");
        Assert.True(MenuDriver.Showing("PausePopup"));
        Assert.Equal(0f, Time.Scale);
        game.Click("BtnRESUME");
        Assert.False(MenuDriver.Showing("PausePopup"));
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_won_level_leads_on_to_the_next_with_the_keyboard()
    {
        using var game = Play(mode: 1, level: 2);
        // Play stored 7, which would hide the change; from 2, winning level 2 must raise the
        // number to 3.
        _PlayerPrefs.SetLevelNumber(2);
        game.Input.Tap(Key.O);
        game.Step();
        GamePlayScript.Static!.LevelWin();
        game.Step();
        Assert.True(MenuDriver.Showing("CompletePopup"));
        Assert.Equal(3, _PlayerPrefs.GetLevelNumber());

        game.Input.Tap(Key.Down);
        game.Step();
        Assert.Equal("BtnNEXTLEVEL", game.Runtime.Interface.Focused?.SceneObject.Name);
        // The next level uses the same scene, so its name can't show that a reload happened. A
        // different controller can.
        var before = Game_Controller.Static;
        game.Input.Tap(Key.Enter);
        // The same scene loads again, by its index.
        Assert.True(game.RunUntil(() => Game_Controller.Static != before, 2f));
        game.Step();
        Assert.Equal(SceneNames.GamePlayMode1, Scenes.Active.Name);
        Assert.Equal(3, _PlayerPrefs.GetCurrentLevelNumber());
        // Level 3 has its room at index 2.
        Assert.True(Game_Controller.Static!.environments[2].ActiveSelf);
        Assert.True(GamePlayScript.Static!.storyPopup!.ActiveSelf);
    }

    [Fact]
    public void A_lost_level_offers_replay_first_and_menu_returns_to_the_main_menu()
    {
        using var game = Play(mode: 2, level: 1);
        game.Input.Tap(Key.O);
        game.Step();
        GamePlayScript.Static!.LevelFail();
        game.Step();
        Assert.True(MenuDriver.Showing("FailedPopup"));
        game.Input.Tap(Key.Right);
        game.Step();
        Assert.Equal("BtnREPLAY", game.Runtime.Interface.Focused?.SceneObject.Name);
        game.Click("BtnMENU");
        game.WaitForScene(SceneNames.MainMenu);
        // Time.Scale is static and outlives the scene, so leaving through the popup must set it
        // running again.
        Assert.Equal(1f, Time.Scale);
    }
}
