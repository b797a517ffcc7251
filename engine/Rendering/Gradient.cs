namespace Defuse.Engine.Rendering;

/// <summary>
/// Colours over a span from 0 to 1, blended straight between keys and held beyond the end keys.
/// An empty gradient is white.
/// </summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (x, y) => x.Time.CompareTo(y.Time));
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>One colour whose alpha runs from <paramref name="fromAlpha"/> to <paramref name="toAlpha"/>.</summary>
    public static Gradient Fade(Color color, float fromAlpha = 1f, float toAlpha = 0f) =>
        Between(color.WithAlpha(fromAlpha), color.WithAlpha(toAlpha));

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return Color.White;
        if (float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Color;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Color;
        var i = 0;
        while (keys[i + 1].Time < time)
            i++;
        var span = keys[i + 1].Time - keys[i].Time;
        return span <= 1e-7f ? keys[i + 1].Color : Color.Lerp(keys[i].Color, keys[i + 1].Color, (time - keys[i].Time) / span);
    }
}
