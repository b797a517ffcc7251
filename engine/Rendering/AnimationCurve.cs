namespace Defuse.Engine.Rendering;

/// <summary>
/// A value over time given by keys, read with <see cref="Evaluate"/>: straight between keys, or smooth
/// (a cubic through the neighbours, flat at the ends) with <see cref="Smooth"/>. Before the first key and
/// after the last the curve holds their values; an empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>Eases between keys instead of going straight.</summary>
    public bool Smooth { get; set; }

    public int KeyCount => _keys.Length;

    /// <summary>The keys in time order; setting them sorts a copy.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    public void SetKeys(params Keyframe[] keys) => _keys = Sorted(keys);

    public void AddKey(float time, float value) => _keys = Sorted([.. _keys, new Keyframe(time, value)]);

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public static AnimationCurve Linear(float from, float to) => new(new Keyframe(0f, from), new Keyframe(1f, to));

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1, leaving and arriving gently.</summary>
    public static AnimationCurve EaseInOut(float from, float to) => new(new Keyframe(0f, from), new Keyframe(1f, to)) { Smooth = true };

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // Few keys: a straight search beats a binary one and allocates nothing.
        var i = 0;
        while (keys[i + 1].Time < time)
            i++;
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        if (span <= 1e-7f)
            return b.Value;
        var t = (time - a.Time) / span;
        if (!Smooth)
            return a.Value + (b.Value - a.Value) * t;

        // Hermite with slopes through the neighbouring keys; the end keys are flat.
        var m0 = i > 0 ? (b.Value - keys[i - 1].Value) / (b.Time - keys[i - 1].Time) * span : 0f;
        var m1 = i + 2 <= last ? (keys[i + 2].Value - a.Value) / (keys[i + 2].Time - a.Time) * span : 0f;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * m1;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = new Keyframe[keys.Length];
        var n = 0;
        foreach (var k in keys)
            if (float.IsFinite(k.Time) && float.IsFinite(k.Value))
                copy[n++] = k;
        Array.Resize(ref copy, n);
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
