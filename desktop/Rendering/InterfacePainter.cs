using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineImage = Defuse.Engine.Interface.Image;
using EngineRect = Defuse.Engine.Interface.Rect;
using EngineTexture = Defuse.Engine.Rendering.Texture;

namespace Defuse.Desktop.Rendering;

/// <summary>Draws the laid-out interface and serves the immediate-mode pass.</summary>
internal sealed class InterfacePainter(GpuResources gpu, Fonts fonts) : IGuiPainter
{
    private readonly List<string> _lines = [];

    public void DrawCanvases(Runtime runtime)
    {
        var scale = Canvas.ScaleFor(runtime.ScreenSize);
        foreach (var e in runtime.Interface.Relayout())
        {
            if (e.Alpha <= 0.001f)
                continue;
            switch (e.Graphic)
            {
                case EngineImage image:
                    DrawImage(image, e);
                    break;
                case Text text:
                    DrawText(text, e, scale);
                    break;
            }
        }
    }

    private void DrawImage(EngineImage image, LaidOutElement e)
    {
        var tint = image.Color;
        if (image.GetComponent<Button>() is { } button)
            tint *= button.CurrentTint;
        tint = tint with { A = tint.A * e.Alpha };
        if (tint.A <= 0.001f)
            return;
        var color = SceneRenderer.ToRaylib(new EngineColor(Math.Min(tint.R, 1f), Math.Min(tint.G, 1f), Math.Min(tint.B, 1f), tint.A));

        var (origin, xAxis, yAxis) = Axes(e.ToScreen);
        var width = xAxis.Length() * e.Size.X;
        var height = yAxis.Length() * e.Size.Y;
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathUtil.Rad2Deg;
        if (width < 0.5f || height < 0.5f)
            return;

        if (image.Kind == ImageKind.Filled && image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount <= 0f)
                return;
            var centre = Vector2.Transform(e.Size / 2f, e.ToScreen);
            var radius = MathF.Min(width, height) / 2f;
            // Sweeps from the top; raylib's angles run clockwise on screen from +x.
            var start = -90f;
            var sweep = 360f * image.FillAmount;
            if (image.FillClockwise)
                DrawCircleSector(centre, radius, start, start + sweep, 64, color);
            else
                DrawCircleSector(centre, radius, start - sweep, start, 64, color);
            return;
        }

        var part = image.FilledPart();
        if (part.Width <= 0f || part.Height <= 0f)
            return;
        var dest = new Rectangle(origin.X, origin.Y, width * part.Width, height * part.Height);
        var offset = xAxis / xAxis.Length() * (part.X * width) + yAxis / yAxis.Length() * (part.Y * height);
        dest.X += offset.X;
        dest.Y += offset.Y;

        if (image.Sprite is { } sprite)
        {
            var texture = gpu.Texture(sprite.Texture);
            var region = sprite.Region;
            var source = new Rectangle(region.X + region.Width * part.X, region.Y + region.Height * part.Y, region.Width * part.Width, region.Height * part.Height);
            if (image.PreserveAspect)
                dest = FitAspect(dest, source.Width / MathF.Max(1f, source.Height));
            DrawTexturePro(texture, source, dest, Vector2.Zero, rotation, color);
        }
        else if (image.CornerRadius > 0f && MathF.Abs(rotation) < 0.01f)
        {
            var scale = xAxis.Length();
            var roundness = MathUtil.Clamp01(image.CornerRadius * scale * 2f / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)));
            DrawRectangleRounded(dest, roundness, 12, color);
        }
        else
        {
            DrawRectanglePro(dest, Vector2.Zero, rotation, color);
        }
    }

    private void DrawText(Text text, LaidOutElement e, float canvasScale)
    {
        if (string.IsNullOrEmpty(text.Value))
            return;
        var (origin, xAxis, yAxis) = Axes(e.ToScreen);
        var unit = yAxis.Length();
        var size = MathF.Max(1f, text.FontSize * unit);
        var box = new EngineRect(origin.X, origin.Y, xAxis.Length() * e.Size.X, unit * e.Size.Y);
        var color = text.Color with { A = text.Color.A * e.Alpha };
        Label(box, text.Value, size, color, text.Alignment, text.Bold ? fonts.Bold : fonts.Regular, text.Shadow);
    }

    public void DrawTexture(EngineRect screenRect, EngineTexture texture, EngineColor tint)
    {
        var t = gpu.Texture(texture);
        DrawTexturePro(t, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(screenRect), Vector2.Zero, 0f, SceneRenderer.ToRaylib(tint));
    }

    public void DrawRect(EngineRect screenRect, EngineColor color) => DrawRectangleRec(ToRectangle(screenRect), SceneRenderer.ToRaylib(color));

    public void DrawLabel(EngineRect screenRect, string text, float fontSize, EngineColor color, TextAlign alignment) =>
        Label(screenRect, text, fontSize, color, alignment, fonts.Regular, shadow: false);

    private void Label(EngineRect box, string value, float size, EngineColor color, TextAlign alignment, Font font, bool shadow)
    {
        var spacing = size * 0.02f;
        Wrap(value, box.Width, size, spacing, font);
        var lineHeight = size * 1.15f;
        var total = lineHeight * _lines.Count;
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
        foreach (var line in _lines)
        {
            var width = MeasureTextEx(font, line, size, spacing).X;
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2f,
                _ => box.X + box.Width - width,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2f));
            if (shadow)
                DrawTextEx(font, line, at + new Vector2(MathF.Max(1f, size * 0.05f)), size, spacing, shade);
            DrawTextEx(font, line, at, size, spacing, ink);
            y += lineHeight;
        }
    }

    /// <summary>Breaks text into lines no wider than the box, at spaces and at newlines.</summary>
    private void Wrap(string value, float width, float size, float spacing, Font font)
    {
        _lines.Clear();
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(line);
        }
    }

    private static (Vector2 Origin, Vector2 XAxis, Vector2 YAxis) Axes(Matrix3x2 m) =>
        (m.Translation, new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));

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
