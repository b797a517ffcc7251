using Defuse.Game.Level;

namespace Defuse.Game.State;

/// <summary>
/// The one record of the running game: mode, the level's counters, input tuning and the pattern lock's state. Not a
/// component; it outlives every scene of its game and is never stored. Each running game has its own (two games
/// alive at once never share one). Fields are public and read and written directly by the components that own each
/// value; the level's outcome is not one of them: it belongs to the level's <see cref="LevelOutcome"/>, and the two
/// flags here only read it.
/// </summary>
public sealed class GameManager : IRuntimeService<GameManager>
{
    // Only for code that runs with no game running (a tool, a test of a plain method).
    [ProcessState]
    private static GameManager? _detached;

    /// <summary>The level has been lost (failure, draw or death); read from the level's <see cref="LevelOutcome"/>.</summary>
    public bool gameover => LevelOutcome.Current.IsLost;

    /// <summary>The level is won or its win is under way; read from the level's <see cref="LevelOutcome"/>.</summary>
    public bool win => LevelOutcome.Current.IsWon;

    /// <summary>Seconds left on the puzzle countdown.</summary>
    public float timeCounter = 10f;

    /// <summary>Touch controls are in use.</summary>
    public bool MobileController = false;

    /// <summary>The weapon scope is zoomed in.</summary>
    public bool zoomState = false;

    /// <summary>Look smoothing factor of the first-person input.</summary>
    public float AIM_SMOOTH = 35f;

    /// <summary>Level wins since the rating prompt was last offered in this run.</summary>
    public int CountForRateUs = 0;

    private int _mode = 2;

    /// <summary>Chosen game mode, 1 or 2; mode 2 until one is chosen.</summary>
    public int Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            ModeChosen = true;
        }
    }

    /// <summary>
    /// A mode has been chosen in this run, in mode selection or by playing a level of it; until then
    /// <see cref="Mode"/> is only its start value, and a screen that goes on to the level list asks for a mode first.
    /// </summary>
    public bool ModeChosen { get; private set; }

    /// <summary>Enemies of the running level, for the counter display.</summary>
    public int TotalEnemies = 0;

    /// <summary>Enemies killed in the running level.</summary>
    public int EnemyCounter = 0;

    /// <summary>The player stands inside the briefcase trigger.</summary>
    public bool inBombRange = false;

    /// <summary>A line of the pattern lock has been started.</summary>
    public bool isLineStart = false;

    /// <summary>Pattern points the line has passed.</summary>
    public int lineCounter = 0;

    /// <summary>Which of the seven patterns the lock shows, 1 to 7 (0 until one is chosen).</summary>
    public int patternIndex = 0;

    private GameManager()
    {
    }

    static GameManager IRuntimeService<GameManager>.Create(Runtime runtime) => new();

    /// <summary>The running game's instance, created with its start values on first access.</summary>
    public static GameManager Instance => Runtime.Current is { } runtime ? runtime.Service<GameManager>() : _detached ??= new GameManager();
}
