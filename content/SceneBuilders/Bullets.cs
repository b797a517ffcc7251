using Defuse.Content.Sounds;
using Defuse.Fps.Weapons;

namespace Defuse.Content.SceneBuilders;

/// <summary>The bullets of the player's weapons and of the turrets, with the sound of their hits.</summary>
public static class Bullets
{
    public static readonly Prefab Player = new("PlayerBullet", static () =>
    {
        var o = new SceneObject("PlayerBullet");
        o.AddComponent(new Bullet { ImpactSound = SoundBank.ImpactHard });
        return o;
    });

    public static readonly Prefab Turret = new("TurretBullet", static () =>
    {
        var o = new SceneObject("TurretBullet");
        o.AddComponent(new Bullet { ImpactSound = SoundBank.ImpactHard });
        return o;
    });
}
