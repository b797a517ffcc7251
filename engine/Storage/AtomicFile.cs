using System.Globalization;

namespace Defuse.Engine.Storage;

/// <summary>
/// Writing a small file so that a crash at any moment leaves either the old or the new one whole, and setting a
/// damaged file aside without ever overwriting an earlier one. A write makes a new file beside the old one and renames
/// it over the old entry: a link planted at the path is replaced, and what it points to is never written.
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
        var temporary = TemporaryName(path);
        try
        {
            Directory.CreateDirectory(folder);
            WriteNew(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            _ = DirectorySync.Flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Makes <paramref name="path"/>, which must not exist (so no link there is followed), and flushes it to disk.</summary>
    private static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>How many set-aside copies of one file are kept; older ones are removed as new ones come.</summary>
    public const int KeptAside = 5;

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> (a file, a link, a named pipe: the entry, never what it points
    /// to) to a new "<c>.damaged-N</c>" name beside it; null when it cannot.
    /// </summary>
    public static string? MoveAside(string path) => SetAside(path, static (from, to) => File.Move(from, to));

    /// <summary>Keeps a copy of the regular file at <paramref name="path"/> as <see cref="CopyAside(string, ReadOnlySpan{byte})"/> does; null when it cannot be read.</summary>
    public static string? CopyAside(string path)
    {
        var read = SafeFile.Read(path);
        return read.Succeeded ? CopyAside(path, read.Bytes) : null;
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/>, the damaged file as it was read, under a new "<c>.damaged-N</c>" name beside
    /// <paramref name="path"/>, unless a copy of the same bytes is already kept there: a file that stays damaged from
    /// one start to the next is kept once. Returns where the copy is, or null when it cannot be kept.
    /// </summary>
    public static string? CopyAside(string path, ReadOnlySpan<byte> bytes)
    {
        foreach (var (_, kept) in Asides(path))
        {
            var earlier = SafeFile.Read(kept);
            if (earlier.Succeeded && bytes.SequenceEqual(earlier.Bytes))
                return kept;
        }
        var copy = bytes.ToArray();
        return SetAside(path, (_, to) =>
        {
            // Written whole under a temporary name first, then linked in without replacing anything.
            var temporary = TemporaryName(to);
            try
            {
                WriteNew(temporary, copy);
                File.Move(temporary, to, overwrite: false);
            }
            finally
            {
                TryDelete(temporary);
            }
        });
    }

    /// <summary>
    /// Removes the temporary files of writes to <paramref name="path"/> that a copy of the game killed in the middle
    /// of a save left behind: those whose process is no longer running. A live writer's file is left alone.
    /// </summary>
    public static void RemoveOrphanedTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (var entry in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(entry)[prefix.Length..^".tmp".Length];
                var dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
                    TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; they are never read.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string TemporaryName(string path) => string.Create(CultureInfo.InvariantCulture,
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _temporaryCounter)}.tmp");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
    }

    /// <summary>The copies set aside beside <paramref name="path"/>, by their number.</summary>
    private static List<(long Number, string Path)> Asides(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".damaged-";
        var found = new List<(long, string)>();
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*"))
            {
                if (long.TryParse(Path.GetFileName(entry).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    found.Add((n, entry));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder: the first number is tried, and fails if it is taken.
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    private static string? SetAside(string path, Action<string, string> put)
    {
        var earlier = Asides(path);
        var next = earlier.Count == 0 ? 1 : earlier[^1].Number + 1;
        var aside = path + ".damaged-" + next.ToString(CultureInfo.InvariantCulture);
        try
        {
            put(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Only the last few are kept: a file damaged again and again must not fill the folder.
        foreach (var (_, old) in earlier.Take(Math.Max(0, earlier.Count + 1 - KeptAside)))
        {
            if (!Directory.Exists(old) || new FileInfo(old).LinkTarget is not null)
                TryDelete(old);
        }
        return aside;
    }
}
