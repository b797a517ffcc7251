using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>What the enemy controllers share: the "Enemy" tag on their parts, the player, the nearest tagged object and a flat turn.</summary>
internal static class EnemyParts
{
    private static readonly List<SceneObject> Found = [];

    /// <summary>Tags the object and every active object below it that is still untagged; other tags stay.</summary>
    public static void TagUntagged(SceneObject o)
    {
        if (o.Tag == SceneObject.Untagged)
            o.Tag = Tags.Enemy;
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf)
                TagUntagged(child.SceneObject);
    }

    /// <summary>The level's player, or null before the level setup has one.</summary>
    public static SceneObject? Player => Game_Controller.Static?.Player is { } p && SceneObject.Exists(p) ? p : null;

    /// <summary>True for a player that can be fought: it exists and is active (not behind a story popup, in the puzzle or dead).</summary>
    public static bool IsLive(SceneObject? o) => SceneObject.Exists(o) && o!.ActiveInHierarchy;

    /// <summary>The soldier a part belongs to: the nearest holder of a damage handler above it, else the part itself.</summary>
    public static Transform Owner(Transform part) => part.SceneObject.GetComponentInParent<DamageHandler>()?.Transform ?? part;

    /// <summary>
    /// The nearest active object carrying any of <paramref name="tags"/> strictly within <paramref name="range"/> of
    /// <paramref name="from"/>, skipping the hierarchy of <paramref name="self"/>. One best distance holds across all
    /// tags, so a farther object of a later tag never replaces a nearer pick.
    /// </summary>
    public static SceneObject? Nearest(IReadOnlyList<string> tags, Vector3 from, float range, Transform self)
    {
        SceneObject? best = null;
        var bestDistance = range;
        for (var t = 0; t < tags.Count; t++)
        {
            SceneObject.FindAllWithTag(tags[t], Found);
            for (var i = 0; i < Found.Count; i++)
            {
                var candidate = Found[i];
                if (candidate.Transform.IsChildOf(self))
                    continue;
                var distance = Vector3.Distance(candidate.Transform.Position, from);
                if (distance < bestDistance)
                {
                    best = candidate;
                    bestDistance = distance;
                }
            }
        }
        Found.Clear();
        return best;
    }

    /// <summary>
    /// One check of a soldier that fights the player: where the player stands against <paramref name="range"/>,
    /// with <paramref name="distance"/> set to how far it is. Out of range or in it, the soldier turns to face the
    /// player; a player that is gone is neither measured nor faced.
    /// </summary>
    public static PlayerReach WatchPlayer(Transform self, float range, ref float distance)
    {
        var player = Player;
        if (!IsLive(player))
            return PlayerReach.Gone;
        var target = player!.Transform.Position;
        distance = Vector3.Distance(target, self.Position);
        if (distance == range)
            return PlayerReach.OnEdge;
        FaceYaw(self, target);
        return distance > range ? PlayerReach.Outside : PlayerReach.Inside;
    }

    /// <summary>Turns about the vertical axis only, so a soldier never leans toward a target above or below it.</summary>
    public static void FaceYaw(Transform self, Vector3 target)
    {
        var flat = target - self.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-8f)
            return;
        self.Rotation = MathUtil.LookRotation(flat);
    }
}
