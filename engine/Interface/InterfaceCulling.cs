namespace Defuse.Engine.Interface;

/// <summary>
/// What a laid-out element paints: whether it leaves any mark, the screen rectangle it may touch, and the
/// rectangle it paints solid, so that the painter can leave out what a later opaque image hides.
/// </summary>
internal static class InterfaceCulling
{
    private const float Invisible = 0.001f;

    /// <summary>How far the focus outline reaches outside a button, in the element's units (its gap and width).</summary>
    private const float FocusReach = 10f;

    /// <summary>A rounded corner of radius r keeps this much of r clear of the rectangle's corner, with room for the arc's chords.</summary>
    private const float CornerInset = 0.32f;

    public static bool LeavesMark(in LaidOutElement e)
    {
        if (e.Alpha <= Invisible || e.Size.X < 0.01f || e.Size.Y < 0.01f)
            return false;
        switch (e.Graphic)
        {
            case Text text:
                return !string.IsNullOrEmpty(text.Value) && text.Color.A * e.Alpha > Invisible;
            case Image image:
                if (ShowsFocus(image))
                    return true;
                if (Tint(image).A * e.Alpha <= Invisible)
                    return false;
                if (image.Kind == ImageKind.Filled && image.FillMethod == FillMethod.Radial360)
                    return image.FillAmount > 0f;
                var part = image.FilledPart();
                return part.Width > 0f && part.Height > 0f;
            default:
                return true;
        }
    }

    /// <summary>
    /// The part of the screen the element may paint. Text may run past its box (a long word, a shadow), so text
    /// counts as the whole screen: only a cover over everything hides it.
    /// </summary>
    public static Rect Bounds(in LaidOutElement e, Rect screen)
    {
        if (e.Graphic is Text)
            return screen;
        var reach = e.Graphic is Image image && image.GetComponent<Button>() is not null ? FocusReach : 0f;
        return Intersect(ScreenBox(e.ToScreen, new Rect(-reach, -reach, e.Size.X + reach * 2f, e.Size.Y + reach * 2f)), screen);
    }

    /// <summary>The screen pixels the element fills, for the coverage figure: its box, less a sprite's clear centre.</summary>
    public static float PaintedArea(in LaidOutElement e, Rect screen)
    {
        var box = ScreenBox(e.ToScreen, new Rect(0, 0, e.Size.X, e.Size.Y));
        var shown = Intersect(box, screen);
        var area = shown.Width * shown.Height;
        if (e.Graphic is Image image && image.PaintsEdgesOnly)
        {
            var c = image.Sprite!.ClearCentre;
            var hole = Intersect(new Rect(box.X + c.X * box.Width, box.Y + c.Y * box.Height, c.Width * box.Width, c.Height * box.Height), screen);
            area -= hole.Width * hole.Height;
        }
        return MathF.Max(0f, area);
    }

    /// <summary>The screen rectangle the element paints fully opaque, if it is an unturned solid image.</summary>
    public static Rect? Occluder(in LaidOutElement e)
    {
        if (e.Graphic is not Image { Sprite: null } image || Tint(image).A * e.Alpha < 1f)
            return null;
        if (image.Kind == ImageKind.Filled && (image.FillMethod == FillMethod.Radial360 || image.FillAmount < 1f))
            return null;
        var m = e.ToScreen;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f)
            return null;
        var inset = CornerInset * MathF.Min(MathF.Max(0f, image.CornerRadius), MathF.Min(e.Size.X, e.Size.Y) / 2f);
        var solid = ScreenBox(m, new Rect(inset, inset, e.Size.X - inset * 2f, e.Size.Y - inset * 2f));
        return solid.Width > 0f && solid.Height > 0f ? solid : null;
    }

    public static bool Covered(Rect bounds, List<Rect> occluders)
    {
        for (var i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            if (bounds.X >= o.X && bounds.Y >= o.Y && bounds.X + bounds.Width <= o.X + o.Width && bounds.Y + bounds.Height <= o.Y + o.Height)
                return true;
        }
        return false;
    }

    /// <summary>The tint the painter gives the image's body.</summary>
    public static Color Tint(Image image) => image.GetComponent<Button>() is { } button ? image.Color * button.CurrentTint : image.Color;

    private static bool ShowsFocus(Image image) =>
        image.GetComponent<Button>() is { ShowsFocus: true } focused && (focused.TargetGraphic ?? image) == image;

    private static Rect ScreenBox(Matrix3x2 m, Rect local)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), m);
        var c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), m);
        var d = Vector2.Transform(local.Max, m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
    }
}
