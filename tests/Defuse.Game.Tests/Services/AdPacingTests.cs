/*
 * Tests when ads may appear and that a rewarded ad outlives the screen that asked for it. Long
 * waits are stepped in game time, with coarse frames to keep the number of steps low.
 */
using Defuse.Game.Services;

namespace Defuse.Game.Tests.Services;

public sealed class AdPacingTests
{
    [Fact]
    public void Interstitials_skip_the_first_request_never_come_twice_in_a_row_and_keep_three_minutes_apart()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.5f });
        Ads.Initialize();
        // Gives the first interstitial time to load, so the refusal below comes from the pacing
        // rule.
        host.StepSeconds(2f);
        var ads = host.Runtime.Service<AdsService>();

        Assert.False(Ads.ShowInterstitial());          // the first level start of the run
        Assert.True(Ads.ShowInterstitial());           // the next outcome
        Assert.False(Ads.ShowInterstitial());          // straight after, around a replay
        host.StepSeconds(60f);
        Assert.False(Ads.ShowInterstitial());          // ready again, but only a minute later
        // Together with the earlier 60 s this makes 185 s since the last ad, just past the 180 s
        // limit.
        host.StepSeconds(125f);
        Assert.True(Ads.ShowInterstitial());
        // Refusals are counted too: the first request, the one straight after an ad, and the one a
        // minute later.
        Assert.Equal((2, 3), (ads.InterstitialsShown, ads.InterstitialsHeldBack));
    }

    [Fact]
    public void The_rewarded_ad_loads_even_when_its_screen_is_left_within_the_second()
    {
        var settings = new GameSettings();
        settings.Set(RewardedVideo.UnitSetting, "unit");
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { Settings = settings, FrameTime = 0.1f });
        var menu = new SceneObject("Menu");
        menu.AddComponent<RewardedVideo>();
        host.Step(3);
        // Only 0.3 s have passed, so the component is gone before the ad has loaded. The load must
        // not depend on its object, and the result is read from the static field.
        SceneObject.Destroy(menu);
        host.StepSeconds(3f);

        Assert.True(RewardedVideo.rewardedAd is { } ad && ad.IsLoaded());
        Assert.Single(host.Log.Lines, l => l == "RewardedAdLoaded event received");
    }
}
