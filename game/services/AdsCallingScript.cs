namespace Defuse.Game.Services;

/// <summary>A panel of ad controls for testers; counts the rewarded views that succeed and fail.</summary>
public sealed class AdsCallingScript : Behaviour
{
    public int success;
    public int fails;
    public Text successCount = null!;
    public Text failCOunt = null!;

    /// <summary>Starts the service; the labels go back to 0 while the counters keep their values.</summary>
    public void InitializeAds()
    {
        Ads.Initialize();
        successCount.Value = "0";
        failCOunt.Value = "0";
    }

    public void ShowIntersitial() => Ads.ShowInterstitial();

    public void ShowBanner() => Ads.ShowBanner();

    public void HideBanner() => Ads.HideBanner();

    public void ShowRewardedAd() => Ads.ShowRewarded(RewardSuccessfull, RewardFailed);

    public void RewardSuccessfull()
    {
        success++;
        successCount.Value = success.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RewardFailed()
    {
        fails++;
        failCOunt.Value = fails.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
