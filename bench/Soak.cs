using System.Globalization;
using Defuse.Content;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// The long run, headless: level loads back to back over both modes and all their levels, then a long stretch of
/// play by the scripted player, with the managed heap after a full collect sampled as it goes. A heap that keeps
/// growing means something holds on to what the loads leave behind.
/// <c>dotnet run -c Release --project bench -- --soak [loads] [minutes]</c>.
/// </summary>
public static class Soak
{
    public const string Option = "--soak";

    private const int FramesPerMinute = 60 * 60;

    /// <summary>Levels in each mode's list.</summary>
    private const int Levels = 7;

    public static int Run(string[] args)
    {
        var loads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        var minutes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = true });
        var errors = 0;

        Console.WriteLine($"{loads} level loads, alternating the modes, all levels:");
        var loadSamples = new List<long>();
        for (var i = 0; i < loads; i++)
        {
            var mode = i % 2 + 1;
            var level = i / 2 % Levels + 1;
            Load(game, mode, level);
            // A moment of the level: the story dismissed, the enemies awake.
            game.Step(2);
            game.Input.Tap(Key.O);
            game.Step(60);
            if ((i + 1) % 10 == 0)
            {
                errors += Errors(game);
                loadSamples.Add(Sample($"after load {i + 1,3} (mode {mode} level {level})"));
            }
        }
        Verdict(loadSamples);

        Console.WriteLine($"{minutes} minutes of play by the scripted player:");
        var autoplay = new Content.Autoplay.Autoplay(game.Input);
        var manager = GameManager.Instance;
        var playMode = 1;
        Load(game, playMode, 1);
        int wins = 0, losses = 0, lostSince = -1;
        var wasWin = false;
        var playSamples = new List<long>();
        for (var frame = 1; frame <= minutes * FramesPerMinute; frame++)
        {
            autoplay.Tick();
            game.Step();
            if (manager.win && !wasWin)
                wins++;
            wasWin = manager.win;
            if (manager.gameover && !manager.win)
            {
                // A loss waits on its popup for a person: take the level again after a look.
                if (lostSince < 0)
                {
                    losses++;
                    lostSince = frame;
                }
                else if (frame - lostSince == 180)
                {
                    Load(game, playMode, LevelProgress.CurrentLevel);
                    lostSince = -1;
                }
            }
            else
                lostSince = -1;
            // The last level won: the other mode from its first level.
            if (manager.win && LevelProgress.CurrentLevel >= Levels && frame % 600 == 0)
            {
                playMode = 3 - playMode;
                Load(game, playMode, 1);
            }
            if (frame % FramesPerMinute == 0)
            {
                errors += Errors(game);
                playSamples.Add(Sample($"minute {frame / FramesPerMinute,2} (mode {manager.Mode} level {LevelProgress.CurrentLevel}, {wins} won, {losses} lost)"));
            }
        }
        Verdict(playSamples);
        Console.WriteLine($"errors logged: {errors}");
        return errors == 0 ? 0 : 1;
    }

    private static void Load(HeadlessHost game, int mode, int level)
    {
        LevelChoice.Pick(mode, level);
        var scene = mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2;
        Scenes.Load(scene);
        // Until the new scene has come in (a reload of the same scene is a new scene of the same name).
        var before = Scenes.Active;
        if (!game.RunUntil(() => Scenes.Active != before && Scenes.Active.Name == scene, 10f))
            throw new InvalidOperationException($"'{scene}' did not load");
    }

    /// <summary>Error lines since the last look; the log is cleared so it does not count as growth itself.</summary>
    private static int Errors(HeadlessHost game)
    {
        var count = game.Log.Lines.Count(l => l.StartsWith("error", StringComparison.Ordinal));
        game.Log.Clear();
        return count;
    }

    private static long Sample(string when)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"  {when}: {bytes / 1024.0 / 1024.0,7:0.00} MB managed");
        return bytes;
    }

    /// <summary>
    /// Judges the floor, not the peaks: a sample taken just after a load still holds the load's own working set,
    /// while a leak lifts the least the heap comes down to. Flat when the lowest sample of the later half (the first
    /// sample, still warming up, left out) is within 1 MB or 5 % of the lowest of the earlier half.
    /// </summary>
    private static void Verdict(List<long> samples)
    {
        if (samples.Count < 5)
        {
            Console.WriteLine("  too few samples to judge");
            return;
        }
        var settled = samples.Skip(1).ToList();
        var half = settled.Count / 2;
        var early = settled.Take(half).Min();
        var late = settled.Skip(half).Min();
        var peak = settled.Max();
        var growth = late - early;
        var flat = growth < Math.Max(1L * 1024 * 1024, early / 20);
        Console.WriteLine($"  lowest of the later half against the earlier: {growth / 1024.0:+0;-0} KB (peak {(peak - early) / 1024.0:+0;-0} KB above the early low): {(flat ? "flat" : "GROWS")}");
    }
}
