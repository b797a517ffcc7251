using Defuse.Game.Enemies;

namespace Defuse.Content.Characters;

/// <summary>
/// The soldier's clips and the graph that plays them. Turns are degrees from the rest pose: for limbs that hang
/// down a positive x swings them forward; for the spine, neck and head a negative x leans forward; the weapon
/// joint rests with the rifle shouldered and aimed, and a positive x raises its muzzle.
/// </summary>
internal static class SoldierClips
{
    public const string Weapon = "Weapon";
    public const string LeftHandTarget = "LeftHandTarget";

    private static readonly Vector3 LowReadyTurn = new(-25f, 12f, 0f);
    private static readonly Vector3 LowReadyOffset = new(-0.04f, -0.09f, 0.06f);

    /// <summary>Standing at ease, rifle at low ready.</summary>
    private static PoseFrame Standing() =>
        Gait.Crouch(new PoseFrame(), 0.005f, 3f)
            .Set(HumanBone.Chest, -3f)
            .Set(HumanBone.Head, 0f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 35f, 0f, -20f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 70f)
            .Set(Weapon, LowReadyTurn, LowReadyOffset)
            .Set(LeftHandTarget, Vector3.Zero, Vector3.Zero);

    /// <summary>Standing, rifle shouldered, left foot forward.</summary>
    private static PoseFrame Aiming() =>
        new PoseFrame()
            .Set(HumanBone.Hips, Vector3.Zero, new Vector3(0f, -0.015f, 0f))
            .Set(HumanBone.Spine, -2f)
            .Set(HumanBone.Chest, -4f)
            .Set(HumanBone.Head, -8f, 0f, -8f)
            .Set(HumanBone.LeftUpperLeg, 14f, 0f, -4f)
            .Set(HumanBone.LeftLowerLeg, -12f)
            .Set(HumanBone.LeftFoot, -2f)
            .Set(HumanBone.RightUpperLeg, -10f, 0f, 4f)
            .Set(HumanBone.RightLowerLeg, -6f)
            .Set(HumanBone.RightFoot, 16f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 55f, 0f, -25f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 80f)
            .Set(LeftHandTarget, Vector3.Zero, Vector3.Zero)
            .Level();

    /// <summary>Down on bent knees behind cover, head over it, rifle shouldered.</summary>
    private static PoseFrame CrouchAiming() =>
        Gait.Crouch(Aiming(), 0.3f, 6f)
            .Set(HumanBone.Spine, -6f)
            .Set(HumanBone.Chest, -2f)
            .Level();

    /// <summary>Levels the shouldered rifle against the lean of the spine and chest, so it aims straight ahead.</summary>
    private static PoseFrame Level(this PoseFrame frame)
    {
        var lean = frame.Get(HumanBone.Spine).Euler.X + frame.Get(HumanBone.Chest).Euler.X;
        return frame.Set(Weapon, new Vector3(-lean, 0f, 0f), Vector3.Zero);
    }

    /// <summary>Hunched low behind cover with the rifle held upright against the chest.</summary>
    private static PoseFrame Sitting() =>
        Gait.Crouch(new PoseFrame(), 0.5f, 8f)
            .Set(HumanBone.Spine, -30f)
            .Set(HumanBone.Chest, -14f)
            .Set(HumanBone.Neck, 10f)
            .Set(HumanBone.Head, 26f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 30f, 0f, -15f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 100f)
            .Set(Weapon, new Vector3(70f, 0f, 0f), new Vector3(-0.08f, -0.1f, 0.12f))
            .Set(LeftHandTarget, Vector3.Zero, Vector3.Zero);

    /// <summary>The rifle's kick, <paramref name="amount"/> of a full one: muzzle up, stock back into the shoulder.</summary>
    private static PoseFrame Kick(PoseFrame aim, float amount) =>
        aim.With()
            .Add(Weapon, new Vector3(7f, 0f, 0f) * amount, new Vector3(0f, 0.012f, 0.05f) * amount)
            .Add(HumanBone.Chest, new Vector3(2.5f, 0f, 0f) * amount)
            .Add(HumanBone.Head, new Vector3(2f, 0f, 0f) * amount);

    /// <summary>A burst: each pass is one round, kicking at once and settling by the next.</summary>
    private static AnimationClip Burst(string name, float length, PoseFrame aim, float strength) =>
        PoseFrame.Clip(name, length, true, (0f, Kick(aim, strength)), (0.35f, Kick(aim, strength * 0.2f)), (0.9f, aim));

    public static AnimationClip Idle()
    {
        var breatheIn = Standing()
            .Add(HumanBone.Chest, new Vector3(-1.5f, 0f, 0f))
            .Add(HumanBone.Head, new Vector3(0f, 8f, 0f))
            .Add(Weapon, Vector3.Zero, new Vector3(0f, -0.006f, 0f));
        return PoseFrame.Clip(SoldierStates.Idle, 3f, true, (0f, Standing()), (0.5f, breatheIn));
    }

    public static AnimationClip Walk()
    {
        var carry = Standing();
        var frames = Gait.Cycle(carry, Gait.WalkStride, swingLeftArm: true, swingRightArm: false);
        // The rifle swings a little with the steps, in the right hand only; the left arm swings free.
        for (var i = 0; i < frames.Length; i++)
        {
            var sway = i switch { 0 => 1f, 2 => -1f, _ => 0f };
            var bob = i % 2 == 0 ? -0.01f : 0.005f;
            frames[i].Item2.Add(Weapon, new Vector3(0f, 4f * sway, 0f), new Vector3(0f, bob, 0f));
        }
        return PoseFrame.Clip(new AnimationClip(SoldierStates.Walk, 1f, true) { RootMotion = new Vector3(0f, 0f, -SoldierRig.WalkStride) }, frames);
    }

    /// <summary>Automatic fire from a crouch over cover.</summary>
    public static AnimationClip Fire() => Burst(SoldierStates.Fire, 0.25f, CrouchAiming(), 1f);

    /// <summary>Automatic fire standing up in the open.</summary>
    public static AnimationClip StandFire() => Burst(SoldierStates.StandFire, 0.3f, Aiming(), 1.2f);

    /// <summary>One aimed shot, then the aim held on its last key until another state is played: a soldier aims and fires in it for as long as it fights.</summary>
    public static AnimationClip Shoot()
    {
        var aim = Aiming();
        return PoseFrame.Clip(SoldierStates.Shoot, 0.5f, false, (0f, aim), (0.1f, Kick(aim, 1.3f)), (0.45f, Kick(aim, 0.1f)), (1f, aim));
    }

    public static AnimationClip Sit()
    {
        var breathe = Sitting().Add(HumanBone.Chest, new Vector3(-2f, 0f, 0f)).Add(HumanBone.Head, new Vector3(0f, 6f, 0f));
        return PoseFrame.Clip(SoldierStates.Sit, 2.5f, true, (0f, Sitting()), (0.5f, breathe));
    }

    /// <summary>Rises from the crouch behind cover to standing.</summary>
    public static AnimationClip Stand()
    {
        var half = Gait.Crouch(PoseFrame.Between(Sitting(), Standing(), 0.55f), 0.22f, 6f);
        var nearly = Gait.Crouch(PoseFrame.Between(Sitting(), Standing(), 0.85f), 0.06f, 4f);
        return PoseFrame.Clip(SoldierStates.Stand, 0.6f, false, (0f, Sitting()), (0.45f, half), (0.75f, nearly), (1f, Standing()));
    }

    /// <summary>A forward roll: dips into a crouch, tumbles once about the hips and comes up crouched.</summary>
    public static AnimationClip Roll()
    {
        PoseFrame Tucked(float hipsPitch, float drop, float forward, float curl)
        {
            var f = Sitting();
            f.Set(HumanBone.Hips, new Vector3(hipsPitch, 0f, 0f), new Vector3(0f, -drop, forward))
                .Pair(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, 110f * curl, 0f, -4f)
                .Pair(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, -140f * curl)
                .Pair(HumanBone.LeftFoot, HumanBone.RightFoot, 40f * curl)
                .Set(HumanBone.Spine, -45f * curl)
                .Set(HumanBone.Chest, -25f * curl)
                .Set(HumanBone.Neck, -20f * curl)
                .Set(HumanBone.Head, -30f * curl)
                .Set(Weapon, new Vector3(40f, 0f, 0f), new Vector3(-0.08f, -0.1f, 0.12f));
            return f;
        }
        var start = Gait.Crouch(Sitting(), 0.35f, 4f).Set(HumanBone.Spine, -30f).Set(HumanBone.Head, -20f);
        var end = Gait.Crouch(Sitting(), 0.3f, 4f).Set(HumanBone.Spine, -20f).Set(HumanBone.Head, 10f);
        var clip = new AnimationClip(SoldierStates.Roll, 1f, false) { RootMotion = new Vector3(0f, 0f, -SoldierRig.RollDistance) };
        return PoseFrame.Clip(clip,
            (0f, start),
            (0.2f, Tucked(-90f, 0.3f, -0.1f, 1f)),
            (0.45f, Tucked(-180f, 0.45f, 0f, 1f)),
            (0.7f, Tucked(-270f, 0.6f, 0.05f, 0.9f)),
            (0.85f, Tucked(-340f, 0.42f, 0f, 0.7f)),
            (1f, end.Set(HumanBone.Hips, new Vector3(-360f, 0f, 0f), new Vector3(0f, -0.3f, 0f))));
    }

    /// <summary>Tilts the rifle, pulls the magazine, takes a fresh one from the belt, seats and slaps it, back to ready.</summary>
    public static AnimationClip Reload()
    {
        var tilted = Standing()
            .Set(Weapon, new Vector3(10f, 20f, 35f), new Vector3(-0.07f, -0.05f, 0.07f))
            .Set(HumanBone.Head, -25f, 10f, 0f)
            .Set(HumanBone.Chest, -6f);
        PoseFrame Left(Vector3 offset) => tilted.With().Set(LeftHandTarget, Vector3.Zero, offset);
        var magWell = new Vector3(0f, -0.1f, 0.14f);
        var pulled = new Vector3(0f, -0.28f, 0.16f);
        var pouch = new Vector3(-0.06f, -0.3f, 0.2f);
        return PoseFrame.Clip(SoldierStates.Reload, 2.2f, false,
            (0f, Standing()),
            (0.12f, Left(magWell)),
            (0.3f, Left(pulled)),
            (0.45f, Left(pouch).Add(HumanBone.Head, new Vector3(-8f, 0f, 0f))),
            (0.6f, Left(pulled)),
            (0.72f, Left(magWell)),
            (0.8f, Left(magWell + new Vector3(0f, 0.03f, 0f))),
            (0.92f, Left(Vector3.Zero)),
            (1f, Standing()));
    }

    public static AnimationGraph BuildGraph()
    {
        var graph = new AnimationGraph("soldier");
        var layer = graph.AddLayer("Base", ikPass: true)
            .AddState(Idle())
            .AddState(Walk())
            .AddState(Fire())
            .AddState(StandFire())
            .AddState(Sit())
            .AddState(Stand())
            .AddState(Shoot())
            .AddState(Roll())
            .AddState(Reload());
        layer.DefaultState = SoldierStates.Idle;
        layer.AddTransition(new Transition(null, SoldierStates.Shoot, 0.08f, TransitionCondition.Trigger(SoldierStates.Shoot)) { CanTransitionToSelf = true });
        layer.AddTransition(null, SoldierStates.Reload, 0.2f, TransitionCondition.Trigger(SoldierStates.Reload));
        layer.AddTransition(null, SoldierStates.Roll, 0.1f, TransitionCondition.Trigger(SoldierStates.Roll));
        layer.ReturnToDefault(SoldierStates.Stand, 0.15f);
        layer.ReturnToDefault(SoldierStates.Roll, 0.3f);
        layer.ReturnToDefault(SoldierStates.Reload, 0.25f);
        return graph;
    }
}
