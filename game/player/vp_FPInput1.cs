using Defuse.Fps.Input;

namespace Defuse.Game.Player;

/// <summary>The desktop-only input component that takes its movement from the virtual joystick's stick.</summary>
public class vp_FPInput1 : vp_FPInput2
{
    protected override void InputMove() =>
        FPPlayer!.InputMoveVector.Set(new Vector2(VirtualJoystick.GetAxisRaw(VirtualJoystick.MoveX), VirtualJoystick.GetAxisRaw(VirtualJoystick.MoveY)));
}
