/*
 * Checks the rewarded video component, the ad panel with its two counters, and the analytics start
 * against the host's own services. Most results are read from log lines, because the components
 * report ad events there. The loaded ad and the first-time flag are static on RewardedVideo, so
 * several components in one run share them. Tests that reach the ad screen find its buttons by
 * object name in the laid-out interface and click their centres.
 */
using Defuse.Game.Services;

namespace Defuse.Game.Tests.Services;

public sealed class AdHooksTests
{
    /// <summary>
    /// The unit id goes into the settings before the host starts, so components find it there from
    /// their first frame. Frames last 0.1 s, which makes Step(5) half a second.
    /// </summary>
    private static HeadlessHost Start(string unitId = "house-rewarded-test")
    {
        var settings = new GameSettings();
        settings.Set(RewardedVideo.UnitSetting, unitId);
        return HeadlessHost.StartEmpty(new HeadlessOptions { Settings = settings, FrameTime = 0.1f });
    }

    [Fact]
    public void Only_the_first_rewarded_video_of_a_run_loads_and_an_early_show_is_only_logged()
    {
        using var host = Start();
        var first = new SceneObject("A").AddComponent(new RewardedVideo { activeScene = ActiveScene.Gameplay });
        var second = new SceneObject("B").AddComponent(new RewardedVideo { activeScene = ActiveScene.Level });
        host.Step();
        Assert.True(RewardedVideo.FirstTimeFlag);
        // One frame in, the flag is already claimed but no ad exists yet, so the show that follows
        // can only be logged.
        Assert.Null(RewardedVideo.rewardedAd);

        first.ShowRewardedAd();
        Assert.True(host.Log.Contains("Rewarded ad is not ready yet"));

        host.StepSeconds(2.5f);
        var ad = RewardedVideo.rewardedAd!;
        Assert.Equal(["game"], ad.LastRequest!.Keywords);
        Assert.True(ad.LastRequest.NonPersonalized);
        // Exactly one load event, although two components were started.
        Assert.Single(host.Log.Lines, l => l == "RewardedAdLoaded event received");

        // Shown through the second component on purpose, to prove that the reward does not follow
        // the caller.
        second.ShowRewardedAd();
        Assert.True(host.Log.Contains("RewardedAdOpening event received"));
        // Lets the countdown run out, after which the screen offers the Collect button.
        host.StepSeconds(6f);
        var collect = host.Runtime.Interface.Layout().Single(e => e.Graphic.SceneObject.Name == "Collect");
        host.Input.Click(collect.ScreenRect.Center);
        host.Step(2);
        // The reward goes to the component whose ad it is: the first one started.
        Assert.True(host.Log.Contains("onSuccess: GP"));
        Assert.True(host.Log.Contains("RewardedAdClosed event received"));
        // A used ad is spent, and the same instance does not count as loaded again.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_message_and_not_retried()
    {
        using var host = Start(unitId: "");
        new SceneObject("A").AddComponent<RewardedVideo>();
        // Leaves several seconds for a second attempt, which would add another line and break the
        // single match.
        host.StepSeconds(5f);
        Assert.Single(host.Log.Lines, l => l.StartsWith("RewardedAdFailedToLoad event received with message: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ad_panel_counts_rewarded_views_and_initialising_only_resets_the_labels()
    {
        using var host = Start();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ads = new SceneObject("Panel", canvas.Transform).AddComponent(new AdsCallingScript
        {
            successCount = new SceneObject("S").AddComponent<Text>(),
            failCOunt = new SceneObject("F").AddComponent<Text>(),
        });
        for (var i = 0; i < 3; i++)
            ads.RewardSuccessfull();
        ads.RewardFailed();
        Assert.Equal(("3", "1"), (ads.successCount.Value, ads.failCOunt.Value));

        // Only the labels go back to 0. The count of three is kept, so the next reward shows 4,
        // not 1.
        ads.InitializeAds();
        Assert.Equal(("0", "0"), (ads.successCount.Value, ads.failCOunt.Value));
        ads.RewardSuccessfull();
        Assert.Equal("4", ads.successCount.Value);
        Assert.True(host.Runtime.Service<AdsService>().IsInitialized);
    }

    [Fact]
    public void A_rewarded_view_skipped_before_the_countdown_ends_reports_failure()
    {
        using var host = Start();
        var ads = new SceneObject("Panel").AddComponent(new AdsCallingScript
        {
            successCount = new SceneObject("S").AddComponent<Text>(),
            failCOunt = new SceneObject("F").AddComponent<Text>(),
        });
        // Before initialising, the show fails at once and counts as the first failure.
        ads.ShowRewardedAd();
        Assert.Equal(1, ads.fails);

        ads.InitializeAds();
        ads.ShowRewardedAd();
        // Half a second is enough for the screen to appear but too short for the countdown, so
        // Skip is still offered. Skipping makes the second failure.
        host.Step(5);
        var skip = host.Runtime.Interface.Layout().Single(e => e.Graphic.SceneObject.Name == "Skip");
        host.Input.Click(skip.ScreenRect.Center);
        host.Step(2);
        Assert.Equal((0, 2), (ads.success, ads.fails));
    }

    [Fact]
    public void Analytics_starts_and_records_one_design_event()
    {
        using var host = Start();
        new SceneObject("Analytics").AddComponent<AnalyticsStartup>();
        host.Step();
        Assert.True(host.Runtime.Service<AnalyticsService>().IsInitialized);
        // Compares the whole list, so a repeated or additional event would fail as well.
        Assert.Equal([("eventName", 50f)], host.Runtime.Service<AnalyticsService>().Events);
    }
}
