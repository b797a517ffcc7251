using System.Text;

namespace Defuse.Desktop;

/// <summary>
/// Remembers which graphics driver drew the last run, so that the window can be made with or without multisampling
/// straight away: that is chosen when the window opens, and the driver is known only once it has. A wrong or missing
/// memo costs one reopening of the window. Read only from a regular file and written as a new file renamed over the
/// old, so a link or a named pipe planted in its place is neither followed nor waited on. With no folder it is kept
/// in memory for the run.
/// </summary>
internal sealed class RendererMemo(string? folder, Logger log)
{
    private const int MaxBytes = 500;

    private readonly string? _path = folder is null ? null : Path.Combine(folder, "renderer.txt");
    private string? _known;
    private bool _read;

    /// <summary>The last run's driver, or null when none was noted or the note cannot be read.</summary>
    public string? Load()
    {
        _read = true;
        _known = null;
        if (_path is null)
            return null;
        var read = SafeFile.Read(_path, MaxBytes);
        switch (read.Outcome)
        {
            case FileReadOutcome.Read:
                var text = Encoding.UTF8.GetString(read.Bytes).Trim();
                _known = text.Length > 0 ? text : null;
                break;
            case FileReadOutcome.NotAFile or FileReadOutcome.Folder or FileReadOutcome.Unreadable:
                log.Warn($"cannot read {_path} ({read.Problem}); the window may open twice");
                break;
        }
        return _known;
    }

    public void Save(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_path is null)
            return;
        // Compared with what the last load found, so a note that cannot be read is not complained about twice.
        if ((_read ? _known : Load()) == renderer)
            return;
        try
        {
            AtomicFile.RemoveOrphanedTemporaries(_path);
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes(renderer + "\n"));
            _known = renderer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot write {_path} ({e.Message}); the next start may open the window twice");
        }
    }
}
