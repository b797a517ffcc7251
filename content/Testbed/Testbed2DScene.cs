/*
 * Builds a flat test scene in one call: render settings and camera first, then sprites cut from
 * the shared test textures, a line, particles and a label. Nearly everything sits at or near depth
 * 0, so the sorting orders, from -10 for the backdrop up to 4 for the particles, decide what
 * covers what.
 */
using Defuse.Content.Effects;
using Defuse.Content.Interface;

namespace Defuse.Content.Testbed;

/// <summary>
/// "Testbed2D": an orthographic camera over sprites sorted by order, a flipped and a tinted one, a line,
/// particles and a screen label: what a flat scene draws.
/// </summary>
public static class Testbed2DScene
{
    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#20303c");
        render.FogDensity = 0f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, 10f);
        cameraObject.AddComponent(new Camera { Projection = Projection.Orthographic, OrthographicSize = 3f, Clear = CameraClear.SolidColor, Background = Color.FromHex("#20303c") });

        var sheet = TestTextures.SpriteSheet;
        // The rectangles must match the sheet's layout of two 32-pixel frames: the slime starts at
        // x 0, the face at x 32.
        var slime = new Sprite(sheet, new Rect(0, 0, 32, 32), new Vector2(0.5f, 1f), 32f, "slime");
        var face = new Sprite(sheet, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f, "face");
        var checker = new Sprite(TestTextures.Checker, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 16f, "checker");

        // A backdrop far behind, drawn first by its order although a sprite at the front shares its depth.
        Sprite("Backdrop", checker, new Vector3(0f, 0f, -5f), -10, new Color(0.35f, 0.4f, 0.5f));
        Sprite("Slime", slime, new Vector3(-3f, -2f, 0f), 0, Color.White);
        Sprite("SlimeFlipped", slime, new Vector3(-1.5f, -2f, 0f), 0, new Color(1f, 0.7f, 0.7f)).FlipX = true;
        Sprite("FaceBehind", face, new Vector3(1.5f, 0.3f, 0f), 0, Color.White);
        // Shares its depth with FaceBehind, so order 1 against 0 is what puts it in front; its
        // alpha of 0.9 lets a little of what lies behind show through.
        Sprite("FaceFront", face, new Vector3(2f, 0f, 0f), 1, new Color(0.7f, 0.9f, 1f, 0.9f));
        var big = Sprite("BigFace", face, new Vector3(-2.5f, 1.2f, 0f), 2, Color.White);
        big.Transform.LocalScale = new Vector3(1.5f);
        // Turned about Z, the axis the camera looks along, so the sprite tilts but stays flat to
        // the view.
        big.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);

        var line = new SceneObject("Path").AddComponent(new LineRenderer
        {
            StartColor = Color.FromHex("#f2a33a"),
            EndColor = Color.FromHex("#40e0ff"),
            WidthCurve = AnimationCurve.Linear(0.25f, 0.05f),
            SortingOrder = 3,
        });
        // The count is set before the points are written by index. They run from x -4.5 to 4.7 (23
        // steps of 0.4), waving 0.3 either side of y 2.2.
        line.PositionCount = 24;
        for (var i = 0; i < 24; i++)
            line.SetPosition(i, new Vector3(-4.5f + i * 0.4f, 2.2f + MathF.Cos(i * 0.6f) * 0.3f, 0f));

        var sparks = new SceneObject("Sparkle");
        sparks.Transform.Position = new Vector3(1f, -1.5f, 1f);
        ParticlePresets.MenuSparkle(sparks, new Vector3(6f, 2f, 0.5f)).SortingOrder = 4;

        var canvas = Ui.Canvas("Canvas");
        Ui.Label(canvas.Transform, "Title", "ORTHOGRAPHIC", 28, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 40), color: Ui.Accent, bold: true);
    }

    /// <summary>
    /// Returns the renderer rather than the object, so callers can go on to flip it or reach its
    /// transform.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 at, int order, Color tint)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Color = tint });
    }
}
