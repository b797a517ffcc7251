using Defuse.Fps.Core;
using Defuse.Fps.Hub;
using Defuse.Fps.Items;

namespace Defuse.Fps.Weapons;

/// <summary>
/// The player's hands: owns the <see cref="FpsWeapon"/>s below the player and switches between them through the
/// hub's <c>SetWeapon</c> activity (weapon number from 1, 0 puts the weapon away), which lasts while the old weapon
/// lowers and the new one rises. <c>SetPrevWeapon</c> and <c>SetNextWeapon</c> cycle through the weapons the
/// <see cref="Inventory"/> carries. Switching is refused while reloading or dead. It publishes the current weapon's
/// number, type, clip size and rounds, and whether one is wielded.
/// </summary>
public sealed class WeaponHandler : FpsComponent
{
    private readonly List<FpsWeapon> _weapons = [];
    private FpsWeapon? _current;
    private FpsWeapon? _target;
    private bool _switching;
    private bool _collected;
    private Inventory? _inventory;

    /// <summary>The weapon wielded when the player starts; 0 for none.</summary>
    public int StartWeapon { get; set; } = 1;

    /// <summary>Fill each weapon's clip when it is first found; otherwise it starts empty and needs a reload.</summary>
    public bool StartWithFullClips { get; set; } = true;

    /// <summary>The weapons by number, lowest first.</summary>
    public IReadOnlyList<FpsWeapon> Weapons
    {
        get
        {
            if (!_collected)
                Refresh();
            return _weapons;
        }
    }

    /// <summary>The weapon in hand or being raised; null when none.</summary>
    public FpsWeapon? CurrentWeapon => _current;

    /// <summary>The current weapon's number; 0 when none.</summary>
    public int CurrentWeaponNumber => _current?.Number ?? 0;

    /// <summary>True while a switch is lowering or raising a weapon.</summary>
    public bool IsSwitching => _switching;

    /// <summary>The player's inventory; one that carries every weapon is added (with a warning) when the player has none.</summary>
    public Inventory Inventory
    {
        get
        {
            if (_inventory is { IsDestroyed: false })
                return _inventory;
            _inventory = (Player is { } hub ? hub.GetComponent<Inventory>() : null) ?? GetComponentInParent<Inventory>();
            if (_inventory is null)
            {
                Log.Warn($"{this}: the player has no inventory; adding one that carries every weapon.");
                _inventory = SceneObject.AddComponent(new Inventory { CarriesAllWeapons = true });
            }
            return _inventory;
        }
    }

    /// <summary>The rounds in the current weapon's clip.</summary>
    public int CurrentAmmo
    {
        get => _current is null ? 0 : Inventory.GetClip(_current.Number);
        set
        {
            if (_current is not null)
                Inventory.SetClip(_current.Number, Math.Clamp(value, 0, _current.Definition.ClipSize));
        }
    }

    public FpsWeapon? GetWeapon(int number)
    {
        foreach (var w in Weapons)
            if (w.Number == number)
                return w;
        return null;
    }

    /// <summary>Finds the weapons below the player again (after content added some), numbering any left at 0.</summary>
    public void Refresh()
    {
        _collected = true;
        _weapons.Clear();
        var root = Player?.SceneObject ?? SceneObject;
        var found = root.GetComponentsInChildren<FpsWeapon>(includeInactive: true);
        var next = 1;
        foreach (var w in found)
        {
            if (w.Number <= 0)
            {
                while (NumberTaken(found, next))
                    next++;
                w.Number = next++;
            }
        }
        foreach (var w in found)
        {
            if (GetWeaponIn(_weapons, w.Number) is { } twin)
            {
                Log.Warn($"{this}: '{w.SceneObject.Name}' and '{twin.SceneObject.Name}' are both weapon {w.Number}; ignoring the second.");
                continue;
            }
            _weapons.Add(w);
        }
        _weapons.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        foreach (var w in _weapons)
            if (!Inventory.HasClip(w.Number))
                Inventory.SetClip(w.Number, StartWithFullClips ? w.Definition.ClipSize : 0);
    }

    protected override void Start()
    {
        Refresh();
        foreach (var w in _weapons)
            if (w != _current)
                w.HideNow();
        if (Player is not { } hub)
        {
            Log.Warn($"{this}: no player event hub above it; weapons cannot be switched.");
            return;
        }
        if (StartWeapon <= 0 || _current is not null)
            return;
        if (GetWeapon(StartWeapon) is null || !Inventory.Carries(StartWeapon))
            Log.Warn($"{this}: start weapon {StartWeapon} is not a weapon the player carries; starting empty-handed.");
        else if (!hub.SetWeapon.TryStart(StartWeapon))
            Log.Warn($"{this}: could not wield start weapon {StartWeapon}.");
    }

    protected override void Update()
    {
        if (!_switching)
            return;
        if (_current != _target)
        {
            if (_current is not null && !_current.IsHidden)
            {
                if (_current.IsWielded)
                    _current.Unwield();
                return;
            }
            _current = _target;
            _current?.Wield();
        }
        if (_current is null || _current.IsReady)
        {
            _switching = false;
            if (Player is { } hub && hub.SetWeapon.Active)
                hub.SetWeapon.Stop();
        }
    }

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.SetWeapon.AddStartCondition(this, CanStart_SetWeapon);
        hub.SetWeapon.OnStarted(this, OnStart_SetWeapon);
        hub.SetNextWeapon.Listen(this, OnAttempt_SetNextWeapon);
        hub.SetPrevWeapon.Listen(this, OnAttempt_SetPrevWeapon);
        hub.Attack.AddStartCondition(this, CanStart_Attack);
        hub.Reload.AddStartCondition(this, CanStart_Reload);
        hub.CurrentWeaponWielded.Provide(this, () => OnValue_CurrentWeaponWielded);
        hub.CurrentWeaponIndex.Provide(this, () => OnValue_CurrentWeaponIndex);
        hub.CurrentWeaponType.Provide(this, () => OnValue_CurrentWeaponType);
        hub.CurrentWeaponMaxAmmoCount.Provide(this, () => OnValue_CurrentWeaponMaxAmmoCount);
        hub.CurrentWeaponAmmoCount.Provide(this, () => OnValue_CurrentWeaponAmmoCount, v => OnValue_CurrentWeaponAmmoCount = v);
    }

    internal bool CanStart_SetWeapon() => Player is { } hub && !hub.Reload.Active && !hub.Dead.Active;

    internal void OnStart_SetWeapon()
    {
        var hub = Player!;
        var number = hub.SetWeapon.Argument;
        var weapon = number == 0 ? null : GetWeapon(number);
        // The start conditions cannot see the number asked for, so a number that cannot be wielded ends the
        // activity at once and leaves the current weapon as it is.
        var refused = number < 0 || (number > 0 && (weapon is null || !Inventory.Carries(number))) || (weapon == _current && !_switching);
        if (refused)
        {
            hub.SetWeapon.Stop(0f);
            return;
        }
        _target = weapon;
        _switching = true;
        Update();
    }

    internal bool OnAttempt_SetNextWeapon() => Cycle(1);

    internal bool OnAttempt_SetPrevWeapon() => Cycle(-1);

    private bool Cycle(int direction)
    {
        if (Player is not { } hub || hub.SetWeapon.Active)
            return false;
        var weapons = Weapons;
        var count = weapons.Count;
        if (count == 0)
            return false;
        var at = _current is null ? (direction > 0 ? -1 : count) : IndexOf(_current);
        for (var step = 1; step <= count; step++)
        {
            var candidate = weapons[((at + direction * step) % count + count) % count];
            if (candidate != _current && Inventory.Carries(candidate.Number))
                return hub.SetWeapon.TryStart(candidate.Number);
        }
        return false;
    }

    internal bool CanStart_Attack() => !_switching && _current is { IsReady: true } && Player is { Dead.Active: false };

    internal bool CanStart_Reload() => !_switching && _current is { IsReady: true } && Player is { Dead.Active: false };

    internal bool OnValue_CurrentWeaponWielded => _current is { IsWielded: true };

    internal int OnValue_CurrentWeaponIndex => CurrentWeaponNumber;

    internal int OnValue_CurrentWeaponType => _current?.Definition.KindCode ?? WeaponDef.NoWeaponKind;

    internal int OnValue_CurrentWeaponMaxAmmoCount => _current?.Definition.ClipSize ?? 0;

    internal int OnValue_CurrentWeaponAmmoCount
    {
        get => CurrentAmmo;
        set => CurrentAmmo = value;
    }

    private int IndexOf(FpsWeapon weapon)
    {
        for (var i = 0; i < _weapons.Count; i++)
            if (_weapons[i] == weapon)
                return i;
        return -1;
    }

    private static bool NumberTaken(FpsWeapon[] weapons, int number)
    {
        foreach (var w in weapons)
            if (w.Number == number)
                return true;
        return false;
    }

    private static FpsWeapon? GetWeaponIn(List<FpsWeapon> weapons, int number)
    {
        foreach (var w in weapons)
            if (w.Number == number)
                return w;
        return null;
    }
}
