using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Enemies;

/// <summary>A level's outcome is the last word: nothing left in it fires at the player afterwards.</summary>
public sealed class CeasefireTests
{
    [Fact]
    public void Once_the_players_fire_wins_the_level_no_turret_or_soldier_hurts_it_behind_the_win_popup()
    {
        using var range = new FiringRange();
        var spots = range.OpenSpots(5f).ToList();
        Assert.True(spots.Count >= 8, $"only {spots.Count} open spots round the start");
        // The last soldier the level needs, and three that fight on: a turret, a standing soldier and a roller.
        var last = range.Place(EnemyKind.Stand, spots[0], range: 1f);
        var turret = EnemyTemplates.Build(new EnemyPlacement(EnemyKind.Turret, range.Level.InverseTransformPoint(spots[spots.Count / 4]), 0f), range.Level);
        turret.GetComponentInChildren<SimpleTurret>()!.Target = range.Player.Transform;
        range.Place(EnemyKind.Stand, spots[spots.Count / 2], range: 12f);
        range.Place(EnemyKind.Roller, spots[3 * spots.Count / 4], range: 12f);
        GameManager.Instance.EnemyCounter = KillTargets.Current - 1;
        var health = range.Health;
        Assert.True(range.Game.RunUntil(() => health.CurrentHealth < health.MaxHealth, 10f), "nothing fought the player");

        range.Fire(1.5f, () => last.IsDestroyed ? range.Eye.Position + range.Eye.Forward : last.Transform.FindDeep("TorsoPart")!.Position);
        Assert.True(last.IsDestroyed, "the player's fire did not bring the last soldier down");
        Assert.True(range.Game.RunUntil(() => GameManager.Instance.win, 1f), "the kill target did not win the level");
        var left = health.CurrentHealth;

        // Through the delay and the win popup, the level still running behind it.
        range.Game.StepSeconds(CheckLevelCompletion.WinDelay + 4f);
        Assert.NotNull(SceneObject.Find("GamePlayScript"));
        Assert.Equal(left, health.CurrentHealth);
        Assert.True(range.Player.ActiveInHierarchy, "the player died behind the win");
        Assert.False(GameManager.Instance.gameover);
    }
}
