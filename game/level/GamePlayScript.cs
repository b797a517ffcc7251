using Defuse.Fps.Core;
using Defuse.Fps.Damage;
using Defuse.Fps.Input;
using Defuse.Game.Menus;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The gameplay screen: the story popup that opens every level, the pause, failure, success, draw and rating
/// popups and their buttons, the weapons' crosshairs, and the end of a level. Which outcome a level has is the
/// level's <see cref="LevelOutcome"/>'s to say: <see cref="LevelWin"/>, <see cref="LevelFail(FailCause)"/>,
/// <see cref="Draw"/> and <see cref="BlackOut"/> ask it first, and this screen shows only the outcome it recorded,
/// once. This is where that outcome shows and where progress is unlocked; every outcome is safe to repeat.
/// </summary>
public sealed class GamePlayScript : Behaviour
{
    /// <summary>The scene object whose audio source is the bomb's explosion.</summary>
    public const string ExplosionObject = "Explosion";

    // The places of the popups as plain indices, for the callers that index the popups array themselves.
    public const int PausePopup = (int)GamePopup.Pause;
    public const int FailedPopup = (int)GamePopup.Failed;
    public const int CompletePopup = (int)GamePopup.Complete;
    public const int LastLevelCompletePopup = (int)GamePopup.LastLevelComplete;
    public const int RatePopup = (int)GamePopup.Rate;
    public const int DrawPopup = (int)GamePopup.Draw;

    /// <summary>The length of the popups array: one place past the last popup.</summary>
    public const int PopupPlaces = (int)GamePopup.Draw + 1;

    /// <summary>Every third win of a run offers the rating popup.</summary>
    public const int WinsPerRatingOffer = 3;

    /// <summary>Weapons 0 to 3 take crosshair 0; this one takes crosshair 1.</summary>
    public const int ScopedGun = 4;

    /// <summary>The scene's gameplay screen, stored with the running game's scene when it wakes.</summary>
    public static GamePlayScript? Static => SceneServices.Current?.Find<GamePlayScript>();

    /// <summary>The popups, each at the place its <see cref="GamePopup"/> gives; a place with no popup holds an empty stand-in.</summary>
    public SceneObject[] popups = [];

    /// <summary>The player's weapons, each with a scope whose default crosshair this screen sets.</summary>
    public SceneObject[] guns = [];

    /// <summary>The player; carries the pain overlay.</summary>
    public SceneObject? player;

    /// <summary>The gameplay interface; its canvas component shows or hides the whole interface.</summary>
    public SceneObject? canvas;

    /// <summary>A transparent image that swallows taps on the interface.</summary>
    public SceneObject? ZeroAlphaImage;

    /// <summary>The loading panel shown before a scene load.</summary>
    public SceneObject? loading;

    public SceneObject? storyPopup;

    /// <summary>The map panel of the interface.</summary>
    public SceneObject? map;

    /// <summary>The level's setup: its player and the puzzle's root.</summary>
    public Game_Controller? setup;

    /// <summary>The screen fade, faded out when the story popup is dismissed and hidden under an outcome's popup.</summary>
    public FadeScript? fade;

    /// <summary>A blackout image for explosions and for the switch into and out of the puzzle.</summary>
    public SceneObject? dummyFadeImage;

    /// <summary>Entry 0 is the crosshair of weapons 0 to 3, entry 1 that of weapon 4.</summary>
    public Texture[] crosshair = [];

    public AudioSource? click;

    /// <summary>The player's pain overlay (the screen flash when hit); hidden while a popup hides the aim.</summary>
    public Behaviour? painOverlay;

    /// <summary>The heads-up layer of the interface; put away while the pause menu stands over the pattern lock.</summary>
    public SceneObject? hud;

    /// <summary>The story popup's OK, which the key O presses.</summary>
    public Button? okButton;

    /// <summary>The level-complete popup's NEXT LEVEL, which the key N presses.</summary>
    public Button? nextLevelButton;

    /// <summary>For testers: O and N act in every state of the level, whatever is on screen.</summary>
    public bool testerShortcuts;

    /// <summary>The failure popup's text, which names what lost the level.</summary>
    public Text? failReason;

    /// <summary>The failure popup's text for each <see cref="FailCause"/>, by its number.</summary>
    public string[] failReasons = [];

    private bool _frameworkPaused;
    private bool _focused = true;

    // The level's outcome has its popup: every later call for an outcome leaves the screen as it is.
    private bool _outcomeShown;

    // What the pause menu over the lock borrowed: the gameplay interface the lock had hidden, and the lock's own.
    private bool _interfaceLent;
    private readonly List<Canvas> _putAway = [];

    protected override void Wake()
    {
        SceneServices.Of(this).Put(this);
        // The screen hears of the destroyed bomb itself, for as long as it lives.
        FrameworkHooks.Current.Removal.Add(this, BombDestroyed);
        Time.Scale = 1f;
        BackgroundMusic.SetVolume(0f);
    }

    protected override void Start()
    {
        Audio.Pause = false;
        Ads.HideBanner();
        ColorChangeToZero();
        ShowStory();
    }

    protected override void Update()
    {
        // Checked before the call: the handler's delegate is made only when the key goes down, not every frame.
        if (Input.GetKeyDown(Key.N))
            Shortcut(nextLevelButton, BtnNextLevel);
        if (Input.GetKeyDown(Key.O))
            Shortcut(okButton, BtnOk);
        UpdatePauseMenu();
    }

    /// <summary>
    /// A key presses its button only where a click could: the button is shown, usable and not under another popup.
    /// With the testers' shortcuts the key acts in every state of the level.
    /// </summary>
    private void Shortcut(Button? button, Action action)
    {
        if (testerShortcuts)
            action();
        else if (button is { IsInteractable: true } && Runtime.Current is { } runtime && runtime.Interface.IsReachable(button))
            button.Press();
    }

    /// <summary>
    /// The pause menu follows the back key, the framework's pause (P or the gamepad's Start, once a press) and the
    /// window's focus: Escape or a lost focus opens it while the level is being played; Escape again presses RESUME
    /// through the popup's cancel button. A framework pause shows the menu too, and ending it closes the menu.
    /// The player's input turns the pause key into the framework's pause; while the player is switched off (in the
    /// pattern lock) nothing reads that key, so this screen opens and closes the menu with it itself.
    /// </summary>
    private void UpdatePauseMenu()
    {
        var focused = Input.Focused;
        var lostFocus = _focused && !focused;
        _focused = focused;
        var paused = FpsGlobals.Paused;
        var pauseStarted = paused && !_frameworkPaused;
        var pauseEnded = !paused && _frameworkPaused;
        _frameworkPaused = paused;
        var pauseKey = player is not { ActiveInHierarchy: true } && InputManager.GetButtonDown(InputNames.Pause);

        if (IsPlaying && (Menus.BackKey.Pressed || lostFocus || pauseStarted || pauseKey))
            BtnPause();
        else if ((pauseEnded || pauseKey) && IsPauseMenuOpen)
            BtnResume();
    }

    /// <summary>The level is under way: no story, no outcome and no pause menu in front of it.</summary>
    public bool IsPlaying
    {
        get => !LevelOutcome.Current.IsDecided && storyPopup is not { ActiveSelf: true } && !IsPauseMenuOpen;
    }

    public bool IsPauseMenuOpen => PausePopup < popups.Length && popups[PausePopup] is { ActiveSelf: true };

    /// <summary>The game time the story's OK started the fight; no fight has started before it.</summary>
    public float PlayBegan { get; private set; } = float.NegativeInfinity;

    public void BtnOk()
    {
        Time.Scale = 1f;
        PlayBegan = Time.GameTime;
        storyPopup?.SetActive(false);
        fade?.FadeOut();
        Audio.Pause = false;
        SetAim();
        setup?.PlayerActive();
        map?.SetActive(true);
    }

    public void BtnPause()
    {
        Click();
        Audio.Pause = true;
        if (!LevelOutcome.Current.IsDecided)
        {
            ColorChangeToZero();
            LendInterfaceToPause();
            Show(GamePopup.Pause);
        }
        Time.Scale = 0f;
        VirtualJoystick.ReleaseCursor();
    }

    public void BtnResume()
    {
        // A pause that P started ends here too, or the player would stay frozen until P was pressed again.
        LeaveFrameworkPause();
        _frameworkPaused = false;
        Time.Scale = 1f;
        Audio.Pause = false;
        Click();
        Popup(GamePopup.Pause)?.SetActive(false);
        GiveInterfaceBack();
        // Aim and map belong to the player in the level. The mouse stays free: the first click into the view takes it.
        if (player is not { ActiveInHierarchy: true })
            return;
        SetAim();
        map?.SetActive(true);
    }

    public void BtnReplay()
    {
        LeaveFrameworkPause();
        Time.Scale = 1f;
        loading?.SetActive(true);
        Click();
        ReloadLevel();
    }

    public void BtnNextLevel()
    {
        LeaveFrameworkPause();
        // The level on screen, not the stored number: a level started without level selection stores none.
        var level = LevelProgress.PlayedLevel;
        if (level <= LevelProgress.LevelCount - 1)
            LevelProgress.SetCurrentLevel(level + 1);
        loading?.SetActive(true);
        Click();
        ReloadLevel();
    }

    public void BtnMenu()
    {
        LeaveFrameworkPause();
        Time.Scale = 1f;
        Click();
        loading?.SetActive(true);
        AdCall();
    }

    public void BtnRateUs()
    {
        Popup(GamePopup.Rate)?.SetActive(false);
        _PlayerPrefs.SetRateUs(1);
        Ads.OpenStorePage();
    }

    public void BtnNo() => Popup(GamePopup.Rate)?.SetActive(false);

    /// <summary>
    /// The level is won (or its win, recorded before, is due): shows the success popup, unlocks what the win earns
    /// and offers an interstitial. Nothing if the level ended otherwise first.
    /// </summary>
    public void LevelWin()
    {
        var outcome = LevelOutcome.Current;
        if ((!outcome.Win() && !outcome.IsWon) || _outcomeShown)
            return;
        _outcomeShown = true;
        EnableInterface();
        HideFade();
        ColorChangeToZero();
        CheckForRateUs();
        Show(LevelProgress.PlayedLevel == LevelProgress.LevelCount ? GamePopup.LastLevelComplete : GamePopup.Complete);
        OpenLock();
        // The level goes on running behind the popup; only its sound stops.
        ShowChart();
    }

    /// <summary>The level is lost: shows the failure popup unless a win came first, and freezes the game.</summary>
    public void LevelFail() => LevelFail(FailCause.Unstated);

    /// <summary>
    /// The level is lost to <paramref name="cause"/> (or its loss, recorded before, is due): shows the failure popup,
    /// which names the cause the level was lost to first, and freezes the game. Nothing if it was won or drawn first.
    /// </summary>
    public void LevelFail(FailCause cause)
    {
        var outcome = LevelOutcome.Current;
        if ((!outcome.Lose(cause) && outcome.Result != LevelResult.Lost) || _outcomeShown)
            return;
        var index = (int)outcome.Cause;
        if (failReason is not null && index < failReasons.Length && failReasons[index] is { } text)
            failReason.Value = text;
        EndWithoutWin(GamePopup.Failed);
    }

    /// <summary>The level ends in a draw: as <see cref="LevelFail()"/>, with the draw popup.</summary>
    public void Draw()
    {
        var outcome = LevelOutcome.Current;
        if ((!outcome.Draw() && outcome.Result != LevelResult.Drawn) || _outcomeShown)
            return;
        EndWithoutWin(GamePopup.Draw);
    }

    private void BombDestroyed(DamageHandler handler)
    {
        if (handler.CompareTag(Tags.Bomb))
            BlackOut();
    }

    /// <summary>
    /// The bomb went off: the level is lost to it from this moment, the interface comes back over a blackout, and the
    /// failure shows two seconds later. Nothing if the level's outcome was decided before.
    /// </summary>
    public void BlackOut()
    {
        if (!LevelOutcome.Current.Lose(FailCause.BombDestroyed))
            return;
        map?.SetActive(false);
        EnableInterface();
        SceneObject.Find(ExplosionObject)?.GetComponent<AudioSource>()?.Play();
        dummyFadeImage?.SetActive(true);
        Invoke(GameLose, 2f);
    }

    /// <summary>The delayed loss after <see cref="BlackOut"/>.</summary>
    public void GameLose() => CloseLostLevel(FailCause.BombDestroyed);

    /// <summary>
    /// The last step of every loss that shows itself first (the bomb, the lock's countdown, a wrong pattern): the
    /// puzzle closes, the blackout lifts and the failure popup comes. Nothing once an outcome shows, or if the level
    /// was won or drawn first.
    /// </summary>
    public void CloseLostLevel(FailCause cause)
    {
        var outcome = LevelOutcome.Current;
        if (_outcomeShown || (outcome.IsDecided && outcome.Result != LevelResult.Lost))
            return;
        setup?.MiniGame?.SetActive(false);
        dummyFadeImage?.SetActive(false);
        LevelFail(cause);
    }

    /// <summary>Resumes the sound and gives the weapons their crosshairs back.</summary>
    public void ColorChangeToOne()
    {
        Audio.Pause = false;
        SetAim();
    }

    public void ShowStory()
    {
        storyPopup?.SetActive(true);
        Time.Scale = 0f;
    }

    public void ColorChangeToZero()
    {
        AimNull();
        map?.SetActive(false);
    }

    public void AimNull()
    {
        if (painOverlay is not null)
            painOverlay.Enabled = false;
        for (var i = 0; i < guns.Length; i++)
            SetCrosshair(i, null);
    }

    public void SetAim()
    {
        if (painOverlay is not null)
            painOverlay.Enabled = true;
        var plain = Crosshair(0);
        var scoped = Crosshair(1);
        for (var i = 0; i < guns.Length; i++)
            SetCrosshair(i, i == ScopedGun ? scoped : plain);
    }

    /// <summary>Counts the wins of this run and offers the rating popup on every third, until the player has rated.</summary>
    public void CheckForRateUs()
    {
        if (_PlayerPrefs.GetRateUs() != 0)
            return;
        var gm = GameManager.Instance;
        gm.CountForRateUs++;
        if (gm.CountForRateUs < WinsPerRatingOffer)
            return;
        gm.CountForRateUs = 0;
        Show(GamePopup.Rate);
    }

    /// <summary>A first win of the highest unlocked level opens the next one; then the weapon rule.</summary>
    public void OpenLock()
    {
        // Level 1 is open before anything is stored (a level started without level selection), and the level on
        // screen is the one won; a store that level selection wrote gives the same answer.
        var unlocked = Math.Max(1, LevelProgress.UnlockedLevel);
        if (unlocked <= LevelProgress.LevelCount - 1 && LevelProgress.PlayedLevel == unlocked)
            LevelProgress.SetUnlockedLevel(unlocked + 1);
        UnlockWeapons();
    }

    /// <summary>
    /// The weapon count follows mode-1 progress: one weapon more than the unlocked mode-1 level (read after the
    /// unlock), from the first two up to every weapon, and never fewer than already stored. So each first win of
    /// mode-1 levels 1 to 4 adds a weapon, and a count left behind (an armoury opened late, or never) catches up
    /// at the next win of either mode.
    /// </summary>
    public void UnlockWeapons()
    {
        var unlocked = _PlayerPrefs.GetLevelNumber();
        var earned = Math.Clamp(unlocked + 1, Loadout.FirstCount, Fps.Weapons.WeaponTable.All.Count);
        if (_PlayerPrefs.GetWeapon() < earned)
            _PlayerPrefs.SetWeapon(earned);
    }

    /// <summary>Pauses all sound and offers an interstitial, shown only if one is ready.</summary>
    public void ShowChart()
    {
        Audio.Pause = true;
        Ads.ShowInterstitial();
    }

    /// <summary>Shows the banner and an interstitial on the way back to the main menu.</summary>
    public void AdCall()
    {
        Ads.ShowBanner();
        Ads.ShowInterstitial();
        Scenes.Load(SceneNames.MainMenu);
    }

    private void EndWithoutWin(GamePopup popup)
    {
        _outcomeShown = true;
        EnableInterface();
        HideFade();
        Device.Vibrate();
        ColorChangeToZero();
        Show(popup);
        ShowChart();
        Time.Scale = 0f;
    }

    /// <summary>
    /// The pause menu lives in the gameplay interface, which the pattern lock hides while it draws its own interface
    /// above it. Paused over the lock, the gameplay interface comes back without its heads-up layer and the lock's
    /// interface is put away; <see cref="GiveInterfaceBack"/> undoes both.
    /// </summary>
    private void LendInterfaceToPause()
    {
        if (canvas?.GetComponent<Canvas>() is { Enabled: false } gameplay)
        {
            gameplay.Enabled = true;
            hud?.SetActive(false);
            _interfaceLent = true;
        }
        if (setup?.MiniGame is not { ActiveInHierarchy: true } lockRoot)
            return;
        foreach (var c in lockRoot.GetComponentsInChildren<Canvas>())
        {
            if (!c.Enabled)
                continue;
            c.Enabled = false;
            _putAway.Add(c);
        }
    }

    private void GiveInterfaceBack()
    {
        if (_interfaceLent && canvas?.GetComponent<Canvas>() is { } gameplay)
        {
            gameplay.Enabled = false;
            hud?.SetActive(true);
        }
        _interfaceLent = false;
        foreach (var c in _putAway)
            if (Component.Exists(c))
                c.Enabled = true;
        _putAway.Clear();
    }

    /// <summary>Shows a popup; it wants the pointer, so a mouse taken for looking is given back.</summary>
    private void Show(GamePopup popup)
    {
        Popup(popup)?.SetActive(true);
        VirtualJoystick.ReleaseCursor();
    }

    private void EnableInterface()
    {
        if (canvas?.GetComponent<Canvas>() is { } c)
            c.Enabled = true;
    }

    /// <summary>The fade's curtain must not cover an outcome's popup.</summary>
    private void HideFade()
    {
        if (fade?.fadeImg is { } curtain && Component.Exists(curtain))
            curtain.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The framework's pause (key P) belongs to the level being played: left set, the next level's input would stay
    /// dead until P was pressed again. Cleared before the time scale is set, since clearing gives back the scale it took.
    /// </summary>
    private static void LeaveFrameworkPause() => FpsGlobals.Paused = false;

    private static void ReloadLevel() => Scenes.Load(Scenes.Active.BuildIndex);

    private void Click() => click?.Play();

    /// <summary>The scene object of <paramref name="popup"/>, or null (with a warning) when the builder left it out.</summary>
    public SceneObject? Popup(GamePopup popup)
    {
        var index = (int)popup;
        if (index < popups.Length && popups[index] is { } found)
            return found;
        Log.Warn($"{SceneObject.Name}: the {popup} popup (place {index}) is missing; it cannot be shown");
        return null;
    }

    private Texture? Crosshair(int index) => index < crosshair.Length ? crosshair[index] : null;

    private void SetCrosshair(int gun, Texture? texture)
    {
        if (guns[gun]?.GetComponentInChildren<IScopeCrosshair>(includeInactive: true) is { } scope)
            scope.DefaultCrosshair = texture;
    }
}
