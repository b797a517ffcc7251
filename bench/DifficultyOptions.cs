using System.Globalization;
using Setting = Defuse.Game.State.Difficulty;

namespace Defuse.Bench;

/// <summary>
/// The difficulty report's options: <c>--profiles newcomer,regular,expert --modes 1,2 --levels 1-7 --runs 20 --jobs N
/// --minutes 15 --out docs/difficulty.md --replays DIR --setting normal</c>, and <c>--run N</c> to play only the N-th run of
/// each.  The setting is the game's DIFFICULTY option (easy, normal, hard).
/// </summary>
public sealed record DifficultyOptions
{
    public IReadOnlyList<string> Profiles { get; init; } = DifficultyRun.Profiles.Select(p => p.Name).ToList();

    public IReadOnlyList<int> Modes { get; init; } = [1, 2];

    public IReadOnlyList<int> Levels { get; init; } = [1, 2, 3, 4, 5, 6, 7];

    public int Runs { get; init; } = 20;

    /// <summary>The DIFFICULTY option every run is played at.</summary>
    public Setting Setting { get; init; } = Setting.Normal;

    /// <summary>Only this run of each level and profile, to repeat it alone; all <see cref="Runs"/> when null.</summary>
    public int? Only { get; init; }

    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Game minutes a run may take before it counts as lost by timeout.</summary>
    public float Minutes { get; init; } = 15f;

    /// <summary>Real seconds a worker may spend on one run before it is taken as hung; from <see cref="Minutes"/> when null.</summary>
    public float? HangSeconds { get; init; }

    public string Out { get; init; } = Path.Combine("docs", "difficulty.md");

    public string Replays { get; init; } = Path.Combine("bench", "out", "difficulty", "replays");

    /// <summary>The runs to play, level by level, each profile's in a row.</summary>
    public IReadOnlyList<DifficultyJob> AllJobs()
    {
        var jobs = new List<DifficultyJob>();
        foreach (var mode in Modes)
            foreach (var level in Levels)
                foreach (var profile in Profiles)
                {
                    if (Only is { } only)
                        jobs.Add(new DifficultyJob(mode, level, profile, only) { Setting = Setting });
                    else
                        for (var run = 1; run <= Runs; run++)
                            jobs.Add(new DifficultyJob(mode, level, profile, run) { Setting = Setting });
                }
        return jobs;
    }

    /// <summary>The options <paramref name="args"/> give; null with <paramref name="problem"/> set to one line when one is wrong.</summary>
    public static DifficultyOptions? Parse(IReadOnlyList<string> args, out string problem)
    {
        var o = new DifficultyOptions();
        problem = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!IsKnown(name))
            {
                problem = $"{name}: not an option of the difficulty report";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                problem = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            DifficultyOptions? next = name switch
            {
                "--profiles" => ProfileList(value) is { } p ? o with { Profiles = p } : null,
                "--modes" => Numbers(value, 1, 2) is { } m ? o with { Modes = m } : null,
                "--levels" => Numbers(value, 1, 7) is { } l ? o with { Levels = l } : null,
                "--runs" => Positive(value) is { } r ? o with { Runs = r } : null,
                "--run" => Positive(value) is { } one ? o with { Only = one } : null,
                "--jobs" => Positive(value) is { } j ? o with { Jobs = j } : null,
                "--minutes" => PositiveFloat(value) is { } min ? o with { Minutes = min } : null,
                "--hang-seconds" => PositiveFloat(value) is { } h ? o with { HangSeconds = h } : null,
                "--out" => o with { Out = value },
                "--replays" => o with { Replays = value },
                "--setting" => Enum.TryParse<Setting>(value, ignoreCase: true, out var d) && Enum.IsDefined(d) && !int.TryParse(value, out _)
                    ? o with { Setting = d } : null,
                _ => null,
            };
            if (next is null)
            {
                problem = $"{name} {value}: not a value it takes";
                return null;
            }
            o = next;
        }
        return o;
    }

    private static bool IsKnown(string name) => name is "--profiles" or "--modes" or "--levels" or "--runs" or "--run" or "--jobs"
        or "--minutes" or "--hang-seconds" or "--out" or "--replays" or "--setting";

    private static List<string>? ProfileList(string value)
    {
        var names = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct().ToList();
        return names.Count > 0 && names.All(n => DifficultyRun.Profile(n) is not null) ? names : null;
    }

    /// <summary>A list of numbers and ranges within [min, max]: <c>1-3,5</c>.</summary>
    internal static List<int>? Numbers(string value, int min, int max)
    {
        var numbers = new SortedSet<int>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from))
                return null;
            var to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out to))
                return null;
            if (from < min || to > max || from > to)
                return null;
            for (var n = from; n <= to; n++)
                numbers.Add(n);
        }
        return numbers.Count > 0 ? [.. numbers] : null;
    }

    private static int? Positive(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    private static float? PositiveFloat(string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f && float.IsFinite(f) ? f : null;
}
