using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Defuse.Engine.Storage;

/// <summary>
/// Finds the <c>"name": integer</c> pairs that are still whole in a progress file that no longer parses. The store
/// writes one pair a line, so a damaged byte, a cut tail or a lost brace spoils at most the pair it falls in and
/// its neighbours' punctuation; the pairs around it still read exactly as written.
/// </summary>
internal static partial class PairSalvage
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A quoted name without escapes or control characters, a colon, and a JSON integer that is followed by
    /// something other than more of a number: a value cut short by the end of the file is not trusted, as its
    /// last digits may be the part that was lost.
    /// </summary>
    [GeneratedRegex(@"""([^""\\\x00-\x1F]*)""[ \t\r\n]*:[ \t\r\n]*(-?(?:0|[1-9][0-9]*))(?=[^0-9.eE+\-])", RegexOptions.CultureInvariant)]
    private static partial Regex Pair();

    /// <summary>The whole pairs in file order; names that are not valid UTF-8 and values beyond 32 bits are noted in <paramref name="dropped"/>.</summary>
    public static List<(string Name, int Value)> Scan(byte[] bytes, List<string> dropped)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // One character a byte, so a byte that is not UTF-8 cannot hide the pairs after it.
        var text = Encoding.Latin1.GetString(bytes);
        var pairs = new List<(string, int)>();
        foreach (Match m in Pair().Matches(text))
        {
            string name;
            try
            {
                name = Strict.GetString(Encoding.Latin1.GetBytes(m.Groups[1].Value));
            }
            catch (DecoderFallbackException)
            {
                dropped.Add("a name that is not valid text was dropped");
                continue;
            }
            if (!int.TryParse(m.Groups[2].ValueSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                dropped.Add($"the value of '{name}' is not a whole number of 32 bits and was dropped");
                continue;
            }
            pairs.Add((name, value));
        }
        return pairs;
    }
}
