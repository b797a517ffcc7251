namespace Defuse.Game.Services;

/// <summary>
/// Loads one rewarded advertisement per run of the game and shows it on request. Its callbacks only
/// write to the log; no reward is granted. The ad and its flags are class-wide, read through the running
/// game, so components in later scenes share the ad the first one loaded and another game has its own.
/// </summary>
public sealed class RewardedVideo : Behaviour
{
    /// <summary>The setting that names the rewarded ad unit.</summary>
    public const string UnitSetting = "rewardedAdUnitId";

    private static string? RewardedInterstitialFinal
    {
        get => Runtime.Current?.Service<Run>().UnitToLoad;
        set => Write(run => run.UnitToLoad = value);
    }

    private static string? adUnitId
    {
        get => Runtime.Current?.Service<Run>().UnitId;
        set => Write(run => run.UnitId = value);
    }

    /// <summary>The one rewarded ad of the running game.</summary>
    public static RewardedAd? rewardedAd
    {
        get => Runtime.Current?.Service<Run>().Ad;
        set => Write(run => run.Ad = value);
    }

    /// <summary>A load has been scheduled in the running game.</summary>
    public static bool FirstTimeFlag
    {
        get => Runtime.Current?.Service<Run>().Scheduled ?? false;
        set => Write(run => run.Scheduled = value);
    }

    public ActiveScene activeScene = ActiveScene.MainMenu;

    private bool _scheduledHere;

    /// <summary>The configured unit identifier, read from the settings.</summary>
    public static string ConfiguredUnitId => Settings.Get(UnitSetting);

    protected override void Start()
    {
        if (FirstTimeFlag)
            return;
        FirstTimeFlag = true;
        RewardedInterstitialFinal = ConfiguredUnitId;
        _scheduledHere = true;
        Invoke(CreateAndLoadRewardedAd, 1f);
    }

    protected override void OnDestroy()
    {
        // The delayed load dies with this component; a player who leaves the screen within the second must not
        // lose the run's only rewarded ad, so the load starts now instead.
        if (_scheduledHere && rewardedAd is null && Runtime.Current is not null)
            CreateAndLoadRewardedAd();
        _scheduledHere = false;
    }

    public void CreateAndLoadRewardedAd()
    {
        if (rewardedAd is not null)
            return;
        adUnitId = RewardedInterstitialFinal;
        rewardedAd = Ads.Service.CreateRewardedAd(adUnitId ?? "");
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += OnSuccess;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public AdRequest CreateAdRequest() => Ads.Service.NewRequest().AddKeyword("game");

    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
        else
            Log.Info("Rewarded ad is not ready yet");
    }

    public void HandleRewardedAdLoaded() => Log.Info("RewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message) => Log.Info("RewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening() => Log.Info("RewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message) => Log.Info("RewardedAdFailedToShow event received with message: " + message);

    public void HandleRewardedAdClosed() => Log.Info("RewardedAdClosed event received");

    public void OnSuccess()
    {
        var line = activeScene switch
        {
            ActiveScene.MainMenu => "onSuccess: MM",
            ActiveScene.Selection => "onSuccess: SS",
            ActiveScene.Level => "onSuccess: LS",
            ActiveScene.Gameplay => "onSuccess: GP",
            _ => null,
        };
        if (line is not null)
            Log.Info(line);
    }

    // Outside a running game there is nothing to keep the ad with, and nothing to show it.
    private static void Write(Action<Run> change)
    {
        if (Runtime.Current is { } runtime)
            change(runtime.Service<Run>());
    }

    /// <summary>The rewarded ad and its flags, kept with the running game so later scenes share them.</summary>
    private sealed class Run : IRuntimeService<Run>
    {
        public string? UnitToLoad { get; set; }

        public string? UnitId { get; set; }

        public RewardedAd? Ad { get; set; }

        public bool Scheduled { get; set; }

        public static Run Create(Runtime runtime) => new();
    }
}
