namespace Defuse.Game.Scene;

/// <summary>How fast a <see cref="LoopRotate"/> spins: 55, 65 or 75 degrees a second.</summary>
public enum speedType
{
    normal = 0,
    medium = 1,
    hard = 2,
}
