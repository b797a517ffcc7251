using Defuse.Game.Level;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// Shows the seven levels of the chosen mode with a lock on each level not yet unlocked, creates the level
/// keys on the first visit, and starts the highlighted level after an interstitial.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>Entry 0 is the level panel of mode 1, entry 1 that of mode 2.</summary>
    public SceneObject[] modes = [];
    public SceneObject[] locksM1 = [];
    public SceneObject[] outlinesM1 = [];
    public SceneObject[] locksM2 = [];
    public SceneObject[] outlinesM2 = [];
    public SceneObject loadingMenu = null!;
    public AudioSource? click;

    /// <summary>Says what opens the highlighted level while it is locked; hidden while it is open.</summary>
    public Text? lockedNote;

    private int levelNum = 1;

    /// <summary>The note for a locked level: the win that opens it.</summary>
    public static string LockedMessage(int level) => $"WIN LEVEL {level - 1} TO UNLOCK";

    /// <summary>The note's answer to START on a locked level: why nothing starts.</summary>
    public static string RefusedMessage(int level) => $"LEVEL {level} IS LOCKED: WIN LEVEL {level - 1} TO UNLOCK IT";

    public int HighlightedLevel => levelNum;

    private SceneObject[] Outlines => LevelProgress.ModeOne ? outlinesM1 : outlinesM2;

    protected override void Start()
    {
        Time.Scale = 1f;
        Audio.Pause = false;
        levelNum = 1;
        BackgroundMusic.SetVolume(1f);
        modes[LevelProgress.ModeOne ? 0 : 1].SetActive(true);

        if (_PlayerPrefs.GetLevelNumber() == 0)
            _PlayerPrefs.SetLevelNumber(1);
        if (_PlayerPrefs.GetLevelNumberM2() == 0)
            _PlayerPrefs.SetLevelNumberM2(1);
        if (_PlayerPrefs.GetCurrentLevelNumber() == 0)
            _PlayerPrefs.SetCurrentLevelNumber(1);
        if (_PlayerPrefs.GetCurrentLevelNumberM2() == 0)
            _PlayerPrefs.SetCurrentLevelNumberM2(1);
        // Created with the levels, not only by the armoury: wins add weapons to the count for every player.
        if (_PlayerPrefs.GetWeapon() == 0)
            _PlayerPrefs.SetWeapon(Loadout.FirstCount);

        HideLocks(locksM1, _PlayerPrefs.GetLevelNumber());
        HideLocks(locksM2, _PlayerPrefs.GetLevelNumberM2());

        levelNum = 1;
        Outlines[0].SetActive(true);
        Input.CursorLock = CursorLockMode.None;
        Input.CursorVisible = true;
        Device.ScreenMaySleep = false;
    }

    protected override void Update()
    {
        if (BackKey.Pressed)
            BtnBack();
    }

    public void BtnLevel(int num)
    {
        click?.Play();
        levelNum = num;
        foreach (var o in Outlines)
            o.SetActive(false);
        Outlines[num - 1].SetActive(true);
        ShowLockedNote(false);
    }

    /// <summary>
    /// Shows the note while the highlighted level is locked, and hides it while it is open. A start refused in
    /// silence would leave a player wondering whether the press was taken, so the refusal says why and gives the
    /// note a beat. Its text changes only when the message does.
    /// </summary>
    private void ShowLockedNote(bool refusedStart)
    {
        if (lockedNote is null)
            return;
        var locked = levelNum > LevelProgress.UnlockedLevel;
        lockedNote.SceneObject.SetActive(locked);
        if (!locked)
            return;
        var message = refusedStart ? RefusedMessage(levelNum) : LockedMessage(levelNum);
        if (lockedNote.Value != message)
            lockedNote.Value = message;
        if (refusedStart)
            Beat(lockedNote.SceneObject);
    }

    /// <summary>A short swell and back; a press during one starts it again rather than adding a second.</summary>
    private static void Beat(SceneObject note)
    {
        Tween.Cancel(note);
        note.Transform.LocalScale = Vector3.One;
        Tween.Scale(note, new Vector3(1.12f, 1.12f, 1f), 0.12f).SetEase(Ease.OutSine).SetLoops(2, LoopKind.PingPong);
    }

    public void BtnStart()
    {
        if (levelNum > LevelProgress.UnlockedLevel)
        {
            ShowLockedNote(true);
            return;
        }
        click?.Play();
        LevelProgress.SetCurrentLevel(levelNum);
        loadingMenu.SetActive(true);
        Ads.ShowInterstitial();
        MenuTrail.End();
        Scenes.LoadAsync(LevelProgress.ModeOne ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
    }

    public void BtnBack()
    {
        click?.Play();
        Scenes.Load(MenuTrail.BackFrom(SceneNames.LevelSelection, SceneNames.ModeSelection));
    }

    /// <summary>Hides the locks of levels 1 to <paramref name="unlocked"/>; a stored count beyond the locks hides them all.</summary>
    private void HideLocks(SceneObject[] locks, int unlocked)
    {
        if (unlocked > locks.Length)
            Log.Warn($"stored unlocked level {unlocked} is beyond the {locks.Length} levels; all are shown open");
        for (var i = 0; i < Math.Min(unlocked, locks.Length); i++)
            locks[i].SetActive(false);
    }
}
