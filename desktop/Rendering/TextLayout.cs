using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Breaks text into lines no wider than a box (at spaces and newlines) and draws them; text made larger than
/// its own size grows only as far as it fits its box. A label's lines and their widths are kept with it and
/// measured again only when its text, letter size, font or box changes, so a steady interface measures
/// nothing and allocates nothing from frame to frame.
/// </summary>
internal sealed unsafe class TextLayout
{
    /// <summary>Frames a label may go undrawn before its kept lines are let go.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<object, Lines> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private readonly Lines _scratch;
    private readonly Measurer _measure;
    private int _frame;

    /// <summary>The width of bytes [start, end) of a UTF-8 buffer in a font.</summary>
    public delegate float Measurer(byte[] utf8, int start, int end, Font font, float size, float spacing);

    /// <summary>Measures with the font's glyphs, or with <paramref name="measure"/> where there are none (tests).</summary>
    public TextLayout(Measurer? measure = null)
    {
        _measure = measure ?? MeasureWithFont;
        _scratch = new Lines(_measure);
    }

    /// <summary>How many times text has been broken into lines, for checking the cache.</summary>
    public int Measured { get; private set; }

    /// <summary>Counts a frame and, now and then, lets go of labels no longer drawn.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0)
            return;
        foreach (var (owner, lines) in _kept)
            if (_frame - lines.UsedFrame > KeepFrames)
                _stale.Add(owner);
        foreach (var owner in _stale)
            _kept.Remove(owner);
        _stale.Clear();
    }

    /// <summary>A line's height over the letter height.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The space between letters over the letter height.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>
    /// The width, over the letter height, that text grown past its own size leaves free across its box (half each
    /// side), so that it does not run into the edges of a button.
    /// </summary>
    public const float GrowthMargin = 0.5f;

    /// <summary>Steps of halving the gap between a size that fits and one that does not.</summary>
    private const int FitSteps = 6;

    /// <summary>
    /// The lines of <paramref name="text"/> at a letter height of <paramref name="size"/>, kept for
    /// <paramref name="owner"/> (a label); without an owner they are laid out afresh in a shared buffer.
    /// </summary>
    public Lines Layout(object? owner, string text, Font font, float size, float spacing, float maxWidth) =>
        Fit(owner, text, font, size, size, spacing, maxWidth, float.PositiveInfinity);

    /// <summary>
    /// The lines of <paramref name="text"/> at the largest letter height from <paramref name="size"/> up to
    /// <paramref name="grown"/> at which they fit a box of <paramref name="maxWidth"/> by <paramref name="maxHeight"/>
    /// (<see cref="Lines.Size"/> tells which). Text that does not fit even at <paramref name="size"/> stays at that
    /// size, as it was laid out before it grew. The spacing given is the one at <paramref name="size"/>; it grows with the letters.
    /// </summary>
    public Lines Fit(object? owner, string text, Font font, float size, float grown, float spacing, float maxWidth, float maxHeight)
    {
        Lines lines;
        if (owner is null)
        {
            lines = _scratch;
        }
        else if (!_kept.TryGetValue(owner, out lines!))
        {
            lines = new Lines(_measure);
            _kept.Add(owner, lines);
        }
        lines.UsedFrame = _frame;
        if (owner is null || !lines.Holds(text, font, size, grown, spacing, maxWidth, maxHeight))
        {
            Measured++;
            lines.Fill(text, font, size, grown, spacing, maxWidth, maxHeight);
        }
        return lines;
    }

    /// <summary>One label's text as UTF-8, broken into lines, with each line's width.</summary>
    internal sealed class Lines(Measurer measure)
    {
        private readonly List<(int Start, int End, float Width)> _lines = [];
        private byte[] _buffer = new byte[64];
        private string? _text;
        private uint _font;
        private float _size;
        private float _grown;
        private float _spacing;
        private float _maxWidth;
        private float _maxHeight;
        private int _length;

        public int UsedFrame { get; set; }

        public int Count => _lines.Count;

        /// <summary>The letter height the lines were laid out at.</summary>
        public float Size { get; private set; }

        /// <summary>The space between letters at <see cref="Size"/>.</summary>
        public float Spacing { get; private set; }

        public float Width(int line) => _lines[line].Width;

        public bool Holds(string text, Font font, float size, float grown, float spacing, float maxWidth, float maxHeight) =>
            _font == font.Texture.Id && _size == size && _grown == grown && _spacing == spacing && _maxWidth == maxWidth && _maxHeight == maxHeight &&
            (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal));

        public void Fill(string text, Font font, float size, float grown, float spacing, float maxWidth, float maxHeight)
        {
            _text = text;
            _font = font.Texture.Id;
            _size = size;
            _grown = grown;
            _spacing = spacing;
            _maxWidth = maxWidth;
            _maxHeight = maxHeight;
            var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (_buffer.Length < needed)
                _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
            _length = Encoding.UTF8.GetBytes(text, _buffer);
            _buffer[_length] = 0;

            if (grown <= size)
            {
                Wrap(font, size, spacing, maxWidth, maxHeight, 0f);
                return;
            }
            if (Wrap(font, grown, spacing * grown / size, maxWidth, maxHeight, grown * GrowthMargin))
                return;
            // Too big at full growth: the largest size between that fits, found by halving the gap.
            var fits = size;
            var over = grown;
            for (var i = 0; i < FitSteps; i++)
            {
                var mid = (fits + over) / 2f;
                if (Wrap(font, mid, spacing * mid / size, maxWidth, maxHeight, mid * GrowthMargin))
                    fits = mid;
                else
                    over = mid;
            }
            Wrap(font, fits, spacing * fits / size, maxWidth, maxHeight, fits > size ? fits * GrowthMargin : 0f);
        }

        /// <summary>Breaks the text into lines at <paramref name="size"/>; whether they fit the box with <paramref name="margin"/> free across.</summary>
        private bool Wrap(Font font, float size, float spacing, float maxWidth, float maxHeight, float margin)
        {
            Size = size;
            Spacing = spacing;
            _lines.Clear();
            var paragraph = 0;
            for (var i = 0; i <= _length; i++)
            {
                if (i < _length && _buffer[i] != (byte)'\n')
                    continue;
                WrapParagraph(paragraph, i, font, size, spacing, maxWidth - margin);
                paragraph = i + 1;
            }
            // Half a unit of slack: a box made to the text's measure fits it.
            if (_lines.Count * size * LineHeight > maxHeight + 0.5f)
                return false;
            foreach (var line in _lines)
                if (line.Width > maxWidth - margin + 0.5f)
                    return false;
            return true;
        }

        public void Draw(int line, Font font, Vector2 at, float size, float spacing, Raylib_cs.Color color)
        {
            var (start, end, _) = _lines[line];
            if (end <= start)
                return;
            var saved = _buffer[end];
            _buffer[end] = 0;
            fixed (byte* p = _buffer)
                DrawTextEx(font, (sbyte*)(p + start), at, size, spacing, color);
            _buffer[end] = saved;
        }

        private void WrapParagraph(int start, int end, Font font, float size, float spacing, float maxWidth)
        {
            var lineStart = start;
            var lineEnd = start;
            var lineWidth = 0f;
            var word = start;
            while (word <= end)
            {
                var wordEnd = word;
                while (wordEnd < end && _buffer[wordEnd] != (byte)' ')
                    wordEnd++;
                var width = Measure(lineStart, wordEnd, font, size, spacing);
                if (lineEnd > lineStart && width > maxWidth)
                {
                    _lines.Add((lineStart, lineEnd, lineWidth));
                    lineStart = word;
                    width = Measure(lineStart, wordEnd, font, size, spacing);
                }
                lineEnd = wordEnd;
                lineWidth = width;
                word = wordEnd + 1;
            }
            _lines.Add((lineStart, lineEnd, lineEnd > lineStart ? lineWidth : 0f));
        }

        private float Measure(int start, int end, Font font, float size, float spacing) =>
            end <= start ? 0f : measure(_buffer, start, end, font, size, spacing);
    }

    private static float MeasureWithFont(byte[] utf8, int start, int end, Font font, float size, float spacing)
    {
        var saved = utf8[end];
        utf8[end] = 0;
        float width;
        fixed (byte* p = utf8)
            width = MeasureTextEx(font, (sbyte*)(p + start), size, spacing).X;
        utf8[end] = saved;
        return width;
    }
}
