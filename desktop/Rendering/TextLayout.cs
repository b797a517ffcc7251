using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Breaks text into lines no wider than a box (at spaces and newlines) and draws them, working on one
/// reused UTF-8 buffer so that labels drawn every frame allocate nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    private readonly List<(int Start, int End)> _lines = [];
    private byte[] _buffer = new byte[256];

    public int LineCount => _lines.Count;

    /// <summary>Lays out <paramref name="text"/> at a letter height of <paramref name="size"/>.</summary>
    public void Layout(string text, Font font, float size, float spacing, float maxWidth)
    {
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

    private void WrapParagraph(int start, int end, Font font, float size, float spacing, float maxWidth)
    {
        var lineStart = start;
        var lineEnd = start;
        var word = start;
        while (word <= end)
        {
            var wordEnd = word;
            while (wordEnd < end && _buffer[wordEnd] != (byte)' ')
                wordEnd++;
            if (lineEnd > lineStart && Width(lineStart, wordEnd, font, size, spacing) > maxWidth)
            {
                _lines.Add((lineStart, lineEnd));
                lineStart = word;
            }
            lineEnd = wordEnd;
            word = wordEnd + 1;
        }
        _lines.Add((lineStart, lineEnd));
    }

    public float LineWidth(int line, Font font, float size, float spacing) => Width(_lines[line].Start, _lines[line].End, font, size, spacing);

    public void DrawLine(int line, Font font, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        var (start, end) = _lines[line];
        if (end <= start)
            return;
        var saved = _buffer[end];
        _buffer[end] = 0;
        fixed (byte* p = _buffer)
            DrawTextEx(font, (sbyte*)(p + start), at, size, spacing, color);
        _buffer[end] = saved;
    }

    private float Width(int start, int end, Font font, float size, float spacing)
    {
        if (end <= start)
            return 0f;
        var saved = _buffer[end];
        _buffer[end] = 0;
        float width;
        fixed (byte* p = _buffer)
            width = MeasureTextEx(font, (sbyte*)(p + start), size, spacing).X;
        _buffer[end] = saved;
        return width;
    }
}
