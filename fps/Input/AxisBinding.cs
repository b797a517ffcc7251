namespace Defuse.Fps.Input;

/// <summary>
/// What a named axis adds up. Keys give -1, 0 or 1 (smoothed by <see cref="InputManager.GetAxis"/> at
/// <see cref="Sensitivity"/> and <see cref="Gravity"/> units a second); <see cref="Stick"/> adds an analog value;
/// the two together stay within -1..1. <see cref="Pointer"/> adds pointer motion in mouse units and
/// <see cref="LookStick"/> a stick held over the frame's time: both are displacements of this frame, not rates,
/// so a turn made of them does not depend on the frame rate.
/// </summary>
public sealed record AxisBinding
{
    public Key[] Negative { get; init; } = [];

    public Key[] Positive { get; init; } = [];

    public GamepadAxis? Stick { get; init; }

    /// <summary>Flips the stick: gamepads report pushing up as negative.</summary>
    public bool InvertStick { get; init; }

    public PointerAxis Pointer { get; init; }

    /// <summary>A stick turned into motion: full deflection gives <see cref="InputBindings.GamepadLookRate"/> mouse units a second.</summary>
    public GamepadAxis? LookStick { get; init; }

    public bool InvertLookStick { get; init; }

    /// <summary>Units a second at which the smoothed key value moves towards a held key.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units a second at which the smoothed key value falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Pressing the opposite key starts from 0 rather than sliding through it.</summary>
    public bool Snap { get; init; } = true;
}
