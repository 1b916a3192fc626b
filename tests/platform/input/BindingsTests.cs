/*
 * Checks how input bindings are stored as preference text, read back and turned into pressed, held
 * and released actions. Most tests build a world over an in-memory preference store, change or
 * seed the text under InputSystem.PrefsKey, then compare bindings as strings. Saving is checked by
 * opening a second world on the same store, and behaviour by scripting a device and running
 * frames. Input must be scripted before the frame that should see it.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Input;

public class BindingsTests
{
    /// <summary>
    /// The store is attached after the harness has built the world, yet the tests expect its text
    /// to take effect, so bindings must not be fixed before Prefs is set.
    /// </summary>
    static (World w, ScriptedInput input) NewWorld(IPreferences prefs)
    {
        var w = Harness.NewWorld();
        w.Prefs = prefs;
        var input = new ScriptedInput();
        w.Input.Device = input;
        return (w, input);
    }

    /// <summary>
    /// An action with no inputs gives an empty string, which is how the tests tell unbound from
    /// default.
    /// </summary>
    static string Describe(IEnumerable<InputBinding> bindings) => string.Join(" ", bindings);

    [Fact]
    public void Rebound_actions_survive_a_round_trip_through_the_preference_store()
    {
        var prefs = new MemoryPreferences();
        var (w, _) = NewWorld(prefs);
        Assert.True(w.Input.Rebind(InputActions.Jump, Key.H, PadButton.North));
        // Rebinding with no inputs unbinds the action and still succeeds; only an unknown action
        // name returns false.
        Assert.True(w.Input.Rebind(GameActions.Attack));
        Assert.False(w.Input.Rebind("Teleport", Key.T));
        w.Input.SaveBindings();
        Assert.True(prefs.HasKey(InputSystem.PrefsKey));

        var (w2, input2) = NewWorld(prefs);
        var b = w2.Input.Bindings;
        Assert.Equal("key:H pad:North", Describe(b.Get(InputActions.Jump)));
        // An unbound action has to be saved as such: were it left out of the text, it would come
        // back with its defaults.
        Assert.Empty(b.Get(GameActions.Attack));
        foreach (var action in b.Actions)
            if (action != InputActions.Jump && action != GameActions.Attack)
                Assert.Equal(Describe(w2.Input.DefaultBindings(action)), Describe(b.Get(action)));

        // And they drive the actions: the old key no longer jumps.
        var jumps = new List<int>();
        // Each frame that reads a jump adds its own number, so a result of just 2 proves both that
        // Space is dead and that H works.
        input2.Press(Key.Space);
        w2.RunFrames(1);
        if (w2.Input.Pressed(InputActions.Jump)) jumps.Add(1);
        input2.Press(Key.H);
        w2.RunFrames(1);
        if (w2.Input.Pressed(InputActions.Jump)) jumps.Add(2);
        Assert.Equal(new[] { 2 }, jumps);
        Assert.Equal(0, w2.Log.Recent.Count(l => l.Contains("key bindings")));
    }

    /// <summary>
    /// Damage is contained per action: a line with no usable input leaves the defaults, while one
    /// good input among bad ones is kept alone, as in "key:H key:Bogus". The word "none" unbinds,
    /// but nothing after the equals sign counts as damage. The last row shows that case, spacing,
    /// commas and CRLF don't matter.
    /// </summary>
    [Theory]
    [InlineData("complete nonsense \u0001\u0002", "key:Space pad:South")]
    [InlineData("Jump=key:NoSuchKey", "key:Space pad:South")]
    [InlineData("Jump=", "key:Space pad:South")]
    [InlineData("Jump=key:12", "key:Space pad:South")]
    [InlineData("Jump key:H", "key:Space pad:South")]
    [InlineData("Teleport=key:H\nJump=mouse:Sideways", "key:Space pad:South")]
    [InlineData("=key:H\n==\nJump=:::", "key:Space pad:South")]
    [InlineData("Jump=key:H key:Bogus", "key:H")]
    [InlineData("Jump=none", "")]
    [InlineData("  jump=key:H\r\nJump = KEY:h , pad:south \r\n", "key:H pad:South")]
    public void Unreadable_stored_bindings_fall_back_to_the_defaults(string stored, string expectedJump)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(InputSystem.PrefsKey, stored);
        var (w, input) = NewWorld(prefs);

        Assert.Equal(expectedJump, Describe(w.Input.Bindings.Get(InputActions.Jump)));
        Assert.Equal("key:J mouse:Left pad:West", Describe(w.Input.Bindings.Get(GameActions.Attack)));
        // These two results come from the rows that read without complaint. "key:H" is not among
        // them, because its row also drops a bad input and must be logged. A new clean row with
        // another result has to be added here.
        bool readable = expectedJump is "" or "key:H pad:South";
        Assert.Equal(!readable, w.Log.Contains("key bindings"));

        input.Press(Key.J);
        w.RunFrames(1);
        Assert.True(w.Input.Pressed(GameActions.Attack));
    }

    [Fact]
    public void A_value_of_another_type_under_the_key_is_ignored()
    {
        var prefs = new MemoryPreferences();
        // Stores an integer where text is expected; reading it must give the defaults.
        prefs.SetInt(InputSystem.PrefsKey, 7);
        var (w, _) = NewWorld(prefs);
        Assert.Equal("key:Space pad:South", Describe(w.Input.Bindings.Get(InputActions.Jump)));
    }

    [Fact]
    public void Pressed_held_and_released_follow_any_bound_input()
    {
        var (w, input) = NewWorld(new MemoryPreferences());
        var seen = new List<string>();
        // Runs one frame and notes it as three columns, so "PH-" means pressed and held but not
        // released.
        void Frame()
        {
            w.RunFrames(1);
            var i = w.Input;
            seen.Add($"{(i.Pressed("Run") ? "P" : "-")}{(i.Held("Run") ? "H" : "-")}{(i.Released("Run") ? "R" : "-")}");
        }
        input.Hold(Key.LeftShift); Frame();
        input.Hold(PadButton.LeftStick); Frame();   // a second input on a held action presses nothing new
        // The stick still holds the action, so release is reported only when the last input goes
        // up, a frame later.
        input.Release(Key.LeftShift); Frame();
        input.Release(PadButton.LeftStick); Frame();
        // A scripted press lasts one frame, so the second frame shows the release.
        input.Press(Key.RightShift); Frame(); Frame();
        // Both taps are queued before any frame runs and must play out one after the other, giving
        // four frames rather than one merged press.
        input.Press(Key.RightShift); input.Press(Key.RightShift); Frame(); Frame(); Frame(); Frame(); // two taps in a row
        Assert.Equal(new[] { "PH-", "-H-", "-H-", "--R", "PH-", "--R", "PH-", "--R", "PH-", "--R" }, seen);
        Assert.False(w.Input.Pressed("NoSuchAction"));
    }

    // The preference as the game has always written it: every action, in this order.
    const string StoredDefaults =
        "MoveUp=key:W key:Up\nMoveDown=key:S key:Down\nMoveLeft=key:A key:Left\nMoveRight=key:D key:Right\n" +
        "Run=key:LeftShift key:RightShift pad:LeftStick\nCrouch=key:C pad:RightStick\n" +
        "Attack=key:J mouse:Left pad:West\nSpecialAttack=key:K pad:North\nInteract=key:E pad:RightBumper\n" +
        "Carry=key:F pad:LeftBumper\nJump=key:Space pad:South\nFire=key:L pad:RightTrigger\n" +
        "Throw=key:G pad:LeftTrigger\nSwitchMelee=key:D1 pad:DPadLeft\nSwitchGun=key:D2 pad:DPadUp\n" +
        "SwitchThrowable=key:D3 pad:DPadRight\nGunMode=key:Q pad:DPadDown\nPause=key:P\n" +
        "Inventory=key:I\nBack=key:Escape pad:East pad:Start\nTalk=key:Enter key:E pad:South\nBuy=key:B pad:RightBumper\nScreenshot=key:F12\nEnterExit=key:R pad:RightBumper\nShowControls=key:F1 pad:Select\n";

    [Fact]
    public void The_game_table_saves_in_the_stored_format_and_reads_it_back_unchanged()
    {
        var prefs = new MemoryPreferences();
        var (w, _) = NewWorld(prefs);
        w.Input.SaveBindings();
        // Compares the whole text, so adding, renaming or reordering an action, or changing a
        // default, means updating StoredDefaults too.
        Assert.Equal(StoredDefaults, prefs.GetString(InputSystem.PrefsKey, ""));

        var edited = StoredDefaults.Replace("GunMode=key:Q pad:DPadDown", "GunMode=key:X");
        prefs.SetString(InputSystem.PrefsKey, edited);
        var (w2, _) = NewWorld(prefs);
        Assert.Equal("key:X", Describe(w2.Input.Bindings.Get(GameActions.GunMode)));
        // Loading and saving again must give the same text, with the edited line still in its
        // place.
        w2.Input.SaveBindings();
        Assert.Equal(edited, prefs.GetString(InputSystem.PrefsKey, ""));
        Assert.False(w2.Log.Contains("key bindings"));
    }

    [Fact]
    public void Game_actions_given_after_the_input_is_made_still_take_their_stored_bindings()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(InputSystem.PrefsKey, "SwitchThrowable=key:T\nJump=key:H\n");
        // Built without the harness, because the game's actions must still be unknown when the
        // input is first used.
        var w = new World { RethrowErrors = true, Prefs = prefs };
        Assert.Equal(-1, w.Input.ActionIndex(GameActions.SwitchThrowable));   // the engine alone knows no such action
        Assert.Equal("key:H", Describe(w.Input.Bindings.Get(InputActions.Jump)));

        // The stored SwitchThrowable line was read before its action existed, so it must be held
        // until now, and installing must not disturb the Jump binding already loaded.
        GameActions.Install(w);
        Assert.Equal("key:T", Describe(w.Input.Bindings.Get(GameActions.SwitchThrowable)));
        Assert.Equal("key:H", Describe(w.Input.Bindings.Get(InputActions.Jump)));
        Assert.Equal("key:J mouse:Left pad:West", Describe(w.Input.Bindings.Get(GameActions.Attack)));
        // Resetting goes back to the installed defaults, not to the stored "key:T".
        w.Input.ResetBindings();
        Assert.Equal("key:D3 pad:DPadRight", Describe(w.Input.Bindings.Get(GameActions.SwitchThrowable)));
    }
}
