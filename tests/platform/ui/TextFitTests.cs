/*
 * Checks that text widths come from the interface font's own metrics and that a round control uses
 * them to fit its word. The font tests question the metrics directly, while the fitting test draws
 * a canvas into a recorder that measures with the same font and keeps the size chosen for each
 * text.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class TextFitTests
{
    static readonly TtfMetrics Font = TtfMetrics.ForInterface(false)!;

    [Fact]
    public void The_interface_font_is_measured_from_its_own_file()
    {
        Assert.NotNull(Font);
        // A wide letter must be more than twice a narrow one, which a fixed width per character
        // could not satisfy. The check below that doubling the size doubles the advance shows that
        // widths scale linearly.
        Assert.True(Font.Advance('W', 100) > Font.Advance('i', 100) * 2);
        Assert.InRange(Font.Advance('A', 100), 50f, 80f);
        Assert.Equal(Font.Advance('A', 100) * 2, Font.Advance('A', 200), 3);
        // Data that cannot be read as a font has to give null and not an exception, both for a few
        // stray bytes and for no bytes at all.
        Assert.Null(TtfMetrics.Read(new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 }));
        Assert.Null(TtfMetrics.Read(Array.Empty<byte>()));
    }

    /// <summary>
    /// Keeps only text and the size it was drawn at, and ignores shapes and clipping. Measuring has
    /// to be real, because the control under test picks its size from these widths.
    /// </summary>
    sealed class Measuring : IDraw2D
    {
        public readonly List<(string text, float size)> Drawn = new();
        readonly List<TextLine> _lines = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void Rect(RectF r, Color c, float rotationDegrees = 0) { }
        public void RoundedRect(RectF r, float radius, Color c) { }
        public void RectOutline(RectF r, float thickness, Color c) { }
        public void Circle(System.Numerics.Vector2 center, float radius, Color c) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color c) { }
        public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) { }
        public void Target(RenderTarget target, RectF r, Color tint) { }
        public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) => Drawn.Add((text, size));
        public System.Numerics.Vector2 MeasureText(string text, float size) => TextLayout.Measure(text, size, Font, _lines);
        public void PushClip(RectF r) { }
        public void PopClip() { }
    }

    [Theory]
    [InlineData("CROUCH", 60f, true)]
    [InlineData("GO", 60f, false)]
    public void A_round_controls_word_shrinks_to_its_circle_and_a_short_one_keeps_its_size(string word, float width, bool shrinks)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        w.Build(() => Gui.Control(canvas, "C", word, UIPlace.Center(width, width), null));
        var g = new Measuring();
        canvas.Draw(g);
        // Single also requires that exactly one text is drawn, so a word split over two draws
        // would fail here.
        var (text, size) = g.Drawn.Single();
        // 24 is the size a word keeps when it fits. The margin of 0.01 stops a rounding difference
        // from counting as shrinking, so GO at 24 gives false and CROUCH has to come out below
        // 23.99.
        Assert.Equal(shrinks, size < 24f - 0.01f);
        Assert.True(g.MeasureText(text, size).X <= width, $"'{text}' at {size} is still wider than {width}");
    }
}
