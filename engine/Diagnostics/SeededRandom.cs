/*
 * Draws all advance one generator, so a seed repeats a run only if calls come in the same order.
 */
namespace Defuse.Engine.Diagnostics;

/// <summary>A random source with a seed, so a run can be repeated.</summary>
public sealed class SeededRandom(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>
    /// An empty or reversed range gives min without advancing the generator.
    /// </summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>
    /// The largest draw is 2^24 - 1, so the quotient can reach exactly 1.
    /// </summary>
    public float Value => (float)(_random.Next(0, 1 << 24) / (double)((1 << 24) - 1));

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            // Rejecting the cube's corners keeps points evenly spread; about 52% of tries pass.
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
