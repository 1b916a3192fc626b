using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Samples the input device at the start of each frame and turns it into named actions through the
/// binding table, the movement and look axes, and the presses of on-screen controls bound to
/// actions. A mouse press that lands on the interface belongs to the interface, not to actions.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    public const string PrefsKey = "KeyBindings";

    readonly World _world;
    IInputDevice _device = new ScriptedInput();
    InputBindings _defaults;
    bool[] _down = Array.Empty<bool>(), _wasDown = Array.Empty<bool>(), _tapped = Array.Empty<bool>();
    // Inputs held while something above the game took them: they act again only once let go.
    bool[] _swallowed = Array.Empty<bool>();
    // Which of an action's inputs were down, one bit each, this frame and the last; and whether one of those
    // that was down reported a fresh press (let go and pressed again between two polls).
    uint[] _inputsDown = Array.Empty<uint>();
    bool[] _repressed = Array.Empty<bool>();
    bool _consumed;
    readonly bool[] _mouseOnInterface = new bool[Enum.GetValues<MouseButton>().Length];
    // Both sized for a whole HUD from the start: a control coming up in play grows nothing.
    readonly List<ControlButton> _controls = new(16);
    ControlButton[] _controlSnapshot = new ControlButton[16];
    int _snapshotCount;
    bool _controlsDirty;
    int _moveUp, _moveDown, _moveLeft, _moveRight, _back;
    Vector2 _pointer, _pointerDelta, _lookDrag;
    bool _sampled;
    bool _held;

    public InputSystem(World world, InputBindings? defaults = null)
    {
        _world = world;
        _defaults = (defaults ?? InputBindings.CreateDefaults()).Clone();
        Bindings = _defaults.Clone();
        Resize();
        LoadBindings();
    }

    public int Order => SystemOrder.Input;

    /// <summary>Where input comes from; a script until the window host sets its device.</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? new ScriptedInput();
    }

    /// <summary>The device as a script, for tests and bots (null when a real device is set).</summary>
    public ScriptedInput? Scripted => _device as ScriptedInput;

    public InputBindings Bindings { get; }

    /// <summary>Takes down every frame the device gives, while set.</summary>
    public InputTape? Recording { get; set; }

    /// <summary>
    /// What this system carries from one frame into the next (the pointer, which actions were held,
    /// which presses began on the interface, the device last used): a run that starts from it plays
    /// its first frame as the original did.
    /// </summary>
    public InputCarry SaveCarry() => new(_pointer, _sampled, (bool[])_down.Clone(), (bool[])_mouseOnInterface.Clone(), LastDevice);

    public void RestoreCarry(InputCarry carry)
    {
        _pointer = carry.Pointer;
        _sampled = carry.Sampled;
        if (carry.Held.Length == _down.Length) Array.Copy(carry.Held, _down, _down.Length);
        if (carry.PressedOnInterface.Length == _mouseOnInterface.Length) Array.Copy(carry.PressedOnInterface, _mouseOnInterface, _mouseOnInterface.Length);
        LastDevice = carry.LastDevice;
    }

    /// <summary>A full-screen overlay (an advert) that is offered the device first each frame.</summary>
    public IInputOverlay? Overlay { get; set; }

    /// <summary>This frame's input went to the overlay: actions, keys and the pointer read as idle.</summary>
    public bool HeldByOverlay => _held;

    /// <summary>Answers whether a screen point lies on the interface (set by the interface's event system).</summary>
    public Func<Vector2, bool>? InterfaceHitTest { get; set; }

    /// <summary>Stick values below this count as centred.</summary>
    public float PadDeadZone { get; set; } = 0.2f;
    /// <summary>Look units per pixel of mouse drag.</summary>
    public float MouseLookSensitivity { get; set; } = 0.05f;
    /// <summary>Mouse buttons whose drag (begun off the interface) turns the camera.</summary>
    public MouseButton LookDragButton { get; set; } = MouseButton.Right;

    void Resize()
    {
        int n = Bindings.Count;
        if (_down.Length != n)
        {
            _down = new bool[n]; _wasDown = new bool[n]; _tapped = new bool[n]; _swallowed = new bool[n];
            _inputsDown = new uint[n]; _repressed = new bool[n];
        }
        _moveUp = Bindings.IndexOf(InputActions.MoveUp);
        _moveDown = Bindings.IndexOf(InputActions.MoveDown);
        _moveLeft = Bindings.IndexOf(InputActions.MoveLeft);
        _moveRight = Bindings.IndexOf(InputActions.MoveRight);
        _back = Bindings.IndexOf(InputActions.Back);
    }

    // ---------- the frame ----------

    public void BeginFrame()
    {
        var d = _device;
        d.Poll();
        // What the device said is taken down before anything reads it, so a replay feeds the same frame in here.
        Recording?.Capture(d, _world.Time.UnscaledDeltaTime);
        var p = d.PointerPosition;
        _pointerDelta = _sampled ? p - _pointer : Vector2.Zero;
        _pointer = p;
        _sampled = true;
        _consumed = false;

        _held = Overlay != null && Overlay.TakeInput(d, p);
        if (_held)
        {
            if (Bindings.Count != _down.Length) Resize();
            // Whatever was held is let go, so no control stays pressed behind the overlay; a key still
            // down when the overlay goes (the Escape that closed it) must not count as a new press.
            for (int i = 0; i < _down.Length; i++)
            {
                EvaluateAction(i, out bool physical, out bool tap, out _inputsDown[i], out _);
                if (physical || tap) _swallowed[i] = true;
                _wasDown[i] = _down[i]; _down[i] = false; _tapped[i] = false; _repressed[i] = false;
            }
            _lookDrag = Vector2.Zero;
            DriveControls();
            return;
        }

        for (int b = 0; b < _mouseOnInterface.Length; b++)
            if (d.IsMousePressed((MouseButton)b))
                _mouseOnInterface[b] = InterfaceHitTest != null && InterfaceHitTest(p);

        if (Bindings.Count != _down.Length) Resize();
        for (int i = 0; i < _down.Length; i++)
        {
            _wasDown[i] = _down[i];
            uint before = _inputsDown[i];
            EvaluateAction(i, out _down[i], out _tapped[i], out _inputsDown[i], out uint pressedNow);
            _repressed[i] = (pressedNow & before) != 0;
            // A fresh press ends the swallow; the old hold does not.
            if (_swallowed[i])
            {
                if (_down[i] && !_tapped[i]) { _down[i] = false; _inputsDown[i] = 0; }
                else _swallowed[i] = false;
            }
        }

        var lookButton = (int)LookDragButton;
        _lookDrag = d.IsMouseDown(LookDragButton) && !_mouseOnInterface[lookButton] && !d.IsMousePressed(LookDragButton)
            ? _pointerDelta : Vector2.Zero;

        NoteDevice(d);
        DriveControls();
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>The kind of device the player used last; the heads-up display follows it in auto layout.</summary>
    public InputDeviceKind LastDevice { get; set; } = InputDeviceKind.Keyboard;

    /// <summary>The heads-up layout the player chose; auto follows <see cref="LastDevice"/>.</summary>
    public HudLayout Layout { get; set; } = HudLayout.Auto;

    public InputDeviceKind EffectiveLayout => Layout switch
    {
        HudLayout.Keyboard => InputDeviceKind.Keyboard,
        HudLayout.Gamepad => InputDeviceKind.Gamepad,
        HudLayout.Touch => InputDeviceKind.Touch,
        _ => LastDevice,
    };

    /// <summary>Answers whether a screen point lies where the touch stick lives (set by the heads-up display).</summary>
    public Func<Vector2, bool>? TouchZoneHitTest { get; set; }

    /// <summary>The player's mouse-look speed, a multiplier (1 as shipped).</summary>
    public float LookSensitivity
    {
        get => _lookSensitivity;
        set => _lookSensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 5f) : 1f;
    }
    float _lookSensitivity = 1f;

    /// <summary>Looking up and down turns the other way.</summary>
    public bool InvertLookY { get; set; }

    void NoteDevice(IInputDevice d)
    {
        if (d.IsMousePressed(MouseButton.Left) && TouchZoneHitTest != null && TouchZoneHitTest(_pointer))
        {
            LastDevice = InputDeviceKind.Touch;
            return;
        }
        for (int i = 0; i < AllKeys.Length; i++)
            if (AllKeys[i] != Key.None && d.IsKeyPressed(AllKeys[i])) { LastDevice = InputDeviceKind.Keyboard; return; }
        if (d.IsMousePressed(MouseButton.Right) || (LastDevice == InputDeviceKind.Gamepad && _pointerDelta.LengthSquared() > 4))
        {
            LastDevice = InputDeviceKind.Keyboard;
            return;
        }
        if (!d.IsPadConnected) return;
        for (int i = 0; i < AllPadButtons.Length; i++)
            if (d.IsPadPressed(AllPadButtons[i])) { LastDevice = InputDeviceKind.Gamepad; return; }
        if (MathF.Abs(d.GetPadAxis(PadAxis.LeftX)) > 0.5f || MathF.Abs(d.GetPadAxis(PadAxis.LeftY)) > 0.5f
            || MathF.Abs(d.GetPadAxis(PadAxis.RightX)) > 0.5f || MathF.Abs(d.GetPadAxis(PadAxis.RightY)) > 0.5f)
            LastDevice = InputDeviceKind.Gamepad;
    }

    void EvaluateAction(int i, out bool down, out bool tapped, out uint inputsDown, out uint inputsPressed)
    {
        down = false; tapped = false;
        inputsDown = 0; inputsPressed = 0;
        var d = _device;
        var list = Bindings.GetAt(i);
        for (int j = 0; j < list.Count; j++)
        {
            var b = list[j];
            switch (b.Source)
            {
                case InputSource.Key:
                    if (d.IsKeyDown((Key)b.Code)) { down = true; inputsDown |= Bit(j); }
                    if (d.IsKeyPressed((Key)b.Code)) { tapped = true; inputsPressed |= Bit(j); }
                    break;
                case InputSource.Mouse:
                    if (_mouseOnInterface[b.Code]) break;
                    if (d.IsMouseDown((MouseButton)b.Code)) { down = true; inputsDown |= Bit(j); }
                    if (d.IsMousePressed((MouseButton)b.Code)) { tapped = true; inputsPressed |= Bit(j); }
                    break;
                case InputSource.Pad:
                    if (d.IsPadDown((PadButton)b.Code)) { down = true; inputsDown |= Bit(j); }
                    if (d.IsPadPressed((PadButton)b.Code)) { tapped = true; inputsPressed |= Bit(j); }
                    break;
            }
        }
    }

    static uint Bit(int j) => j < 32 ? 1u << j : 0;

    void DriveControls()
    {
        // Copied into the same array each time the controls change (they come and go as the player moves about),
        // so a press that shows or hides a control cannot upset the loop.
        if (_controlsDirty)
        {
            if (_controlSnapshot.Length < _controls.Count) _controlSnapshot = new ControlButton[Math.Max(_controls.Count, _controlSnapshot.Length * 2)];
            _controls.CopyTo(_controlSnapshot);
            // Controls gone since are not held on to.
            if (_snapshotCount > _controls.Count) Array.Clear(_controlSnapshot, _controls.Count, _snapshotCount - _controls.Count);
            _snapshotCount = _controls.Count;
            _controlsDirty = false;
        }
        var list = _controlSnapshot;
        int count = _snapshotCount;
        for (int i = 0; i < count; i++) list[i].SettlePressTime();
        var blocked = ControlBlocked;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.BoundActionIndex < 0 || !c.IsActiveAndEnabled) continue;
            int a = c.BoundActionIndex;
            // A panel on top owns the keys: a control under it is not pressed, though a hold it had is let go.
            if (PressedAt(a) && (blocked == null || !blocked(c))) c.PressFromAction();
            if (ReleasedAt(a)) c.ReleaseFromAction();
        }
    }

    /// <summary>Answers whether a panel on top keeps a control's key from pressing it (set by the interface).</summary>
    public Func<ControlButton, bool>? ControlBlocked { get; set; }

    /// <summary>
    /// The press of this frame has its owner: for the rest of the frame every action, key, button and
    /// pad button reads as not pressed, so nothing under the owner acts on it too.
    /// </summary>
    public void Consume() => _consumed = true;

    /// <summary>Something took this frame's press (see <see cref="Consume"/>).</summary>
    public bool Consumed => _consumed;

    internal void Register(ControlButton c) { if (!_controls.Contains(c)) { _controls.Add(c); _controlsDirty = true; } }
    internal void Unregister(ControlButton c) { if (_controls.Remove(c)) _controlsDirty = true; }

    /// <summary>On-screen controls enabled now.</summary>
    public int ActiveControlCount => _controls.Count;

    /// <summary>The on-screen controls enabled now, in the order they were enabled.</summary>
    public IReadOnlyList<ControlButton> ActiveControls => _controls;

    // ---------- actions ----------

    // An input that was down and reports a fresh press was let go and pressed again between two polls (a slow
    // frame): only the window's press queue still shows that second press. Another input on a held action is none.
    bool PressedAt(int i) => !_consumed && i >= 0 && i < _down.Length && ((!_wasDown[i] && (_down[i] || _tapped[i])) || _repressed[i]);
    bool HeldAt(int i) => i >= 0 && i < _down.Length && _down[i];
    // A tap inside one frame reads as pressed and released together.
    bool ReleasedAt(int i) => i >= 0 && i < _down.Length && !_down[i] && (_wasDown[i] || _tapped[i]);

    public int ActionIndex(string action) => Bindings.IndexOf(action);

    /// <summary>Went down this frame.</summary>
    public bool Pressed(string action) => PressedAt(Bindings.IndexOf(action));
    public bool Held(string action) => HeldAt(Bindings.IndexOf(action));
    /// <summary>Went up this frame.</summary>
    public bool Released(string action) => ReleasedAt(Bindings.IndexOf(action));
    public bool BackPressed => PressedAt(_back);

    /// <summary>
    /// "Horizontal" and "Vertical" (movement: keys and the left stick, up positive), "LookX" and
    /// "LookY" (right stick plus mouse drag, up positive); each clamped to −1..1. Unknown names read 0.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Math.Clamp(Key01(_moveRight) - Key01(_moveLeft) + Stick(PadAxis.LeftX), -1f, 1f),
        "Vertical" => Math.Clamp(Key01(_moveUp) - Key01(_moveDown) - Stick(PadAxis.LeftY), -1f, 1f),
        "LookX" => Math.Clamp(Stick(PadAxis.RightX) + _lookDrag.X * MouseLookSensitivity, -1f, 1f),
        "LookY" => Math.Clamp(-Stick(PadAxis.RightY) - _lookDrag.Y * MouseLookSensitivity, -1f, 1f),
        _ => 0f,
    };

    public Vector2 Move => new(GetAxis("Horizontal"), GetAxis("Vertical"));
    public Vector2 Look => new(GetAxis("LookX"), GetAxis("LookY"));
    /// <summary>Mouse drag this frame in pixels (y down), when the drag began off the interface.</summary>
    public Vector2 LookDragPixels => _lookDrag;

    float Key01(int action) => HeldAt(action) ? 1f : 0f;

    float Stick(PadAxis a)
    {
        if (_held || !_device.IsPadConnected) return 0;
        float v = _device.GetPadAxis(a);
        return MathF.Abs(v) < PadDeadZone ? 0 : v;
    }

    // ---------- raw device ----------

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointerDelta;
    public bool MouseDown(MouseButton b) => !_held && _device.IsMouseDown(b);
    public bool MousePressed(MouseButton b) => !_held && !_consumed && _device.IsMousePressed(b);
    public bool MouseReleased(MouseButton b) => _device.IsMouseReleased(b);
    public float Wheel => _held ? 0 : _device.Wheel;
    public bool KeyDown(Key k) => !_held && _device.IsKeyDown(k);
    public bool KeyPressed(Key k) => !_held && !_consumed && _device.IsKeyPressed(k);
    public bool KeyReleased(Key k) => _device.IsKeyReleased(k);
    public string TextTyped => _device.TextTyped;
    public bool PadConnected => _device.IsPadConnected;
    public bool PadDown(PadButton b) => !_held && _device.IsPadDown(b);
    public bool PadPressed(PadButton b) => !_held && !_consumed && _device.IsPadPressed(b);
    /// <summary>The raw axis, no dead zone.</summary>
    public float GetPadAxis(PadAxis a) => !_held && _device.IsPadConnected ? _device.GetPadAxis(a) : 0f;

    /// <summary>The first key, mouse button or pad button pressed this frame (for a rebinding screen).</summary>
    public bool TryGetAnyPressed(out InputBinding binding)
    {
        var d = _device;
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && d.IsKeyPressed(k)) { binding = InputBinding.Of(k); return true; }
        foreach (var b in Enum.GetValues<MouseButton>())
            if (d.IsMousePressed(b)) { binding = InputBinding.Of(b); return true; }
        foreach (var b in Enum.GetValues<PadButton>())
            if (d.IsPadPressed(b)) { binding = InputBinding.Of(b); return true; }
        binding = default;
        return false;
    }

    // ---------- bindings ----------

    public IReadOnlyList<InputBinding> DefaultBindings(string action) => _defaults.Get(action);

    /// <summary>Replaces an action's bindings; false for an unknown action.</summary>
    public bool Rebind(string action, params InputBinding[] bindings) => Bindings.Set(action, bindings);

    public void ResetBindings() => Bindings.CopyFrom(_defaults);

    /// <summary>
    /// Takes a new default table (the game's actions) and reloads the stored bindings over it.
    /// Controls resolve their action once, so this belongs before any are made.
    /// </summary>
    public void UseDefaults(InputBindings defaults)
    {
        _defaults = defaults.Clone();
        Bindings.Clear();
        LoadBindings();
        Resize();
    }

    public void SaveBindings() => _world.Prefs.SetString(PrefsKey, Bindings.Serialize());

    /// <summary>Defaults, overlaid with what the preference store holds; unreadable entries keep their defaults.</summary>
    public void LoadBindings()
    {
        Bindings.CopyFrom(_defaults);
        var prefs = _world.Prefs;
        if (!prefs.HasKey(PrefsKey)) return;
        int bad = Bindings.Apply(prefs.GetString(PrefsKey, ""));
        if (bad > 0) _world.Log.Warn($"key bindings: {bad} unreadable entr{(bad == 1 ? "y" : "ies")} ignored, defaults kept for those");
    }
}

/// <summary>The input system's state between two frames.</summary>
public sealed record InputCarry(Vector2 Pointer, bool Sampled, bool[] Held, bool[] PressedOnInterface, InputDeviceKind LastDevice);
