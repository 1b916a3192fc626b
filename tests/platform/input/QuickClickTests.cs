using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.Platform.Input;

public class QuickClickTests
{
    // Each row is a run of frames: what the button's polled state showed, and what its events held.
    // "d" down, "p" pressed this frame, "r" released this frame; "P" a press event, "R" a release event.
    [Theory]
    [InlineData("|PR", "pr")]                 // press and release between two frames: a click
    [InlineData("p|P d| r|R", "p - r")]       // an ordinary click: the polled state carries it
    [InlineData("|P |R", "- pr")]             // the press came in after the poll, its release a frame later
    [InlineData("|P p|", "- p")]              // the poll caught up with the press: one press, not two
    [InlineData("|R", "-")]                   // a release without a press (begun before the window had focus)
    [InlineData("|PR |PR", "pr pr")]          // two quick clicks, one a frame
    public void A_press_and_release_between_two_frames_still_count(string frames, string expected)
    {
        var latch = new ClickLatch();
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('|');
            string polled = parts[0], events = parts[1];
            var (pressed, released) = latch.Settle(polled.Contains('p'), polled.Contains('d'), polled.Contains('r'),
                events.Contains('P'), events.Contains('R'));
            seen.Add(pressed || released ? (pressed ? "p" : "") + (released ? "r" : "") : "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    // Escape as the window reports it a frame at a time: "d" down when polled, "p" a press since the last poll (the
    // state's edge or the window's press queue). What the game reads as the back action's press, a frame each.
    [Theory]
    [InlineData("dp d d -", "p - - -")]       // one press held over a few frames: pressed once
    [InlineData("dp d dp d -", "p - p - -")]  // let go and pressed again between two slow frames: both presses count
    [InlineData("p - p", "p - p")]            // two taps, each down and up inside a frame
    [InlineData("dp - dp", "p - p")]          // two ordinary presses
    public void A_key_let_go_and_pressed_again_inside_one_slow_frame_is_a_second_press(string frames, string expected)
    {
        var w = Harness.NewWorld();
        var keys = new FrameKeys();
        w.Input.Device = keys;
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            keys.Next = frame;
            w.RunFrames(1);
            seen.Add(w.Input.BackPressed ? "p" : "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>Escape with its polled state and press set frame by frame.</summary>
    sealed class FrameKeys : IInputDevice
    {
        public string Next = "";
        string _now = "";
        public void Poll() => _now = Next;
        public Vector2 PointerPosition => Vector2.Zero;
        public bool IsMouseDown(MouseButton b) => false;
        public bool IsMousePressed(MouseButton b) => false;
        public bool IsMouseReleased(MouseButton b) => false;
        public float Wheel => 0;
        public bool IsKeyDown(Key k) => k == Key.Escape && _now.Contains('d');
        public bool IsKeyPressed(Key k) => k == Key.Escape && _now.Contains('p');
        public bool IsKeyReleased(Key k) => false;
        public string TextTyped => "";
        public bool IsPadConnected => false;
        public bool IsPadDown(PadButton b) => false;
        public bool IsPadPressed(PadButton b) => false;
        public bool IsPadReleased(PadButton b) => false;
        public float GetPadAxis(PadAxis a) => 0;
    }

    /// <summary>A mouse whose left button goes down and up inside one frame, as a quick click reaches the game.</summary>
    sealed class QuickClickMouse : IInputDevice
    {
        public Vector2 At;
        public bool ClickNext;
        bool _click;
        public void Poll() { _click = ClickNext; ClickNext = false; }
        public Vector2 PointerPosition => At;
        public bool IsMouseDown(MouseButton b) => false;
        public bool IsMousePressed(MouseButton b) => b == MouseButton.Left && _click;
        public bool IsMouseReleased(MouseButton b) => b == MouseButton.Left && _click;
        public float Wheel => 0;
        public bool IsKeyDown(Key k) => false;
        public bool IsKeyPressed(Key k) => false;
        public bool IsKeyReleased(Key k) => false;
        public string TextTyped => "";
        public bool IsPadConnected => false;
        public bool IsPadDown(PadButton b) => false;
        public bool IsPadPressed(PadButton b) => false;
        public bool IsPadReleased(PadButton b) => false;
        public float GetPadAxis(PadAxis a) => 0;
    }

    [Fact]
    public void A_click_whose_press_and_release_share_a_frame_presses_the_button()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        int clicks = 0;
        var play = Gui.Button(canvas, "Play", "PLAY", UIPlace.Center(300, 80), () => clicks++);
        var mouse = new QuickClickMouse();
        w.Input.Device = mouse;
        w.RunFrames(1);
        mouse.At = play.Owner.GetComponent<UIRect>()!.ScreenRect.Center;
        mouse.ClickNext = true;
        w.RunFrames(2);
        Assert.Equal(1, clicks);
    }
}
