/*
 * Builds the level selection screen in one pass and hands its pieces to a LevelSelection
 * component, which receives the button presses. That component is created before the canvas
 * because the buttons bind its methods as they are made. The loop lays out one hidden panel per
 * mode and collects a lock cover and an outline for each level. Those collections go to the
 * component after the loop, together with a hidden note and the loading panel.
 */
using Defuse.Content.Art;
using Defuse.Content.Interface;
using Defuse.Game.Menus;
using Defuse.Game.Scene;

namespace Defuse.Content.SceneBuilders;

/// <summary>"2_LevelSelection": the seven levels of each mode with their locks and highlights, start and back.</summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// The row layout in Build is cut for seven: an eighth level would get column 3 in a row
    /// centred for three, so its x would be 400 and the row would sit off centre.
    /// </summary>
    public const int LevelsPerMode = 7;

    private static readonly Color LockedFace = Color.FromHex("#0b0f15");
    private static readonly Color LockedInk = Color.FromHex("#6b7482");

    public static void Build()
    {
        var click = MenuKit.Sounds();
        var screen = new SceneObject("LevelSelection").AddComponent<LevelSelection>();
        screen.click = click;

        var canvas = Ui.Canvas("Canvas");
        MenuKit.Backdrop(canvas.Transform);
        MenuKit.BackButton(canvas.Transform, screen.BtnBack);

        var panels = new SceneObject[2];
        // Index 0 holds mode 1 and index 1 mode 2. Tiles are added in level order, so level n sits
        // at index n - 1 in each list.
        var locks = new List<SceneObject>[] { [], [] };
        var outlines = new List<SceneObject>[] { [], [] };
        for (var m = 0; m < 2; m++)
        {
            var panel = Ui.Fill($"Mode{m + 1}Levels", canvas.Transform);
            panels[m] = panel;
            Ui.Label(panel.Transform, "Heading", m == 0 ? "ELIMINATION" : "DEFUSE", 62, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1000, 80), color: Ui.Accent, bold: true);
            Ui.Label(panel.Transform, "Subheading", m == 0 ? "MODE 1  -  PICK A LEVEL" : "MODE 2  -  PICK A LEVEL", 24, new Vector2(0.5f, 0f), new Vector2(0, 125), new Vector2(1000, 36));
            for (var n = 1; n <= LevelsPerMode; n++)
            {
                // Four levels on the first row, three on the second.
                var row = n <= 4 ? 0 : 1;
                var col = row == 0 ? n - 1 : n - 5;
                var inRow = row == 0 ? 4 : 3;
                // Each row is centred on x = 0 with tiles 200 apart, and y grows downwards. Level
                // 1 gives (0 - 1.5) * 200 = -300 and y = -100; level 6 has column 1 of three, so x
                // = 0 and y = 70.
                var position = new Vector2((col - (inRow - 1) / 2f) * 200f, row * 170f - 100f);
                // The click handler needs its own copy: a for loop has a single n, which would be
                // 8 for all tiles by the time one is pressed.
                var level = n;

                var outline = Ui.Element($"Outline{n}", panel.Transform, new Vector2(0.5f, 0.5f), position, new Vector2(168, 148));
                // Made before the tile and 18 units larger each way, so it shows as a rim of 9
                // around it.
                Ui.Image(outline, Ui.Accent, cornerRadius: 22f).RaycastTarget = false;
                outline.SetActive(false);
                outlines[m].Add(outline);

                var tile = Ui.PanelBox($"Level{n}", panel.Transform, new Vector2(0.5f, 0.5f), position, new Vector2(150, 130));
                tile.AddComponent<Button>().AddListener(() => screen.BtnLevel(level));
                Ui.Label(tile.Transform, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(140, 80), bold: true);
                Ui.Label(tile.Transform, "Caption", "LEVEL", 18, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(140, 24));

                // The lock covers the tile's face, number and all: a locked tile shows its padlock, not a number under it.
                var padlock = Ui.Element("Lock", tile.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 130));
                // The cover takes no raycasts, so it does not catch a press meant for the tile's
                // button, and BtnLevel can be called for a level that shows a lock.
                Ui.Image(padlock, LockedFace, cornerRadius: 16f).RaycastTarget = false;
                var icon = Ui.Element("Padlock", padlock.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(64, 64));
                Ui.Image(icon, Color.White, Icons.Padlock).RaycastTarget = false;
                Ui.Label(padlock.Transform, "Caption", "LOCKED", 18, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(140, 24), color: LockedInk);
                locks[m].Add(padlock);
            }
            // Both panels start hidden, so no levels appear until one entry of screen.modes is
            // activated.
            panel.SetActive(false);
        }
        screen.modes = panels;
        screen.locksM1 = [.. locks[0]];
        screen.locksM2 = [.. locks[1]];
        screen.outlinesM1 = [.. outlines[0]];
        screen.outlinesM2 = [.. outlines[1]];

        var note = Ui.Label(canvas.Transform, "LockedNote", "", 28, new Vector2(0.5f, 0f), new Vector2(0, 165), new Vector2(1000, 40), color: Ui.Accent, bold: true);
        note.Shadow = true;
        note.SceneObject.SetActive(false);
        screen.lockedNote = note;

        var start = Ui.Button("BtnStart", canvas.Transform, "START", new Vector2(0.5f, 1f), new Vector2(0, -146), new Vector2(300, 76), screen.BtnStart, fontSize: 40);
        start.FocusFirst = true;
        start.SceneObject.AddComponent<ScaleBtnEffect>();
        // A pointer on the way in: the highlighted level starts here.
        var arrow = Ui.Element("Arrow", start.Transform, new Vector2(1f, 0.5f), new Vector2(-38, 0), new Vector2(34, 34));
        Ui.Image(arrow, Color.FromHex("#1b1206"), Icons.ArrowRight).RaycastTarget = false;
        arrow.AddComponent<ArrowEffect>();
        // Built last on this canvas, after the panels and buttons it has to cover.
        screen.loadingMenu = MenuKit.LoadingPanel(canvas.Transform);
    }
}
