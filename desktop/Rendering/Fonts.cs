using System.Buffers.Binary;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>Where a face of the interface comes from, in the order they are tried.</summary>
internal enum FontSource
{
    /// <summary>The copy that ships with the game, in Fonts/ next to the executable.</summary>
    Bundled,

    /// <summary>A font the system has installed.</summary>
    System,

    /// <summary>Raylib's built-in pixel font, which needs no file.</summary>
    Pixel,
}

/// <summary>One place a face may be loaded from, and why it is the one tried.</summary>
internal readonly record struct FontChoice(FontSource Source, string? Path, string Why);

/// <summary>
/// The interface's two faces: the bundled ones first, a system font when a bundled file is missing or cannot be
/// read, raylib's built-in pixel font last. Each face says in one log line which font it uses and why, and each
/// file passed over for being damaged says so in one more.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at; other sizes are scaled from it.
    /// </summary>
    private const int BaseSize = 64;

    /// <summary>The folder next to the executable that holds the bundled faces.</summary>
    public const string Folder = "Fonts";

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    internal static readonly string[] SystemRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    internal static readonly string[] SystemBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    /// <summary>
    /// True when the face came from a file and must be unloaded here; raylib keeps its built-in
    /// font itself.
    /// </summary>
    private readonly bool _ownRegular;
    private readonly bool _ownBold;

    public Fonts(Logger log)
        : this(log, AppContext.BaseDirectory, SystemRegular, SystemBold)
    {
    }

    /// <summary>Loads the faces from <paramref name="baseDirectory"/>'s Fonts folder, else from the system paths given.</summary>
    public Fonts(Logger log, string baseDirectory, IReadOnlyList<string> systemRegular, IReadOnlyList<string> systemBold)
    {
        (Regular, _ownRegular) = Load(log, "regular", Order(Path.Combine(baseDirectory, Folder, RegularFile), systemRegular, File.Exists));
        (Bold, _ownBold) = Load(log, "bold", Order(Path.Combine(baseDirectory, Folder, BoldFile), systemBold, File.Exists));
        if (!_ownBold)
            Bold = Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>
    /// The places to try for one face, best first: the bundled file, the system's files that exist, and always the
    /// pixel font at the end. Each says why it is tried, that is why the ones before it are not used.
    /// </summary>
    public static IReadOnlyList<FontChoice> Order(string bundled, IReadOnlyList<string> system, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(exists);
        var order = new List<FontChoice>();
        var hasBundled = exists(bundled);
        if (hasBundled)
            order.Add(new FontChoice(FontSource.Bundled, bundled, "the game's own"));
        var missing = hasBundled ? "the game's own could not be loaded" : $"the game's own is missing from {bundled}";
        foreach (var path in system)
            if (exists(path))
                order.Add(new FontChoice(FontSource.System, path, missing));
        order.Add(new FontChoice(FontSource.Pixel, null, order.Count == 0 ? $"{missing} and no system font was found" : "no font file could be loaded"));
        return order;
    }

    private static (Font, bool) Load(Logger log, string face, IReadOnlyList<FontChoice> order)
    {
        // Latin-1 covers the game's texts.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        var builtIn = GetFontDefault().Texture.Id;
        foreach (var choice in order)
        {
            if (choice.Path is not { } path)
                break;
            // The font reader trusts the file's tables: a damaged one could bring the process down, so it is looked over first.
            var problem = Problem(path);
            Font font = default;
            if (problem is null)
            {
                font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (font.Texture.Id == 0 || font.Texture.Id == builtIn)
                    problem = "its glyphs could not be read";
            }
            if (problem is not null)
            {
                log.Warn($"{face} font: {path} cannot be used ({problem}); the next one is tried");
                continue;
            }
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            var kind = choice.Source == FontSource.Bundled ? "bundled" : "system";
            log.Info($"{face} font: the {kind} font {path} ({choice.Why})");
            return (font, true);
        }
        log.Warn($"{face} font: the built-in pixel font ({order[^1].Why}); long titles may not fit");
        return (GetFontDefault(), false);
    }

    private static string? Problem(string path)
    {
        try
        {
            return Problem(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Why <paramref name="file"/> is not a TrueType or OpenType font whose tables all lie inside it, or null when it
    /// is one: a file cut short or of another kind is refused before the font reader walks off its end.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        const int Header = 12;
        const int Record = 16;
        if (file.Length < Header)
            return "too short to be a font";
        var tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */))
            return "not a TrueType or OpenType file";
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || Header + tables * Record > file.Length)
            return "its table directory is cut short";
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(Header + i * Record, Record);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length)
                return "a table runs past the end of the file";
        }
        return null;
    }

    /// <summary>
    /// Call while the window is open, since unloading a font frees its GPU texture.
    /// </summary>
    public void Dispose()
    {
        if (_ownRegular)
            UnloadFont(Regular);
        if (_ownBold)
            UnloadFont(Bold);
    }
}
