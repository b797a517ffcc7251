namespace Defuse.Engine.Platform;

/// <summary>The desktop's device: web pages go to the system opener as one argument, never through a shell.</summary>
public sealed class SystemDevice(Action quit) : IDeviceBackend
{
    public NetworkReachability Reachability => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
        ? NetworkReachability.ViaLocalAreaNetwork
        : NetworkReachability.NotReachable;

    public void Quit() => quit();

    public void OpenCheckedUrl(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var _ = System.Diagnostics.Process.Start(start);
    }

    public void Vibrate()
    {
    }
}
