/*
 * Drives a slider and a toggle with a scripted pointer, the way a player would. Input is queued on
 * the fixture's input object and takes effect when the world runs frames, so each gesture is
 * followed by a step before anything is asserted. The tests compare three things that must agree:
 * the control's value, the values passed to its callback, and what is shown on screen.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class ControlsTests
{
    /// <summary>
    /// On the range 0 to 10, a quarter of the length gives 2.5, 0.33 gives 3.3 and rounds to 3, and
    /// 1.5 would give 15 but stops at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.33f, 3f)]     // whole numbers round
    [InlineData(false, 1.5f, 10f)]    // dragged past the end: clamped
    [InlineData(false, -0.5f, 0f)]
    public void A_slider_follows_the_pointer_along_its_length(bool wholeNumbers, float fraction, float expected)
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var values = new List<float>();
        var slider = Gui.Slider(canvas, "Volume", UIPlace.Center(400, 40), 0, 10, 5, values.Add, wholeNumbers);
        var r = slider.Owner.Rect()!.ScreenRect;
        // The press must land on the bar for the drag to begin. The centre stands for 5, the
        // starting value, so the press alone changes nothing.
        input.MovePointer(r.Center);
        input.Hold(MouseButton.Left);
        w.RunFrames(1);
        Assert.Equal(5f, slider.Value, 3);
        input.MovePointer(new Vector2(r.X + r.W * fraction, r.Center.Y + 60)); // off the bar vertically still drags
        w.RunFrames(1);
        input.Release(MouseButton.Left);
        w.RunFrames(1);

        Assert.Equal(expected, slider.Value, 3);
        // Earlier frames may have reported other values; only the last one has to match the final
        // position.
        Assert.Equal(expected, values[^1], 3);
        // The fill reaches the value.
        Assert.Equal(expected / 10f, slider.FillRect!.AnchorMax.X, 3);
    }

    [Fact]
    public void A_non_interactable_slider_keeps_its_value()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var slider = Gui.Slider(canvas, "Volume", UIPlace.Center(400, 40), 0, 1, 0.5f);
        slider.Interactable = false;
        var r = slider.Owner.Rect()!.ScreenRect;
        // Ten pixels into a bar of 400 would set about 0.025 if the slider reacted, far from the
        // 0.5 it must keep.
        w.ClickAt(input, new Vector2(r.X + 10, r.Center.Y));
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark_only_when_on()
    {
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        var changes = new List<bool>();
        var toggle = Gui.Toggle(canvas, "Music", "Music", UIPlace.Center(300, 50), true, changes.Add);
        var at = UiFixture.CenterOf(toggle);
        Assert.True(toggle.Checkmark!.Enabled);

        w.ClickAt(input, at);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        w.ClickAt(input, at);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        Assert.Equal(new[] { false, true }, changes);

        toggle.SetIsOnWithoutNotify(false);
        // The state changes but the listener is not told, so the count stays at the two clicks.
        Assert.Equal(2, changes.Count);
        var g = new RecordingDraw();
        canvas.Draw(g);
        // Finds the mark by its colour, which works while nothing else on this canvas draws in
        // ButtonColor.
        Assert.DoesNotContain(g.Calls, c => c.Color == Gui.ButtonColor); // the mark's colour
    }
}
