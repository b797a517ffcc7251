using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Defuse.Desktop;

/// <summary>
/// Whether a window can be opened here at all. The window library gives up on a display it cannot reach and the
/// next call into it crashes the process, so the host asks first and says what is wrong in one line.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// The one line saying why no window can be opened, or null when it is worth trying; <c>xServerAnswers</c> asks
    /// whether the local X server of a display number is there.
    /// </summary>
    public static string? Problem(string? display, string? waylandDisplay, Func<int, bool> xServerAnswers)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); try xvfb-run"
                : $"the window opens on an X display and DISPLAY is not set (only WAYLAND_DISPLAY={waylandDisplay}); set DISPLAY for XWayland, or try xvfb-run";
        }
        // A display over the network is left to the window check after opening.
        if (LocalDisplayNumber(display) is not { } number)
            return null;
        return xServerAnswers(number)
            ? null
            : $"cannot open the display {display}: no X server answers at {SocketPath(number)}; start one, or try xvfb-run";
    }

    /// <summary>The number of a display on this machine (":0", ":1.0", "unix:2"), or null for any other.</summary>
    public static int? LocalDisplayNumber(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return null;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix")
            return null;
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        var digits = dot < 0 ? rest : rest[..dot];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    public static string SocketPath(int number) => string.Create(CultureInfo.InvariantCulture, $"/tmp/.X11-unix/X{number}");

    /// <summary>Whether an X server takes connections for that display, on its abstract socket or its socket file.</summary>
    public static bool XServerAnswers(int number) =>
        (OperatingSystem.IsLinux() && Answers("\0" + SocketPath(number))) || Answers(SocketPath(number));

    /// <summary>
    /// Opens and closes a connection to the X display the way the window library does, so a display that is there
    /// but refuses us (no authority, a remote host that is down) is found before the window is asked for. Null
    /// when it opens, else the one line saying why not.
    /// </summary>
    public static string? OpenProblem(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return $"cannot open the display {display}: the X server refused the connection or is not there; try xvfb-run";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open a window: the X client library ({X11Library}) is not installed";
        }
    }

    private const string X11Library = "libX11.so.6";

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Whether something listens on the local socket at <paramref name="socketPath"/>.</summary>
    public static bool Answers(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
