/*
 * Checks the scene list that GameScenes.Create returns, and the start of the menu flow. The order
 * test fixes the first five names, the theory takes its cases from the list itself, so a newly
 * registered scene is tested without an edit here, and the last test clicks through from the main
 * menu.
 */
namespace Defuse.Content.Tests;

public sealed class BuildListTests
{
    [Fact]
    public void The_five_scenes_come_first_in_their_order()
    {
        var names = GameScenes.Create().Scenes.Select(s => s.Name).Take(5);
        Assert.Equal(["0_MainMenu", "1_ModeSelection", "2_LevelSelection", "3_GamePlay", "4_GamePlay"], names);
    }

    public static TheoryData<string> SceneNames => [.. GameScenes.Create().Scenes.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_and_runs_without_errors(string scene)
    {
        using var game = HeadlessGame.Start(scene, new HeadlessOptions { EchoErrors = false });
        // Two seconds at 60 frames a second, so errors logged after the build are caught too.
        game.Step(120);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("warning", StringComparison.Ordinal));
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public void The_main_menu_fades_in_and_its_play_button_opens_mode_selection()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        Store.SetInt("Consent", 1);
        var fade = SceneObject.Find("FadeImage")!.GetComponent<CanvasGroup>()!;
        // Read before any explicit step, since the fade runs down as frames pass.
        Assert.Equal(1f, fade.Alpha);
        game.StepSeconds(1.6f);
        Assert.Equal(0f, fade.Alpha);

        var play = game.Runtime.Interface.Layout().Single(e => e.Graphic.SceneObject.Name == "BtnPlay");
        // Clicks the laid-out screen position, so the button must really be reachable by the
        // pointer.
        game.Input.Click(play.ScreenRect.Center);
        game.Step(2);
        Assert.Equal("1_ModeSelection", Scenes.Active.Name);
    }
}
