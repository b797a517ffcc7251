namespace Defuse.Fps.Hub;

/// <summary>
/// An activity of the player: running, jumping, attacking, reloading. It is started and stopped through the
/// hub, which refuses a start while it is active, before its next allowed start time or when a start
/// condition says no, and refuses a stop before its minimum duration or when a stop condition says no.
/// Components hear it through <see cref="OnStarted"/> and <see cref="OnStopped"/> and vote through
/// <see cref="AddStartCondition"/> and <see cref="AddStopCondition"/>. Times are game seconds.
/// </summary>
public class HubActivity(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<bool> Check)> _startConditions = [];
    private readonly List<(object Owner, Func<bool> Check)> _stopConditions = [];
    private readonly List<(object Owner, Action Handler)> _onStart = [];
    private readonly List<(object Owner, Action Handler)> _onStop = [];

    public bool Active { get; private set; }

    /// <summary>The argument the running activity was started with, such as a weapon number.</summary>
    public object? Argument { get; protected set; }

    /// <summary>Seconds after a stop before the activity may start again.</summary>
    public float MinPause { get; set; }

    /// <summary>Seconds after a start before the activity may be stopped by a request.</summary>
    public float MinDuration { get; set; }

    /// <summary>When positive, the activity stops by itself this many seconds after it started.</summary>
    public float AutoDuration { get; set; }

    public float NextAllowedStartTime { get; private set; }

    public float ActiveSince { get; private set; }

    public bool TryStart() => TryStart(null);

    /// <summary>The argument of the start being asked for, for start conditions to judge.</summary>
    public object? RequestedArgument { get; private set; }

    public bool TryStart(object? argument)
    {
        if (Active || Now < NextAllowedStartTime)
            return false;
        RequestedArgument = argument;
        foreach (var (_, check) in _startConditions)
            if (!check())
                return false;
        Argument = argument;
        Active = true;
        ActiveSince = Now;
        for (var i = 0; i < _onStart.Count; i++)
            _onStart[i].Handler();
        return true;
    }

    public bool TryStop()
    {
        if (!Active || Now < ActiveSince + MinDuration)
            return false;
        foreach (var (_, check) in _stopConditions)
            if (!check())
                return false;
        Stop(MinPause);
        return true;
    }

    /// <summary>Asks to start when <paramref name="on"/> and to stop otherwise, as a held button does; true if the request was granted.</summary>
    public bool Set(bool on) => on ? TryStart() : TryStop();

    /// <summary>Stops at once, asking no stop condition; the next start waits <paramref name="forcedPause"/> seconds.</summary>
    public void Stop(float forcedPause)
    {
        NextAllowedStartTime = Now + MathF.Max(0f, forcedPause);
        if (!Active)
            return;
        Active = false;
        for (var i = 0; i < _onStop.Count; i++)
            _onStop[i].Handler();
    }

    /// <summary>Stops with the usual pause before the next start.</summary>
    public void Stop() => Stop(MinPause);

    public void AddStartCondition(object owner, Func<bool> check) => _startConditions.Add((owner, check));

    public void AddStopCondition(object owner, Func<bool> check) => _stopConditions.Add((owner, check));

    public void OnStarted(object owner, Action handler) => _onStart.Add((owner, handler));

    public void OnStopped(object owner, Action handler) => _onStop.Add((owner, handler));

    /// <summary>Ends an activity whose automatic duration has run out.</summary>
    internal void Tick()
    {
        if (Active && AutoDuration > 0f && Now >= ActiveSince + AutoDuration)
            Stop(MinPause);
    }

    private static float Now => Runtime.Current is null ? 0f : Time.GameTime;

    internal override void RemoveHandlersOf(object owner)
    {
        _onStart.RemoveAll(h => ReferenceEquals(h.Owner, owner));
        _onStop.RemoveAll(h => ReferenceEquals(h.Owner, owner));
        _startConditions.RemoveAll(h => ReferenceEquals(h.Owner, owner));
        _stopConditions.RemoveAll(h => ReferenceEquals(h.Owner, owner));
    }

    internal override void CollectHandlersOf(object owner, List<HubHandler> into)
    {
        Collect(_onStart, owner, HubHandlerKind.Started, into);
        Collect(_onStop, owner, HubHandlerKind.Stopped, into);
        Collect(_startConditions, owner, HubHandlerKind.StartCondition, into);
        Collect(_stopConditions, owner, HubHandlerKind.StopCondition, into);
    }
}

/// <summary>An activity started with an argument, such as the weapon number of SetWeapon (0 for none).</summary>
public sealed class HubActivity<T>(string name) : HubActivity(name)
{
    public bool TryStart(T argument) => base.TryStart(argument);

    public new T Argument => base.Argument is T t ? t : default!;

    public new T RequestedArgument => base.RequestedArgument is T t ? t : default!;
}
