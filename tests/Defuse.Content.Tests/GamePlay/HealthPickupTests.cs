using Defuse.Content.Levels;
using Defuse.Content.Tests.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The health boxes: where the maps put them, and what one does for a hurt player and for a well one.</summary>
public sealed class HealthPickupTests
{
    public static TheoryData<int, int> EveryLevel() => LevelMapTests.EveryLevel();

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_map_has_two_to_five_health_boxes_on_open_floor_the_player_can_walk_to(int mode, int level)
    {
        var layout = LevelLayouts.ForMode(mode)[level - 1];
        Assert.InRange(layout.HealthPickups.Length, 2, 5);

        NavGrid grid;
        using (HeadlessGame.Start(SceneNames.MainMenu))
        {
            var surroundings = RoomBuilder.Build(layout, level).Surroundings!;
            grid = NavGrid.Bake(surroundings.bakeSettings, surroundings.navBoxes);
        }
        var path = new NavPath();
        var solids = layout.Walls.Concat(layout.Crates).Concat(layout.Pillars).Concat(layout.Decks).Concat(layout.Steps).ToArray();
        var problems = new List<string>();
        foreach (var p in layout.HealthPickups)
        {
            if (!grid.IsWalkable(p) || !grid.SampleHeight(p, out var floor) || MathF.Abs(floor - p.Y) > 0.05f)
                problems.Add($"the box at {p} is not on walkable floor");
            else if (!grid.CalculatePath(layout.Start, p, path) || path.Status != NavPathStatus.Complete)
                problems.Add($"the box at {p} cannot be reached from the start");
            if (solids.FirstOrDefault(b => Inside(b, p)) is { Size.X: > 0f } solid)
                problems.Add($"the box at {p} is inside the box at {solid.Base} sized {solid.Size}");
            if (layout.Drums.Any(d => MathF.Abs(d.Y - p.Y) < 0.5f && Vector2.Distance(new(d.X, d.Z), new(p.X, p.Z)) < 1.6f))
                problems.Add($"the box at {p} is in a drum or the crate beside it");
        }
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_hurt_player_walking_into_a_box_gets_its_health_once_and_a_well_player_leaves_it()
    {
        using var game = BotLevel.Start(1, 1);
        var layout = LevelLayouts.ForMode(1)[0];
        var player = Game_Controller.Static!.Player!;
        var health = player.GetComponent<PlayerDamageHandler>()!;
        var live = HealthPickup.Live;
        Assert.Equal(layout.HealthPickups.Length, live.Count);
        var first = live[0];
        var second = live[1];

        // At full health the box stays, turning.
        var turn = first.art!.Transform.Rotation;
        Visit(game, player, first);
        Assert.False(first.Taken);
        Assert.NotEqual(turn, first.art.Transform.Rotation);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);

        // Hurt, the player gets the box's amount back and the box is gone from the scene's list, then from the scene.
        health.Damage(50f);
        var hurt = health.CurrentHealth;
        Visit(game, player, first);
        Assert.True(first.Taken);
        Assert.Equal(hurt + HealthPickup.DefaultAmount, health.CurrentHealth);
        Assert.DoesNotContain(first, HealthPickup.Live);
        game.StepSeconds(3f);
        Assert.True(first.SceneObject.IsDestroyed);

        // A box never heals past the full bar; one nobody walked to is still there.
        health.Damage(5f);
        Visit(game, player, second);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.Equal(layout.HealthPickups.Length - 2, HealthPickup.Live.Count);
    }

    /// <summary>Puts the player right by the box, steps the game, and takes it away again.</summary>
    private static void Visit(HeadlessHost game, SceneObject player, HealthPickup box)
    {
        var away = player.Transform.Position;
        player.Transform.Position = box.Transform.Position + new Vector3(0.3f, 0f, 0f);
        game.Step(10);
        player.Transform.Position = away;
        game.Step(2);
    }

    private static bool Inside(LevelBox b, Vector3 p)
    {
        // The box floats from a little above the floor to head height, half a metre across.
        const float half = 0.3f;
        if (p.Y + 1.2f <= b.Base.Y || p.Y + 0.3f >= b.Base.Y + b.Size.Y)
            return false;
        var (sin, cos) = MathF.SinCos(-b.Yaw * MathUtil.Deg2Rad);
        var dx = p.X - b.Base.X;
        var dz = p.Z - b.Base.Z;
        var x = dx * cos + dz * sin;
        var z = -dx * sin + dz * cos;
        return MathF.Abs(x) < b.Size.X / 2 + half && MathF.Abs(z) < b.Size.Z / 2 + half;
    }
}
