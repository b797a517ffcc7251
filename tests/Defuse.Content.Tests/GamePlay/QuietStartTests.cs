using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Content.Tests.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Fps.Controller;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>Every level starts the player out of sight of the enemies placed in it, so the first seconds are the player's own.</summary>
public sealed class QuietStartTests
{
    /// <summary>The heights of a soldier's eyes and of the player's chest and eyes above the ground.</summary>
    private const float SoldierEye = 1.5f;

    private static readonly float[] PlayerHeights = [1.2f, 1.7f];

    public static TheoryData<int, int> EveryLevel() => LevelMapTests.EveryLevel();

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_player_standing_at_the_start_is_seen_by_no_placed_enemy_is_not_hit_in_five_seconds_and_faces_open_floor(int mode, int level)
    {
        var layout = LevelLayouts.ForMode(mode)[level - 1];
        using var game = BotLevel.Start(mode, level);
        var setup = Game_Controller.Static!;
        var environment = setup.environments[level - 1].Transform;
        var map = setup.LPlay[level - 1].Transform;

        var seen = Sightings(layout, layout.Start, map, environment);
        Assert.True(seen.Count == 0, $"{layout.Name}:\n" + string.Join("\n", seen));

        var health = setup.Player!.GetComponent<PlayerDamageHandler>()!;
        var began = Time.GameTime;
        game.StepSeconds(5f);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.True(health.LastDamageTime < began, $"{layout.Name}: the player was hit at {health.LastDamageTime:0.00} s");

        // The start faces open floor: a step forward is not into a crate or a wall.
        var player = setup.Player!.Transform;
        var from = player.Position;
        game.Input.Hold(Key.W);
        game.StepSeconds(1f);
        game.Input.Release(Key.W);
        Assert.True(Vector3.Distance(from, player.Position) > 2.5f, $"{layout.Name}: walking forward from the start got {Vector3.Distance(from, player.Position):0.0} m");
    }

    /// <summary>
    /// A player who walks up to a rifleman in the first seconds is not fired on until the opening seconds are over, and
    /// is once they are: the quiet is the opening's, not the soldier's blindness.
    /// </summary>
    [Fact]
    public void No_enemy_fires_in_the_opening_seconds_and_one_close_by_fires_after_them()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        var began = GamePlayScript.Static!.PlayBegan;
        var player = Game_Controller.Static!.Player!;
        var health = player.GetComponent<PlayerDamageHandler>()!;
        var rifleman = SceneObject.FindAllWithTag(Tags.Enemy).Where(e => e.Name == nameof(EnemyKind.Stand))
            .OrderBy(e => Vector3.Distance(e.Transform.Position, player.Transform.Position)).First();
        var ahead = rifleman.Transform.Position + rifleman.Transform.Forward * 4f;
        player.GetComponent<FpsController>()!.SetPosition(new Vector3(ahead.X, player.Transform.Position.Y, ahead.Z));

        game.StepSeconds(began + GameHooks.OpeningSeconds - Time.GameTime - 0.05f);
        Assert.True(health.LastDamageTime < began, $"hit at {health.LastDamageTime - began:0.00} s into the opening");
        game.StepSeconds(3f);
        Assert.True(health.CurrentHealth < health.MaxHealth, "the rifleman 4 m away never fired after the opening");
        Assert.True(health.LastDamageTime >= began + GameHooks.OpeningSeconds);
    }

    /// <summary>
    /// Every placed enemy (a patroller anywhere on its round) and every wave that comes at once that has the player at
    /// <paramref name="start"/> within its range with nothing of the room in between.
    /// </summary>
    internal static List<string> Sightings(LevelLayout layout, Vector3 start, Transform map, Transform environment)
    {
        var seen = new List<string>();
        var hits = new List<RaycastHit>();
        void Look(string who, Vector3 from, float range)
        {
            foreach (var height in PlayerHeights)
            {
                var eye = map.TransformPoint(from + new Vector3(0f, SoldierEye, 0f));
                var target = map.TransformPoint(start + new Vector3(0f, height, 0f));
                var distance = Vector3.Distance(eye, target);
                if (distance > range)
                    continue;
                Physics.RaycastAll(eye, Vector3.Normalize(target - eye), hits, distance);
                if (!hits.Exists(h => h.Collider.Transform.IsChildOf(environment)))
                {
                    seen.Add($"{who} at {from} sees the start from {distance:0.0} m (range {range})");
                    return;
                }
            }
        }
        foreach (var e in layout.Enemies)
        {
            var range = e.Range > 0f ? e.Range : EnemyTemplates.Defaults[e.Kind].Range;
            Look($"{e.Kind}", e.Position, range);
            foreach (var p in e.Waypoints)
                Look($"{e.Kind} on its round", p, range);
        }
        foreach (var wave in layout.Spawners.Where(s => s.WakeRange <= 0f || Vector3.Distance(s.Position, start) <= s.WakeRange))
            foreach (var p in wave.SpawnPoints)
                Look("a soldier of a wave that comes at once", p, EnemyTemplates.SpawnedRange);
        return seen;
    }
}
