using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// Runs the main menu: fades the screen in, asks once for consent to personalised advertising before the
/// advertising service starts, offers the privacy policy, starts the game and asks before the game quits.
/// The back key (Escape) opens the exit question.
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The screen's fade, faded out as the screen opens; set by the scene builder.</summary>
    public FadeScript? fade;

    /// <summary>The setting that holds the privacy policy's address.</summary>
    public const string PrivacyPolicySetting = "privacyPolicyUrl";

    /// <summary>The exit question, with BtnYes and BtnNo.</summary>
    public SceneObject Dailog = null!;

    /// <summary>The privacy popup, with BtnSiteLink, BtnAccept and BtnDecline.</summary>
    public SceneObject policy = null!;

    /// <summary>The consent popup, with BtnAgree and BtnNothanks.</summary>
    public SceneObject consent = null!;

    public AudioSource? click;

    /// <summary>A line that shows while another copy of the game holds the data folder, so this one saves nothing.</summary>
    public Text? notSaving;

    public const string NotSavingLine = "ANOTHER COPY IS RUNNING ON THIS DATA FOLDER: THIS ONE WILL NOT SAVE";

    /// <summary>A dialog opened by BtnExit or BtnPrivacyPolicy is showing; blocks opening another.</summary>
    private bool isPress;

    public bool IsDialogShowing => isPress;

    protected override void Start()
    {
        // A gameplay scene may have left time and sound frozen.
        Time.Scale = 1f;
        Audio.Pause = false;
        isPress = false;
        BackgroundMusic.SetVolume(1f);
        fade?.FadeOut();
        if (_PlayerPrefs.GetConsent() != 0)
        {
            Ads.Initialize();
        }
        else
        {
            isPress = false;
            consent.SetActive(true);
        }
        Device.ScreenMaySleep = false;
        notSaving?.SceneObject.SetActive(Runtime.Current?.Store is { HeldElsewhere: true });
    }

    protected override void Update()
    {
        if (BackKey.Pressed)
            BtnExit();
        if (ServerIconAD.serverAdInstance is { } more)
            more.Covered = PopupShowing(more.SceneObject);
    }

    /// <summary>
    /// Whether a popup of the menu is up (a dialog, the options, the ad test panel): the more-games panel, drawn above
    /// the menu, keeps out of its way, or its button would sit over the popup and take its taps.
    /// </summary>
    private static bool PopupShowing(SceneObject morePanel)
    {
        if (Runtime.Current is not { } runtime)
            return false;
        var elements = runtime.Interface.Layout();
        for (var i = 0; i < elements.Count; i++)
            if (elements[i].Graphic is Image { Modal: true } && elements[i].Canvas.SceneObject != morePanel)
                return true;
        return false;
    }

    public void BtnPlay()
    {
        Click();
        Scenes.Load(SceneNames.ModeSelection);
    }

    public void BtnExit()
    {
        if (isPress)
            return;
        isPress = true;
        Dailog.SetActive(true);
    }

    public void BtnYes()
    {
        Click();
        Device.Quit();
    }

    public void BtnNo()
    {
        Click();
        isPress = false;
        Dailog.SetActive(false);
    }

    public void BtnPrivacyPolicy()
    {
        if (isPress)
            return;
        Click();
        isPress = true;
        policy.SetActive(true);
    }

    /// <summary>
    /// Shown in the policy dialog when the address cannot be opened here (no browser, or a refused address),
    /// so the player can still copy it into one.
    /// </summary>
    public Text? policyAddress;

    public const string NoBrowserMessage = "No browser opened. The policy is at:";

    public void BtnSiteLink()
    {
        Click();
        var address = Settings.Get(PrivacyPolicySetting);
        if (Device.OpenUrl(address))
            return;
        if (policyAddress is null)
            return;
        policyAddress.Value = $"{NoBrowserMessage}\n{address}";
        policyAddress.SceneObject.SetActive(true);
    }

    public void BtnAccept()
    {
        Click();
        isPress = false;
        _PlayerPrefs.SetPolicy(1);
        policy.SetActive(false);
    }

    public void BtnDecline()
    {
        Click();
        isPress = false;
        policy.SetActive(false);
    }

    public void BtnAgree() => AnswerConsent(1);

    public void BtnNothanks() => AnswerConsent(0);

    private void AnswerConsent(int personalised)
    {
        Click();
        isPress = false;
        consent.SetActive(false);
        _PlayerPrefs.SetConsent(1);
        Store.SetInt(_PlayerPrefs.ConsentSetKey, personalised);
        Ads.Initialize();
    }

    private void Click() => click?.Play();
}
