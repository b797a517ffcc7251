/*
 * Checks how PlayerEventHub takes on a component's handlers, calls them, and lets them go. Each
 * test starts an empty headless host, puts a hub on a new scene object and drives its events from
 * outside. Register calls back into AddHandlers of the small components below, which is where
 * their handlers reach the hub. Listener keeps what it hears in a list, so a test can check both
 * the calls and their order. The timing tests move the game clock with StepSeconds instead of
 * waiting.
 */
using Defuse.Fps.Hub;

namespace Defuse.Fps.Tests.Hub;

public sealed class PlayerEventHubTests
{
    /// <summary>A component with a handler of each kind, recording what the hub calls.</summary>
    private sealed class Listener : IHubHandlers
    {
        /// <summary>
        /// Filled by the handlers in the order the hub calls them. The first test clears it after
        /// unregistering, so that anything found later must come from a handler left behind.
        /// </summary>
        public List<string> Calls { get; } = [];

        public bool AllowRun { get; set; } = true;

        public bool AllowStopRun { get; set; } = true;

        /// <summary>
        /// Read and written through the hub. The start value differs from 0, which is what the hub
        /// reads when nobody provides a value.
        /// </summary>
        public float ClimbVector { get; set; } = 2.5f;

        /// <summary>
        /// The first test compares HandlersOf with a list in the same order as these lines, so a
        /// handler added or moved here has to be changed there as well.
        /// </summary>
        public void AddHandlers(PlayerEventHub hub)
        {
            hub.Run.OnStarted(this, () => Calls.Add("start run"));
            hub.Run.OnStopped(this, () => Calls.Add("stop run"));
            hub.Run.AddStartCondition(this, () => AllowRun);
            hub.Run.AddStopCondition(this, () => AllowStopRun);
            hub.SetNextWeapon.Listen(this, () =>
            {
                Calls.Add("next");
                return true;
            });
            hub.CameraToggle3rdPerson.Listen(this, () => Calls.Add("toggle"));
            hub.InputGetButton.Listen(this, name => name == "Jump");
            // Providing a getter and a setter counts as two handlers, a Read and a Write.
            hub.InputClimbVector.Provide(this, () => ClimbVector, v => ClimbVector = v);
        }
    }

    /// <summary>
    /// Offers a getter but no setter, so the hub can read this value and has nowhere to write one.
    /// </summary>
    private sealed class Provider(float value) : IHubHandlers
    {
        public void AddHandlers(PlayerEventHub hub) => hub.InputClimbVector.Provide(this, () => value);
    }

    /// <summary>Adds one handler, then fails.</summary>
    private sealed class Broken : IHubHandlers
    {
        public void AddHandlers(PlayerEventHub hub)
        {
            // Refuses every start, so if it outlived the failed registration, a later
            // Jump.TryStart would return false.
            hub.Jump.AddStartCondition(this, () => false);
            throw new InvalidOperationException("no camera");
        }
    }

    private static PlayerEventHub Hub() => new SceneObject("Player").AddComponent<PlayerEventHub>();

    [Fact]
    public void Registering_adds_the_handlers_once_and_unregistering_takes_them_all_off()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var l = new Listener();
        hub.Register(l);
        // The second call must change nothing; otherwise each entry in Calls would appear twice
        // and HandlersOf would list 18 handlers, not 9.
        hub.Register(l);

        hub.CameraToggle3rdPerson.Send();
        Assert.True(hub.Run.TryStart());
        Assert.True(hub.Run.TryStop());
        Assert.True(hub.SetNextWeapon.Try());
        // Nobody listens to SetPrevWeapon, and an attempt without a taker fails.
        Assert.False(hub.SetPrevWeapon.Try());
        Assert.True(hub.InputGetButton.Send("Jump"));
        Assert.Equal(2.5f, hub.InputClimbVector.Get());
        hub.InputClimbVector.Set(4f);
        Assert.Equal(4f, l.ClimbVector);
        Assert.Equal(["toggle", "start run", "stop run", "next"], l.Calls);
        // Eight calls in AddHandlers make nine entries, because InputClimbVector gives both a Read
        // and a Write.
        Assert.Equal(
            ["Run Started", "Run Stopped", "Run StartCondition", "Run StopCondition", "SetNextWeapon Attempt",
             "CameraToggle3rdPerson Message", "InputGetButton Message", "InputClimbVector Read", "InputClimbVector Write"],
            hub.HandlersOf(l).Select(h => $"{h.Event} {h.Kind}"));

        l.AllowRun = false;
        Assert.False(hub.Run.TryStart());

        hub.Unregister(l);
        Assert.False(hub.IsRegistered(l));
        Assert.Empty(hub.HandlersOf(l));
        l.Calls.Clear();
        hub.CameraToggle3rdPerson.Send();
        // AllowRun is still false here, so this start succeeds only if the listener's start
        // condition is really gone.
        Assert.True(hub.Run.TryStart());
        Assert.False(hub.SetNextWeapon.Try());
        Assert.False(hub.InputGetButton.Send("Jump"));
        // The listener still holds 4, so 0 shows that its getter is no longer asked.
        Assert.Equal(0f, hub.InputClimbVector.Get());
        Assert.Empty(l.Calls);

        // Registered again it is heard once: the first registration left nothing behind.
        hub.Register(l);
        hub.CameraToggle3rdPerson.Send();
        Assert.Equal(["toggle"], l.Calls);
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
        // The first provider answers again with its own 1; the 9 written above was kept nowhere.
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

        Assert.True(hub.Run.TryStart());
        // A running activity cannot be started a second time.
        Assert.False(hub.Run.TryStart());
        // The stop is refused at 0.25 s, short of the 0.5 s minimum, and granted at 0.55 s. The
        // restart is then refused 0.5 s after the stop and granted at 1.05 s, just past the 1 s
        // pause.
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
        // Runs past the minimum duration of 0.5 s, so the refusal that follows can come only from
        // the stop condition.
        host.StepSeconds(0.6f);
        Assert.False(hub.Run.TryStop());
        var now = Time.GameTime;
        hub.Run.Stop(2f);
        Assert.False(hub.Run.Active);
        Assert.Equal(now + 2f, hub.Run.NextAllowedStartTime, 4);
        // With the usual pause of 1 s a start would be allowed by now. It is refused because the
        // forced 2 s replaced that pause, and allowed after 2.1 s.
        host.StepSeconds(1.5f);
        Assert.False(hub.Run.TryStart());
        host.StepSeconds(0.6f);
        Assert.True(hub.Run.TryStart());

        // A stop with a forced pause of 0 allows a restart at once.
        hub.Run.Stop(0f);
        Assert.True(hub.Run.TryStart());
    }

    [Fact]
    public void Handlers_added_by_hand_vote_and_hear_until_their_owner_is_unregistered_and_an_auto_duration_ends_the_activity()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var open = false;
        // The test object itself is the owner: handlers can be added for an object that does not
        // implement IHubHandlers.
        hub.Reload.AddStartCondition(this, () => open);
        var started = 0;
        hub.Reload.OnStarted(this, () => started++);
        Assert.False(hub.Reload.TryStart());

        open = true;
        hub.Reload.AutoDuration = 0.5f;
        Assert.True(hub.Reload.TryStart());
        Assert.Equal(1, started);
        // Nothing asks for a stop; passing the 0.5 s automatic duration is enough to end the
        // activity.
        host.StepSeconds(0.6f);
        Assert.False(hub.Reload.Active);

        // Never registered, the owner's handlers still come off with it.
        open = false;
        hub.Unregister(this);
        Assert.True(hub.Reload.TryStart());
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_component_that_fails_while_adding_its_handlers_is_left_out_whole()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var broken = new Broken();

        // The exception reaches the caller of Register, and the condition added before it was
        // thrown has to be taken back.
        Assert.Throws<InvalidOperationException>(() => hub.Register(broken));

        Assert.False(hub.IsRegistered(broken));
        Assert.Empty(hub.HandlersOf(broken));
        Assert.True(hub.Jump.TryStart());
    }

    [Fact]
    public void Every_event_of_the_hub_is_in_its_list()
    {
        // The list is what unregistering clears and what times the activities: an event left out would keep a
        // disabled component's handlers, or an automatic duration that never ends.
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        // Reflection sees public fields here; an event held in a property or a private field would
        // escape this check.
        var declared = typeof(PlayerEventHub).GetFields()
            .Where(f => typeof(HubEvent).IsAssignableFrom(f.FieldType))
            .Select(f => (HubEvent)f.GetValue(hub)!)
            .ToList();

        // Equal counts together with the containment check below mean that the list holds the
        // declared events and no others. Repeats in the list are ignored.
        Assert.Equal(declared.Count, hub.Events.Distinct().Count());
        Assert.All(declared, e => Assert.Contains(e, hub.Events));
    }

    /// <summary>
    /// In the last two rows the activity is already in the wanted state: the conditions allow the
    /// request, yet Set returns false and changes nothing.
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
        // The activity starts while the listener still allows it. Setting the conditions first
        // would make this start fail in the row that begins active with nothing allowed.
        if (active)
            Assert.True(hub.Run.TryStart());
        l.AllowRun = allowed;
        l.AllowStopRun = allowed;

        Assert.Equal(granted, hub.Run.Set(on));
        Assert.Equal(activeAfter, hub.Run.Active);
    }
}
