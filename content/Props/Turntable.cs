namespace Defuse.Content.Props;

/// <summary>Turns a showpiece slowly about the world's up axis.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), inWorldSpace: true);
}
