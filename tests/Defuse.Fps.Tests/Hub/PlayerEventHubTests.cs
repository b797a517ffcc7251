using Defuse.Fps.Hub;

namespace Defuse.Fps.Tests.Hub;

public sealed class PlayerEventHubTests
{
    /// <summary>A component with one member of each prefix, recording what the hub calls.</summary>
    private sealed class Listener
    {
        public List<string> Calls { get; } = [];

        public bool AllowRun { get; set; } = true;

        public bool AllowStopRun { get; set; } = true;

        public float OnValue_InputClimbVector { get; set; } = 2.5f;

        public void OnMessage_CameraToggle3rdPerson() => Calls.Add("toggle");

        public bool OnMessage_InputGetButton(string name) => name == "Jump";

        public void OnStart_Run() => Calls.Add("start run");

        public void OnStop_Run() => Calls.Add("stop run");

        public bool CanStart_Run() => AllowRun;

        public bool CanStop_Run() => AllowStopRun;

        public bool OnAttempt_SetNextWeapon()
        {
            Calls.Add("next");
            return true;
        }
    }

    private sealed class Provider(float value)
    {
        public float OnValue_InputClimbVector => value;
    }

    private static PlayerEventHub Hub() => new SceneObject("Player").AddComponent<PlayerEventHub>();

    [Fact]
    public void Members_bind_by_prefix_once_and_unregistering_unbinds_them()
    {
        using var host = HeadlessHost.StartEmpty();
        var hub = Hub();
        var l = new Listener();
        hub.Register(l);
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
        hub.Reload.AddStartCondition(this, () => open);
        var started = 0;
        hub.Reload.OnStarted(this, () => started++);
        Assert.False(hub.Reload.TryStart());

        open = true;
        hub.Reload.AutoDuration = 0.5f;
        Assert.True(hub.Reload.TryStart());
        Assert.Equal(1, started);
        host.StepSeconds(0.6f);
        Assert.False(hub.Reload.Active);
    }
}
