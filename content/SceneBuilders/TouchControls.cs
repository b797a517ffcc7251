using Defuse.Content.Interface;
using Defuse.Fps.Input;
using Defuse.Game.Player;

namespace Defuse.Content.SceneBuilders;

/// <summary>
/// The on-screen controls over the game: the movement stick, the look area, the fire button and the action
/// buttons of <see cref="ButtonsInput"/>. The mouse works them as a finger; keys and mouse play through the
/// joystick's desktop bridge while none is held.
/// </summary>
public static class TouchControls
{
    private static readonly Color Glass = new(0.08f, 0.1f, 0.13f, 0.55f);

    public static ButtonsInput Build(Transform hud, SceneObject player)
    {
        var root = Ui.Fill("TouchControls", hud);
        var buttons = root.AddComponent(new ButtonsInput { Player = player.Transform });
        root.AddComponent(new KeyboardButtons { buttons = buttons });

        // The look area lies under everything else, over the right part of the screen.
        JoystickLookArea.Create(root.Transform, 560f, 150f, 0f, 0f);
        JoystickStick.Create(root.Transform, new Vector2(0f, 1f), new Vector2(170, -170), 220f);
        var fire = JoystickButton.Create(root.Transform, new Vector2(1f, 1f), new Vector2(-140, -150), 150f, VirtualJoystick.Fire, "FireButton");
        fire.SceneObject.GetComponent<Image>()!.Color = new Color(0.85f, 0.25f, 0.2f, 0.55f);
        Ui.Label(fire.Transform, "Label", "FIRE", 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 40), bold: true);

        (string Label, Action OnClick, Vector2 Position)[] actions =
        [
            ("JUMP", buttons.Jump, new Vector2(-300, -90)),
            ("RELOAD", buttons.Reload, new Vector2(-300, -190)),
            ("ZOOM", buttons.Zoom, new Vector2(-140, -290)),
            ("CROUCH", buttons.Crouch, new Vector2(-420, -90)),
            ("RUN", buttons.Run, new Vector2(-420, -190)),
            ("SWITCH", buttons.SwitchWeapon, new Vector2(-260, -290)),
            ("VIEW", buttons.ThirdPerson, new Vector2(-380, -290)),
        ];
        foreach (var (label, onClick, position) in actions)
        {
            var b = Ui.Button("Btn" + label, root.Transform, label, new Vector2(1f, 1f), position, new Vector2(104, 64), onClick, Glass, 20);
            b.FocusFirst = false;
            b.Navigable = false;
        }
        return buttons;
    }
}
