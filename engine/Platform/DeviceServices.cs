namespace Defuse.Engine.Platform;

/// <summary>The runtime's device state around its back end.</summary>
public sealed class DeviceServices(IDeviceBackend backend, Logger log, string appIdentifier = "")
{
    public IDeviceBackend Backend { get; } = backend;

    /// <summary>The game's identifier on the device, as the game gives it (<see cref="Hosting.RuntimeOptions.AppIdentifier"/>); empty when it gave none.</summary>
    public string AppIdentifier { get; } = appIdentifier;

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
            log.Warn($"could not open {uri.AbsoluteUri}: {e.Message}");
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
