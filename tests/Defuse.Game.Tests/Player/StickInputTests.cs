using Defuse.Fps.Input;
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

/// <summary>The desktop-only inputs with a stick on the screen: one steers with it, the other with the keys alone.</summary>
public sealed class StickInputTests
{
    /// <summary>A 200 wide stick with its centre at (150, 570) of the 1280 x 720 screen.</summary>
    private static readonly Rect StickArea = new(50f, 470f, 200f, 200f);

    private static void StickOnScreen()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        JoystickStick.Create(canvas.Transform, new Vector2(0f, 1f), new Vector2(150f, -150f), 200f);
    }

    private static Vector2 MoveWhileSteering<T>() where T : vp_FPInput, new()
    {
        // Touch controls on, as a level sets them: these inputs take the desktop branch all the same.
        using var rig = new InputRig<T>(mobile: true, configure: i => i.MouseCursorZones = [StickArea]);
        StickOnScreen();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.None, Input.CursorLock);

        // The mouse drags the stick halfway up while D is held.
        rig.Keys.Hold(Key.D);
        rig.Keys.MovePointer(new Vector2(150f, 570f));
        rig.Keys.PointerDown();
        rig.Host.Step();
        rig.Keys.MovePointer(new Vector2(150f, 520f));
        rig.Host.Step(2);
        // Held inside its zone, the cursor stays free for the stick.
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        var move = rig.Hub.InputMoveVector.Get();

        rig.Keys.Tap(Key.Space);
        rig.Host.Step();
        Assert.True(rig.Hub.Jump.Active, "the jump key did nothing");
        return move;
    }

    [Fact]
    public void The_stick_input_steers_with_the_on_screen_stick_over_the_keys()
    {
        var move = MoveWhileSteering<vp_FPInput1>();
        Assert.Equal(0f, move.X, 3);
        Assert.Equal(0.5f, move.Y, 3);
    }

    [Fact]
    public void The_keys_only_input_ignores_the_stick()
    {
        Assert.Equal(new Vector2(1f, 0f), MoveWhileSteering<vp_FPInput2>());
    }
}
