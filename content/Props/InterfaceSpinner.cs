namespace Defuse.Content.Props;

/// <summary>Turns an interface element about its centre on real time, so it spins while the game is frozen or loading.</summary>
public sealed class InterfaceSpinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 240f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.RealDeltaTime));
}
