namespace Defuse.Fps.Input;

/// <summary>An on-screen button publishing a named joystick button (for example the fire button "SM"), held while pressed.</summary>
public sealed class JoystickButton : JoystickControl
{
    public string ButtonName { get; set; } = VirtualJoystick.Fire;

    internal override bool PublishesButton(string name) => name == ButtonName;

    /// <summary>Builds a round button of the given diameter (reference units) under a canvas element.</summary>
    public static JoystickButton Create(Transform parent, Vector2 anchor, Vector2 position, float diameter, string buttonName, string? name = null)
    {
        var o = new SceneObject(name ?? buttonName + "Button", parent);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(diameter, diameter), new Vector2(0.5f, 0.5f));
        o.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.3f), CornerRadius = diameter * 0.5f });
        var button = o.AddComponent<JoystickButton>();
        button.ButtonName = buttonName;
        return button;
    }
}
