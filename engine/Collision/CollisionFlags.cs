namespace Defuse.Engine.Collision;

/// <summary>Where a <see cref="CharacterMover"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>Touched with the straight part of the capsule.</summary>
    Sides = 1,
    /// <summary>Touched with the top cap: a ceiling.</summary>
    Above = 2,
    /// <summary>Touched with the bottom cap: the ground or a slope.</summary>
    Below = 4,
}
