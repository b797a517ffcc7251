namespace Defuse.Engine.Hosting;

/// <summary>
/// Where a game keeps progress, logs and the maker's settings, after the XDG base directory conventions: each in
/// the game's folder (named by the game, <see cref="AppFolder"/>) under its own base, or all in one folder a host is
/// told to use instead. Without a home folder they go to a folder of this user's own under the temporary folder,
/// which <see cref="FallbackProblem"/> checks before anything is read from it or written to it.
/// </summary>
public sealed class DataFolders
{
    /// <summary>The folders of the game whose folder under each base is <paramref name="appFolder"/>: one plain folder name.</summary>
    public DataFolders(string appFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolder);
        if (appFolder is "." or ".." || appFolder.IndexOfAny(['/', '\\']) >= 0 || appFolder.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{appFolder}' is not a plain folder name", nameof(appFolder));
        AppFolder = appFolder;
    }

    /// <summary>The game's folder under each base, as the game names it.</summary>
    public string AppFolder { get; }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OthersMayWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    private const UnixFileMode OthersMayUse = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>$XDG_DATA_HOME/<see cref="AppFolder"/>, else ~/.local/share/<see cref="AppFolder"/>: the stored progress.</summary>
    public string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_STATE_HOME/<see cref="AppFolder"/>, else ~/.local/state/<see cref="AppFolder"/>: the log.</summary>
    public string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>$XDG_CONFIG_HOME/<see cref="AppFolder"/>, else ~/.config/<see cref="AppFolder"/>: the settings file that overrides the built-in settings.</summary>
    public string Config => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>True when there is no home folder, so the folders above lie under the temporary folder.</summary>
    public static bool HomeMissing => HomeProblem is not null;

    /// <summary>Why there is no usable home folder (unset, not an absolute path, or not there), or null when there is one.</summary>
    public static string? HomeProblem
    {
        get
        {
            // Unverified, so that a home that is not there is told apart from none at all.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home))
                return "HOME is not set";
            if (!Path.IsPathRooted(home))
                return $"HOME is {home}, which is not an absolute path";
            if (!Directory.Exists(home))
                return $"HOME is {home}, which does not exist";
            return null;
        }
    }

    /// <summary>The folder under the temporary folder that stands in for the home folder: this user's alone.</summary>
    public string FallbackRoot => Path.Combine(Path.GetTempPath(), AppFolder + "-" + Environment.UserName);

    /// <summary>
    /// Why <paramref name="folder"/> must not be used, or null when it may. Only a folder under <see cref="FallbackRoot"/>
    /// can be refused: the temporary folder is shared by every user, so another may have made that folder first to feed
    /// this user settings and progress, or read them. It is made for the owner alone when missing; one that exists is
    /// taken only when it is a real folder of this user's that no one else can write (it is then closed to others).
    /// </summary>
    public string? FallbackProblem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var root = FallbackRoot;
        return IsUnder(folder, root) ? PrivateFolderProblem(root) : null;
    }

    /// <summary>Makes <paramref name="root"/> for the owner alone, or says why the folder there is not this user's own.</summary>
    internal static string? PrivateFolderProblem(string root)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The temporary folder is the user's own there.
                Directory.CreateDirectory(root);
                return null;
            }
            Directory.CreateDirectory(root, OwnerOnly);
            var info = new DirectoryInfo(root);
            var status = Storage.NativeFile.Lstat(root);
            if (info.LinkTarget is not null || status is { Kind: not Storage.NativeFile.Kind.Folder })
                return $"{root} is a link, not a folder of this user's own";
            // The owner is known where the C library is asked (Linux); elsewhere the link and permission checks stand alone.
            if (status is { } s && s.Owner != Storage.NativeFile.EffectiveUser())
                return $"{root} belongs to another user";
            var mode = info.UnixFileMode;
            if ((mode & OthersMayWrite) != 0)
                return $"{root} may be written by other users (its permissions are {Octal(mode)})";
            if ((mode & OthersMayUse) != 0)
            {
                // This user's own folder that no one else could change (made before folders were closed to others).
                info.UnixFileMode = OwnerOnly;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{root} cannot be made or checked ({e.Message})";
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode & 0xFFF, 8).PadLeft(4, '0');

    /// <summary>True when <paramref name="folder"/> is <paramref name="parent"/> or lies inside it.</summary>
    public static bool IsUnder(string folder, string parent)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(parent);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root;
    }

    private string Resolve(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The convention asks for absolute paths; a relative one is ignored like an empty one.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            return Path.Combine(value, AppFolder);
        if (HomeMissing)
        {
            // No home: a folder of this user's own under the temporary folder, never one every user shares. The
            // store says where its file went.
            return Path.Combine(FallbackRoot, fallbackUnderHome, AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome, AppFolder);
    }
}
