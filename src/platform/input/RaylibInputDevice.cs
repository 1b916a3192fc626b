/*
 * Turns Raylib's mouse, keyboard and gamepad state into the game's own input interface. The
 * constructor builds tables between Key values and Raylib key codes; Poll then gathers what must
 * be read once per frame: the scaled pointer, the wheel, whether a pad is there, the key and
 * character queues, and the left button's press and release. Queries answer partly from those
 * stored values and partly from Raylib directly, so Poll has to run once after each present and
 * before any query. Polling twice in a frame would lose queued keys and text, since reading the
 * queues empties them.
 */
using System.Numerics;
using System.Text;
using RL = Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The window's mouse, keyboard and first gamepad. Make it after the window is open; Raylib updates
/// its state when a frame is presented, so every query between two presents sees one frame.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Raylib's code for each Key, indexed by the enum value. This relies on Key counting up from
    /// zero without gaps, as does _queued.
    /// </summary>
    readonly RL.KeyboardKey[] _keys;
    readonly StringBuilder _typed = new();
    string _text = "";
    Vector2 _pointer;
    float _wheel;
    bool _pad;
    const int Pad = 0;
    // The left button as events saw it too, so a click quicker than a frame is not lost.
    readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    /// <summary>
    /// Carries a press over to the next frame when its event came before the polled state showed
    /// it, so it must be settled exactly once per frame.
    /// </summary>
    readonly ClickLatch _leftLatch = new();
    bool _leftPressed, _leftReleased;

    // Keys the window's queue says went down since the last frame: a press and release quicker than a
    // frame (a busy machine, a quick tap) leaves no trace in the key's state, but it is in the queue.
    readonly bool[] _queued;
    /// <summary>
    /// The way back from a Raylib code to a Key, needed because the key queue yields codes.
    /// </summary>
    readonly Dictionary<int, Key> _byCode = new();

    public RaylibInputDevice()
    {
        _keys = new RL.KeyboardKey[Enum.GetValues<Key>().Length];
        _queued = new bool[_keys.Length];
        foreach (var k in Enum.GetValues<Key>())
        {
            _keys[(int)k] = Map(k);
            // None and unmapped keys stay out, since they share the Null code. Should two keys map
            // to one code, TryAdd keeps the first instead of throwing.
            if (k != Key.None && _keys[(int)k] != RL.KeyboardKey.Null) _byCode.TryAdd((int)_keys[(int)k], k);
        }
    }

    public void Poll()
    {
        // The mouse reports window units; the host's screen size (and so the interface) is in
        // render pixels, which differ on high-density displays.
        var p = RL.Raylib.GetMousePosition();
        int sw = RL.Raylib.GetScreenWidth(), sh = RL.Raylib.GetScreenHeight();
        int rw = RL.Raylib.GetRenderWidth(), rh = RL.Raylib.GetRenderHeight();
        // With an 800×600 window rendered at 1600×1200, a mouse at (100, 50) becomes (200, 100).
        // Sizes of zero are skipped, which also avoids dividing by zero.
        if (sw > 0 && sh > 0 && rw > 0 && rh > 0 && (sw != rw || sh != rh)) p *= new Vector2(rw / (float)sw, rh / (float)sh);
        _pointer = p;
        _wheel = RL.Raylib.GetMouseWheelMove();
        _pad = RL.Raylib.IsGamepadAvailable(Pad);
        // A queued press counts for one frame only; without this the key would read as pressed on
        // every frame after.
        Array.Clear(_queued);
        // Raylib returns 0 once the queue is empty. Codes with no Key of ours are read and
        // dropped.
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
            if (_byCode.TryGetValue(code, out var key)) _queued[(int)key] = true;
        bool sawPress = false, sawRelease = false;
        // Both flags stay false when there is no raw connection, and the latch then passes on
        // Raylib's own state. The events are drained even when the cursor is elsewhere, so that
        // old clicks do not turn up in a later frame.
        _raw?.Drain(1, out sawPress, out sawRelease);
        // A click on another window is not ours.
        if (!RL.Raylib.IsCursorOnScreen()) sawPress = sawRelease = false;
        (_leftPressed, _leftReleased) = _leftLatch.Settle(RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left),
            RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left), RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left), sawPress, sawRelease);
        _typed.Clear();
        // Control characters below 32 are left out. A code point above U+FFFF is added as two
        // chars, a surrogate pair.
        for (int ch = RL.Raylib.GetCharPressed(); ch != 0; ch = RL.Raylib.GetCharPressed())
            if (ch >= 32) _typed.Append(char.ConvertFromUtf32(ch));
        _text = _typed.Length == 0 ? "" : _typed.ToString();
    }

    public Vector2 PointerPosition => _pointer;
    public float Wheel => _wheel;
    public string TextTyped => _text;
    public bool IsPadConnected => _pad;

    /// <summary>
    /// Comes straight from Raylib, so for a click quicker than a frame the left button reads as
    /// pressed and released while this stays false.
    /// </summary>
    public bool IsMouseDown(MouseButton b) => RL.Raylib.IsMouseButtonDown(Map(b));
    public bool IsMousePressed(MouseButton b) => b == MouseButton.Left ? _leftPressed : RL.Raylib.IsMouseButtonPressed(Map(b));
    public bool IsMouseReleased(MouseButton b) => b == MouseButton.Left ? _leftReleased : RL.Raylib.IsMouseButtonReleased(Map(b));

    public bool IsKeyDown(Key k) => k != Key.None && RL.Raylib.IsKeyDown(_keys[(int)k]);
    /// <summary>
    /// The queue can report a press whose key is already up again, so pressed may be true while
    /// IsKeyDown is false.
    /// </summary>
    public bool IsKeyPressed(Key k) => k != Key.None && (RL.Raylib.IsKeyPressed(_keys[(int)k]) || _queued[(int)k]);
    public bool IsKeyReleased(Key k) => k != Key.None && RL.Raylib.IsKeyReleased(_keys[(int)k]);

    /// <summary>
    /// The pad queries use the answer Poll stored, so they agree with IsPadConnected for the whole
    /// frame.
    /// </summary>
    public bool IsPadDown(PadButton b) => _pad && RL.Raylib.IsGamepadButtonDown(Pad, Map(b));
    public bool IsPadPressed(PadButton b) => _pad && RL.Raylib.IsGamepadButtonPressed(Pad, Map(b));
    public bool IsPadReleased(PadButton b) => _pad && RL.Raylib.IsGamepadButtonReleased(Pad, Map(b));

    public float GetPadAxis(PadAxis a)
    {
        // Without a pad the triggers must read 0 as well; sending a 0 through the scaling below
        // would make them half pressed, (0 + 1) × 0.5 = 0.5.
        if (!_pad) return 0;
        float v = RL.Raylib.GetGamepadAxisMovement(Pad, Map(a));
        // Triggers rest at −1 and press to 1.
        if (a is PadAxis.LeftTrigger or PadAxis.RightTrigger) v = (v + 1) * 0.5f;
        // A NaN or infinite reading becomes rest, so callers get a finite number.
        return float.IsFinite(v) ? v : 0;
    }

    static RL.MouseButton Map(MouseButton b) => b switch
    {
        MouseButton.Right => RL.MouseButton.Right,
        MouseButton.Middle => RL.MouseButton.Middle,
        _ => RL.MouseButton.Left,
    };

    /// <summary>
    /// Raylib names the pad by halves: the face buttons are its right face and the D-pad its left
    /// face, while Trigger1 is the bumper and Trigger2 the trigger. The last arm takes DPadRight
    /// and anything unlisted, so a new button needs its own arm.
    /// </summary>
    static RL.GamepadButton Map(PadButton b) => b switch
    {
        PadButton.South => RL.GamepadButton.RightFaceDown,
        PadButton.East => RL.GamepadButton.RightFaceRight,
        PadButton.West => RL.GamepadButton.RightFaceLeft,
        PadButton.North => RL.GamepadButton.RightFaceUp,
        PadButton.LeftBumper => RL.GamepadButton.LeftTrigger1,
        PadButton.RightBumper => RL.GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => RL.GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => RL.GamepadButton.RightTrigger2,
        PadButton.Select => RL.GamepadButton.MiddleLeft,
        PadButton.Start => RL.GamepadButton.MiddleRight,
        PadButton.LeftStick => RL.GamepadButton.LeftThumb,
        PadButton.RightStick => RL.GamepadButton.RightThumb,
        PadButton.DPadUp => RL.GamepadButton.LeftFaceUp,
        PadButton.DPadDown => RL.GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => RL.GamepadButton.LeftFaceLeft,
        _ => RL.GamepadButton.LeftFaceRight,
    };

    static RL.GamepadAxis Map(PadAxis a) => a switch
    {
        PadAxis.LeftX => RL.GamepadAxis.LeftX,
        PadAxis.LeftY => RL.GamepadAxis.LeftY,
        PadAxis.RightX => RL.GamepadAxis.RightX,
        PadAxis.RightY => RL.GamepadAxis.RightY,
        PadAxis.LeftTrigger => RL.GamepadAxis.LeftTrigger,
        _ => RL.GamepadAxis.RightTrigger,
    };

    /// <summary>
    /// Letters, digits, function keys and keypad digits are mapped by their distance from the first
    /// of the run, which works only while both enums list them in the same unbroken order. Key.C is
    /// 2 past Key.A, so it becomes Raylib's A + 2, its C.
    /// </summary>
    static RL.KeyboardKey Map(Key k)
    {
        if (k >= Key.A && k <= Key.Z) return (RL.KeyboardKey)((int)RL.KeyboardKey.A + (k - Key.A));
        if (k >= Key.D0 && k <= Key.D9) return (RL.KeyboardKey)((int)RL.KeyboardKey.Zero + (k - Key.D0));
        if (k >= Key.F1 && k <= Key.F12) return (RL.KeyboardKey)((int)RL.KeyboardKey.F1 + (k - Key.F1));
        if (k >= Key.Keypad0 && k <= Key.Keypad9) return (RL.KeyboardKey)((int)RL.KeyboardKey.Kp0 + (k - Key.Keypad0));
        // The remaining keys follow no shared order and are named one by one. A key added to the
        // enum without an arm gets Null, and the constructor then leaves it out of the queue
        // lookup.
        return k switch
        {
            Key.Space => RL.KeyboardKey.Space,
            Key.Enter => RL.KeyboardKey.Enter,
            Key.Escape => RL.KeyboardKey.Escape,
            Key.Tab => RL.KeyboardKey.Tab,
            Key.Backspace => RL.KeyboardKey.Backspace,
            Key.Delete => RL.KeyboardKey.Delete,
            Key.Insert => RL.KeyboardKey.Insert,
            Key.Home => RL.KeyboardKey.Home,
            Key.End => RL.KeyboardKey.End,
            Key.PageUp => RL.KeyboardKey.PageUp,
            Key.PageDown => RL.KeyboardKey.PageDown,
            Key.Up => RL.KeyboardKey.Up,
            Key.Down => RL.KeyboardKey.Down,
            Key.Left => RL.KeyboardKey.Left,
            Key.Right => RL.KeyboardKey.Right,
            Key.LeftShift => RL.KeyboardKey.LeftShift,
            Key.RightShift => RL.KeyboardKey.RightShift,
            Key.LeftControl => RL.KeyboardKey.LeftControl,
            Key.RightControl => RL.KeyboardKey.RightControl,
            Key.LeftAlt => RL.KeyboardKey.LeftAlt,
            Key.RightAlt => RL.KeyboardKey.RightAlt,
            Key.Minus => RL.KeyboardKey.Minus,
            Key.Equal => RL.KeyboardKey.Equal,
            Key.Comma => RL.KeyboardKey.Comma,
            Key.Period => RL.KeyboardKey.Period,
            Key.Slash => RL.KeyboardKey.Slash,
            Key.Semicolon => RL.KeyboardKey.Semicolon,
            Key.Apostrophe => RL.KeyboardKey.Apostrophe,
            Key.LeftBracket => RL.KeyboardKey.LeftBracket,
            Key.RightBracket => RL.KeyboardKey.RightBracket,
            Key.Backslash => RL.KeyboardKey.Backslash,
            Key.Grave => RL.KeyboardKey.Grave,
            Key.KeypadEnter => RL.KeyboardKey.KpEnter,
            _ => RL.KeyboardKey.Null,
        };
    }
}
