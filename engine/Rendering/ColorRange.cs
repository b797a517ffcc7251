namespace Defuse.Engine.Rendering;

/// <summary>A colour picked at random between two, or a fixed one.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Pick(SeededRandom random) => A == B ? A : Color.Lerp(A, B, random.Value);
}
