namespace Defuse.Content.Autoplay;

/// <summary>
/// The limits of the person the scripted player stands in for: how soon it reacts to a soldier it has just seen,
/// how well it aims, how fast it turns, what it knows of soldiers it cannot see, how it moves in a fight, when it
/// backs off to save its skin, and how fast its hand draws the pattern lock. <see cref="Expert"/> has no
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

    /// <summary>
    /// The share of its health below which the bot, under fire, backs off into cover or goes for a health pickup;
    /// zero never does.
    /// </summary>
    public float CoverHealthShare { get; init; }

    /// <summary>
    /// Whether the bot holds the run key to cross open ground into cover or to a pickup; otherwise, and at all
    /// other times, it walks.
    /// </summary>
    public bool RunsToCover { get; init; }

    /// <summary>The share of the time spent firing during which the bot also steps sideways; zero stands still to shoot.</summary>
    public float StrafeShare { get; init; }

    /// <summary>Seconds of walking with nobody in sight after which the bot stops to read the map; zero never stops.</summary>
    public float MapGlanceEverySeconds { get; init; }

    /// <summary>Seconds each stop to read the map lasts, standing still.</summary>
    public float MapGlanceSeconds { get; init; }

    /// <summary>Milliseconds the hand takes for each stroke of the pattern lock, from one dot to the next; zero types at the bot's pace.</summary>
    public float StrokeMs { get; init; }

    /// <summary>The stroke varies by up to this many milliseconds either way, drawn anew for each stroke.</summary>
    public float StrokeSpreadMs { get; init; }

    /// <summary>The chance that the first drawing of the pattern is let go too early and started again from the first dot.</summary>
    public float PatternRestartChance { get; init; }

    /// <summary>Whether any limit applies; the expert keeps the bot's unlimited play.</summary>
    public bool Limited => ReactionMs > 0f || AimErrorDegrees > 0f || MaxTurnDegreesPerSecond is not null || LimitedKnowledge;

    /// <summary>
    /// Someone in their first hours of a shooter. Reaction 450 ms ± 100: a simple visual reaction is about 250 ms,
    /// and telling a soldier from the scenery and deciding to shoot adds about 200 more. About 2° of aim error is
    /// a hand on a mouse it does not yet trust; moving and far targets add more (0.5° per m/s, 0.5° per ten
    /// metres), and a flick goes 15% past its mark. 180°/s is a careful, eased turn: half a turn takes a second.
    /// Three seconds is about how long someone new keeps in mind a soldier that stepped behind a wall.
    /// <para>
    /// Below 40% health, under fire, it backs off into cover: someone new notices the red screen late and bails
    /// out early, with a good margin, because it cannot yet tell how many more hits it can take. It walks; it runs
    /// only for cover or a pickup (a new player forgets the run key, and holding it with W while aiming is one
    /// finger too many). It strafes for a tenth of its shooting: now and then it drifts aside, mostly it stands.
    /// A stroke of the pattern lock takes 250 to 400 ms, the time to find the next dot, reach it and press; one
    /// time in five it lets go before the end and draws the pattern again. After every 8 s of walking with nobody in
    /// sight it stops for 3 s to read the map and look round: the map is new to it, and so is the way to the next
    /// fight.
    /// </para>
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
        CoverHealthShare = 0.4f,
        RunsToCover = true,
        StrafeShare = 0.1f,
        MapGlanceEverySeconds = 8f,
        MapGlanceSeconds = 3f,
        StrokeMs = 325f,
        StrokeSpreadMs = 75f,
        PatternRestartChance = 0.2f,
    };

    /// <summary>
    /// Someone who plays shooters now and then. Reaction 300 ms ± 60: the visual reaction plus a quick decision
    /// that practice has made nearly automatic. About 1° of aim error, half the newcomer's for moving and far
    /// targets, a 5% overshoot, and a whole turn in a second (360°/s). Eight seconds of memory: it keeps track of
    /// where a soldier went and expects it there.
    /// <para>
    /// Below 30% health, under fire, it backs off into cover: it knows the weapon well enough to take one more
    /// exchange before leaving. Like the newcomer it runs only for cover or a pickup, but it strafes for a third
    /// of its shooting, the habit of someone who has been shot standing still. A stroke of the lock takes 150 to
    /// 250 ms, a practised hand, and it draws the pattern in one go. It glances at the map for a second after every
    /// 30 s of walking: it reads a plan quickly and keeps the way in mind.
    /// </para>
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
        CoverHealthShare = 0.3f,
        RunsToCover = true,
        StrafeShare = 0.33f,
        MapGlanceEverySeconds = 30f,
        MapGlanceSeconds = 1f,
        StrokeMs = 200f,
        StrokeSpreadMs = 50f,
    };

    /// <summary>The scripted player as it always played: it reacts at once, aims true and knows where everyone is.</summary>
    public static readonly AutoplayProfile Expert = new() { Name = "expert" };

    /// <summary>The three profiles, in the order of their skill.</summary>
    public static IReadOnlyList<AutoplayProfile> All { get; } = [Newcomer, Regular, Expert];

    /// <summary>The profile of this name (any case), or null for a name none has.</summary>
    public static AutoplayProfile? Named(string name)
    {
        foreach (var profile in All)
            if (string.Equals(profile.Name, name, StringComparison.OrdinalIgnoreCase))
                return profile;
        return null;
    }
}
