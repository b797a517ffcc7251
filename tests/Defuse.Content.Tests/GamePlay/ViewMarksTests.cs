using Defuse.Content.Tests.Menus;
using Defuse.Fps.View;
using Defuse.Game.Level;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The marks on the player's view (where fire came from, a shot landing) lie under every popup and menu.</summary>
public sealed class ViewMarksTests
{
    /// <summary>Notes what a frame's interface draws, in order: immediate-mode textures by name, and the canvases' elements.</summary>
    private sealed class RecordingPainter : IInterfacePainter, IFrameDrawer
    {
        public readonly List<string> Drawn = [];

        public void Draw(Runtime runtime) => Gui.DrawInterface(runtime, this);

        public void DrawCanvases(Runtime runtime)
        {
            foreach (var e in runtime.Interface.Drawn())
                Drawn.Add("canvas:" + e.Graphic.SceneObject.Name);
        }

        public void DrawTexture(Rect screenRect, Texture texture, Color tint) => Drawn.Add("gui:" + texture.Name);

        public void DrawRect(Rect screenRect, Color color) => Drawn.Add("gui:rect");

        public void DrawLabel(Rect screenRect, string text, float fontSize, Color color, TextAlign alignment) => Drawn.Add("gui:" + text);
    }

    public static TheoryData<string> Covers => new() { "pause", "options" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Damage_arcs_shown_when_a_menu_opens_are_drawn_under_it(string cover)
    {
        var (game, _) = PauseMenuTests.Begin();
        using var owned = game;
        var arcs = SceneObject.FindComponent<DamageDirectionMark>()!;
        // Walking into the warehouse, the player is soon spotted and shot at.
        game.Input.Hold(Key.W);
        Assert.True(game.RunUntil(() => arcs.Count > 0, maxSeconds: 20f), "no soldier's shot reached the player");

        game.Input.Release(Key.W);
        game.Input.TapWithinFrame(Key.P);
        game.Step(2);
        Assert.True(GamePlayScript.Static!.IsPauseMenuOpen);
        var panel = "PausePopup";
        if (cover == "options")
        {
            game.Click("BtnOptions");
            Assert.True(MenuDriver.Showing("OptionsPanel"));
            panel = "OptionsPanel";
        }
        // Time stands still behind the menu, so the arcs stay as they were when it opened.
        Assert.True(arcs.Count > 0);

        var painter = new RecordingPainter();
        game.Runtime.Step(game.FrameTime, painter);
        var lastArc = painter.Drawn.LastIndexOf("gui:damage-direction-dot");
        var firstCanvas = painter.Drawn.FindIndex(d => d.StartsWith("canvas:", StringComparison.Ordinal));
        Assert.True(lastArc >= 0, "the arcs were not drawn");
        Assert.True(firstCanvas >= 0, "no canvas was drawn");
        Assert.True(lastArc < firstCanvas, $"an arc was drawn after the interface: {string.Join(", ", painter.Drawn.Distinct())}");
        Assert.Contains("canvas:" + panel, painter.Drawn);
    }
}
