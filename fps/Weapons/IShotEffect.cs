namespace Defuse.Fps.Weapons;

/// <summary>
/// A short visual effect played at a pose, such as a muzzle flash or the puff of an impact. Shooters and bullets
/// only know this, so a particle effect can take the place of the primitive <see cref="FlashEffect"/>.
/// </summary>
public interface IShotEffect
{
    /// <param name="position">World position.</param>
    /// <param name="rotation">World rotation; the effect's forward points away from the surface or out of the muzzle.</param>
    /// <param name="parent">What the effect moves with, or null to leave it in the world.</param>
    void Play(Vector3 position, Quaternion rotation, Transform? parent);
}
