namespace Defuse.Game.Menus;

/// <summary>
/// Where the mode list and the level list go back to. Reached from the main menu they go back the usual way
/// (the level list to the mode list, the mode list to the main menu). Reached from another screen, as the
/// armoury's SELECT reaches them, the one that screen opened goes back to it; the way back through the other one
/// stays the usual. Starting a level ends the trip, so a later visit from the main menu goes back the usual way.
/// </summary>
public static class MenuTrail
{
    [ProcessState]
    private static string? _entry;

    [ProcessState]
    private static string? _returnTo;

    /// <summary>The screen <paramref name="from"/> is about to open <paramref name="entry"/>; back from there comes back to it.</summary>
    public static void Enter(string entry, string from)
    {
        _entry = entry;
        _returnTo = from;
    }

    /// <summary>The scene back goes to from <paramref name="scene"/>: the screen that opened it, or <paramref name="usual"/>.</summary>
    public static string BackFrom(string scene, string usual)
    {
        if (_returnTo is not { } to || _entry != scene)
            return usual;
        End();
        return to;
    }

    public static void End()
    {
        _entry = null;
        _returnTo = null;
    }
}
