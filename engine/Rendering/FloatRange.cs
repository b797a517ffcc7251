namespace Defuse.Engine.Rendering;

/// <summary>A number picked at random between two ends, or a fixed one: <c>StartSpeed = 4f</c> or <c>StartSpeed = new(2f, 6f)</c>.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(SeededRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
