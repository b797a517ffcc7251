namespace Defuse.Engine.Interface;

/// <summary>
/// A pressable element. A click is a press and a release over the button; the keyboard or a gamepad can
/// focus it and press it too. Listeners run in the order added; one that throws is logged and the rest run.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted for the button's states; the image on the same object if not set.</summary>
    public Image? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Where the pointer or focus is, as the host should tint it.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!IsInteractable)
                return DisabledTint;
            var ui = SceneObject.Runtime.Interface;
            if (ui.IsPressed(this))
                return PressedTint;
            return ui.IsHovered(this) || ui.Focused == this ? HighlightTint : NormalTint;
        }
    }

    /// <summary>The focus is here and the keyboard or gamepad is in use: the host draws the focus outline.</summary>
    public bool ShowsFocus => SceneObject.Runtime.Interface is { FocusShown: true } ui && ui.Focused == this && IsInteractable;

    /// <summary>Interactable, enabled, and not inside a canvas group that forbids it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && InterfaceSystem.GroupsAllowInteraction(SceneObject);

    /// <summary>
    /// The screen's default choice (a dialog's safe one): it takes the focus first when the keyboard or gamepad starts
    /// moving it, and Enter presses it while nothing has the focus.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Whether the keyboard and gamepad focus can land here. The controls of play (the pause button, the on-screen
    /// buttons) have keys of their own, so Enter there would only press the wrong thing.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// The choice the back key (Escape, or the gamepad's East button) presses when this button is on the topmost popup:
    /// the choice that closes it without doing anything else (no, decline, close, resume).
    /// </summary>
    public bool IsCancel { get; set; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action onClick) => _listeners.Add(onClick);

    public void RemoveListener(Action onClick) => _listeners.Remove(onClick);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Gives this button the keyboard and gamepad focus.</summary>
    public void Focus() => SceneObject.Runtime.Interface.Focused = this;

    /// <summary>Presses the button as a click would, if it can be pressed.</summary>
    public void Press()
    {
        if (!IsInteractable)
            return;
        foreach (var listener in _listeners.ToArray())
        {
            // A failing click handler fails once a press, so the button is not switched off for it.
            try { listener(); }
            catch (Exception e) { SceneObject.Runtime.Lifecycle.LogError(this, e); }
        }
    }

    internal override void Attached()
    {
        TargetGraphic ??= GetComponent<Image>();
        SceneObject.Runtime.Set<Button>().Add(this);
    }

    internal override void Detached() => SceneObject.Runtime.Set<Button>().Remove(this);
}
