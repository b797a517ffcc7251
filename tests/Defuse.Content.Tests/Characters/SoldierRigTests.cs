/*
 * Checks the animated soldier that SoldierRig builds by measuring where its joints end up, not by
 * comparing stored poses. Most tests create their own Fixture, pose the animator at a chosen state
 * and normalized time, then read bone and joint positions in world space. Where transitions,
 * triggers or root motion matter, the tests step the host instead, so that time really passes. The
 * soldier stands at the origin facing -z, so heights read directly as Y and forward distance as
 * negative Z. The last tests cover a whole squad, shared materials and coarser meshes.
 */
using Defuse.Content.Characters;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Characters;

public sealed class SoldierRigTests
{
    /// <summary>A soldier at the origin, stepped once so its grip behaviour has started.</summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The host has to be running before Build, which is handed no host of its own.
            Host = HeadlessHost.StartEmpty();
            Animator = SoldierRig.Build(null);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Animator Animator { get; }

        /// <summary>
        /// The null-forgiving mark only quiets the compiler: a name the rig lacks shows up as a
        /// null reference where the caller uses the result.
        /// </summary>
        public Transform Joint(string name) => Animator.Transform.FindDeep(name)!;

        public Transform Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!;

        /// <summary>Poses the state at a normalized time, IK included, without moving time on.</summary>
        public void Pose(string state, float time)
        {
            Animator.Play(state, 0, time);
            // Advancing by zero seconds applies the pose just chosen, so joints read afterwards
            // belong to this state and time.
            Animator.Evaluate(0f);
        }

        /// <summary>
        /// Leaves the animator in the pose it measured, so a caller that needs another pose
        /// afterwards has to set it again.
        /// </summary>
        public float HipsHeight(string state, float time)
        {
            Pose(state, time);
            return Bone(HumanBone.Hips).Position.Y;
        }

        /// <summary>How far above level the rifle points, in degrees.</summary>
        public float MuzzlePitch()
        {
            var forward = Joint("Weapon").Forward;
            // For a unit direction the Y part is the sine of its elevation: 0.5 gives 30 degrees
            // up, and a negative value means the muzzle points down.
            return MathF.Asin(forward.Y) * MathUtil.Rad2Deg;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Fire")]
    [InlineData("StandFire")]
    [InlineData("Sit")]
    [InlineData("Stand")]
    [InlineData("Shoot")]
    [InlineData("Roll")]
    [InlineData("Reload")]
    public void Every_state_is_there_and_moves_only_joints_the_rig_has(string state)
    {
        using var f = new Fixture();
        Assert.Contains(state, SoldierRig.States);
        Assert.True(f.Animator.HasState(state));
        // Goes through a live fade and running frames rather than Pose, so blending and playback
        // are exercised as well.
        f.Animator.CrossFade(state, 0.1f);
        f.Host.Step(30);
        // A state that drives a joint the rig lacks is expected to leave a line in the log, so an
        // empty log stands for the second half of the test's name.
        Assert.Empty(f.Host.Log.Lines);
        // Nothing sinks into the ground, whatever the pose.
        foreach (var renderer in f.Animator.SceneObject.GetComponentsInChildren<MeshRenderer>())
            Assert.True(renderer.Transform.Position.Y > 0f, $"{state}: {renderer.Name} at {renderer.Transform.Position}");
    }

    [Fact]
    public void Sit_and_Fire_crouch_with_the_feet_flat_and_Stand_rises_from_Sit_to_Idle()
    {
        using var f = new Fixture();
        var idle = f.HipsHeight(SoldierStates.Idle, 0f);
        var sit = f.HipsHeight(SoldierStates.Sit, 0f);
        var fire = f.HipsHeight(SoldierStates.Fire, 0.5f);

        Assert.True(sit < idle - 0.4f, $"sit {sit}, idle {idle}");
        Assert.True(fire < idle - 0.2f && fire > sit, $"fire {fire}");
        // Stand has to begin at the Sit height and end at the Idle height, to two decimals, or the
        // body would jump where the states meet.
        Assert.Equal(sit, f.HipsHeight(SoldierStates.Stand, 0f), 2);
        // The pattern captures the height once, so both bounds test the same sample: at least 0.1
        // above Sit and 0.1 below Idle.
        Assert.True(f.HipsHeight(SoldierStates.Stand, 0.5f) is var half && half > sit + 0.1f && half < idle - 0.1f);
        Assert.Equal(idle, f.HipsHeight(SoldierStates.Stand, 1f), 2);

        foreach (var state in new[] { SoldierStates.Idle, SoldierStates.Sit, SoldierStates.Fire, SoldierStates.StandFire })
        {
            // The foot joint rides a few centimetres above the ground, so 0.06 to 0.1 reads as
            // planted; a lifted foot goes over the range and a sunken one under it.
            f.Pose(state, 0.5f);
            foreach (var foot in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
                Assert.InRange(f.Bone(foot).Position.Y, 0.06f, 0.1f);
        }
    }

    [Fact]
    public void Walk_alternates_the_feet_and_swings_the_free_arm()
    {
        using var f = new Fixture();
        f.Pose(SoldierStates.Walk, 0f);
        // Positions are kept as values because the next Pose moves these same bones.
        var (left0, right0, hand0) = (f.Bone(HumanBone.LeftFoot).Position, f.Bone(HumanBone.RightFoot).Position, f.Bone(HumanBone.LeftHand).Position);
        f.Pose(SoldierStates.Walk, 0.5f);
        var (left1, right1, hand1) = (f.Bone(HumanBone.LeftFoot).Position, f.Bone(HumanBone.RightFoot).Position, f.Bone(HumanBone.LeftHand).Position);

        // Forward is -z: the left foot leads, then the right.
        Assert.True(left0.Z < -0.2f && right0.Z > 0.2f, $"{left0} {right0}");
        Assert.True(left1.Z > 0.2f && right1.Z < -0.2f, $"{left1} {right1}");
        Assert.True(hand1.Z < hand0.Z - 0.15f, $"{hand0} {hand1}"); // the left arm swings forward with the right leg
        for (var t = 0f; t < 1f; t += 0.05f)
        {
            f.Pose(SoldierStates.Walk, t);
            // Taking the lower foot lets the other swing freely: the upper bound then catches both
            // feet in the air, and the lower bound catches either one sinking.
            var lowest = MathF.Min(f.Bone(HumanBone.LeftFoot).Position.Y, f.Bone(HumanBone.RightFoot).Position.Y);
            Assert.InRange(lowest, 0.06f, 0.11f); // one foot is always on the ground
        }
    }

    [Theory]
    [InlineData("Idle", true)]
    [InlineData("Fire", true)]
    [InlineData("StandFire", true)]
    [InlineData("Shoot", true)]
    [InlineData("Sit", true)]
    [InlineData("Roll", true)]
    [InlineData("Walk", false)]
    public void The_hands_hold_the_rifle_except_the_left_one_while_walking(string state, bool leftHolds)
    {
        using var f = new Fixture();
        f.Pose(state, 0.3f);
        Assert.True(Vector3.Distance(f.Joint("RightGrip").Position, f.Bone(HumanBone.RightHand).Position) < 0.01f);
        var left = Vector3.Distance(f.Joint("LeftHandTarget").Position, f.Bone(HumanBone.LeftHand).Position);
        // The two limits leave a gap on purpose to tell the cases apart: a hand 5 cm off the
        // handguard counts neither as holding nor as free, and fails for every state.
        Assert.True(leftHolds ? left < 0.01f : left > 0.1f, $"left hand {left} m from the handguard");
    }

    [Theory]
    [InlineData("Fire")]
    [InlineData("StandFire")]
    [InlineData("Shoot")]
    public void Firing_states_aim_the_rifle_ahead_and_it_kicks_up_with_each_shot(string state)
    {
        using var f = new Fixture();
        f.Pose(SoldierStates.Idle, 0f);
        Assert.True(f.MuzzlePitch() < -20f); // at low ready the muzzle points down

        f.Pose(state, 0.6f);
        var settled = f.MuzzlePitch();
        // Dropping Y leaves only the heading, so the remaining pitch of the rifle does not count
        // as yaw.
        var yaw = MathUtil.Angle(f.Joint("Weapon").Forward with { Y = 0f }, -Vector3.UnitZ);
        Assert.InRange(settled, -5f, 5f);
        Assert.True(yaw < 5f, $"yaw {yaw}");

        // The kick is sampled a tenth of the way into Shoot, but at the very start of Fire and
        // StandFire.
        f.Pose(state, state == SoldierStates.Shoot ? 0.1f : 0f);
        // Measured against this state's own settled aim: if that is 2 degrees, the kick has to
        // exceed 7.
        Assert.True(f.MuzzlePitch() > settled + 5f);
        Assert.True(Vector3.Distance(f.Joint("RightGrip").Position, f.Bone(HumanBone.RightHand).Position) < 0.01f);
    }

    [Fact]
    public void Shoot_holds_the_aim_until_another_state_is_played_and_its_trigger_fires_again()
    {
        using var f = new Fixture();
        f.Animator.Play(SoldierStates.Shoot);
        // Normalized time keeps counting past 1 while the state holds. Passing 6 within 4 seconds
        // also means one length of Shoot is under about 0.67 seconds.
        Assert.True(f.Host.RunUntil(() => f.Animator.GetCurrentState().NormalizedTime > 6f, maxSeconds: 4f));
        Assert.True(f.Animator.IsInState(SoldierStates.Shoot));
        Assert.InRange(f.MuzzlePitch(), -5f, 5f);

        f.Animator.SetTrigger(SoldierStates.Shoot);
        f.Host.Step();
        Assert.True(f.Animator.IsInState(SoldierStates.Shoot));
        // Being in Shoot proves nothing here, since it never left; the time falling from above 6
        // to below 0.2 shows that the trigger restarted it.
        Assert.True(f.Animator.GetCurrentState().NormalizedTime < 0.2f);
    }

    [Fact]
    public void The_grip_yields_a_hand_to_a_limb_IK_that_sets_its_goal_and_keeps_one_whose_weight_alone_is_zeroed()
    {
        using var f = new Fixture();
        var point = new SceneObject("FirePoint", f.Animator.Transform).Transform;
        point.LocalPosition = new Vector3(-0.25f, 1.2f, -0.35f);
        var limbs = f.Animator.SceneObject.AddComponent(new LimbIk { LeftPoint = point });
        f.Animator.Play(SoldierStates.StandFire);

        f.Host.Step(2);
        Assert.True(Vector3.Distance(point.Position, f.Bone(HumanBone.LeftHand).Position) < 0.01f);
        // LimbIk gives the right hand full weight but no position, so the hand staying on the grip
        // shows that a weight alone does not take it over.
        Assert.True(Vector3.Distance(f.Joint("RightGrip").Position, f.Bone(HumanBone.RightHand).Position) < 0.01f);

        // From here LimbIk leaves the left hand alone and only zeroes the right hand's weights,
        // yet both hands must be back on the rifle after one step.
        limbs.Active = false;
        f.Host.Step();
        Assert.True(Vector3.Distance(f.Joint("LeftHandTarget").Position, f.Bone(HumanBone.LeftHand).Position) < 0.01f);
        Assert.True(Vector3.Distance(f.Joint("RightGrip").Position, f.Bone(HumanBone.RightHand).Position) < 0.01f);
    }

    /// <summary>Limb IK as a game sets it up: on, all four weights 1 and the left hand on its point; off, the right hand's weights 0.</summary>
    private sealed class LimbIk : Behaviour
    {
        public bool Active { get; set; } = true;

        /// <summary>
        /// Must be set before OnIk runs while Active, because it is dereferenced there without a
        /// check.
        /// </summary>
        public Transform? LeftPoint { get; init; }

        protected override void OnIk(int layer)
        {
            var animator = GetComponent<Animator>()!;
            if (!Active)
            {
                animator.SetIkPositionWeight(AvatarGoal.RightHand, 0f);
                animator.SetIkRotationWeight(AvatarGoal.RightHand, 0f);
                return;
            }
            foreach (var goal in new[] { AvatarGoal.RightHand, AvatarGoal.LeftHand, AvatarGoal.RightFoot, AvatarGoal.LeftFoot })
            {
                animator.SetIkPositionWeight(goal, 1f);
                animator.SetIkRotationWeight(goal, 1f);
            }
            // Only the left hand gets a goal; the right hand and the feet have their weights
            // raised and nothing else.
            animator.SetIkPosition(AvatarGoal.LeftHand, LeftPoint!.Position);
            animator.SetIkRotation(AvatarGoal.LeftHand, LeftPoint.Rotation);
        }
    }

    [Fact]
    public void Roll_tumbles_forward_once_carries_the_soldier_with_root_motion_and_ends_in_Idle()
    {
        using var f = new Fixture();
        // The limits are cosines of the tilt away from an axis: 0.9 allows about 26 degrees and
        // 0.99 about 8. The samples are not taken in time order, which is fine because each Pose
        // stands alone.
        f.Pose(SoldierStates.Roll, 0.45f);
        Assert.True(f.Bone(HumanBone.Hips).Up.Y < -0.9f); // upside down half-way
        f.Pose(SoldierStates.Roll, 0.2f);
        Assert.True(f.Bone(HumanBone.Hips).Up.Z < -0.9f); // the back turns up as the body goes over forwards
        f.Pose(SoldierStates.Roll, 0.999f);
        Assert.True(f.Bone(HumanBone.Hips).Up.Y > 0.99f);

        // Returns to Idle first, so the trigger starts a fresh roll rather than continuing from
        // the pose sampled above.
        f.Animator.Play(SoldierStates.Idle);
        f.Animator.ApplyRootMotion = true;
        f.Animator.SetTrigger(SoldierStates.Roll);
        f.Host.Step();
        Assert.True(f.Animator.IsInState(SoldierStates.Roll));
        Assert.True(f.Host.RunUntil(() => f.Animator.IsInState(SoldierStates.Idle), maxSeconds: 1.5f));
        // The soldier started at the origin, so its position is also the distance covered.
        var travelled = f.Animator.Transform.Position;
        // The whole roll's distance, less what the 0.1 s fade into it blends away.
        Assert.InRange(-travelled.Z, SoldierRig.RollDistance - 0.12f, SoldierRig.RollDistance + 0.01f);
        Assert.Equal(0f, travelled.X, 3);
    }

    [Fact]
    public void Reload_brings_the_left_hand_to_the_magazine_down_to_the_belt_and_back_to_the_handguard()
    {
        using var f = new Fixture();
        // Idle supplies both baselines, the gap between the hands and the left hand's height, and
        // has to be read before Reload moves them.
        f.Pose(SoldierStates.Idle, 0f);
        var apart = Vector3.Distance(f.Bone(HumanBone.LeftHand).Position, f.Bone(HumanBone.RightHand).Position);
        var idleHand = f.Bone(HumanBone.LeftHand).Position;

        f.Pose(SoldierStates.Reload, 0.12f);
        var together = Vector3.Distance(f.Bone(HumanBone.LeftHand).Position, f.Bone(HumanBone.RightHand).Position);
        Assert.True(together < apart - 0.1f, $"{together} vs {apart}");
        Assert.True(Vector3.Distance(f.Joint("MagWell").Position, f.Bone(HumanBone.LeftHand).Position) < 0.05f);

        f.Pose(SoldierStates.Reload, 0.45f);
        Assert.True(f.Bone(HumanBone.LeftHand).Position.Y < idleHand.Y - 0.1f);

        f.Animator.Play(SoldierStates.Idle);
        f.Animator.SetTrigger(SoldierStates.Reload);
        f.Host.Step();
        Assert.True(f.Animator.IsInState(SoldierStates.Reload));
        Assert.Equal(2.2f, f.Animator.GetCurrentState().Length, 3);
        Assert.True(f.Host.RunUntil(() => f.Animator.IsInState(SoldierStates.Idle), maxSeconds: 2.5f));
        // Gives the left hand time to settle after Idle is reported, before it is held to 1 cm.
        f.Host.Step(30);
        Assert.True(Vector3.Distance(f.Joint("LeftHandTarget").Position, f.Bone(HumanBone.LeftHand).Position) < 0.01f);
    }

    [Fact]
    public void Posing_a_squad_allocates_nothing_in_steady_state()
    {
        using var host = HeadlessHost.StartEmpty();
        var squad = new Animator[8];
        for (var i = 0; i < squad.Length; i++)
        {
            squad[i] = SoldierRig.Build(null);
            // Gives each soldier a different state, so one measurement covers eight of them;
            // States needs at least as many entries as the squad.
            squad[i].Play(SoldierRig.States[i], 0, 0.3f);
        }
        host.Step();
        // Evaluates the animators directly, which keeps the host's own frame work out of the
        // count. Looping over an array and calling a local function directly add no allocations
        // themselves.
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
                foreach (var soldier in squad)
                    soldier.Evaluate(1f / 60f);
        }
        // Two seconds of frames at 60 a second let first-use allocations happen before the
        // baseline is read.
        Frames(120);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Soldiers_of_one_look_share_materials_in_camouflage_and_other_looks_do_not()
    {
        using var host = HeadlessHost.StartEmpty();
        var a = SoldierRig.Build(null);
        var b = SoldierRig.Build(null, SoldierLook.Woodland);
        var c = SoldierRig.Build(null, SoldierLook.Desert);
        static Material Jacket(Animator x) => x.Transform.FindDeep("TorsoPart")!.SceneObject.GetComponent<MeshRenderer>()!.Material;

        // Built without a look, a soldier must get the very same material object as one built with
        // Woodland; equal but separate materials would fail.
        Assert.Same(Jacket(a), Jacket(b));
        Assert.NotSame(Jacket(a), Jacket(c));
        Assert.NotNull(Jacket(a).Texture);
        Assert.Null(SoldierRig.Build(null, SoldierLook.Woodland with { Name = "plain", Camouflage = false })
            .Transform.FindDeep("TorsoPart")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Texture);
        Assert.NotNull(a.Transform.FindDeep(SoldierRig.Muzzle));
    }

    [Fact]
    public void Every_round_part_steps_down_to_fewer_vertices_with_distance()
    {
        using var f = new Fixture();
        // Picks parts by mesh identity, so a part drawn with a copy of one of these shapes would
        // go unchecked.
        var rounds = f.Animator.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => ReferenceEquals(r.Mesh, RigMeshes.Limb) || ReferenceEquals(r.Mesh, RigMeshes.Head) || ReferenceEquals(r.Mesh, RigMeshes.Ring))
            .ToList();

        // Without this, a rig with no matching parts would pass because the loop has nothing to
        // check.
        Assert.NotEmpty(rounds);
        foreach (var r in rounds)
        {
            Assert.True(r.MidMesh is not null && r.FarMesh is not null, $"{r.SceneObject.Name} has no coarser shapes");
            Assert.True(r.MidDistance < r.FarDistance, r.SceneObject.Name);
            Assert.True(r.Mesh.Positions.Length > r.MidMesh!.Positions.Length && r.MidMesh.Positions.Length > r.FarMesh!.Positions.Length,
                $"{r.SceneObject.Name}: {r.Mesh.Positions.Length}, {r.MidMesh.Positions.Length}, {r.FarMesh.Positions.Length} vertices");
        }
    }
}
