using Defuse.Game.State;

namespace Defuse.Game.Services;

/// <summary>
/// The advertising service of one running game. On the desktop it shows the game's own house promotions, drawn with
/// the engine's interface; nothing leaves the machine. Consent comes from the stored answer
/// (<see cref="_PlayerPrefs.ConsentSetKey"/>): when the service starts it takes 1 as consent given, and every request
/// is non-personalised unless it is 1.
/// Timed steps (loading, the rewarded countdown) run on real time, so they work while the game is frozen.
/// Interstitials are paced here, whoever asks: none on the first request of a run (the first level start), never
/// two requests in a row, and at least <see cref="InterstitialGapSeconds"/> between two shown.
/// </summary>
public sealed class AdsService : IRuntimeService<AdsService>, IFrameStep
{
    /// <summary>The setting that holds the address of the game's page in the app store.</summary>
    public const string StorePageSetting = "storePageUrl";

    /// <summary>Seconds an ad takes to load.</summary>
    public const float LoadSeconds = 1f;

    /// <summary>Seconds until the next interstitial is ready after one was shown.</summary>
    public const float InterstitialRefillSeconds = 20f;

    /// <summary>Seconds that must pass after an interstitial before the next is shown: three minutes.</summary>
    public const float DefaultInterstitialGapSeconds = 180f;

    private readonly Runtime _runtime;
    private readonly List<RewardedAd> _loading = [];
    private int _interstitialRequests;
    private bool _lastRequestShown;
    private float _lastShownAt;
    private HousePromotions? _overlay;
    private float _interstitialReadyAt = float.MaxValue;

    private AdsService(Runtime runtime) => _runtime = runtime;

    /// <summary>Made on the first ad call of a runtime; from then on the runtime steps its loads every frame.</summary>
    public static AdsService Create(Runtime runtime)
    {
        var service = new AdsService(runtime);
        runtime.AddFrameStep(service);
        return service;
    }

    internal Logger Log => _runtime.Log;

    internal float Now => _runtime.Clock.RealTime;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the stored answer let ads be personalised when the service started.</summary>
    public bool ConsentGiven { get; private set; }

    public bool BannerVisible { get; private set; }

    public bool InterstitialReady => IsInitialized && Now >= _interstitialReadyAt;

    public int InterstitialsShown { get; private set; }

    /// <summary>Requests for an interstitial that the pacing turned down.</summary>
    public int InterstitialsHeldBack { get; private set; }

    /// <summary>Whether the pacing rules apply; off only for tests of a caller's own counting.</summary>
    public bool PaceInterstitials { get; set; } = true;

    public float InterstitialGapSeconds { get; set; } = DefaultInterstitialGapSeconds;

    /// <summary>An interstitial is up, waiting for its close button.</summary>
    public bool InterstitialShowing => _overlay is { IsDestroyed: false } o && o.InterstitialShowing;

    internal HousePromotions Overlay => _overlay is { IsDestroyed: false } o ? o : _overlay = HousePromotions.Create();

    /// <summary>Starts the service with the stored consent. Starting again only re-reads the consent.</summary>
    public void Initialize()
    {
        ConsentGiven = _runtime.Store.HasKey(_PlayerPrefs.ConsentSetKey) && _runtime.Store.GetInt(_PlayerPrefs.ConsentSetKey) == 1;
        if (IsInitialized)
            return;
        IsInitialized = true;
        _interstitialReadyAt = Now + LoadSeconds;
        Log.Info($"ads: started with house promotions (personalised: {(ConsentGiven ? "yes" : "no")})");
    }

    /// <summary>A request as the service builds it: personalised only with consent.</summary>
    public AdRequest NewRequest() => new() { NonPersonalized = _runtime.Store.GetInt(_PlayerPrefs.ConsentSetKey) != 1 };

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);

    public void ShowBanner()
    {
        if (!IsInitialized)
        {
            Log.Info("ads: banner asked for before the service started; ignored");
            return;
        }
        BannerVisible = true;
        Overlay.SetBanner(true);
    }

    public void HideBanner()
    {
        BannerVisible = false;
        _overlay?.SetBanner(false);
    }

    /// <summary>Shows an interstitial if one is ready and the pacing allows it; otherwise nothing happens.</summary>
    public bool ShowInterstitial()
    {
        _interstitialRequests++;
        var heldBack = !PaceInterstitials ? null
            : _interstitialRequests == 1 ? "the first of the run"
            : _lastRequestShown ? "the one before was shown"
            : InterstitialsShown > 0 && Now - _lastShownAt < InterstitialGapSeconds ? "the last one was shown less than " + InterstitialGapSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s ago"
            : null;
        if (heldBack is not null)
        {
            _lastRequestShown = false;
            InterstitialsHeldBack++;
            Log.Info($"ads: interstitial held back ({heldBack})");
            return false;
        }
        _lastRequestShown = false;
        if (!InterstitialReady)
            return false;
        _lastRequestShown = true;
        _lastShownAt = Now;
        InterstitialsShown++;
        _interstitialReadyAt = Now + InterstitialRefillSeconds;
        Overlay.ShowInterstitial();
        return true;
    }

    /// <summary>Shows a rewarded ad; <paramref name="onSuccess"/> when watched to the end, else <paramref name="onFailure"/>.</summary>
    public void ShowRewarded(Action onSuccess, Action onFailure)
    {
        if (!IsInitialized)
        {
            Log.Info("ads: rewarded ad asked for before the service started");
            Guard(onFailure);
            return;
        }
        var earned = false;
        Overlay.ShowRewarded(
            earned: () => earned = true,
            closed: () => Guard(earned ? onSuccess : onFailure));
    }

    /// <summary>Opens the game's page in the app store, from the settings.</summary>
    public bool OpenStorePage() => _runtime.Device.OpenUrl(_runtime.Settings.Get(StorePageSetting));

    internal void Track(RewardedAd ad)
    {
        if (!_loading.Contains(ad))
            _loading.Add(ad);
    }

    /// <summary>Finishes the loads that are due.</summary>
    void IFrameStep.StepFrame()
    {
        for (var i = _loading.Count - 1; i >= 0; i--)
            if (!_loading[i].Tick(Now))
                _loading.RemoveAt(i);
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"ads callback: {e}"); }
    }
}
