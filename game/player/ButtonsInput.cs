/*
 * Finds the player's input component once at start and passes button presses to it; while none is
 * held, presses are dropped and KeyboardButtons, which reads the same field, does nothing.
 */
namespace Defuse.Game.Player;

/// <summary>The handlers of the on-screen buttons; each forwards to the player's input component.</summary>
public sealed class ButtonsInput : Behaviour
{
    public Transform Player = null!;

    public vp_FPInput? obj;

    protected override void Start()
    {
        // Inactive children are searched too, so a switched-off player still yields its component.
        obj = Player?.SceneObject.GetComponentInChildren<vp_FPInput>(includeInactive: true);
        if (obj is null)
            Log.Warn($"{SceneObject.Name}: the player has no input component; the on-screen buttons do nothing");
    }

    public void Zoom() => obj?.Zoom();

    public void Run() => obj?.Run();

    public void Crouch() => obj?.Crouch();

    public void Jump()
    {
        // ZoomOff comes first so the jump does not start zoomed.
        obj?.ZoomOff();
        obj?.Jump();
    }

    public void Reload()
    {
        obj?.ZoomOff();
        obj?.Reload();
    }

    public void ThirdPerson()
    {
        obj?.ZoomOff();
        obj?.ThirdPerson();
    }

    public void SwitchWeapon()
    {
        obj?.ZoomOff();
        obj?.SwitchWeapon();
    }

    /// <summary>
    /// Makes no ZoomOff call, unlike Jump or Reload.
    /// </summary>
    public void InputAttack() => obj?.MyInputAttack();
}
