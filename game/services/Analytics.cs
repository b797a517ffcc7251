/*
 * Forwards static calls to the AnalyticsService of whichever runtime is current, looked up on each
 * call; without a runtime they throw.
 */
namespace Defuse.Game.Services;

/// <summary>The analytics service of the running game.</summary>
public static class Analytics
{
    private static AnalyticsService Service => Runtime.Current?.Service<AnalyticsService>() ?? throw new InvalidOperationException("No runtime is running.");

    public static void Initialize() => Service.Initialize();

    public static void DesignEvent(string name, float value) => Service.DesignEvent(name, value);
}
