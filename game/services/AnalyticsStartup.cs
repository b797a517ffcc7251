namespace Defuse.Game.Services;

/// <summary>Starts the analytics service and records one design event.</summary>
public sealed class AnalyticsStartup : Behaviour
{
    protected override void Start()
    {
        Analytics.Initialize();
        Analytics.DesignEvent("eventName", 50f);
    }
}
