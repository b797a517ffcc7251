using Defuse.Content.Interface;
using Defuse.Content.Props;
using Defuse.Game.Menus;

namespace Defuse.Content.SceneBuilders;

/// <summary>"0_MainMenu": the bomb briefcase turning on a table, the title and the play button.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#1a2230");
        render.Ambient = new Color(0.32f, 0.34f, 0.42f);
        render.FogColor = Color.FromHex("#1a2230");
        render.FogDensity = 0.05f;

        Stage.MainCamera(new Vector3(0.1f, 1.5f, 2.7f), new Vector3(-0.15f, 0.8f, 0f), 50f);
        Stage.Sun(new Vector3(-50f, 30f, 0f), intensity: 1.1f);
        Stage.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), Color.FromHex("#2a2f36"), isStatic: true);
        Stage.Box("Table", null, new Vector3(-1.1f, 0.35f, 0), new Vector3(1.6f, 0.7f, 1.0f), Color.FromHex("#4a3a2c"), isStatic: true);
        Briefcase(new Vector3(-1.1f, 0.8f, 0f));

        var menu = new SceneObject("MainMenu").AddComponent<MainMenu>();

        var canvas = Ui.Canvas("MenuCanvas");
        var vignette = Ui.Fill("Vignette", canvas.Transform);
        Ui.Image(vignette, Color.White, Art.Textures.Vignette).RaycastTarget = false;
        var title = new Vector2(0.7f, 0.3f);
        Ui.Label(canvas.Transform, "Title", "DEFUSE", 130, title, Vector2.Zero, new Vector2(640, 150), color: Ui.Accent, bold: true);
        Ui.Label(canvas.Transform, "Subtitle", "ONE BRIEFCASE.  THIRTY SECONDS.", 26, title, new Vector2(0, 95), new Vector2(640, 40));
        Ui.Button("BtnPlay", canvas.Transform, "PLAY", new Vector2(0.7f, 0.62f), Vector2.Zero, new Vector2(300, 86), menu.BtnPlay, fontSize: 44).FocusFirst = true;

        var fader = new SceneObject("Fade").AddComponent<FadeScript>();
        fader.fadeImg = Ui.FadeOverlay();
    }

    /// <summary>The bomb: a dark case with a lit keypad and a red timer, slowly turning.</summary>
    private static void Briefcase(Vector3 position)
    {
        var root = new SceneObject("Briefcase");
        root.Transform.Position = position;
        root.AddComponent(new Turntable { DegreesPerSecond = 18f });
        var t = root.Transform;
        Stage.Box("Case", t, new Vector3(0, 0.09f, 0), new Vector3(0.9f, 0.18f, 0.6f), Color.FromHex("#23262b"));
        Stage.Box("Rim", t, new Vector3(0, 0.185f, 0), new Vector3(0.92f, 0.02f, 0.62f), Color.FromHex("#8a8f96"));
        Stage.Box("Handle", t, new Vector3(0, 0.1f, 0.34f), new Vector3(0.24f, 0.05f, 0.06f), Color.FromHex("#111214"));
        Stage.Box("Timer", t, new Vector3(-0.18f, 0.2f, -0.05f), new Vector3(0.3f, 0.03f, 0.14f), Color.FromHex("#0b0d0f"));
        var display = Stage.Box("TimerDigits", t, new Vector3(-0.18f, 0.217f, -0.05f), new Vector3(0.24f, 0.006f, 0.08f), Color.FromHex("#ff3322"));
        display.Material.Lit = false;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Stage.Box($"Key{row}{col}", t, new Vector3(0.15f + col * 0.07f, 0.205f, -0.12f + row * 0.07f), new Vector3(0.05f, 0.02f, 0.05f), Color.FromHex("#c9ccd1"));
        Stage.Shape("WireRed", Mesh.Cylinder, t, new Vector3(0.02f, 0.2f, 0.12f), new Vector3(0.02f, 0.18f, 0.02f), Color.FromHex("#c0302a"))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Stage.Shape("WireBlue", Mesh.Cylinder, t, new Vector3(0.02f, 0.2f, 0.16f), new Vector3(0.02f, 0.18f, 0.02f), Color.FromHex("#2a5fc0"))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }
}
