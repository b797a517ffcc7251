using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The level's kill rule, polled every frame: once the kills reach the level's target, mode 1 wins (the win is the
/// level's outcome from then on, and its popup follows <see cref="WinDelay"/> seconds later) and mode 2 arms the
/// level's bomb. A level already decided (lost, say) wins nothing; a loss that comes during the delay is refused by
/// the level's <see cref="LevelOutcome"/> and the win's popup still comes.
/// </summary>
public sealed class CheckLevelCompletion : Behaviour
{
    public const float WinDelay = 3f;

    /// <summary>Entry n−1 is the bomb of mode-2 level n, inactive until armed.</summary>
    public SceneObject?[] bomb = [];

    /// <summary>The message shown when the bomb is armed.</summary>
    public SceneObject? bombText;

    /// <summary>The gameplay screen that shows the win; set by whoever builds the level.</summary>
    public GamePlayScript? screen;

    private bool gameWin;

    /// <summary>The target has been reached in this level.</summary>
    public bool TargetReached => gameWin;

    protected override void Start() => gameWin = false;

    protected override void Update() => CheckForLevelWin();

    public void CheckForLevelWin()
    {
        var gm = GameManager.Instance;
        if (gm.EnemyCounter < KillTargets.Current || gameWin || LevelOutcome.Current.IsDecided)
            return;
        if (gm.Mode == 1)
            SetBool();
        else
            ActiveBomb();
    }

    public void SetBool()
    {
        gameWin = true;
        if (!LevelOutcome.Current.Win())
            return;
        screen?.ZeroAlphaImage?.SetActive(true);
        Invoke(GameWin, WinDelay);
    }

    public void ActiveBomb()
    {
        gameWin = true;
        var level = LevelProgress.CurrentLevel;
        var index = level >= 1 && level <= bomb.Length ? level - 1 : 0;
        var target = index < bomb.Length ? bomb[index] : null;
        if (target is null)
        {
            Log.Warn($"{SceneObject.Name}: level {level} has no bomb to arm; the kill target is reached and nothing more happens");
            return;
        }
        bombText?.SetActive(true);
        target.SetActive(true);
    }

    /// <summary>The delayed mode-1 win: its popup.</summary>
    public void GameWin()
    {
        if (LevelOutcome.Current.IsWon)
            screen?.LevelWin();
    }
}
