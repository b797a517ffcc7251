namespace Defuse.Fps.Weapons;

/// <summary>What a bullet's ray met: handed to <see cref="Bullet.HitHook"/> once the bullet has attached itself to the hit object.</summary>
/// <param name="Bullet">The bullet, already a child of the hit collider's object.</param>
/// <param name="Hit">The ray's hit.</param>
/// <param name="Origin">Where the ray started.</param>
/// <param name="Direction">The ray's unit direction.</param>
public readonly record struct BulletHit(Bullet Bullet, RaycastHit Hit, Vector3 Origin, Vector3 Direction)
{
    /// <summary>The object whose collider was hit (not the rigid body's object).</summary>
    public SceneObject HitObject => Hit.Collider.SceneObject;
}
