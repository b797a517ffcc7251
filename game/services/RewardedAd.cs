namespace Defuse.Game.Services;

/// <summary>
/// One rewarded advertisement for an ad unit: it loads, reports loaded or failed, shows itself once,
/// reports the reward when watched to the end and closes. Events arrive on the main thread.
/// </summary>
public sealed class RewardedAd
{
    private readonly AdsService _service;
    private float _loadDue = -1f;

    internal RewardedAd(AdsService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public AdRequest? LastRequest { get; private set; }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnUserEarnedReward;

    public event Action? OnAdClosed;

    private bool _loaded;

    public bool IsLoaded() => _loaded;

    /// <summary>Starts loading; the outcome arrives a moment later through <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        _loadDue = _service.Now + AdsService.LoadSeconds;
        _service.Track(this);
    }

    public void Show()
    {
        if (!_loaded)
        {
            Raise(OnAdFailedToShow, "the ad has not loaded");
            return;
        }
        _loaded = false;
        Raise(OnAdOpening);
        _service.Overlay.ShowRewarded(
            earned: () => Raise(OnUserEarnedReward),
            closed: () => Raise(OnAdClosed));
    }

    /// <summary>Finishes a pending load once its time has come; true while still pending.</summary>
    internal bool Tick(float now)
    {
        if (_loadDue < 0f || now < _loadDue)
            return _loadDue >= 0f;
        _loadDue = -1f;
        if (string.IsNullOrWhiteSpace(UnitId))
        {
            Raise(OnAdFailedToLoad, "no ad unit is configured");
            return false;
        }
        _loaded = true;
        Raise(OnAdLoaded);
        return false;
    }

    private void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { _service.Log.Error($"rewarded ad event handler: {e}"); }
    }

    private void Raise(Action<string>? handler, string message)
    {
        try { handler?.Invoke(message); }
        catch (Exception e) { _service.Log.Error($"rewarded ad event handler: {e}"); }
    }
}
