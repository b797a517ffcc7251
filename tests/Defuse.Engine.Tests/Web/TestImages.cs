using System.Buffers.Binary;

namespace Defuse.Engine.Tests.Web;

/// <summary>Small image files built by hand, for decoding tests.</summary>
internal static class TestImages
{
    /// <summary>A 24-bit BMP of the given pixels, rows from the top as the texture keeps them.</summary>
    public static byte[] Bmp(Color[,] pixels) => Bmp(pixels.GetLength(1), pixels.GetLength(0), pixels);

    /// <summary>A BMP whose header claims a size; the pixel data is only there when <paramref name="pixels"/> is given.</summary>
    public static byte[] Bmp(int width, int height, Color[,]? pixels = null)
    {
        var stride = (width * 3 + 3) & ~3;
        var dataBytes = pixels is null ? 0 : stride * height;
        var file = new byte[54 + dataBytes];
        var h = file.AsSpan();
        h[0] = (byte)'B';
        h[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(h[2..], file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(h[10..], 54);
        BinaryPrimitives.WriteInt32LittleEndian(h[14..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(h[18..], width);
        BinaryPrimitives.WriteInt32LittleEndian(h[22..], height);
        BinaryPrimitives.WriteInt16LittleEndian(h[26..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[28..], 24);
        BinaryPrimitives.WriteInt32LittleEndian(h[34..], dataBytes);
        if (pixels is null)
            return file;
        for (var y = 0; y < height; y++)
        {
            // A BMP stores its bottom row first, in blue, green, red order.
            var row = 54 + (height - 1 - y) * stride;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y, x];
                file[row + x * 3] = c.B8;
                file[row + x * 3 + 1] = c.G8;
                file[row + x * 3 + 2] = c.R8;
            }
        }
        return file;
    }

    /// <summary>A PNG cut off after its header: it says what it is, then has no pixels.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var file = new byte[8 + 25];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(file, 0);
        var h = file.AsSpan(8);
        BinaryPrimitives.WriteInt32BigEndian(h, 13);
        "IHDR"u8.CopyTo(h[4..]);
        BinaryPrimitives.WriteInt32BigEndian(h[8..], width);
        BinaryPrimitives.WriteInt32BigEndian(h[12..], height);
        h[16] = 8;
        h[17] = 6;
        return file;
    }
}
