namespace Defuse.Engine.Animation;

/// <summary>Bends a limb of two bones (upper and lower, ending in a hand or foot) so that its end reaches a point.</summary>
internal static class TwoBoneIk
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> moves by
    /// <paramref name="weight"/> of the way from where it is to <paramref name="target"/>, bending in the plane of
    /// <paramref name="bend"/> (a direction from the limb's root). A target out of reach stretches the limb straight
    /// toward it.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bend, float weight)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var goal = Vector3.Lerp(c, target, MathUtil.Clamp01(weight));
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f)
            return;
        var toGoal = goal - a;
        var distance = toGoal.Length();
        if (distance < 1e-5f)
            return;
        var direction = toGoal / distance;
        // Between fully folded and fully stretched; the law of cosines gives the angle at the root.
        var reach = MathUtil.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength);
        var cosRoot = MathUtil.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        var sinRoot = MathF.Sqrt(MathF.Max(0f, 1f - cosRoot * cosRoot));
        var side = bend - direction * Vector3.Dot(bend, direction);
        if (side.LengthSquared() < 1e-10f)
            side = AnyPerpendicular(direction);
        side = Vector3.Normalize(side);
        var middle = a + direction * (upperLength * cosRoot) + side * (upperLength * sinRoot);
        var tip = a + direction * reach;

        upper.Rotation = FromTo(b - a, middle - a) * upper.Rotation;
        var newMiddle = lower.Position;
        lower.Rotation = FromTo(end.Position - newMiddle, tip - newMiddle) * lower.Rotation;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Vector3.Dot(f, t);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(AnyPerpendicular(f), MathF.PI);
        var axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : MathUtil.WorldUp;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }
}
