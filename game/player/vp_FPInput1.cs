namespace Defuse.Game.Player;

/// <summary>
/// The desktop-only input that moves with the on-screen stick: everything else as <see cref="vp_FPInput2"/> (the
/// desktop branch every frame, run and zoom held, the basic cursor rule, keys and mouse for the look and climb),
/// but the move vector comes from the virtual joystick's "Horizontal" and "Vertical", so a stick on the screen
/// steers while the mouse looks. Without a stick held the joystick's bridge gives the movement keys.
/// </summary>
public class vp_FPInput1 : vp_FPInput2
{
    protected override void InputMove() => MyInputMove();
}
