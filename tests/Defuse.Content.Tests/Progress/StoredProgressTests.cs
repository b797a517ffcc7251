using Defuse.Content.SceneBuilders;
using Defuse.Content.Tests.Menus;
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Progress;

/// <summary>
/// What the player sees of stored progress that cannot be trusted or written: a second copy of the game on the same
/// folder, a folder that takes no writes, a stored level below 1.
/// </summary>
public sealed class StoredProgressTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "defuse-progress-" + Guid.NewGuid().ToString("N"));

    public StoredProgressTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private HeadlessHost Start(string folder)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { DataFolder = folder });
        // As the desktop host does: the options file beside the progress, which knows whether this copy may write.
        game.Runtime.Service<PlayerOptions>().Attach(new OptionsFile(folder, game.Runtime.Log, game.Runtime.Store));
        return game;
    }

    private static SaveNotice Notice => SceneObject.FindComponent<SaveNotice>()!;

    private static void OpenLevelSelection(HeadlessHost game, int mode)
    {
        game.StepSeconds(1.6f);
        game.Click("BtnPlay");
        game.WaitForScene(SceneNames.ModeSelection);
        game.StepSeconds(2f);
        game.Click($"Mode{mode}");
        game.Click("BtnSelect");
        game.WaitForScene(SceneNames.LevelSelection);
    }

    private static bool[] Locked(int mode) =>
        [.. Enumerable.Range(1, 7).Select(n => SceneObject.Find($"Mode{mode}Levels")!.Transform.Find($"Level{n}")!.Find("Lock")!.SceneObject.ActiveSelf)];

    [Fact]
    public void A_second_copy_on_one_folder_says_it_saves_nothing_shows_the_stored_progress_and_writes_no_options()
    {
        var progress = Path.Combine(_root, IntStore.FileName);
        File.WriteAllText(progress, "{\"Consent\": 1, \"ConsentSet\": 0, \"Level\": 5, \"LevelM2\": 2, \"levelConditions\": 5, \"levelConditionsM2\": 1, \"weapon\": 5}");
        var stored = File.ReadAllBytes(progress);
        using var first = Start(_root);
        first.Step();
        Assert.False(Notice.strip.ActiveSelf);
        Assert.False(MenuDriver.Showing("NotSaving"));

        using var second = Start(_root);
        second.Step();
        Assert.True(Notice.strip.ActiveSelf);
        Assert.Equal(SaveNotice.DetailOf(SaveTrouble.HeldElsewhere), Notice.detail.Value);
        // The main menu says so too, for as long as it is up.
        second.StepSeconds(SaveNotice.ShownSeconds + 1f);
        Assert.True(MenuDriver.Showing("NotSaving"));
        // The first copy's answer stands.
        Assert.False(MenuDriver.Showing("Consent"));

        second.StepSeconds(1.6f);
        second.Click("BtnOptions");
        second.Click("Tab1");
        second.Click("MoreInvertY");
        second.Click("BtnClose");
        Assert.True(PlayerOptions.Active.InvertY);
        Assert.False(File.Exists(Path.Combine(_root, OptionsFile.FileName)));

        OpenLevelSelection(second, mode: 1);
        Assert.Equal([false, false, false, false, false, true, true], Locked(1));
        second.Click("Level3");
        second.Click("BtnStart");
        second.WaitForScene(SceneNames.GamePlayMode1);
        Assert.Equal(stored, File.ReadAllBytes(progress));
        Assert.Empty(Directory.GetFiles(_root, "*.damaged-*"));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_is_told_on_screen_once_and_the_game_plays_on()
    {
        // A file where a folder should be cannot be written into, even by a privileged user.
        var blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "");
        using var game = Start(Path.Combine(blocked, "defuse"));
        game.StepSeconds(1.6f);
        Assert.False(Notice.strip.ActiveSelf);

        game.Click("BtnNOTHANKS");
        Assert.True(Notice.strip.ActiveSelf);
        Assert.Equal(SaveNotice.TitleOf(SaveTrouble.CannotWrite), Notice.title.Value);
        // It takes no taps: the menu under it works while it shows.
        var centre = game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == SaveNoticeStrip.ObjectName).ScreenRect.Center;
        Assert.False(game.Runtime.Interface.TopmostAt(centre)?.Graphic.SceneObject.Transform.IsChildOf(Notice.strip.Transform) ?? false);

        // It goes in a while; saves failing again later, in another scene, do not bring it back.
        game.StepSeconds(SaveNotice.ShownSeconds);
        Assert.False(Notice.strip.ActiveSelf);
        OpenLevelSelection(game, mode: 2);
        Assert.Equal(SaveTrouble.CannotWrite, game.Runtime.Store.Trouble);
        Assert.False(Notice.strip.ActiveSelf);
        Assert.Equal([false, true, true, true, true, true, true], Locked(2));
        Assert.Single(game.Log.Lines, l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, -2)]
    [InlineData(2, -1)]
    public void A_negative_unlocked_level_opens_level_one_with_a_warning(int mode, int stored)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        Store.SetInt("Consent", 1);
        Store.SetInt(mode == 1 ? _PlayerPrefs.LevelKey : _PlayerPrefs.LevelM2Key, stored);
        OpenLevelSelection(game, mode);
        Assert.Equal([false, true, true, true, true, true, true], Locked(mode));
        game.Click("Level1");
        Assert.False(SceneObject.FindComponent<LevelSelection>()!.lockedNote!.SceneObject.ActiveInHierarchy);
        game.Click("BtnStart");
        game.WaitForScene(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        Assert.Single(game.Log.Lines, l => l.Contains("below level 1", StringComparison.Ordinal));
    }
}
