/*
 * Appends each event to a list that only grows and echoes it to the runtime's log. Initialize sets
 * a flag and logs the start once; DesignEvent works with or without it.
 */
namespace Defuse.Game.Services;

/// <summary>The analytics service of one running game: design events are kept in memory and written to the log; nothing leaves the machine.</summary>
public sealed class AnalyticsService : IRuntimeService<AnalyticsService>
{
    private readonly Logger _log;
    private readonly List<(string Name, float Value)> _events = [];

    private AnalyticsService(Logger log) => _log = log;

    public static AnalyticsService Create(Runtime runtime) => new(runtime.Log);

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy, so later events appear in it.
    /// </summary>
    public IReadOnlyList<(string Name, float Value)> Events => _events;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        _log.Info("analytics: started (events stay on this machine)");
    }

    public void DesignEvent(string name, float value)
    {
        // An early event only draws a warning; it is still stored and logged below.
        if (!IsInitialized)
            _log.Warn($"analytics: event '{name}' recorded before the service started");
        _events.Add((name, value));
        _log.Info($"analytics: recorded the event \"{name}\" with the value {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} (kept on this machine, not sent anywhere)");
    }
}
