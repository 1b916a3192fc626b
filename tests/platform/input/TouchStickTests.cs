/*
 * Checks how an on-screen stick turns drags, keys and the gamepad into one axis. Build places a
 * stick 200 pixels wide and runs a frame, and the tests then press, move and release through the
 * scripted input, with a frame after each step so that the stick sees the changes in order. A
 * press has to start inside the circle to take hold, and a held stick follows the finger instead
 * of keys or pad. The last test checks what is drawn.
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.Platform.Input;

public class TouchStickTests
{
    // A stick of radius 100 at scale 1 (the reference window), so one pixel is one hundredth of the axis.
    static (World w, ScriptedInput input, TouchStick stick, Vector2 centre) Build()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var stick = Gui.Stick(canvas, "LeftStick", UIPlace.At(Anchor.BottomLeft, 150, 150, 200, 200));
        w.RunFrames(1);
        return (w, input, stick, UiFixture.CenterOf(stick));
    }

    /// <summary>
    /// An offset is divided by the radius of 100, and a longer one is cut back to length 1 with its
    /// direction kept: (300, 400) is 500 long and gives (0.6, 0.8). (5, -5) has a length of about
    /// 0.07 and counts as rest. Values beyond the dead zone aren't rescaled, so 50 pixels is
    /// exactly 0.5.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(-50, 0, -0.5f, 0f)]
    [InlineData(0, 100, 0f, 1f)]        // up on screen is up on the axis
    [InlineData(60, 80, 0.6f, 0.8f)]
    [InlineData(300, 0, 1f, 0f)]        // dragged past the rim: clamped to the circle
    [InlineData(300, 400, 0.6f, 0.8f)]
    [InlineData(5, -5, 0f, 0f)]         // inside the dead zone
    public void A_drag_inside_the_circle_gives_the_axis(float dx, float dy, float x, float y)
    {
        var (w, input, stick, centre) = Build();
        input.MovePointer(centre);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        // Screen y grows downwards, so dy is negated to let the table give up as positive.
        input.MovePointer(centre + new Vector2(dx, -dy));
        w.RunFrames(1);
        Assert.True(stick.IsDragging);
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);

        input.Release(MouseButton.Left);
        w.RunFrames(1);
        Assert.Equal(Vector2.Zero, stick.Axis);
    }

    [Fact]
    public void A_press_outside_the_circle_does_not_grab_the_stick()
    {
        var (w, input, stick, centre) = Build();
        // Inside the stick's square but outside its circle.
        input.MovePointer(centre + new Vector2(95, 95));
        // (95, 95) is about 134 pixels from the centre, past the radius of 100, though each part
        // alone is below it.
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        // The button is still down as the pointer enters the circle. The stick must stay free,
        // because only the place where the press began counts.
        input.MovePointer(centre + new Vector2(50, 0));
        w.RunFrames(1);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Axis);
    }

    [Fact]
    public void A_move_smaller_than_the_drag_threshold_is_followed()
    {
        var (w, input, stick, centre) = Build();
        // Four pixels is 0.04 of the axis, which the default dead zone would turn into zero.
        stick.DeadZone = 0;
        input.MovePointer(centre);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        input.MovePointer(centre + new Vector2(4, 0));
        w.RunFrames(1);
        // Guards the premise: if the drag threshold fell to 4 or less, this test would no longer
        // show that the stick ignores it.
        Assert.True(4 < w.UIEvents.DragThreshold);
        Assert.Equal(0.04f, stick.Horizontal, 4);
    }

    public enum Feed { W, Right, WD, AS, PadHalfRight, PadFullUp, PadInsideDeadZone }

    /// <summary>
    /// Two keys at right angles give 0.7071 each, a diagonal of length 1, so it is no faster than a
    /// straight direction. AS pairs a letter with an arrow key to show that both sets feed the same
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(Feed.W, 0f, 1f)]
    [InlineData(Feed.Right, 1f, 0f)]
    [InlineData(Feed.WD, 0.7071f, 0.7071f)]
    [InlineData(Feed.AS, -0.7071f, -0.7071f)]
    [InlineData(Feed.PadHalfRight, 0.5f, 0f)]
    [InlineData(Feed.PadFullUp, 0f, 1f)]
    [InlineData(Feed.PadInsideDeadZone, 0f, 0f)]
    public void Keys_and_the_gamepad_feed_the_same_axis(Feed feed, float x, float y)
    {
        var (w, input, stick, centre) = Build();
        switch (feed)
        {
            case Feed.W: input.Hold(Key.W); break;
            case Feed.Right: input.Hold(Key.Right); break;
            case Feed.WD: input.Hold(Key.W); input.Hold(Key.D); break;
            case Feed.AS: input.Hold(Key.A); input.Hold(Key.Down); break;
            case Feed.PadHalfRight: input.SetAxis(PadAxis.LeftX, 0.5f); break;
            // The pad reports up as negative, while the stick's vertical axis is positive upwards,
            // so the sign flips on the way.
            case Feed.PadFullUp: input.SetAxis(PadAxis.LeftY, -1f); break;
            case Feed.PadInsideDeadZone: input.SetAxis(PadAxis.LeftX, 0.15f); break;
        }
        w.RunFrames(1);
        Assert.Equal(x, stick.Horizontal, 3);
        Assert.Equal(y, stick.Vertical, 3);

        // While a finger holds the stick, the finger wins.
        input.MovePointer(centre);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        input.MovePointer(centre + new Vector2(-50, 0));
        w.RunFrames(1);
        // The key or pad input is still active here. With Feed.Right a sum would give 1 - 0.5 =
        // 0.5, so -0.5 shows that the finger replaces it.
        Assert.Equal(new Vector2(-0.5f, 0), stick.Axis);

        // Lets go of the finger and the other input together; otherwise the axis would return to
        // the key or pad value and not to zero.
        input.ReleaseAll();
        w.RunFrames(1);
        Assert.Equal(Vector2.Zero, stick.Axis);
    }

    [Fact]
    public void The_stick_draws_its_base_and_a_knob_that_follows_the_axis()
    {
        var (w, input, stick, centre) = Build();
        input.Hold(Key.D);
        w.RunFrames(1);
        var g = new RecordingDraw();
        stick.Owner.Rect()!.Canvas!.Draw(g);
        // The base is drawn first, so the knob lies on top of it.
        Assert.Equal(2, g.Calls.Count);
        var baseCircle = g.Calls[0].Rect;
        var knob = g.Calls[1].Rect;
        Assert.True(Vector2.Distance(centre, baseCircle.Center) < 0.01f, $"base at {baseCircle.Center}");
        Assert.Equal(200f, baseCircle.W, 3);
        // D puts the axis at (1, 0), so the knob must move well to the right and stay level with
        // the centre.
        Assert.True(knob.Center.X > centre.X + 50 && MathF.Abs(knob.Center.Y - centre.Y) < 0.01f, $"knob at {knob.Center}");
    }
}
