/*
 * Forwards static calls to the AdsService of the current runtime, so callers need no reference to
 * it.
 */
namespace Defuse.Game.Services;

/// <summary>The advertising service of the running game.</summary>
public static class Ads
{
    /// <summary>
    /// Looked up anew on each call, so it follows a change of runtime; throws when none is running.
    /// </summary>
    public static AdsService Service => Runtime.Current?.Service<AdsService>() ?? throw new InvalidOperationException("No runtime is running.");

    public static void Initialize() => Service.Initialize();

    public static bool ShowInterstitial() => Service.ShowInterstitial();

    public static void ShowBanner() => Service.ShowBanner();

    public static void HideBanner() => Service.HideBanner();

    public static void ShowRewarded(Action onSuccess, Action onFailure) => Service.ShowRewarded(onSuccess, onFailure);

    public static bool OpenStorePage() => Service.OpenStorePage();
}
