using System.Runtime.InteropServices;
using Raylib_cs;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, reached through the function pointers raylib's own GL loader filled in
/// when the window opened: which renderer draws, clearing depth alone, and waiting for it to finish a frame.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>Words in the renderer string of drivers that draw on the CPU.</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "lavapipe", "swiftshader", "gdi generic"];

    /// <summary>A GL function by its loader slot's name (as "glad_glClear"), or null when there is none; valid once a window is open.</summary>
    public static void* Function(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, name, out var slot)
            ? *(void**)slot
            : null;

    /// <summary>The GL vendor and renderer, as "vendor / renderer"; empty when the driver does not say.</summary>
    public static string Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Function("glad_glGetString");
        if (getString == null)
            return "";
        var vendor = Marshal.PtrToStringUTF8((IntPtr)getString(GlVendor)) ?? "";
        var renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "";
        return renderer.Length == 0 ? "" : $"{vendor} / {renderer}";
    }

    /// <summary>The GL version string, as "4.5 (Core Profile) Mesa 25.0.7"; empty when the driver does not say.</summary>
    public static string Version()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Function("glad_glGetString");
        return getString == null ? "" : Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion)) ?? "";
    }

    /// <summary>Whether <paramref name="renderer"/> names a driver that rasterises on the CPU.</summary>
    public static bool IsSoftware(string renderer) =>
        SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Waits until GL has drawn everything sent so far.</summary>
    public static void Finish() => Call(ref _finish, "glad_glFinish");

    /// <summary>Starts drawing what has been sent so far without waiting for it.</summary>
    public static void Flush() => Call(ref _flush, "glad_glFlush");

    /// <summary>Calls a GL function without arguments, looked up on first use, when the window (and with it the loader) is there.</summary>
    private static void Call(ref delegate* unmanaged<void> slot, string name)
    {
        if (slot == null)
            slot = (delegate* unmanaged<void>)Function(name);
        if (slot != null)
            slot();
    }

    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<void> _flush;
}
