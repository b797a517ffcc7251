namespace Defuse.Game.Services;

/// <summary>Sizes a sprite icon by the main camera's view and moves it to the screen's left edge.</summary>
public sealed class ScaleIcons : Behaviour
{
    protected override void OnEnable()
    {
        if (Camera.Main is not { } camera)
            return;
        var size = camera.OrthographicSize;
        Transform.LocalScale = new Vector3(180f * size, 180f * size, 1f);
        var corner = camera.ScreenToWorldPoint(new Vector3(0f, Device.ScreenHeight, 0f));
        var p = Transform.Position;
        Transform.Position = new Vector3(corner.X, p.Y, p.Z);
    }
}
