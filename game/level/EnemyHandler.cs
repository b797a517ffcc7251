using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>Sets the level's enemy total and shows the kills against it ("5 / 19").</summary>
public sealed class EnemyHandler : Behaviour
{
    public Text? enemyCounter;

    private int _shownKills = -1;
    private int _shownTotal = -1;
    // Every "k / total" of the level, made once the total is known: a kill in the fight makes no new text.
    private string[] _labels = [];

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
        enemyCounter.Value = Label(_shownKills, _shownTotal);
    }

    private string Label(int kills, int total)
    {
        // The labels made are those of the total one less than their count.
        if (total != _labels.Length - 1 && total is >= 0 and <= MaxListedTotal)
        {
            _labels = new string[total + 1];
            for (var k = 0; k <= total; k++)
                _labels[k] = $"{k} / {total}";
        }
        return total == _labels.Length - 1 && (uint)kills < (uint)_labels.Length ? _labels[kills] : $"{kills} / {total}";
    }

    /// <summary>The largest total whose labels are made ahead; a bigger one is written as it comes.</summary>
    private const int MaxListedTotal = 200;
}
