namespace Defuse.Game.State;

/// <summary>A rectangle on the desktop in screen pixels: where a window stands, or a monitor's area.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window the game opens; a smaller stored size is taken for a damaged one.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 360;

    /// <summary>Beyond any desktop of today; a stored value past it is taken for a damaged one.</summary>
    public const int Limit = 65536;

    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";

    public bool Plausible =>
        Width is >= MinWidth and <= Limit && Height is >= MinHeight and <= Limit && Math.Abs(X) <= Limit && Math.Abs(Y) <= Limit;

    private long Overlap(WindowBounds o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private long DistanceSquared(WindowBounds o)
    {
        long dx = (X + Width / 2) - (o.X + o.Width / 2);
        long dy = (Y + Height / 2) - (o.Y + o.Height / 2);
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// These bounds moved onto the monitor they overlap most (the nearest when they overlap none, as when the monitor they
    /// were left on is gone), shrunk to fit it and shifted to lie wholly on it. With no monitor known they are kept.
    /// </summary>
    public WindowBounds ClampTo(IReadOnlyList<WindowBounds> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        WindowBounds? best = null;
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0)
                continue;
            if (best is not { } b || Overlap(m) > Overlap(b) || (Overlap(m) == Overlap(b) && DistanceSquared(m) < DistanceSquared(b)))
                best = m;
        }
        if (best is not { } screen)
            return this;
        var w = Math.Min(Width, screen.Width);
        var h = Math.Min(Height, screen.Height);
        var x = Math.Clamp(X, screen.X, screen.X + screen.Width - w);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - h);
        return new WindowBounds(x, y, w, h);
    }
}
