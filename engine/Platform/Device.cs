namespace Defuse.Engine.Platform;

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
