namespace Defuse.Engine.Animation;

/// <summary>The animator's inverse kinematics: goals for the hands and feet, the look-at, and the pass that solves them.</summary>
/// <remarks>
/// The rule of the IK pass, once a frame after posing:
/// <list type="number">
/// <item>Every hand and foot goal starts the pass cleared: no position, no rotation, no hint, weights 0. A goal
/// bends its limb only when a behaviour sets it again in this frame's pass; a goal set at any other time is gone
/// at the next pass (and the animator warns once). What the last pass set stays readable until the next one.</item>
/// <item>For each layer with an IK pass, in layer order, <c>OnIk(layer)</c> runs on every live, started behaviour
/// of the animator's object that overrides it, in the order the behaviours were added, and then on those that are
/// <see cref="IIkFallback"/>, also in that order. A later call overrides what an earlier one set, so a fallback
/// (such as a character's own grip on its weapon) sees what the others set through
/// <see cref="IsIkPositionSet"/> and fills in only what they left.</item>
/// <item>The look-at is not cleared: its weight and point hold until changed, so it may be set in a late update.</item>
/// </list>
/// </remarks>
public sealed partial class Animator
{
    // Which way each limb bends when its pose gives no hint, in the character's own space: elbows back, down
    // and out, knees forward.
    private static readonly Vector3[] DefaultBend =
    [
        new(0f, 0f, -1f),
        new(0f, 0f, -1f),
        new(-0.5f, -0.5f, 0.5f),
        new(0.5f, -0.5f, 0.5f),
    ];

    private static readonly (HumanBone Upper, HumanBone Lower, HumanBone End)[] Limbs =
    [
        (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
    ];

    private readonly IkGoal[] _goals = [IkGoal.Unset, IkGoal.Unset, IkGoal.Unset, IkGoal.Unset];
    private Vector3 _lookAtPosition;
    private float _lookAtWeight;
    private float _lookAtBodyWeight;
    private float _lookAtHeadWeight = 1f;
    private bool _warnedOutsidePass;

    /// <summary>True while the IK pass runs: the time to set IK goals.</summary>
    public bool InIkPass { get; private set; }

    /// <summary>Where the limb's end should be, in world space, for this frame's IK pass.</summary>
    public void SetIkPosition(AvatarGoal goal, Vector3 position)
    {
        if (GoalToSet(goal) is { } i)
        {
            _goals[i].Position = position;
            _goals[i].HasPosition = true;
        }
    }

    public void SetIkRotation(AvatarGoal goal, Quaternion rotation)
    {
        if (GoalToSet(goal) is { } i)
        {
            _goals[i].Rotation = Quaternion.Normalize(rotation);
            _goals[i].HasRotation = true;
        }
    }

    /// <summary>0 leaves the posed limb as it is, 1 puts its end on the goal, values between go part of the way.</summary>
    public void SetIkPositionWeight(AvatarGoal goal, float weight)
    {
        if (GoalToSet(goal) is { } i)
            _goals[i].PositionWeight = Weight(weight);
    }

    public void SetIkRotationWeight(AvatarGoal goal, float weight)
    {
        if (GoalToSet(goal) is { } i)
            _goals[i].RotationWeight = Weight(weight);
    }

    /// <summary>A point the elbow or knee should bend toward, in world space.</summary>
    public void SetIkHintPosition(AvatarGoal goal, Vector3 position)
    {
        if (GoalToSet(goal) is { } i)
            _goals[i].Hint = position;
    }

    public void SetIkHintWeight(AvatarGoal goal, float weight)
    {
        if (GoalToSet(goal) is { } i)
            _goals[i].HintWeight = Weight(weight);
    }

    /// <summary>Whether a behaviour set the goal's position in the current (or, outside the pass, the last) IK pass.</summary>
    public bool IsIkPositionSet(AvatarGoal goal) => Goal(goal) is { } i && _goals[i].HasPosition;

    /// <summary>The goal position set in the last pass; without one, where the posed limb ends.</summary>
    public Vector3 GetIkPosition(AvatarGoal goal)
    {
        if (Goal(goal) is not { } i)
            return Vector3.Zero;
        if (_goals[i].HasPosition)
            return _goals[i].Position;
        return GetBoneTransform(Limbs[i].End)?.Position ?? Transform.Position;
    }

    /// <summary>The goal rotation set in the last pass; without one, the posed limb end's rotation.</summary>
    public Quaternion GetIkRotation(AvatarGoal goal)
    {
        if (Goal(goal) is not { } i)
            return Quaternion.Identity;
        if (_goals[i].HasRotation)
            return _goals[i].Rotation;
        return GetBoneTransform(Limbs[i].End)?.Rotation ?? Transform.Rotation;
    }

    public float GetIkPositionWeight(AvatarGoal goal) => Goal(goal) is { } i ? _goals[i].PositionWeight : 0f;

    public float GetIkRotationWeight(AvatarGoal goal) => Goal(goal) is { } i ? _goals[i].RotationWeight : 0f;

    /// <summary>Turns the head (and, by <paramref name="bodyWeight"/>, the chest) toward the look-at position. Holds until changed.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f)
    {
        _lookAtWeight = Weight(weight);
        _lookAtBodyWeight = Weight(bodyWeight);
        _lookAtHeadWeight = Weight(headWeight);
    }

    public void SetLookAtPosition(Vector3 position) => _lookAtPosition = position;

    public float GetLookAtWeight() => _lookAtWeight;

    public Vector3 GetLookAtPosition() => _lookAtPosition;

    private void RunIkPass()
    {
        for (var g = 0; g < _goals.Length; g++)
            _goals[g] = IkGoal.Unset;
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Def.IkPass)
                continue;
            CallOnIk(i, fallbacks: false);
            CallOnIk(i, fallbacks: true);
        }
        SolveIk();
    }

    private void CallOnIk(int layer, bool fallbacks)
    {
        var components = SceneObject.Components;
        var count = components.Count;
        InIkPass = true;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || (b.State.Calls & BehaviourCalls.OnIk) == 0)
                continue;
            if (!b.State.Live || !b.State.Started || (b is IIkFallback) != fallbacks)
                continue;
            try { b.OnIk(layer); }
            catch (Exception e) { SceneObject.Runtime.Lifecycle.Report(b, e); }
        }
        InIkPass = false;
    }

    private void SolveIk()
    {
        if (_lookAtWeight > 0f)
            LookAt();
        for (var g = 0; g < _goals.Length; g++)
        {
            ref var goal = ref _goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f)
                continue;
            var (upperBone, lowerBone, endBone) = Limbs[g];
            var upper = BoneJoint(upperBone);
            var lower = BoneJoint(lowerBone);
            var end = BoneJoint(endBone);
            if (upper is null || lower is null || end is null)
            {
                Warn($"IK goal {(AvatarGoal)g} needs the joints {upperBone}, {lowerBone} and {endBone}.");
                continue;
            }
            if (goal.PositionWeight > 0f && goal.HasPosition)
            {
                var root = upper.Position;
                var bend = lower.Position - root;
                bend += Transform.TransformDirection(DefaultBend[g]) * (0.05f * bend.Length());
                if (goal.HintWeight > 0f)
                    bend = Vector3.Lerp(MathUtil.NormalizeSafe(bend), MathUtil.NormalizeSafe(goal.Hint - root), goal.HintWeight);
                TwoBoneIk.Solve(upper, lower, end, goal.Position, bend, goal.PositionWeight);
            }
            if (goal.RotationWeight > 0f && goal.HasRotation)
                end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
        }
    }

    private void LookAt()
    {
        var head = BoneJoint(HumanBone.Head);
        if (head is null)
        {
            Warn("looking at a point needs a Head joint.");
            return;
        }
        if (_lookAtBodyWeight > 0f && BoneJoint(HumanBone.Chest) is { } chest)
            TurnToward(chest, _lookAtPosition, _lookAtWeight * _lookAtBodyWeight * 0.5f);
        TurnToward(head, _lookAtPosition, _lookAtWeight * _lookAtHeadWeight);
    }

    private static void TurnToward(Transform joint, Vector3 target, float weight)
    {
        var direction = target - joint.Position;
        if (direction.LengthSquared() < 1e-8f || weight <= 0f)
            return;
        var turn = TwoBoneIk.FromTo(joint.Forward, direction);
        joint.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * joint.Rotation;
    }

    private int? Goal(AvatarGoal goal)
    {
        var i = (int)goal;
        if (i >= 0 && i < _goals.Length)
            return i;
        WarnNow($"{goal} is not an IK goal.");
        return null;
    }

    /// <summary>The goal's slot for a setter; a goal set outside the pass is cleared before it is used, so say so once.</summary>
    private int? GoalToSet(AvatarGoal goal)
    {
        if (!InIkPass && !_warnedOutsidePass)
        {
            _warnedOutsidePass = true;
            WarnNow($"IK goal {goal} set outside the IK pass; goals are cleared when the pass begins, so set them in OnIk.");
        }
        return Goal(goal);
    }

    private static float Weight(float w) => float.IsFinite(w) ? MathUtil.Clamp01(w) : 0f;

    private struct IkGoal
    {
        public static readonly IkGoal Unset = new() { Rotation = Quaternion.Identity };

        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Hint;
        public float HintWeight;
        public bool HasPosition;
        public bool HasRotation;
    }
}
