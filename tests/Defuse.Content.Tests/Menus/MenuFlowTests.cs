/*
 * Follows a player through the menus of a headless game, from the consent question to the start of
 * a level, and checks the popups, back key, privacy page, music and keyboard focus on the way.
 * Most tests start at the main menu, and those not about consent store an answer before the first
 * frame so that the question stays away. Waits let fades and slides finish before MenuDriver
 * clicks, as it fails on a covered element. Outcomes are read from the store, the ads service and
 * the headless device, which records opened pages and a request to quit.
 */
using Defuse.Game.Menus;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class MenuFlowTests
{
    [Fact]
    public void A_fresh_start_asks_consent_then_plays_mode_two_level_one()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        game.Step();
        Assert.True(MenuDriver.Showing("Consent"));
        // No ads are set up while the question is unanswered; the answer itself starts the
        // service.
        Assert.False(game.Runtime.Service<AdsService>().IsInitialized);

        game.StepSeconds(1.6f);
        game.Click("BtnAGREE");
        Assert.False(MenuDriver.Showing("Consent"));
        // Consent records that the question was answered and ConsentSet what the answer was:
        // agreeing gives (1, 1), declining gives (1, 0).
        Assert.Equal((1, 1), (Store.GetInt("Consent"), Store.GetInt("ConsentSet")));
        Assert.True(game.Runtime.Service<AdsService>().IsInitialized);
        Assert.True(game.Runtime.Service<AdsService>().ConsentGiven);

        game.Click("BtnPlay");
        game.WaitForScene("1_ModeSelection");
        game.StepSeconds(2f);
        game.Click("Mode2");
        game.Click("BtnSelect");
        Assert.True(MenuDriver.Showing("LoadingPanel"));
        Assert.Equal(2, GameManager.Instance.Mode);
        game.WaitForScene("2_LevelSelection");
        // With nothing stored beforehand, both modes have level 1 unlocked and level 1 current by
        // the time this screen is up.
        Assert.Equal((1, 1, 1, 1), (_PlayerPrefs.GetLevelNumber(), _PlayerPrefs.GetLevelNumberM2(), _PlayerPrefs.GetCurrentLevelNumber(), _PlayerPrefs.GetCurrentLevelNumberM2()));
        Assert.True(MenuDriver.Showing("Mode2Levels"));
        Assert.False(MenuDriver.Showing("Mode1Levels"));

        game.StepSeconds(1.5f);
        game.Click("BtnStart");
        game.WaitForScene("4_GamePlay");
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumberM2());
        // The first level start of a run is asked for an interstitial and never shows one.
        Assert.Equal((0, 1), (game.Runtime.Service<AdsService>().InterstitialsShown, game.Runtime.Service<AdsService>().InterstitialsHeldBack));
    }

    [Fact]
    public void A_click_as_soon_as_a_screen_shows_is_not_lost_under_its_fade()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        // Six frames is too soon for the fade to be over. ClickNow also skips the settling and the
        // cover check of Click, so a swallowed click shows up only in the assertions after it.
        game.Step(6);
        game.ClickNow("BtnNOTHANKS");
        Assert.False(MenuDriver.Showing("Consent"));
        game.ClickNow("BtnPlay");
        game.WaitForScene("1_ModeSelection");
        game.Step(30);
        game.ClickNow("Mode2");
        Assert.Equal(2, GameManager.Instance.Mode);
    }

    [Fact]
    public void Either_consent_answer_hides_the_question_for_good()
    {
        // A folder of its own for each run, so no earlier answer can be found in it and the first
        // start has to ask.
        var folder = Path.Combine(Path.GetTempPath(), "defuse-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the second one starts on the same folder, so the second
            // can know the answer only from what was saved there.
            using (var game = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { DataFolder = folder }))
            {
                game.StepSeconds(1.6f);
                game.Click("BtnNOTHANKS");
                Assert.Equal((1, 0), (Store.GetInt("Consent"), Store.GetInt("ConsentSet")));
                Assert.False(game.Runtime.Service<AdsService>().ConsentGiven);
                Assert.True(game.Runtime.Service<AdsService>().NewRequest().NonPersonalized);
            }
            using (var again = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { DataFolder = folder }))
            {
                again.Step();
                Assert.False(MenuDriver.Showing("Consent"));
                // An earlier refusal still initializes the ads, without asking again; what it
                // changes is that requests are non-personalized.
                Assert.True(again.Runtime.Service<AdsService>().IsInitialized);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_back_key_opens_the_exit_question_once_and_closes_the_privacy_popup_first()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        Store.SetInt("Consent", 1);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        game.StepSeconds(1.6f);

        game.Input.Hold(Key.Escape);
        // The key stays down for ten frames and the dialog must still be up, so one long press
        // counts once and does not toggle it shut again.
        game.Step(10);
        Assert.True(MenuDriver.Showing("Dailog"));
        // Released and stepped, so that the next Escape counts as a new press.
        game.Input.Release(Key.Escape);
        game.Step();
        game.Click("BtnNO");
        Assert.False(MenuDriver.Showing("Dailog"));
        Assert.False(game.Device.Quitted);

        game.Click("BtnPrivacyPolicy");
        Assert.True(MenuDriver.Showing("Policy"));
        // The back key declines the popup on top, and the same press does not open the exit question.
        game.Input.Hold(Key.Escape);
        game.Step(5);
        Assert.False(MenuDriver.Showing("Policy"));
        Assert.False(MenuDriver.Showing("Dailog"));
        // Leaving by the back key stores no answer at all, unlike ACCEPT, which writes 1 under
        // this key.
        Assert.False(Store.HasKey("Policy"));
        game.Input.Release(Key.Escape);
        game.Step();

        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click("BtnYES");
        Assert.True(game.Device.Quitted);
        // The headless device only notes the request to quit, so the menu is still there to be
        // inspected, with its dialog up.
        Assert.True(menu.IsDialogShowing);
    }

    [Fact]
    public void The_privacy_link_opens_the_configured_page_through_the_safe_opener()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        game.Click("BtnPrivacyPolicy");
        game.Click("BtnREAD");
        // Fails on no page as well as on two, so one click must open exactly one.
        var opened = Assert.Single(game.Device.Opened);
        Assert.EndsWith("privacy-policy.html", opened.AbsolutePath, StringComparison.Ordinal);
        game.Click("BtnACCEPT");
        Assert.Equal(1, Store.GetInt("Policy"));
    }

    [Fact]
    public void When_the_page_cannot_be_opened_the_policy_dialog_shows_its_address_to_copy()
    {
        // An ftp address is one the game does not open, which leads to the fallback without
        // needing a broken device.
        const string address = "ftp://defuse.example/privacy";
        var settings = DefuseSettings.Defaults(new Logger());
        settings.Set(Game.Menus.MainMenu.PrivacyPolicySetting, address);
        using var game = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { Settings = settings, EchoErrors = false });
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        var menu = SceneObject.FindComponent<Game.Menus.MainMenu>()!;
        game.Click("BtnPrivacyPolicy");
        Assert.False(menu.policyAddress!.SceneObject.ActiveInHierarchy);

        game.Click("BtnREAD");
        // Nothing reached the device, so showing the address is the only help the player gets.
        Assert.Empty(game.Device.Opened);
        Assert.True(menu.policyAddress.SceneObject.ActiveInHierarchy);
        Assert.Contains(address, menu.policyAddress.Value, StringComparison.Ordinal);
        // The dialog stays usable.
        game.Click("BtnACCEPT");
        Assert.Equal(1, Store.GetInt("Policy"));
    }

    [Fact]
    public void The_menu_music_plays_once_across_every_menu_load()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        Store.SetInt("Consent", 1);
        game.Step(3);
        // Kept across the loads below, to tell the same surviving source from a new one that
        // merely has its name.
        var music = SceneObject.Find("AudioSource")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        // The main menu is loaded a second time on purpose: the source was first found there, so
        // that load could bring in another.
        foreach (var scene in new[] { "1_ModeSelection", "2_LevelSelection", "0_MainMenu", "5_WeaponSelection" })
        {
            Scenes.Load(scene);
            game.Step(3);
            var sources = game.Runtime.AllObjects.Where(o => o.Name == "AudioSource").ToList();
            Assert.Single(sources);
            Assert.Same(music, sources[0].GetComponent<AudioSource>());
            Assert.True(music.IsPlaying);
        }
    }

    [Fact]
    public void A_keyboard_player_lands_on_the_safe_choice_of_a_popup()
    {
        using var game = HeadlessGame.Start("0_MainMenu");
        game.StepSeconds(1.6f);
        // The first arrow press, with nothing chosen yet, lands on the declining answer, so an
        // immediate Enter would not give consent. Only a further Right moves on to the agreeing
        // one.
        game.Input.Tap(Key.Left);
        game.Step(2);
        Assert.Equal("BtnNOTHANKS", game.Runtime.Interface.Focused?.Name);
        game.Input.Tap(Key.Right);
        game.Step(2);
        game.Input.Tap(Key.Enter);
        game.Step(2);
        Assert.Equal(1, Store.GetInt("ConsentSet"));
        // The popup went, so the focus moved on to the menu's own first choice.
        Assert.Equal("BtnPlay", game.Runtime.Interface.Focused?.Name);
    }
}
