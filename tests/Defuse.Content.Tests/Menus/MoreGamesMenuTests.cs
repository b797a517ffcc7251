/*
 * Checks when the MORE GAMES and AD TEST buttons of the main menu appear and when they give way to
 * popups. Each test starts the game with chosen settings and a fake web backend, which answers the
 * list and icon addresses and records what was requested. The MORE GAMES panel lives on its own
 * canvas that outlasts scene loads, so the tests watch whether that canvas is enabled or drawn,
 * not just whether it exists.
 */
using Defuse.Game.Services;

namespace Defuse.Content.Tests.Menus;

public sealed class MoreGamesMenuTests
{
    /// <summary>
    /// Settings must be given before the scene starts, while the backend and the network state are
    /// set on the running host. No frame is stepped here, so callers can still store a consent
    /// answer first.
    /// </summary>
    private static HeadlessHost Start(FakeHttp http, params (string Key, string Value)[] settings)
    {
        var s = DefuseSettings.Defaults(new Logger());
        foreach (var (k, v) in settings)
            s.Set(k, v);
        var game = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { Settings = s });
        game.Runtime.Web.UseBackend(http);
        game.Device.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        return game;
    }

    [Fact]
    public void The_shipped_settings_send_nothing_and_show_neither_the_more_games_nor_the_ad_test_button()
    {
        var http = new FakeHttp();
        using var game = Start(http);
        game.StepSeconds(5f);

        Assert.Empty(http.Requested);
        Assert.False(MenuDriver.Showing("BtnMoreGames"));
        Assert.False(MenuDriver.Showing("BtnAdsPanel"));
    }

    [Fact]
    public void A_configured_list_is_fetched_once_a_run_and_its_panel_stays_on_the_main_menu()
    {
        const string list = "http://127.0.0.1:9/list.json";
        // The icon must be answered as well as the list: when every icon fails, the button does
        // not appear.
        var http = new FakeHttp().Respond(list, """[{"id":1,"bundle_id":"games.a","active":true,"image_link":"http://127.0.0.1:9/a.png"}]""")
            .Respond("http://127.0.0.1:9/a.png", MoreGamesIconTests.Icon);
        using var game = Start(http, (ServerIconAD.ListSetting, list), (DefuseSettings.DevToolsSetting, "true"));
        game.StepSeconds(2f);
        // The consent question of a first start is up: the panel, drawn above the menu, keeps out of its way.
        var kept = SceneObject.Find("MoreGames")!.GetComponent<Canvas>()!;
        Assert.True(MenuDriver.Showing("Consent"));
        Assert.False(kept.Enabled);
        game.Click("BtnNOTHANKS");
        game.Step();
        Assert.True(kept.Enabled);
        Assert.True(MenuDriver.Showing("BtnMoreGames"));
        Assert.True(MenuDriver.Showing("BtnAdsPanel"));

        // Away from the main menu the canvas is only switched off; the same object is enabled
        // again on return.
        Scenes.Load("1_ModeSelection");
        game.StepSeconds(1f);
        Assert.False(kept.Enabled);
        Scenes.Load("0_MainMenu");
        game.StepSeconds(1f);

        Assert.True(kept.Enabled);
        // Destroyed objects are left out of the count, since loading the menu again may make a
        // second panel that is then thrown away.
        Assert.Single(game.Runtime.AllObjects, o => o.Name == "MoreGames" && !o.IsDestroyed);
        Assert.Same(ServerIconAD.serverAdInstance, kept.GetComponent<ServerIconAD>());
        // Only requests for the list are counted, so fetching the icon does not disturb the
        // result.
        Assert.Equal(1, http.Requested.Count(u => u.AbsoluteUri == list));
    }

    [Fact]
    public void The_more_games_button_keeps_out_of_the_options_and_the_ad_test_panel()
    {
        const string list = "http://127.0.0.1:9/list.json";
        var http = new FakeHttp().Respond(list, """[{"id":1,"bundle_id":"games.a","active":true,"image_link":"http://127.0.0.1:9/a.png"}]""")
            .Respond("http://127.0.0.1:9/a.png", MoreGamesIconTests.Icon);
        using var game = Start(http, (ServerIconAD.ListSetting, list), (DefuseSettings.DevToolsSetting, "true"));
        Store.SetInt("Consent", 1);
        game.StepSeconds(2f);
        Assert.True(MenuDriver.Showing("BtnMoreGames"));

        // Both popups call their close button BtnClose. Each round looks for the button in the
        // drawn layout, because an object on a disabled canvas can still be active.
        foreach (var (open, close) in new[] { ("BtnOptions", "BtnClose"), ("BtnAdsPanel", "BtnClose") })
        {
            game.Click(open);
            game.Step();
            // Drawn above the menu, the button would otherwise sit over the popup and take its taps.
            Assert.DoesNotContain(game.Runtime.Interface.Layout(), e => e.Graphic.SceneObject.Name == "BtnMoreGames");
            game.Click(close);
            game.Step();
            Assert.Contains(game.Runtime.Interface.Layout(), e => e.Graphic.SceneObject.Name == "BtnMoreGames");
        }
    }

    [Fact]
    public void The_ad_test_button_lies_under_the_consent_question_like_the_other_buttons()
    {
        using var game = Start(new FakeHttp(), (DefuseSettings.DevToolsSetting, "true"));
        game.StepSeconds(1.6f);
        Assert.True(MenuDriver.Showing("Consent"));
        // Clicked by position, because MenuDriver's Click would fail on a covered button, and
        // being covered is what is tested here. The consent question has to take the click.
        var button = game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == "BtnAdsPanel").ScreenRect.Center;
        game.Input.Click(button);
        game.Step(3);
        Assert.False(MenuDriver.Showing("AdsPanel"));
        Assert.True(MenuDriver.Showing("Consent"));
    }
}
