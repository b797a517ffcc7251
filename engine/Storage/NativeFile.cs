using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Defuse.Engine.Storage;

/// <summary>
/// What the C library says about a file that .NET does not: its type (a named pipe, a device, a link), its owner and
/// its permission bits, and an open that cannot hang on a named pipe. Linux only, through <c>statx</c>, whose record
/// has the same layout on every architecture; elsewhere <see cref="Available"/> is false and callers make do with
/// what .NET offers.
/// </summary>
internal static class NativeFile
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Link,
        Pipe,
        Device,
        Socket,
        Other,
    }

    public readonly record struct Status(Kind Kind, uint Owner, int Permissions);

    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantTypeModeOwner = 0x1 | 0x2 | 0x8;
    private const int StatxBytes = 256;
    private const int UidOffset = 20;
    private const int ModeOffset = 28;
    private const int ReadOnlyNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int NoEntry = 2;
    private const int NotAFolder = 20;

    private static readonly Lazy<bool> Probe = new(() =>
    {
        // The open flags below are those of the common Linux architectures.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64 or Architecture.X86 or Architecture.Arm or Architecture.RiscV64 or Architecture.LoongArch64))
            return false;
        try
        {
            var buffer = new byte[StatxBytes];
            return Statx(AtCurrentFolder, "/", 0, WantTypeModeOwner, buffer) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    });

    /// <summary>True where the calls below work.</summary>
    public static bool Available => Probe.Value;

    /// <summary>The entry at <paramref name="path"/> itself (a link is a link); null where <see cref="Available"/> is false.</summary>
    public static Status? Lstat(string path)
    {
        if (!Available)
            return null;
        var buffer = new byte[StatxBytes];
        if (Statx(AtCurrentFolder, path, AtNoFollow, WantTypeModeOwner, buffer) != 0)
            return new Status(Kind.Missing, 0, 0);
        return Decode(buffer);
    }

    /// <summary>The effective user of this process.</summary>
    public static uint EffectiveUser() => Geteuid();

    /// <summary>
    /// Opens <paramref name="path"/> (following links) for reading without waiting for a writer, as opening a named
    /// pipe otherwise would, and says what it turned out to be. The handle is null unless it is a regular file; the
    /// error number is set when the open itself failed.
    /// </summary>
    public static SafeFileHandle? OpenRegular(string path, out Kind kind, out int error)
    {
        error = 0;
        var fd = Open(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            // A part of the path that is not a folder means there is no such file either.
            kind = error is NoEntry or NotAFolder ? Kind.Missing : Kind.Other;
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[StatxBytes];
        if (Statx(fd, "", AtEmptyPath, WantTypeModeOwner, buffer) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            kind = Kind.Other;
            return null;
        }
        kind = Decode(buffer).Kind;
        if (kind == Kind.Regular)
            return handle;
        handle.Dispose();
        return null;
    }

    private static Status Decode(byte[] buffer)
    {
        // The record is in the machine's own byte order.
        var mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset));
        var owner = MemoryMarshal.Read<uint>(buffer.AsSpan(UidOffset));
        var kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
        return new Status(kind, owner, mode & 0xFFF);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int folderFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "geteuid")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern uint Geteuid();
}
