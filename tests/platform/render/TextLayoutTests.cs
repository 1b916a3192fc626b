using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class TextLayoutTests
{
    /// <summary>Every character is half the size wide, so at size 20 a character is 10 px.</summary>
    sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size * 0.5f;
    }

    static readonly HalfWidth Fixed = new();

    static string[] Lay(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, 20, wrap, width, Fixed, lines);
        // A line is a range in the source text, so cutting the text by start and length shows
        // exactly which characters were dropped at a break.
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// The limit is inclusive: "one two" is 7 · 10 = 70 px and stays whole in a box of 70. The
    /// carriage return in the last row must not end up in the line before it.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("one two three", 70, new[] { "one two", "three" })]            // 7 characters fit
    [InlineData("one two three", 50, new[] { "one", "two", "three" })]         // "three" just fits
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]              // a word wider than the box is cut
    [InlineData("first\nsecond line", 70, new[] { "first", "second", "line" })]
    [InlineData("a\n\nb", 100, new[] { "a", "", "b" })]                        // empty lines keep their place
    [InlineData("wide   gaps here", 60, new[] { "wide", "gaps", "here" })]     // runs of spaces vanish at a break
    [InlineData("ends\r\nwindows", 200, new[] { "ends", "windows" })]
    public void Wrapping_breaks_at_spaces_and_newlines(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lay(text, width));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break_and_width_is_the_widest_line()
    {
        Assert.Equal(new[] { "a long line that overflows", "b" }, Lay("a long line that overflows\nb", 30, wrap: false));
        var size = TextLayout.Measure("abc\nabcdef", 20, Fixed, new List<TextLine>());
        Assert.Equal(60, size.X);
        // The last line adds only the text size, not a full line step, so n lines are (n - 1) line
        // heights plus 20 tall.
        Assert.Equal(20 + TextLayout.LineHeight(20), size.Y);
    }

    [Fact]
    public void Wrapped_lines_report_their_width_without_the_trailing_space()
    {
        var lines = new List<TextLine>();
        TextLayout.Lines("one two three", 20, true, 70, Fixed, lines);
        // Counting the space at the break would give 80 for the first line and push centred or
        // right-aligned text off its place.
        Assert.Equal(new[] { 70f, 50f }, lines.Select(l => l.Width));
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 100, 50)]
    [InlineData(TextAlign.UpperCenter, 175, 50)]
    [InlineData(TextAlign.UpperRight, 250, 50)]
    [InlineData(TextAlign.MiddleLeft, 100, 80)]     // block of one line 20 tall in a box 80 tall: 30 above
    [InlineData(TextAlign.MiddleCenter, 175, 80)]
    [InlineData(TextAlign.LowerRight, 250, 110)]
    public void Alignment_places_a_line_in_its_box(TextAlign align, float x, float y)
    {
        var box = new RectF(100, 50, 200, 80);
        // The line is 50 wide and 20 tall in a box from (100, 50) to (300, 130). Right is 300 - 50
        // = 250, centre is 100 + 150 / 2 = 175, and lower is 130 - 20 = 110.
        var p = TextLayout.LinePosition(box, align, 20, 0, 1, 50);
        Assert.Equal(new Vector2(x, y), p);
    }

    [Fact]
    public void Later_lines_step_down_by_the_line_height_and_the_block_centres_as_a_whole()
    {
        var box = new RectF(0, 0, 100, 100);
        var first = TextLayout.LinePosition(box, TextAlign.MiddleCenter, 20, 0, 2, 40);
        var second = TextLayout.LinePosition(box, TextAlign.MiddleCenter, 20, 1, 2, 40);
        // Two lines take one line step plus the height of the last line, and that whole block is
        // centred, so the first line starts higher than a single line would.
        float block = TextLayout.LineHeight(20) + 20;
        Assert.Equal((100 - block) / 2, first.Y, 4);
        Assert.Equal(first.Y + TextLayout.LineHeight(20), second.Y, 4);
    }
}
