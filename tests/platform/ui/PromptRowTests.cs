/*
 * Tests the row of chips that stands in for the on-screen touch controls when the layout is for
 * keyboard or gamepad. Build sets up a canvas world with a stick, three buttons and the row, and
 * hands them over in a Hud. A test then changes the layout, a binding or a control, runs frames so
 * that the row can react, and reads the result through Chips and Hidden. Nothing is read in the
 * same step as the change, because the row catches up only when a frame runs.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class PromptRowTests
{
    sealed class Hud
    {
        /// <summary>
        /// The references are null until Build fills them, the stick and buttons inside the W.Build
        /// callback, so a Hud is usable only once Build has returned it.
        /// </summary>
        public World W = null!;
        public ScriptedInput Input = null!;
        public PromptRow Row = null!;
        public ControlButton Punch = null!, Use = null!, Run = null!;
        public TouchStick Stick = null!;
        /// <summary>
        /// Goes up by one with each run of the callback given to Punch, so it counts presses
        /// whether they came by pointer or by key.
        /// </summary>
        public int Punches;
    }

    static Hud Build()
    {
        var h = new Hud();
        var (w, input, canvas) = UiFixture.NewCanvasWorld();
        h.W = w;
        h.Input = input;
        w.Build(() =>
        {
            h.Stick = Gui.Stick(canvas, "Stick", UIPlace.At(Anchor.BottomLeft, 40, 40, 200, 200));
            h.Punch = Gui.Control(canvas, "Punch", "PUNCH", UIPlace.At(Anchor.BottomRight, -100, 100, 120, 120), GameActions.Attack, () => h.Punches++);
            h.Use = Gui.Control(canvas, "Use", "USE", UIPlace.At(Anchor.BottomRight, -260, 100, 100, 100), GameActions.Interact);
            // Run carries no action of its own, so its chip would have no key to show. The prompt
            // action set next supplies it, which is where "Shift Run" and "L3 Run" come from.
            h.Run = Gui.Control(canvas, "Run", "RUN", UIPlace.At(Anchor.BottomLeft, 300, 60, 80, 80), null);
            h.Run.PromptAction = InputActions.Run;
            // Use starts switched off, so a fresh Hud gives two chips, Run and Punch, until a test
            // switches it on.
            h.Use.Owner.SetActive(false);
            var row = Gui.Rect(canvas, "Row", new UIPlace(new(0, 0), new(1, 0), new(1, 0), new(-24, 24), new(-48, 200)));
            h.Row = row.Owner.AddComponent<PromptRow>();
        });
        w.RunFrames(2);
        return h;
    }

    /// <summary>
    /// Joins glyph and words, such as "J" and "Punch" into "J Punch", and keeps the order of the
    /// row, so comparing the whole array also checks the order from left to right.
    /// </summary>
    static string[] Chips(Hud h) => h.Row.Chips.Select(c => c.Glyph!.Value + " " + c.Words!.Value).ToArray();

    /// <summary>
    /// Hidden means out of sight and out of the pointer's way through a CanvasGroup, while the
    /// object itself may stay active. A control without a group counts as shown.
    /// </summary>
    static bool Hidden(Component c)
    {
        var g = c.Owner.GetComponent<CanvasGroup>();
        return g != null && g.Alpha == 0 && !g.BlocksRaycasts;
    }

    [Fact]
    public void Keyboard_and_pad_layouts_show_one_chip_per_shown_control_and_hide_the_touch_controls_which_touch_brings_back()
    {
        var h = Build();
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(1);
        // Left to right as the touch layout had them; a control's key is read elsewhere (run) shows its prompt action.
        Assert.Equal(new[] { "Shift Run", "J Punch" }, Chips(h));
        // Use is left out here because the game itself has it switched off.
        Assert.True(Hidden(h.Punch) && Hidden(h.Run) && Hidden(h.Stick));
        Assert.True(h.Punch.Owner.ActiveSelf && h.Punch.IsInteractable(), "the game's own show and hide rules must still hold");

        h.W.Input.Layout = HudLayout.Gamepad;
        h.W.RunFrames(1);
        Assert.Equal(new[] { "L3 Run", "X Punch" }, Chips(h));

        // A control the game shows later gets its chip by having an action.
        h.Use.Owner.SetActive(true);
        h.W.RunFrames(1);
        // The new chip goes in by place, not at the end: Use sits at -260 from the right edge and
        // Punch at -100, so Use comes before Punch.
        Assert.Equal(new[] { "L3 Run", "RB Use", "X Punch" }, Chips(h));

        h.W.Input.Layout = HudLayout.Touch;
        h.W.RunFrames(1);
        Assert.Empty(h.Row.Chips);
        Assert.False(Hidden(h.Punch) || Hidden(h.Run) || Hidden(h.Stick) || Hidden(h.Use));
    }

    [Fact]
    public void The_row_keeps_to_what_matters_now_and_the_held_show_all_key_lists_every_control()
    {
        var h = Build();
        ControlButton take = null!, gun = null!;
        SceneObject wheel = null!;
        h.W.Build(() =>
        {
            take = Gui.Control(h.Punch.Owner.Transform.Parent!.Owner, "TakeDown", "TAKE\nDOWN", UIPlace.At(Anchor.BottomRight, -420, 100, 100, 100), GameActions.SpecialAttack);
            // With this setting the chip depends on Interactable, which starts false here, so
            // TakeDown has no chip until the test makes it usable.
            take.Prompt = PromptShow.WhenUsable;
            take.Interactable = false;
            gun = Gui.Control(h.Punch.Owner.Transform.Parent!.Owner, "Gun", "GUN", UIPlace.At(Anchor.BottomRight, -560, 100, 80, 80), GameActions.SwitchGun);
            gun.Prompt = PromptShow.OnRequest;
            h.Run.Prompt = PromptShow.OnRequest;
            wheel = Gui.Rect(h.Punch.Owner.Transform.Parent!.Owner, "Wheel", UIPlace.At(Anchor.BottomLeft, 150, 150, 200, 200)).Owner;
            wheel.AddComponent<TouchOnly>();
        });
        h.Row.ShowAllAction = GameActions.Pause;   // any held action serves the test; the game holds F1 or Select
        // Passing through touch first gives the row a real change of layout after the new controls
        // and prompt settings are in place.
        h.W.Input.Layout = HudLayout.Touch;
        h.W.RunFrames(1);
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(2);
        // Run and Gun wait for a request, TakeDown is not usable and Use is switched off, which
        // leaves Punch alone.
        Assert.Equal(new[] { "J Punch" }, Chips(h));
        // Controls without a chip now are still out of sight, and so is a control for fingers only.
        Assert.True(Hidden(gun) && Hidden(h.Run) && Hidden(take));
        Assert.True(Hidden(wheel.GetComponent<TouchOnly>()!));

        take.Interactable = true;   // a guard's back in reach
        h.W.RunFrames(1);
        Assert.Equal(new[] { "K Take down", "J Punch" }, Chips(h));

        // The row asks whether its action is held, so the key must stay down over the frames. P is
        // the key that works Pause here.
        h.Input.Hold(Key.P);
        h.W.RunFrames(2);
        Assert.True(h.Row.ShowingAll);
        // Order by place again: Run on the left side, then Gun at -560, TakeDown at -420 and Punch
        // at -100 from the right. Use is still missing, as holding the key does not list a control
        // whose object is inactive.
        Assert.Equal(new[] { "Shift Run", "2 Gun", "K Take down", "J Punch" }, Chips(h));
        h.Input.Release(Key.P);
        h.W.RunFrames(2);
        Assert.Equal(new[] { "K Take down", "J Punch" }, Chips(h));

        h.W.Input.Layout = HudLayout.Touch;
        h.W.RunFrames(1);
        Assert.False(Hidden(gun) || Hidden(wheel.GetComponent<TouchOnly>()!));
    }

    [Fact]
    public void A_control_shown_and_hidden_again_and_again_changes_the_row_without_garbage_and_a_new_label_gives_new_words()
    {
        var h = Build();
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(1);
        void Toggle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Even steps switch Use on and odd ones off, so an even number of times ends with
                // it off and every measured run starts from the same state.
                h.Use.Owner.SetActive(i % 2 == 0);
                h.W.RunFrames(1);
            }
        }
        Toggle(4);   // the chip for it is made the first time
        Assert.Equal(0, Allocations.LeastOver(3, () => Toggle(40)));

        h.Use.Owner.SetActive(true);
        Gui.LabelOf(h.Use)!.Value = "OPEN";
        h.W.Input.Layout = HudLayout.Gamepad;   // the row is laid out again
        h.W.RunFrames(1);
        Assert.Equal(new[] { "L3 Run", "RB Open", "X Punch" }, Chips(h));
    }

    // A pickup's use button first coming up in play: its chip and its hiding group were made with the row.
    [Fact]
    public void A_control_coming_up_for_the_first_time_in_play_makes_no_garbage()
    {
        var h = Build();
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(1);
        // The same steps once with another control, so only the first showing of this one is measured.
        h.Punch.Owner.SetActive(false);
        h.W.RunFrames(1);
        h.Punch.Owner.SetActive(true);
        h.W.RunFrames(1);
        // Its own first start (its graphics, its registration) is the level's business, not the row's.
        h.Use.Owner.SetActive(true);
        // On and off with no frame between them, so the row has had no frame with Use showing
        // before the measured one.
        h.Use.Owner.SetActive(false);
        h.W.RunFrames(1);

        // The counter covers this thread alone. Chips builds strings, so it may be called only
        // after the difference has been taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Use.Owner.SetActive(true);
        h.W.RunFrames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains("E Use", Chips(h));
        Assert.True(Hidden(h.Use));
    }

    [Fact]
    public void The_chips_read_the_live_bindings()
    {
        var h = Build();
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(1);
        // The layout stays the same here, so the new glyph has to come from the binding itself
        // within one frame.
        h.W.Input.Rebind(GameActions.Attack, Key.H, PadButton.North);
        h.W.RunFrames(1);
        Assert.Contains("H Punch", Chips(h));
        // No input of this kind: a dash, not a stale glyph.
        h.W.Input.Rebind(GameActions.Attack, PadButton.North);
        h.W.RunFrames(1);
        Assert.Contains("- Punch", Chips(h));
    }

    [Fact]
    public void A_chip_pressed_with_the_pointer_presses_its_control_and_keys_still_press_the_hidden_control()
    {
        var h = Build();
        // Off the mouse, so a click that reaches no control does not punch by its binding.
        h.W.Input.Rebind(GameActions.Attack, Key.J);
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(1);
        var chip = h.Row.Chips.Single(c => c.Control == h.Punch);
        h.W.ClickAt(h.Input, UiFixture.CenterOf(chip));
        Assert.Equal(1, h.Punches);
        // The click must also let go: a chip that only passed on the press would leave Punch held.
        Assert.False(h.Punch.IsHeld);

        // Where the hidden round control was, the pointer reaches nothing of it.
        h.W.ClickAt(h.Input, UiFixture.CenterOf(h.Punch));
        Assert.Equal(1, h.Punches);

        h.Input.Press(Key.J);
        h.W.RunFrames(2);
        // The key goes through the binding and not through the pointer, so the group that keeps
        // clicks away does not stop it.
        Assert.Equal(2, h.Punches);
    }

    [Theory]
    [InlineData("pad", InputDeviceKind.Gamepad)]
    [InlineData("stick", InputDeviceKind.Touch)]
    [InlineData("pad then key", InputDeviceKind.Keyboard)]
    [InlineData("pointer elsewhere", InputDeviceKind.Keyboard)]
    public void Auto_layout_follows_the_device_last_used(string what, InputDeviceKind expected)
    {
        var h = Build();
        // The cases depend on Auto, which Build leaves in place; a fixed layout would not follow
        // the device.
        Assert.Equal(HudLayout.Auto, h.W.Input.Layout);
        switch (what)
        {
            case "pad": h.Input.Press(PadButton.South); break;
            case "stick": h.Input.Click(UiFixture.CenterOf(h.Stick)); break;
            // Frames run between the two presses so that the pad is taken in first and the key is
            // clearly the later device.
            case "pad then key": h.Input.Press(PadButton.South); h.W.RunFrames(2); h.Input.Press(Key.W); break;
            case "pointer elsewhere": h.Input.Press(PadButton.South); h.W.RunFrames(2); h.Input.Click(new Vector2(640, 100)); h.W.RunFrames(2); h.Input.Press(Key.Q); break;
        }
        h.W.RunFrames(2);
        Assert.Equal(expected, h.W.Input.LastDevice);
        // Checks both ways: touch must leave the row empty, and the other devices must fill it.
        Assert.Equal(expected == InputDeviceKind.Touch, h.Row.Chips.Count == 0);
    }

    [Fact]
    public void A_count_the_control_carries_shows_on_its_chip_and_follows_it()
    {
        var h = Build();
        Text rounds = null!;
        // The label hangs under Punch's own object, which is how the chip finds a count to show.
        h.W.Build(() => rounds = Gui.Label(h.Punch.Owner, "Rounds", "12", UIPlace.At(Anchor.Bottom, 0, -16, 120, 28)));
        Gui.Control(h.Use.Owner, "Hold", "HOLD", UIPlace.Center(40, 40), InputActions.Jump);   // a control on a control keeps its words
        h.Use.Owner.SetActive(true);
        h.W.Input.Layout = HudLayout.Keyboard;
        h.W.RunFrames(2);
        var chip = h.Row.Chips.Single(c => c.Control == h.Punch);
        Assert.Equal("12", chip.Count!.Value);
        rounds.Value = "11";
        h.W.RunFrames(1);
        Assert.Equal("11", chip.Count.Value);
        // Use has a child with text as well, but that text belongs to the nested Hold control, so
        // it must not be taken for a count.
        Assert.Equal("", h.Row.Chips.Single(c => c.Control == h.Use).Count!.Value);
    }

    /// <summary>
    /// A null action falls back to Attack, and the name still comes from the label, its line break
    /// turned into a space and its capitals lowered after the first letter. The label "II" under
    /// Pause gives the action's name instead.
    /// </summary>
    [Theory]
    [InlineData("TAKE\nDOWN", null, "Take down")]
    [InlineData("II", "Pause", "Pause")]
    [InlineData("BAG", null, "Bag")]
    public void A_chip_names_its_control_in_the_players_words(string label, string? action, string expected)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        ControlButton c = null!;
        w.Build(() => c = Gui.Control(canvas, "C", label, UIPlace.Center(80, 80), action ?? GameActions.Attack));
        Assert.Equal(expected, PromptRow.NameOf(c));
    }
}
