namespace Defuse.Content.Levels;

/// <summary>
/// A gap in a wall made by <see cref="MapKit"/>: centred <see cref="At"/> metres along the wall's line,
/// <see cref="Width"/> wide, open from <see cref="Bottom"/> to <see cref="Top"/> above the wall's foot.
/// A doorway starts at the floor; a window has a sill.
/// </summary>
public readonly record struct WallOpening(float At, float Width, float Bottom, float Top);
