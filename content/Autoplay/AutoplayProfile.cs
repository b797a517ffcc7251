namespace Defuse.Content.Autoplay;

/// <summary>
/// The limits of the person the scripted player stands in for: how soon it reacts to a soldier it has just seen,
/// how well it aims, how fast it turns and what it knows of soldiers it cannot see. <see cref="Expert"/> has no
/// limits beyond the bot's own and plays exactly as the bot always has; the others hold the bot to a person's pace.
/// The ± spreads are drawn from the runtime's seeded random, so a run replays the same.
/// </summary>
public sealed record AutoplayProfile
{
    /// <summary>The name shown in the log.</summary>
    public required string Name { get; init; }

    /// <summary>Milliseconds from a soldier's first visible frame to the first aimed move or shot; zero reacts at once.</summary>
    public float ReactionMs { get; init; }

    /// <summary>The reaction varies by up to this many milliseconds either way, drawn anew for each sighting.</summary>
    public float ReactionSpreadMs { get; init; }

    /// <summary>Degrees the aim lands off the chest on a still target close by; zero aims true.</summary>
    public float AimErrorDegrees { get; init; }

    /// <summary>Degrees more of error for each metre a second the target moves: a person leads a runner badly.</summary>
    public float MovingErrorPerMetrePerSecond { get; init; }

    /// <summary>Degrees more of error for each ten metres of range: a far target is a few pixels and harder to hold.</summary>
    public float RangeErrorPerTenMetres { get; init; }

    /// <summary>The share of a large turn onto a new target by which the flick goes past it before coming back.</summary>
    public float FlickOvershoot { get; init; }

    /// <summary>Degrees a second the view turns at most; null turns as fast as the hand's mouse limit allows.</summary>
    public float? MaxTurnDegreesPerSecond { get; init; }

    /// <summary>
    /// Whether the bot sees only soldiers within the view's field of view (it always needs the line of sight) and
    /// forgets, after <see cref="MemorySeconds"/>, where a soldier went out of sight.
    /// </summary>
    public bool LimitedKnowledge { get; init; }

    /// <summary>Seconds a soldier lost from sight is still remembered where it was last seen.</summary>
    public float MemorySeconds { get; init; }

    /// <summary>Whether the bot reloads a partly spent weapon once nobody is in sight, as well as when it is empty.</summary>
    public bool ReloadsWhenSafe { get; init; }

    /// <summary>Whether any limit applies; the expert keeps the bot's unlimited play.</summary>
    public bool Limited => ReactionMs > 0f || AimErrorDegrees > 0f || MaxTurnDegreesPerSecond is not null || LimitedKnowledge;

    /// <summary>
    /// Someone in their first hours of a shooter. Reaction 450 ms ± 100: a simple visual reaction is about 250 ms,
    /// and telling a soldier from the scenery and deciding to shoot adds about 200 more. About 2° of aim error is
    /// a hand on a mouse it does not yet trust; moving and far targets add more (0.5° per m/s, 0.5° per ten
    /// metres), and a flick goes 15% past its mark. 180°/s is a careful, eased turn: half a turn takes a second.
    /// Three seconds is about how long someone new keeps in mind a soldier that stepped behind a wall.
    /// </summary>
    public static readonly AutoplayProfile Newcomer = new()
    {
        Name = "newcomer",
        ReactionMs = 450f,
        ReactionSpreadMs = 100f,
        AimErrorDegrees = 2f,
        MovingErrorPerMetrePerSecond = 0.5f,
        RangeErrorPerTenMetres = 0.5f,
        FlickOvershoot = 0.15f,
        MaxTurnDegreesPerSecond = 180f,
        LimitedKnowledge = true,
        MemorySeconds = 3f,
        ReloadsWhenSafe = true,
    };

    /// <summary>
    /// Someone who plays shooters now and then. Reaction 300 ms ± 60: the visual reaction plus a quick decision
    /// that practice has made nearly automatic. About 1° of aim error, half the newcomer's for moving and far
    /// targets, a 5% overshoot, and a whole turn in a second (360°/s). Eight seconds of memory: it keeps track of
    /// where a soldier went and expects it there.
    /// </summary>
    public static readonly AutoplayProfile Regular = new()
    {
        Name = "regular",
        ReactionMs = 300f,
        ReactionSpreadMs = 60f,
        AimErrorDegrees = 1f,
        MovingErrorPerMetrePerSecond = 0.25f,
        RangeErrorPerTenMetres = 0.25f,
        FlickOvershoot = 0.05f,
        MaxTurnDegreesPerSecond = 360f,
        LimitedKnowledge = true,
        MemorySeconds = 8f,
        ReloadsWhenSafe = true,
    };

    /// <summary>The scripted player as it always played: it reacts at once, aims true and knows where everyone is.</summary>
    public static readonly AutoplayProfile Expert = new() { Name = "expert" };
}
