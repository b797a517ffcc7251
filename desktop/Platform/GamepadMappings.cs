namespace Defuse.Desktop.Platform;

/// <summary>
/// The gamepad mappings handed to the window library, which names a pad's buttons by them: the file shipped beside
/// the game, then any the user gives in SDL_GAMECONTROLLERCONFIG (one mapping a line, as that variable holds them
/// for other games), which are given last so that they win over the shipped ones for the same pad.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>The shipped file, beside the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The mappings to give, in order, each with where it came from; a source that is missing or empty gives none.</summary>
    public static List<(string From, string Text)> Collect(Func<string, string?> environment, string? bundledPath, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var result = new List<(string, string)>();
        if (bundledPath is not null)
        {
            try
            {
                var text = File.ReadAllText(bundledPath);
                if (Count(text) > 0)
                    result.Add((bundledPath, text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Info($"input: no gamepad mappings from {bundledPath} ({e.Message}); pads the window library knows still work");
            }
        }
        if (environment(Variable) is { } given && Count(given) > 0)
            result.Add((Variable, given));
        return result;
    }

    /// <summary>Gives the mappings through <paramref name="set"/> (raylib's call, which answers 1 when it took them) and says so in the log.</summary>
    public static void Apply(Func<string, string?> environment, string? bundledPath, Func<string, int> set, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(set);
        foreach (var (from, text) in Collect(environment, bundledPath, log))
        {
            var taken = set(text) > 0;
            log?.Info(taken ? $"input: {Count(text)} gamepad mapping(s) from {from}" : $"input: the gamepad mappings from {from} were refused; check their format");
        }
    }

    /// <summary>The lines that look like mappings: a pad's id, its name, then its buttons.</summary>
    private static int Count(string text) =>
        text.Split('\n').Count(l => l.Length > 0 && char.IsAsciiHexDigit(l[0]) && l.Contains(','));
}
