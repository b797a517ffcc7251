/*
 * Builds the mode selection screen in one pass of Build, driven by the Modes table. The
 * ModeSelection component is created first because the back button, the cards and the select
 * button all bind their callbacks to it. The objects it works with (click sound, outlines, loading
 * panel, fade) are then handed to its fields as they are built.
 */
using Defuse.Content.Interface;
using Defuse.Game.Menus;
using Defuse.Game.Scene;

namespace Defuse.Content.SceneBuilders;

/// <summary>"1_ModeSelection": two mode cards, each with its highlight, a select button and the way back.</summary>
public static class ModeSelectionScene
{
    /// <summary>
    /// Order matters: a row's index plus one is the number its card passes to BtnMode, so DEFUSE at
    /// index 1 reports mode 2.
    /// </summary>
    private static readonly (string Title, string Line, string Detail)[] Modes =
    [
        ("ELIMINATION", "MODE 1", "Clear the map. Reach the level's kill target to win."),
        ("DEFUSE", "MODE 2", "Fight through to the briefcase, open it and solve its lock in 30 seconds."),
    ];

    public static void Build()
    {
        var click = MenuKit.Sounds();
        var screen = new SceneObject("ModeSelection").AddComponent<ModeSelection>();
        screen.click = click;

        var canvas = Ui.Canvas("Canvas");
        MenuKit.Backdrop(canvas.Transform);
        MenuKit.Heading(canvas.Transform, "CHOOSE YOUR MODE", "Each mode has seven levels of its own.");
        MenuKit.BackButton(canvas.Transform, screen.BtnBack);

        var outlines = new List<SceneObject>();
        for (var i = 0; i < Modes.Length; i++)
        {
            // A fresh local per pass for the click handler to capture; capturing i would make both
            // cards see its final value, 2.
            var mode = i + 1;
            // Places two cards only: a third row would also get 250 and cover the second.
            var x = i == 0 ? -250f : 250f;
            // Shares the card's centre but is 22 units larger each way, leaving an 11-unit border
            // around it.
            var outline = Ui.Element($"Outline{mode}", canvas.Transform, new Vector2(0.5f, 0.48f), new Vector2(x, 0), new Vector2(432, 332));
            Ui.Image(outline, Ui.Accent, cornerRadius: 24f).RaycastTarget = false;
            outline.SetActive(i == 0);
            outlines.Add(outline);

            var card = Ui.PanelBox($"Mode{mode}", canvas.Transform, new Vector2(0.5f, 0.48f), new Vector2(x, 0), new Vector2(410, 310));
            card.AddComponent<Button>().AddListener(() => screen.BtnMode(mode));
            card.AddComponent(new UISlideIn { slideType = i == 0 ? SlideType.FromLeft : SlideType.FromRight, smooth = 0.18f });
            var (title, line, detail) = Modes[i];
            Ui.Label(card.Transform, "Line", line, 24, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(380, 36), color: Ui.Ink);
            Ui.Label(card.Transform, "Title", title, 50, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(390, 70), color: Ui.Accent, bold: true);
            Ui.Label(card.Transform, "Detail", detail, 24, new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(350, 110));
        }
        screen.outlines = [.. outlines];

        var select = Ui.Button("BtnSelect", canvas.Transform, "SELECT", new Vector2(0.5f, 1f), new Vector2(0, -144), new Vector2(300, 72), screen.BtnSelect, fontSize: 40);
        select.FocusFirst = true;
        select.SceneObject.AddComponent<ScaleBtnEffect>();
        screen.loadingMenu = MenuKit.LoadingPanel(canvas.Transform);
        screen.fade = MenuKit.Fade();
    }
}
