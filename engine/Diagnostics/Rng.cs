namespace Defuse.Engine.Diagnostics;

/// <summary>The game's random numbers, from the runtime's seeded source.</summary>
public static class Rng
{
    private static SeededRandom Source => Runtime.Current?.Random ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float Value => Source.Value;

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();
}
