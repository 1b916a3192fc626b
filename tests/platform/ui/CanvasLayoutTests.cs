/*
 * Checks how a canvas turns anchors, pivots, scale and rotation into screen rectangles, and what
 * it then draws. Each test takes a world and canvas from UiFixture, 1280x720 unless it gives a
 * size, and builds controls through Gui. It then either reads ScreenRect or plays Canvas.Draw into
 * a RecordingDraw and inspects the recorded calls. ScreenRect is read straight after a change with
 * no frame run between, so layout must be current on demand. Offsets in a placement point up,
 * while screen rectangles have y growing downward.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// For the corner box, the offset of -20 puts the right edge at 1280 - 20 = 1260 and the left
    /// at 1260 - 200 = 1060; 20 below the top gives y = 20. At 2560x1440 each number doubles.
    /// </summary>
    public static IEnumerable<object[]> Placements()
    {
        // name, placement, expected screen rect at 1280x720, expected at 2560x1440 (twice the scale)
        yield return new object[] { "top-right corner box", UIPlace.At(Anchor.TopRight, -20, -20, 200, 100),
            new RectF(1060, 20, 200, 100), new RectF(2120, 40, 400, 200) };
        // The anchor is at (640, 360) and the lower-left pivot sits on it, so the box reaches 50
        // upward: its top is 360 - 50 = 310.
        yield return new object[] { "centre anchor, lower-left pivot",
            new UIPlace(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 0), new Vector2(100, 50)),
            new RectF(640, 310, 100, 50), new RectF(1280, 620, 200, 100) };
        // The margins run left, top, right, bottom: width 1280 - 10 - 30 = 1240, height 720 - 20 -
        // 40 = 660.
        yield return new object[] { "stretched with margins", UIPlace.Inset(10, 20, 30, 40),
            new RectF(10, 20, 1240, 660), new RectF(20, 40, 2480, 1320) };
        // The band ends 10 above the bottom edge, so its top is 720 - 10 - 80 = 630.
        yield return new object[] { "bottom band", UIPlace.Band(top: false, height: 80, offset: 10),
            new RectF(0, 630, 1280, 80), new RectF(0, 1260, 2560, 160) };
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_a_rectangle_at_two_window_sizes(string name, UIPlace place, RectF atReference, RectF atDouble)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var rect = Gui.Rect(canvas, name, place);
        AssertRect(atReference, rect.ScreenRect);
        // The same rectangle is read again after the resize, so a position cached from the first
        // read would fail.
        UiFixture.SetScreen(w, 2560, 1440);
        AssertRect(atDouble, rect.ScreenRect);
    }

    [Fact]
    public void A_child_lays_out_in_its_parent_and_follows_its_scale_about_the_pivot()
    {
        var (_, _, canvas) = UiFixture.NewCanvasWorld();
        var parent = Gui.Rect(canvas, "parent", UIPlace.At(Anchor.TopLeft, 0, 0, 400, 300));
        var rightHalf = Gui.Rect(parent, "right half", UIPlace.Stretch(0.5f, 0, 1, 1));
        AssertRect(new RectF(200, 0, 200, 300), rightHalf.ScreenRect);

        // Scaling the parent about its top-left pivot halves everything toward that corner.
        parent.Scale = new Vector3(0.5f, 0.5f, 1);
        // The offset from the corner shrinks along with the size: x goes from 200 to 100, the
        // width from 200 to 100 and the height from 300 to 150.
        AssertRect(new RectF(100, 0, 100, 150), rightHalf.ScreenRect);
    }

    [Fact]
    public void A_rotated_rectangle_draws_turned_and_is_hit_where_it_now_lies()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var bar = Gui.Panel(canvas, "bar", UIPlace.Center(200, 40), Color.White);
        var rect = bar.Owner.Rect()!;
        rect.Rotation = 90; // a quarter turn counter-clockwise: now tall and thin

        // The centre stays at (640, 360) while 200x40 becomes 40x200, so the corner is at 640 - 20
        // = 620 and 360 - 100 = 260.
        AssertRect(new RectF(620, 260, 40, 200), rect.ScreenRect);
        // A point 90 above the centre lies inside the turned bar, which reaches 100, but outside
        // the unturned one, which reaches 20. The next check is the reverse, 90 to the side.
        Assert.Equal("bar", w.UIEvents.Raycast(new Vector2(640, 360 - 90))?.Name);
        Assert.Null(w.UIEvents.Raycast(new Vector2(640 + 90, 360)));

        var g = new RecordingDraw();
        canvas.Draw(g);
        var call = Assert.Single(g.Calls);
        // Drawn as the unrotated box about its centre, turned clockwise-positive on the y-down screen.
        AssertRect(new RectF(540, 340, 200, 40), call.Rect);
        Assert.Equal(-90f, call.Rotation, 3);

        // Turning the transform itself (a spinner) reads back as the rectangle's rotation.
        rect.Transform.LocalRotation = MathX.Euler(0, 0, -30);
        Assert.Equal(-30f, rect.Rotation, 3);
    }

    [Fact]
    public void Width_and_height_are_matched_half_and_half_on_an_odd_window()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld(1920, 720);
        // 1.5 times as wide, as tall: the scale is the geometric mean, sqrt(1.5).
        Assert.Equal(MathF.Sqrt(1.5f), canvas.ScaleFactor, 4);
        var fill = Gui.Rect(canvas, "fill", UIPlace.Fill);
        // Fill covers the window in pixels whatever the scale factor is.
        AssertRect(new RectF(0, 0, 1920, 720), fill.ScreenRect);

        canvas.MatchWidthOrHeight = 1; // match height only
        Assert.Equal(1f, canvas.ScaleFactor, 5);
        w.Host.SetReferenceResolution(960, 540);
        // With only height matched the factor is 720 / 540, about 1.33, and the new reference
        // takes effect without a frame.
        Assert.Equal(720f / 540f, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Both sides zero, a single pixel, and only the width zero. A scale factor of 0 would divide
    /// into infinities or NaN, which then spread through layout.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 720)]
    public void A_window_of_no_size_lays_out_draws_and_hit_tests_without_nan(int width, int height)
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld(width, height);
        var img = Gui.Panel(canvas, "panel", UIPlace.At(Anchor.TopRight, -20, -20, 200, 100), Color.Red);
        var label = Gui.Label(img, "label", "hello", UIPlace.Fill);
        var stick = Gui.Stick(canvas, "stick", UIPlace.At(Anchor.BottomLeft, 50, 50, 200, 200));

        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0);
        var r = img.Owner.Rect()!.ScreenRect;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.W) && float.IsFinite(r.H), $"{r}");

        input.Click(new Vector2(0, 0));
        w.RunFrames(3);
        Assert.Equal(Vector2.Zero, stick.Axis);

        var g = new RecordingDraw { ScreenWidth = width, ScreenHeight = height };
        canvas.Draw(g);
        // Without this, the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(g.Calls);
        foreach (var c in g.Calls)
            Assert.True(float.IsFinite(c.Rect.X) && float.IsFinite(c.Rect.Y) && float.IsFinite(c.Rect.W) &&
                        float.IsFinite(c.Rect.H) && float.IsFinite(c.Size), $"{c}");
        Assert.Equal("hello", label.Value);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_and_follows_sibling_changes()
    {
        var (_, _, canvas) = UiFixture.NewCanvasWorld();
        var a = Gui.Panel(canvas, "a", UIPlace.Fill, Color.Red);
        var b = Gui.Panel(canvas, "b", UIPlace.Fill, Color.Green);
        Gui.Panel(b, "b child", UIPlace.Fill, Color.Blue);
        var hidden = Gui.Panel(canvas, "hidden", UIPlace.Fill, Color.Yellow);
        hidden.Owner.SetActive(false);

        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Colors(canvas));
        // The child of b stays directly after b, so moving a to the end gives green, blue, red.
        // Yellow is missing throughout because its object is inactive.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, Colors(canvas));
        a.Transform.SetAsFirstSibling();
        Assert.Equal(0, a.Transform.GetSiblingIndex());
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Colors(canvas));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var (_, _, canvas) = UiFixture.NewCanvasWorld();
        var outer = Gui.Rect(canvas, "outer", UIPlace.Fill);
        outer.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Gui.Rect(outer, "inner", UIPlace.Fill);
        inner.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        var img = Gui.Panel(inner, "img", UIPlace.Fill, new Color(1, 1, 1, 0.8f));

        var g = new RecordingDraw();
        canvas.Draw(g);
        Assert.Equal(0.2f, Assert.Single(g.Calls).Color.A, 5);

        // Anything above 1 in a colour shows as 1 (content writes 255 where it means full).
        img.Color = new Color(255, 255, 255, 1);
        g.Calls.Clear();
        canvas.Draw(g);
        // Red, green and blue are capped at 1, and the alpha of 1 still passes through both
        // groups: 0.5 * 0.5 = 0.25.
        Assert.Equal(new Color(1, 1, 1, 0.25f), Assert.Single(g.Calls).Color);
    }

    static Color[] Colors(Canvas canvas)
    {
        var g = new RecordingDraw();
        canvas.Draw(g);
        return g.Calls.Select(c => c.Color).ToArray();
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        // A hundredth of a pixel absorbs float rounding. A NaN fails as well, because comparing it
        // with the tolerance gives false.
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol &&
                    MathF.Abs(expected.W - actual.W) < tol && MathF.Abs(expected.H - actual.H) < tol,
            $"expected {expected}, got {actual}");
    }
}
