/*
 * Checks two screen marks of the player: DamageDirectionMark, which points to whoever hurt the
 * player, and HitMark, which confirms that the player's own bullet did harm. MarkedPlayer builds a
 * player carrying both; tests then call Damage on the health component or fire a bullet at a
 * target. What appears is read from the marks themselves or from painters that stand in for the
 * screen and record draw calls. TallyPainter counts textures and averages their places, while
 * OrderPainter keeps the order of drawing.
 */
using Defuse.Fps.Damage;
using Defuse.Fps.Tests.Controller;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.View;

public sealed class PlayerMarksTests
{
    /// <summary>Counts what the pass draws and where, without keeping anything, so it can sit inside an allocation check.</summary>
    private sealed class TallyPainter : IGuiPainter
    {
        /// <summary>
        /// Plain numbers that grow over all the passes given to one painter, so a test that wants
        /// the result of a single pass uses a new painter.
        /// </summary>
        public int Count;
        public Vector2 Sum;

        public void DrawTexture(Rect screenRect, Texture texture, Color tint)
        {
            Count++;
            Sum += screenRect.Center;
        }

        /// <summary>
        /// Left empty so that rectangles, such as the pain flash, neither raise the count nor shift
        /// the centroid.
        /// </summary>
        public void DrawRect(Rect screenRect, Color color)
        {
        }

        public void DrawLabel(Rect screenRect, string text, float fontSize, Color color, TextAlign alignment)
        {
        }

        /// <summary>
        /// With nothing drawn it returns zero and so avoids a division by 0.
        /// </summary>
        public Vector2 Centroid => Count == 0 ? Vector2.Zero : Sum / Count;
    }

    /// <summary>
    /// The 1000 health keeps the player alive through the repeated hits. The closing step runs one
    /// frame with the components in place before a test begins.
    /// </summary>
    private static (TestPlayer Player, PlayerDamageHandler Health, DamageDirectionMark Mark) MarkedPlayer(HeadlessHost host, float yaw = 0f)
    {
        PlayerScene.Floor();
        var p = PlayerScene.Player(host, yaw: yaw);
        var mark = p.Root.AddComponent<DamageDirectionMark>();
        var health = p.Root.AddComponent(new PlayerDamageHandler { MaxHealth = 1000f, CurrentHealth = 1000f });
        p.Root.AddComponent<HitMark>();
        host.Step();
        return (p, health, mark);
    }

    /// <summary>
    /// A bare object without a collider or weapon is enough, because the mark needs only a position
    /// to point at.
    /// </summary>
    private static Transform Shooter(Vector3 at, string name = "Shooter")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// A caller may pass its own painter to use it again, which the allocation test needs; a new
    /// one each time would count as garbage.
    /// </summary>
    private static TallyPainter Draw(HeadlessHost host, TallyPainter? painter = null)
    {
        painter ??= new TallyPainter();
        Gui.RunPass(host.Runtime, painter);
        return painter;
    }

    /// <summary>
    /// With a yaw of 0 the player looks along -z. The angle is 0 straight ahead and grows to the
    /// right: -90 is left, 90 is right and 180 is behind.
    /// </summary>
    [Theory]
    [InlineData(0f, -6f, 1f, 0f, -90f)]
    [InlineData(0f, 6f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -6f, 0f)]
    [InlineData(0f, 0f, 1f, 6f, 180f)]
    // Turned to face +x, a shooter towards -z is on the left.
    [InlineData(90f, 0f, 1f, -6f, -90f)]
    public void A_hit_points_its_mark_towards_the_shooter(float yaw, float x, float y, float z, float expected)
    {
        using var host = PlayerScene.Start();
        var (_, health, mark) = MarkedPlayer(host, yaw);

        health.Damage(new DamageInfo(5f, Shooter(new Vector3(x, y, z))));

        Assert.True(mark.TryGetStrongest(out var angle, out var alpha));
        Assert.Equal(1f, alpha);
        // Wrapping the difference makes angles a full turn apart equal: -180 against an expected
        // 180 differs by -360, which wraps to 0.
        Assert.Equal(0f, MathUtil.WrapAngle(angle - expected), 1);
    }

    [Fact]
    public void Damage_from_the_left_is_drawn_left_of_the_centre_and_fades_in_about_a_second()
    {
        using var host = PlayerScene.Start();
        var (p, health, mark) = MarkedPlayer(host);
        // The crosshair is a texture too. Left on, it would pull the centroid towards the centre
        // and keep the last count from being 0.
        p.Crosshair.Enabled = false;

        health.Damage(new DamageInfo(5f, Shooter(new Vector3(-8f, 1f, 0f))));
        var painter = Draw(host);
        Assert.True(painter.Count > 0);
        Assert.True(painter.Centroid.X < 640f - 80f, $"drawn round {painter.Centroid}");
        // The third argument is a float and so a tolerance of 20 pixels, not a number of decimals.
        Assert.Equal(360f, painter.Centroid.Y, 20f);

        host.StepSeconds(0.5f);
        Assert.True(mark.TryGetStrongest(out _, out var alpha));
        // Half of the fade of about a second has passed, so about half of the strength is left.
        // The next step brings the total to 1.05 s, past the end.
        Assert.InRange(alpha, 0.4f, 0.6f);
        host.StepSeconds(0.55f);
        Assert.Equal(0, mark.Count);
        Assert.Equal(0, Draw(host).Count);
    }

    [Fact]
    public void Hits_from_one_shooter_share_a_mark_others_get_their_own_and_a_blow_from_nowhere_shows_none()
    {
        using var host = PlayerScene.Start();
        var (_, health, mark) = MarkedPlayer(host);

        // With neither a shooter nor a direction there is nothing to point at, so no mark is made.
        health.Damage(new DamageInfo(1f));
        Assert.Equal(0, mark.Count);

        var left = Shooter(new Vector3(-5f, 1f, 0f), "Left");
        health.Damage(new DamageInfo(1f, left));
        health.Damage(new DamageInfo(1f, left));
        Assert.Equal(1, mark.Count);

        // Only a direction: the mark points back along it.
        health.Damage(new DamageInfo(1f, null, new Vector3(0f, 1f, 0f), -Vector3.UnitX));
        Assert.Equal(2, mark.Count);
        // Five new shooters on top of two marks ask for 7, but the count has to stop at MaxMarks.
        for (var i = 0; i < 5; i++)
            health.Damage(new DamageInfo(1f, Shooter(new Vector3(i, 1f, 5f))));
        Assert.Equal(DamageDirectionMark.MaxMarks, mark.Count);
    }

    [Fact]
    public void A_mark_follows_a_shooter_who_moves_while_it_fades()
    {
        using var host = PlayerScene.Start();
        var (_, health, mark) = MarkedPlayer(host);
        var shooter = Shooter(new Vector3(-5f, 1f, 0f));
        health.Damage(new DamageInfo(1f, shooter));

        // Moves from the left to the right, so the angle must turn from -90 to 90; an angle stored
        // at the moment of the hit would still say -90.
        shooter.Position = new Vector3(5f, 1f, 0f);
        host.Step();

        Assert.True(mark.TryGetStrongest(out var angle, out _));
        Assert.Equal(90f, angle, 1);
    }

    private static DamageHandler Target(Vector3 at, float health = 30f)
    {
        var box = PlayerScene.Box(at, new Vector3(1f, 2f, 1f), "target");
        return box.SceneObject.AddComponent(new DamageHandler { MaxHealth = health, CurrentHealth = health });
    }

    /// <summary>
    /// Fires along -z, where the targets stand. The tests read the result straight after the call,
    /// without a step, so the hit is settled within Spawn.
    /// </summary>
    private static void Fire(SceneObject? source, Vector3 from, float damage = 10f) =>
        Bullet.Spawn(null, from, MathUtil.LookRotation(-Vector3.UnitZ), source, damage, 50f, 0f);

    [Fact]
    public void A_bullet_of_the_players_that_hurts_raises_the_hit_mark_and_a_kill_turns_it_red()
    {
        using var host = PlayerScene.Start();
        var (p, _, _) = MarkedPlayer(host);
        var hit = p.Root.RequireComponent<HitMark>();
        Target(new Vector3(0f, 1f, -6f));
        host.Step();
        var eye = new Vector3(0f, 1.6f, 0f);

        Fire(p.Root, eye);
        Assert.Equal(1f, hit.Alpha);
        Assert.False(hit.LastWasKill);
        var painter = Draw(host);
        Assert.True(painter.Count >= 2, "the crosshair and the hit mark");
        // The waiting time comes from the mark itself, so the test still holds if the default is
        // changed.
        host.StepSeconds(hit.ShowSeconds + 0.05f);
        Assert.Equal(0f, hit.Alpha);

        // The first shot left 20 of the 30 health, so 25 kills.
        Fire(p.Root, eye, damage: 25f);
        Assert.True(hit.LastWasKill);
        Assert.Equal(2, hit.Hits);

        // The target is dead now: a further shot takes nothing and shows nothing.
        host.StepSeconds(0.5f);
        Fire(p.Root, eye);
        Assert.Equal(2, hit.Hits);
    }

    /// <summary>Notes in order what the interface of a frame draws: immediate-mode textures by name, and "canvas" for the canvases.</summary>
    private sealed class OrderPainter : IInterfacePainter
    {
        public readonly List<string> Drawn = [];

        /// <summary>
        /// Adds one entry however many canvases there are, and none when nothing is shown, so
        /// "canvas" marks the point where the interface is drawn.
        /// </summary>
        public void DrawCanvases(Runtime runtime)
        {
            if (runtime.Interface.Drawn().Count > 0)
                Drawn.Add("canvas");
        }

        public void DrawTexture(Rect screenRect, Texture texture, Color tint) => Drawn.Add(texture.Name);

        public void DrawRect(Rect screenRect, Color color) => Drawn.Add("rect");

        public void DrawLabel(Rect screenRect, string text, float fontSize, Color color, TextAlign alignment) => Drawn.Add(text);
    }

    [Fact]
    public void Both_marks_lie_under_a_popup_while_the_crosshair_stays_over_the_interface()
    {
        using var host = PlayerScene.Start();
        var (p, health, _) = MarkedPlayer(host);
        Target(new Vector3(0f, 1f, -6f));
        var popup = new SceneObject("Popup");
        popup.AddComponent(new Canvas());
        popup.AddComponent<RectTransform>();
        popup.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.8f) });
        host.Step();

        // Both marks are raised with no step before the drawing, so they are still fresh when the
        // order is checked.
        Fire(p.Root, new Vector3(0f, 1.6f, 0f));
        health.Damage(new DamageInfo(5f, Shooter(new Vector3(-8f, 1f, 0f))));
        var painter = new OrderPainter();
        Gui.DrawInterface(host.Runtime, painter);

        var canvas = painter.Drawn.IndexOf("canvas");
        // IndexOf gives -1 when no canvas was drawn and 0 when nothing came before it; both cases
        // fail here, and the message lists the real order.
        Assert.True(canvas > 0, string.Join(", ", painter.Drawn));
        Assert.All(painter.Drawn.Take(canvas), d => Assert.True(d is "damage-direction-dot" or "hit-mark", $"{d} drawn under the popup"));
        Assert.Contains("hit-mark", painter.Drawn.Take(canvas));
        // The crosshair and the pain flash keep their place over the interface: the gameplay screen hides both itself.
        Assert.Equal(["canvas", "crosshair", "rect"], painter.Drawn.Skip(canvas));
    }

    [Fact]
    public void Walls_other_shooters_and_blocked_hits_raise_no_hit_mark()
    {
        using var host = PlayerScene.Start();
        var (p, _, _) = MarkedPlayer(host);
        var hit = p.Root.RequireComponent<HitMark>();
        Target(new Vector3(0f, 1f, -6f));
        PlayerScene.Box(new Vector3(4f, 1f, -6f), new Vector3(1f, 2f, 1f), "wall");
        host.Step();

        // The box at x = 4 has no DamageHandler, so the player's bullet strikes it without hurting
        // anything.
        Fire(p.Root, new Vector3(4f, 1.6f, 0f));
        // This shot and the next do hurt the target, but neither comes from the player. Together
        // they take 20 of its 30 health, so it is still alive for the last shot.
        Fire(new SceneObject("Turret"), new Vector3(0f, 1.6f, 0f));
        Fire(null, new Vector3(0f, 1.6f, 0f));
        // A hook that returns false blocks the hit. It is added last because it would also stop
        // the shots above, and they would then prove nothing.
        Bullet.HitHook.Add(_ => false);
        Fire(p.Root, new Vector3(0f, 1.6f, 0f));

        Assert.Equal(0, hit.Hits);
        Assert.Equal(0f, hit.Alpha);
    }

    [Fact]
    public void Showing_both_marks_allocates_nothing_per_frame()
    {
        using var host = PlayerScene.Start();
        var (p, health, _) = MarkedPlayer(host);
        var hit = p.Root.RequireComponent<HitMark>();
        // Long times here and for the other mark keep both on screen through all the measured
        // frames.
        hit.ShowSeconds = 100f;
        var target = Target(new Vector3(0f, 1f, -6f), health: 1000f);
        host.Step();
        Fire(p.Root, new Vector3(0f, 1.6f, 0f));
        var shooter = Shooter(new Vector3(-5f, 1f, 0f));
        health.Damage(new DamageInfo(1f, shooter));
        p.Root.RequireComponent<DamageDirectionMark>().FadeSeconds = 100f;
        // The hub's own tick walks its events through an interface; the marks are what this measures.
        p.Hub.Enabled = false;
        var painter = new TallyPainter();
        // The warm-up steps and the first drawing let anything that is made on first use appear
        // before the counting starts.
        host.Step(30);
        Draw(host, painter);

        // Counts what this thread has allocated so far. The painter used in the loop must
        // therefore allocate nothing itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            Draw(host, painter);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the hit mark was still visible at the end; had it faded, the loop would have
        // measured a mark that draws nothing.
        Assert.True(hit.Alpha > 0f);
        Assert.False(target.IsDead);
    }
}
