using System.Text;

namespace Defuse.Engine.Storage;

/// <summary>
/// The checks every file the game reads back goes through before its JSON is trusted: a size a person could have
/// written, a UTF-8 byte-order mark accepted, and text that really is UTF-8, so a damaged byte is a damaged file
/// rather than an exception thrown from deep inside a property read.
/// </summary>
public static class StrictJson
{
    /// <summary>The largest file read back: far beyond anything the game writes, small enough to read at start.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes without a leading byte-order mark; throws <see cref="InvalidDataException"/> for bytes that are not UTF-8.</summary>
    public static ReadOnlyMemory<byte> Text(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            Strict.GetCharCount(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the file is not UTF-8 text");
        }
        return bytes.AsMemory(start);
    }

    /// <summary>True for a string with no half of a surrogate pair on its own: one that can be written back as UTF-8.</summary>
    public static bool IsWellFormed(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return false;
        }
        return true;
    }
}
