namespace Defuse.Content.Levels;

/// <summary>What the story popup tells before each level, per mode.</summary>
public static class LevelStories
{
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

    private static readonly string[] Defuse =
    [
        "A bomb is hidden in the warehouse. Clear the guards, then find the briefcase and open its lock before it blows.",
        "The freighter's hold carries more than cargo. Take out the crew and defuse the device before it sinks the ship.",
        "A charge is set to bring down the desert depot. Clear a way to it and crack its lock in thirty seconds.",
        "Someone wired the cold storage plant. Clear the aisles, reach the briefcase and keep your hands steady.",
        "A car bomb waits in the night garage. Deal with its guards first, then trace the pattern that stops the clock.",
        "The bunker's charge would bury the whole valley. Fight your way in and disarm it.",
        "The reactor hall holds their final device. Clear the hall, open the case, and do not miss the pattern.",
    ];

    /// <summary>The seven stories of a mode: elimination for mode 1, the bomb for mode 2.</summary>
    public static string[] For(int mode) => [.. mode == 1 ? Elimination : Defuse];
}
