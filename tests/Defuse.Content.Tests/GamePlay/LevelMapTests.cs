using Defuse.Content.Levels;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The seven maps of each mode: the kill targets, where the enemies stand and that all of it can be walked to.</summary>
public sealed class LevelMapTests
{
    /// <summary>
    /// The kills each level needs, as the completion rule counts them. The game keeps no table of its own yet,
    /// so the figures live here; the maps must hold exactly this many soldiers.
    /// </summary>
    private static readonly int[] KillTargets = [19, 22, 21, 17, 22, 24, 23];

    /// <summary>
    /// Turret is left out on purpose of the check below: a spawner whose kinds include a turret
    /// fails, although a turret may stand among a map's placed enemies.
    /// </summary>
    private static readonly EnemyKind[] SoldierKinds = [EnemyKind.Patroller, EnemyKind.Stand, EnemyKind.MountedGun, EnemyKind.Cover, EnemyKind.Roller];

    /// <summary>
    /// Gives fourteen rows, mode 1 with levels 1 to 7 and then mode 2 with the same, so each map
    /// passes or fails as a test case of its own.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        foreach (var mode in new[] { 1, 2 })
            for (var level = 1; level <= 7; level++)
                data.Add(mode, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_map_holds_its_kill_target_in_soldiers_all_standing_where_they_can_reach_the_player(int mode, int level)
    {
        var layout = LevelLayouts.ForMode(mode)[level - 1];
        Assert.Equal(KillTargets[level - 1], layout.SoldierCount);
        Assert.All(layout.Spawners, s => Assert.All(s.Kinds, k => Assert.Contains(k, SoldierKinds)));

        var grid = Bake(layout, level);
        var path = new NavPath();
        var problems = new List<string>();
        Assert.True(grid.IsWalkable(layout.Start) && OnSurface(grid, layout.Start), $"the start {layout.Start} is off the walkable ground");
        void Check(string what, Vector3 point)
        {
            if (!grid.IsWalkable(point) || !OnSurface(grid, point))
                problems.Add($"{what} at {point} is not on walkable ground");
            else if (!grid.CalculatePath(layout.Start, point, path) || path.Status != NavPathStatus.Complete)
                problems.Add($"{what} at {point} cannot be reached from the start");
        }
        foreach (var area in layout.Areas)
            Check($"area {area.Name}", area.Point);
        foreach (var e in layout.Enemies)
        {
            Check($"{e.Kind}", e.Position);
            foreach (var p in e.Waypoints)
                Check($"waypoint of {e.Kind} at {e.Position}", p);
        }
        foreach (var s in layout.Spawners)
            foreach (var p in s.SpawnPoints)
            {
                Check($"spawn point of the wave at {s.Position}", p);
                // A soldier that appears inside a turret's post or another soldier can be neither seen nor shot whole,
                // and a level waiting on its kill never ends.
                foreach (var e in layout.Enemies)
                {
                    var apart = new Vector2(e.Position.X - p.X, e.Position.Z - p.Z).Length();
                    if (apart < MinSpawnClearance)
                        problems.Add($"spawn point {p} of the wave at {s.Position} is {apart:0.0} m from a {e.Kind} at {e.Position}");
                }
            }
        foreach (var spot in layout.BombSpots)
            Check($"briefcase spot in {spot.Name}", spot.Point);
        if (mode == 2)
        {
            Assert.True(layout.BombSpots.Length >= 3, $"{layout.Name} has {layout.BombSpots.Length} briefcase spots");
            // The message names the area: every spot must be in one the map names.
            Assert.All(layout.BombSpots, s => Assert.Contains(s.Name, layout.Areas.Select(a => a.Name)));
            Assert.Equal(layout.BombSpots.Length, layout.BombSpots.Select(s => s.Point).Distinct().Count());
        }
        else
        {
            Assert.Empty(layout.BombSpots);
        }
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }

    /// <summary>Metres across the ground a spawn point keeps from every placed enemy.</summary>
    private const float MinSpawnClearance = 2f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_map_has_areas_a_way_up_and_a_mix_of_enemies(int mode)
    {
        var maps = LevelLayouts.ForMode(mode);
        Assert.Equal(7, maps.Count);
        foreach (var map in maps)
        {
            Assert.True(map.Areas.Length >= 3, $"{map.Name} has fewer than three areas");
            Assert.True(map.Steps.Length + map.Ramps.Length > 0, $"{map.Name} has no stairs or ramp");
            Assert.True(map.Decks.Length > 0, $"{map.Name} has no raised floor");
            // Turrets are dropped before counting, so a map with patrollers, cover soldiers and
            // turrets has only two kinds and fails.
            var kinds = map.Enemies.Where(e => e.Kind != EnemyKind.Turret).Select(e => e.Kind).Distinct().Count();
            Assert.True(kinds >= 3, $"{map.Name} mixes only {kinds} kinds of soldier");
            // Cover of several heights: something to crouch behind and something to stand behind.
            var heights = map.Crates.Concat(map.Walls).Select(b => b.Size.Y).ToArray();
            // The two bands leave a gap between them: a box 1.5 high counts for neither, and one
            // of 4 or more is too tall for the second. Crates of 1 with walls of 2.5 satisfy both.
            Assert.Contains(heights, h => h < 1.3f);
            Assert.Contains(heights, h => h is >= 2f and < 4f);
        }
        // Joins placed enemies with those the spawners bring, over all seven maps, so a kind that
        // only arrives in a wave counts as used. A new EnemyKind value fails this test until each
        // mode uses it somewhere.
        var used = maps.SelectMany(m => m.Enemies.Select(e => e.Kind).Concat(m.Spawners.SelectMany(s => s.Kinds))).ToHashSet();
        Assert.All(Enum.GetValues<EnemyKind>(), k => Assert.Contains(k, used));
        Assert.Equal(7, maps.Select(m => m.Name).Distinct().Count());
        // Each level is harder than the one before it.
        for (var i = 1; i < maps.Count; i++)
            Assert.True(maps[i].Difficulty >= maps[i - 1].Difficulty, $"{maps[i].Name} is easier than {maps[i - 1].Name}");
        // The loop accepts equal neighbours, so seven maps of the same difficulty would pass it;
        // this line demands a real rise from first to last.
        Assert.True(maps[^1].Difficulty > maps[0].Difficulty);
    }

    [Fact]
    public void Mode_two_has_maps_of_its_own_not_mode_one_reflected()
    {
        var one = LevelLayouts.ForMode(1);
        var two = LevelLayouts.ForMode(2);
        var modeOneNames = one.Select(m => m.Name).ToHashSet();
        for (var i = 0; i < 7; i++)
        {
            var own = one[i];
            var reflected = own.Mirrored(own.Name);
            var map = two[i];
            Assert.DoesNotContain(map.Name, modeOneNames);
            // Each map is held against the mode 1 map of the same level, once as it is and once
            // mirrored, since a reflected copy would differ from the plain one in its positions.
            foreach (var other in new[] { own, reflected })
            {
                // Not one enemy stands where mode 1 (or its reflection) puts one of the same kind.
                var places = other.Enemies.Select(e => (e.Kind, e.Position)).ToHashSet();
                Assert.DoesNotContain(map.Enemies, e => places.Contains((e.Kind, e.Position)));
                // The lists are compared as wholes, so a single differing box is enough to pass;
                // only the enemies are compared place by place.
                Assert.NotEqual(other.Walls, map.Walls);
                Assert.NotEqual(other.Crates, map.Crates);
            }
            Assert.NotEqual(own.Palette.Floor, map.Palette.Floor);
        }
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    public void A_ramp_climbs_from_its_foot_along_its_facing_to_the_deck_it_serves(float yaw, float dx, float dz)
    {
        // The foot is at X 2, Z 3, the run is 5 and the rise 1.2. With yaw 90 the facing is (-1,
        // 0), so the top must lie at X 2 - 5 = -3 and Z 3.
        var ramp = MapKit.Ramp(2, 3, yaw, 5, 1.2f);
        Assert.Equal(new Vector3(2 + 5 * dx, 1.2f, 3 + 5 * dz).X, ramp.Top.X, 3);
        Assert.Equal(3 + 5 * dz, ramp.Top.Z, 3);
        // The walking face passes through the foot and the top; the slab below it reaches the ground.
        var up = Vector3.Transform(MathUtil.WorldUp, ramp.Rotation);
        // Half the thickness along the slab's own up direction leads from its centre to the middle
        // of the walking face, which must be at half the rise, 0.6.
        var face = ramp.Centre + up * (ramp.Thickness / 2f);
        Assert.Equal(0.6f, face.Y, 3);
        // The line from foot to top lies in the walking face, so it must be at right angles to the
        // up direction.
        Assert.Equal(0f, Vector3.Dot(ramp.Top - ramp.Foot, up), 3);
        Assert.True(up.Y > 0.9f);
        // Measured straight down, a tilted slab is Thickness / up.Y deep. Here up.Y is about 0.972
        // (5 over the slope length 5.14), so the slab must be at least about 1.17 thick to reach
        // the ground below the top at 1.2.
        Assert.True(ramp.Top.Y - ramp.Thickness / up.Y <= 0f, "a gap under the ramp's high end");

        // Strips a real layout of its other solids and enemies so that the ramp alone shapes the
        // ground. The start goes two units behind the foot, against the climb: for yaw 0 that is
        // (2, 0, 5).
        var layout = LevelLayouts.ForMode(1)[0] with
        {
            Ramps = [ramp], Decks = [], Steps = [], Walls = [], Crates = [], Pillars = [], Drums = [], Enemies = [], Spawners = [],
            Start = new Vector3(2, 0, 3) - new Vector3(dx, 0, dz) * 2f,
        };
        var grid = Bake(layout, 1);
        var mid = ramp.Foot + (ramp.Top - ramp.Foot) * 0.5f;
        Assert.True(grid.SampleHeight(mid, out var h) && MathF.Abs(h - 0.6f) < 0.1f, $"the grid's height at the ramp's middle is {h}");
    }

    [Fact]
    public void A_wall_with_a_door_and_a_window_leaves_a_walkable_gap_and_a_sill_to_look_over()
    {
        // The wall runs from -5 to 5 and is 4 high. The door, 2.4 wide around -2, takes -3.2 to
        // -0.8; the window, 2 wide around 2, takes 1 to 3 with its sill at 1.1.
        var wall = MapKit.WallX(0, -5, 5, 4, MapKit.Door(-2, 2.4f), MapKit.Window(2, 2, 1.1f, 2.3f));
        // Left of the door, the lintel, between door and window, the sill, the window's head, right of it.
        Assert.Equal(6, wall.Length);
        Assert.DoesNotContain(wall, b => b.Base.Y == 0f && MathF.Abs(b.Base.X + 2f) < 1.2f);
        Assert.Contains(wall, b => b.Base.Y == 0f && MathF.Abs(b.Base.X - 2f) < 0.01f && MathF.Abs(b.Size.Y - 1.1f) < 0.01f);
        // The pieces on the ground are 1.8, 1.8, the 2 wide sill and 2, together 7.6; with the
        // door's 2.4 that gives the full 10, so there is neither a stray gap nor an overlap.
        Assert.Equal(10f, wall.Where(b => b.Base.Y == 0f).Sum(b => b.Size.X) + 2.4f, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Nothing_floats_every_raised_box_rests_on_another(int mode)
    {
        foreach (var map in LevelLayouts.ForMode(mode))
        {
            var solids = map.Crates.Concat(map.Pillars).Concat(map.Decks).Concat(map.Steps).Concat(map.Walls).ToArray();
            // Walls may carry other boxes but are not checked themselves, since the lintel over a
            // door has nothing but the opening beneath it. A support's top must meet the raised
            // box's base within 0.01, and their footprints must overlap.
            foreach (var b in map.Crates.Concat(map.Decks).Concat(map.Steps).Concat(map.Pillars).Where(b => b.Base.Y > 0.001f))
                Assert.True(solids.Any(s => !s.Equals(b) && MathF.Abs(s.Base.Y + s.Size.Y - b.Base.Y) < 0.01f && Overlaps(s, b)),
                    $"{map.Name}: the box at {b.Base} floats");
            // Raised soldiers stand on a deck, a step or a ramp, not in the air.
            foreach (var e in map.Enemies.Where(e => e.Position.Y > 0.001f))
                Assert.True(map.Decks.Any(d => MathF.Abs(d.Base.Y + d.Size.Y - e.Position.Y) < 0.01f), $"{map.Name}: {e.Kind} at {e.Position} stands on nothing");
        }
    }

    /// <summary>
    /// Compares footprints only, taking Base as the centre in X and Z and leaving height to the
    /// caller. Boxes that merely touch do not overlap: two of width 2 with centres 2 apart give 2
    /// &lt; 2, which is false.
    /// </summary>
    private static bool Overlaps(LevelBox a, LevelBox b) =>
        MathF.Abs(a.Base.X - b.Base.X) < (a.Size.X + b.Size.X) * 0.5f && MathF.Abs(a.Base.Z - b.Base.Z) < (a.Size.Z + b.Size.Z) * 0.5f;

    /// <summary>
    /// False where the grid has no height to give, or where it differs from the point's by 0.15 or
    /// more; a point at 0 where the grid reads 1.2 is refused.
    /// </summary>
    private static bool OnSurface(NavGrid grid, Vector3 point) => grid.SampleHeight(point, out var h) && MathF.Abs(h - point.Y) < 0.15f;

    /// <summary>The grid the level bakes when it is shown, from the boxes its builder hands its environment.</summary>
    private static NavGrid Bake(LevelLayout layout, int level)
    {
        // The game only has to live while the room is built and baked; it is disposed on return,
        // and the callers go on using the grid without it.
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        var surroundings = RoomBuilder.Build(layout, level).Surroundings!;
        return NavGrid.Bake(surroundings.bakeSettings, surroundings.navBoxes);
    }
}
