namespace Defuse.Fps.Weapons;

/// <summary>What shooters, bullets and turrets share: spread, ray casts that skip the shooter, flat angles.</summary>
internal static class ShotMath
{
    private static readonly List<RaycastHit> Hits = [];

    /// <summary>A direction within <paramref name="spreadDegrees"/> of <paramref name="aim"/>, evenly over the cone's face.</summary>
    public static Vector3 Spread(Vector3 aim, float spreadDegrees)
    {
        aim = MathUtil.NormalizeSafe(aim);
        if (aim == Vector3.Zero)
            return -Vector3.UnitZ;
        if (spreadDegrees <= 0f)
            return aim;
        var side = Vector3.Cross(aim, MathF.Abs(aim.Y) < 0.99f ? MathUtil.WorldUp : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, aim);
        var offset = Rng.InsideUnitCircle * MathF.Tan(spreadDegrees * MathUtil.Deg2Rad);
        return Vector3.Normalize(aim + side * offset.X + up * offset.Y);
    }

    /// <summary>The nearest solid collider along the ray that is not part of <paramref name="ignore"/>'s hierarchy.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float range, uint layerMask, Transform? ignore, out RaycastHit hit)
    {
        hit = default;
        if (ignore is null)
            return Physics.Raycast(origin, direction, out hit, range, layerMask);
        Physics.RaycastAll(origin, direction, Hits, range, layerMask);
        for (var i = 0; i < Hits.Count; i++)
        {
            if (Hits[i].Collider.Transform.IsChildOf(ignore))
                continue;
            hit = Hits[i];
            Hits.Clear();
            return true;
        }
        Hits.Clear();
        return false;
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> seen from above; positive turns right.</summary>
    public static float FlatAngle(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f)
            return 0f;
        var cross = a.X * b.Y - a.Y * b.X;
        var dot = Vector2.Dot(a, b);
        // With x right and -z forward in the (x, z) plane, a turn to the right gives a positive cross.
        return MathF.Atan2(cross, dot) * MathUtil.Rad2Deg;
    }
}
