/*
 * Checks how the engine contains exceptions thrown by game code. The Start helper builds a host
 * with a Thrower and, added after it, a healthy Recorder, and arranges the failure its case string
 * names; the tests then step the host and compare counters and log lines. A behaviour failing in
 * its own calls is switched off with one error and one warning, while a throwing button listener
 * is logged at each press and the button stays enabled.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class BehaviourFaultTests
{
    /// <summary>Throws from the one call its case names, every time that call comes; counts its updates.</summary>
    private sealed class Thrower : Behaviour
    {
        public string Where { get; set; } = "";

        public bool Throwing { get; set; } = true;

        public int Updates { get; private set; }

        public int Disables { get; private set; }

        /// <summary>
        /// Throwing is read at each call, so a test can cure the behaviour and break it again while
        /// it lives.
        /// </summary>
        public void Boom()
        {
            if (Throwing)
                throw new InvalidOperationException("boom in " + Where);
        }

        /// <summary>
        /// The first yield puts the failure in a later resumption, run by the engine, instead of
        /// inside StartRoutine.
        /// </summary>
        public IEnumerator FailingLater()
        {
            yield return null;
            Boom();
        }

        protected internal override void Start()
        {
            if (Where == "Start")
                Boom();
        }

        protected internal override void Update()
        {
            // Counted before the throw, so an update that fails still adds one.
            Updates++;
            if (Where == "Update")
                Boom();
        }

        protected internal override void LateUpdate()
        {
            if (Where == "LateUpdate")
                Boom();
        }

        protected internal override void PhysicsStep()
        {
            if (Where == "PhysicsStep")
                Boom();
        }

        protected internal override void OnGui()
        {
            if (Where == "OnGui")
                Boom();
        }

        protected internal override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Counts over the whole log since the host started, so a repeated message shows up as 2 even
    /// if it came much later.
    /// </summary>
    private static int Lines(HeadlessHost host, string prefix, string text) =>
        host.Log.Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));

    private static (HeadlessHost Host, Thrower Faulty, Recorder Fine) Start(string where)
    {
        var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        // Where is set before the component is attached, and the faulty object is made before the
        // healthy one.
        var faulty = new SceneObject("Faulty").AddComponent(new Thrower { Where = where });
        var fine = new SceneObject("Fine").AddComponent(new Recorder { Label = "G" });
        switch (where)
        {
            case "repeating delayed call":
                // Repeats every 0.05 s, so a call left scheduled after the fault would come round
                // again.
                faulty.InvokeRepeating(faulty.Boom, 0f, 0.05f);
                break;
            case "routine":
                faulty.StartRoutine(faulty.FailingLater());
                break;
            case "tween completion":
                // The tween moves the healthy object but its completion calls the Thrower, so the
                // fault has to be charged to the callback's owner and not to the tweened object.
                Tween.MoveLocal(fine.SceneObject, Vector3.One, 0.1f).OnComplete(faulty.Boom);
                break;
        }
        return (host, faulty, fine);
    }

    /// <summary>
    /// The first five cases throw from an overridden engine call; the last three throw from
    /// something the Start helper scheduled.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("PhysicsStep")]
    [InlineData("OnGui")]
    [InlineData("repeating delayed call")]
    [InlineData("routine")]
    [InlineData("tween completion")]
    public void A_behaviour_that_throws_is_logged_once_with_its_object_and_switched_off(string where)
    {
        var (host, faulty, fine) = Start(where);
        using var _ = host;
        // Ten frames after the fault, so a call that would throw every frame has had its chances.
        host.RunUntil(() => !faulty.Enabled, maxSeconds: 2f);
        // Taken once the behaviour is off; the ten further frames must not raise it.
        var updates = faulty.Updates;
        host.Step(10);

        Assert.Equal(1, Lines(host, "error: ", "Faulty/Thrower: System.InvalidOperationException: boom in " + where));
        Assert.Equal(1, Lines(host, "warning: ", "Faulty/Thrower: switched off"));
        Assert.False(faulty.Enabled);
        // Switching off goes through OnDisable, and exactly once.
        Assert.Equal(1, faulty.Disables);
        Assert.Equal(updates, faulty.Updates);
        // Matters for the repeating case: its pending call must be gone, not merely skipped.
        Assert.False(faulty.IsInvoking());
        // The rest of the frame goes on around it.
        Assert.Equal(host.Runtime.Clock.FrameCount, fine.Calls.Count(c => c == "G:Update"));
    }

    [Fact]
    public void Switched_on_again_it_runs_and_a_new_failure_switches_it_off_without_another_line()
    {
        var (host, faulty, _) = Start("Update");
        using var __ = host;
        host.Step(3);
        // The first of the three updates throws and switches it off, so the other two never come.
        Assert.Equal(1, faulty.Updates);

        faulty.Throwing = false;
        faulty.Enabled = true;
        host.Step(3);
        // One earlier update plus three healthy ones makes 4.
        Assert.Equal(4, faulty.Updates);

        faulty.Throwing = true;
        host.Step(3);
        // Only the first of these three frames updates it: 4 + 1 = 5.
        Assert.Equal(5, faulty.Updates);
        Assert.False(faulty.Enabled);
        // Still 1 after two failures, so the second one was not logged; the same holds for the
        // warning below.
        Assert.Equal(1, Lines(host, "error: ", "Faulty/Thrower"));
        Assert.Equal(1, Lines(host, "warning: ", "Faulty/Thrower: switched off"));
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_each_press_and_leaves_the_button_working()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var o = new SceneObject("Play", canvas.Transform);
        // Anchored at the middle of the canvas and 200 by 80 in size, so the clicks at (640, 360)
        // land on it.
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var presses = 0;
        button.AddListener(() =>
        {
            presses++;
            throw new InvalidOperationException("handler");
        });

        for (var i = 0; i < 2; i++)
        {
            host.Input.Click(new Vector2(640, 360));
            // Two frames let the press and the release both arrive before the next click.
            host.Step(2);
        }

        Assert.Equal(2, presses);
        Assert.True(button.Enabled);
        Assert.Equal(2, Lines(host, "error: ", "Play/Button"));
    }
}
