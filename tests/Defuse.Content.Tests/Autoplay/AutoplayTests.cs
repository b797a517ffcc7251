using Defuse.Game.Level;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

public sealed class AutoplayTests
{
    /// <summary>
    /// With every interstitial shown, the watched game still goes on: the one that comes with the win is closed
    /// before the next level is asked for, and the next level is fought in the open, not under an ad.
    /// </summary>
    [Fact]
    public void Autoplay_closes_the_win_interstitial_and_plays_the_next_level_in_the_open()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        Ads.Initialize();
        game.Runtime.Service<AdsService>().PaceInterstitials = false;
        var autoplay = new Content.Autoplay.Autoplay(game.Input);
        var first = GamePlayScript.Static;
        var sawAd = false;
        var frames = 0;
        for (; frames < 60 * 240 && (GamePlayScript.Static == first || GameManager.Instance.EnemyCounter < 2); frames++)
        {
            autoplay.Tick();
            game.Step();
            sawAd |= game.Runtime.Ads.InterstitialShowing;
        }

        Assert.True(sawAd, "no interstitial came with the win");
        Assert.NotSame(first, GamePlayScript.Static);
        Assert.Equal(2, LevelProgress.CurrentLevel);
        Assert.False(game.Runtime.Ads.InterstitialShowing, "the next level is played under an interstitial");
        Assert.True(GameManager.Instance.EnemyCounter >= 2, $"the next level's fight did not go on: {GameManager.Instance.EnemyCounter} kills in {frames / 60f:0} s");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
