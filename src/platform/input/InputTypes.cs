using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Keyboard keys the game can bind (a device maps them to its own codes).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>Gamepad buttons by position: South is the lower face button, East the right one.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Stick axes run −1..1 with y down (pushing up reads negative); triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Where input comes from: the window's mouse, keyboard and first gamepad, or a script. The input
/// system calls <see cref="Poll"/> once at the start of each frame; the queries then describe that frame.
/// </summary>
public interface IInputDevice
{
    void Poll();

    /// <summary>Screen pixels, y down.</summary>
    Vector2 PointerPosition { get; }
    bool IsMouseDown(MouseButton b);
    bool IsMousePressed(MouseButton b);
    bool IsMouseReleased(MouseButton b);
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    float Wheel { get; }

    bool IsKeyDown(Key k);
    bool IsKeyPressed(Key k);
    bool IsKeyReleased(Key k);
    /// <summary>Characters typed this frame.</summary>
    string TextTyped { get; }

    bool IsPadConnected { get; }
    bool IsPadDown(PadButton b);
    bool IsPadPressed(PadButton b);
    bool IsPadReleased(PadButton b);
    float GetPadAxis(PadAxis a);
}

/// <summary>What the player is playing with, as far as the heads-up display is concerned.</summary>
public enum InputDeviceKind { Keyboard, Gamepad, Touch }

/// <summary>The heads-up layout setting: follow the device last used, or pinned to one.</summary>
public enum HudLayout { Auto, Keyboard, Gamepad, Touch }

/// <summary>
/// Something drawn over the whole game that takes the device while it is up (a full-screen advert).
/// </summary>
public interface IInputOverlay
{
    /// <summary>Sees this frame's device first; true when it holds the input this frame, so the game sees none.</summary>
    bool TakeInput(IInputDevice device, System.Numerics.Vector2 pointer);
}
