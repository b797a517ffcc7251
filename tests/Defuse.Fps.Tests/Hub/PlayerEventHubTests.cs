/*
 * Checks the player event hub, which ties messages, attempts, values and activities to the members
 * of registered objects by name prefix. Tests register small listeners, fire events on the hub and
 * look at what was called, what was returned and whether an activity runs. Activities are checked
 * most closely: start and stop conditions, minimum times, forced pauses and automatic ends, all
 * measured in stepped game time. Names that match no event of the right kind must be warned about
 * and bind nothing.
 */
using Defuse.Fps.Hub;

namespace Defuse.Fps.Tests.Hub;

public sealed class PlayerEventHubTests
{
    /// <summary>A component with one member of each prefix, recording what the hub calls.</summary>
    private sealed class Listener
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Read through CanStart_Run at every request, so a test can change the vote after
        /// registering.
        /// </summary>
        public bool AllowRun { get; set; } = true;

        public bool AllowStopRun { get; set; } = true;

        /// <summary>
        /// Has both a getter and a setter, so the hub can read the value and also write it back.
        /// </summary>
        public float OnValue_InputClimbVector { get; set; } = 2.5f;

        public void OnMessage_CameraToggle3rdPerson() => Calls.Add("toggle");

        public bool OnMessage_InputGetButton(string name) => name == "Jump";

        public void OnStart_Run() => Calls.Add("start run");

        public void OnStop_Run() => Calls.Add("stop run");

        public bool CanStart_Run() => AllowRun;

        public bool CanStop_Run() => AllowStopRun;

        /// <summary>
        /// The result becomes that of Try on the hub; an attempt with no handler gives false.
        /// </summary>
        public bool OnAttempt_SetNextWeapon()
        {
            Calls.Add("next");
            return true;
        }
    }

    /// <summary>
    /// Offers the value for reading only, which matters when the hub is asked to set it.
    /// </summary>
    private sealed class Provider(float value)
    {
        public float OnValue_InputClimbVector => value;
    }

    /// <summary>Binding names gone wrong: a misspelt event, an event of another kind, and one inherited.</summary>
    private class MisspeltBase
    {
        public bool AllowRun { get; set; } = true;

        /// <summary>
        /// Declared protected in the base class, so the expected warning for it shows that binding
        /// looks at inherited and non-public members too.
        /// </summary>
        protected bool CanStart_Rnu() => AllowRun;
    }

    private sealed class Misspelt : MisspeltBase
    {
        public int Started { get; private set; }

        public void OnStart_Run() => Started++;

        /// <summary>
        /// InputMoveVector is a value and Jump, used below, is an activity; each name exists on the
        /// hub, but not for that prefix.
        /// </summary>
        public void OnStart_InputMoveVector() => Started++;

        public Vector2 OnValue_Jump => Vector2.One;

        public void OnMessage_CameraToggle3rdPerson()
        {
        }
    }

    private static PlayerEventHub Hub() => new SceneObject("Player").AddComponent<PlayerEventHub>();

    [Fact]
    public void Members_bind_by_prefix_once_and_unregistering_unbinds_them()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var l = new Listener();
        hub.Register(l);
        // Registering twice must not bind twice: the list of calls below holds each entry once.
        hub.Register(l);

        hub.CameraToggle3rdPerson.Send();
        Assert.True(hub.Run.TryStart());
        Assert.True(hub.Run.TryStop());
        Assert.True(hub.SetNextWeapon.Try());
        Assert.False(hub.SetPrevWeapon.Try());
        Assert.True(hub.InputGetButton.Send("Jump"));
        Assert.Equal(2.5f, hub.InputClimbVector.Get());
        hub.InputClimbVector.Set(4f);
        Assert.Equal(4f, l.OnValue_InputClimbVector);
        Assert.Equal(["toggle", "start run", "stop run", "next"], l.Calls);

        l.AllowRun = false;
        Assert.False(hub.Run.TryStart());

        // With the listener gone the events fall back to their defaults: an activity may start, an
        // attempt fails, a message returns false and a value reads 0.
        hub.Unregister(l);
        Assert.False(hub.IsRegistered(l));
        l.Calls.Clear();
        hub.CameraToggle3rdPerson.Send();
        Assert.True(hub.Run.TryStart());
        Assert.False(hub.SetNextWeapon.Try());
        Assert.False(hub.InputGetButton.Send("Jump"));
        Assert.Equal(0f, hub.InputClimbVector.Get());
        Assert.Empty(l.Calls);
    }

    [Fact]
    public void The_last_registered_provider_answers_and_the_one_before_returns_when_it_leaves()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var first = new Provider(1f);
        var second = new Provider(2f);
        hub.Register(first);
        hub.Register(second);
        Assert.Equal(2f, hub.InputClimbVector.Get());
        // The newest provider has no setter: the write goes to the newest one that can take it, or nowhere.
        hub.InputClimbVector.Set(9f);
        Assert.Equal(2f, hub.InputClimbVector.Get());
        hub.Unregister(second);
        // Still 1, so the write of 9 changed neither provider.
        Assert.Equal(1f, hub.InputClimbVector.Get());
    }

    [Fact]
    public void Minimum_duration_and_pause_and_a_forced_pause_time_the_activity()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var l = new Listener();
        hub.Register(l);
        hub.Run.MinDuration = 0.5f;
        hub.Run.MinPause = 1f;

        // With a minimum duration of 0.5 s, stopping is refused at 0.25 s and granted at 0.55 s.
        // With a minimum pause of 1 s, starting is refused 0.5 s after the stop and granted at
        // 1.05 s. A start while already running is refused as well.
        Assert.True(hub.Run.TryStart());
        Assert.False(hub.Run.TryStart());
        host.StepSeconds(0.25f);
        Assert.False(hub.Run.TryStop());
        host.StepSeconds(0.3f);
        Assert.True(hub.Run.TryStop());
        host.StepSeconds(0.5f);
        Assert.False(hub.Run.TryStart());
        host.StepSeconds(0.55f);
        Assert.True(hub.Run.TryStart());

        // A stop condition refuses a request but not a forced stop, which sets its own pause.
        l.AllowStopRun = false;
        host.StepSeconds(0.6f);
        Assert.False(hub.Run.TryStop());
        var now = Time.GameTime;
        // The forced pause of 2 s takes the place of the minimum pause of 1 s: 1.5 s later a start
        // is still refused, and at 2.1 s it is granted.
        hub.Run.Stop(2f);
        Assert.False(hub.Run.Active);
        Assert.Equal(now + 2f, hub.Run.NextAllowedStartTime, 4);
        host.StepSeconds(1.5f);
        Assert.False(hub.Run.TryStart());
        host.StepSeconds(0.6f);
        Assert.True(hub.Run.TryStart());

        // A stop with a forced pause of 0 allows a restart at once.
        hub.Run.Stop(0f);
        Assert.True(hub.Run.TryStart());
    }

    [Fact]
    public void Start_conditions_added_in_code_vote_with_the_bound_ones_and_an_auto_duration_ends_the_activity()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var open = false;
        // The condition is asked at each attempt, so opening it later is enough. The refused
        // attempt does not raise the started event, which is why the count below is 1.
        hub.Reload.AddStartCondition(this, () => open);
        var started = 0;
        hub.Reload.OnStarted(this, () => started++);
        Assert.False(hub.Reload.TryStart());

        open = true;
        // No one asks for a stop; after 0.6 s the duration of 0.5 s has run out and the activity
        // has ended by itself.
        hub.Reload.AutoDuration = 0.5f;
        Assert.True(hub.Reload.TryStart());
        Assert.Equal(1, started);
        host.StepSeconds(0.6f);
        Assert.False(hub.Reload.Active);
    }

    [Fact]
    public void A_member_named_for_an_event_the_hub_lacks_is_warned_about_once_and_binds_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        // Were the misspelt condition bound, its false would forbid the start at the end of the
        // test.
        var first = new Misspelt { AllowRun = false };
        hub.Register(first);
        hub.Register(new Misspelt());
        Hub().Register(new Misspelt());

        // One line for each bad member, however often the type registers and with whichever hub.
        var warnings = host.Log.Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(
        [
            "warning: player event hub: Misspelt.CanStart_Rnu binds to nothing; the hub has no activity called Rnu",
            "warning: player event hub: Misspelt.OnStart_InputMoveVector binds to nothing; the hub has no activity called InputMoveVector",
            "warning: player event hub: Misspelt.OnValue_Jump binds to nothing; the hub has no value called Jump",
        ], warnings);

        // The misspelt condition has no vote; the well-named handler is bound.
        Assert.True(hub.Run.TryStart());
        Assert.Equal(1, first.Started);
    }

    /// <summary>
    /// In the last two cases the activity is already in the requested state: the call returns false
    /// and changes nothing, even though the conditions allow it. In the fourth the stop is refused,
    /// so the activity stays on.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, true)]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, true, true, false, true)]
    [InlineData(false, false, true, false, false)]
    public void Set_starts_when_on_and_stops_when_off_through_the_usual_conditions(bool active, bool on, bool allowed, bool granted, bool activeAfter)
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var l = new Listener();
        hub.Register(l);
        if (active)
            Assert.True(hub.Run.TryStart());
        // Set only after the activity was started, so a case that forbids changes can still begin
        // with it running.
        l.AllowRun = allowed;
        l.AllowStopRun = allowed;

        Assert.Equal(granted, hub.Run.Set(on));
        Assert.Equal(activeAfter, hub.Run.Active);
    }
}
