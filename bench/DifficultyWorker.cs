using System.Globalization;

namespace Defuse.Bench;

/// <summary>
/// A worker process of the difficulty report (<c>--difficulty-worker minutes [replays]</c>): it reads one run a line
/// on standard input, plays each in a fresh headless game, one after another, and writes each result as one JSON line
/// on standard output. The game keeps process-wide state, so parallel runs need processes, not threads.
/// </summary>
public static class DifficultyWorker
{
    public const string Option = "--difficulty-worker";

    public static int Run(string[] args)
    {
        if (args.Length < 1 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes))
        {
            Console.Error.WriteLine($"{Option}: the game minutes a run may take come first");
            return 2;
        }
        var replays = args.Length > 1 ? args[1] : null;
        while (Console.In.ReadLine() is { } line)
        {
            if (line.Length == 0)
                continue;
            if (DifficultyResult.JobFromJson(line) is not { } job)
            {
                Console.Error.WriteLine($"{Option}: not a run: {line}");
                continue;
            }
            DifficultyResult result;
            try
            {
                result = DifficultyRun.Play(job, minutes, replays);
            }
            catch (Exception e)
            {
                // A run that throws is one error in the report; the next run starts in a fresh game.
                result = new DifficultyResult { Job = job, Outcome = DifficultyOutcome.Error, Error = $"{e.GetType().Name}: {e.Message}" };
            }
            Console.Out.WriteLine(result.ToJson());
            Console.Out.Flush();
        }
        return 0;
    }
}
