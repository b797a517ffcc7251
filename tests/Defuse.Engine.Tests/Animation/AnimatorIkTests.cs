
/*
 * Checks how Animator turns IK goals into a pose, using the left arm and head of AnimTestRig in a
 * headless host. Start builds the host, the rig and a GoalSetter on the animator's object; a test
 * fills in the setter's properties, steps the host and reads where the joints ended up. During a
 * frame the animator calls OnIk for the layers built with ikPass, and the behaviours write their
 * goals there. Goals are cleared before each frame's pass, so a behaviour has to set them again
 * every frame.
 */
namespace Defuse.Engine.Tests.Animation;

public sealed class AnimatorIkTests
{
    /// <summary>
    /// Where the hand hangs without IK: the shoulder's height of 1.5 less two 0.3 m bones gives
    /// 0.9.
    /// </summary>
    private static readonly Vector3 RestHand = new(-0.2f, 0.9f, 0f);

    /// <summary>
    /// Makes one layer per flag, each holding Bar at 10 degrees. No clip here keys the arm or the
    /// head, so whatever moves them in a test comes from IK or look-at.
    /// </summary>
    private static AnimationGraph Graph(params bool[] ikPasses)
    {
        var graph = new AnimationGraph("ik");
        for (var i = 0; i < ikPasses.Length; i++)
            graph.AddLayer($"L{i}", ikPass: ikPasses[i]).AddState(AnimTestRig.Hold("Idle", "Bar", 10f));
        return graph;
    }

    /// <summary>
    /// Without arguments the params array is empty, and the graph gets a single layer with the IK
    /// pass on. The caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost, AnimTestRig, GoalSetter) Start(params bool[] ikPasses)
    {
        var host = HeadlessHost.StartEmpty();
        var rig = new AnimTestRig(Graph(ikPasses.Length == 0 ? [true] : ikPasses));
        var setter = rig.Root.AddComponent<GoalSetter>();
        return (host, rig, setter);
    }

    /// <summary>
    /// The goal lies 0.2 m below and 0.4 m ahead of the shoulder, about 0.447 m away and within the
    /// arm's 0.6 m. At weight 0.5 the expected point is (-0.2, 1.1, -0.2), which is just as far
    /// from the shoulder, so the hand can reach that as well.
    /// </summary>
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
        // IK may turn the joints but not pull them apart, so both bones must keep their length.
        Assert.Equal(AnimTestRig.UpperArm, Vector3.Distance(rig.Shoulder.Position, rig.Elbow.Position), 4);
        Assert.Equal(AnimTestRig.LowerArm, Vector3.Distance(rig.Elbow.Position, rig.Hand.Position), 4);
        // Goal and weight can still be read after the frame, because clearing happens before the
        // next pass and not at the end of this one.
        Assert.Equal(goal, rig.Animator.GetIkPosition(AvatarGoal.LeftHand));
        Assert.Equal(weight, rig.Animator.GetIkPositionWeight(AvatarGoal.LeftHand));
    }

    /// <summary>
    /// The goal is 3 m ahead at shoulder height, far beyond the 0.6 m reach. Both bones line up
    /// along -z, which puts the elbow at 0.3 m and the hand at 0.6 m.
    /// </summary>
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

    /// <summary>
    /// With the goal only 0.4 m below the shoulder the arm must bend: the elbow sits 0.2 m down and
    /// sqrt(0.09 - 0.04), about 0.22 m, out of the line. The hint at z -1 or 1 decides the side,
    /// and X stays at -0.2 because shoulder, goal and hint share that plane.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_elbow_bends_toward_the_hint(float side)
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        setter.Goal = new Vector3(-0.2f, 1.1f, 0f); // straight below the shoulder, so the pose says nothing about the bend
        setter.Weight = 1f;
        setter.Hint = new Vector3(-0.2f, 1.3f, side);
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
        setter.Rotation = turn;
        setter.RotationWeight = 1f;
        host.Step();
        Assert.True(MathUtil.Angle(turn, rig.Hand.Rotation) < 0.5f);
        Assert.True(Vector3.Distance(RestHand, rig.Hand.Position) < 1e-4f); // no position weight: the hand stays put

        // The posed hand is unrotated, so half the weight leaves half the angle between identity
        // and the goal still to go. A turn that built up from the full weight of the frame before
        // would miss this.
        setter.RotationWeight = 0.5f;
        host.Step();
        Assert.Equal(MathUtil.Angle(turn, Quaternion.Identity) / 2f, MathUtil.Angle(turn, rig.Hand.Rotation), 1f);
    }

    /// <summary>
    /// Layers 0 and 2 ask for the pass and layer 1 does not, so three frames record 0, 2 three
    /// times over. The child's list stays empty because the animator calls behaviours on its own
    /// object, not on those below it.
    /// </summary>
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
        // At time scale zero no pass runs and the count stays at 6. The single frame after the
        // scale is restored adds one call for each of the two layers, which makes 8.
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
        // Bar still reaches its 10 degrees, so the exception ended neither the pass nor the pose.
        Assert.Equal(10f, AnimTestRig.Pitch(rig.Bar), 0.5f);
        Assert.Equal([0, 0], setter.Layers); // the setter before it still ran both frames
    }

    [Fact]
    public void The_head_turns_to_look_at_a_point_and_bones_are_found_by_name()
    {
        using var host = HeadlessHost.StartEmpty();
        // No layer has an IK pass here: look-at needs none and can be set from outside, unlike the
        // hand goals.
        var rig = new AnimTestRig(Graph(false));
        var target = new Vector3(3f, 1.7f, 0f); // to the right of the head, which faces -z
        rig.Animator.SetLookAtPosition(target);
        rig.Animator.SetLookAtWeight(1f);
        host.Step();

        Assert.True(MathUtil.Angle(target - rig.Head.Position, rig.Head.Forward) < 0.5f);
        Assert.Same(rig.Head, rig.Animator.GetBoneTransform(HumanBone.Head));
        Assert.Same(rig.Hand, rig.Animator.GetBoneTransform(HumanBone.LeftHand));
        // The rig has no chest joint, and a bone that is not there comes back as null.
        Assert.Null(rig.Animator.GetBoneTransform(HumanBone.Chest));

        rig.Animator.SetLookAtWeight(0f);
        host.Step();
        Assert.True(MathUtil.Angle(-Vector3.UnitZ, rig.Head.Forward) < 0.5f);
    }

    [Fact]
    public void Goals_last_only_as_long_as_a_behaviour_sets_them_in_the_pass()
    {
        var (host, rig, setter) = Start();
        using var _ = host;
        setter.Goal = new Vector3(-0.2f, 1.3f, -0.4f);
        setter.Weight = 1f;
        host.Step(2);
        Assert.True(Vector3.Distance(setter.Goal, rig.Hand.Position) < 0.01f);

        // The setter stops: the next pass starts from cleared goals, so the arm hangs as posed.
        setter.Enabled = false;
        host.Step();
        Assert.True(Vector3.Distance(RestHand, rig.Hand.Position) < 1e-4f, rig.Hand.Position.ToString());
        Assert.Equal(0f, rig.Animator.GetIkPositionWeight(AvatarGoal.LeftHand));
        Assert.False(rig.Animator.IsIkPositionSet(AvatarGoal.LeftHand));

        // A goal set from an update is cleared before the pass uses it, and the animator says so once.
        rig.Animator.SetIkPosition(AvatarGoal.LeftHand, setter.Goal);
        rig.Animator.SetIkPositionWeight(AvatarGoal.LeftHand, 1f);
        rig.Animator.SetIkPositionWeight(AvatarGoal.LeftHand, 1f);
        host.Step();
        Assert.True(Vector3.Distance(RestHand, rig.Hand.Position) < 1e-4f);
        Assert.Single(host.Log.Lines, l => l.Contains("outside the IK pass"));
    }

    /// <summary>
    /// The fallback is added first, so only its IIkFallback interface can put it behind the game's
    /// setter.
    /// </summary>
    [Fact]
    public void A_fallback_runs_after_the_other_behaviours_whatever_the_order_they_were_added_in_and_fills_in_only_what_they_left()
    {
        using var host = HeadlessHost.StartEmpty();
        var rig = new AnimTestRig(Graph(true, true));
        var grip = new Vector3(-0.3f, 1.2f, -0.3f);
        var fallback = rig.Root.AddComponent(new FallbackSetter { Goal = grip });
        var game = rig.Root.AddComponent(new GoalSetter { Goal = new Vector3(-0.2f, 1.3f, -0.4f), Weight = 1f });

        host.Step();
        // Per layer, the game's setter first (finding the goals cleared on layer 0), then the fallback.
        Assert.Equal([false, true], game.FoundSet);
        Assert.Equal([true, true], fallback.FoundSet);
        Assert.True(Vector3.Distance(game.Goal, rig.Hand.Position) < 0.01f);

        game.Enabled = false;
        host.Step();
        // FoundSet keeps growing, so the first two entries belong to the frame before. In this
        // frame the fallback finds nothing on layer 0 and sets the grip, then finds its own goal
        // on layer 1, because goals are cleared once a frame and not once a layer.
        Assert.Equal([true, true, false, true], fallback.FoundSet);
        Assert.True(Vector3.Distance(grip, rig.Hand.Position) < 0.01f, rig.Hand.Position.ToString());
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
        // The state and transitions were added after the animator got its graph, so it is bound
        // again before posing.
        rig.Animator.Rebind();
        setter.Goal = new Vector3(-0.2f, 1.3f, -0.4f);
        setter.Weight = 1f;
        // A growing list allocates, and that would be counted against the animator.
        setter.Record = false;
        rig.Animator.SetLookAtPosition(new Vector3(1f, 2f, -3f));
        rig.Animator.SetLookAtWeight(0.7f, 0.3f);
        var system = host.Runtime.Animation;
        // A warm-up, so that one-off allocations come before the count. The integer sum i / 10 % 2
        // holds Speed at 0 for ten frames and at 1 for the next ten, which takes both transitions
        // in turn; a 0.1 s fade is six frames and ends before the next flip.
        for (var i = 0; i < 100; i++)
        {
            rig.Animator.SetFloat("Speed", i / 10 % 2);
            system.PoseAll(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            rig.Animator.SetFloat("Speed", i / 10 % 2);
            // Calling PoseAll directly keeps the rest of the host's frame out of the count.
            system.PoseAll(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Writes its properties to the left hand on each OnIk call. Weight is 0 until a test sets it,
    /// and Hint and Rotation are skipped while null, so a test switches on just the parts it needs.
    /// </summary>
    private sealed class GoalSetter : Behaviour
    {
        public Vector3 Goal { get; set; }

        public float Weight { get; set; }

        public Vector3? Hint { get; set; }

        public Quaternion? Rotation { get; set; }

        public float RotationWeight { get; set; }

        public bool Record { get; set; } = true;

        public List<int> Layers { get; } = [];

        /// <summary>What <see cref="Animator.IsIkPositionSet"/> said of the left hand when this ran, one entry per call.</summary>
        public List<bool> FoundSet { get; } = [];

        protected internal override void OnIk(int layer)
        {
            var animator = SceneObject.GetComponent<Animator>()!;
            Assert.True(animator.InIkPass);
            if (Record)
            {
                Layers.Add(layer);
                // Has to be read before SetIkPosition below; afterwards the answer would be true
                // on every call.
                FoundSet.Add(animator.IsIkPositionSet(AvatarGoal.LeftHand));
            }
            animator.SetIkPosition(AvatarGoal.LeftHand, Goal);
            animator.SetIkPositionWeight(AvatarGoal.LeftHand, Weight);
            if (Hint is { } hint)
            {
                animator.SetIkHintPosition(AvatarGoal.LeftHand, hint);
                animator.SetIkHintWeight(AvatarGoal.LeftHand, 1f);
            }
            if (Rotation is { } rotation)
            {
                animator.SetIkRotation(AvatarGoal.LeftHand, rotation);
                animator.SetIkRotationWeight(AvatarGoal.LeftHand, RotationWeight);
            }
        }
    }

    /// <summary>A fallback that pulls the left hand to its goal, like a character's own grip.</summary>
    private sealed class FallbackSetter : Behaviour, IIkFallback
    {
        public Vector3 Goal { get; set; }

        public List<bool> FoundSet { get; } = [];

        protected internal override void OnIk(int layer)
        {
            var animator = SceneObject.GetComponent<Animator>()!;
            FoundSet.Add(animator.IsIkPositionSet(AvatarGoal.LeftHand));
            // A goal found here may come from another behaviour or from this one on an earlier
            // layer of the same frame; either way it stands.
            if (animator.IsIkPositionSet(AvatarGoal.LeftHand))
                return;
            animator.SetIkPosition(AvatarGoal.LeftHand, Goal);
            animator.SetIkPositionWeight(AvatarGoal.LeftHand, 1f);
        }
    }

    private sealed class ThrowingIk : Behaviour
    {
        protected internal override void OnIk(int layer) => throw new InvalidOperationException("boom");
    }
}
