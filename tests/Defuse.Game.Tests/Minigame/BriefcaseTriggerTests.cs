/*
 * Tests the briefcase trigger: a player body entering the zone raises the in-range flag and the
 * prompt, a tap on the lid or the F key then opens it, and the finished swing leads through a dark
 * second to the puzzle. The nested Case adds the bomb, lid, decoy, zone and two walkers to a
 * started LevelFixture. Tests drive it through Place and Tap, which step the host themselves, and
 * then read GameManager, the trigger and the gameplay screen. GameManager is a shared singleton,
 * so each test builds its own Case and disposes it.
 */
using Defuse.Fps.Damage;
using Defuse.Game.Minigame;
using Defuse.Game.State;
using Defuse.Game.Tests.Level;

namespace Defuse.Game.Tests.Minigame;

public sealed class BriefcaseTriggerTests
{
    /// <summary>A level with a briefcase three metres in front of the player's eye, its zone around it, and a body for the player.</summary>
    private sealed class Case : IDisposable
    {
        public Case()
        {
            F = new LevelFixture(mode: 2, level: 1, dismissStory: true);
            // The bomb is placed from the eye's current pose, so the fixture must have finished
            // starting the level before this is read.
            var eye = F.Setup.mainCamera!.Transform;
            var at = eye.Position + eye.Forward * 3f;
            Bomb = new SceneObject("Bomb") { Tag = Tags.Bomb };
            Bomb.Transform.Position = at;
            Handler = Bomb.AddComponent(new DamageHandler { MaxHealth = 10f, CurrentHealth = 10f });
            Lid = new SceneObject(PlayerTrigger.LidName, Bomb.Transform);
            Lid.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.3f, 0.8f) });
            Decoy = new SceneObject("Handle", Bomb.Transform);
            // The handle's collider spans 1.0 to 1.4 on x and the lid's ends at 0.4, so a tap on
            // one cannot land on the other.
            Decoy.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
            Decoy.AddComponent(new BoxCollider { Size = new Vector3(0.4f) });
            Text = new SceneObject("Prompt");
            Text.SetActive(false);
            var zone = new SceneObject("Zone", Bomb.Transform) { Layer = Physics.IgnoreRaysLayer };
            // The zone's centre is 20 units along z from the bomb and reaches 2 units each way, so
            // a walker standing in it is well clear of the lid.
            zone.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4f) });
            Trigger = zone.AddComponent(new PlayerTrigger { briefcaseTop = Lid, text = Text, screen = F.Screen, setup = F.Setup });
            // Kept as a fixed world position, so Place gives the same spot however the walkers are
            // parented.
            ZoneCentre = zone.Transform.Position;
            Body = Walker("PlayerBody", F.Player.Transform);
            Enemy = Walker("Enemy", null);
            F.Host.Step();
        }

        public LevelFixture F { get; }
        public SceneObject Bomb { get; }
        public DamageHandler Handler { get; }
        public SceneObject Lid { get; }
        public SceneObject Decoy { get; }
        public SceneObject Text { get; }
        public PlayerTrigger Trigger { get; }
        public Vector3 ZoneCentre { get; }
        public SceneObject Body { get; }
        public SceneObject Enemy { get; }
        public GameManager Gm => GameManager.Instance;

        /// <summary>
        /// Sets a world position, which also works for the body parented to the player. Outside
        /// means 30 units further along z, far past the zone's half width of 2. The two steps give
        /// the trigger time to report the change before a test asserts.
        /// </summary>
        public void Place(SceneObject walker, bool inside)
        {
            walker.Transform.Position = inside ? ZoneCentre : ZoneCentre + new Vector3(0f, 0f, 30f);
            F.Host.Step(2);
        }

        /// <summary>
        /// Projects the target through the current main camera and clicks that pixel, so the target
        /// has to be in view and a main camera must exist.
        /// </summary>
        public void Tap(SceneObject target)
        {
            var s = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
            F.Host.Input.Click(new Vector2(s.X, s.Y));
            F.Host.Step(2);
        }

        public void Dispose() => F.Dispose();

        private static SceneObject Walker(string name, Transform? parent)
        {
            var o = new SceneObject(name, parent) { Layer = Physics.IgnoreRaysLayer };
            // Parked 50 units down, so neither walker starts inside the zone.
            o.Transform.Position = new Vector3(0f, -50f, 0f);
            o.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            return o;
        }
    }

    [Fact]
    public void Only_the_player_counts_and_another_body_leaving_keeps_the_player_in_range()
    {
        using var c = new Case();
        // The enemy goes in alone first: a trigger that reacted to just any body would already
        // fail here.
        c.Place(c.Enemy, inside: true);
        Assert.False(c.Gm.inBombRange);
        Assert.False(c.Text.ActiveSelf);

        c.Place(c.Body, inside: true);
        Assert.True(c.Gm.inBombRange);
        Assert.True(c.Text.ActiveSelf);
        c.Place(c.Enemy, inside: false);
        Assert.True(c.Gm.inBombRange);
        Assert.True(c.Text.ActiveSelf);

        c.Place(c.Body, inside: false);
        Assert.False(c.Gm.inBombRange);
        Assert.False(c.Text.ActiveSelf);
    }

    [Fact]
    public void The_lid_opens_only_from_inside_the_zone_and_only_on_the_lid()
    {
        using var c = new Case();
        // The lid is in view but the player is still outside, so this tap must do nothing.
        c.Tap(c.Lid);
        Assert.False(c.Trigger.Opened);
        c.Place(c.Body, inside: true);
        // Now the player is in range, so only the choice of target can keep the lid shut.
        c.Tap(c.Decoy);
        Assert.False(c.Trigger.Opened);
        Assert.True(c.Text.ActiveSelf);
        c.Tap(c.Lid);
        Assert.True(c.Trigger.Opened);
        Assert.False(c.Text.ActiveSelf);
        Assert.True(Tween.IsTweening(c.Lid));
    }

    [Fact]
    public void F_opens_the_lid_from_inside_the_zone()
    {
        using var c = new Case();
        // The same key is pressed outside and then inside, which leaves the zone as the only
        // difference between the two results.
        c.F.Host.Input.Tap(Key.F);
        c.F.Host.Step(2);
        Assert.False(c.Trigger.Opened);
        c.Place(c.Body, inside: true);
        c.F.Host.Input.Tap(Key.F);
        c.F.Host.Step(2);
        Assert.True(c.Trigger.Opened);
    }

    [Fact]
    public void The_lid_swings_once_leaving_does_not_stop_it_and_the_puzzle_starts_a_second_after_behind_a_dark_screen()
    {
        using var c = new Case();
        c.Place(c.Body, inside: true);
        c.Tap(c.Lid);
        // A second tap during the swing must not start it again; a restart or a second turn would
        // miss the final angle checked below.
        c.Tap(c.Lid);
        c.Place(c.Body, inside: false);
        Assert.False(c.Gm.inBombRange);

        // 100 degrees at 35 degrees a second.
        Assert.True(c.F.Host.RunUntil(() => !Tween.IsTweening(c.Lid), maxSeconds: 4f));
        // Compared as rotations: the angles read back may come out as another triple for the same turn.
        var open = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -100f * MathF.PI / 180f);
        // A quaternion and its negative are the same turn, hence the absolute value. A dot product
        // of 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(open, c.Lid.Transform.LocalRotation)) > 0.9999f);
        c.F.Host.Step();
        Assert.True(c.F.Screen.dummyFadeImage!.ActiveSelf);
        Assert.False(c.F.Player.ActiveSelf);
        Assert.False(c.F.Screen.map!.ActiveSelf);
        Assert.False(c.F.Setup.MiniGame!.ActiveSelf);
        // Protection is already on during the dark second, before the puzzle itself is active.
        Assert.True(c.Handler.Invulnerable);

        // 0.9 seconds stops just short of the one-second delay, and the next 0.15 carries the
        // total past it.
        c.F.Host.StepSeconds(0.9f);
        Assert.False(c.F.Setup.MiniGame.ActiveSelf);
        c.F.Host.StepSeconds(0.15f);
        Assert.True(c.F.Setup.MiniGame.ActiveSelf);
        Assert.False(c.F.Screen.dummyFadeImage.ActiveSelf);
        Assert.False(c.F.Canvas.Enabled);

        // While the puzzle runs nothing in the level can set the bomb off.
        c.Handler.Damage(100f);
        Assert.False(c.Handler.IsDead);
    }

    [Fact]
    public void A_bomb_destroyed_before_the_puzzle_blacks_out_and_loses_two_seconds_later()
    {
        using var c = new Case();
        // The death step's rule for the bomb, as the level's hooks carry it.
        DamageHandler.DeathHook.Add(static h =>
        {
            // The hook sees the death of whatever carries a handler, so the tag check limits the
            // blackout to the bomb.
            if (h.SceneObject.CompareTag(Tags.Bomb))
                Game.Level.GamePlayScript.Static?.BlackOut();
        });
        // 100 damage against 10 health kills in one hit, as the bomb is not yet invulnerable
        // before the lid is opened.
        c.Handler.Damage(100f);
        Assert.True(c.Handler.IsDead);
        c.F.Host.Step();
        Assert.True(c.F.Screen.dummyFadeImage!.ActiveSelf);
        Assert.True(c.F.Explosion.IsPlaying);
        // The extra tenth carries the clock past the two-second delay.
        c.F.Host.StepSeconds(2.1f);
        Assert.Equal([Game.Level.GamePlayScript.FailedPopup], c.F.ShownPopups());
        Assert.True(c.Gm.gameover);
    }
}
