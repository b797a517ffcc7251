using Defuse.Content.Levels;
using Defuse.Fps.Damage;

namespace Defuse.Content.Tests.Enemies;

/// <summary>Whatever a soldier is doing, what the player sees of it is what a shot hits.</summary>
public sealed class HitBoxTests
{
    /// <summary>Drawn parts from helmet to hips that a shot at the soldier would aim at.</summary>
    private static readonly string[] Aimed = ["HelmetPart", "TorsoPart", "PelvisPart"];

    [Theory]
    [InlineData(EnemyKind.Stand)]
    [InlineData(EnemyKind.MountedGun)]
    [InlineData(EnemyKind.Cover)]
    [InlineData(EnemyKind.Patroller)]
    [InlineData(EnemyKind.Roller)]
    public void A_ray_at_any_drawn_part_of_a_fighting_soldier_meets_the_soldier(EnemyKind kind)
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(kind, new Vector3(0f, 0f, -6f), range: 10f);
        var handler = soldier.GetComponent<DamageHandler>()!;
        var eye = arena.Player.Transform.Find("Main Camera")!;
        var hits = new List<RaycastHit>();
        // Long enough for a whole cover cycle and the roll, sampled through every pose.
        for (var sample = 0; sample < 90; sample++)
        {
            arena.Host.StepSeconds(0.1f);
            var state = soldier.GetComponent<Animator>()!.GetCurrentState().Name;
            var struck = 0;
            foreach (var name in Aimed)
            {
                var part = soldier.Transform.FindDeep(name)!.Position;
                var to = part - eye.Position;
                Physics.RaycastAll(eye.Position, Vector3.Normalize(to), hits, to.Length() + 0.05f);
                var first = hits.Where(h => !h.Collider.Transform.IsChildOf(arena.Player.Transform)).OrderBy(h => h.Distance).FirstOrDefault();
                Assert.True(first.Collider is not null, $"{kind} at {sample / 10f:0.0} s in \"{state}\": a shot at its {name} passed through it");
                // Its own mounted gun may stand in front of a part; nothing else may.
                Assert.True(first.Collider.Transform.IsChildOf(soldier.Transform), $"{kind}: a shot at its {name} met {first.Collider.SceneObject.Name}");
                if (first.Collider.GetComponentInParent<DamageHandler>() == handler)
                    struck++;
            }
            Assert.True(struck > 0, $"{kind} at {sample / 10f:0.0} s in \"{state}\": no shot at it hurt it");
        }
    }
}
