using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.Tests.Level;

namespace Defuse.Content.Tests.Enemies;

public sealed class KillCountTests
{
    /// <summary>A level under way with the kill rule, the counter label, seven bombs, the death sound and enemies to kill.</summary>
    private sealed class Kills : IDisposable
    {
        public Kills(int mode, int level, bool bombs = true)
        {
            Level = new LevelFixture(mode: mode, level: level, unlocked: 7, dismissStory: true);
            Bombs = [.. Enumerable.Range(1, 7).Select(n =>
            {
                var b = new SceneObject($"Bomb{n}");
                b.SetActive(false);
                return b;
            })];
            BombText = new SceneObject("BombText");
            BombText.SetActive(false);
            Rule = new SceneObject("CheckLevelCompletion").AddComponent(new CheckLevelCompletion { bomb = bombs ? Bombs : new SceneObject?[7], bombText = BombText, screen = Level.Screen });
            Label = new SceneObject("EnemyCounter").AddComponent(new Text());
            new SceneObject("EnemyHandler").AddComponent(new EnemyHandler { enemyCounter = Label });
            DeathSound = new SceneObject(GameHooks.DeathSoundObject).AddComponent(new AudioSource { Clip = new AudioClip("death", new float[4410], 44100), PlayOnWake = false });
            Level.Host.Step();
        }

        public LevelFixture Level { get; }
        public SceneObject[] Bombs { get; }
        public SceneObject BombText { get; }
        public CheckLevelCompletion Rule { get; }
        public Text Label { get; }
        public AudioSource DeathSound { get; }

        private static readonly Prefab Wreck = new("Wreck", static () => new SceneObject("Wreck"));

        /// <summary>Kills <paramref name="n"/> enemies, each with two death objects, through their damage handlers.</summary>
        public void Kill(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var enemy = new SceneObject("Enemy") { Tag = "Enemy" };
                var handler = enemy.AddComponent(new DamageHandler { MaxHealth = 10f, DeathObjects = [Wreck, Wreck] });
                Level.Host.Step();
                handler.Damage(50f);
            }
            Level.Host.Step();
        }

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// Kill-count rule cases: mode, level, kills, whether a loss came first, and then whether the interface froze for
    /// a win, the popups shown 3 seconds later, the armed bomb (index, or -1) and the counter's text.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, int[], int, string> Cases => new()
    {
        // Mode 1, level 4: 16 kills change nothing; 17 freeze the interface and win 3 s later.
        { 1, 4, 16, false, false, [], -1, "16 / 17" },
        { 1, 4, 17, false, true, [GamePlayScript.CompletePopup], -1, "17 / 17" },
        // Kills past the target (strays during the delay) neither restart it nor show a second popup.
        { 1, 4, 19, false, true, [GamePlayScript.CompletePopup], -1, "19 / 17" },
        { 1, 7, 23, false, true, [GamePlayScript.LastLevelCompletePopup], -1, "23 / 23" },
        // A stored level outside 1 to 7 plays level 1 and takes its target.
        { 1, 9, 19, false, true, [GamePlayScript.CompletePopup], -1, "19 / 19" },
        // A loss that came first: the target then does nothing.
        { 1, 4, 17, true, false, [GamePlayScript.FailedPopup], -1, "17 / 17" },
        // Mode 2, level 6: the 24th kill arms bomb 6 and shows its message; no popup.
        { 2, 6, 23, false, false, [], -1, "23 / 24" },
        { 2, 6, 24, false, false, [], 5, "24 / 24" },
        { 2, 6, 24, true, false, [GamePlayScript.FailedPopup], -1, "24 / 24" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Kills_against_the_target(int mode, int level, int kills, bool lossFirst, bool frozen, int[] popups, int bomb, string label)
    {
        using var k = new Kills(mode, level);
        if (lossFirst)
            k.Level.Screen.LevelFail();
        k.Kill(kills);

        Assert.Equal(kills, k.Level.Gm.EnemyCounter);
        Assert.Equal(label, k.Label.Value);
        Assert.Equal(frozen, k.Level.Screen.ZeroAlphaImage!.ActiveSelf);
        Assert.Equal(frozen, k.Level.Gm.win);
        Assert.DoesNotContain(GamePlayScript.CompletePopup, k.Level.ShownPopups());
        k.Level.Host.StepSeconds(CheckLevelCompletion.WinDelay + 0.1f);
        Assert.Equal(popups, k.Level.ShownPopups().Where(p => p != GamePlayScript.RatePopup));
        Assert.Equal(bomb, Array.FindIndex(k.Bombs, b => b.ActiveSelf));
        Assert.Equal(bomb >= 0, k.BombText.ActiveSelf);
    }

    [Fact]
    public void Each_dying_enemy_sounds_the_death_sound_and_untagged_deaths_count_nothing()
    {
        using var k = new Kills(1, 1);
        var crate = new SceneObject("Crate").AddComponent(new DamageHandler { MaxHealth = 5f });
        k.Level.Host.Step();
        crate.Damage(10f);
        Assert.Equal(0, k.Level.Gm.EnemyCounter);
        Assert.False(k.DeathSound.IsPlaying);
        k.Kill(1);
        Assert.Equal(1, k.Level.Gm.EnemyCounter);
        Assert.True(k.DeathSound.IsPlaying);
    }

    [Fact]
    public void A_death_during_the_win_delay_does_not_undo_the_win_and_the_level_ends_on_the_win_popup()
    {
        using var k = new Kills(1, 4);
        k.Kill(17);
        // The player's death while the win is on its way: the win came first, so the death is no loss.
        k.Level.Host.StepSeconds(1f);
        var health = k.Level.Player.AddComponent(new PlayerDamageHandler { MaxHealth = 100f });
        new SceneObject("HealthBar").AddComponent(new HealthController { player = k.Level.Player, screen = k.Level.Screen });
        k.Level.Host.Step();
        health.CurrentHealth = 0.5f;
        k.Level.Host.StepSeconds(CheckLevelCompletion.WinDelay);
        Assert.Equal([GamePlayScript.CompletePopup], k.Level.ShownPopups().Where(p => p != GamePlayScript.RatePopup));
        Assert.True(k.Level.Canvas.Enabled);
        Assert.False(k.Level.Gm.gameover);
    }

    [Fact]
    public void A_loss_during_the_win_delay_is_refused_and_the_win_popup_comes_after_its_delay_once()
    {
        using var k = new Kills(1, 4);
        k.Kill(17);
        k.Level.Screen.LevelFail(FailCause.Death);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(k.Level.ShownPopups());
        Assert.Equal((false, true), (k.Level.Gm.gameover, k.Level.Gm.win));
        k.Level.Host.StepSeconds(CheckLevelCompletion.WinDelay + 0.1f);
        Assert.Equal([GamePlayScript.CompletePopup], k.Level.ShownPopups().Where(p => p != GamePlayScript.RatePopup));
        k.Level.Host.StepSeconds(4f);
        Assert.Equal(1, k.Level.Gm.CountForRateUs);
        Assert.Equal(0, k.Level.Host.Device.Vibrations);
    }

    [Fact]
    public void Mode_2_without_a_bomb_logs_one_line_and_does_nothing_else()
    {
        using var k = new Kills(2, 3, bombs: false);
        k.Kill(21);
        k.Level.Host.Step(10);
        Assert.Single(k.Level.Host.Log.Lines, l => l.Contains("has no bomb to arm", StringComparison.Ordinal));
        Assert.False(k.BombText.ActiveSelf);
        Assert.False(k.Level.Gm.win);
        Assert.Empty(k.Level.ShownPopups());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_destroyed_bomb_blacks_the_level_out_and_loses_it_two_seconds_later(int mode)
    {
        using var k = new Kills(mode, 2);
        var bomb = new SceneObject("Briefcase") { Tag = "Bomb" };
        var handler = bomb.AddComponent(new DamageHandler { MaxHealth = 10f });
        k.Level.Host.Step();
        handler.Damage(20f);
        Assert.True(k.Level.Screen.dummyFadeImage!.ActiveSelf);
        Assert.Equal(0, k.Level.Gm.EnemyCounter);
        k.Level.Host.StepSeconds(2.1f);
        Assert.Equal([GamePlayScript.FailedPopup], k.Level.ShownPopups());
    }
}
