namespace Defuse.Engine.Platform;

/// <summary>A device that only remembers what it was asked, for headless runs.</summary>
public sealed class HeadlessDevice : IDeviceBackend
{
    public List<Uri> Opened { get; } = [];

    public int Vibrations { get; private set; }

    public bool Quitted { get; private set; }

    public NetworkReachability Reachability { get; set; } = NetworkReachability.NotReachable;

    public void Quit() => Quitted = true;

    public void OpenCheckedUrl(Uri address) => Opened.Add(address);

    public void Vibrate() => Vibrations++;
}
