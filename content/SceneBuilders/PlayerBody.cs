using Defuse.Content.Characters;
using Defuse.Game.Player;

namespace Defuse.Content.SceneBuilders;

/// <summary>The player's visible body: the body rig under the player root, driven by the game's body animator.</summary>
public static class PlayerBody
{
    /// <summary>The name of the material that hides a body part.</summary>
    public const string InvisibleMaterialName = "invisible";

    /// <summary>
    /// Builds the body under <paramref name="player"/>'s root with its head-look bones (head, neck, chest, spine) and
    /// an invisible material for the parts the first-person view hides, and adds <see cref="vp_FPBodyAnimator1"/>.
    /// </summary>
    public static void Attach(SceneObject player)
    {
        var animator = PlayerBodyRig.Build(player.Transform);
        var body = new vp_FPBodyAnimator1 { InvisibleMaterial = Invisible() };
        foreach (var bone in (ReadOnlySpan<HumanBone>)[HumanBone.Head, HumanBone.Neck, HumanBone.Chest, HumanBone.Spine])
            if (animator.GetBoneTransform(bone) is { } joint)
                body.HeadLookBones.Add(joint);
        animator.SceneObject.AddComponent(body);
    }

    /// <summary>Unlit and fully transparent, drawn with the see-through pass so it writes no depth either.</summary>
    public static Material Invisible() => new(InvisibleMaterialName, new Color(1f, 1f, 1f, 0f))
    {
        Lit = false,
        RenderQueue = Material.TransparentQueue,
    };
}
