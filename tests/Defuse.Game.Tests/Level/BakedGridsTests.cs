using Defuse.Game.Level;

namespace Defuse.Game.Tests.Level;

public sealed class BakedGridsTests
{
    private static NavBox[] Room(float crateX) =>
    [
        NavBox.FromMinMax(new Vector3(-10f, -0.2f, -10f), new Vector3(10f, 0f, 10f)),
        NavBox.FromMinMax(new Vector3(crateX, 0f, -1f), new Vector3(crateX + 2f, 1.5f, 1f)),
    ];

    [Fact]
    public void Equal_boxes_set_the_grid_baked_before_and_other_boxes_bake_anew()
    {
        using var host = HeadlessHost.StartEmpty();
        var grids = host.Runtime.Service<BakedGrids>();
        var settings = new NavBakeSettings { Bounds = (new Vector2(-10f), new Vector2(10f)) };
        var boxes = Room(2f);
        var first = grids.Use(settings, boxes);
        Assert.Same(first, NavMesh.Grid);

        // Equal inputs in new arrays and settings, as the next load of the level hands them over.
        NavigationService.For(host.Runtime).Clear();
        Assert.Same(first, grids.Use(settings with { }, Room(2f)));
        Assert.Same(first, NavMesh.Grid);
        Assert.Equal(1, grids.Bakes);

        // The kept bake holds its own copy: changing the array it came from makes another level.
        boxes[1] = Room(-6f)[1];
        var moved = grids.Use(settings, boxes);
        Assert.NotSame(first, moved);
        Assert.NotSame(first, grids.Use(settings with { CellSize = 0.5f }, Room(2f)));
        Assert.Equal(3, grids.Bakes);
        Assert.Same(first, grids.Use(settings, Room(2f)));
        Assert.Equal(3, host.Log.Lines.Count(l => l.Contains("navigation: baked", StringComparison.Ordinal)));
    }
}
