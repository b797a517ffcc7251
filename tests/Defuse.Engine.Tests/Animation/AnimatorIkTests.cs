
namespace Defuse.Engine.Tests.Animation;

public sealed class AnimatorIkTests
{
    private static readonly Vector3 RestHand = new(-0.2f, 0.9f, 0f);

    private static AnimationGraph Graph(params bool[] ikPasses)
    {
        var graph = new AnimationGraph("ik");
        for (var i = 0; i < ikPasses.Length; i++)
            graph.AddLayer($"L{i}", ikPass: ikPasses[i]).AddState(AnimTestRig.Hold("Idle", "Bar", 10f));
        return graph;
    }

    private static (HeadlessHost, AnimTestRig, GoalSetter) Start(params bool[] ikPasses)
    {
        var host = HeadlessHost.StartEmpty();
        var rig = new AnimTestRig(Graph(ikPasses.Length == 0 ? [true] : ikPasses));
        var setter = rig.Root.AddComponent<GoalSetter>();
        return (host, rig, setter);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_position_weight_moves_the_hand_that_part_of_the_way_to_a_reachable_goal(float weight)
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        var goal = new Vector3(-0.2f, 1.3f, -0.4f);
        setter.Goal = goal;
        setter.Weight = weight;

        // Several frames: each starts again from the pose, so a part weight does not creep up on the goal.
        host.Step(5);

        var expected = Vector3.Lerp(RestHand, goal, weight);
        Assert.True(Vector3.Distance(expected, rig.Hand.Position) < 0.01f, $"hand at {rig.Hand.Position}, expected {expected}");
        Assert.Equal(AnimTestRig.UpperArm, Vector3.Distance(rig.Shoulder.Position, rig.Elbow.Position), 4);
        Assert.Equal(AnimTestRig.LowerArm, Vector3.Distance(rig.Elbow.Position, rig.Hand.Position), 4);
        Assert.Equal(goal, rig.Animator.GetIkPosition(AvatarGoal.LeftHand));
        Assert.Equal(weight, rig.Animator.GetIkPositionWeight(AvatarGoal.LeftHand));
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_arm_straight_toward_it()
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        setter.Goal = new Vector3(-0.2f, 1.5f, -3f);
        setter.Weight = 1f;
        host.Step();

        Assert.True(Vector3.Distance(new Vector3(-0.2f, 1.5f, -0.6f), rig.Hand.Position) < 0.001f, rig.Hand.Position.ToString());
        Assert.True(Vector3.Distance(new Vector3(-0.2f, 1.5f, -0.3f), rig.Elbow.Position) < 0.001f, rig.Elbow.Position.ToString());
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_elbow_bends_toward_the_hint(float side)
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        setter.Goal = new Vector3(-0.2f, 1.1f, 0f); // straight below the shoulder, so the pose says nothing about the bend
        setter.Weight = 1f;
        rig.Animator.SetIkHintPosition(AvatarGoal.LeftHand, new Vector3(-0.2f, 1.3f, side));
        rig.Animator.SetIkHintWeight(AvatarGoal.LeftHand, 1f);
        host.Step();

        Assert.True(Vector3.Distance(setter.Goal, rig.Hand.Position) < 0.01f);
        Assert.Equal(MathF.Sign(side), MathF.Sign(rig.Elbow.Position.Z));
        Assert.True(MathF.Abs(rig.Elbow.Position.X + 0.2f) < 1e-3f);
    }

    [Fact]
    public void The_rotation_weight_turns_the_hand_to_the_goal_rotation()
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        var turn = MathUtil.FromEuler(0f, 70f, 30f);
        rig.Animator.SetIkRotation(AvatarGoal.LeftHand, turn);
        rig.Animator.SetIkRotationWeight(AvatarGoal.LeftHand, 1f);
        host.Step();
        Assert.True(MathUtil.Angle(turn, rig.Hand.Rotation) < 0.5f);
        Assert.True(Vector3.Distance(RestHand, rig.Hand.Position) < 1e-4f); // no position weight: the hand stays put

        rig.Animator.SetIkRotationWeight(AvatarGoal.LeftHand, 0.5f);
        host.Step();
        Assert.Equal(MathUtil.Angle(turn, Quaternion.Identity) / 2f, MathUtil.Angle(turn, rig.Hand.Rotation), 1f);
    }

    [Fact]
    public void OnIk_runs_once_a_frame_for_each_layer_that_asks_and_only_for_live_behaviours_of_the_animators_object()
    {
        var (host, rig, setter) = Start(true, false, true);
        using var _ = host;
        var child = new SceneObject("Child", rig.Root.Transform).AddComponent<GoalSetter>();

        host.Step(3);
        Assert.Equal([0, 2, 0, 2, 0, 2], setter.Layers);
        Assert.Empty(child.Layers);

        setter.Enabled = false;
        host.Step(2);
        Assert.Equal(6, setter.Layers.Count);

        setter.Enabled = true;
        Time.Scale = 0f;
        host.Step(2);
        Assert.Equal(6, setter.Layers.Count);
        Time.Scale = 1f;
        host.Step();
        Assert.Equal(8, setter.Layers.Count);
    }

    [Fact]
    public void A_throwing_OnIk_is_logged_and_the_pose_goes_on()
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        rig.Root.AddComponent<ThrowingIk>();
        host.Step(2);
        Assert.True(host.Log.Contains("Rig/ThrowingIk"));
        Assert.Equal(10f, AnimTestRig.Pitch(rig.Bar), 0.5f);
        Assert.Equal([0, 0], setter.Layers); // the setter before it still ran both frames
    }

    [Fact]
    public void The_head_turns_to_look_at_a_point_and_bones_are_found_by_name()
    {
        using var host = HeadlessHost.StartEmpty();
        var rig = new AnimTestRig(Graph(false));
        var target = new Vector3(3f, 1.7f, 0f); // to the right of the head, which faces -z
        rig.Animator.SetLookAtPosition(target);
        rig.Animator.SetLookAtWeight(1f);
        host.Step();

        Assert.True(MathUtil.Angle(target - rig.Head.Position, rig.Head.Forward) < 0.5f);
        Assert.Same(rig.Head, rig.Animator.GetBoneTransform(HumanBone.Head));
        Assert.Same(rig.Hand, rig.Animator.GetBoneTransform(HumanBone.LeftHand));
        Assert.Null(rig.Animator.GetBoneTransform(HumanBone.Chest));

        rig.Animator.SetLookAtWeight(0f);
        host.Step();
        Assert.True(MathUtil.Angle(-Vector3.UnitZ, rig.Head.Forward) < 0.5f);
    }

    [Fact]
    public void Posing_allocates_nothing_in_steady_state()
    {
        var (host, rig, setter) = Start(true, false);
        using var _ = host;
        var graph = rig.Animator.Graph!;
        graph.Layers[0].AddState(AnimTestRig.Sweep("Wave", "Bar", 0f, 40f, loop: true, length: 0.3f));
        graph.Layers[0].AddTransition("Idle", "Wave", 0.1f, TransitionCondition.Greater("Speed", 0.5f));
        graph.Layers[0].AddTransition("Wave", "Idle", 0.1f, TransitionCondition.Less("Speed", 0.5f));
        rig.Animator.Rebind();
        setter.Goal = new Vector3(-0.2f, 1.3f, -0.4f);
        setter.Weight = 1f;
        setter.Record = false;
        rig.Animator.SetLookAtPosition(new Vector3(1f, 2f, -3f));
        rig.Animator.SetLookAtWeight(0.7f, 0.3f);
        var system = host.Runtime.Animation;
        for (var i = 0; i < 100; i++)
        {
            rig.Animator.SetFloat("Speed", i / 10 % 2);
            system.PoseAll(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            rig.Animator.SetFloat("Speed", i / 10 % 2);
            system.PoseAll(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class GoalSetter : Behaviour
    {
        public Vector3 Goal { get; set; }

        public float Weight { get; set; }

        public bool Record { get; set; } = true;

        public List<int> Layers { get; } = [];

        protected internal override void OnIk(int layer)
        {
            var animator = SceneObject.GetComponent<Animator>()!;
            Assert.True(animator.InIkPass);
            if (Record)
                Layers.Add(layer);
            animator.SetIkPosition(AvatarGoal.LeftHand, Goal);
            animator.SetIkPositionWeight(AvatarGoal.LeftHand, Weight);
        }
    }

    private sealed class ThrowingIk : Behaviour
    {
        protected internal override void OnIk(int layer) => throw new InvalidOperationException("boom");
    }
}
