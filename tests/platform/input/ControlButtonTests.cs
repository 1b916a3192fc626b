/*
 * Checks that an on-screen button behaves the same whether a key, the pad, a touch or code presses
 * it. Build puts an attack button on a canvas and writes its events to one log, to which a Reader
 * component adds what it sees by polling during Update. The tests then drive the scripted input
 * frame by frame and compare the log, so the order of its entries is part of what they check.
 * Begin and End must be called with the same way to make a whole press.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.Platform.Input;

public class ControlButtonTests
{
    sealed class Rig
    {
        public World W = null!;
        public ScriptedInput Input = null!;
        public Canvas Canvas = null!;
        public ControlButton Control = null!;
        public readonly List<string> Log = new();
    }

    /// <summary>Reads the control the way game code does, once a frame.</summary>
    sealed class Reader : Component
    {
        public ControlButton Control = null!;
        public List<string> Log = null!;
        public override void Update()
        {
            // Events and polling share one log, so "press" ahead of "update saw press" shows that
            // the control changes before components update.
            if (Control.PressedThisFrame) Log.Add("update saw press");
            if (Control.ReleasedThisFrame) Log.Add("update saw release");
        }
    }

    static Rig Build()
    {
        var r = new Rig();
        (r.W, r.Input, r.Canvas) = UiFixture.NewCanvasWorld();
        r.Control = Gui.Control(r.Canvas, "AttackButton", "Hit", UIPlace.At(Anchor.BottomRight, -100, 100, 120, 120), GameActions.Attack);
        r.Control.OnPress.AddListener(() => r.Log.Add("press"));
        r.Control.OnRelease.AddListener(() => r.Log.Add("release"));
        r.Control.OnClick.AddListener(() => r.Log.Add("click"));
        // The reader sits on an object of its own, so it goes on updating when a test hides the
        // control's owner.
        r.W.CreateObject("reader").AddComponent(new Reader { Control = r.Control, Log = r.Log });
        // One idle frame passes before any input, so the presses in the tests begin with the
        // control already in the world.
        r.W.RunFrames(1);
        return r;
    }

    public enum Way { Key, Touch, Pad, Bot }

    /// <summary>
    /// Key, pad and touch go through the scripted device and take effect when a frame runs. The bot
    /// calls the control itself, whose Press returns whether it was accepted.
    /// </summary>
    static void Begin(Rig r, Way way)
    {
        switch (way)
        {
            case Way.Key: r.Input.Hold(Key.J); break;
            case Way.Pad: r.Input.Hold(PadButton.West); break;
            // The pointer has to be over the control before the button goes down, since a press
            // belongs to whatever is under it at that moment.
            case Way.Touch: r.Input.MovePointer(UiFixture.CenterOf(r.Control)); r.Input.Hold(MouseButton.Left); break;
            case Way.Bot: Assert.True(r.Control.Press()); break;
        }
    }

    static void End(Rig r, Way way)
    {
        switch (way)
        {
            case Way.Key: r.Input.Release(Key.J); break;
            case Way.Pad: r.Input.Release(PadButton.West); break;
            case Way.Touch: r.Input.Release(MouseButton.Left); break;
            case Way.Bot: r.Control.Release(); break;
        }
    }

    [Theory]
    [InlineData(Way.Key)]
    [InlineData(Way.Touch)]
    [InlineData(Way.Pad)]
    [InlineData(Way.Bot)]
    public void Every_way_of_pressing_reaches_game_code_the_same_way(Way way)
    {
        var r = Build();
        Begin(r, way);
        r.W.RunFrames(1);
        Assert.True(r.Control.IsHeld);
        // 1 + 29 = 30 frames have now run, but the duration counts 29 of them: it is zero in the
        // frame the press begins.
        r.W.RunFrames(29);
        // Held through the 29 frames after the one it went down in, whichever way it was pressed.
        Assert.Equal(29f / 60f, r.Control.HeldDuration, 4);
        End(r, way);
        // Two frames leave time for the release to be seen by both the events and the reader,
        // whichever way it was made.
        r.W.RunFrames(2);

        // The release event comes before the click, and the reader sees the release only after
        // both.
        Assert.Equal(new[] { "press", "update saw press", "release", "click", "update saw release" }, r.Log);
        Assert.False(r.Control.IsHeld);
        Assert.Equal(0f, r.Control.HeldDuration);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("component disabled")]
    public void A_control_that_cannot_be_touched_ignores_its_key_too(string why)
    {
        var r = Build();
        switch (why)
        {
            case "hidden": r.Control.Owner.SetActive(false); break;
            case "not interactable": r.Control.Interactable = false; break;
            // The group sits on the canvas and not on the control, so this row checks that the
            // block is inherited from a parent.
            case "group not interactable": r.Canvas.Owner.AddComponent<CanvasGroup>().Interactable = false; break;
            case "component disabled": r.Control.Enabled = false; break;
        }
        r.Input.Press(Key.J);
        r.W.RunFrames(2);
        // Key, code and pointer are tried in turn on the same blocked control. Press must return
        // false, and the log must stay empty of events and of polled edges.
        Assert.False(r.Control.Press());
        r.W.ClickAt(r.Input, UiFixture.CenterOf(r.Control));
        Assert.Empty(r.Log);
    }

    [Fact]
    public void Key_and_touch_together_make_one_hold()
    {
        var r = Build();
        r.Input.Hold(Key.J);
        r.W.RunFrames(1);
        r.Input.MovePointer(UiFixture.CenterOf(r.Control));
        r.Input.Hold(MouseButton.Left);
        r.W.RunFrames(1);
        // The key began the hold but the mouse button is still down, so the control stays held.
        // Only the last release ends it, which leaves one press and one click in the log.
        r.Input.Release(Key.J);
        r.W.RunFrames(1);
        Assert.True(r.Control.IsHeld);
        r.Input.Release(MouseButton.Left);
        r.W.RunFrames(1);
        Assert.Equal(new[] { "press", "update saw press", "release", "click", "update saw release" }, r.Log);
    }

    [Fact]
    public void Hiding_a_held_control_lets_go_without_a_click()
    {
        var r = Build();
        r.Input.Hold(Key.J);
        r.W.RunFrames(1);
        // Hiding ends the hold with a release, so game code that waits for one isn't left stuck,
        // but no click follows because the player never let go on the control.
        r.Control.Owner.SetActive(false);
        r.W.RunFrames(1);
        Assert.False(r.Control.IsHeld);
        r.Control.Owner.SetActive(true);
        r.W.RunFrames(3);   // the key is still down, but it went down before: no new press
        r.Input.Release(Key.J);
        r.W.RunFrames(1);
        Assert.Equal(new[] { "press", "update saw press", "release", "update saw release" }, r.Log);
    }

    [Fact]
    public void Click_on_press_runs_the_click_as_the_press_begins()
    {
        var r = Build();
        r.Control.ClickOnPress = true;
        r.Input.Hold(Key.J);
        r.W.RunFrames(1);
        // The click follows the press in the same frame. The later release adds no second click,
        // as the longer log below shows.
        Assert.Equal(new[] { "press", "click", "update saw press" }, r.Log);
        r.Input.Release(Key.J);
        r.W.RunFrames(1);
        Assert.Equal(new[] { "press", "click", "update saw press", "release", "update saw release" }, r.Log);
    }

    [Fact]
    public void A_mouse_press_on_the_interface_is_not_an_action_but_one_in_the_world_is()
    {
        var r = Build();
        int clicks = 0;
        var menu = Gui.Button(r.Canvas, "Menu", "Menu", UIPlace.At(Anchor.TopLeft, 20, -20, 200, 80), () => clicks++);
        var attacks = new List<int>();
        // A click is down for one frame and up in the next, so the menu takes frames 0 and 1 and
        // the world click frames 2 and 3. With fewer frames the control's release and click would
        // be missing from the log.
        for (int frame = 0; frame < 4; frame++)
        {
            if (frame == 0) r.Input.Click(UiFixture.CenterOf(menu));
            if (frame == 2) r.Input.Click(new Vector2(640, 300));
            r.W.RunFrames(1);
            // The left mouse button is bound to Attack, so frame 0 would count too if the
            // interface didn't keep its presses to itself.
            if (r.W.Input.Pressed(GameActions.Attack)) attacks.Add(frame);
        }
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { 2 }, attacks);
        // The bound on-screen control took the world click like a key press.
        Assert.Equal(new[] { "press", "update saw press", "release", "click", "update saw release" }, r.Log);
    }
}
