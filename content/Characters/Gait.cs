
namespace Defuse.Content.Characters;

/// <summary>
/// Leg poses shared by our humanoids: crouches that keep the feet flat under the hips, and walk and run cycles
/// whose hips drop just enough to keep the standing foot on the ground.
/// </summary>
internal static class Gait
{
    private const float HipJointHeight = Skeleton.HipHeight - 0.04f;
    private const float LegReach = HipJointHeight - Skeleton.AnkleHeight;

    /// <summary>Lowers the hips by <paramref name="drop"/> and folds both legs so the feet stay flat right under them.</summary>
    public static PoseFrame Crouch(PoseFrame frame, float drop, float kneesApart = 4f)
    {
        var reach = LegReach - drop;
        var bend = MathF.Acos(MathUtil.Clamp(reach / (Skeleton.ThighLength + Skeleton.ShinLength), -1f, 1f)) * MathUtil.Rad2Deg;
        var (hipsTurn, hipsOffset) = frame.Get(HumanBone.Hips);
        return frame
            .Set(HumanBone.Hips, hipsTurn, hipsOffset with { Y = -drop })
            .Pair(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, bend, 0f, -kneesApart)
            .Pair(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, -2f * bend)
            .Pair(HumanBone.LeftFoot, HumanBone.RightFoot, bend);
    }

    /// <summary>The shape of a stride: how far the legs swing, how the knee lifts, how the arms swing.</summary>
    public sealed record Stride(float Forward, float Back, float SwingKnee, float ArmSwing, float Elbow, float HipTwist);

    public static readonly Stride WalkStride = new(Forward: 22f, Back: -18f, SwingKnee: -45f, ArmSwing: 22f, Elbow: 18f, HipTwist: 5f);

    public static readonly Stride RunStride = new(Forward: 34f, Back: -28f, SwingKnee: -85f, ArmSwing: 40f, Elbow: 80f, HipTwist: 8f);

    /// <summary>
    /// Four frames of a cycle on top of <paramref name="upperBody"/>: the left foot strikes at 0, passes at 0.25,
    /// pushes off at 0.5 and swings through at 0.75; the right leg runs half a cycle behind. Arms swing against the
    /// legs unless they are holding something.
    /// </summary>
    public static (float, PoseFrame)[] Cycle(PoseFrame upperBody, Stride s, bool swingLeftArm, bool swingRightArm)
    {
        // The left leg's pose at each quarter: thigh, knee, foot (degrees about x).
        (float Thigh, float Knee, float Foot)[] leg =
        [
            (s.Forward, -5f, -12f),
            (5f, -15f, 10f),
            (s.Back, -10f, 15f - s.Back * 0.5f),
            (8f, s.SwingKnee, -0.6f * s.SwingKnee - 8f),
        ];
        var frames = new (float, PoseFrame)[4];
        for (var q = 0; q < 4; q++)
        {
            var left = leg[q];
            var right = leg[(q + 2) % 4];
            // The standing leg sets the hips' height: the lower of the two feet touches the ground.
            var drop = MathF.Min(Drop(left.Thigh, left.Knee), Drop(right.Thigh, right.Knee));
            var twist = q switch { 0 => -s.HipTwist, 2 => s.HipTwist, _ => 0f };
            var f = upperBody.With()
                .Set(HumanBone.Hips, new Vector3(0f, twist, 0f), new Vector3(0f, -drop, 0f))
                .Add(HumanBone.Spine, new Vector3(0f, -twist * 0.8f, 0f))
                .Set(HumanBone.LeftUpperLeg, new Vector3(left.Thigh, 0f, -2f))
                .Set(HumanBone.LeftLowerLeg, new Vector3(left.Knee, 0f, 0f))
                .Set(HumanBone.LeftFoot, new Vector3(left.Foot, 0f, 0f))
                .Set(HumanBone.RightUpperLeg, new Vector3(right.Thigh, 0f, 2f))
                .Set(HumanBone.RightLowerLeg, new Vector3(right.Knee, 0f, 0f))
                .Set(HumanBone.RightFoot, new Vector3(right.Foot, 0f, 0f));
            // Each arm swings with the opposite leg: forward when that leg is back.
            var swing = q switch { 0 => -1f, 2 => 1f, _ => 0f };
            if (swingLeftArm)
            {
                f.Set(HumanBone.LeftUpperArm, new Vector3(swing * s.ArmSwing, 0f, -6f));
                f.Set(HumanBone.LeftLowerArm, new Vector3(s.Elbow + MathF.Max(0f, swing) * 15f, 0f, 0f));
            }
            if (swingRightArm)
            {
                f.Set(HumanBone.RightUpperArm, new Vector3(-swing * s.ArmSwing, 0f, 6f));
                f.Set(HumanBone.RightLowerArm, new Vector3(s.Elbow + MathF.Max(0f, -swing) * 15f, 0f, 0f));
            }
            frames[q] = (q * 0.25f, f);
        }
        return frames;
    }

    /// <summary>How much lower than standing straight the hips are with a leg in this pose on the ground.</summary>
    private static float Drop(float thigh, float knee)
    {
        var shin = thigh + knee;
        var height = Skeleton.ThighLength * MathF.Cos(thigh * MathUtil.Deg2Rad) + Skeleton.ShinLength * MathF.Cos(shin * MathUtil.Deg2Rad);
        return LegReach - height;
    }
}
