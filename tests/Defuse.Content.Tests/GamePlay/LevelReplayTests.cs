using Defuse.Content.Minigame;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>What a load keeps from the loads before it (baked grids, painted cards) gives the same level as a fresh build, and nothing of how the last run left it.</summary>
public sealed class LevelReplayTests
{
    public static TheoryData<int, int> Levels => new() { { 1, 6 }, { 2, 3 } };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_replayed_level_comes_back_whole_with_the_grid_it_baked_first(int mode, int level)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = mode;
        _PlayerPrefs.SetCurrentLevelNumber(level);
        _PlayerPrefs.SetCurrentLevelNumberM2(level);
        var scene = mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2;
        Load(game, scene);
        var first = Snapshot(level);
        var grid = NavMesh.Grid!;
        var bakes = game.Runtime.Service<BakedGrids>().Bakes;
        Assert.NotEmpty(first.Enemies);
        Assert.NotEmpty(first.Props);

        // The first run leaves its mark: an enemy gone, a drum blown up, a crate moved.
        var objects = Game_Controller.Static!.LPlay[level - 1];
        SceneObject.Destroy(objects.Transform.Find("Enemies")!.GetChild(0).SceneObject);
        objects.GetComponentsInChildren<DamageHandler>().First(d => d.SceneObject.Name == "Drum").Damage(1e6f);
        objects.Transform.FindDeep("BreakableBox")!.Position += new Vector3(3f, 0f, 0f);
        game.Step(2);
        Assert.NotEqual(first, Snapshot(level));

        Load(game, scene);
        Assert.Equal(first, Snapshot(level));
        Assert.Same(grid, NavMesh.Grid);
        Assert.Equal(bakes, game.Runtime.Service<BakedGrids>().Bakes);

        // The kept grid is the one a fresh bake of the level's boxes gives.
        var surroundings = Game_Controller.Static!.environments[level - 1].GetComponent<LevelEnvironment>()!;
        var fresh = NavGrid.Bake(surroundings.bakeSettings, surroundings.navBoxes);
        Assert.Equal((fresh.Origin, fresh.Width, fresh.Depth, fresh.WalkableCellCount, fresh.RegionCount), (grid.Origin, grid.Width, grid.Depth, grid.WalkableCellCount, grid.RegionCount));
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < grid.Width; x++)
                Assert.True(fresh.RegionAt(x, z) == grid.RegionAt(x, z) && fresh.CellHeight(x, z).Equals(grid.CellHeight(x, z)), $"cell {x}, {z} differs");
    }

    [Fact]
    public void A_pattern_card_is_painted_again_for_another_pattern_under_the_same_name()
    {
        var card = PuzzleArt.PatternCard([1, 2, 3, 6], "replay-card");
        Assert.Same(card, PuzzleArt.PatternCard(new List<int> { 1, 2, 3, 6 }, "replay-card"));
        var other = PuzzleArt.PatternCard([1, 4, 7, 8], "replay-card");
        Assert.NotSame(card, other);
        Assert.False(card.Texture.Pixels.SequenceEqual(other.Texture.Pixels));
    }

    private static void Load(HeadlessHost game, string scene)
    {
        var before = Scenes.Active;
        Scenes.Load(scene);
        game.Step(2);
        Assert.NotSame(before, Scenes.Active);
    }

    /// <summary>The played level's enemies (name and place) and its loose props with their health.</summary>
    private static LevelState Snapshot(int level)
    {
        var objects = Game_Controller.Static!.LPlay[level - 1].Transform;
        var enemies = objects.Find("Enemies")!.Children.Select(c => $"{c.SceneObject.Name} {c.Position}").ToArray();
        var props = objects.SceneObject.GetComponentsInChildren<DamageHandler>()
            .Where(d => d.SceneObject.Name is "Drum" or "BreakableBox")
            .Select(d => $"{d.SceneObject.Name} {d.Transform.Position} {d.CurrentHealth}").ToArray();
        return new LevelState(string.Join("; ", enemies), string.Join("; ", props));
    }

    private sealed record LevelState(string Enemies, string Props);
}
