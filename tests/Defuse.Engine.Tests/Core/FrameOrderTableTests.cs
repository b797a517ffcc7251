using Defuse.Engine.Tests.Animation;

namespace Defuse.Engine.Tests.Core;

/// <summary>
/// One frame with every step of the loop in it, written down as the calls it makes, in order. Each row of the
/// table puts a faulty behaviour in one step, ahead of the step's own callers: the frame must still make every
/// other call, in the same order, and the next frame must run as well.
/// </summary>
public sealed class FrameOrderTableTests
{
    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>The observed frame. Its own calls only: the faulty behaviours write nothing.</summary>
    private static readonly string[] ObservedFrame =
    [
        // 1. Input: the press is there for the frame's first call. 2. Physics: the steps, then the world's trigger calls.
        "frame.press seen", "frame.physics step", "zone.trigger enter",
        // 3. Pointer: the interface element takes the press, so the box behind it hears nothing.
        "panel.pointer down",
        // 4. Start for what came since the last frame (not for what was switched off again before it), then Update.
        "newcomer.start", "frame.update",
        // 5. Delayed calls, then routines (a call added by a delayed call waits for the next frame).
        "frame.delayed call", "frame.next frame",
        // 6. Tweens.
        "frame.tween",
        // 7. LateUpdate, then the animators' IK pass.
        "frame.late update", "rig.ik",
        // 8. The interface pass.
        "frame.gui",
        // 9. End-of-frame routines, the frame's destroys with those their OnDestroy asked for, then the scene switch.
        "frame.end of frame", "victim.destroy", "debris.destroy", "shard.destroy", "scenery.destroy", "second.wake",
    ];

    /// <summary>The frame after it, in the new scene, with what was kept.</summary>
    private static readonly string[] NextFrame =
    [
        "frame.physics step", "frame.update", "frame.later call", "frame.tween", "frame.late update", "rig.ik", "frame.gui",
    ];

    public static TheoryData<string> FaultySteps =>
    [
        "none", "physics step", "trigger enter", "pointer down", "start", "update", "delayed call", "next frame",
        "tween", "late update", "ik", "gui", "end of frame", "destroy", "wake",
    ];

    [Theory]
    [MemberData(nameof(FaultySteps))]
    public void Every_step_runs_in_order_and_a_fault_in_one_stops_nothing_else(string faultAt)
    {
        var log = new List<string>();
        using var host = HeadlessHost.Start(TwoScenes(log, faultAt), "First", new HeadlessOptions { FrameTime = Clock.FixedStep, EchoErrors = false });
        var fixture = new Fixture(log, faultAt);
        host.Step();
        fixture.SetUpObservedFrame(host);
        log.Clear();

        host.Step();
        Assert.Equal(ObservedFrame, log);
        log.Clear();

        host.Step();
        Assert.Equal(NextFrame, log);
        if (faultAt != "none")
            Assert.Contains(host.Log.Lines, l => l.Contains($"fault at {faultAt}", StringComparison.Ordinal));
        else
            Assert.DoesNotContain(host.Log.Lines, l => l.Contains("fault at", StringComparison.Ordinal));
    }

    [Theory]
    // Real seconds of one frame, then the physics steps it runs and those of a normal frame after it.
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 2, 1)]
    [InlineData(0.1f, 5, 1)]
    // A slow frame catches up five steps at most; what it owed beyond them is dropped, not carried on.
    [InlineData(0.2f, 5, 1)]
    [InlineData(1f, 5, 1)]
    public void A_slow_frame_catches_up_five_physics_steps_at_most(float frame, int steps, int stepsAfter)
    {
        using var host = HeadlessHost.StartEmpty();
        var log = new List<string>();
        Probe.On(new SceneObject("stepper"), log, "stepper", "physics step");
        host.Runtime.Step(0f);

        host.Runtime.Step(frame);
        Assert.Equal(steps, log.Count);
        host.Runtime.Step(Clock.FixedStep);
        Assert.Equal(steps + stepsAfter, log.Count);
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("by a start before it")]
    [InlineData("with its object")]
    public void A_behaviour_switched_off_before_its_first_frame_starts_only_once_back_on(string how)
    {
        using var host = HeadlessHost.StartEmpty();
        var log = new List<string>();
        var o = new SceneObject("late");
        var earlier = Probe.On(new SceneObject("earlier"), log, "earlier");
        var late = Probe.On(o, log, "late", "start", "update");
        switch (how)
        {
            case "between frames":
                late.Enabled = false;
                break;
            case "by a start before it":
                earlier.Starting = () => late.Enabled = false;
                break;
            default:
                o.SetActive(false);
                break;
        }
        host.Step(2);
        Assert.Empty(log);

        late.Enabled = true;
        o.SetActive(true);
        host.Step(2);
        Assert.Equal(["late.start", "late.update", "late.update"], log);
    }

    private static BuildList TwoScenes(List<string> log, string faultAt) => new(
    [
        new SceneDefinition("First", () => Probe.On(new SceneObject("scenery"), log, "scenery", "destroy")),
        new SceneDefinition("Second", () =>
        {
            var o = new SceneObject("second");
            Probe.Faulty(o, faultAt).Armed = true;
            Probe.On(o, log, "second", "wake");
        }),
    ]);

    /// <summary>
    /// The objects of the table, each with a faulty behaviour ahead of its probe. All but the scenery are kept
    /// across the scene switch, so the frame after it still has them.
    /// </summary>
    private sealed class Fixture
    {
        private readonly List<string> _log;
        private readonly string _faultAt;
        private readonly List<Probe> _faulty = [];
        private readonly Probe _frame;
        private readonly Probe _frameFault;
        private readonly SceneObject _victim;

        public Fixture(List<string> log, string faultAt)
        {
            _log = log;
            _faultAt = faultAt;

            var camera = Kept("camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0f, 0f, 10f);
            camera.AddComponent<Camera>();

            var frame = Kept("frame");
            _frameFault = Fault(frame);
            _frame = Probe.On(frame, log, "frame", "press seen", "physics step", "update", "delayed call", "later call", "next frame",
                "tween", "late update", "gui", "end of frame");

            // A box right behind the panel: the pointer must not reach it through the panel.
            var box = Kept("box");
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            Probe.On(box, log, "box", "pointer down");

            var canvas = Kept("canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("panel", canvas.Transform);
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
            panel.AddComponent<Image>();
            Fault(panel);
            Probe.On(panel, log, "panel", "pointer down");

            var graph = new AnimationGraph("table");
            graph.AddLayer("Base", ikPass: true).AddState(AnimTestRig.Hold("Idle", "Bar", 10f));
            var rig = new AnimTestRig(graph).Root;
            SceneObject.KeepAcrossLoads(rig);
            Fault(rig);
            Probe.On(rig, log, "rig", "ik");

            var debris = Kept("debris");
            Probe.On(debris, log, "debris", "destroy");
            var shard = Kept("shard");
            var shardProbe = Probe.On(shard, log, "shard", "destroy");
            _victim = Kept("victim");
            Fault(_victim);
            Probe.On(_victim, log, "victim", "destroy").Destroying = () =>
            {
                SceneObject.Destroy(debris);
                SceneObject.Destroy(shardProbe);
            };
        }

        /// <summary>Between the first frame and the observed one: everything that frame is to do.</summary>
        public void SetUpObservedFrame(HeadlessHost host)
        {
            // A trigger and a body overlapping it, new to the world: they meet in the next world step.
            var zone = Kept("zone");
            zone.Transform.Position = new Vector3(30f, 0f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 2f, 2f);
            trigger.IsTrigger = true;
            Fault(zone);
            Probe.On(zone, _log, "zone", "trigger enter");
            var body = Kept("body");
            body.Transform.Position = new Vector3(30f, 0f, 0f);
            body.AddComponent<BoxCollider>().Size = Vector3.One;
            body.AddComponent<Rigidbody>().IsKinematic = true;

            var newcomer = Kept("newcomer");
            Fault(newcomer);
            Probe.On(newcomer, _log, "newcomer", "start");
            // Switched on and off again before its first frame: it does not start.
            Probe.On(Kept("sleeper"), _log, "sleeper", "start").Enabled = false;

            // Each kind of scheduled call, the faulty one first.
            _frameFault.Invoke(_frameFault.DelayedCall, 0f);
            _frameFault.StartRoutine(_frameFault.ResumeNextFrame());
            _frameFault.StartRoutine(_frameFault.ResumeAtEndOfFrame());
            _frame.Invoke(_frame.DelayedCall, 0f);
            _frame.StartRoutine(_frame.ResumeNextFrame());
            _frame.StartRoutine(_frame.ResumeAtEndOfFrame());
            Tween.Value(_frameFault.SceneObject, 0f, 1f, 1f, _ => _frameFault.Note("tween"));
            Tween.Value(_frame.SceneObject, 0f, 1f, 1f, _ => _frame.Note("tween"));

            host.Input.Click(ScreenCentre);
            SceneObject.Destroy(_victim);
            Scenes.Load("Second");
            foreach (var f in _faulty)
                f.Armed = true;
        }

        private Probe Fault(SceneObject o)
        {
            var f = Probe.Faulty(o, _faultAt);
            _faulty.Add(f);
            return f;
        }

        private static SceneObject Kept(string name)
        {
            var o = new SceneObject(name);
            SceneObject.KeepAcrossLoads(o);
            return o;
        }
    }

    /// <summary>
    /// Writes "label.call" for the calls it was told to hear. A faulty one hears nothing and, once armed, throws
    /// from the one call it is set to fail in.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler
    {
        private List<string> _log = [];
        private string _label = "?";
        private HashSet<string> _hears = [];
        private string? _failsAt;

        public bool Armed { get; set; }

        public Action? Destroying { get; set; }

        public Action? Starting { get; set; }

        public static Probe On(SceneObject o, List<string> log, string label, params string[] hears) =>
            o.AddComponent(new Probe { _log = log, _label = label, _hears = [.. hears] });

        public static Probe Faulty(SceneObject o, string failsAt) => o.AddComponent(new Probe { _label = o.Name, _failsAt = failsAt });

        public void Note(string call)
        {
            if (Armed && call == _failsAt)
                throw new InvalidOperationException($"fault at {call}");
            if (_hears.Contains(call))
                _log.Add($"{_label}.{call}");
        }

        public void DelayedCall()
        {
            Note("delayed call");
            Invoke(LaterCall, 0f);
        }

        public void LaterCall() => Note("later call");

        public IEnumerator ResumeNextFrame()
        {
            yield return null;
            Note("next frame");
        }

        public IEnumerator ResumeAtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Note("end of frame");
        }

        public void OnPointerDown(PointerEvent e) => Note("pointer down");

        protected internal override void Wake() => Note("wake");

        protected internal override void Start()
        {
            Note("start");
            Starting?.Invoke();
        }

        protected internal override void PhysicsStep()
        {
            if (Input.GetPointerDown(PointerButton.Left))
                Note("press seen");
            Note("physics step");
        }

        protected internal override void Update() => Note("update");

        protected internal override void LateUpdate() => Note("late update");

        protected internal override void OnTriggerEnter(Collider other) => Note("trigger enter");

        protected internal override void OnPointerDown() => Note("pointer down");

        protected internal override void OnGui() => Note("gui");

        protected internal override void OnIk(int layer) => Note("ik");

        protected internal override void OnDestroy()
        {
            Note("destroy");
            Destroying?.Invoke();
        }
    }
}
