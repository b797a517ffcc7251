/*
 * Appends each design event to an in-memory list and logs it, while a one-way flag records whether
 * the service has started.
 */
namespace Defuse.Engine.Platform;

/// <summary>The analytics service: design events are kept in memory and written to the log; nothing leaves the machine.</summary>
public sealed class AnalyticsService(Logger log)
{
    private readonly List<(string Name, float Value)> _events = [];

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<(string Name, float Value)> Events => _events;

    public void Initialize()
    {
        // A repeated call returns here, so the start line is logged once.
        if (IsInitialized)
            return;
        IsInitialized = true;
        log.Info("analytics: started (events stay on this machine)");
    }

    public void DesignEvent(string name, float value)
    {
        // An early event only earns a warning; it is still stored and logged below.
        if (!IsInitialized)
            log.Warn($"analytics: event '{name}' recorded before the service started");
        _events.Add((name, value));
        log.Info($"analytics: recorded the event \"{name}\" with the value {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} (kept on this machine, not sent anywhere)");
    }
}
