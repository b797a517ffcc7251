namespace Defuse.Content.SceneBuilders;

/// <summary>Which input component the player is built with.</summary>
public enum PlayerInputKind
{
    /// <summary>The game's own: the touch branch over the on-screen controls, which keys and mouse reach through the joystick's bridge.</summary>
    Touch,

    /// <summary>Keys and mouse alone, with the input's own cursor rule (<c>vp_FPInput2</c>).</summary>
    Desktop,

    /// <summary>As <see cref="Desktop"/>, but moving with the on-screen stick (<c>vp_FPInput1</c>).</summary>
    DesktopStick,
}
