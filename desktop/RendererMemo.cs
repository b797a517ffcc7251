namespace Defuse.Desktop;

/// <summary>
/// Remembers which graphics driver drew the last run, so that the window can be made with or without multisampling
/// straight away: that is chosen when the window opens, and the driver is known only once it has. A wrong or missing
/// memo costs one reopening of the window.
/// </summary>
internal sealed class RendererMemo(string folder, Logger log)
{
    private readonly string _path = Path.Combine(folder, "renderer.txt");

    /// <summary>The last run's driver, or null when none was noted or the note cannot be read.</summary>
    public string? Load()
    {
        try
        {
            if (!File.Exists(_path))
                return null;
            var text = File.ReadAllText(_path).Trim();
            return text.Length is > 0 and < 500 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot read {_path} ({e.Message}); the window may open twice");
            return null;
        }
    }

    public void Save(string renderer)
    {
        try
        {
            if (Load() == renderer)
                return;
            Directory.CreateDirectory(folder);
            File.WriteAllText(_path, renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot write {_path} ({e.Message}); the next start may open the window twice");
        }
    }
}
