/*
 * Drives the key-binding screen and the binding rules behind it. Some tests open the real screen
 * from the menu, press keys and pad buttons on a scripted device, run a frame or more so the
 * screen can react, and then compare the rows, the status text, the live bindings and the stored
 * string. Others call the static Bind on a bare world, or feed stored lines to LoadBindings and
 * Apply, to pin down swapping, refusal and fallback without any screen. Bindings are compared as
 * text such as "key:L pad:West", so the order of the inputs counts as well as their presence.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.UI;

namespace ShadowErrands.Tests.Frontend;

/// <summary>
/// Expected values rest on the game's default bindings, for example Attack on J, left mouse and pad
/// West, and Fire on L and the right trigger. Changing a default means going through the rows below
/// again.
/// </summary>
public class RebindScreenTests
{
    /// <summary>
    /// Walks the player's route: menu, settings, then bindings. The device is swapped in before the
    /// menu opens, and the same object is returned so that a test can press inputs on it later.
    /// </summary>
    static (MenuFixture m, RebindScreen screen, ScriptedInput input) OpenScreen()
    {
        var m = new MenuFixture();
        var input = new ScriptedInput { PadConnected = true };
        m.World.Input.Device = input;
        m.Open();
        // Settings is called only after these eight seconds, once the menu has come in; a shorter
        // run could call it in the middle of the entry.
        m.World.RunFor(8f);   // the menu's entry
        m.Menu.Settings();
        m.World.RunFrames(2);
        // The screen is looked up before OpenRebinding shows it, so inactive objects have to be
        // included in the search.
        var screen = m.World.FindObjectOfType<RebindScreen>(includeInactive: true)!;
        m.World.FindObjectOfType<DesktopSettingsScreen>(includeInactive: true)!.OpenRebinding();
        m.World.RunFrames(1);
        Assert.True(screen.Owner.ActiveInHierarchy);
        return (m, screen, input);
    }

    /// <summary>
    /// Single throws when an action has no row or more than one, so a duplicate row fails here too.
    /// </summary>
    static RebindScreen.Row Row(RebindScreen s, string action) => s.rows.Single(r => r.Action == action);

    [Fact]
    public void Every_action_has_a_row_showing_its_key_and_pad_inputs()
    {
        var (m, screen, _) = OpenScreen();
        // Compares the sequences in order: the rows must follow the order of the binding table,
        // with none missing or added.
        Assert.Equal(m.World.Input.Bindings.Actions, screen.rows.Select(r => r.Action));
        Assert.Equal("J", Row(screen, GameActions.Attack).KeyboardText!.Value);
        Assert.Equal("X", Row(screen, GameActions.Attack).PadText!.Value);
        // MoveUp has no pad input by default, and an empty column shows a dash rather than blank
        // text.
        Assert.Equal("-", Row(screen, InputActions.MoveUp).PadText!.Value);
    }

    [Fact]
    public void A_key_pressed_for_a_row_binds_it_and_an_action_that_had_it_takes_the_old_key()
    {
        var (m, screen, input) = OpenScreen();
        Assert.True(Row(screen, GameActions.Attack).Keyboard!.Click());
        // The press that chose the row is not the answer, even if a key went down that frame.
        input.Press(Key.Enter);
        // Only one frame runs here, the one in which Enter counts as down. WaitingFor must still
        // name Attack afterwards, which shows that the press was skipped and not taken as the
        // answer.
        m.World.RunFrames(1);
        Assert.Equal(GameActions.Attack, screen.WaitingFor);
        input.Press(PadButton.North);   // a pad button while a key is asked for is not taken
        m.World.RunFrames(2);
        Assert.Equal(GameActions.Attack, screen.WaitingFor);
        // K belongs to SpecialAttack at this point. Attack takes K and hands over its own J, so
        // both actions keep a key; only the keyboard key moves, and the left mouse button stays
        // with Attack.
        input.Press(Key.K);             // the take-down's key
        m.World.RunFrames(2);
        Assert.Null(screen.WaitingFor);
        var b = m.World.Input.Bindings;
        Assert.Contains(InputBinding.Of(Key.K), b.Get(GameActions.Attack));
        Assert.DoesNotContain(InputBinding.Of(Key.J), b.Get(GameActions.Attack));
        Assert.Contains(InputBinding.Of(MouseButton.Left), b.Get(GameActions.Attack));   // the other inputs stay
        Assert.Contains(InputBinding.Of(Key.J), b.Get(GameActions.SpecialAttack));
        Assert.Contains("swapped", screen.status!.Value);
        Assert.Equal("J", Row(screen, GameActions.SpecialAttack).KeyboardText!.Value);
        // The screen stores the change as soon as the key is taken; the test never calls a save
        // itself.
        Assert.Contains("Attack=key:K", m.Prefs.GetString(StoredKeys.KeyBindings, ""));
    }

    [Theory]
    [InlineData(false, "key:Escape")]
    [InlineData(true, "pad:Start")]
    public void Escape_or_the_pads_start_gives_up_the_wait_and_the_back_key_then_closes(bool pad, string cancel)
    {
        // The whole table is serialized first, so a cancelled wait that altered some other action
        // would show as well.
        var (m, screen, input) = OpenScreen();
        var before = m.World.Input.Bindings.Serialize();
        screen.Listen(GameActions.Throw, pad);
        m.World.RunFrames(2);
        InputBinding.TryParse(cancel, out var c);
        // Code is a plain number whose meaning depends on Source, so Source has to be checked
        // before casting to a pad button or a key.
        if (c.Source == InputSource.Pad) input.Press((PadButton)c.Code); else input.Press((Key)c.Code);
        m.World.RunFrames(2);
        Assert.Null(screen.WaitingFor);
        Assert.Equal(before, m.World.Input.Bindings.Serialize());
        Assert.True(screen.Owner.ActiveSelf, "the cancel must not also close the screen");
        Assert.True(m.Menu.SettingsPanel!.ActiveSelf);
        // With no wait left to cancel, the same Escape now closes one layer: the bindings go and
        // the settings panel under them stays.
        input.Press(Key.Escape);
        m.World.RunFrames(2);
        Assert.False(screen.Owner.ActiveSelf);
        Assert.True(m.Menu.SettingsPanel!.ActiveSelf, "backing out of the bindings leaves the settings open");
    }

    [Fact]
    public void Reset_puts_every_input_back_and_stores_that()
    {
        var (m, screen, _) = OpenScreen();
        // Bind changes only the live table here. The reset then has to bring back the defaults and
        // write them to the preferences, or the last comparison would not match.
        RebindScreen.Bind(m.World.Input, GameActions.Fire, InputBinding.Of(Key.Z), pad: false);
        screen.resetButton!.Click();
        Assert.Equal(InputBindings.CreateDefaults().Get(InputActions.Jump), m.World.Input.Bindings.Get(InputActions.Jump));
        Assert.DoesNotContain(InputBinding.Of(Key.Z), m.World.Input.Bindings.Get(GameActions.Fire));
        Assert.Equal(m.World.Input.Bindings.Serialize(), m.Prefs.GetString(StoredKeys.KeyBindings, ""));
    }

    /// <summary>
    /// The first row traces a full swap: Fire holds L and the right trigger, takes West from
    /// Attack, and Attack gets the right trigger back. In the second, Fire is given the key it
    /// already has, so nothing moves and null comes back. In the third, MoveUp has no pad input to
    /// give in return, so SwitchGun loses DPadUp and is left with D2 alone.
    /// </summary>
    [Theory]
    // action, new input, pad column, expected bindings of the action, of the one that had it (or null)
    [InlineData(GameActions.Fire, "pad:West", true, "key:L pad:West", GameActions.Attack, "key:J mouse:Left pad:RightTrigger")]
    [InlineData(GameActions.Fire, "key:L", false, "key:L pad:RightTrigger", null, null)]
    [InlineData(InputActions.MoveUp, "pad:DPadUp", true, "key:W key:Up pad:DPadUp", GameActions.SwitchGun, "key:D2")]
    public void Binding_an_input_another_action_has_swaps_them(string action, string input, bool pad, string mine, string? other, string? theirs)
    {
        var w = Harness.NewWorld();
        InputBinding.TryParse(input, out var b);
        var swapped = RebindScreen.Bind(w.Input, action, b, pad);
        Assert.Equal(other, swapped);
        Assert.Equal(mine, string.Join(" ", w.Input.Bindings.Get(action)));
        if (other != null) Assert.Equal(theirs, string.Join(" ", w.Input.Bindings.Get(other)));
    }

    /// <summary>
    /// The first six rows ask for an input fixed to another purpose and must leave the defaults as
    /// they were. The last three succeed: Back's three inputs are fixed, so X is added at the end,
    /// while Talk keeps Enter and has its changeable E replaced, by T or by K. In the K row that E
    /// passes to SpecialAttack, which had K.
    /// </summary>
    [Theory]
    // action, input pressed for it, pad column, the action's bindings after, the action that had the input and its bindings after
    [InlineData(GameActions.Pause, "key:Enter", false, "key:P", null, null)]          // refused: Enter starts levels
    [InlineData(GameActions.Attack, "key:Escape", false, "key:J mouse:Left pad:West", null, null)]
    [InlineData(InputActions.Jump, "key:F11", false, "key:Space pad:South", null, null)]
    [InlineData(GameActions.Interact, "key:F12", false, "key:E pad:RightBumper", null, null)]
    [InlineData(GameActions.Buy, "pad:Start", true, "key:B pad:RightBumper", null, null)]
    [InlineData(GameActions.Throw, "pad:East", true, "key:G pad:LeftTrigger", null, null)]
    // An action's own fixed input stays: the new one goes beside it, or replaces the one that is not fixed.
    [InlineData(InputActions.Back, "key:X", false, "key:Escape pad:East pad:Start key:X", null, null)]
    [InlineData(GameActions.Talk, "key:T", false, "key:Enter key:T pad:South", null, null)]
    [InlineData(GameActions.Talk, "key:K", false, "key:Enter key:K pad:South", GameActions.SpecialAttack, "key:E pad:North")]
    public void A_fixed_input_is_never_taken_from_its_purpose(string action, string input, bool pad, string mine, string? other, string? theirs)
    {
        var w = Harness.NewWorld();
        var before = w.Input.Bindings.Serialize();
        InputBinding.TryParse(input, out var b);
        // Bind returns null for a refusal and also for a change that took nothing from another
        // action, so the result alone can't tell them apart; the bindings have to be compared too.
        Assert.Equal(other, RebindScreen.Bind(w.Input, action, b, pad));
        Assert.Equal(mine, string.Join(" ", w.Input.Bindings.Get(action)));
        // For a refused row, where the action still has its defaults, the complete table must also
        // be unchanged, so that no other action lost or gained an input on the way.
        if (other != null) Assert.Equal(theirs, string.Join(" ", w.Input.Bindings.Get(other)));
        else if (mine == string.Join(" ", w.Input.DefaultBindings(action))) Assert.Equal(before, w.Input.Bindings.Serialize());
    }

    [Fact]
    public void The_screen_says_why_a_fixed_key_is_refused_and_keeps_waiting_for_another()
    {
        var (m, screen, input) = OpenScreen();
        Assert.True(Row(screen, GameActions.Pause).Keyboard!.Click());
        m.World.RunFrames(1);
        input.Press(Key.Enter);
        m.World.RunFrames(2);
        // A refusal doesn't end the wait. The row still shows "..." and the next key, O, is
        // accepted without choosing the row again.
        Assert.Equal(GameActions.Pause, screen.WaitingFor);
        Assert.Contains("starts levels", screen.status!.Value);
        Assert.Equal("...", Row(screen, GameActions.Pause).KeyboardText!.Value);
        input.Press(Key.O);
        m.World.RunFrames(2);
        Assert.Null(screen.WaitingFor);
        Assert.Equal("key:O", string.Join(" ", m.World.Input.Bindings.Get(GameActions.Pause)));
        // Talk's row shows the key a press would change, not its fixed Enter.
        Assert.Equal("E", Row(screen, GameActions.Talk).KeyboardText!.Value);
    }

    /// <summary>
    /// A line is rejected for claiming an input fixed elsewhere, as Pause does with Enter, or for
    /// dropping one of the action's own, as Talk does when it lists T without Enter.
    /// </summary>
    [Theory]
    [InlineData("Pause=key:Enter pad:Select", GameActions.Pause)]
    [InlineData("Back=key:X pad:East pad:Start", InputActions.Back)]
    [InlineData("Back=none", InputActions.Back)]
    [InlineData("Jump=key:Escape", InputActions.Jump)]
    [InlineData("Talk=key:T pad:South", GameActions.Talk)]
    [InlineData("Fire=key:F3", GameActions.Fire)]
    public void A_stored_binding_that_clashes_with_a_fixed_input_falls_back_to_the_default(string stored, string action)
    {
        var w = Harness.NewWorld();
        // The stored text holds one action per line. The extra Attack line shows that a bad line
        // costs only its own action and not the rest of the table.
        w.Prefs.SetString(StoredKeys.KeyBindings, stored + "\nAttack=key:H");
        w.Input.LoadBindings();
        Assert.Equal(w.Input.DefaultBindings(action), w.Input.Bindings.Get(action));
        Assert.Equal("key:H", string.Join(" ", w.Input.Bindings.Get(GameActions.Attack)));   // the sound line is still used
        Assert.Contains(w.Log.Recent, l => l.Contains("key bindings: 1 unreadable"));
    }

    /// <summary>
    /// Start is fixed to Back, yet Pause has it by default too. That shared default must be
    /// accepted on reading, while Escape, which Pause doesn't have by default, must still be
    /// refused.
    /// </summary>
    [Fact]
    public void An_input_an_action_has_by_default_is_never_refused_when_read_back()
    {
        // A table whose own default shares a fixed input: what the game saves from it must load again as it was.
        var table = new InputBindings()
            .Define(InputActions.Back, Key.Escape, PadButton.Start)
            .Define(GameActions.Pause, Key.P, PadButton.Start)
            .Fix(PadButton.Start, "always goes back", InputActions.Back)
            .Fix(Key.Escape, "always goes back", InputActions.Back);
        var bindings = table.Clone();
        // Apply returns how many lines it turned down, so zero means the table's own text was read
        // back whole.
        Assert.Equal(0, bindings.Apply(table.Serialize()));
        Assert.Equal(1, bindings.Apply("Pause=key:Escape"));
        Assert.Equal("key:P pad:Start", string.Join(" ", bindings.Get(GameActions.Pause)));
    }

    [Fact]
    public void With_pause_stored_on_enter_the_intro_still_starts_the_level_and_it_does_not_pause()
    {
        // Had the stored line been accepted, one press of Enter would both close the intro and
        // pause the level. The time scale of 1 at the end shows that the clock runs.
        var f = new GameplayFixture(1, p => p.SetString(StoredKeys.KeyBindings, "Pause=key:Enter pad:Select"));
        f.World.Input.LoadBindings();
        f.World.RunUntil(() => f.UI.WaitingForIntro, 60f);
        f.World.Input.Scripted!.Press(Key.Enter);
        f.World.RunFrames(3);
        Assert.False(f.UI.WaitingForIntro);
        Assert.False(f.UI.IsPaused);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_rebinding_survives_a_restart_and_shows_on_the_chips()
    {
        // The random folder name keeps parallel or repeated runs from reading each other's
        // preferences; the finally block removes the folder even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "se-rebind-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Harness.NewWorld();
            FilePreferences.Install(first, dir);
            RebindScreen.Bind(first.Input, GameActions.Attack, InputBinding.Of(Key.H), pad: false);
            // Two steps are needed: SaveBindings puts the bindings into the preferences, and Save
            // then writes those to the folder the second world reads.
            first.Input.SaveBindings();
            first.Prefs.Save();

            // A new start: new world, same folder, the keyboard layout's chips.
            var (w, _, canvas) = UiFixture.NewCanvasWorld();
            // The file preferences must be installed before LoadBindings, which would otherwise
            // read a store that never held the H.
            FilePreferences.Install(w, dir);
            w.Input.LoadBindings();
            w.Input.Layout = HudLayout.Keyboard;
            PromptRow row = null!;
            w.Build(() =>
            {
                Gui.Control(canvas, "Punch", "PUNCH", UIPlace.Center(100, 100), GameActions.Attack);
                row = Gui.Rect(canvas, "Row", UIPlace.Fill).Owner.AddComponent<PromptRow>();
            });
            w.RunFrames(2);
            // The control above was built for the Attack action with no key named, so the H can
            // only come from the loaded bindings.
            Assert.Equal("H", row.Chips.Single().Glyph!.Value);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
