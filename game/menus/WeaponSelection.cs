using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Menus;

/// <summary>
/// Shows the game's weapons as models with a lock on each weapon not yet unlocked. Weapon i is unlocked
/// while i is below the stored weapon count, which this screen creates (as 2) on its first opening.
/// The choice is complete while the weapon shown is an unlocked one: choosing it stores it as the weapon a level
/// raises first and moves the chosen mark to it, and select then goes on to level selection. A locked one says
/// what opens it. On arrival the stored choice is shown and marked.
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

    /// <summary>Shown while a locked weapon is on the stand.</summary>
    public SceneObject? lockedNote;

    public const string LockedMessage = "WINS UNLOCK THIS WEAPON";

    /// <summary>The weapon shown can be taken.</summary>
    private bool isBothGunSet;

    private int _shown;
    private int _chosen;

    public bool ChoiceComplete => isBothGunSet;

    public int ShownWeapon => _shown;

    /// <summary>The weapon a level raises first, as stored.</summary>
    public int ChosenWeapon => _chosen;

    private static bool IsUnlocked(int index) => index < _PlayerPrefs.GetWeapon();

    protected override void Start()
    {
        Time.Scale = 1f;
        Audio.Pause = false;
        if (SceneObject.Find(ClickSoundObject)?.GetComponent<AudioSource>() is { } shared)
            click = shared;
        if (_PlayerPrefs.GetWeapon() == 0)
            _PlayerPrefs.SetWeapon(2);
        var count = _PlayerPrefs.GetWeapon();
        if (count > locks.Length)
            Log.Warn($"stored weapon count {count} is beyond the {locks.Length} weapons; all are shown open");
        for (var i = 0; i < Math.Min(count, locks.Length); i++)
            locks[i].SetActive(false);
        Device.ScreenMaySleep = false;
        _chosen = Math.Min(Loadout.Stored(guns.Length).Chosen, guns.Length - 1);
        Show(_chosen);
        MarkChosen();
        guns[_shown].SetActive(false);
        hint.SetActive(true);
        Invoke(nameof(HideHint), HintSeconds);
    }

    protected override void Update()
    {
        Device.Orientation = ScreenOrientation.LandscapeLeft;
        if (BackKey.Pressed)
            BtnBack();
    }

    public void HideHint()
    {
        guns[_shown].SetActive(true);
        hint.SetActive(false);
    }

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
        isBothGunSet = IsUnlocked(index);
        lockedNote?.SetActive(!isBothGunSet);
    }

    private void Choose(int index)
    {
        _chosen = index;
        if (_PlayerPrefs.GetChosenWeapon() != index)
            _PlayerPrefs.SetChosenWeapon(index);
        MarkChosen();
    }

    private void MarkChosen()
    {
        for (var i = 0; i < chosenMarks.Length; i++)
            chosenMarks[i].SetActive(i == _chosen);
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
            lockedNote?.SetActive(true);
            return;
        }
        Choose(_shown);
        foreach (var o in guns)
            o.SetActive(false);
        loading.SetActive(true);
        Scenes.LoadAsync(SceneNames.LevelSelection);
    }

    public void BtnBack()
    {
        click?.Play();
        Scenes.Load(SceneNames.MainMenu);
    }
}
