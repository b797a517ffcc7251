using Defuse.Fps.Hub;

namespace Defuse.Content.Characters;

/// <summary>
/// The gun in the body's right hand, seen in third person: one model per weapon number, the wielded one shown
/// while the view is behind the player, none in first person (the view's own weapon is drawn then). It looks
/// only at what changed, so a steady frame does nothing.
/// </summary>
public sealed class HeldGun : Behaviour
{
    /// <summary>Entry n − 1 is the model of weapon n.</summary>
    public IReadOnlyList<SceneObject> Models { get; set; } = [];

    private PlayerEventHub? _hub;
    private int _shown = -1;

    /// <summary>The weapon number whose model shows; 0 when none does.</summary>
    public int Shown => Math.Max(0, _shown);

    protected override void Start()
    {
        _hub = GetComponentInParent<PlayerEventHub>();
        Apply(0);
    }

    protected override void LateUpdate()
    {
        var hub = _hub;
        var thirdPerson = hub is not null && hub.IsFirstPerson.HasProvider && !hub.IsFirstPerson.Get();
        var weapon = thirdPerson && hub!.CurrentWeaponIndex.HasProvider ? hub.CurrentWeaponIndex.Get() : 0;
        if (weapon != _shown)
            Apply(weapon);
    }

    private void Apply(int weapon)
    {
        _shown = weapon;
        for (var i = 0; i < Models.Count; i++)
            Models[i].SetActive(i == weapon - 1);
    }
}
