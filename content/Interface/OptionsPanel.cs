/*
 * Builds the options overlay as a tree of interface objects and wires it to a single OptionsMenu,
 * which the buttons call back into. Build makes the root and the menu first, because the callbacks
 * capture the menu, then the tabs and pages, the rows from three tables, the key page and last the
 * capture overlay. Along the way it hands the menu the pages, tab marks, value labels and key
 * labels, which are matched to tabs, options and actions by index alone.
 */
using Defuse.Fps.Input;
using Defuse.Game.Menus;

namespace Defuse.Content.Interface;

/// <summary>
/// The options overlay shared by the main menu and the pause menu: four pages (game, mouse and gamepad, sound and
/// video, keys), a message line and CLOSE, which the back key presses. Built inactive; <see cref="OptionsMenu.Open"/> shows it.
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// Rows are 40 high, so this leaves a gap of 6 between them.
    /// </summary>
    private const float RowHeight = 46f;
    /// <summary>
    /// Tabs are 20 narrower than this, so four of them reach 514 to either side of the middle,
    /// inside the panel's half width of 560.
    /// </summary>
    private const float TabSpacing = 262f;
    /// <summary>
    /// Measured down from the panel's top to the middle of the first row; the tabs end at 129 and
    /// this row begins at 140.
    /// </summary>
    private const float FirstRow = 160f;
    /// <summary>
    /// Its luminance is about 0.39, under the 0.45 limit in Ui.Button, so labels on it get the
    /// light ink.
    /// </summary>
    private static readonly Color Dark = Color.FromHex("#5a6575");

    public static OptionsMenu Build(Transform canvas, AudioSource? click)
    {
        var root = Ui.Fill("OptionsPanel", canvas);
        Ui.Backdrop(root, new Color(0.01f, 0.02f, 0.04f, 0.8f));
        var panel = Ui.PanelBox("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120, 680));
        var menu = root.AddComponent(new OptionsMenu { panel = root, click = click });
        Ui.Label(panel.Transform, "Title", "OPTIONS", 44, new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(600, 60), color: Ui.Accent, bold: true);

        string[] tabs = ["GAME", "MOUSE & GAMEPAD", "SOUND & VIDEO", "KEYS"];
        var pages = new SceneObject[tabs.Length];
        var marks = new SceneObject[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // The callback needs its own copy: the loop has one variable for all its turns, so
            // every tab would otherwise ask for page 4.
            var page = i;
            // Centres the tabs about the middle: for four, the offsets are -1.5, -0.5, 0.5 and 1.5
            // spacings, so the first sits at -393.
            var tab = Ui.Button("Tab" + i, panel.Transform, tabs[i], new Vector2(0.5f, 0f), new Vector2((i - (tabs.Length - 1) * 0.5f) * TabSpacing, 105), new Vector2(TabSpacing - 20, 48),
                () => menu.BtnPage(page), Color.FromHex("#c9ccd1"), 22);
            // The open page's tab is filled in the accent colour, under its label.
            var mark = Ui.Fill("Mark", tab.Transform);
            // The mark covers the whole tab, so it must not take the clicks meant for the button.
            Ui.Image(mark, Ui.Accent, cornerRadius: 14f).RaycastTarget = false;
            // Ui.Button has already made the label, so the mark would otherwise come after it and
            // be drawn over it.
            mark.Transform.SetAsFirstSibling();
            marks[i] = mark;
            pages[i] = Ui.Fill("Page" + i, panel.Transform);
        }
        menu.pages = pages;
        menu.tabMarks = marks;

        (OptionRow Row, string Label)[] game =
        [
            (OptionRow.Difficulty, "DIFFICULTY"), (OptionRow.FieldOfView, "FIELD OF VIEW (VERTICAL · HORIZONTAL)"),
            (OptionRow.CrouchMode, "CROUCH"), (OptionRow.ZoomMode, "ZOOM"), (OptionRow.TouchControls, "TOUCH CONTROLS"),
            (OptionRow.MiniMap, "MINI-MAP"), (OptionRow.ShowFps, "SHOW FRAME RATE"), (OptionRow.TextSize, "TEXT SIZE"),
        ];
        (OptionRow Row, string Label)[] pointing =
        [
            (OptionRow.MouseSensitivity, "MOUSE SENSITIVITY"), (OptionRow.MouseSmoothing, "MOUSE SMOOTHING"), (OptionRow.ZoomedSensitivity, "ZOOMED SENSITIVITY"),
            (OptionRow.InvertY, "INVERT LOOK UP/DOWN"), (OptionRow.Gamepad, "GAMEPAD"),
            (OptionRow.GamepadLookSpeed, "GAMEPAD LOOK SPEED"), (OptionRow.GamepadDeadZone, "GAMEPAD DEAD ZONE"),
        ];
        (OptionRow Row, string Label)[] video =
        [
            (OptionRow.MasterVolume, "MASTER VOLUME"), (OptionRow.MusicVolume, "MUSIC VOLUME"), (OptionRow.EffectsVolume, "EFFECTS VOLUME"),
            (OptionRow.WindowMode, "WINDOW"), (OptionRow.FrameCap, "FRAME CAP"), (OptionRow.VSync, "VSYNC"),
            (OptionRow.Msaa, "MULTISAMPLING (NEXT START)"),
        ];
        (OptionRow Row, string Label)[][] rows = [game, pointing, video];
        // The tables must stand in the order of the first three tabs, since the table's index
        // picks the page. With 8, 7 and 7 rows they all keep the full spacing, and the longest
        // page's last row sits at 160 + 7 * 46 = 482.
        for (var p = 0; p < rows.Length; p++)
            for (var i = 0; i < rows[p].Length; i++)
                Row(menu, pages[p].Transform, i, rows[p][i].Row, rows[p][i].Label, Spacing(rows[p].Length));
        Keys(menu, pages[3].Transform);

        menu.message = Ui.Label(panel.Transform, "Message", "", 22, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(1000, 32), color: Ui.Accent);
        var close = Ui.Button("BtnClose", panel.Transform, "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(220, 58), menu.BtnClose, fontSize: 26);
        close.IsCancel = true;
        close.FocusFirst = true;

        // Made after the panel under the same root, so it lies over the panel and its buttons.
        var capture = Ui.Fill("Capture", root.Transform);
        // It keeps the back key from CLOSE under it: Escape gives up the rebind, not the screen.
        Ui.Backdrop(capture, new Color(0.01f, 0.02f, 0.04f, 0.88f));
        menu.captureText = Ui.Label(capture.Transform, "Text", "", 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 140), bold: true);
        capture.SetActive(false);
        menu.captureOverlay = capture;

        // Starts at 1 so that the first page stays active and is there when the root is shown.
        for (var i = 1; i < pages.Length; i++)
            pages[i].SetActive(false);
        root.SetActive(false);
        return menu;
    }

    /// <summary>Between two rows of a page of <paramref name="rows"/>: closer together when more would reach the message line.</summary>
    private static float Spacing(int rows) => rows <= RowsAtFullHeight ? RowHeight : RowHeight * (RowsAtFullHeight - 1) / (rows - 1);

    /// <summary>The rows a page holds at <see cref="RowHeight"/> before the last would reach the message line.</summary>
    private const int RowsAtFullHeight = 9;

    /// <summary>
    /// Places one option's label, its two step buttons and its value on a line. The option's name
    /// ends each object's name, which keeps them distinct within the page.
    /// </summary>
    private static void Row(OptionsMenu menu, Transform page, int index, OptionRow row, string label, float spacing)
    {
        var y = FirstRow + index * spacing;
        Ui.Label(page, "Label" + row, label, 22, new Vector2(0.5f, 0f), new Vector2(-220, y), new Vector2(480, 40), TextAlign.MiddleLeft);
        Ui.Button("Less" + row, page, "<", new Vector2(0.5f, 0f), new Vector2(110, y), new Vector2(56, 40), () => menu.Step(row, -1), Dark, 24);
        // The slot is the option's enum number, not its place on the page, so rows can move
        // between pages freely. The array must already be long enough for it when this runs.
        menu.values[(int)row] = Ui.Label(page, "Value" + row, "", 24, new Vector2(0.5f, 0f), new Vector2(250, y), new Vector2(210, 40), bold: true);
        Ui.Button("More" + row, page, ">", new Vector2(0.5f, 0f), new Vector2(390, y), new Vector2(56, 40), () => menu.Step(row, 1), Dark, 24);
    }

    /// <summary>
    /// Lays the actions out in two columns, each line with a key button and a gamepad button that
    /// start a rebind of that action.
    /// </summary>
    private static void Keys(OptionsMenu menu, Transform page)
    {
        var actions = InputRebinding.Actions;
        menu.keyLabels = new Text?[actions.Count];
        menu.padLabels = new Text?[actions.Count];
        // Rounds up, so an odd count puts the extra action on the left: 7 actions give 4 and 3.
        var perColumn = (actions.Count + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            // A column reaches from 265 left of x to about 262 right of it, so the two run from
            // -540 to -12.5 and from 10 to 537.5 without touching.
            var x = column == 0 ? -275f : 275f;
            Ui.Label(page, "KeysCaption" + column, "KEY / MOUSE", 18, new Vector2(0.5f, 0f), new Vector2(x + 40, FirstRow - 14), new Vector2(150, 24), color: Ui.Accent);
            Ui.Label(page, "PadCaption" + column, "GAMEPAD", 18, new Vector2(0.5f, 0f), new Vector2(x + 190, FirstRow - 14), new Vector2(150, 24), color: Ui.Accent);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            var column = i / perColumn;
            var x = column == 0 ? -275f : 275f;
            // The extra 18 puts the first line's top at 158, just where the captions end.
            var y = FirstRow + 18 + (i % perColumn) * RowHeight;
            var action = i;
            Ui.Label(page, "Action" + i, OptionsMenu.ActionTitle(actions[i]), 20, new Vector2(0.5f, 0f), new Vector2(x - 160, y), new Vector2(210, 40), TextAlign.MiddleLeft);
            var key = Ui.Button("Key" + i, page, "", new Vector2(0.5f, 0f), new Vector2(x + 40, y), new Vector2(145, 40), () => menu.BeginRebind(action, gamepad: false), Dark, 19);
            var pad = Ui.Button("Pad" + i, page, "", new Vector2(0.5f, 0f), new Vector2(x + 190, y), new Vector2(145, 40), () => menu.BeginRebind(action, gamepad: true), Dark, 19);
            // Found by the name Ui.Button gives its text; if that name changes, the slot silently
            // becomes null.
            menu.keyLabels[i] = key.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
            menu.padLabels[i] = pad.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        }
        // Keys are read by their place on the board, so a key is shown with the name it has on a US keyboard.
        Ui.Label(page, "KeyNames", "KEY NAMES: US LAYOUT", 18, new Vector2(1f, 1f), new Vector2(-180, -48), new Vector2(300, 30), color: Ui.Accent);
        Ui.Button("BtnResetKeys", page, "RESET KEYS", new Vector2(0f, 1f), new Vector2(150, -48), new Vector2(200, 50), menu.BtnResetKeys, Dark, 20);
    }

    /// <summary>Makes the named button under a popup the one the back key presses.</summary>
    public static void MarkCancel(SceneObject popup, string buttonName)
    {
        // Only a null popup throws. A name that is not found, or an object without a Button,
        // changes nothing and gives no error.
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.Transform.FindDeep(buttonName)?.SceneObject.GetComponent<Button>() is { } b)
            b.IsCancel = true;
    }
}
