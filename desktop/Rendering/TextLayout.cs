using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Breaks text into lines no wider than a box (at spaces and newlines) and draws them. A label's lines and
/// their widths are kept with it and measured again only when its text, letter size, font or box width
/// changes, so a steady interface measures nothing and allocates nothing from frame to frame.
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

    /// <summary>
    /// The lines of <paramref name="text"/> at a letter height of <paramref name="size"/>, kept for
    /// <paramref name="owner"/> (a label); without an owner they are laid out afresh in a shared buffer.
    /// </summary>
    public Lines Layout(object? owner, string text, Font font, float size, float spacing, float maxWidth)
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
        if (owner is null || !lines.Holds(text, font, size, spacing, maxWidth))
        {
            Measured++;
            lines.Fill(text, font, size, spacing, maxWidth);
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
        private float _spacing;
        private float _maxWidth;

        public int UsedFrame { get; set; }

        public int Count => _lines.Count;

        public float Width(int line) => _lines[line].Width;

        public bool Holds(string text, Font font, float size, float spacing, float maxWidth) =>
            _font == font.Texture.Id && _size == size && _spacing == spacing && _maxWidth == maxWidth &&
            (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal));

        public void Fill(string text, Font font, float size, float spacing, float maxWidth)
        {
            _text = text;
            _font = font.Texture.Id;
            _size = size;
            _spacing = spacing;
            _maxWidth = maxWidth;
            _lines.Clear();
            var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (_buffer.Length < needed)
                _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
            var length = Encoding.UTF8.GetBytes(text, _buffer);
            _buffer[length] = 0;

            var paragraph = 0;
            for (var i = 0; i <= length; i++)
            {
                if (i < length && _buffer[i] != (byte)'\n')
                    continue;
                WrapParagraph(paragraph, i, font, size, spacing, maxWidth);
                paragraph = i + 1;
            }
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
