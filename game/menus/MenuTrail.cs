namespace Defuse.Game.Menus;

/// <summary>
/// Where the mode list and the level list go back to. Reached from the main menu they go back the usual way
/// (the level list to the mode list, the mode list to the main menu). Reached from another screen, as the
/// armoury's SELECT reaches them, the one that screen opened goes back to it; the way back through the other one
/// stays the usual. Starting a level ends the trip, so a later visit from the main menu goes back the usual way.
/// </summary>
public static class MenuTrail
{
    /// <summary>The running game's trip; none when no game runs.</summary>
    private static Trip? Current => Runtime.Current?.Service<Trip>();

    /// <summary>The screen <paramref name="from"/> is about to open <paramref name="entry"/>; back from there comes back to it.</summary>
    public static void Enter(string entry, string from)
    {
        if (Current is not { } trip)
            return;
        trip.Entry = entry;
        trip.ReturnTo = from;
    }

    /// <summary>The scene back goes to from <paramref name="scene"/>: the screen that opened it, or <paramref name="usual"/>.</summary>
    public static string BackFrom(string scene, string usual)
    {
        if (Current is not { ReturnTo: { } to } trip || trip.Entry != scene)
            return usual;
        End();
        return to;
    }

    public static void End()
    {
        if (Current is not { } trip)
            return;
        trip.Entry = null;
        trip.ReturnTo = null;
    }

    private sealed class Trip : IRuntimeService<Trip>
    {
        public string? Entry { get; set; }

        public string? ReturnTo { get; set; }

        public static Trip Create(Runtime runtime) => new();
    }
}
