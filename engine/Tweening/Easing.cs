namespace Defuse.Engine.Tweening;

/// <summary>
/// The easing functions as one table indexed by <see cref="Ease"/>. Each maps 0 to exactly 0 and 1 to exactly 1,
/// so a tween that lands on an end point lands on its value, not a rounding error away from it.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    // The usual elastic curve is still half a thousandth off its target just before t = 1; leaning it by that much
    // over the whole run makes it meet the target, so a ping-pong turns without a jump.
    private static readonly float ElasticShortfall = MathF.Pow(2f, -10f) * MathF.Sin(9.25f * ElasticPeriod);

    // In the order of the Ease enum.
    private static readonly Func<float, float>[] Table =
    [
        static t => t,
        static t => t * t,
        static t => t * (2f - t),
        static t => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        static t => t * t * t,
        static t => 1f - Cube(1f - t),
        static t => t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t),
        static t => 1f - MathF.Cos(t * HalfPi),
        static t => MathF.Sin(t * HalfPi),
        static t => (1f - MathF.Cos(MathF.PI * t)) / 2f,
        InBack,
        static t => 1f - InBack(1f - t),
        OutElastic,
        OutBounce,
    ];

    /// <summary>The eased progress at <paramref name="t"/>, which is clamped to 0..1. An unknown ease counts as linear.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        return (uint)ease < (uint)Table.Length ? Table[(int)ease](t) : t;
    }

    /// <summary>Whether <paramref name="ease"/> names a function of the table.</summary>
    public static bool IsDefined(Ease ease) => (uint)ease < (uint)Table.Length;

    private static float Cube(float x) => x * x * x;

    // Written as s^2 (s + k (s - 1)) rather than s^2 ((k + 1) s - k) so that s = 1 gives exactly 1.
    private static float InBack(float s) => s * s * (s + BackOvershoot * (s - 1f));

    private static float OutElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f - ElasticShortfall * t;
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return k * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
