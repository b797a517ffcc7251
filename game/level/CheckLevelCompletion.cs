using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The level's kill rule, polled every frame: once the kills reach the level's target, mode 1 wins after
/// <see cref="WinDelay"/> seconds and mode 2 arms the level's bomb. The first outcome of a level stands: the player
/// cannot die once the win is set (the health display sees to that), and any other loss that arrives while the
/// mode-1 win is still on its way does not undo the win, which is then shown at once, so the level always ends on a popup.
/// </summary>
public sealed class CheckLevelCompletion : Behaviour
{
    public const float WinDelay = 3f;

    /// <summary>Entry n−1 is the bomb of mode-2 level n, inactive until armed.</summary>
    public SceneObject?[] bomb = [];

    /// <summary>The message shown when the bomb is armed.</summary>
    public SceneObject? bombText;

    private bool gameWin;
    private bool _winPending;

    /// <summary>The target has been reached in this level.</summary>
    public bool TargetReached => gameWin;

    protected override void Start()
    {
        gameWin = false;
        _winPending = false;
    }

    protected override void Update()
    {
        CheckForLevelWin();
        // Runs while time stands still too: a loss freezes time, and the delayed win would never come.
        if (_winPending && GameManager.Instance.gameover)
        {
            CancelInvoke(GameWin);
            GameWin();
        }
    }

    public void CheckForLevelWin()
    {
        var gm = GameManager.Instance;
        if (gm.EnemyCounter < KillTargets.Current || gameWin || gm.gameover)
            return;
        if (gm.Mode == 1)
            SetBool();
        else
            ActiveBomb();
    }

    public void SetBool()
    {
        gameWin = true;
        GameManager.Instance.win = true;
        GamePlayScript.Static?.ZeroAlphaImage?.SetActive(true);
        _winPending = true;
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

    /// <summary>The delayed mode-1 win.</summary>
    public void GameWin()
    {
        var gm = GameManager.Instance;
        if (gm.gameover && !_winPending)
            return;
        _winPending = false;
        if (gm.gameover)
        {
            // The win came first; a death during the delay is not a second outcome.
            Log.Info($"{SceneObject.Name}: the level was lost after its kill target was reached; the win stands");
            gm.gameover = false;
        }
        GamePlayScript.Static?.LevelWin();
    }
}
