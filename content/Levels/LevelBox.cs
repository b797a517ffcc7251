namespace Defuse.Content.Levels;

/// <summary>A solid box of a level, standing on <see cref="Base"/> (the centre of its bottom face) and turned <see cref="Yaw"/> degrees about y.</summary>
public readonly record struct LevelBox(Vector3 Base, Vector3 Size, float Yaw = 0f)
{
    public Vector3 Centre => Base + new Vector3(0f, Size.Y * 0.5f, 0f);

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, Yaw * MathUtil.Deg2Rad);

    /// <summary>The same box reflected in the plane x = 0.</summary>
    public LevelBox Mirrored() => this with { Base = Base with { X = -Base.X }, Yaw = -Yaw };
}
