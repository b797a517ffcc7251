namespace Defuse.Fps.Weapons;

/// <summary>How a <see cref="SimpleTurret"/> turns toward its target.</summary>
public enum TurretAimStyle
{
    /// <summary><see cref="YawAndPitch"/> on an object tagged <see cref="SimpleTurret.TiltingTag"/>, otherwise <see cref="YawOnly"/>.</summary>
    FromTag,

    /// <summary>Turns toward the aim direction in yaw and pitch by at most the aim speed in degrees a second: a mounted gun.</summary>
    YawAndPitch,

    /// <summary>
    /// Eases toward the yaw of the aim direction (pitch and roll 0) by the fraction frame time × aim speed: a soldier
    /// turning on the spot.
    /// </summary>
    YawOnly,
}
