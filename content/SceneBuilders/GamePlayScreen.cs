using Defuse.Content.Interface;
using Defuse.Content.Levels;
using Defuse.Game.Level;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// The gameplay interface: the heads-up display (kill counter, health bar, pause button and map),
/// the tap-swallowing and blackout images, the popups of the gameplay screen in the menus' style, the story
/// popup and the loading panel, in that order from bottom to top.
/// </summary>
public static class GamePlayScreen
{
    /// <summary>Where the map draws a room: at most this many interface units wide and high.</summary>
    private static readonly Vector2 PlanArea = new(204, 150);

    /// <summary>The widest a plan may be across its corners on a rotating map, to stay inside the panel as it turns.</summary>
    private const float TurningPlanSpan = 168f;

    /// <summary>The parts of the display that the level's other components drive.</summary>
    public sealed record Hud(SceneObject Canvas, Transform Layer, Text EnemyCounter, SceneObject HealthBar, Image HealthFill, Button Pause);

    public static Hud Build(GamePlayScript screen, IReadOnlyList<LevelLayout> layouts, string[] stories)
    {
        var canvas = Ui.Canvas("GamePlayCanvas");
        var root = canvas.Transform;
        screen.canvas = canvas;

        // The level's vignette is drawn with the 3D view (a full-screen see-through layer costs a frame's worth of fill).
        RenderSettings.Current.Vignette = 0.7f;

        var hud = Ui.Fill("Hud", root).Transform;
        screen.hud = hud.SceneObject;
        var counter = KillCounter(hud);
        var (healthBar, fill) = HealthBar(hud);
        var pause = PauseButton(hud, screen);
        screen.map = Map(hud, layouts, screen.player);
        WeaponReadout(hud, screen.player);
        BriefcasePointer(hud, screen);

        var zeroAlpha = Ui.Fill("ZeroAlphaImage", root);
        Ui.Image(zeroAlpha, Color.Clear);
        zeroAlpha.SetActive(false);
        screen.ZeroAlphaImage = zeroAlpha;

        var blackout = Ui.Fill("DummyFadeImage", root);
        Ui.Image(blackout, Color.FromHex("#020304"));
        blackout.SetActive(false);
        screen.dummyFadeImage = blackout;

        screen.popups = Popups(root, screen);
        screen.storyPopup = Story(root, screen, stories);
        screen.loading = MenuKit.LoadingPanel(root);
        PauseOptions(root, screen);
        Keys(screen);
        return new Hud(canvas, hud, counter, healthBar, fill, pause);
    }

    /// <summary>What the failure popup says for each <see cref="FailCause"/>, by its number.</summary>
    public static readonly string[] FailureTexts =
    [
        "The mission is lost. Regroup and take the level again.",
        "You went down. Regroup and take the level again.",
        "Wrong pattern. The bomb went off.",
        "Time ran out. The bomb went off before you could defuse it.",
        "The briefcase was shot apart and the bomb went off.",
    ];

    /// <summary>
    /// O presses the story's OK and N the level-complete popup's NEXT LEVEL, each only while its button could be
    /// clicked; with the developers' tools they act anywhere. Escape takes the story popup's OK (its only choice)
    /// and the failure and draw popups' REPLAY (their safe choice).
    /// </summary>
    private static void Keys(GamePlayScript screen)
    {
        screen.okButton = Part<Button>(screen.storyPopup!, "BtnOK");
        screen.nextLevelButton = Part<Button>(screen.Popup(GamePopup.Complete)!, "BtnNEXTLEVEL");
        screen.testerShortcuts = Settings.GetBool(DefuseSettings.DevToolsSetting);
        OptionsPanel.MarkCancel(screen.storyPopup!, "BtnOK");
        OptionsPanel.MarkCancel(screen.Popup(GamePopup.Failed)!, "BtnREPLAY");
        OptionsPanel.MarkCancel(screen.Popup(GamePopup.Draw)!, "BtnREPLAY");
    }

    /// <summary>The named part of a popup the screen drives; a popup built without it is said in the log.</summary>
    private static T? Part<T>(SceneObject popup, string name) where T : Component
    {
        if (popup.Transform.FindDeep(name)?.SceneObject.GetComponent<T>() is { } part)
            return part;
        Log.Warn($"{popup.Name}: there is no {name}; the gameplay screen goes without it");
        return null;
    }

    /// <summary>
    /// The pause popup's OPTIONS button and the options overlay over the paused level, the choices the back key presses
    /// (RESUME, NOT NOW), and the component that puts the options into the level.
    /// </summary>
    private static void PauseOptions(Transform root, GamePlayScript screen)
    {
        var options = OptionsPanel.Build(root, screen.click);
        var pause = screen.Popup(GamePopup.Pause)!;
        if (pause.Transform.FindDeep("Panel") is { } panel)
            Ui.Button("BtnOptions", panel, "OPTIONS", new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(260, 56), options.Open, Color.FromHex("#c9ccd1"), 24);
        OptionsPanel.MarkCancel(pause, "BtnRESUME");
        OptionsPanel.MarkCancel(screen.Popup(GamePopup.Rate)!, "BtnNOTNOW");
        root.SceneObject.AddComponent(new Defuse.Game.Menus.OptionsApplier { screen = screen });
    }

    private static Text KillCounter(Transform hud)
    {
        var panel = Ui.PanelBox("Kills", hud, new Vector2(0f, 0f), new Vector2(140, 52), new Vector2(240, 64));
        Ui.Label(panel.Transform, "Caption", "KILLS", 20, new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(80, 30), color: Ui.Accent, bold: true);
        return Ui.Label(panel.Transform, "EnemyCounter", "0 / 0", 34, new Vector2(1f, 0.5f), new Vector2(-78, 0), new Vector2(140, 44), TextAlign.MiddleRight, bold: true);
    }

    /// <summary>
    /// The weapon in hand under the health bar, its name on the left and clip / reserve on the right, with the
    /// reload hint under it.
    /// </summary>
    private static AmmoDisplay WeaponReadout(Transform hud, SceneObject? player)
    {
        var panel = Ui.PanelBox("Weapon", hud, new Vector2(0f, 0f), new Vector2(190, 178), new Vector2(340, 52));
        var name = Ui.Label(panel.Transform, "WeaponName", "", 22, new Vector2(0f, 0.5f), new Vector2(104, 0), new Vector2(180, 32), TextAlign.MiddleLeft, color: Ui.Accent, bold: true);
        var ammo = Ui.Label(panel.Transform, "Ammo", "", 30, new Vector2(1f, 0.5f), new Vector2(-78, 0), new Vector2(140, 40), TextAlign.MiddleRight, bold: true);
        var hint = Ui.Label(hud, "ReloadHint", "", 24, new Vector2(0f, 0f), new Vector2(190, 224), new Vector2(340, 30), color: Ui.Accent, bold: true);
        hint.Shadow = true;
        hint.SceneObject.SetActive(false);
        return panel.AddComponent(new AmmoDisplay { player = player!, weaponName = name, ammo = ammo, hint = hint });
    }

    /// <summary>The bar's first child is its fill, as the health display expects.</summary>
    private static (SceneObject Bar, Image Fill) HealthBar(Transform hud)
    {
        var panel = Ui.PanelBox("Health", hud, new Vector2(0f, 0f), new Vector2(190, 118), new Vector2(340, 48));
        Ui.Label(panel.Transform, "Caption", "HP", 20, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(40, 30), color: Ui.Accent, bold: true);
        var bar = Ui.Element("HealthBar", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(270, 22));
        Ui.Image(bar, Color.FromHex("#0b0f14"), cornerRadius: 6f).RaycastTarget = false;
        var filling = Ui.Fill("Filling", bar.Transform, 3f);
        var fill = Ui.Image(filling, Color.FromHex("#5fcf5a"), cornerRadius: 4f);
        fill.Kind = ImageKind.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return (bar, fill);
    }

    private static Button PauseButton(Transform hud, GamePlayScript screen) => PauseButton(hud, screen.BtnPause, new Vector2(0.5f, 0f), new Vector2(0, 52));

    /// <summary>The round pause button with its two bars.</summary>
    internal static Button PauseButton(Transform parent, Action onClick, Vector2 anchor, Vector2 position)
    {
        var pause = Ui.Button("BtnPause", parent, "", anchor, position, new Vector2(72, 72), onClick, Color.FromHex("#2c3644"));
        // P, Escape and the gamepad's Start pause; Enter on a focused pause button paused a keyboard player by surprise.
        pause.Navigable = false;
        for (var i = 0; i < 2; i++)
        {
            var bar = Ui.Element($"Bar{i}", pause.Transform, new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -9 : 9, 0), new Vector2(10, 30));
            Ui.Image(bar, Ui.Ink, cornerRadius: 3f).RaycastTarget = false;
        }
        return pause;
    }

    /// <summary>The map panel: a plan of every room, of which the current level's shows, with the player's dot.</summary>
    private static SceneObject Map(Transform hud, IReadOnlyList<LevelLayout> layouts, SceneObject? player)
    {
        var map = Ui.PanelBox("Map", hud, new Vector2(1f, 0f), new Vector2(-140, 122), new Vector2(240, 200));
        Ui.Label(map.Transform, "Title", "MAP", 16, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(200, 20), color: Ui.Accent, bold: true);
        var plans = Ui.Element("Plans", map.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), PlanArea);
        var entries = new SceneObject[layouts.Count];
        for (var i = 0; i < layouts.Count; i++)
            entries[i] = Plan(plans.Transform, layouts[i], i + 1, player);
        plans.AddComponent(new LevelSwitch { entries = entries, what = "map plans" });
        return map;
    }

    private static SceneObject Plan(Transform parent, LevelLayout layout, int level, SceneObject? player)
    {
        var scale = MathF.Min(PlanArea.X / layout.Size.X, PlanArea.Y / layout.Size.Y);
        var plan = Ui.Element(PlanName(level), parent, new Vector2(0.5f, 0.5f), Vector2.Zero, layout.Size * scale);
        Ui.Image(plan, Color.Lerp(layout.Palette.Floor, Color.Black, 0.55f), cornerRadius: 3f).RaycastTarget = false;
        void Mark(string name, LevelBox b, Color color)
        {
            var e = Ui.Element(name, plan.Transform, new Vector2(0.5f, 0.5f), new Vector2(b.Base.X, b.Base.Z) * scale,
                Vector2.Max(new Vector2(b.Size.X, b.Size.Z) * scale, new Vector2(2f)));
            Ui.Image(e, color).RaycastTarget = false;
        }
        foreach (var b in layout.Walls)
            Mark("Wall", b, new Color(0.75f, 0.78f, 0.82f, 0.9f));
        foreach (var b in layout.Pillars)
            Mark("Pillar", b, new Color(0.6f, 0.63f, 0.68f, 0.9f));
        foreach (var b in layout.Crates)
            Mark("Crate", b, Color.Lerp(layout.Palette.Crate, Color.White, 0.25f));

        var start = Ui.Element("Start", plan.Transform, new Vector2(0.5f, 0.5f), new Vector2(layout.Start.X, layout.Start.Z) * scale, new Vector2(8, 8));
        Ui.Image(start, new Color(1f, 1f, 1f, 0.35f), cornerRadius: 4f).RaycastTarget = false;
        // Where the briefcase may lie; the one it lies on shows once the bomb is armed.
        for (var k = 0; k < layout.BombSpots.Length; k++)
        {
            var p = layout.BombSpots[k].Point;
            var spot = Ui.Element(BombMarkerName(k), plan.Transform, new Vector2(0.5f, 0.5f), new Vector2(p.X, p.Z) * scale, new Vector2(12, 12));
            Ui.Image(spot, Color.FromHex("#ff3b2f"), cornerRadius: 2f).RaycastTarget = false;
            spot.SetActive(false);
        }
        // The last soldiers of the level, shown once only a few are left.
        var last = new RectTransform[LastSoldiersOnMap.RevealAt];
        for (var k = 0; k < last.Length; k++)
        {
            var dot = Ui.Element($"Soldier{k}", plan.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(9, 9));
            Ui.Image(dot, Color.FromHex("#ff5a4a"), cornerRadius: 4.5f).RaycastTarget = false;
            dot.SetActive(false);
            last[k] = dot.GetComponent<RectTransform>()!;
        }
        plan.AddComponent(new LastSoldiersOnMap { dots = last, scale = scale });
        // The player's dot with a wedge on its top: the marker turns it with the view, so the wedge points where the player looks.
        var you = Ui.Element("You", plan.Transform, new Vector2(0.5f, 0.5f), new Vector2(layout.Start.X, layout.Start.Z) * scale, new Vector2(12, 12));
        Ui.Image(you, Ui.Accent, cornerRadius: 6f).RaycastTarget = false;
        Wedge("Heading", you.Transform, new Vector2(0, -7), 9f, Ui.Accent);
        var span = (layout.Size * scale).Length();
        plan.AddComponent(new MapMarker
        {
            marker = you.GetComponent<RectTransform>(), scale = scale, player = player,
            rotatingScale = MathF.Min(1f, TurningPlanSpan / span),
        });
        return plan;
    }

    /// <summary>A square turned on its corner: with its centre at <paramref name="position"/>, its top corner points up.</summary>
    private static void Wedge(string name, Transform parent, Vector2 position, float side, Color color)
    {
        var wedge = Ui.Element(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(side, side));
        Ui.Image(wedge, color).RaycastTarget = false;
        wedge.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
    }

    /// <summary>
    /// The marker of the armed briefcase over the 3D view: a red case icon with its distance under it and, while it is
    /// held at the screen's edge, an arrow beside it. It fills the display so that its icon is placed from the top left.
    /// </summary>
    private static void BriefcasePointer(Transform hud, GamePlayScript screen)
    {
        var layer = Ui.Fill("BriefcaseMarker", hud);
        var icon = Ui.Element("Pointer", layer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(30, 22));
        Ui.Image(icon, Color.FromHex("#ff3b2f"), cornerRadius: 4f).RaycastTarget = false;
        var handle = Ui.Element("Handle", icon.Transform, new Vector2(0.5f, 0f), new Vector2(0, -3), new Vector2(12, 6));
        Ui.Image(handle, Color.FromHex("#ff3b2f"), cornerRadius: 2f).RaycastTarget = false;
        var band = Ui.Element("Band", icon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 3));
        Ui.Image(band, Color.FromHex("#1b0b0a")).RaycastTarget = false;
        // A narrow slice of a disc whose point, at the element's centre, the marker turns outwards.
        var arrow = Ui.Element("Arrow", icon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var head = Ui.Image(arrow, Color.FromHex("#ff3b2f"));
        head.Kind = ImageKind.Filled;
        head.FillMethod = FillMethod.Radial360;
        head.FillAmount = BriefcaseMarker.ArrowSweep;
        head.RaycastTarget = false;
        var distance = Ui.Label(icon.Transform, "Distance", "", 18, new Vector2(0.5f, 1f), new Vector2(0, 14), new Vector2(90, 22), bold: true);
        layer.AddComponent(new BriefcaseMarker
        {
            icon = icon.GetComponent<RectTransform>(), arrow = arrow.GetComponent<RectTransform>(), distance = distance, screen = screen,
        });
    }

    /// <summary>The name of the map's marker of briefcase spot <paramref name="spot"/> (from 0) in a level's plan.</summary>
    public static string BombMarkerName(int spot) => $"Bomb{spot}";

    /// <summary>The plan of level <paramref name="level"/> on the map panel.</summary>
    public static string PlanName(int level) => $"Level{level}Plan";

    /// <summary>The popups, each at its <see cref="GamePopup"/>'s place; a place this screen does not use gets an empty stand-in.</summary>
    private static SceneObject[] Popups(Transform root, GamePlayScript s)
    {
        var pause = MenuKit.Dialog(root, "PausePopup", "PAUSED", "The level waits for you.",
            ("RESUME", s.BtnResume, true), ("REPLAY", s.BtnReplay, false), ("MENU", s.BtnMenu, false));
        var failed = MenuKit.Dialog(root, "FailedPopup", "MISSION FAILED", FailureTexts[(int)FailCause.Death],
            ("REPLAY", s.BtnReplay, true), ("MENU", s.BtnMenu, false));
        s.failReason = Part<Text>(failed, "Body");
        s.failReasons = FailureTexts;
        var complete = MenuKit.Dialog(root, "CompletePopup", "LEVEL COMPLETE", "Area secured. On to the next one.",
            ("NEXT LEVEL", s.BtnNextLevel, true), ("REPLAY", s.BtnReplay, false), ("MENU", s.BtnMenu, false));
        var last = MenuKit.Dialog(root, "LastLevelPopup", "ALL CLEAR", "That was the last level of this mode. Well done, soldier.",
            ("REPLAY", s.BtnReplay, false), ("MENU", s.BtnMenu, true));
        // The rating popup comes after both success popups, so it shows above them.
        var rate = MenuKit.Dialog(root, "RatePopup", "ENJOYING DEFUSE?", "A rating helps other players find the game. It takes a moment.",
            ("RATE NOW", s.BtnRateUs, false), ("NOT NOW", s.BtnNo, true));
        var draw = MenuKit.Dialog(root, "DrawPopup", "DRAW", "Nobody walked away with this one.",
            ("REPLAY", s.BtnReplay, true), ("MENU", s.BtnMenu, false));
        var popups = new SceneObject[GamePlayScript.PopupPlaces];
        popups[(int)GamePopup.Pause] = pause;
        popups[(int)GamePopup.Failed] = failed;
        popups[(int)GamePopup.Complete] = complete;
        popups[(int)GamePopup.LastLevelComplete] = last;
        popups[(int)GamePopup.Rate] = rate;
        popups[(int)GamePopup.Draw] = draw;
        for (var k = 0; k < popups.Length; k++)
        {
            if (popups[k] is not null)
                continue;
            popups[k] = new SceneObject("Popup" + k, root);
            popups[k].AddComponent<RectTransform>().Stretch();
            popups[k].SetActive(false);
        }
        return popups;
    }

    private static SceneObject Story(Transform root, GamePlayScript s, string[] stories)
    {
        var story = MenuKit.Dialog(root, "StoryPopup", "LEVEL", "", ("OK", s.BtnOk, true));
        // A lighter backdrop than the other popups: the story is told over the room it happens in.
        if (story.GetComponent<Image>() is { } backdrop)
            backdrop.Color = new Color(0.01f, 0.02f, 0.04f, 0.4f);
        var panel = story.Transform.Find("Panel")!;
        story.AddComponent(new LevelStory
        {
            heading = panel.Find("Title")?.SceneObject.GetComponent<Text>(),
            story = panel.Find("Body")?.SceneObject.GetComponent<Text>(),
            stories = stories,
        });
        return story;
    }
}
