using BenchmarkDotNet.Running;

namespace Defuse.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench -- --filter '*'</c>; the draw benchmark,
/// which needs a window, with <c>-- --draw</c>; the long run of loads and play with <c>-- --soak</c>;
/// the table of scene loads with <c>-- --load</c>; the cost of each soldier in view with <c>-- --soldiers</c>; the difficulty report of the scripted player's profiles with
/// <c>-- --difficulty</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == RenderBenchmark.Option)
        {
            Environment.ExitCode = RenderBenchmark.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == LevelDrawBenchmark.Option)
        {
            Environment.ExitCode = LevelDrawBenchmark.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == SoldierCountBenchmark.Option)
        {
            Environment.ExitCode = SoldierCountBenchmark.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == SceneLoadBenchmark.Option)
        {
            Environment.ExitCode = SceneLoadBenchmark.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Soak.Option)
        {
            Environment.ExitCode = Soak.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == DamageRerun.Option)
        {
            Environment.ExitCode = DamageRerun.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Difficulty.Option)
        {
            Environment.ExitCode = Difficulty.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == Difficulty.ReplayOption)
        {
            Environment.ExitCode = Difficulty.Replay(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == DifficultyWorker.Option)
        {
            Environment.ExitCode = DifficultyWorker.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == FightBenchmark.Option)
        {
            Environment.ExitCode = FightBenchmark.Sample(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
