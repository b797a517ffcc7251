namespace Defuse.Game.Level;

/// <summary>
/// The interface's crosshair: shows the default crosshair of the weapon in hand (the first active entry of the
/// gameplay screen's weapons), and nothing while no weapon is in hand or its crosshair is cleared.
/// </summary>
public sealed class HudCrosshair : Behaviour
{
    private readonly Dictionary<Texture, Sprite> _sprites = new(ReferenceEqualityComparer.Instance);

    public Image? image;

    protected override void LateUpdate()
    {
        if (image is null)
            return;
        var texture = CurrentCrosshair();
        image.Enabled = texture is not null;
        if (texture is null)
            return;
        if (!_sprites.TryGetValue(texture, out var sprite))
            _sprites[texture] = sprite = Sprite.Whole(texture);
        image.Sprite = sprite;
    }

    private static Texture? CurrentCrosshair()
    {
        if (GamePlayScript.Static is not { } screen)
            return null;
        foreach (var gun in screen.guns)
            if (gun is { ActiveInHierarchy: true } && gun.GetComponentInChildren<IScopeCrosshair>() is { } scope)
                return scope.DefaultCrosshair;
        return null;
    }
}
