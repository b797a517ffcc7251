/*
 * Checks the options screen opened from the main menu: its tabs, its effect on the banner, the
 * order in which Escape closes things, key rebinding and the gamepad row. Every test begins on a
 * settled main menu with consent answered and the developers' tools on, then opens the screen by
 * click. Rebinding is checked in the labels and messages the player sees and in the table
 * InputManager uses, while the gamepad choice is read from PlayerOptions.
 */
using Defuse.Fps.Input;
using Defuse.Game.Menus;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class OptionsScreenTests
{
    private static HeadlessHost MainMenu()
    {
        // With the developers' tools on, so the AD TEST panel is there to close too.
        var settings = DefuseSettings.Defaults(new Logger());
        settings.Set(DefuseSettings.DevToolsSetting, "true");
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { Settings = settings });
        // Answered before the first frame, or the consent question would lie over the buttons the
        // tests click.
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        return game;
    }

    [Fact]
    public void The_banner_steps_aside_while_the_options_are_open_and_comes_back_after()
    {
        using var game = MainMenu();
        // The banner has to be up before the options open, as closing them brings back the state
        // they found, not a banner in every case.
        game.Runtime.Service<AdsService>().Initialize();
        game.Runtime.Service<AdsService>().ShowBanner();
        game.Click("BtnOptions");
        Assert.False(game.Runtime.Service<AdsService>().BannerVisible);
        game.Click("BtnClose");
        Assert.True(game.Runtime.Service<AdsService>().BannerVisible);

        // A banner that was down stays down.
        game.Runtime.Service<AdsService>().HideBanner();
        game.Click("BtnOptions");
        game.Click("BtnClose");
        Assert.False(game.Runtime.Service<AdsService>().BannerVisible);
    }

    [Fact]
    public void The_open_page_s_tab_is_marked_and_only_that_one()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        var menu = SceneObject.FindComponent<OptionsMenu>()!;
        // A local function, so each call reads the marks afresh after the clicks before it.
        bool[] Marked() => [.. menu.tabMarks.Select(m => m!.ActiveInHierarchy)];
        Assert.Equal([true, false, false, false], Marked());

        // Tabs and pages count from zero: Tab3 is the fourth, so the last mark and pages[3] go
        // with it.
        game.Click("Tab3");
        Assert.Equal([false, false, false, true], Marked());
        Assert.True(menu.pages[3].ActiveSelf);
        game.Click("Tab1");
        Assert.Equal([false, true, false, false], Marked());

        // The screen opens again on its first page, and its tab is the marked one.
        game.Click("BtnClose");
        game.Click("BtnOptions");
        Assert.Equal([true, false, false, false], Marked());
    }

    [Fact]
    public void Escape_closes_the_options_and_the_ad_panel_before_the_main_menu_asks_to_quit()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        Assert.True(MenuDriver.Showing("OptionsPanel"));
        game.Input.Hold(Key.Escape);
        // Held for eight frames, so a press that closed the options and then went on to the menu
        // below would bring up the exit question.
        game.Step(8);
        Assert.False(MenuDriver.Showing("OptionsPanel"));
        Assert.False(MenuDriver.Showing("Dailog"));
        game.Input.Release(Key.Escape);
        game.Step();

        game.Click("BtnAdsPanel");
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(MenuDriver.Showing("AdsPanel"));
        Assert.False(MenuDriver.Showing("Dailog"));

        // With no panel left open, Escape reaches the main menu and raises the exit question; one
        // more press takes it away without quitting.
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.True(MenuDriver.Showing("Dailog"));
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(MenuDriver.Showing("Dailog"));
        Assert.False(game.Device.Quitted);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_swaps_a_conflict_and_says_so_and_escape_gives_up()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        var menu = SceneObject.FindComponent<OptionsMenu>()!;
        game.Click("Tab3");
        // Rebind buttons and key labels are numbered by the action's place in this list, so the
        // number is looked up, not written down.
        var jump = InputRebinding.Actions.ToList().IndexOf(InputNames.Jump);
        game.Click("Key" + jump);
        Assert.True(menu.IsCapturing);
        // R belongs to reload and Space to jump. Giving R to jump hands Space to reload, so
        // neither action is left without a key.
        game.Input.Tap(Key.R);
        game.Step(2);
        Assert.False(menu.IsCapturing);
        var table = InputManager.Bindings;
        Assert.Equal(InputSource.Of(Key.R), InputRebinding.Primary(table, InputNames.Jump, gamepad: false));
        Assert.Equal(InputSource.Of(Key.Space), InputRebinding.Primary(table, InputNames.Reload, gamepad: false));
        Assert.Contains("SWAPPED", menu.message!.Value, StringComparison.Ordinal);
        Assert.Equal("R", menu.keyLabels[jump]!.Value);

        // Escape while waiting gives up the rebind and leaves the screen open, with nothing opened under it.
        game.Click("Key" + jump);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(menu.IsCapturing);
        Assert.True(MenuDriver.Showing("OptionsPanel"));
        Assert.False(MenuDriver.Showing("Dailog"));
        Assert.Equal(InputSource.Of(Key.R), InputRebinding.Primary(InputManager.Bindings, InputNames.Jump, gamepad: false));

        // Null means the player has no bindings of their own, and jump is back on Space. The swap
        // made above is undone with it.
        game.Click("BtnResetKeys");
        Assert.Null(PlayerOptions.Active.Bindings);
        Assert.Equal(InputSource.Of(Key.Space), InputRebinding.Primary(InputManager.Bindings, InputNames.Jump, gamepad: false));
    }

    [Fact]
    public void A_key_that_cannot_be_bound_says_so_and_punctuation_and_the_side_mouse_buttons_bind()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        var menu = SceneObject.FindComponent<OptionsMenu>()!;
        game.Click("Tab3");
        Assert.True(MenuDriver.Showing("KeyNames"));
        var jump = InputRebinding.Actions.ToList().IndexOf(InputNames.Jump);
        var zoom = InputRebinding.Actions.ToList().IndexOf(InputNames.Zoom);

        // A key the game cannot read is named in the message, and the rebind waits on for another.
        game.Click("Key" + jump);
        // The capture stays open after this key, so the semicolon that follows is taken without
        // clicking the row again.
        game.Input.TapUnreadKey();
        game.Step(2);
        Assert.True(menu.IsCapturing);
        Assert.Equal(OptionsMenu.UnreadKeyMessage, menu.message!.Value);
        game.Input.Tap(Key.Semicolon);
        game.Step(2);
        Assert.False(menu.IsCapturing);
        Assert.Equal(";", menu.keyLabels[jump]!.Value);

        // Escape pauses the game: it is never bound, and says so.
        game.Click("Key" + jump);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(menu.IsCapturing);
        Assert.Contains("ESCAPE PAUSES THE GAME AND CANNOT BE BOUND", menu.message!.Value, StringComparison.Ordinal);
        // The refused Escape ends the capture but leaves the semicolon bound just before.
        Assert.Equal(";", menu.keyLabels[jump]!.Value);

        game.Click("Key" + zoom);
        // The click is near the corner and not on the row: while capturing, a mouse button is
        // taken as the new binding wherever the pointer is.
        game.Input.Click(new Vector2(10, 10), PointerButton.Extra);
        game.Step(2);
        Assert.Equal("Mouse 5", menu.keyLabels[zoom]!.Value);
        game.Input.Release(Key.Semicolon);
        // Goes past the label to the binding itself: with the side button held down, zoom must
        // read as pressed on the next frame.
        game.Input.PointerDown(PointerButton.Extra);
        game.Step();
        Assert.True(InputManager.GetButton(InputNames.Zoom));
    }

    [Fact]
    public void The_gamepad_row_steps_from_the_first_found_through_pads_one_to_four_and_round_again()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        var menu = SceneObject.FindComponent<OptionsMenu>()!;
        var seen = new List<string>();
        // The value before any step is recorded too, so five steps give six entries: FIRST FOUND,
        // pads 1 to 4, and FIRST FOUND again.
        seen.Add(menu.values[(int)OptionRow.Gamepad]!.Value);
        for (var i = 0; i < 5; i++)
        {
            menu.Step(OptionRow.Gamepad, 1);
            seen.Add(menu.values[(int)OptionRow.Gamepad]!.Value);
        }
        Assert.Equal(["FIRST FOUND", "1", "2", "3", "4", "FIRST FOUND"], seen);
        // The loop ended on FIRST FOUND, so one step back has to wrap round to the highest pad.
        menu.Step(OptionRow.Gamepad, -1);
        Assert.Equal(GameOptions.MaxGamepad, PlayerOptions.Active.Gamepad);
        // Written out and read back, the choice must survive with nothing ignored, so the highest
        // pad is also a value the options file accepts.
        var written = OptionsFile.Parse(OptionsFile.Serialize(PlayerOptions.Active), out var ignored);
        Assert.Equal((GameOptions.MaxGamepad, 0), (written.Gamepad, ignored.Count));
    }
}
