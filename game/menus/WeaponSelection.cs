using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// Shows the game's weapons as models with a lock on each weapon not yet unlocked. Weapon i is unlocked
/// while i is below the stored weapon count, which this screen creates (as 2) on its first opening if level
/// selection has not already done so.
/// The choice is complete while the weapon shown is an unlocked one: choosing it stores it as the weapon a level
/// raises first and moves the chosen mark to it, and select then goes on to the level list of the mode last
/// chosen, or to mode selection before any; back from there comes back here. A locked one says what opens it,
/// and says it again when select is pressed on it. On arrival the stored choice is shown and marked; before
/// any choice, weapon 0 is shown.
/// </summary>
public sealed class WeaponSelection : Behaviour
{
    public const string ClickSoundObject = "ClickSound";
    public const float HintSeconds = 3.5f;

    public SceneObject[] guns = [];
    public SceneObject[] locks = [];
    public SceneObject[] outlines = [];
    public SceneObject[] texturesObjects = [];
    public SceneObject loading = null!;
    public SceneObject hint = null!;
    public AudioSource? click;

    /// <summary>Entry i marks weapon i as the one a level raises first.</summary>
    public SceneObject[] chosenMarks = [];

    /// <summary>Says what opens the weapon on the stand while it is locked.</summary>
    public Text? lockedNote;

    /// <summary>
    /// What opens weapon <paramref name="index"/>: the count is one more than the unlocked mode-1 level, so
    /// weapon i opens with the win of mode-1 level i - 1.
    /// </summary>
    public static string LockedMessage(int index) => $"WIN MODE 1 LEVEL {Math.Max(1, index - 1)} TO UNLOCK";

    /// <summary>How much the note swells when select is pressed on a locked weapon, so the press is seen to be answered.</summary>
    private const float NotePulseScale = 1.15f;
    private const float NotePulseSeconds = 0.12f;

    /// <summary>The weapon shown can be taken.</summary>
    private bool isBothGunSet;

    private int _shown;
    private int _chosen;
    private int _open;

    public bool ChoiceComplete => isBothGunSet;

    public int ShownWeapon => _shown;

    /// <summary>The weapon a level raises first, as stored.</summary>
    public int ChosenWeapon => _chosen;

    protected override void Start()
    {
        Time.Scale = 1f;
        Audio.Pause = false;
        if (SceneObject.Find(ClickSoundObject)?.GetComponent<AudioSource>() is { } shared)
            click = shared;
        if (_PlayerPrefs.GetWeapon() == 0)
            _PlayerPrefs.SetWeapon(Loadout.FirstCount);
        var count = _PlayerPrefs.GetWeapon();
        if (count > locks.Length)
            Log.Warn($"stored weapon count {count} is beyond the {locks.Length} weapons; all are shown open");
        // The same weapons open here as a level hands out.
        _open = Loadout.OpenCount(count, guns.Length);
        for (var i = 0; i < Math.Min(_open, locks.Length); i++)
            locks[i].SetActive(false);
        Device.ScreenMaySleep = false;
        _chosen = Math.Min(Loadout.Chosen(_PlayerPrefs.GetChosenWeapon(), _open), guns.Length - 1);
        Show(Store.HasKey(_PlayerPrefs.ChosenWeaponKey) ? _chosen : 0);
        MarkChosen();
        // The hint sits clear of the stand, so the weapon is on show from the first frame.
        hint.SetActive(true);
        Invoke(HideHint, HintSeconds);
    }

    protected override void Update()
    {
        Device.Orientation = ScreenOrientation.LandscapeLeft;
        if (BackKey.Pressed)
            BtnBack();
    }

    public void HideHint() => hint.SetActive(false);

    public void ChooseWeapon(int index)
    {
        click?.Play();
        if (index < 0 || index >= guns.Length)
        {
            Log.Warn($"{SceneObject.Name}: there is no weapon {index} to show");
            return;
        }
        Show(index);
        if (isBothGunSet)
            Choose(index);
    }

    private void Show(int index)
    {
        foreach (var o in guns)
            o.SetActive(false);
        foreach (var o in texturesObjects)
            o.SetActive(false);
        foreach (var o in outlines)
            o.SetActive(false);
        guns[index].SetActive(true);
        if (index < texturesObjects.Length)
            texturesObjects[index].SetActive(true);
        if (index < outlines.Length)
            outlines[index].SetActive(true);
        _shown = index;
        // A locked weapon can be looked at, not taken.
        isBothGunSet = Loadout.IsOpen(index, _open);
        if (lockedNote is null)
            return;
        if (!isBothGunSet)
        {
            var message = LockedMessage(index);
            if (lockedNote.Value != message)
                lockedNote.Value = message;
        }
        lockedNote.SceneObject.SetActive(!isBothGunSet);
    }

    private void Choose(int index)
    {
        _chosen = index;
        if (_PlayerPrefs.GetChosenWeapon() != index || !Store.HasKey(_PlayerPrefs.ChosenWeaponKey))
            _PlayerPrefs.SetChosenWeapon(index);
        MarkChosen();
    }

    private void MarkChosen()
    {
        for (var i = 0; i < chosenMarks.Length; i++)
            chosenMarks[i].SetActive(i == _chosen);
    }

    /// <summary>Select refused: the note says again, with a swell, why nothing else happens.</summary>
    private void SayLocked()
    {
        if (lockedNote is null)
            return;
        var note = lockedNote.SceneObject;
        note.SetActive(true);
        // A second press restarts the swell rather than stacking one on another.
        Tween.Cancel(note);
        note.Transform.LocalScale = Vector3.One;
        Tween.Scale(note, new Vector3(NotePulseScale, NotePulseScale, 1f), NotePulseSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopKind.PingPong);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The texture buttons pass their index like the weapon buttons; choosing a texture only clicks.")]
    public void ChooseWeaponTexture(int index) => click?.Play();

    public void WeaponEquiped()
    {
    }

    public void BtnSelect()
    {
        click?.Play();
        if (!isBothGunSet)
        {
            SayLocked();
            return;
        }
        Choose(_shown);
        foreach (var o in guns)
            o.SetActive(false);
        loading.SetActive(true);
        // Straight to the levels of the mode last chosen; a player who has not chosen one yet picks it first.
        var next = GameManager.Instance.ModeChosen ? SceneNames.LevelSelection : SceneNames.ModeSelection;
        MenuTrail.Enter(next, SceneNames.WeaponSelection);
        Scenes.LoadAsync(next);
    }

    public void BtnBack()
    {
        click?.Play();
        Scenes.Load(SceneNames.MainMenu);
    }
}
