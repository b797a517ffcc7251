namespace Defuse.Engine.Platform;

public enum ScreenOrientation
{
    LandscapeLeft,
    LandscapeRight,
    Portrait,
    AutoRotation,
}

public enum NetworkReachability
{
    NotReachable,
    ViaLocalAreaNetwork,
    ViaCarrierDataNetwork,
}

/// <summary>What the device offers the game: quitting, opening web pages, vibration and screen settings.</summary>
public interface IDeviceBackend
{
    void Quit();

    /// <summary>Hands an address that has already been checked to the system's opener.</summary>
    void OpenCheckedUrl(Uri address);

    void Vibrate();

    NetworkReachability Reachability { get; }
}

/// <summary>The device services of the running game.</summary>
public static class Device
{
    private static DeviceServices Current => Runtime.Current?.Device ?? throw new InvalidOperationException("No runtime is running.");

    public static void Quit() => Current.Quit();

    /// <summary>Opens a web page. Only absolute http and https addresses are opened; anything else is refused with a log line.</summary>
    public static bool OpenUrl(string address) => Current.OpenUrl(address);

    public static void Vibrate() => Current.Backend.Vibrate();

    public static string AppIdentifier => Current.AppIdentifier;

    public static NetworkReachability Reachability => Current.Backend.Reachability;

    public static ScreenOrientation Orientation
    {
        get => Current.Orientation;
        set => Current.Orientation = value;
    }

    /// <summary>Whether the screen may dim and sleep while the game runs.</summary>
    public static bool ScreenMaySleep
    {
        get => Current.ScreenMaySleep;
        set => Current.ScreenMaySleep = value;
    }

    public static int ScreenWidth => Current.ScreenWidth;

    public static int ScreenHeight => Current.ScreenHeight;
}

/// <summary>The runtime's device state around its back end.</summary>
public sealed class DeviceServices(IDeviceBackend backend, Logger log)
{
    public IDeviceBackend Backend { get; } = backend;

    public string AppIdentifier { get; set; } = "games.defuse.desktop";

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public bool ScreenMaySleep { get; set; } = true;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Backend.Quit();
    }

    public bool OpenUrl(string address)
    {
        if (!IsSafeWebAddress(address, out var uri))
        {
            log.Warn($"refused to open '{address}': only absolute http and https addresses are opened");
            return false;
        }
        try
        {
            Backend.OpenCheckedUrl(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.Warn($"could not open {uri}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http(s) address with a host and no control characters or spaces.</summary>
    public static bool IsSafeWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}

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
