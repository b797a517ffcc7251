using Defuse.Fps.Core;
using Defuse.Fps.Hub;

namespace Defuse.Fps.View;

/// <summary>
/// Draws the crosshair image at the centre of the screen in the immediate-mode pass. It is hidden while the hub's
/// <c>Zoom</c> is active when <see cref="HideOnZoom"/> is set (a scope script clears the flag to show its own
/// image), and while the player is dead. It provides the hub's <c>Crosshair</c> value (the image; null shows none).
/// </summary>
public sealed class FpsCrosshair : FpsComponent
{
    private static Texture? _defaultImage;

    public Texture? Image { get; set; } = DefaultImage;

    /// <summary>Hide the crosshair while zoomed.</summary>
    public bool HideOnZoom { get; set; } = true;

    /// <summary>Screen pixels per image pixel.</summary>
    public float Scale { get; set; } = 1f;

    public Color Tint { get; set; } = Color.White;

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.Crosshair.Provide(this, () => OnValue_Crosshair, v => OnValue_Crosshair = v);
    }

    public Texture? OnValue_Crosshair
    {
        get => Image;
        set => Image = value;
    }

    /// <summary>Whether the crosshair would be drawn now.</summary>
    public bool IsShown
    {
        get
        {
            if (Image is null || !IsActiveAndEnabled)
                return false;
            var hub = Player;
            if (hub is null)
                return true;
            return !(HideOnZoom && hub.Zoom.Active) && !hub.Dead.Active;
        }
    }

    /// <summary>The screen rectangle the image takes, centred.</summary>
    public Rect ScreenRect
    {
        get
        {
            var image = Image;
            var scale = float.IsFinite(Scale) && Scale > 0f ? Scale : 1f;
            var size = image is null ? Vector2.Zero : new Vector2(image.Width, image.Height) * scale;
            return new Rect((Screen.Width - size.X) * 0.5f, (Screen.Height - size.Y) * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>The crosshair drawn when nothing else is set: four short white bars and a dot, outlined in black, 32 pixels square.</summary>
    public static Texture DefaultImage => _defaultImage ??= MakeDefaultImage();

    protected override void OnGui()
    {
        if (!IsShown)
            return;
        var before = Gui.Color;
        Gui.Color = Tint;
        Gui.DrawTexture(ScreenRect, Image!);
        Gui.Color = before;
    }

    private static Texture MakeDefaultImage()
    {
        const int size = 32;
        var fill = new bool[size, size];
        var c = size / 2;
        for (var i = 0; i < size; i++)
        {
            for (var j = c - 1; j <= c; j++)
            {
                var gap = Math.Abs(i - c + 0.5f);
                // Bars from 4 to 12 pixels out, and a 2 x 2 dot.
                if (gap is >= 4f and <= 12f)
                {
                    fill[i, j] = true;
                    fill[j, i] = true;
                }
            }
        }
        fill[c - 1, c - 1] = fill[c - 1, c] = fill[c, c - 1] = fill[c, c] = true;
        return MaskTexture.Outlined(fill, new Color(0f, 0f, 0f, 0.7f), "crosshair");
    }
}
