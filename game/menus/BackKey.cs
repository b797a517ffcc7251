namespace Defuse.Game.Menus;

/// <summary>
/// The device's back key, which arrives as Escape: it acts once a press, and a press that closed the topmost popup
/// (through its cancel button) does not also act on the screen under it.
/// </summary>
public static class BackKey
{
    public static bool Pressed =>
        Input.GetKeyDown(Key.Escape) && Runtime.Current is { } r && !r.Interface.BackTaken;
}
