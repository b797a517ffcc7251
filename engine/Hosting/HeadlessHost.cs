using System.Reflection;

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
        Runtime = new Runtime(new RuntimeOptions
        {
            BuildList = buildList,
            Input = Input,
            Device = Device,
            Log = logger,
            Store = options.DataFolder is null ? new IntStore(logger) : new IntStore(options.DataFolder, logger),
            Seed = options.Seed,
            Settings = options.Settings,
        })
        {
            ScreenSize = options.ScreenSize,
        };
        Runtime.Current = Runtime;
    }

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

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }

    /// <summary>Steps the game for this many seconds of real frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the real time given.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    public void Dispose()
    {
        if (Runtime.Current == Runtime)
            Runtime.Current = null;
        Runtime.Physics.Dispose();
        ResetProcessState();
    }

    /// <summary>Puts every static field marked <see cref="ProcessStateAttribute"/> in the loaded game assemblies back to its default.</summary>
    public static void ResetProcessState()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name;
            if (name is null || !name.StartsWith("Defuse.", StringComparison.Ordinal))
                continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.IsDefined(typeof(ProcessStateAttribute)) && !field.IsInitOnly)
                        field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
    }
}

public sealed record HeadlessOptions
{
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Keep the store in this folder, to test restarts; in memory when null.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; } = 1234;

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    public GameSettings? Settings { get; init; }

    /// <summary>Also print error lines to standard error.</summary>
    public bool EchoErrors { get; init; } = true;
}
