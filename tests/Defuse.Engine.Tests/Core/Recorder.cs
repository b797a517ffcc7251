/*
 * Logs the lifecycle calls a behaviour receives and lets a test run its own code inside Wake,
 * Start and Update through optional hooks.
 */
namespace Defuse.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call it receives into a shared log as "name:Call".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder has its own list unless a test assigns a shared one, which is needed to
    /// compare order between objects.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "?";

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnWake { get; set; }

    protected internal override void Wake()
    {
        // Logged before the hook runs, so the entry stands even if the hook throws, and calls the
        // hook triggers are listed after it. Start and Update keep the same order.
        Calls.Add($"{Label}:Wake");
        OnWake?.Invoke(this);
    }

    protected internal override void OnEnable() => Calls.Add($"{Label}:OnEnable");

    protected internal override void OnDisable() => Calls.Add($"{Label}:OnDisable");

    protected internal override void Start()
    {
        Calls.Add($"{Label}:Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Calls.Add($"{Label}:Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Calls.Add($"{Label}:LateUpdate");

    protected internal override void OnDestroy() => Calls.Add($"{Label}:OnDestroy");
}
