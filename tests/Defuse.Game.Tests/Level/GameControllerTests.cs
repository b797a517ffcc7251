/*
 * Checks how a level scene sets itself up from the stored level numbers: which level and
 * environment objects are switched on, where the player is put and where the weapon camera sits.
 * Two tests write the level number through _PlayerPrefs and then replay, because the stored number
 * is turned into an entry while the scene is built. After such a reload the controller has to be
 * fetched again through Game_Controller.Static.
 */
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Tests.Level;

public sealed class GameControllerTests
{
    [Theory]
    // mode, mode-1 current level, mode-2 current level -> entry shown
    [InlineData(1, 4, 2, 3)]
    [InlineData(2, 4, 3, 2)]
    [InlineData(1, 7, 1, 6)]
    [InlineData(2, 1, 1, 0)]
    public void The_current_level_of_the_active_mode_is_shown_and_the_player_stands_on_its_marker(int mode, int levelM1, int levelM2, int entry)
    {
        using var f = new LevelFixture(mode, level: 1);
        _PlayerPrefs.SetCurrentLevelNumber(levelM1);
        _PlayerPrefs.SetCurrentLevelNumberM2(levelM2);
        // The fixture opened level 1 before the numbers were stored, so only this reload can bring
        // the chosen entry into view.
        f.Screen.BtnReplay();
        f.Host.Step(2);

        var setup = Game_Controller.Static!;
        // Entries count from zero: with mode 2, mode-1 level 4 and mode-2 level 3, entry 2 is
        // shown and the 4 is ignored. Comparing the whole sequence also proves that the other six
        // entries are off.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i == entry), setup.LPlay.Select(o => o.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i == entry), setup.environments.Select(o => o.ActiveSelf));
        var marker = setup.levelPositions[entry].Transform;
        Assert.Equal(marker.LocalPosition, setup.Player!.Transform.Position);
        Assert.Equal(marker.LocalEulerAngles.Y, setup.Player.Transform.EulerAngles.Y, 3);
        Assert.False(setup.Player.ActiveSelf);
        Assert.False(Device.ScreenMaySleep);
    }

    [Fact]
    public void The_marker_angles_become_a_world_rotation_under_a_turned_parent()
    {
        using var host = HeadlessHost.StartEmpty();
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        var rig = new SceneObject("Rig");
        rig.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var player = new SceneObject("Player", rig.Transform);
        var marker = new SceneObject("Start");
        marker.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        marker.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        // No step follows, so the placement has to happen within AddComponent; the marker and the
        // player must therefore be set in the initialiser.
        new SceneObject("Game_Controller").AddComponent(new Game_Controller { levelPositions = [marker], Player = player });

        // The position is taken over as a local one but the angle as a world one: copied locally,
        // 30 degrees under a parent turned by 90 would read 120 below.
        Assert.Equal(new Vector3(1f, 0f, 2f), player.Transform.LocalPosition);
        Assert.Equal(30f, player.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(0, "no level has been chosen yet", false)]
    [InlineData(9, "stored level 9 has none of the 7", true)]
    [InlineData(-2, "stored level -2 has none of the 7", true)]
    public void A_level_without_entries_sets_up_level_one_and_says_so(int stored, string line, bool warning)
    {
        using var f = new LevelFixture(mode: 1);
        _PlayerPrefs.SetCurrentLevelNumber(stored);
        // Drops what the first load logged, so the check for a warning judges the replay alone.
        f.Host.Log.Clear();
        f.Screen.BtnReplay();
        f.Host.Step(2);
        var setup = Game_Controller.Static!;
        Assert.True(setup.LPlay[0].ActiveSelf);
        Assert.True(setup.environments[0].ActiveSelf);
        Assert.Equal(setup.levelPositions[0].Transform.LocalPosition, setup.Player!.Transform.Position);
        Assert.True(f.Host.Log.Contains(line));
        Assert.Equal(warning, f.Host.Log.Lines.Any(l => l.StartsWith("warning", StringComparison.Ordinal)));
    }

    [Fact]
    public void Zooming_moves_the_weapon_camera_between_centre_and_its_normal_place()
    {
        using var f = new LevelFixture(dismissStory: true);
        var camera = f.WeaponCamera.Transform;
        Assert.Equal(Game_Controller.WeaponCameraNormal, camera.LocalPosition);
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), Game_Controller.WeaponCameraNormal);
        f.Setup.ZoomWeaponCamera();
        Assert.Equal(Vector3.Zero, camera.LocalPosition);
        f.Setup.SetWeaponCamera();
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), camera.LocalPosition);
        f.Setup.ZoomWeaponCamera();
        // The camera is zoomed to the centre just before, so that PlayerActive has something to
        // undo.
        f.Setup.PlayerActive();
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), camera.LocalPosition);
    }
}
