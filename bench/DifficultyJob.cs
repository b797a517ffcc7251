using System.Globalization;
using System.Text;
using Setting = Defuse.Game.State.Difficulty;

namespace Defuse.Bench;

/// <summary>
/// One run of the difficulty report: a level of a mode played by one profile, the <see cref="Run"/>-th time. Its seed
/// comes from these four alone, so the run plays the same again wherever and whenever it is repeated; the same run at
/// another <see cref="Setting"/> plays the same map with the same seed.
/// </summary>
public sealed record DifficultyJob(int Mode, int Level, string Profile, int Run)
{
    /// <summary>The DIFFICULTY option the run is played at.</summary>
    public Setting Setting { get; init; } = Setting.Normal;

    /// <summary>The replay's file name: the run's name, with the setting when it is not normal.</summary>
    public string FileName => Setting == Setting.Normal ? Name : $"{Name}-{Setting.ToString().ToLowerInvariant()}";

    /// <summary>The runtime's seed: a fixed hash (FNV-1a) of the run's name, the same in every process.</summary>
    public int Seed
    {
        get
        {
            var hash = 2166136261u;
            foreach (var b in Encoding.UTF8.GetBytes(Name))
                hash = (hash ^ b) * 16777619u;
            return (int)(hash & 0x7fffffff);
        }
    }

    /// <summary>The run's name, also its replay's file name: <c>m1-l2-newcomer-run3</c>.</summary>
    public string Name => string.Create(CultureInfo.InvariantCulture, $"m{Mode}-l{Level}-{Profile}-run{Run}");

    /// <summary>The run a name such as <c>m1-l2-newcomer-run3</c> stands for; null for any other text.</summary>
    public static DifficultyJob? Parse(string name)
    {
        var parts = name.Split('-');
        if (parts.Length != 4 || parts[0].Length < 2 || parts[0][0] != 'm' || parts[1].Length < 2 || parts[1][0] != 'l'
            || !parts[3].StartsWith("run", StringComparison.Ordinal))
            return null;
        return int.TryParse(parts[0][1..], NumberStyles.None, CultureInfo.InvariantCulture, out var mode)
            && int.TryParse(parts[1][1..], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && int.TryParse(parts[3][3..], NumberStyles.None, CultureInfo.InvariantCulture, out var run)
            ? new DifficultyJob(mode, level, parts[2], run)
            : null;
    }

    /// <summary>The bench's option that plays kept replays back headless.</summary>
    public const string ReplayOption = "--difficulty-replay";

    /// <summary>The command that plays this run alone.</summary>
    public string RepeatCommand(float minutes) => string.Create(CultureInfo.InvariantCulture,
        $"dotnet run -c Release --project bench -- --difficulty --profiles {Profile} --modes {Mode} --levels {Level} --run {Run} --minutes {minutes}")
        + (Setting == Setting.Normal ? "" : $" --setting {Setting.ToString().ToLowerInvariant()}");
}
