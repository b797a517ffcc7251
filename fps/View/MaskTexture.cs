namespace Defuse.Fps.View;

/// <summary>Small marks drawn in code: a mask of white pixels with a thin dark outline, so they read on any background.</summary>
public static class MaskTexture
{
    /// <summary>A square texture, white where <paramref name="fill"/> is set and <paramref name="outline"/> on the pixels touching it.</summary>
    public static Texture Outlined(bool[,] fill, Color outline, string name)
    {
        var size = fill.GetLength(0);
        var texture = new Texture(size, size, null, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (fill[x, y])
                {
                    texture.SetPixel(x, y, Color.White);
                    continue;
                }
                var near = false;
                for (var dy = -1; dy <= 1 && !near; dy++)
                    for (var dx = -1; dx <= 1 && !near; dx++)
                        near = Inside(x + dx, size) && Inside(y + dy, size) && fill[x + dx, y + dy];
                if (near)
                    texture.SetPixel(x, y, outline);
            }
        }
        texture.Smooth = false;
        return texture;
    }

    private static bool Inside(int i, int size) => i >= 0 && i < size;
}
