using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Robustness;

/// <summary>
/// Ten minutes of random input in all, a sixth of it begun in each scene of the build list: nothing may throw,
/// and afterwards the player can always find the way back to the main menu with the keys and the buttons alone.
/// </summary>
public sealed partial class InputFuzzTests(ITestOutputHelper output)
{
    private const int FramesPerScene = 6000;

    private const int FramesPerRound = 1000;

    private int _checkedLines;

    /// <summary>How long the way home may take: a level's popups, the pause menu and two menus of BACK.</summary>
    private const float HomeSeconds = 30f;

    [GeneratedRegex(@"^(error: )?[^:/]+/\w+: [\w.]*Exception", RegexOptions.CultureInvariant)]
    private static partial Regex ComponentException();

    [Theory]
    [InlineData(SceneNames.MainMenu, 101)]
    [InlineData(SceneNames.ModeSelection, 102)]
    [InlineData(SceneNames.LevelSelection, 103)]
    [InlineData(SceneNames.GamePlayMode1, 104)]
    [InlineData(SceneNames.GamePlayMode2, 105)]
    [InlineData(SceneNames.WeaponSelection, 106)]
    public void Random_input_throws_nothing_and_leaves_a_way_home(string scene, int seed)
    {
        // FUZZ_SEED_OFFSET=n runs other seeds, to look further; a failure names the seed to put in the table.
        if (int.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED_OFFSET"), out var offset))
            seed += offset;
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false, Seed = seed });
        var fuzzer = new InputFuzzer(game, seed);
        var visited = new Dictionary<string, int>();
        // The fuzz goes in rounds, each begun in the scene and ended by finding the way home from wherever it got to.
        for (var round = 0; round < FramesPerScene / FramesPerRound; round++)
        {
            GameManager.Instance.Mode = scene == SceneNames.GamePlayMode2 ? 2 : 1;
            if (scene != SceneNames.MainMenu)
                Scenes.Load(scene);
            Assert.True(game.RunUntil(() => Scenes.Active.Name == scene, 5f), $"'{scene}' did not load");
            for (var i = 0; i < FramesPerRound; i++)
            {
                fuzzer.Tick();
                game.Step();
                visited[Scenes.Active.Name] = visited.GetValueOrDefault(Scenes.Active.Name) + 1;
                AssertClean(game, $"seed {seed}, round {round}, frame {i} of the fuzz");
            }
            var from = Scenes.Active.Name;
            var start = game.Frame;
            Assert.True(GoHome(game), $"seed {seed}, round {round}: no way back to the main menu within {HomeSeconds} s; stuck in '{Scenes.Active.Name}' with "
                + string.Join(", ", Buttons(game).Select(b => b.Name)));
            output.WriteLine($"round {round}: home from {from} in {(game.Frame - start) / 60f:0.0} s");
            game.Step(30);
            AssertClean(game, $"seed {seed}, round {round}, on the way home");
        }
        // Warnings are allowed, but shown: a new one after a change is worth a look.
        foreach (var warning in game.Log.Lines.Where(l => l.StartsWith("warning", StringComparison.Ordinal)).Distinct())
            output.WriteLine(warning);
        output.WriteLine($"seed {seed}: frames in each scene {string.Join(", ", visited.Select(v => $"{v.Key} {v.Value}"))}");
    }

    /// <summary>Checks the log lines written since the last look.</summary>
    private void AssertClean(HeadlessHost game, string when)
    {
        var lines = game.Log.Lines;
        for (; _checkedLines < lines.Count; _checkedLines++)
        {
            var line = lines[_checkedLines];
            Assert.False(line.StartsWith("error", StringComparison.Ordinal), $"{when}: {line}");
            Assert.False(ComponentException().IsMatch(line), $"{when}: {line}");
        }
    }

    /// <summary>Names of the buttons that would take the way home, best first.</summary>
    private static readonly string[] HomeButtons = ["BtnMENU", "BtnBack", "BtnNOTNOW", "BtnCloseMoreGames", "BtnClose", "BtnNO", "BtnOK", "BtnDECLINE"];

    /// <summary>
    /// Lets go of everything, then clicks the best visible button toward the main menu, or presses Escape when there
    /// is none (it opens the pause menu in a level and closes a popup or an options screen anywhere).
    /// </summary>
    private static bool GoHome(HeadlessHost game)
    {
        InputFuzzer.LetGo(game.Input);
        game.Step(2);
        var end = game.Frame + (int)(HomeSeconds * 60);
        while (game.Frame < end)
        {
            if (Scenes.Active.Name == SceneNames.MainMenu)
                return true;
            var buttons = Buttons(game);
            var best = buttons.Where(b => Array.IndexOf(HomeButtons, b.Name) >= 0).OrderBy(b => Array.IndexOf(HomeButtons, b.Name)).FirstOrDefault();
            if (best.Name is not null)
                game.Input.Click(best.Centre);
            else
                game.Input.Tap(Key.Escape);
            game.Step(40);
        }
        return Scenes.Active.Name == SceneNames.MainMenu;
    }

    /// <summary>The interactable buttons on screen that a click at their centre would reach.</summary>
    internal static List<(string Name, Vector2 Centre)> Buttons(HeadlessHost game)
    {
        var found = new List<(string, Vector2)>();
        var ui = game.Runtime.Interface;
        foreach (var e in ui.Layout().ToArray())
        {
            if (e.Graphic is not Image || e.Graphic.SceneObject.GetComponent<Button>() is not { IsInteractable: true })
                continue;
            var centre = e.ScreenRect.Center;
            if (ui.TopmostAt(centre) is { } top && (top.Graphic.SceneObject == e.Graphic.SceneObject || top.Graphic.SceneObject.Transform.IsChildOf(e.Graphic.SceneObject.Transform)))
                found.Add((e.Graphic.SceneObject.Name, centre));
        }
        return found;
    }
}
