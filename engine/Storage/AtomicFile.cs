using System.Globalization;

namespace Defuse.Engine.Storage;

/// <summary>
/// Writing a small file so that a crash at any moment leaves either the old or the new one whole, and setting a
/// damaged file aside without ever overwriting an earlier one.
/// </summary>
public static class AtomicFile
{
    private static int _temporaryCounter;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file of its own name beside <paramref name="path"/>, flushes it
    /// to disk, renames it over the file and flushes the folder. Throws what the file system throws; the temporary
    /// file is removed on failure.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = string.Create(CultureInfo.InvariantCulture,
            $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _temporaryCounter)}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            _ = DirectorySync.Flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
            throw;
        }
    }

    /// <summary>Moves the file to the first free "<c>.damaged-N</c>" name beside it; null when it cannot.</summary>
    public static string? MoveAside(string path) => SetAside(path, static (from, to) => File.Move(from, to));

    /// <summary>Copies the file to the first free "<c>.damaged-N</c>" name beside it; null when it cannot.</summary>
    public static string? CopyAside(string path) => SetAside(path, static (from, to) => File.Copy(from, to));

    private static string? SetAside(string path, Action<string, string> put)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                put(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
