using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>The banner sits above every screen's interface; no button of any screen, shown or not yet shown, may lie under it.</summary>
public sealed class BannerStripTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        string[] scenes = [SceneNames.MainMenu, SceneNames.ModeSelection, SceneNames.LevelSelection, SceneNames.WeaponSelection, SceneNames.GamePlayMode1, SceneNames.GamePlayMode2];
        (int, int)[] sizes = [(1280, 720), (1024, 768), (2560, 1080)];
        foreach (var scene in scenes)
            foreach (var (w, h) in sizes)
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_lies_under_the_banner(string scene, int width, int height)
    {
        var settings = DefuseSettings.Defaults(new Logger());
        // With the panel configured its button is on the main menu too.
        settings.Set("crossPromotionUrl", "http://127.0.0.1:9/list.json");
        settings.Set(DefuseSettings.DevToolsSetting, "true");
        using var game = HeadlessGame.Start(scene, new HeadlessOptions { ScreenSize = new Vector2(width, height), Settings = settings });
        game.Step();
        game.Runtime.Service<AdsService>().Initialize();
        game.Runtime.Service<AdsService>().ShowBanner();
        game.Step();
        var banner = game.Runtime.Interface.Layout().Single(e => e.Graphic.SceneObject.Name == "Banner").ScreenRect;

        var screen = new Vector2(width, height);
        var scale = Canvas.ScaleFor(screen);
        var checkedButtons = 0;
        foreach (var button in game.Runtime.Set<Button>().Items.ToList())
        {
            // The promotions' own buttons sit on the banner's canvas; the touch controls of play are only up while
            // the gameplay screen keeps the banner down, and the options overlay puts it down while open.
            if (button.Transform.Root.SceneObject.Name == "HousePromotions" || Under(button.SceneObject, "TouchControls") || Under(button.SceneObject, "OptionsPanel"))
                continue;
            var rect = CanvasRect(button.SceneObject, Canvas.SizeFor(screen));
            if (rect is not { } r)
                continue;
            var onScreen = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            Assert.False(Overlaps(onScreen, banner), $"'{Path(button.SceneObject)}' at {onScreen} lies under the banner at {banner}");
            checkedButtons++;
        }
        Assert.True(checkedButtons > 0);
    }

    /// <summary>The element's rectangle on its canvas, whether or not it is shown now; null outside a screen canvas.</summary>
    private static Rect? CanvasRect(SceneObject o, Vector2 canvasSize)
    {
        var chain = new List<RectTransform>();
        Transform? t = o.Transform;
        for (; t is not null && t.SceneObject.GetComponent<Canvas>() is null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() is not { } rt)
                return null;
            chain.Add(rt);
        }
        if (t?.SceneObject.GetComponent<Canvas>() is not { Mode: CanvasMode.ScreenSpace })
            return null;
        var min = Vector2.Zero;
        var size = canvasSize;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var r = chain[i].RectIn(size);
            min += r.Min;
            size = r.Size;
        }
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private static bool Under(SceneObject o, string name)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Name == name)
                return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;
}
