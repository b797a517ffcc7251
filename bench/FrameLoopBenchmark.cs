using BenchmarkDotNet.Attributes;

namespace Defuse.Bench;

/// <summary>
/// The cost of one headless frame with 1,000 active objects that each update, 100 delayed calls waiting
/// and 100 routines running: the frame loop's own overhead, which steady frames must keep allocation-free.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"Spinner {i}");
            var s = o.AddComponent<Spinner>();
            if (i < 100)
                s.Invoke(s.Never, 1e9f);
            if (i >= 100 && i < 200)
                s.StartRoutine(s.Ticking());
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Step(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        private static readonly WaitSeconds Tick = Wait.Seconds(0.05f);
        private float _angle;

        /// <summary>The work each spinner does, kept readable so the compiler cannot drop it.</summary>
        public float Angle => _angle;

        public void Never() => _angle = 0f;

        public IEnumerator Ticking()
        {
            while (true)
            {
                _angle += 1f;
                yield return Tick;
                yield return null;
            }
        }

        protected override void Update() => _angle += Time.DeltaTime * 90f;
    }
}
