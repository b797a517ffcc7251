using System.Runtime.InteropServices;

namespace Defuse.Desktop.Platform;

/// <summary>
/// The mouse button and key presses the X server reports, counted on a connection of our own. Raylib keeps only the
/// state a button is in when it polls, so a press and its release that both arrive between two of its polls (a
/// quick click, a touchpad tap) leave no trace there; the server's raw button events, which it sends to every
/// client that asks for them, count each press however short. Nothing is counted where there is no X server (or
/// its input extension is too old): the log says so once and the game works as before.
/// </summary>
internal sealed partial class X11RawPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawKeyPress = 13;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;

    // Offsets in an XEvent read as its generic-event cookie, and in the raw event the cookie's data points to (LP64).
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    private X11RawPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the connection and asks for raw presses; null, with the reason in <paramref name="why"/>, where that cannot be done.</summary>
    public static X11RawPresses? Open(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "not on an X server";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                why = "the X display could not be opened";
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                why = "the X server has no input extension 2.2";
                return null;
            }
            // Raw presses of the master pointer: one event a press, whichever device made it.
            Span<byte> bits = stackalloc byte[2];
            bits[XiRawButtonPress / 8] |= (byte)(1 << (XiRawButtonPress % 8));
            bits[XiRawKeyPress / 8] |= (byte)(1 << (XiRawKeyPress % 8));
            unsafe
            {
                fixed (byte* b = bits)
                {
                    var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = bits.Length, Mask = (IntPtr)b };
                    XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                }
            }
            XFlush(display);
            why = "";
            return new X11RawPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X libraries are missing (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Adds the presses of the five buttons that arrived since the last call (indexed by <see cref="PointerButton"/>).</summary>
    /// <remarks>Key presses are counted too, in <paramref name="keys"/>, each key whatever the window library makes of it.</remarks>
    public void Drain(Span<int> presses, out int keys)
    {
        keys = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode)
                continue;
            if (!XGetEventData(_display, _event))
                continue;
            if (Marshal.ReadInt32(_event, CookieType) == XiRawKeyPress)
                keys++;
            else if (Marshal.ReadInt32(_event, CookieType) == XiRawButtonPress)
            {
                var detail = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
                // X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheel's notches, 8 and 9 the side buttons.
                var button = detail switch
                {
                    1 => PointerButton.Left, 2 => PointerButton.Middle, 3 => PointerButton.Right,
                    8 => PointerButton.Side, 9 => PointerButton.Extra, _ => (PointerButton)(-1),
                };
                if ((int)button >= 0 && (int)button < presses.Length)
                    presses[(int)button]++;
            }
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
