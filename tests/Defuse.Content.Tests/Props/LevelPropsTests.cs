/*
 * Runs level props in headless scenes and checks how they behave over simulated time. The first
 * test steps the whole props scene and watches a laser and the clouds; the others build single
 * props in an empty scene and compare world positions or lifetimes. Each needs at least one step
 * between building and checking, so that the components get to run.
 */
using Defuse.Content.Props;
using Defuse.Content.Testbed;
using Defuse.Game.Scene;

namespace Defuse.Content.Tests.Props;

public sealed class LevelPropsTests
{
    [Fact]
    public void The_props_scene_runs_clean_and_its_sweeping_laser_marks_red_then_green_never_both()
    {
        using var host = HeadlessHost.Start(TestbedScenes.AppendTo(GameScenes.Create()), TestbedScenes.Props, new HeadlessOptions { EchoErrors = false });
        var sweep = SceneObject.Find("StandHead")!.GetComponentInChildren<LaserPointer>()!;
        var clouds = SceneObject.Find("Clouds")!;
        var cloudsHome = clouds.Transform.Position;
        bool red = false, green = false;
        // 60 steps a second for 14 s makes 840 frames. Both colours are gathered over the whole
        // run, while the rule against showing them together is tested on each frame.
        for (var i = 0; i < 60 * 14; i++)
        {
            host.Step();
            var r = sweep.RedLaser!.ActiveSelf;
            var g = sweep.GreenLaser!.ActiveSelf;
            Assert.False(r && g);
            red |= r;
            green |= g;
        }
        Assert.True(red && green);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("warn", StringComparison.OrdinalIgnoreCase) || l.Contains("error", StringComparison.OrdinalIgnoreCase));
        // 14 s at 3 m/s would be 42 m; the layer has wrapped back within one pattern width of where it began.
        Assert.InRange(Vector3.Distance(cloudsHome, clouds.Transform.Position), 0f, 120f);
    }

    [Fact]
    public void A_laser_sight_beam_ends_on_what_it_meets_even_under_a_scaled_gun()
    {
        using var host = HeadlessHost.StartEmpty();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -8f);
        // The wall is 1 deep and centred at z = -8, so the face toward the gun lies at -8 + 0.5 =
        // -7.5, where the beam has to end.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var gun = new SceneObject("Gun");
        gun.Transform.Position = new Vector3(0f, 1f, 0f);
        gun.Transform.LocalScale = new Vector3(0.5f);
        var sight = LevelProps.LaserSight(gun.Transform, Vector3.Zero);
        host.Step(2);

        var line = sight.GetComponent<LineRenderer>()!;
        // The line's points are local to the sight, so the end is converted to world space. Under
        // the gun's scale of 0.5, a world length of 7.5 is 15 in the gun's own units.
        var end = sight.Transform.TransformPoint(line.Positions[1]);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -7.5f), end) < 1e-3f, $"beam ends at {end}");
    }

    [Fact]
    public void Debris_is_gone_after_its_time_and_the_bomb_lands_on_one_of_its_spots()
    {
        using var host = HeadlessHost.StartEmpty();
        var debris = LevelProps.Debris(null, new Vector3(0f, 1f, 0f), 1.5f);
        var bomb = new SceneObject("Bomb");
        Vector3[] spots = [new(1f, 0f, 0f), new(2f, 0f, 0f)];
        LevelProps.BombSpots(null, bomb, spots);
        host.Step();
        Assert.Contains(bomb.Transform.Position, spots);

        // Slightly more than the 1.5 s the debris was given, so the check does not hang on the
        // exact frame of its removal.
        host.StepSeconds(1.6f);
        Assert.True(debris.IsDestroyed);
    }
}
