namespace Defuse.Fps.Core;

/// <summary>
/// The framework's switches: the pause flag of the running game (which freezes the game's time scale and gives it
/// back), the multiplayer flag (which refuses pausing; this game never sets it) and named global queries.
/// </summary>
public static class FpsGlobals
{
    /// <summary>The setting that answers the query "SimulateTouchWithMouse".</summary>
    public const string SimulateTouchSetting = "simulateTouchWithMouse";

    /// <summary>Refuses pausing while set; it belongs to the running game (false with none), so a new runtime starts clear.</summary>
    public static bool IsMultiplayer
    {
        get => Runtime.Current?.Service<PauseState>().Multiplayer ?? false;
        set
        {
            if (Runtime.Current is { } runtime)
                runtime.Service<PauseState>().Multiplayer = value;
        }
    }

    /// <summary>
    /// Setting it remembers the time scale and sets it to 0; clearing it gives the scale back. It belongs to the
    /// running game (false with none), so a new runtime starts unpaused.
    /// </summary>
    public static bool Paused
    {
        get => Runtime.Current?.Service<PauseState>().Paused ?? false;
        set
        {
            var state = (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Service<PauseState>();
            if (value == state.Paused)
                return;
            state.Paused = value;
            if (value)
            {
                state.ScaleBeforePause = Time.Scale;
                Time.Scale = 0f;
            }
            else
            {
                Time.Scale = state.ScaleBeforePause;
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
