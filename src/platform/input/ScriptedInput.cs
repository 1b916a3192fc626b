using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Input written by a test or a bot. Changes take effect at the next frame's poll: a press is down
/// for exactly one frame and up the next (presses in a row queue, an up frame between each); a
/// hold stays down until released.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    sealed class Buttons
    {
        readonly bool[] _held, _previous, _current;
        readonly int[] _taps;
        public Buttons(int n) { _held = new bool[n]; _taps = new int[n]; _previous = new bool[n]; _current = new bool[n]; }
        public void Press(int i) => _taps[i]++;
        public void Hold(int i) => _held[i] = true;
        public void Release(int i) { _held[i] = false; _taps[i] = 0; }
        public void ReleaseAll() { Array.Clear(_held); Array.Clear(_taps); }
        public void Poll()
        {
            for (int i = 0; i < _current.Length; i++)
            {
                _previous[i] = _current[i];
                if (_held[i]) { _current[i] = true; _taps[i] = 0; }
                // Taps queue up; each needs an up frame before it can go down again.
                else if (_taps[i] > 0 && !_previous[i]) { _current[i] = true; _taps[i]--; }
                else _current[i] = false;
            }
        }
        public bool Down(int i) => _current[i];
        public bool Pressed(int i) => _current[i] && !_previous[i];
        public bool Released(int i) => !_current[i] && _previous[i];
    }

    readonly Buttons _keys = new(Enum.GetValues<Key>().Length);
    readonly Buttons _mouse = new(Enum.GetValues<MouseButton>().Length);
    readonly Buttons _pad = new(Enum.GetValues<PadButton>().Length);
    readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    readonly float[] _axesNext = new float[Enum.GetValues<PadAxis>().Length];
    Vector2 _pointer, _pointerNext;
    float _wheel, _wheelNext;
    string _text = "", _textNext = "";
    bool _padNext;

    public void Poll()
    {
        _keys.Poll(); _mouse.Poll(); _pad.Poll();
        Array.Copy(_axesNext, _axes, _axes.Length);
        _pointer = _pointerNext;
        _wheel = _wheelNext; _wheelNext = 0;
        _text = _textNext; _textNext = "";
        IsPadConnected = _padNext;
    }

    // ---- scripting ----

    /// <summary>Down for one frame, then up.</summary>
    public void Press(Key k) => _keys.Press((int)k);
    public void Hold(Key k) => _keys.Hold((int)k);
    public void Release(Key k) => _keys.Release((int)k);

    public void Press(MouseButton b) => _mouse.Press((int)b);
    public void Hold(MouseButton b) => _mouse.Hold((int)b);
    public void Release(MouseButton b) => _mouse.Release((int)b);

    public void Press(PadButton b) { _padNext = true; _pad.Press((int)b); }
    public void Hold(PadButton b) { _padNext = true; _pad.Hold((int)b); }
    public void Release(PadButton b) => _pad.Release((int)b);

    /// <summary>Sets a gamepad axis (and connects the pad) until set again.</summary>
    public void SetAxis(PadAxis a, float value) { _padNext = true; _axesNext[(int)a] = Math.Clamp(value, -1f, 1f); }

    public void MovePointer(Vector2 screen) => _pointerNext = screen;
    public void MovePointer(float x, float y) => _pointerNext = new Vector2(x, y);

    /// <summary>Moves the pointer there and taps the left button.</summary>
    public void Click(Vector2 screen) { MovePointer(screen); Press(MouseButton.Left); }

    public void Scroll(float amount) => _wheelNext += amount;
    public void Type(string text) => _textNext += text;

    public void ReleaseAll()
    {
        _keys.ReleaseAll(); _mouse.ReleaseAll(); _pad.ReleaseAll();
        Array.Clear(_axesNext);
    }

    public bool PadConnected { get => _padNext; set => _padNext = value; }

    // ---- the device ----

    public Vector2 PointerPosition => _pointer;
    public bool IsMouseDown(MouseButton b) => _mouse.Down((int)b);
    public bool IsMousePressed(MouseButton b) => _mouse.Pressed((int)b);
    public bool IsMouseReleased(MouseButton b) => _mouse.Released((int)b);
    public float Wheel => _wheel;
    public bool IsKeyDown(Key k) => _keys.Down((int)k);
    public bool IsKeyPressed(Key k) => _keys.Pressed((int)k);
    public bool IsKeyReleased(Key k) => _keys.Released((int)k);
    public string TextTyped => _text;
    public bool IsPadConnected { get; private set; }
    public bool IsPadDown(PadButton b) => _pad.Down((int)b);
    public bool IsPadPressed(PadButton b) => _pad.Pressed((int)b);
    public bool IsPadReleased(PadButton b) => _pad.Released((int)b);
    public float GetPadAxis(PadAxis a) => _axes[(int)a];
}
