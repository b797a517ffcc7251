using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop;

/// <summary>
/// The game's icon, painted pixel by pixel at start: a red briefcase with a dark handle and two brass latches on a
/// clear ground. The window shows it, and a release carries it as a PNG for the desktop's menus.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    private static readonly (byte R, byte G, byte B) Red = (0xc8, 0x24, 0x24);
    private static readonly (byte R, byte G, byte B) Highlight = (0xe8, 0x4a, 0x3c);
    private static readonly (byte R, byte G, byte B) Shade = (0x8e, 0x14, 0x18);
    private static readonly (byte R, byte G, byte B) Outline = (0x2a, 0x0c, 0x0e);
    private static readonly (byte R, byte G, byte B) Handle = (0x30, 0x2a, 0x2a);
    private static readonly (byte R, byte G, byte B) Brass = (0xe8, 0xc0, 0x4c);

    /// <summary>The icon's pixels, row by row from the top, four bytes each (red, green, blue, alpha).</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (PixelAt(x, y) is not { } c)
                    continue;
                var i = (y * Size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return pixels;
    }

    /// <summary>The colour at (<paramref name="x"/>, <paramref name="y"/>), or null where the ground shows through.</summary>
    private static (byte R, byte G, byte B)? PixelAt(int x, int y)
    {
        // The case: a rounded box from (4, 18) to (59, 57), outlined, lit from the top and shaded at the bottom.
        if (InRoundedBox(x, y, 4, 18, 59, 57, 6))
        {
            if (!InRoundedBox(x, y, 6, 20, 57, 55, 4))
                return Outline;
            // The seam between lid and base, with a latch either side of the middle.
            if (y is >= 29 and <= 34 && (x is >= 16 and <= 21 || x is >= 42 and <= 47))
                return y == 34 ? Outline : Brass;
            if (y == 31)
                return Outline;
            if (y <= 23)
                return Highlight;
            return y >= 50 ? Shade : Red;
        }
        // The handle: a dark bar over the lid with a hole for the fingers.
        if (InRoundedBox(x, y, 22, 8, 41, 18, 4) && !InRoundedBox(x, y, 26, 12, 37, 18, 1))
            return Handle;
        return null;
    }

    private static bool InRoundedBox(int x, int y, int left, int top, int right, int bottom, int radius)
    {
        if (x < left || x > right || y < top || y > bottom)
            return false;
        // Only the corners are cut: measure from the nearest corner circle's centre.
        var cx = Math.Clamp(x, left + radius, right - radius);
        var cy = Math.Clamp(y, top + radius, bottom - radius);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>Shows the icon on the open window.</summary>
    public static unsafe void Apply()
    {
        fixed (byte* data = Pixels())
            SetWindowIcon(ImageOf(data));
    }

    /// <summary>Saves the icon as a PNG at <paramref name="path"/>; false when it could not be written.</summary>
    public static unsafe bool Save(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* data = Pixels())
            return ExportImage(ImageOf(data), path);
    }

    private static unsafe Raylib_cs.Image ImageOf(byte* data) => new()
    {
        Data = data,
        Width = Size,
        Height = Size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
