using Defuse.Content.Art;
using Defuse.Content.Effects;
using Defuse.Content.Interface;
using Defuse.Content.Sounds;
using Defuse.Game.Menus;
using Defuse.Game.Scene;

namespace Defuse.Content.SceneBuilders;

/// <summary>What every menu screen shares: the music, the click, dialogs, the loading panel and the back button.</summary>
public static class MenuKit
{
    /// <summary>The menu music ("AudioSource"), kept alive across loads by its controller, and the click ("ClickSound").</summary>
    public static AudioSource Sounds()
    {
        var music = new SceneObject(BackgroundMusic.ObjectName);
        // The controller wakes first, so a copy in a later scene is silenced before its source would start.
        music.AddComponent<BgSoundController>();
        music.AddComponent(new AudioSource { Clip = SoundBank.MenuMusic, Loop = true, Volume = 1f, PlayOnWake = true });
        var click = new SceneObject(WeaponSelection.ClickSoundObject);
        return click.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnWake = false, Volume = 0.8f });
    }

    /// <summary>A popup over everything below it: a dimmed backdrop that catches taps, a panel, a title, a text and buttons.</summary>
    public static SceneObject Dialog(Transform canvas, string name, string title, string body, params (string Label, Action OnClick, bool Safe)[] buttons)
    {
        var root = Ui.Fill(name, canvas);
        Ui.Backdrop(root, new Color(0.01f, 0.02f, 0.04f, 0.72f));
        var panel = Ui.PanelBox("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 400));
        panel.AddComponent(new UISlideIn { slideType = SlideType.FromTop, smooth = 0.25f });
        Ui.Label(panel.Transform, "Title", title, 46, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 70), color: Ui.Accent, bold: true);
        Ui.Label(panel.Transform, "Body", body, 25, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 160));
        var width = 600f / buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, onClick, safe) = buttons[i];
            var x = -300f + width * (i + 0.5f);
            var b = Ui.Button("Btn" + label.Replace(" ", "", StringComparison.Ordinal), panel.Transform, label, new Vector2(0.5f, 1f), new Vector2(x, -70),
                new Vector2(MathF.Min(250, width - 20), 70), onClick, safe ? Ui.Accent : Color.FromHex("#5a6575"), fontSize: 28);
            b.FocusFirst = safe;
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>The loading panel: a dark screen with a turning ring and no progress.</summary>
    public static SceneObject LoadingPanel(Transform canvas)
    {
        var root = Ui.Fill("LoadingPanel", canvas);
        Ui.Backdrop(root, Color.FromHex("#070a0e"));
        var ring = Ui.Element("Ring", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(96, 96));
        Ui.Image(ring, Ui.Accent, Icons.Ring).RaycastTarget = false;
        ring.AddComponent<Props.InterfaceSpinner>();
        Ui.Label(root.Transform, "Text", "LOADING", 34, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(400, 50), bold: true);
        root.SetActive(false);
        return root;
    }

    /// <summary>A back button in the top left with a bouncing arrow.</summary>
    public static Button BackButton(Transform canvas, Action onClick)
    {
        var b = Ui.Button("BtnBack", canvas, "BACK", new Vector2(0f, 0f), new Vector2(130, 60), new Vector2(180, 64), onClick, Color.FromHex("#5a6575"), 26);
        b.Transform.Find("Label")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(18, 0);
        var arrow = Ui.Element("Arrow", b.Transform, new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(30, 30));
        Ui.Image(arrow, Ui.Ink, Icons.ArrowLeft).RaycastTarget = false;
        arrow.AddComponent<LeftArrowEffect>();
        return b;
    }

    /// <summary>The heading of a menu screen.</summary>
    public static void Heading(Transform canvas, string title, string subtitle)
    {
        Ui.Label(canvas, "Heading", title, 62, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1000, 80), color: Ui.Accent, bold: true);
        Ui.Label(canvas, "Subheading", subtitle, 24, new Vector2(0.5f, 0f), new Vector2(0, 125), new Vector2(1000, 36));
    }

    /// <summary>
    /// The menus' backdrop: a dusk skyline scrolling slowly behind the panels, with drifting motes and a
    /// second layer of sparks, seen by an orthographic camera, and the edges darkened on the canvas.
    /// </summary>
    public static void Backdrop(Transform canvas)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, 10);
        eye.AddComponent(new Camera { Projection = Projection.Orthographic, OrthographicSize = 3.6f, Clear = CameraClear.SolidColor, Background = Color.FromHex("#0b0f15") });

        var sky = new SceneObject("Backdrop");
        sky.Transform.LocalScale = new Vector3(14.5f, 8.2f, 1f);
        var material = new Material("menu-backdrop") { Texture = Textures.MenuBackdrop.Texture, Lit = false };
        sky.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = material });
        sky.AddComponent(new bgScrollling { speed = 0.01f });

        var motes = new SceneObject(bgScrollling.FirstParticles);
        motes.Transform.Position = new Vector3(0, -1f, 1f);
        ParticlePresets.MenuSparkle(motes, new Vector3(13f, 6f, 0.5f)).PlayOnWake = false;
        var sparks = new SceneObject(bgScrollling.SecondParticles);
        sparks.Transform.Position = new Vector3(0, -3.6f, 1.5f);
        ParticlePresets.MenuSparkle(sparks, new Vector3(13f, 1.5f, 0.5f)).PlayOnWake = false;

        var vignette = Ui.Fill("Vignette", canvas);
        Ui.Image(vignette, Color.White, Textures.Vignette).RaycastTarget = false;
    }

    /// <summary>The screen fade, with its overlay above everything.</summary>
    public static FadeScript Fade()
    {
        var fader = new SceneObject("Fade").AddComponent<FadeScript>();
        fader.fadeImg = Ui.FadeOverlay();
        return fader;
    }
}
