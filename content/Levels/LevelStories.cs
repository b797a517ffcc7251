/*
 * Holds the story texts as two fixed arrays and picks one by mode: 1 gives the elimination texts,
 * any other number the bomb texts, the same split LevelLayouts.ForMode makes for the maps. Each
 * call spreads the chosen array into a new one, so a caller that changes its result leaves the
 * stored texts as they were.
 */
namespace Defuse.Content.Levels;

/// <summary>What the story popup tells before each level, per mode.</summary>
public static class LevelStories
{
    /// <summary>
    /// Matched to the maps by position alone: entry i tells of entry i in LevelLayouts.ModeOne, so
    /// index 6 is the reactor hall in both. Reordering or inserting in one list without the other
    /// puts a story before the wrong map.
    /// </summary>
    private static readonly string[] Elimination =
    [
        "Smugglers have taken over the dockside warehouse. Clear every gunman between the crates before the next shipment docks.",
        "A hostile crew holds the cargo hold of a moored freighter. Sweep it deck by deck; they know the aisles better than you.",
        "The desert depot has gone silent. Find out who is holding it and take them down before the convoy arrives.",
        "Armed guards stand watch between the racks of the cold storage plant. Keep moving: the cold slows you, not them.",
        "The night garage is their meeting point tonight. Work through the pillars and cars and leave no one standing.",
        "The old bunker is their last stronghold. Tight corners, thick walls, no second chances.",
        "The reactor hall. Their leader waits here with his best men. End this.",
    ];

    /// <summary>
    /// Runs parallel to LevelLayouts.ModeTwo, index 3 being the server vault in both. The thirty
    /// seconds in the third text is plain wording, not read from any setting.
    /// </summary>
    private static readonly string[] Defuse =
    [
        "A bomb is hidden somewhere in the rail yard. Clear the guards, then find the briefcase and open its lock before it blows.",
        "The pumping station feeds the whole city. Take out the crew and defuse the device before it poisons the water.",
        "A charge is set under the harbour offices. Clear them room by room, then crack its lock in thirty seconds.",
        "Someone wired the bank's server vault. Clear the aisles, reach the briefcase and keep your hands steady.",
        "A bomb waits on the parking deck tonight. Deal with its guards first, then trace the pattern that stops the clock.",
        "The dry dock's charge would sink the ship and the dock with it. Fight your way down and disarm it.",
        "The missile silo holds their final device. Clear the silo, open the case, and do not miss the pattern.",
    ];

    /// <summary>The seven stories of a mode: elimination for mode 1, the bomb for mode 2.</summary>
    public static string[] For(int mode) => [.. mode == 1 ? Elimination : Defuse];
}
