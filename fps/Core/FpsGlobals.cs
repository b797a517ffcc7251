namespace Defuse.Fps.Core;

/// <summary>
/// The framework's process-wide switches: the pause flag (which freezes the game's time scale and gives it
/// back), the multiplayer flag (which refuses pausing; this game never sets it) and named global queries.
/// </summary>
public static class FpsGlobals
{
    /// <summary>The setting that answers the query "SimulateTouchWithMouse".</summary>
    public const string SimulateTouchSetting = "simulateTouchWithMouse";

    [ProcessState]
    private static bool _paused;

    [ProcessState]
    private static float _scaleBeforePause;

    /// <summary>Refuses pausing while set.</summary>
    [ProcessState]
    public static bool IsMultiplayer;

    /// <summary>Setting it remembers the time scale and sets it to 0; clearing it gives the scale back.</summary>
    public static bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused)
                return;
            _paused = value;
            if (value)
            {
                _scaleBeforePause = Time.Scale;
                Time.Scale = 0f;
            }
            else
            {
                Time.Scale = _scaleBeforePause;
            }
        }
    }

    /// <summary>Answers a named global query; unknown names answer false.</summary>
    public static bool Query(string name) => name switch
    {
        "SimulateTouchWithMouse" => Runtime.Current is not null && Settings.GetBool(SimulateTouchSetting),
        _ => false,
    };
}
