/*
 * Checks the lifetime of the GameManager fields: their start values, which of them a
 * ResetVariables component writes when its level loads, and which carry over. Each test runs
 * inside a HeadlessHost, since GameManager.Instance belongs to the host's run. GameplayScene
 * starts in a Menu scene that holds no reset, so the start values can be seen until a test loads
 * Level and steps the host.
 */
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class GameManagerTests
{
    private static HeadlessHost GameplayScene() => HeadlessHost.Start(new BuildList(
    [
        new SceneDefinition("Menu", static () => { }),
        new SceneDefinition("Level", static () => new SceneObject("Reset").AddComponent<ResetVariables>()),
    ]), "Menu");

    [Fact]
    public void Start_values_hold_until_a_level_wakes_and_the_reset_writes_its_column()
    {
        using var host = GameplayScene();
        var gm = GameManager.Instance;
        Assert.Equal((false, false, 10f, false, false, 35f, 0, 2, 0, 0, false, false, 0, 0),
            (gm.gameover, gm.win, gm.timeCounter, gm.MobileController, gm.zoomState, gm.AIM_SMOOTH, gm.CountForRateUs,
             gm.Mode, gm.TotalEnemies, gm.EnemyCounter, gm.inBombRange, gm.isLineStart, gm.lineCounter, gm.patternIndex));

        // A level in full swing: every field away from its start value.
        Assert.True(LevelOutcome.Current.Lose(FailCause.Death));
        (gm.timeCounter, gm.MobileController, gm.zoomState, gm.AIM_SMOOTH) = (3f, false, true, 1f);
        (gm.CountForRateUs, gm.Mode, gm.TotalEnemies, gm.EnemyCounter) = (4, 1, 9, 8);
        (gm.inBombRange, gm.isLineStart, gm.lineCounter, gm.patternIndex) = (true, true, 5, 6);

        Scenes.Load("Level");
        host.Step();

        Assert.Same(gm, GameManager.Instance);
        // CountForRateUs 4, Mode 1 and patternIndex 6 are the values set above, so the reset must
        // leave those three alone. The rest are written, and timeCounter, MobileController and
        // AIM_SMOOTH get level values (400, true, 43) that differ from the start values (10,
        // false, 35).
        Assert.Equal((false, false, 400f, true, false, 43f, 4, 1, 0, 0, false, false, 0, 6),
            (gm.gameover, gm.win, gm.timeCounter, gm.MobileController, gm.zoomState, gm.AIM_SMOOTH, gm.CountForRateUs,
             gm.Mode, gm.TotalEnemies, gm.EnemyCounter, gm.inBombRange, gm.isLineStart, gm.lineCounter, gm.patternIndex));
    }

    [Fact]
    public void Replaying_a_level_resets_kills_and_outcomes_but_keeps_the_win_count()
    {
        using var host = GameplayScene();
        Scenes.Load("Level");
        host.Step();
        var gm = GameManager.Instance;
        gm.EnemyCounter = 5;
        gm.TotalEnemies = 5;
        Assert.True(LevelOutcome.Current.Win());
        gm.CountForRateUs++;

        // Loading the active scene by its own build index is a replay, so a new ResetVariables
        // runs on the same GameManager.
        Scenes.Load(Scenes.Active.BuildIndex);
        host.Step();

        Assert.Equal((0, 0, false, 1), (gm.EnemyCounter, gm.TotalEnemies, gm.win, gm.CountForRateUs));
    }

    [Fact]
    public void Values_a_component_sets_at_start_land_after_the_reset()
    {
        var list = new BuildList([new SceneDefinition("Level", static () =>
        {
            // The countdown's start is built before the reset, so only the lifecycle order keeps it.
            new SceneObject("Countdown").AddComponent<SetsCountdownAtStart>();
            new SceneObject("Reset").AddComponent<ResetVariables>();
        })]);
        using var host = HeadlessHost.Start(list, "Level");
        host.Step();
        // The reset writes 400 to timeCounter, so reading 30 shows that the component's Start ran
        // after it.
        Assert.Equal(30f, GameManager.Instance.timeCounter);
    }

    [Fact]
    public void Every_access_returns_the_same_instance_and_a_new_run_starts_afresh()
    {
        GameManager first;
        using (HeadlessHost.StartEmpty())
        {
            first = GameManager.Instance;
            Assert.Same(first, GameManager.Instance);
            // Mode starts at 2, so a 1 carried into the next host would show up below.
            first.Mode = 1;
        }
        using (HeadlessHost.StartEmpty())
        {
            Assert.NotSame(first, GameManager.Instance);
            Assert.Equal(2, GameManager.Instance.Mode);
        }
    }

    private sealed class SetsCountdownAtStart : Behaviour
    {
        protected override void Start() => GameManager.Instance.timeCounter = 30f;
    }
}
