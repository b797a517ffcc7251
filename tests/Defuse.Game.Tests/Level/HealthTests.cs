/*
 * Covers the health bar with the death it triggers, and the bullets added when a level starts. The
 * Bar helper puts a HealthController over the fixture's player; tests set the health and step the
 * host, since the controller reads the value frame by frame and not at the moment of the change. A
 * death runs from there through the screen's failure to the game flags. The ammunition tests need
 * no fixture and build a small scene around GunsChecker instead.
 */
using Defuse.Fps.Damage;
using Defuse.Fps.Items;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;

namespace Defuse.Game.Tests.Level;

public sealed class HealthTests
{
    /// <summary>A level under way with a health bar over a player that has the framework's damage handler.</summary>
    private sealed class Bar : IDisposable
    {
        public Bar(bool dismissStory = true)
        {
            Level = new LevelFixture(dismissStory: dismissStory);
            // With a maximum of 100 the expected fill is the health divided by 100.
            Health = Level.Player.AddComponent(new PlayerDamageHandler { MaxHealth = 100f });
            var bar = new SceneObject("HealthBar");
            // The controller is not handed this image and has to find it itself. It starts full,
            // so a bar that was never updated reads 1.
            Fill = new SceneObject("Fill", bar.Transform).AddComponent(new Image { FillAmount = 1f });
            Controller = bar.AddComponent(new HealthController { player = Level.Player, screen = Level.Screen });
            // Lets the bar run once at full health before a test changes anything.
            Level.Host.Step();
        }

        public LevelFixture Level { get; }

        public PlayerDamageHandler Health { get; }

        public Image Fill { get; }

        public HealthController Controller { get; }

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// The limit itself is deadly: 1.01 still shows 1.01 / 100 = 0.0101, while exactly 1 empties
    /// the bar to 0 and does not show 0.01.
    /// </summary>
    [Theory]
    [InlineData(50f, false, 0.5f)]
    [InlineData(1.01f, false, 0.0101f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0f, true, 0f)]
    public void Health_of_one_or_less_counts_as_death(float health, bool dies, float fill)
    {
        using var bar = new Bar();
        bar.Health.CurrentHealth = health;
        bar.Level.Host.Step();

        Assert.Equal(fill, bar.Fill.FillAmount, 5);
        Assert.Equal(dies, bar.Controller.DeathHandled);
        Assert.Equal(dies, bar.Level.Gm.gameover);
        Assert.Equal(!dies, bar.Level.Player.ActiveSelf);
    }

    [Fact]
    public void A_death_loses_the_level_behind_the_failure_popup()
    {
        using var bar = new Bar();
        bar.Health.CurrentHealth = 1f;
        bar.Level.Host.Step();

        Assert.True(bar.Level.Gm.gameover);
        Assert.True(bar.Level.Screen.ZeroAlphaImage!.ActiveSelf);
        Assert.False(bar.Level.Player.ActiveSelf);
        Assert.Equal([GamePlayScript.FailedPopup], bar.Level.ShownPopups());
        Assert.Equal(0f, Time.Scale);
        // The failure brings back the interface the death switched off.
        Assert.True(bar.Level.Canvas.Enabled);
    }

    [Fact]
    public void After_the_win_the_player_cannot_be_hurt_and_a_hit_that_lands_loses_nothing()
    {
        using var bar = new Bar();
        // The win is recorded directly and not through the screen's LevelWin, so no popup opens
        // and the empty list below can only be broken by a wrongly handled death.
        Assert.True(LevelOutcome.Current.Win());
        // The protection is put up in the frame after the win, so Damage may only be tried after
        // this step.
        bar.Level.Host.Step();
        bar.Health.Damage(50f);
        Assert.Equal(100f, bar.Health.CurrentHealth);

        // A hit that landed before the shield went up.
        bar.Health.CurrentHealth = 0.5f;
        bar.Level.Host.Step();
        // CurrentHealth was written directly, past the protection that stopped Damage, so here it
        // is the controller that must ignore a deadly value after a win.
        Assert.False(bar.Level.Gm.gameover);
        Assert.False(bar.Controller.DeathHandled);
        Assert.True(bar.Level.Canvas.Enabled);
        Assert.True(bar.Level.Player.ActiveSelf);
        Assert.Empty(bar.Level.ShownPopups());
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_death_is_handled_once()
    {
        using var bar = new Bar();
        bar.Health.CurrentHealth = 1f;
        bar.Level.Host.Step();
        // The health is still 1, so switching the player on again would bring a second death, and
        // a second vibration, if the first were not remembered.
        bar.Level.Player.SetActive(true);
        bar.Level.Host.Step(3);

        Assert.True(bar.Level.Player.ActiveSelf);
        Assert.Equal(1, bar.Level.Host.Device.Vibrations);
    }

    [Fact]
    public void The_bar_stands_still_while_the_player_is_switched_off()
    {
        // With the story still open the player is inactive, and the bar must leave both the fill
        // and the death alone.
        using var bar = new Bar(dismissStory: false);
        bar.Health.CurrentHealth = 30f;
        bar.Level.Host.Step(3);
        Assert.Equal(1f, bar.Fill.FillAmount);

        bar.Health.CurrentHealth = 1f;
        bar.Level.Host.Step(3);
        Assert.False(bar.Controller.DeathHandled);
        Assert.False(bar.Level.Gm.gameover);

        // OK switches the player on, and the deadly value that was waiting is acted on in the next
        // frame.
        bar.Level.Screen.BtnOk();
        bar.Level.Host.Step();
        Assert.True(bar.Controller.DeathHandled);
    }

    [Fact]
    public void A_bar_without_a_player_says_so_and_does_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        var bar = new SceneObject("HealthBar");
        bar.AddComponent(new HealthController { player = null! });
        host.Step(3);

        Assert.True(host.Log.Contains("no damage handler"));
    }

    /// <summary>A level of one player whose inventory already holds <paramref name="units"/> bullets, topped up at start.</summary>
    private static HeadlessHost AmmunitionLevel(int units, ItemType[] types)
    {
        // The scene is given as a function that runs at each load, so a reload starts from a new
        // player with the same first amount.
        return HeadlessHost.Start(new BuildList([new SceneDefinition("Level", () =>
        {
            var player = new SceneObject("Player");
            player.AddComponent<Inventory>().AddUnits(WeaponTable.Bullets, units);
            // Switched off only after the inventory is filled; GunsChecker therefore has to reach
            // the inventory of an inactive player.
            player.SetActive(false);
            new SceneObject("GunsChecker").AddComponent(new GunsChecker { player = player, unit_item = types });
        })]), "Level");
    }

    /// <summary>The bullets of the player, who stays switched off as the gameplay scenes store it.</summary>
    private static int Bullets(HeadlessHost host) =>
        host.Runtime.AllObjects.Single(o => o.Name == "Player").GetComponent<Inventory>()!.GetUnitCount(WeaponTable.Bullets);

    [Fact]
    public void Each_level_start_adds_a_hundred_bullets_once()
    {
        using var host = AmmunitionLevel(30, [WeaponTable.Bullets, new UnitType("Shells")]);
        host.Step(5);
        // 30 + 100, and five frames have passed, so the bullets are not added in each frame.
        Assert.Equal(130, Bullets(host));

        // A replay builds the level again, with its own start.
        Scenes.Load("Level");
        host.Step(5);
        // The new player began with 30 again; bullets carried over from the first round would have
        // made 230.
        Assert.Equal(130, Bullets(host));
    }

    [Fact]
    public void No_ammunition_type_at_entry_zero_tops_up_nothing_and_says_so()
    {
        // Bullets are in the list, but at place one; only place zero is looked at, so the valid
        // type behind it does not help.
        using var host = AmmunitionLevel(30, [new ItemType("Medkit"), WeaponTable.Bullets]);
        host.Step(2);

        Assert.Equal(30, Bullets(host));
        Assert.True(host.Log.Contains("not an ammunition type"));
    }
}
