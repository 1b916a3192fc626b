/*
 * Checks moving through a menu with keys and gamepad instead of the pointer. Build lays out three
 * buttons and a slider in a column, Step taps a key or pad button, and the tests then read
 * UIEvents.Selected and the list of clicked names. Selection starts out empty, and it is the first
 * direction press that picks a control. Later presses move from the current selection, so the
 * order of steps within a test matters.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class NavigationTests
{
    /// <summary>
    /// Bundles what a test needs. The fields start as null! because Build fills them all before
    /// handing the object out.
    /// </summary>
    sealed class Menu
    {
        public World W = null!;
        public ScriptedInput Input = null!;
        public Canvas Canvas = null!;
        public readonly List<string> Clicks = new();
        public Button Play = null!, Levels = null!, Quit = null!;
        public Slider Volume = null!;
    }

    /// <summary>
    /// The controls sit 120 apart, at y = 200, 80, -40 and -160, with y pointing up, so Down visits
    /// them as Play, Levels, Quit, Volume. One frame runs before returning, so that the controls
    /// are in place when the first input arrives.
    /// </summary>
    static Menu Build()
    {
        var m = new Menu();
        (m.W, m.Input, m.Canvas) = UiFixture.NewCanvasWorld();
        // A confirmed button adds its own name to Clicks, which records both which buttons fired
        // and in what order.
        Button Make(string name, float y) => Gui.Button(m.Canvas, name, name, UIPlace.Center(300, 80, 0, y), () => m.Clicks.Add(name));
        m.Play = Make("Play", 200);
        m.Levels = Make("Levels", 80);
        m.Quit = Make("Quit", -40);
        m.Volume = Gui.Slider(m.Canvas, "Volume", UIPlace.Center(300, 30, 0, -160), 0, 1, 0.5f);
        m.W.RunFrames(1);
        return m;
    }

    // A tap: down one frame, up the next.
    static void Step(Menu m, Key key) { m.Input.Press(key); m.W.RunFrames(2); }
    static void Step(Menu m, PadButton b) { m.Input.Press(b); m.W.RunFrames(2); }

    [Fact]
    public void Arrows_and_the_dpad_walk_the_menu_and_enter_or_south_confirm()
    {
        var m = Build();
        Assert.Null(m.W.UIEvents.Selected);
        Step(m, Key.Down);                 // first press picks the top control
        Assert.Same(m.Play, m.W.UIEvents.Selected);
        Assert.True(m.Play.IsSelected);
        Step(m, Key.Down);
        Assert.Same(m.Levels, m.W.UIEvents.Selected);
        Step(m, PadButton.DPadDown);
        Assert.Same(m.Quit, m.W.UIEvents.Selected);
        // Up from Quit returns to Levels, so Enter and South both confirm that button and its name
        // appears twice.
        Step(m, Key.Up);
        Step(m, Key.Enter);
        Step(m, PadButton.South);
        Assert.Equal(new[] { "Levels", "Levels" }, m.Clicks);

        // Moving the mouse hands control back to the pointer.
        m.Input.MovePointer(5, 5);
        m.W.RunFrames(1);
        Assert.Null(m.W.UIEvents.Selected);
    }

    [Fact]
    public void A_slider_takes_left_and_right_and_the_edge_keeps_the_selection()
    {
        var m = Build();
        m.W.UIEvents.Selected = m.Quit;
        Step(m, Key.Down);
        Assert.Same(m.Volume, m.W.UIEvents.Selected);
        Step(m, Key.Right);
        Step(m, Key.Right);
        // Each tap to the right adds 0.1, so two take 0.5 to 0.7. A tap spans two frames yet
        // counts once.
        Assert.Equal(0.7f, m.Volume.Value, 4);
        Step(m, Key.Down);                 // nothing below: stays
        Assert.Same(m.Volume, m.W.UIEvents.Selected);
    }

    [Fact]
    public void A_panel_on_top_hides_what_it_covers_from_navigation()
    {
        var m = Build();
        // Added last, so it lies over the whole menu and covers its buttons.
        var modal = Gui.Panel(m.Canvas, "Dialog", UIPlace.Fill, new Color(0, 0, 0, 0.7f));
        Gui.Button(modal, "Yes", "Yes", UIPlace.Center(200, 80, -120, 0), () => m.Clicks.Add("Yes"));
        Gui.Button(modal, "No", "No", UIPlace.Center(200, 80, 120, 0), () => m.Clicks.Add("No"));
        m.W.RunFrames(1);

        Step(m, Key.Down);
        Assert.Equal("Yes", m.W.UIEvents.Selected?.Name);
        // Yes is centred at -120 and No at 120, so Right moves to No. Up must then not reach the
        // covered buttons, or Enter would click one of them.
        Step(m, Key.Right);
        Step(m, Key.Up);                   // the menu buttons above are covered: stays
        Step(m, Key.Enter);
        Assert.Equal(new[] { "No" }, m.Clicks);
    }

    [Fact]
    public void Navigation_stands_aside_while_on_screen_game_controls_are_shown()
    {
        var m = Build();
        var jump = Gui.Control(m.Canvas, "JumpButton", "Jump", UIPlace.At(Anchor.BottomRight, -80, 80, 100, 100), InputActions.Jump);
        m.W.RunFrames(1);
        Step(m, Key.Down);
        Step(m, Key.Enter);
        // Neither key had any effect: Down selected nothing, so Enter had nothing to confirm.
        Assert.Null(m.W.UIEvents.Selected);
        Assert.Empty(m.Clicks);

        jump.Owner.SetActive(false);       // the controls are hidden (paused): the menu navigates
        Step(m, Key.Down);
        Assert.Same(m.Play, m.W.UIEvents.Selected);
    }
}
