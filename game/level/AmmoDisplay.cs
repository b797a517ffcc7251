using Defuse.Fps.Weapons;

namespace Defuse.Game.Level;

/// <summary>
/// The display of the weapon in hand: its name, the rounds in its clip over the rounds left to reload from, a
/// hint when the clip runs dry. Each label is rebuilt only when what it shows
/// changes, so a steady frame builds no text.
/// </summary>
public sealed class AmmoDisplay : Behaviour
{
    public const string ReloadHint = "R TO RELOAD";
    public const string ReloadingHint = "RELOADING";
    public const string NoAmmoHint = "NO AMMO";

    /// <summary>The player; carries the weapon handler.</summary>
    public SceneObject player = null!;

    public Text? weaponName;

    /// <summary>Shows clip / reserve.</summary>
    public Text? ammo;

    /// <summary>The reload hint; its object is shown only while there is something to say.</summary>
    public Text? hint;

    private WeaponHandler? _handler;
    private FpsWeapon? _weapon;
    private int _clip = -1;
    private int _reserve = -1;
    private string? _hint;

    /// <summary>The weapon the labels describe now; null when none is in hand.</summary>
    public FpsWeapon? Shown => _weapon;

    protected override void Start()
    {
        _handler = player?.GetComponent<WeaponHandler>();
        if (_handler is null)
            Log.Warn($"{SceneObject.Name}: the player is missing or has no weapon handler; the ammunition display stays empty");
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the labels up to date with the weapon in hand.</summary>
    public void Refresh()
    {
        var weapon = _handler?.CurrentWeapon;
        if (weapon != _weapon)
        {
            _weapon = weapon;
            if (weaponName is not null)
                weaponName.Value = weapon is null ? "" : weapon.Definition.Name.ToUpperInvariant();
            _clip = _reserve = -1;
        }
        var clip = 0;
        var reserve = 0;
        var reloading = false;
        if (weapon is not null && _handler is { } handler)
        {
            clip = handler.Inventory.GetClip(weapon.Number);
            reserve = weapon.Definition.AmmoType is { } type ? handler.Inventory.GetUnitCount(type) : 0;
            reloading = handler.Player is { Reload.Active: true };
        }
        if (clip != _clip || reserve != _reserve)
        {
            _clip = clip;
            _reserve = reserve;
            if (ammo is not null)
                ammo.Value = weapon is null ? "" : $"{clip} / {reserve}";
        }
        var say = weapon is null ? null
            : reloading ? ReloadingHint
            : clip > 0 ? null
            : reserve > 0 || weapon.Definition.AmmoType is null ? ReloadHint
            : NoAmmoHint;
        if (!ReferenceEquals(say, _hint))
        {
            _hint = say;
            if (hint is not null)
            {
                hint.Value = say ?? "";
                hint.SceneObject.SetActive(say is not null);
            }
        }
    }
}
