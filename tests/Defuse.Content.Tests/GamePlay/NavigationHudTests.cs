using Defuse.Content.SceneBuilders;
using Defuse.Content.Tests.Autoplay;
using Defuse.Content.Tests.Menus;
using Defuse.Content.Tests.Minigame;
using Defuse.Fps.Controller;
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>Finding the briefcase in mode 2: the heading on the mini-map, the rotating map, the marker over the view.</summary>
public sealed class NavigationHudTests
{
    /// <summary>Where a graphic's centre is drawn this frame, in screen pixels.</summary>
    private static Vector2 DrawnCentre(HeadlessHost game, SceneObject o)
    {
        var e = game.Runtime.Interface.Layout().LastOrDefault(l => l.Graphic.SceneObject == o);
        Assert.True(e.Graphic is not null, $"'{o.Name}' is not drawn");
        return Vector2.Transform(e.Size * 0.5f, e.ToScreen);
    }

    /// <summary>The screen direction (y down) from the player's dot to the wedge on it: where the map says the player looks.</summary>
    private static Vector2 DrawnHeading(HeadlessHost game, Transform you) =>
        Vector2.Normalize(DrawnCentre(game, you.Find("Heading")!.SceneObject) - DrawnCentre(game, you.SceneObject));

    /// <summary>
    /// The map shows no soldier while many are left; once no more than three are, a dot sits where each live one stands
    /// and where each wave still waits for the player; a wave woken shows its soldiers instead, and a soldier killed
    /// loses its dot.
    /// </summary>
    [Fact]
    public void The_last_three_soldiers_show_on_the_map_where_they_stand_or_wait()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        var plan = GamePlayScript.Static!.hud!.Transform.FindDeep(GamePlayScreen.PlanName(1))!;
        var scale = plan.SceneObject.GetComponent<MapMarker>()!.scale;
        var manager = GameManager.Instance;
        List<SceneObject> Shown() => Enumerable.Range(0, LastSoldiersOnMap.RevealAt).Select(k => plan.Find($"Soldier{k}")!.SceneObject).Where(d => d.ActiveSelf).ToList();
        List<DamageHandler> Alive() => SceneObject.FindAllWithTag(Tags.Enemy).Select(e => e.GetComponent<DamageHandler>()).OfType<DamageHandler>()
            .Where(h => !h.IsDead && h.SceneObject.ActiveInHierarchy).ToList();
        void AssertDotsAt(List<Vector3> expected)
        {
            var dots = Shown();
            Assert.Equal(expected.Count, dots.Count);
            foreach (var p in expected)
                Assert.Contains(dots, d => Vector2.Distance(d.GetComponent<RectTransform>()!.AnchoredPosition, new Vector2(p.X, p.Z) * scale) < 1f);
        }
        game.StepSeconds(0.5f);
        Assert.Empty(Shown());

        // Every placed soldier falls: the three left are the wave, which waits for the player to come near.
        while (Alive() is { Count: > 0 } alive && manager.TotalEnemies - manager.EnemyCounter > 0)
        {
            alive[0].Damage(1e6f);
            game.Step();
            if (manager.TotalEnemies - manager.EnemyCounter > LastSoldiersOnMap.RevealAt)
                Assert.Empty(Shown());
        }
        game.StepSeconds(0.5f);
        var waves = EnemySpawner.Live.Where(w => w.Waiting).ToList();
        Assert.Single(waves);
        AssertDotsAt([waves[0].Transform.Position]);

        // Walked up to, the wave sends its soldiers, and the map shows them where they stand.
        Game_Controller.Static!.Player!.GetComponent<FpsController>()!.SetPosition(waves[0].Transform.Position + new Vector3(0f, 0f, 4f));
        game.StepSeconds(2f);
        Assert.False(waves[0].Waiting);
        var soldiers = Alive();
        Assert.NotEmpty(soldiers);
        AssertDotsAt(soldiers.Select(h => h.Transform.Position).ToList());
        soldiers[0].Damage(1e6f);
        game.StepSeconds(0.5f);
        Assert.Equal(soldiers.Count - 1, Shown().Count);
    }

    private static Vector2 OnScreen(float yaw) =>
        new(MathF.Sin(yaw * MathUtil.Deg2Rad), -MathF.Cos(yaw * MathUtil.Deg2Rad));

    /// <summary>Takes the mouse with a click on the view, then turns with <paramref name="frames"/> moves of <paramref name="step"/>.</summary>
    private static void TurnWithMouse(HeadlessHost game, float step, int frames)
    {
        game.Input.MovePointer(new Vector2(640, 300));
        game.Step(10);
        game.Input.Click(new Vector2(640, 300));
        game.Step(10);
        for (var i = 0; i < frames; i++)
        {
            game.Input.MoveMouse(new Vector2(step, 0f));
            game.Step();
        }
        game.Step(20);
    }

    [Fact]
    public void The_dot_on_the_map_points_where_the_view_looks_and_the_rotating_map_keeps_that_way_up()
    {
        using var game = BotLevel.Start(mode: 2, level: 1);
        var plan = GamePlayScript.Static!.map!.Transform.FindDeep(GamePlayScreen.PlanName(1))!;
        var marker = plan.SceneObject.GetComponent<MapMarker>()!;
        var you = plan.Find("You")!;
        var player = Game_Controller.Static!.Player!.Transform;
        var start = marker.Heading;

        // Right on the mouse turns the view right, which on a fixed map (north up) is clockwise.
        TurnWithMouse(game, 40f, 8);
        var yaw = FpsCamera.PitchYawOf(player.Rotation).Y;
        Assert.True(MathUtil.DeltaAngle(start, yaw) > 20f, $"the mouse did not turn the view right: {start} to {yaw}");
        Assert.Equal(yaw, marker.Heading, 2);
        Assert.Equal(0f, marker.MapRotation);
        var drawn = DrawnHeading(game, you);
        Assert.True(Vector2.Distance(OnScreen(yaw), drawn) < 0.05f, $"the wedge points {drawn} on the map for a heading of {yaw}");

        // Chosen on the options over the paused level: the plan turns by the negated heading, the wedge stays up.
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click("BtnOptions");
        game.Click("More" + OptionRow.MiniMap);
        Assert.True(PlayerOptions.Active.MiniMapRotates);
        Assert.Equal("ROTATING", OptionsMenu.Describe(OptionRow.MiniMap, PlayerOptions.Active));
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(GamePlayScript.Static.IsPauseMenuOpen);

        TurnWithMouse(game, -30f, 5);
        yaw = FpsCamera.PitchYawOf(player.Rotation).Y;
        Assert.Equal(-yaw, marker.MapRotation, 2);
        drawn = DrawnHeading(game, you);
        Assert.True(Vector2.Distance(new Vector2(0f, -1f), drawn) < 0.05f, $"the wedge points {drawn} on the rotating map");
        // The plan shrinks as it turns, so none of it leaves the map's panel.
        var panel = game.Runtime.Interface.Layout().Last(l => l.Graphic.SceneObject == GamePlayScript.Static.map);
        var drawnPlan = game.Runtime.Interface.Layout().Last(l => l.Graphic.SceneObject == plan.SceneObject);
        var corners = new[] { Vector2.Zero, new(drawnPlan.Size.X, 0f), drawnPlan.Size, new(0f, drawnPlan.Size.Y) };
        Assert.All(corners, c => Assert.True(panel.Contains(Vector2.Transform(c, drawnPlan.ToScreen)), "a corner of the turning plan leaves the panel"));
    }

    /// <summary>The view's yaw that faces the armed briefcase from where the player stands.</summary>
    private static float YawTo(SceneObject target)
    {
        var d = target.Transform.Position - Game_Controller.Static!.mainCamera!.Transform.Position;
        return MathF.Atan2(d.X, -d.Z) * MathUtil.Rad2Deg;
    }

    private static SceneObject Pointer() => GamePlayScript.Static!.hud!.Transform.FindDeep("Pointer")!.SceneObject;

    [Theory]
    // Turned away from the case by this many degrees (positive to the right): the case straight ahead, off to the
    // left in front, behind on the left, behind on the right.
    [InlineData(0f, 0)]
    [InlineData(70f, -1)]
    [InlineData(150f, -1)]
    [InlineData(-150f, 1)]
    public void Once_armed_the_marker_shows_over_the_case_or_on_the_edge_of_its_side(float turnedAway, int side)
    {
        using var game = BotLevel.Start(mode: 2, level: 1);
        var camera = Game_Controller.Static!.mainCamera!.GetComponent<FpsCamera>()!;
        game.Step(5);
        Assert.False(Pointer().ActiveInHierarchy, "the marker shows before the bomb is armed");

        GameManager.Instance.EnemyCounter = KillTargets.For(1);
        game.Step(3);
        var target = LockLevel.Briefcase();
        camera.SetRotation(0f, YawTo(target) + turnedAway);
        game.Step(3);

        var pointer = Pointer();
        Assert.True(pointer.ActiveInHierarchy, "no marker once the bomb is armed");
        var at = DrawnCentre(game, pointer);
        var arrow = pointer.Transform.Find("Arrow")!.SceneObject;
        var metres = Vector3.Distance(target.Transform.Position, camera.Transform.Position);
        Assert.Equal($"{MathF.Round(metres):0} m", pointer.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Value);
        if (side == 0)
        {
            // Straight ahead: over the case, in the middle of the screen's width (give or take the frames the
            // player settles in), with no arrow.
            Assert.InRange(at.X, 636f, 644f);
            Assert.False(arrow.ActiveSelf);
            return;
        }
        Assert.Equal(side < 0 ? BriefcaseMarker.EdgeMargin : 1280f - BriefcaseMarker.EdgeMargin, at.X, 1);
        Assert.InRange(at.Y, BriefcaseMarker.EdgeMargin, 720f - BriefcaseMarker.EdgeMargin);
        Assert.True(arrow.ActiveSelf, "no arrow at the edge");
        // The arrow's point, at its element's centre, lies beyond the icon towards the edge.
        Assert.Equal(side, MathF.Sign(DrawnCentre(game, arrow).X - at.X));
    }

    [Fact]
    public void The_marker_hides_for_the_pause_menu_the_lock_and_the_outcome()
    {
        using var game = LockLevel.Armed();
        game.Step(2);
        Assert.True(Pointer().ActiveInHierarchy);

        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.True(GamePlayScript.Static!.IsPauseMenuOpen);
        Assert.False(Pointer().ActiveSelf, "the marker shows over the pause menu");
        game.Input.Tap(Key.Escape);
        game.Step(3);
        Assert.True(Pointer().ActiveInHierarchy, "the marker did not come back after the pause");

        LockLevel.OpenIn(game);
        Assert.False(Pointer().ActiveSelf, "the marker shows during the lock");

        GamePlayScript.Static.LevelFail(FailCause.Death);
        game.Step(3);
        Assert.False(Pointer().ActiveSelf, "the marker shows after the outcome");
    }

    [Fact]
    public void The_map_choice_is_stored_and_a_bad_stored_value_keeps_the_fixed_map_with_one_log_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "defuse-minimap-" + Guid.NewGuid().ToString("N"));
        try
        {
            new OptionsFile(folder, new Logger()).Save(new GameOptions { MiniMapRotates = true });
            Assert.True(new OptionsFile(folder, new Logger()).Load().MiniMapRotates);

            File.WriteAllText(Path.Combine(folder, OptionsFile.FileName), """{ "miniMapRotates": "sideways", "invertY": true }""");
            var sink = new MemorySink();
            var back = new OptionsFile(folder, new Logger(sink)).Load();
            Assert.Equal((false, true), (back.MiniMapRotates, back.InvertY));
            Assert.Single(sink.Lines, l => l.Contains("miniMapRotates", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
