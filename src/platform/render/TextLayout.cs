using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>How wide a character is at a size, in pixels.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float size);
}

/// <summary>One line of laid-out text: a slice of the source string and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Splits text into lines (newlines, and word wrapping within a width) and places them in a box.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static float LineHeight(float size) => size * LineSpacing;

    /// <summary>
    /// Lines of <paramref name="text"/>; with <paramref name="wrap"/> no line is wider than
    /// <paramref name="maxWidth"/> unless a single character is. Spaces where a line breaks are dropped.
    /// </summary>
    public static void Lines(string text, float size, bool wrap, float maxWidth, IGlyphMetrics metrics, List<TextLine> into)
    {
        into.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > lineStart && text[end - 1] == '\r') end--;
            if (wrap && maxWidth > 0) Wrap(text, lineStart, end, size, maxWidth, metrics, into);
            else into.Add(new TextLine(lineStart, end - lineStart, Width(text, lineStart, end, size, metrics)));
            lineStart = i + 1;
        }
    }

    static void Wrap(string text, int start, int end, float size, float maxWidth, IGlyphMetrics m, List<TextLine> into)
    {
        if (start == end) { into.Add(new TextLine(start, 0, 0)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            float width = 0;
            int lastBreak = -1;          // index of the last space we could break at
            int i = lineStart;
            for (; i < end; i++)
            {
                char c = text[i];
                float adv = m.Advance(c, size);
                if (c == ' ') lastBreak = i;
                else if (width + adv > maxWidth && i > lineStart) break;
                width += adv;
            }
            if (i >= end) { into.Add(new TextLine(lineStart, end - lineStart, TrimmedWidth(text, lineStart, end, size, m))); return; }
            if (lastBreak > lineStart)
            {
                int lineEnd = lastBreak;
                while (lineEnd > lineStart && text[lineEnd - 1] == ' ') lineEnd--;
                into.Add(new TextLine(lineStart, lineEnd - lineStart, Width(text, lineStart, lineEnd, size, m)));
                lineStart = lastBreak + 1;
            }
            else
            {
                // One word wider than the box: cut it where it overflows.
                into.Add(new TextLine(lineStart, i - lineStart, Width(text, lineStart, i, size, m)));
                lineStart = i;
            }
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    static float TrimmedWidth(string text, int start, int end, float size, IGlyphMetrics m)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return Width(text, start, end, size, m);
    }

    public static float Width(string text, int start, int end, float size, IGlyphMetrics m)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += m.Advance(text[i], size);
        return w;
    }

    public static Vector2 Measure(string text, float size, IGlyphMetrics m, List<TextLine> scratch)
    {
        Lines(text, size, false, 0, m, scratch);
        float w = 0;
        foreach (var l in scratch) w = MathF.Max(w, l.Width);
        return new Vector2(w, scratch.Count == 0 ? 0 : LineHeight(size) * (scratch.Count - 1) + size);
    }

    /// <summary>Top-left corner of a line inside the box for an alignment.</summary>
    public static Vector2 LinePosition(RectF box, TextAlign align, float size, int lineIndex, int lineCount, float lineWidth)
    {
        float blockHeight = lineCount == 0 ? 0 : LineHeight(size) * (lineCount - 1) + size;
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch { 0 => box.X, 1 => box.X + (box.W - lineWidth) / 2, _ => box.Right - lineWidth };
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.H - blockHeight) / 2, _ => box.Bottom - blockHeight };
        return new Vector2(x, y + lineIndex * LineHeight(size));
    }
}
