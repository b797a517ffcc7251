/*
 * Checks which layer of the main menu answers a press of Escape: an interstitial, a panel, the
 * consent question or the quit dialog. Each test builds its menu with MainMenu, which fixes the
 * settings and whether consent is answered, then presses with Escape and asks MenuDriver what is
 * still showing. The last test instead presses while a scene is loading.
 */
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>One Escape acts on the topmost thing on the main menu and on nothing under it.</summary>
public sealed class BackKeyOrderTests
{
    private static HeadlessHost MainMenu(bool answered, params (string Key, string Value)[] settings)
    {
        var s = DefuseSettings.Defaults(new Logger());
        foreach (var (k, v) in settings)
            s.Set(k, v);
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { Settings = s });
        if (answered)
            Store.SetInt("Consent", 1);
        // With pacing off, an interstitial asked for by a button shows at once, as the first test
        // expects right after its click.
        game.Runtime.Service<AdsService>().PaceInterstitials = false;
        game.StepSeconds(1.6f);
        return game;
    }

    private static void Escape(HeadlessHost game)
    {
        game.Input.Tap(Key.Escape);
        // Three frames give anything lower down time to react to the same press, so a press that
        // acts twice is seen.
        game.Step(3);
    }

    [Fact]
    public void Escape_closes_an_interstitial_then_the_panel_under_it_and_only_then_asks_to_quit()
    {
        using var game = MainMenu(answered: true, (DefuseSettings.DevToolsSetting, "true"));
        game.Click("BtnAdsPanel");
        game.Click("BtnINTERSTITIAL");
        Assert.True(game.Runtime.Service<AdsService>().InterstitialShowing);

        Escape(game);
        Assert.False(game.Runtime.Service<AdsService>().InterstitialShowing);
        Assert.True(MenuDriver.Showing("AdsPanel"));
        // Checked after each press: the quit dialog may come only with the third, when nothing
        // else is left to close.
        Assert.False(MenuDriver.Showing("Dailog"));

        Escape(game);
        Assert.False(MenuDriver.Showing("AdsPanel"));
        Assert.False(MenuDriver.Showing("Dailog"));

        Escape(game);
        Assert.True(MenuDriver.Showing("Dailog"));
    }

    [Fact]
    public void Escape_closes_the_more_games_panel_without_asking_to_quit()
    {
        const string list = "http://127.0.0.1:9/list.json";
        var http = new FakeHttp().Respond(list, """[{"id":1,"bundle_id":"games.a","active":true,"image_link":"http://127.0.0.1:9/a.png"}]""")
            .Respond("http://127.0.0.1:9/a.png", MoreGamesIconTests.Icon);
        using var game = MainMenu(answered: true, (ServerIconAD.ListSetting, list));
        // The fake goes in before the device is given a network, so requests made from then on get
        // the prepared list and icon.
        game.Runtime.Web.UseBackend(http);
        game.Device.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(game.RunUntil(() => ServerIconAD.serverAdInstance is { HasIcons: true }, 5f));
        game.Click("BtnMoreGames");
        // This panel goes by the same object name as the one in the test above.
        Assert.True(MenuDriver.Showing("AdsPanel"));

        Escape(game);
        Assert.False(MenuDriver.Showing("AdsPanel"));
        Assert.True(MenuDriver.Showing("BtnMoreGames"));
        Assert.False(MenuDriver.Showing("Dailog"));
    }

    [Fact]
    public void Escape_on_the_consent_question_leaves_it_to_be_answered_and_opens_nothing_over_it()
    {
        using var game = MainMenu(answered: false);
        Assert.True(MenuDriver.Showing("Consent"));

        Escape(game);
        Assert.True(MenuDriver.Showing("Consent"));
        Assert.False(MenuDriver.Showing("Dailog"));
        // Escape must not count as an answer, so nothing may have been stored for it.
        Assert.False(Store.HasKey("ConsentSet"));

        game.Click("BtnAGREE");
        Escape(game);
        Assert.True(MenuDriver.Showing("Dailog"));
    }

    [Fact]
    public void Escape_while_the_next_screen_loads_does_not_go_back_as_well()
    {
        using var game = MainMenu(answered: true);
        game.Click("BtnPlay");
        game.WaitForScene(SceneNames.ModeSelection);
        game.StepSeconds(2f);
        game.Click("BtnSelect");
        Assert.True(MenuDriver.Showing("LoadingPanel"));

        // The loading panel is up at this moment, so the press falls between the click and the new
        // scene.
        game.Input.TapWithinFrame(Key.Escape);
        game.WaitForScene(SceneNames.LevelSelection);
        // A wrongly accepted Escape would need time to load the previous screen; the extra second
        // lets it show up in the last check.
        game.StepSeconds(1f);
        Assert.Equal(SceneNames.LevelSelection, Scenes.Active.Name);
    }
}
