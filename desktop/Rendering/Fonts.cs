/*
 * Loads a regular and a bold face when constructed, taking the first usable file from each list of
 * paths, and falls back when a list yields none. A flag for each face records whether it was
 * loaded here, and Dispose unloads only those.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>The interface's two faces, from the system's fonts when there are any, else raylib's built-in one.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at; other sizes are scaled from it.
    /// </summary>
    private const int BaseSize = 64;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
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
    {
        (Regular, _ownRegular) = Load(RegularCandidates);
        (Bold, _ownBold) = Load(BoldCandidates);
        if (!_ownRegular)
            log.Info("no system font found; the interface uses the built-in font");
        // Both properties then hold the same font. _ownBold is false, so Dispose does not unload
        // it twice.
        if (!_ownBold)
            Bold = Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>
    /// Order in the list is preference. The codepoints run from 32 to 255, so a character beyond
    /// them has no glyph in a loaded face.
    /// </summary>
    private static (Font, bool) Load(string[] candidates)
    {
        // Latin-1 covers the game's texts.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
                continue;
            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        return (GetFontDefault(), false);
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
