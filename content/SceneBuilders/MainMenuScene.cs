/*
 * Builds the main menu: first the 3D set with its light, camera and turning briefcase, then the
 * canvas with its buttons and popups. A MainMenu component is created ahead of the canvas, since
 * most buttons bind its methods, and it is given the labels and dialogs it works with. Creation
 * order on the canvas decides what covers what, so buttons come first, then the dialogs, the test
 * panel and the options overlay. Popups are created once, hidden, and later shown or hidden rather
 * than rebuilt.
 */
using Defuse.Content.Interface;
using Defuse.Content.Props;
using Defuse.Game.Menus;
using Defuse.Game.Scene;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// "0_MainMenu": the bomb briefcase turning on a table, the title, play and weapons, and the consent,
/// privacy and exit dialogs, and the more-games panel when a list is configured. For developers (the host's
/// <c>--dev</c> or the "devTools" setting) a small button under the exit button opens the ad test panel.
/// </summary>
public static class MainMenuScene
{
    public static void Build()
    {
        var render = RenderSettings.Current;
        render.Sky = Color.FromHex("#1a2230");
        render.Ambient = new Color(0.32f, 0.34f, 0.42f);
        // Same colour as the sky, so the far floor fades into the background instead of ending in
        // a visible edge.
        render.FogColor = Color.FromHex("#1a2230");
        render.FogDensity = 0.05f;

        Stage.MainCamera(new Vector3(0.1f, 1.5f, 2.7f), new Vector3(-0.15f, 0.8f, 0f), 50f);
        Stage.Sun(new Vector3(-50f, 30f, 0f), intensity: 1.1f);
        Stage.Box("Floor", null, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), Color.FromHex("#2a2f36"), isStatic: true);
        // Half of its 0.7 height is 0.35, so the table stands on the floor's top at y = 0 and its
        // own top is at 0.7. The briefcase shares its x and z; move the two together.
        Stage.Box("Table", null, new Vector3(-1.1f, 0.35f, 0), new Vector3(1.6f, 0.7f, 1.0f), Color.FromHex("#4a3a2c"), isStatic: true);
        Props.Briefcase.Build(null, new Vector3(-1.1f, 0.8f, 0f)).AddComponent(new Turntable { DegreesPerSecond = 18f });

        var click = MenuKit.Sounds();
        var menu = new SceneObject("MainMenu").AddComponent<MainMenu>();
        menu.click = click;
        new SceneObject("Analytics").AddComponent<AnalyticsStartup>();
        new SceneObject("RewardedVideo").AddComponent(new RewardedVideo { activeScene = ActiveScene.MainMenu });

        var canvas = Ui.Canvas("MenuCanvas");
        var vignette = Ui.Fill("Vignette", canvas.Transform);
        Ui.Image(vignette, Color.White, Art.Textures.Vignette).RaycastTarget = false;
        // One anchor for both title lines, so they move as a pair; the subtitle is set 95 units
        // below it.
        var title = new Vector2(0.7f, 0.28f);
        Ui.Label(canvas.Transform, "Title", "DEFUSE", 130, title, Vector2.Zero, new Vector2(640, 150), color: Ui.Accent, bold: true);
        Ui.Label(canvas.Transform, "Subtitle", "ONE BRIEFCASE.  THIRTY SECONDS.", 26, title, new Vector2(0, 95), new Vector2(640, 40));

        // Handed over hidden with its text already set, so showing the warning only takes
        // activating the object.
        menu.notSaving = Ui.Label(canvas.Transform, "NotSaving", MainMenu.NotSavingLine, 18, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(760, 28), color: Ui.Accent);
        menu.notSaving.SceneObject.SetActive(false);

        var play = Ui.Button("BtnPlay", canvas.Transform, "PLAY", new Vector2(0.7f, 0.58f), Vector2.Zero, new Vector2(320, 90), menu.BtnPlay, fontSize: 46);
        play.FocusFirst = true;
        play.SceneObject.AddComponent<ScaleBtnEffect>();
        Ui.Button("BtnWeapons", canvas.Transform, "WEAPONS", new Vector2(0.7f, 0.70f), Vector2.Zero, new Vector2(260, 66),
            () => { click.Play(); Scenes.Load(SceneNames.WeaponSelection); }, Color.FromHex("#c9ccd1"), 30);
        Ui.Button("BtnPrivacyPolicy", canvas.Transform, "PRIVACY", new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(170, 54), menu.BtnPrivacyPolicy, Color.FromHex("#5a6575"), 22);
        // With the other buttons, so the dialogs' backdrops dim it like them; its overlay comes last, over all.
        var optionsButton = Ui.Button("BtnOptions", canvas.Transform, "OPTIONS", new Vector2(0.7f, 0.81f), Vector2.Zero, new Vector2(260, 60), null, Color.FromHex("#c9ccd1"), 28);
        // Small in the corner: what a player quotes when they report a fault.
        Ui.Label(canvas.Transform, "Version", "v" + DefuseApp.Version, 16, new Vector2(1f, 1f), new Vector2(-160, -18), new Vector2(300, 24),
            TextAlign.MiddleRight, Color.FromHex("#8a93a0"));
        Ui.Button("BtnExit", canvas.Transform, "EXIT", new Vector2(1f, 0f), new Vector2(-90, 50), new Vector2(130, 54), menu.BtnExit, Color.FromHex("#5a6575"), 22);
        // The testers' button sits with the others, under the dialogs; its panel comes after them.
        SceneObject? adsPanel = null;
        // Read once and used twice below, so the button and the panel it opens are either both
        // built or both left out.
        var devTools = Settings.GetBool(DefuseSettings.DevToolsSetting);
        // The handler captures the variable adsPanel, not its present null. By the time the button
        // can be pressed the variable holds the panel built further down, which lets the button
        // lie under the dialogs and the panel over them.
        if (devTools)
            Ui.Button("BtnAdsPanel", canvas.Transform, "AD TEST", new Vector2(1f, 0f), new Vector2(-90, 112), new Vector2(130, 44),
                () => adsPanel?.SetActive(true), Color.FromHex("#2c3644"), 18);

        // The flag at the end of each choice marks the safe one: MenuKit.Dialog gives it the
        // accent colour and the first focus. Here that is NO THANKS, in the policy dialog DECLINE
        // and in the exit dialog NO.
        menu.consent = MenuKit.Dialog(canvas.Transform, "Consent", "YOUR PRIVACY",
            "Defuse stays free by showing ads. May we show ads picked for your interests? Either answer keeps the whole game open to you.",
            ("NO THANKS", menu.BtnNothanks, true), ("AGREE", menu.BtnAgree, false));
        menu.policy = MenuKit.Dialog(canvas.Transform, "Policy", "PRIVACY POLICY",
            "Read how Defuse treats your data on our web page, then accept or decline the policy.",
            ("READ", menu.BtnSiteLink, false), ("DECLINE", menu.BtnDecline, true), ("ACCEPT", menu.BtnAccept, false));
        // Added inside the box that MenuKit.Dialog names "Panel", so the address hides and shows
        // with the dialog. Renaming that box would make the lookup fail here. The label starts
        // empty and inactive, so it needs both a text and activating before it can be read.
        var address = Ui.Label(menu.policy.Transform.Find("Panel")!, "Address", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(680, 56), color: Ui.Accent);
        address.SceneObject.SetActive(false);
        menu.policyAddress = address;
        menu.Dailog = MenuKit.Dialog(canvas.Transform, "Dailog", "LEAVE DEFUSE?",
            "The briefcase will wait for you.",
            ("YES", menu.BtnYes, false), ("NO", menu.BtnNo, true));

        if (devTools)
            adsPanel = AdsPanel(canvas.Transform);
        // Must follow the dialogs and the test panel: the call takes them as they are now to mark
        // their cancel buttons, and its overlay has to lie above them. Without developer tools
        // adsPanel is null here.
        Options(canvas.Transform, optionsButton, menu, adsPanel, click);

        MoreGamesPanel.Build();
        // Comes after the other interface because the fade's overlay belongs above everything.
        menu.fade = MenuKit.Fade();
    }

    /// <summary>The OPTIONS button and its overlay, and the choices the back key presses on each popup.</summary>
    private static void Options(Transform canvas, Button button, MainMenu menu, SceneObject? adsPanel, AudioSource click)
    {
        var options = OptionsPanel.Build(canvas, click);
        // The button was created with no action, as the overlay it opens did not exist yet; this
        // line gives it one.
        button.AddListener(options.Open);
        // Buttons are marked by object name, which MenuKit.Dialog forms from "Btn" and the label
        // without its spaces. The label NO becomes "BtnNO", so changing a label's wording means
        // changing the name here too.
        OptionsPanel.MarkCancel(menu.Dailog, "BtnNO");
        OptionsPanel.MarkCancel(menu.policy, "BtnDECLINE");
        if (adsPanel is not null)
            OptionsPanel.MarkCancel(adsPanel, "BtnClose");
    }

    /// <summary>The testers' panel of ad controls, with the rewarded views it counted.</summary>
    private static SceneObject AdsPanel(Transform canvas)
    {
        var root = Ui.Fill("AdsPanel", canvas);
        Ui.Backdrop(root, new Color(0.01f, 0.02f, 0.04f, 0.72f));
        var panel = Ui.PanelBox("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 460));
        // Created before the controls because they bind its methods directly.
        var ads = panel.AddComponent<AdsCallingScript>();
        Ui.Label(panel.Transform, "Title", "AD TEST PANEL", 40, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(600, 60), color: Ui.Accent, bold: true);
        (string, Action)[] controls =
        [
            ("INITIALISE", ads.InitializeAds), ("INTERSTITIAL", ads.ShowIntersitial), ("REWARDED", ads.ShowRewardedAd),
            ("BANNER ON", ads.ShowBanner), ("BANNER OFF", ads.HideBanner),
        ];
        // Fills three columns, row by row. BANNER OFF is i = 4, so row 1 and column 1, which gives
        // x = 0 and y = 210. A sixth control still fits, but a seventh would start a row at y =
        // 290 and run into the captions at 300.
        for (var i = 0; i < controls.Length; i++)
        {
            var (label, action) = controls[i];
            var row = i / 3;
            var col = i % 3;
            Ui.Button("Btn" + label.Replace(" ", "", StringComparison.Ordinal), panel.Transform, label, new Vector2(0.5f, 0f),
                new Vector2(-200 + col * 200, 130 + row * 80), new Vector2(185, 60), action, Color.FromHex("#c9ccd1"), 20);
        }
        Ui.Label(panel.Transform, "SuccessCaption", "rewarded watched", 22, new Vector2(0.5f, 0f), new Vector2(-140, 300), new Vector2(260, 30));
        Ui.Label(panel.Transform, "FailCaption", "rewarded failed", 22, new Vector2(0.5f, 0f), new Vector2(140, 300), new Vector2(260, 30));
        ads.successCount = Ui.Label(panel.Transform, "successCount", "0", 40, new Vector2(0.5f, 0f), new Vector2(-140, 340), new Vector2(200, 50), bold: true);
        ads.failCOunt = Ui.Label(panel.Transform, "failCOunt", "0", 40, new Vector2(0.5f, 0f), new Vector2(140, 340), new Vector2(200, 50), bold: true);
        // Closing only hides the root, so the component and its two count labels survive and
        // reappear when the panel is opened again. Options looks this button up by its name.
        Ui.Button("BtnClose", panel.Transform, "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(200, 56), () => root.SetActive(false), fontSize: 24).FocusFirst = true;
        root.SetActive(false);
        return root;
    }
}
