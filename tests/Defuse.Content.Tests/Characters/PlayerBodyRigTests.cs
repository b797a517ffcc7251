/*
 * Checks the player body that PlayerBodyRig.Build makes in a headless host: whether the material
 * on a part matches the joint it hangs from, and whether the animation states move the bones as
 * they should. The first test only reads the built hierarchy. The second poses states at chosen
 * normalized times and compares bone positions, then steps the host so that a trigger can run its
 * course. Each test starts its own host before it builds a body.
 */
using Defuse.Content.Characters;

namespace Defuse.Content.Tests.Characters;

public sealed class PlayerBodyRigTests
{
    private static readonly HashSet<string> HeadJoints = ["Head", "Neck"];
    private static readonly HashSet<string> ArmJoints = ["LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand"];

    [Fact]
    public void Head_parts_have_head_materials_arm_parts_arm_materials_and_nothing_else_matches_either()
    {
        using var host = HeadlessHost.StartEmpty();
        var body = PlayerBodyRig.Build(null);
        var (heads, arms, others) = (0, 0, 0);
        foreach (var renderer in body.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The direct parent is taken as the joint, so a renderer nested one level deeper would
            // be sorted by its intermediate parent's name instead.
            var joint = renderer.Transform.Parent!.SceneObject.Name;
            var name = renderer.Material.Name;
            var isHead = name.Contains(PlayerBodyRig.HeadTag, StringComparison.Ordinal);
            var isArm = name.Contains(PlayerBodyRig.ArmTag, StringComparison.Ordinal);
            if (HeadJoints.Contains(joint))
            {
                Assert.True(isHead && !isArm, $"{renderer.Name}: {name}");
                heads++;
            }
            else if (ArmJoints.Contains(joint))
            {
                Assert.True(isArm && !isHead, $"{renderer.Name}: {name}");
                arms++;
            }
            else
            {
                Assert.False(isHead || isArm, $"{renderer.Name}: {name}");
                others++;
            }
        }
        // The counts stop the loop from passing on nothing: a body without renderers would skip
        // each branch, and 0, 0, 0 fails here.
        Assert.True(heads >= 2 && arms == 6 && others >= 8, $"{heads} head, {arms} arm, {others} other parts");

        // Each body has its own materials, so switching one view does not change another body.
        var other = PlayerBodyRig.Build(null);
        Assert.NotSame(body.Transform.FindDeep("FacePart")!.SceneObject.GetComponent<MeshRenderer>()!.Material,
            other.Transform.FindDeep("FacePart")!.SceneObject.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void The_body_plays_its_states_walking_swings_the_arms_crouching_lowers_it_and_a_jump_returns_to_Idle()
    {
        using var host = HeadlessHost.StartEmpty();
        var body = PlayerBodyRig.Build(null);
        host.Step();
        foreach (var state in PlayerBodyRig.States)
            Assert.True(body.HasState(state), state);

        Vector3 At(string state, float t, HumanBone bone)
        {
            // Play picks the state and time, and Evaluate with zero elapsed time applies that
            // pose, so the position read belongs to exactly t.
            body.Play(state, 0, t);
            body.Evaluate(0f);
            return body.GetBoneTransform(bone)!.Position;
        }
        foreach (var gait in new[] { PlayerBodyRig.Walk, PlayerBodyRig.Run })
        {
            // With forward along -z, a smaller Z is further ahead. At time 0 the left foot and
            // right hand lead, and at 0.5 the left hand does, so arms swing opposite to legs.
            Assert.True(At(gait, 0.5f, HumanBone.LeftHand).Z < At(gait, 0f, HumanBone.LeftHand).Z - 0.1f, gait);
            Assert.True(At(gait, 0f, HumanBone.RightHand).Z < At(gait, 0.5f, HumanBone.RightHand).Z - 0.1f, gait);
            Assert.True(At(gait, 0f, HumanBone.LeftFoot).Z < At(gait, 0f, HumanBone.RightFoot).Z - 0.3f, gait);
        }
        Assert.True(At(PlayerBodyRig.Crouch, 0f, HumanBone.Hips).Y < At(PlayerBodyRig.Idle, 0f, HumanBone.Hips).Y - 0.3f);

        // A step has to follow the trigger before the new state shows. The empty log at the end
        // also covers the poses sampled above.
        body.SetTrigger(PlayerBodyRig.Jump);
        host.Step();
        Assert.True(body.IsInState(PlayerBodyRig.Jump));
        Assert.True(host.RunUntil(() => body.IsInState(PlayerBodyRig.Idle), maxSeconds: 1f));
        Assert.Empty(host.Log.Lines);
    }
}
