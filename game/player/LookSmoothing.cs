using Defuse.Fps.Core;

namespace Defuse.Game.Player;

/// <summary>The look smoothing shared by the input components: a weighted average of recent samples.</summary>
internal static class LookSmoothing
{
    /// <summary>
    /// Adds <paramref name="sample"/> to the buffer (which keeps at most steps + 1 samples) and returns the
    /// weighted average of all but the oldest, newest first with each weight the previous times
    /// weight ÷ Delta, scaled by the sensitivity (plus acceleration) and with the pitch negated unless inverted.
    /// The steps and weight are clamped and written back.
    /// </summary>
    public static Vector2 Smooth(List<Vector2> buffer, Vector2 sample, ref int steps, ref float smoothWeight,
        bool acceleration, float threshold, Vector2 sensitivity, bool invert)
    {
        steps = Math.Clamp(steps, 1, 20);
        smoothWeight = MathUtil.Clamp01(smoothWeight);
        // A sample that is not a number (a look smoothing value of 0 divides by zero) would stay in the buffer for
        // as many passes as it holds samples and freeze the look meanwhile; it counts as no movement instead.
        if (!float.IsFinite(sample.X))
            sample.X = 0f;
        if (!float.IsFinite(sample.Y))
            sample.Y = 0f;
        while (buffer.Count > steps)
            buffer.RemoveAt(0);
        buffer.Add(sample);

        var sum = Vector2.Zero;
        var total = 0f;
        var weight = 1f;
        for (var i = buffer.Count - 1; i > 0; i--)
        {
            sum += buffer[i] * weight;
            total += weight;
            weight *= smoothWeight / FpsComponent.Delta;
        }
        var average = sum / MathF.Max(1f, total);
        if (float.IsNaN(average.X))
            average.X = 0f;
        if (float.IsNaN(average.Y))
            average.Y = 0f;

        var a = 0f;
        if (acceleration)
        {
            a = average.Length() / FpsComponent.Delta;
            if (!(a > threshold))
                a = 0f;
        }
        var x = average.X * (a + sensitivity.X);
        var y = average.Y * (a + sensitivity.Y);
        return new Vector2(x, invert ? y : -y);
    }
}
