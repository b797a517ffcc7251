using Defuse.Fps.Core;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Weapons;

/// <summary>
/// Reloads the weapon it sits on (or below) through the hub's <c>Reload</c> activity, which lasts the definition's
/// reload time. A reload starts only with the weapon raised, its clip not full and units of its ammunition in the
/// inventory; when it runs its full time it moves as many units as the clip lacks (or as there are) into the clip.
/// A reload cut short loads nothing.
/// </summary>
public sealed class WeaponReloader : FpsComponent
{
    private FpsWeapon? _weapon;
    private AudioSource? _audio;
    private bool _reloading;
    private float _duration;

    /// <summary>
    /// Called when a reload starts, before the reloader's own start (its timing, sound and pose); the game listens here.
    /// </summary>
    public static Listeners<Action<WeaponReloader>> ReloadStarting => FrameworkHooks.Current.ReloadStarting;

    public AudioClip? ReloadSound { get; set; }

    public FpsWeapon? Weapon => _weapon is { IsDestroyed: false } ? _weapon : _weapon = GetComponentInParent<FpsWeapon>();

    /// <summary>Reloads completed since the reloader was made.</summary>
    public int Reloads { get; private set; }

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.Reload.AddStartCondition(this, CanStart_Reload);
        hub.Reload.OnStarted(this, OnStart_Reload);
        hub.Reload.OnStopped(this, OnStop_Reload);
    }

    internal bool CanStart_Reload()
    {
        if (Weapon is not { IsReady: true } weapon || weapon.Handler is not { } handler)
            return false;
        var def = weapon.Definition;
        if (handler.Inventory.GetClip(weapon.Number) >= def.ClipSize)
            return false;
        return def.AmmoType is null || handler.Inventory.GetUnitCount(def.AmmoType) > 0;
    }

    internal void OnStart_Reload()
    {
        FrameworkHooks.Running?.ReloadStarting.Raise(this, static (listener, reloader) => listener(reloader));
        var hub = Player!;
        var weapon = Weapon!;
        _duration = weapon.Definition.ReloadSeconds;
        _reloading = true;
        if (_duration <= 0f)
        {
            hub.Reload.AutoDuration = 0f;
            hub.Reload.Stop(0f);
            return;
        }
        hub.Reload.AutoDuration = _duration;
        weapon.SetReloading(true);
        if (ReloadSound is not null)
        {
            _audio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
            _audio.PlayOneShot(ReloadSound);
        }
    }

    internal void OnStop_Reload()
    {
        if (!_reloading)
            return;
        _reloading = false;
        Weapon?.SetReloading(false);
        var hub = Player;
        var complete = hub is null || Time.GameTime + ProjectileShooter.TimeSlack >= hub.Reload.ActiveSince + _duration;
        if (complete)
            Refill();
    }

    protected override void OnDisable()
    {
        // A weapon put away or a player switched off mid-reload must not leave the activity running for ever.
        if (_reloading && Player is { Reload.Active: true } hub)
            hub.Reload.Stop(0f);
        _reloading = false;
        base.OnDisable();
    }

    private void Refill()
    {
        if (Weapon is not { } weapon || weapon.Handler is not { } handler)
            return;
        var def = weapon.Definition;
        var inventory = handler.Inventory;
        var clip = inventory.GetClip(weapon.Number);
        var lacking = Math.Max(0, def.ClipSize - clip);
        var loaded = def.AmmoType is null ? lacking : inventory.RemoveUpTo(def.AmmoType, lacking);
        inventory.SetClip(weapon.Number, clip + loaded);
        Reloads++;
    }
}
