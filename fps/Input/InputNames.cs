namespace Defuse.Fps.Input;

/// <summary>The names of the default binding table's buttons and axes (see <see cref="InputBindings.CreateDefault"/>), for callers of the <see cref="InputManager"/>.</summary>
public static class InputNames
{
    public const string Interact = "Interact";
    public const string Run = "Run";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Attack = "Attack";
    public const string Reload = "Reload";
    public const string Zoom = "Zoom";
    public const string Toggle3rdPerson = "Toggle3rdPerson";
    public const string SetPrevWeapon = "SetPrevWeapon";
    public const string SetNextWeapon = "SetNextWeapon";
    public const string ClearWeapon = "ClearWeapon";
    public const string Pause = "Pause";
    public const string Accept1 = "Accept1";
    public const string Accept2 = "Accept2";
    public const string Menu = "Menu";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    // The keys of the movement axes, rebindable like buttons (see InputBindings.Rebind).
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
}
