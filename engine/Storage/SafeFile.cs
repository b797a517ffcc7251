using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Defuse.Engine.Storage;

/// <summary>
/// Reading a file the game keeps (progress, options, settings, the driver memo) without trusting what stands at its
/// path. Only a regular file is read, a link to one included: a named pipe would block the start until something
/// wrote to it, and a device such as <c>/dev/zero</c> never ends, while both report a length of 0, so the cap is
/// kept by the read itself and not by the length the file claims. Writing goes through <see cref="AtomicFile"/>,
/// which replaces the entry and never writes through a link.
/// </summary>
public static class SafeFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>Reads <paramref name="path"/> whole if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileRead Read(string path, long maxBytes = StrictJson.MaxFileBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            return NativeFile.Available ? ReadChecked(path, maxBytes) : ReadPortable(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(FileReadOutcome.Unreadable, e.Message);
        }
    }

    private static FileRead ReadChecked(string path, long maxBytes)
    {
        using var handle = NativeFile.OpenRegular(path, out var kind, out var error);
        if (handle is null)
        {
            return kind switch
            {
                NativeFile.Kind.Missing => Failed(FileReadOutcome.Missing, "there is no such file"),
                NativeFile.Kind.Folder => Failed(FileReadOutcome.Folder, "it is a folder"),
                NativeFile.Kind.Other when error != 0 => Failed(FileReadOutcome.Unreadable, Marshal.GetPInvokeErrorMessage(error)),
                _ => Failed(FileReadOutcome.NotAFile, Describe(path, kind)),
            };
        }
        return ReadCapped(handle, maxBytes);
    }

    private static FileRead ReadPortable(string path, long maxBytes)
    {
        // Without the C library's word on the type, .NET's own checks are all there is; the capped read still keeps
        // a device from filling the memory.
        if (Directory.Exists(path))
            return Failed(FileReadOutcome.Folder, "it is a folder");
        if (!File.Exists(path))
            return Failed(FileReadOutcome.Missing, "there is no such file");
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return ReadCapped(handle, maxBytes);
    }

    private static FileRead ReadCapped(SafeFileHandle handle, long maxBytes)
    {
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        using var buffer = new MemoryStream();
        var chunk = new byte[Chunk];
        while (true)
        {
            var want = (int)Math.Min(Chunk, maxBytes + 1 - buffer.Length);
            var got = stream.Read(chunk, 0, want);
            if (got == 0)
                return new FileRead(FileReadOutcome.Read, buffer.ToArray(), "");
            buffer.Write(chunk, 0, got);
            if (buffer.Length > maxBytes)
                return Failed(FileReadOutcome.TooLarge, string.Create(CultureInfo.InvariantCulture, $"it is more than {maxBytes} bytes"));
        }
    }

    private static string Describe(string path, NativeFile.Kind kind)
    {
        var what = kind switch
        {
            NativeFile.Kind.Pipe => "a named pipe",
            NativeFile.Kind.Device => "a device",
            NativeFile.Kind.Socket => "a socket",
            _ => "something other than a regular file",
        };
        return NativeFile.Lstat(path)?.Kind == NativeFile.Kind.Link ? $"it is a link to {what}" : $"it is {what}";
    }

    private static FileRead Failed(FileReadOutcome outcome, string problem) => new(outcome, [], problem);
}
