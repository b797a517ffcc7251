using Defuse.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineImage = Defuse.Engine.Interface.Image;
using EngineRect = Defuse.Engine.Interface.Rect;
using EngineTexture = Defuse.Engine.Rendering.Texture;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Draws the laid-out interface and serves the immediate-mode pass. Each element is drawn in its own
/// rectangle (0..width, 0..height) under its full placement matrix, so rotation, scale and mirroring come
/// for free, and a world-space canvas is the same drawing under a matrix into the 3D view.
/// </summary>
internal sealed unsafe class InterfacePainter : IInterfacePainter
{
    private const int Quads = 0x0007;
    private const int RadialSteps = 64;

    private readonly GpuResources _gpu;
    private readonly Fonts _fonts;
    private readonly TextLayout _text = new();

    public InterfacePainter(GpuResources gpu, Fonts fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        // The 3D pass draws world-space canvases among the see-through things and reaches the painter here.
        gpu.Interface = this;
    }

    /// <summary>Graphics and immediate-mode items drawn since <see cref="BeginFrame"/>.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>What the player's text size multiplies the screen's text by this frame.</summary>
    private float _textScale = 1f;

    /// <summary>The text size in use where text is drawn now: the player's on the screen, 1 in the world.</summary>
    private float _scaleNow = 1f;

    public void BeginFrame()
    {
        ItemsDrawn = 0;
        _text.NextFrame();
        _textScale = PlayerOptions.Current?.Effective.TextScale ?? 1f;
    }

    /// <summary>
    /// Draws the screen-space canvases from the layout the pointer was routed with (laid out again only if
    /// something moved since), leaving out what would not show.
    /// </summary>
    public void DrawCanvases(Runtime runtime)
    {
        var elements = runtime.Interface.Drawn();
        if (elements.Count == 0)
            return;
        BeginFlat();
        _scaleNow = _textScale;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            DrawGraphic(e.Graphic, Lift(e.ToScreen), e.Size, e.Alpha);
        }
        _scaleNow = 1f;
        EndFlat();
    }

    /// <summary>
    /// Draws a world-space canvas inside the current 3D pass: its rectangle of <see cref="Canvas.WorldSize"/>
    /// units is centred on the canvas object, in its x-y plane, <see cref="Canvas.WorldScale"/> metres a unit,
    /// read the right way round from the object's +z side.
    /// </summary>
    public void DrawWorldCanvas(Canvas canvas)
    {
        var size = canvas.WorldSize;
        var s = canvas.WorldScale;
        var toWorld = Matrix4x4.CreateTranslation(-size.X / 2f, -size.Y / 2f, 0f) * Matrix4x4.CreateScale(s, -s, s) * canvas.Transform.LocalToWorld;
        Walk(canvas.SceneObject, Matrix3x2.Identity, size, 1f, toWorld, isRoot: true);
    }

    private void Walk(SceneObject o, Matrix3x2 toCanvas, Vector2 size, float alpha, in Matrix4x4 toWorld, bool isRoot)
    {
        if (!isRoot && o.GetComponent<RectTransform>() is { } rt)
            toCanvas = rt.LocalMatrix(size, out size) * toCanvas;
        if (o.GetComponent<CanvasGroup>() is { } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f)
            return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                DrawGraphic(g, Lift(toCanvas) * toWorld, size, alpha);
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveInHierarchy)
                Walk(children[i].SceneObject, toCanvas, size, alpha, toWorld, isRoot: false);
    }

    private void DrawGraphic(Graphic graphic, Matrix4x4 placement, Vector2 size, float alpha)
    {
        if (size.X < 0.01f || size.Y < 0.01f)
            return;
        ItemsDrawn++;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&placement);
        switch (graphic)
        {
            case EngineImage image:
                DrawImage(image, size, alpha);
                break;
            case Text text:
                DrawText(text, size, alpha);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>The outline around the focused button: light and thick enough to read over every panel colour.</summary>
    private static readonly Raylib_cs.Color FocusOutline = new(255, 226, 150, 255);

    private const float FocusOutlineWidth = 4f;

    private void DrawImage(EngineImage image, Vector2 size, float alpha)
    {
        DrawImageBody(image, size, alpha);
        if (image.GetComponent<Button>() is { ShowsFocus: true } focused && (focused.TargetGraphic ?? image) == image)
            DrawFocusOutline(image, size, alpha);
    }

    private static void DrawFocusOutline(EngineImage image, Vector2 size, float alpha)
    {
        var gap = FocusOutlineWidth + 2f;
        var rect = new Rectangle(-gap, -gap, size.X + gap * 2f, size.Y + gap * 2f);
        var radius = image.CornerRadius > 0f ? image.CornerRadius + gap : gap;
        var roundness = MathUtil.Clamp01(radius * 2f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        var color = FocusOutline with { A = (byte)(255 * MathUtil.Clamp01(alpha)) };
        DrawRectangleRoundedLinesEx(rect, roundness, 12, FocusOutlineWidth, color);
    }

    private void DrawImageBody(EngineImage image, Vector2 size, float alpha)
    {
        var tint = image.Color;
        if (image.GetComponent<Button>() is { } button)
            tint *= button.CurrentTint;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0.001f)
            return;
        var color = SceneRenderer.ToRaylib(new EngineColor(Math.Min(tint.R, 1f), Math.Min(tint.G, 1f), Math.Min(tint.B, 1f), tint.A));

        if (image.Kind == ImageKind.Filled && image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount <= 0f)
                return;
            if (image.Sprite is { } radialSprite)
                RadialSprite(image, radialSprite, size, color);
            else
                RadialDisc(image, size, color);
            return;
        }

        var part = image.FilledPart();
        if (part.Width <= 0f || part.Height <= 0f)
            return;
        var dest = new Rectangle(part.X * size.X, part.Y * size.Y, part.Width * size.X, part.Height * size.Y);
        if (image.Sprite is { } sprite)
        {
            var region = sprite.Region;
            if (image.PaintsEdgesOnly)
            {
                DrawEdges(sprite, size, color);
                return;
            }
            var source = new Rectangle(region.X + region.Width * part.X, region.Y + region.Height * part.Y, region.Width * part.Width, region.Height * part.Height);
            if (image.PreserveAspect)
                dest = FitAspect(dest, source.Width / MathF.Max(1f, source.Height));
            DrawTexturePro(_gpu.Texture(sprite.Texture), source, dest, Vector2.Zero, 0f, color);
        }
        else if (image.CornerRadius > 0f)
        {
            var roundness = MathUtil.Clamp01(image.CornerRadius * 2f / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)));
            DrawRectangleRounded(dest, roundness, 12, color);
        }
        else
        {
            DrawRectangleRec(dest, color);
        }
    }

    /// <summary>A sprite with a clear middle (a vignette) as the strips round it: the middle would cost fill and show nothing.</summary>
    private void DrawEdges(Sprite sprite, Vector2 size, Raylib_cs.Color color)
    {
        var texture = _gpu.Texture(sprite.Texture);
        var region = sprite.Region;
        Span<EngineRect> strips = stackalloc EngineRect[4];
        var n = EdgeStrips.Split(sprite.ClearCentre, strips);
        for (var i = 0; i < n; i++)
        {
            var s = strips[i];
            var source = new Rectangle(region.X + region.Width * s.X, region.Y + region.Height * s.Y, region.Width * s.Width, region.Height * s.Height);
            var dest = new Rectangle(size.X * s.X, size.Y * s.Y, size.X * s.Width, size.Y * s.Height);
            DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        }
    }

    /// <summary>A sector of the largest disc that fits, swept from the top.</summary>
    private static void RadialDisc(EngineImage image, Vector2 size, Raylib_cs.Color color)
    {
        var centre = size / 2f;
        var radius = MathF.Min(size.X, size.Y) / 2f;
        // Raylib's angles run clockwise on screen from +x; the top is -90.
        var sweep = 360f * image.FillAmount;
        if (image.FillClockwise)
            DrawCircleSector(centre, radius, -90f, -90f + sweep, RadialSteps, color);
        else
            DrawCircleSector(centre, radius, -90f - sweep, -90f, RadialSteps, color);
    }

    /// <summary>The sprite's rectangle cut to a sector swept from the top: a fan from the centre to the rectangle's edge.</summary>
    private void RadialSprite(EngineImage image, Sprite sprite, Vector2 size, Raylib_cs.Color color)
    {
        var texture = _gpu.Texture(sprite.Texture);
        var region = sprite.Region;
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var uv0 = new Vector2(region.X / tw, region.Y / th);
        var uvSize = new Vector2(region.Width / tw, region.Height / th);
        var half = size / 2f;

        // Angles clockwise on screen from the top, with the rectangle's corners added so its edge stays straight.
        var sweep = MathF.PI * 2f * image.FillAmount;
        var angles = stackalloc float[RadialSteps + 6];
        var n = 0;
        for (var i = 0; i <= RadialSteps; i++)
            angles[n++] = sweep * i / RadialSteps;
        var cornerAngle = MathF.Atan2(half.X, half.Y);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2f * MathF.PI - cornerAngle];
        foreach (var c in corners)
        {
            if (c <= 0f || c >= sweep)
                continue;
            var k = n++;
            while (k > 0 && angles[k - 1] > c)
            {
                angles[k] = angles[k - 1];
                k--;
            }
            angles[k] = c;
        }

        var sign = image.FillClockwise ? 1f : -1f;
        // Quads with their last corner doubled, as raylib draws triangles: a change of mode would drop the texture.
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Edge(angles[0] * sign, half);
        for (var i = 1; i < n; i++)
        {
            var next = Edge(angles[i] * sign, half);
            FanVertex(half, size, uv0, uvSize);
            FanVertex(previous, size, uv0, uvSize);
            FanVertex(next, size, uv0, uvSize);
            FanVertex(next, size, uv0, uvSize);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at a clockwise angle from the top leaves the rectangle.</summary>
    private static Vector2 Edge(float angle, Vector2 half)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var d = new Vector2(sin, -cos);
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return half + d * MathF.Min(tx, ty);
    }

    private static void FanVertex(Vector2 p, Vector2 size, Vector2 uv0, Vector2 uvSize)
    {
        Rlgl.TexCoord2f(uv0.X + p.X / size.X * uvSize.X, uv0.Y + p.Y / size.Y * uvSize.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, Vector2 size, float alpha)
    {
        if (string.IsNullOrEmpty(text.Value))
            return;
        var color = text.Color with { A = text.Color.A * alpha };
        Label(text, new EngineRect(0, 0, size.X, size.Y), text.Value, MathF.Max(1f, text.FontSize), _scaleNow, color, text.Alignment, text.Bold ? _fonts.Bold : _fonts.Regular, text.Shadow);
    }

    public void DrawTexture(EngineRect screenRect, EngineTexture texture, EngineColor tint)
    {
        if (tint.A <= 0.001f)
            return;
        ItemsDrawn++;
        var t = _gpu.Texture(texture);
        DrawTexturePro(t, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(screenRect), Vector2.Zero, 0f, SceneRenderer.ToRaylib(tint));
    }

    public void DrawRect(EngineRect screenRect, EngineColor color)
    {
        if (color.A <= 0.001f)
            return;
        ItemsDrawn++;
        DrawRectangleRec(ToRectangle(screenRect), SceneRenderer.ToRaylib(color));
    }

    public void DrawLabel(EngineRect screenRect, string text, float fontSize, EngineColor color, TextAlign alignment)
    {
        if (color.A <= 0.001f || string.IsNullOrEmpty(text))
            return;
        ItemsDrawn++;
        Label(null, screenRect, text, fontSize, _textScale, color, alignment, _fonts.Regular, shadow: false);
    }

    /// <summary>
    /// A label's lines in its box, grown by <paramref name="scale"/> as far as they fit; an <paramref name="owner"/>
    /// keeps them measured from frame to frame.
    /// </summary>
    private void Label(object? owner, EngineRect box, string value, float baseSize, float scale, EngineColor color, TextAlign alignment, Font font, bool shadow)
    {
        var lines = _text.Fit(owner, value, font, baseSize, baseSize * scale, baseSize * TextLayout.LetterSpacing, box.Width, box.Height);
        var size = lines.Size;
        var spacing = lines.Spacing;
        var lineHeight = size * TextLayout.LineHeight;
        var total = lineHeight * lines.Count;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2f,
            _ => box.Y + box.Height - total,
        };
        var ink = SceneRenderer.ToRaylib(color);
        var shade = SceneRenderer.ToRaylib(new EngineColor(0, 0, 0, color.A * 0.55f));
        for (var i = 0; i < lines.Count; i++)
        {
            var width = lines.Width(i);
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2f,
                _ => box.X + box.Width - width,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2f));
            if (shadow)
                lines.Draw(i, font, at + new Vector2(MathF.Max(1f, size * 0.05f)), size, spacing, shade);
            lines.Draw(i, font, at, size, spacing, ink);
            y += lineHeight;
        }
    }

    /// <summary>Flat drawing over the screen: faces of mirrored or flipped elements must not be culled.</summary>
    private static void BeginFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    private static void EndFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Matrix4x4 Lift(Matrix3x2 m) => new(
        m.M11, m.M12, 0f, 0f,
        m.M21, m.M22, 0f, 0f,
        0f, 0f, 1f, 0f,
        m.M31, m.M32, 0f, 1f);

    private static Rectangle FitAspect(Rectangle dest, float aspect)
    {
        var width = dest.Width;
        var height = dest.Height;
        if (width / MathF.Max(1f, height) > aspect)
            width = height * aspect;
        else
            height = width / aspect;
        return new Rectangle(dest.X + (dest.Width - width) / 2f, dest.Y + (dest.Height - height) / 2f, width, height);
    }

    private static Rectangle ToRectangle(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);
}
