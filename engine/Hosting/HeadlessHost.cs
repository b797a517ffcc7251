namespace Defuse.Engine.Hosting;

/// <summary>
/// Runs the game without a window: the same frame loop stepped by hand with a fixed frame time, scripted
/// input, a store in memory (or in a given folder) and a log kept for reading. Tests and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private HeadlessHost(BuildList buildList, HeadlessOptions options)
    {
        ResetProcessState();
        Log = new MemorySink();
        var logger = new Logger(Log);
        if (options.EchoErrors)
            logger.Add(new StandardErrorSink(LogLevel.Error));
        Input = new ScriptedInput();
        Device = new HeadlessDevice();
        FrameTime = options.FrameTime;
        Runtime = Runtime.Start(new RuntimeOptions
        {
            BuildList = buildList,
            Input = options.InputBackend?.Invoke(Input) ?? Input,
            Device = Device,
            Log = logger,
            Store = _store = options.DataFolder is null ? new IntStore(logger) : new IntStore(options.DataFolder, logger, options.StoreKeys),
            Seed = options.Seed,
            Settings = options.Settings,
            AppIdentifier = options.AppIdentifier,
            ScreenSize = options.ScreenSize,
        });
    }

    // Made here, so let go here: its claim on the data folder ends with this game.
    private readonly IntStore _store;

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public HeadlessDevice Device { get; }

    public MemorySink Log { get; }

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameTime { get; set; }

    public int Frame => Runtime.Clock.FrameCount;

    /// <summary>A runtime with no scene loaded, for tests that build objects by hand.</summary>
    public static HeadlessHost StartEmpty(HeadlessOptions? options = null) =>
        new(new BuildList([new SceneDefinition("Empty", static () => { })]), options ?? new HeadlessOptions());

    /// <summary>A runtime with <paramref name="firstScene"/> of the build list loaded.</summary>
    public static HeadlessHost Start(BuildList buildList, string firstScene, HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(buildList, options ?? new HeadlessOptions());
        host.Runtime.LoadFirstScene(firstScene);
        return host;
    }

    /// <summary>
    /// Steps this host's game; its runtime becomes current first, so that with two hosts alive at once each frame
    /// reads its own game through the static facades.
    /// </summary>
    public void Step(int frames = 1)
    {
        Runtime.MakeCurrent();
        for (var i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }

    /// <summary>Steps the game for this many seconds of real frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the real time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        Runtime.MakeCurrent();
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Ends the runtime, then puts the process-wide fields back for whatever runs next.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        _store.Dispose();
        ResetProcessState();
    }

    /// <summary>Puts every static field marked <see cref="ProcessStateAttribute"/> in the game's assemblies back to its declared initial value.</summary>
    public static void ResetProcessState() => ProcessStateFields.Reset();
}
