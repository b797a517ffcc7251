using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>Sets the level's enemy total and shows the kills against it ("5 / 19").</summary>
public sealed class EnemyHandler : Behaviour
{
    public Text? enemyCounter;

    private int _shownKills = -1;
    private int _shownTotal = -1;

    protected override void Start() => SetTotalEnemies();

    public void SetTotalEnemies() => GameManager.Instance.TotalEnemies = KillTargets.Current;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        // The label's text is built only when a number changes, not every frame.
        if (enemyCounter is null || (gm.EnemyCounter == _shownKills && gm.TotalEnemies == _shownTotal))
            return;
        _shownKills = gm.EnemyCounter;
        _shownTotal = gm.TotalEnemies;
        enemyCounter.Value = $"{_shownKills} / {_shownTotal}";
    }
}
