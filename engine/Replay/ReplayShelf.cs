using System.Globalization;
using System.Reflection;

namespace Defuse.Engine.Replay;

/// <summary>
/// The replays folder in the data folder: each run is written as "<c>replay-N.replay</c>" with N one past the highest
/// there, and only the last few are kept. Numbers rather than times name them, so the order never depends on a clock.
/// </summary>
public static class ReplayShelf
{
    public const int Kept = 5;

    /// <summary>Writes the recorder's run as the newest replay and removes all but the last <see cref="Kept"/>; the path written.</summary>
    public static string Keep(string folder, ReplayRecorder recorder)
    {
        var numbers = Numbers(folder);
        var next = numbers.Count == 0 ? 1 : numbers[^1] + 1;
        var path = Path.Combine(folder, Name(next));
        ReplayFile.Write(path, recorder);
        foreach (var old in numbers)
        {
            if (old > next - Kept)
                continue;
            try
            {
                File.Delete(Path.Combine(folder, Name(old)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old replay that cannot be removed costs a few kilobytes; the new one is written.
            }
        }
        return path;
    }

    private static string Name(int n) => string.Create(CultureInfo.InvariantCulture, $"replay-{n}.replay");

    private static List<int> Numbers(string folder)
    {
        var numbers = new List<int>();
        if (!Directory.Exists(folder))
            return numbers;
        foreach (var file in Directory.EnumerateFiles(folder, "replay-*.replay"))
        {
            var name = Path.GetFileNameWithoutExtension(file)["replay-".Length..];
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>
    /// A mark of the exact build of the given assemblies: any change to the code that plays a level changes it, so a
    /// replay of another build is refused rather than played wrongly.
    /// </summary>
    public static string BuildMark(params Assembly[] assemblies) =>
        string.Join('+', assemblies.Select(static a => a.ManifestModule.ModuleVersionId.ToString("N")[..12]));
}
