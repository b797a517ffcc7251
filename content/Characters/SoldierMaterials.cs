/*
 * Turns a soldier's look into a set of materials and keeps that set in a static table, so asking
 * again for an equal look returns the same objects. For is the only way in: on a miss it runs the
 * private constructor and stores the result. Looks with camouflage also share one grey texture,
 * painted on first use from two layers of repeatable hash noise.
 */
namespace Defuse.Content.Characters;

/// <summary>The materials of one <see cref="SoldierLook"/>, made once and shared by every soldier wearing it.</summary>
internal sealed class SoldierMaterials
{
    /// <summary>
    /// Keyed by record equality: looks whose values all match share one set, while a copy differing
    /// in one colour or in Camouflage gets its own. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<SoldierLook, SoldierMaterials> Made = [];

    private SoldierMaterials(SoldierLook look)
    {
        var prefix = "soldier_" + look.Name + "_";
        Jacket = new Material(prefix + "jacket", look.Jacket);
        Trousers = new Material(prefix + "trousers", look.Trousers);
        if (look.Camouflage)
        {
            // The pattern is shades of grey under the colour, so a host that ignores textures still shows the colour.
            Jacket.Texture = CamouflageTexture.Get();
            Trousers.Texture = CamouflageTexture.Get();
        }
        Vest = new Material(prefix + "vest", look.Vest);
        Helmet = new Material(prefix + "helmet", look.Helmet);
        Skin = new Material(prefix + "skin", look.Skin);
        Boots = new Material(prefix + "boots", look.Boots);
        Gloves = new Material(prefix + "gloves", look.Gloves);
        Rifle = new Material(prefix + "rifle", look.Rifle);
        RifleWood = new Material(prefix + "rifle_furniture", Color.Lerp(look.Rifle, look.Vest, 0.45f));
        Goggles = new Material(prefix + "goggles", Color.FromHex("#1c1f22"));
    }

    public Material Jacket { get; }

    public Material Trousers { get; }

    public Material Vest { get; }

    public Material Helmet { get; }

    public Material Skin { get; }

    public Material Boots { get; }

    public Material Gloves { get; }

    public Material Rifle { get; }

    public Material RifleWood { get; }

    public Material Goggles { get; }

    public static SoldierMaterials For(SoldierLook look)
    {
        if (!Made.TryGetValue(look, out var materials))
            Made[look] = materials = new SoldierMaterials(look);
        return materials;
    }
}

/// <summary>A tiling camouflage pattern of soft blotches in four shades, made from seeded value noise.</summary>
internal static class CamouflageTexture
{
    private const int Size = 64;
    private static Texture? _texture;

    public static Texture Get() => _texture ??= Texture.Generate(Size, Size, Paint, "camouflage");

    private static Color Paint(float u, float v)
    {
        // The weights add up to 1, so n stays within 0 to 1. With coarse noise 0.6 and fine noise
        // 0.3, n is 0.495, just under 0.5, and the shade is 0.62.
        var n = 0.65f * Noise(u * 4f, v * 4f, 4) + 0.35f * Noise(u * 8f, v * 8f, 8);
        var shade = n switch
        {
            < 0.34f => 0.42f,
            < 0.5f => 0.62f,
            < 0.68f => 0.82f,
            _ => 1f,
        };
        return new Color(shade, shade, shade);
    }

    /// <summary>Value noise on a grid of <paramref name="period"/> cells that wraps, so the texture tiles.</summary>
    private static float Noise(float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        // Smoothstep flattens the blend at cell borders, so the grid does not show as creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(x0, y0, period);
        var b = Hash(x0 + 1, y0, period);
        var c = Hash(x0, y0 + 1, period);
        var d = Hash(x0 + 1, y0 + 1, period);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, b, fx), MathUtil.LerpUnclamped(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int period)
    {
        // The second modulo handles negatives: with period 4, -1 becomes 3 and 4 becomes 0. The
        // corner past the last cell therefore equals the first, and opposite edges meet.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // Relies on integer overflow wrapping around; in a checked context this would throw.
        var h = (uint)(x * 374761393 + y * 668265263 + period * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffff) / 65535f;
    }
}
