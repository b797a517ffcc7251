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
            sawAd |= game.Runtime.Service<AdsService>().InterstitialShowing;
        }

        Assert.True(sawAd, "no interstitial came with the win");
        Assert.NotSame(first, GamePlayScript.Static);
        Assert.Equal(2, LevelProgress.CurrentLevel);
        Assert.False(game.Runtime.Service<AdsService>().InterstitialShowing, "the next level is played under an interstitial");
        Assert.True(GameManager.Instance.EnemyCounter >= 2, $"the next level's fight did not go on: {GameManager.Instance.EnemyCounter} kills in {frames / 60f:0} s");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// As the desktop's <c>--scene 3_GamePlay --autoplay</c> starts it: straight in a level's scene, nothing chosen or
    /// stored, so level 1 is played; the bot wins it and says it won level 1.
    /// </summary>
    [Theory]
    [InlineData(1, SceneNames.GamePlayMode1)]
    [InlineData(2, SceneNames.GamePlayMode2)]
    public void Started_straight_in_a_level_scene_autoplay_wins_level_one_and_says_so(int mode, string scene)
    {
        using var game = HeadlessGame.Start(scene, new HeadlessOptions { EchoErrors = false });
        var autoplay = new Content.Autoplay.Autoplay(game.Input);
        var outcome = $"autoplay: mode {mode} level ";

        Assert.True(game.RunUntil(() =>
        {
            autoplay.Tick();
            return game.Log.Contains(outcome);
        }, 300f), "autoplay reached no outcome");
        Assert.Contains(game.Log.Lines, l => l.Contains(outcome + "1 won", StringComparison.Ordinal));
    }
}
