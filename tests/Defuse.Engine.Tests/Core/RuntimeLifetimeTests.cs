/*
 * Tests the lifetime of a runtime: its per-runtime services, the back ends handed to it, which
 * runtime is current, its fixed-step clock, and the process-wide fields restored after a headless
 * run. The nested services and back end only record how they are made and freed. Most tests go
 * through a headless host; StartWith builds a runtime directly when a test must supply its own
 * back ends. Several runtimes can be alive at once, and the tests rely on that to show what is
 * separate between them.
 */
namespace Defuse.Engine.Tests.Core;

/// <summary>What a runtime owns and frees, its services, and what a headless run puts back for the next.</summary>
public sealed class RuntimeLifetimeTests
{
    /// <summary>
    /// A service that remembers which runtime made it and carries a value, so two instances can be
    /// told apart.
    /// </summary>
    private sealed class Counter : IRuntimeService<Counter>, IDisposable
    {
        /// <summary>
        /// Static and written to by both service types, so it shows the order in which they are
        /// freed. It outlives a runtime, so the test clears it first.
        /// </summary>
        public static List<string> Freed { get; } = [];

        public Runtime? Owner { get; private set; }

        public int Value { get; set; }

        public static Counter Create(Runtime runtime) => new() { Owner = runtime };

        public void Dispose() => Freed.Add(nameof(Counter));
    }

    private sealed class Other : IRuntimeService<Other>, IDisposable
    {
        public static Other Create(Runtime runtime) => new();

        public void Dispose() => Counter.Freed.Add(nameof(Other));
    }

    /// <summary>
    /// Plays both the audio and the HTTP role with empty operations. Tests pass two instances, so
    /// each role has its own disposal count.
    /// </summary>
    private sealed class Backend : IAudioBackend, IHttpBackend, IDisposable
    {
        public int Disposed { get; private set; }

        public bool HasDevice => false;

        /// <summary>
        /// Counts instead of setting a flag, so a second disposal would show.
        /// </summary>
        public void Dispose() => Disposed++;

        public void Load(AudioClip clip) { }

        public void Unload(AudioClip clip) { }

        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }

        public void Stop(int voice) { }

        public void Pause(int voice) { }

        public void Resume(int voice) { }

        public void SetVolume(int voice, float volume) { }

        public void SetPitch(int voice, float pitch) { }

        public void SetLoop(int voice, bool loop) { }

        public bool IsPlaying(int voice) => false;

        public void Update() { }

        public void Send(HttpExchange exchange) { }

        public void Tick(int frame) { }
    }

    /// <summary>
    /// Starts a runtime on one empty scene with the given back ends, which the runtime then owns:
    /// disposing it disposes them too.
    /// </summary>
    private static Runtime StartWith(Backend audio, Backend http) => Runtime.Start(new RuntimeOptions
    {
        BuildList = new BuildList([new SceneDefinition("Empty", static () => { })]),
        Input = new ScriptedInput(),
        Device = new HeadlessDevice(),
        Log = new Logger(),
        Audio = audio,
        Http = http,
    });

    [Fact]
    public void A_service_is_made_once_per_runtime_and_freed_with_it_newest_first()
    {
        Counter.Freed.Clear();
        var first = HeadlessHost.StartEmpty();
        var mine = first.Runtime.Service<Counter>();
        // Marks this instance. The second runtime reads 0 from its own counter, so services are
        // not shared between runtimes.
        mine.Value = 5;
        first.Runtime.Service<Other>();
        Assert.Same(mine, first.Runtime.Service<Counter>());
        Assert.Same(first.Runtime, mine.Owner);

        using var second = HeadlessHost.StartEmpty();
        Assert.Equal(0, second.Runtime.Service<Counter>().Value);

        first.Dispose();
        // Counter was asked for first and Other second, so Other is freed first.
        Assert.Equal([nameof(Other), nameof(Counter)], Counter.Freed);
        Assert.Throws<ObjectDisposedException>(() => first.Runtime.Service<Counter>());
        Assert.Equal(5, mine.Value);
    }

    [Fact]
    public void Disposing_frees_the_back_ends_it_was_given_and_stops_being_current_once()
    {
        var audio = new Backend();
        var http = new Backend();
        var runtime = StartWith(audio, http);
        Assert.Same(runtime, Runtime.Current);
        runtime.Step(1f / 60f);

        runtime.Dispose();
        // The repeated call does nothing more; the disposal counts below stay at 1.
        runtime.Dispose();
        Assert.Null(Runtime.Current);
        Assert.Equal((1, 1), (audio.Disposed, http.Disposed));
        Assert.Throws<ObjectDisposedException>(() => runtime.Step(1f / 60f));
        Assert.Throws<ObjectDisposedException>(runtime.MakeCurrent);
    }

    [Fact]
    public void Disposing_a_runtime_that_is_not_current_leaves_the_current_one_alone()
    {
        using var older = HeadlessHost.StartEmpty();
        var newer = HeadlessHost.StartEmpty();
        // Puts the older runtime back as current, so the next line disposes one that is not.
        older.Runtime.MakeCurrent();
        newer.Dispose();
        Assert.Same(older.Runtime, Runtime.Current);
    }

    /// <summary>
    /// The expected values follow from a step of 0.02 s. One frame of 1/60 s is 0.8333 of a step;
    /// two make 1.6667 steps, so one runs and 0.6667 is left; 0.03 s leaves 0.5. A frame of 0.25 s
    /// is 12.5 steps and would leave 0.5 too, but it passes the cap, so the remainder is dropped
    /// and 0 is expected.
    /// </summary>
    [Theory]
    // Frame times in a row, and the fraction of a step left over after the last one.
    [InlineData(new[] { 1f / 60f }, 0.8333f)]
    [InlineData(new[] { 1f / 60f, 1f / 60f }, 0.6667f)]
    [InlineData(new[] { 0.03f }, 0.5f)]
    [InlineData(new[] { 0.02f }, 0f)]
    // Past the catch-up cap the rest of the frame is dropped, and so is the fraction.
    [InlineData(new[] { 0.25f }, 0f)]
    public void The_step_fraction_is_how_far_game_time_is_into_the_next_step(float[] frames, float fraction)
    {
        using var host = HeadlessHost.StartEmpty();
        foreach (var dt in frames)
            host.Runtime.Step(dt);
        Assert.Equal(fraction, host.Runtime.Clock.StepFraction, 3);
    }

    [Fact]
    public void The_step_fraction_stands_still_while_time_is_frozen()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Step();
        var before = host.Runtime.Clock.StepFraction;
        // With the scale at zero, frames still run but add no game time, so the fraction is
        // compared exactly, without a tolerance.
        Time.Scale = 0f;
        host.Step(7);
        Assert.Equal(before, host.Runtime.Clock.StepFraction);
    }

    [Fact]
    public void Process_wide_fields_go_back_to_their_declared_values_not_to_nothing()
    {
        // A block and not a using declaration, because the host must be disposed before the last
        // assertion reads the fields.
        using (HeadlessHost.StartEmpty())
        {
            Assert.Equal((3, "start", (Func<int>?)null), (RunWide.Lives, RunWide.Name, RunWide.Hook));
            // Each field is moved away from its declared value. Clearing them to type defaults
            // would give 0 and null, so only a true restore brings back 3 and "start".
            RunWide.Lives = 0;
            RunWide.Name = null;
            RunWide.Hook = static () => 1;
        }
        Assert.Equal((3, "start", (Func<int>?)null), (RunWide.Lives, RunWide.Name, RunWide.Hook));
    }
}

/// <summary>Process-wide fields with initialisers, as game code declares them.</summary>
internal static class RunWide
{
    [ProcessState]
    public static int Lives = 3;

    [ProcessState]
    public static string? Name = "start";

    /// <summary>
    /// Has no initialiser, so its declared value is null and that is what it returns to.
    /// </summary>
    [ProcessState]
    public static Func<int>? Hook;
}
