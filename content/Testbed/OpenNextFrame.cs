namespace Defuse.Content.Testbed;

/// <summary>Activates <see cref="Target"/> on its first frame.</summary>
public sealed class OpenNextFrame : Behaviour
{
    public SceneObject? Target { get; set; }

    protected override void Update()
    {
        Target?.SetActive(true);
        Enabled = false;
    }
}
