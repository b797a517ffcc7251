namespace Defuse.Game.Scene;

/// <summary>Moves its object along its own x and y axes at a steady speed: by default 3 units a second towards -x.</summary>
public sealed class ScrollScript : Behaviour
{
    /// <summary>Units a second along each axis.</summary>
    public Vector2 speed = new(3f, 0f);

    /// <summary>The sign (or weight) of each axis's movement.</summary>
    public Vector2 direction = new(-1f, 0f);

    protected override void Update()
    {
        var step = new Vector3(speed.X * direction.X, speed.Y * direction.Y, 0f) * Time.DeltaTime;
        Transform.Translate(step);
    }
}
