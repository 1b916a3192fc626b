/*
 * Records the input of a run frame by frame into a compact byte stream and plays it back as an
 * input device. InputTape reads an IInputDevice into an InputFrame and compares it with the last
 * one kept: an equal frame only raises a counter, a different one is written as a mask of changed
 * fields and their values. Decode reverses this, building each frame on the one before, so records
 * only make sense in order from the first. ReplayDevice serves the decoded frames, one per Poll.
 * Writer and reader must agree on field order, and the frame count travels outside the bytes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace ShadowErrands.Platform;

/// <summary>
/// Everything the input system read from its device in one frame, and how long the frame was: the
/// whole of what a frame of play depends on from outside.
/// </summary>
public sealed class InputFrame
{
    /// <summary>
    /// Kept because Enum.GetValues builds a new array on each call and CaptureFrom walks these
    /// lists for every frame it reads.
    /// </summary>
    static readonly Key[] Keys = Enum.GetValues<Key>();
    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();
    /// <summary>
    /// One slot for each PadAxis value. The tape marks moved axes in a single byte, so more than
    /// eight would not fit, and another count would change how stored tapes read.
    /// </summary>
    internal const int AxisCount = 6;

    public float Delta;
    public Vector2 Pointer;
    public float Wheel;
    public string Text = "";
    public bool PadConnected;
    // Bit sets by enum value: keys need two words, the pad and the mouse one each.
    public ulong KeysDown0, KeysDown1, KeysPressed0, KeysPressed1, KeysReleased0, KeysReleased1;
    /// <summary>
    /// Bit n stands for enum value n: MouseButton.Middle is 1 &lt;&lt; 2 and PadButton.DPadRight is
    /// 1 &lt;&lt; 15. Renumbering either enum changes the meaning of tapes already stored.
    /// </summary>
    public uint MouseDown, MousePressed, MouseReleased;
    public uint PadDown, PadPressed, PadReleased;
    public readonly float[] Axes = new float[AxisCount];

    /// <summary>Reads the device as it stands after its poll.</summary>
    public void CaptureFrom(IInputDevice d, float delta)
    {
        Delta = delta;
        Pointer = d.PointerPosition;
        Wheel = d.Wheel;
        // Text must not be null, since the tape takes its UTF-8 length without a check.
        Text = d.TextTyped ?? "";
        PadConnected = d.IsPadConnected;
        // The sets below are only ever ORed into, and the tape reuses one frame for each capture,
        // so bits of the previous frame would linger without this.
        KeysDown0 = KeysDown1 = KeysPressed0 = KeysPressed1 = KeysReleased0 = KeysReleased1 = 0;
        foreach (var k in Keys)
        {
            int i = (int)k;
            if (d.IsKeyDown(k)) Set(ref KeysDown0, ref KeysDown1, i);
            if (d.IsKeyPressed(k)) Set(ref KeysPressed0, ref KeysPressed1, i);
            if (d.IsKeyReleased(k)) Set(ref KeysReleased0, ref KeysReleased1, i);
        }
        MouseDown = MousePressed = MouseReleased = 0;
        foreach (var b in MouseButtons)
        {
            uint bit = 1u << (int)b;
            if (d.IsMouseDown(b)) MouseDown |= bit;
            if (d.IsMousePressed(b)) MousePressed |= bit;
            if (d.IsMouseReleased(b)) MouseReleased |= bit;
        }
        PadDown = PadPressed = PadReleased = 0;
        foreach (var b in PadButtons)
        {
            uint bit = 1u << (int)b;
            if (d.IsPadDown(b)) PadDown |= bit;
            if (d.IsPadPressed(b)) PadPressed |= bit;
            if (d.IsPadReleased(b)) PadReleased |= bit;
        }
        for (int a = 0; a < AxisCount; a++) Axes[a] = d.GetPadAxis((PadAxis)a);
    }

    /// <summary>
    /// Key.F7 has the value 64, so it is bit 0 of the high word, while Key.F6 at 63 is the top bit
    /// of the low one.
    /// </summary>
    static void Set(ref ulong lo, ref ulong hi, int i)
    {
        if (i < 64) lo |= 1UL << i; else hi |= 1UL << (i - 64);
    }

    /// <summary>
    /// The test against 128 matters because C# takes a 64-bit shift count modulo 64: index 128
    /// would otherwise read bit 0 of the high word. Indexes from 128 up read as not set.
    /// </summary>
    internal static bool Has(ulong lo, ulong hi, int i) => i < 64 ? (lo >> i & 1) != 0 : i < 128 && (hi >> (i - 64) & 1) != 0;

    /// <summary>
    /// Copies the axis values into this frame's own array, so the two frames can change
    /// independently afterwards. A new field must be added here, in SameAs, and in the tape's
    /// WriteFrame and Decode.
    /// </summary>
    public void CopyFrom(InputFrame o)
    {
        Delta = o.Delta; Pointer = o.Pointer; Wheel = o.Wheel; Text = o.Text; PadConnected = o.PadConnected;
        KeysDown0 = o.KeysDown0; KeysDown1 = o.KeysDown1; KeysPressed0 = o.KeysPressed0; KeysPressed1 = o.KeysPressed1;
        KeysReleased0 = o.KeysReleased0; KeysReleased1 = o.KeysReleased1;
        MouseDown = o.MouseDown; MousePressed = o.MousePressed; MouseReleased = o.MouseReleased;
        PadDown = o.PadDown; PadPressed = o.PadPressed; PadReleased = o.PadReleased;
        Array.Copy(o.Axes, Axes, AxisCount);
    }

    // Bit for bit, so a frame compares equal only when it would play the same.
    public bool SameAs(InputFrame o)
    {
        // Comparing bits tells 0 from −0 and finds a NaN equal to itself, where == would do the
        // opposite in both cases.
        if (BitConverter.SingleToInt32Bits(Delta) != BitConverter.SingleToInt32Bits(o.Delta)) return false;
        if (!SameBits(Pointer.X, o.Pointer.X) || !SameBits(Pointer.Y, o.Pointer.Y) || !SameBits(Wheel, o.Wheel)) return false;
        if (PadConnected != o.PadConnected || !string.Equals(Text, o.Text, StringComparison.Ordinal)) return false;
        if (KeysDown0 != o.KeysDown0 || KeysDown1 != o.KeysDown1 || KeysPressed0 != o.KeysPressed0 || KeysPressed1 != o.KeysPressed1
            || KeysReleased0 != o.KeysReleased0 || KeysReleased1 != o.KeysReleased1) return false;
        if (MouseDown != o.MouseDown || MousePressed != o.MousePressed || MouseReleased != o.MouseReleased) return false;
        if (PadDown != o.PadDown || PadPressed != o.PadPressed || PadReleased != o.PadReleased) return false;
        for (int a = 0; a < AxisCount; a++) if (!SameBits(Axes[a], o.Axes[a])) return false;
        return true;
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}

/// <summary>
/// The frames of a run, written as they come: each frame is stored as the fields that changed since
/// the one before, and a run of unchanged frames as one count.
/// </summary>
public sealed class InputTape
{
    // One bit per field of a frame that differs from the frame before.
    [Flags]
    enum Changed : ushort
    {
        /// <summary>
        /// The values are part of the stored form, and a record holds its fields in this order. All
        /// nine together make 511, the mask that the first frame of a tape must have.
        /// </summary>
        Delta = 1, Pointer = 2, Wheel = 4, Text = 8, Pad = 16, Keys = 32, Mouse = 64, PadButtons = 128, Axes = 256,
    }

    /// <summary>
    /// Only the first _length bytes are tape; the rest is room to grow.
    /// </summary>
    byte[] _bytes = new byte[4096];
    int _length;
    /// <summary>
    /// _last is a private copy of the frame most recently written, the base for the next
    /// comparison. _current is scratch space that Capture refills on every call.
    /// </summary>
    readonly InputFrame _last = new(), _current = new();
    /// <summary>
    /// Frames equal to _last that are counted in FrameCount but not yet in _bytes.
    /// </summary>
    int _repeats;
    bool _any;

    /// <summary>Frames captured so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Adds this frame of the device.</summary>
    public void Capture(IInputDevice device, float delta)
    {
        _current.CaptureFrom(device, delta);
        Add(_current);
    }

    public void Add(InputFrame frame)
    {
        FrameCount++;
        // Nothing is written for an equal frame, so a long idle stretch costs only a few bytes
        // once it ends.
        if (_any && frame.SameAs(_last)) { _repeats++; return; }
        // The waiting repeats refer to the frame before this one, so their count has to go in
        // ahead of the new record.
        FlushRepeats();
        WriteFrame(frame, _any ? _last : null);
        // A copy is needed because Capture passes the same _current object each time; keeping the
        // reference would make every later frame look equal to the last.
        _last.CopyFrom(frame);
        _any = true;
    }

    void FlushRepeats()
    {
        if (_repeats == 0) return;
        // A zero mask means "the last frame again", its count after it.
        Ensure(8);
        // The mask takes one byte and the count at most five, within the eight reserved. For 300
        // repeats the bytes are 00 AC 02.
        WriteVarint(0);
        WriteVarint((uint)_repeats);
        _repeats = 0;
    }

    /// <summary>The tape so far, in its stored form.</summary>
    public byte[] ToBytes()
    {
        // Waiting repeats are added to the copy only, leaving _repeats and _bytes as they were, so
        // capture can go on after this and the same repeats are not stored twice. The 16 spare
        // bytes cover the six a repeat record can need.
        var bytes = new byte[_length + 16];
        Array.Copy(_bytes, bytes, _length);
        int n = _length;
        if (_repeats > 0)
        {
            n += PutVarint(bytes.AsSpan(n), 0);
            n += PutVarint(bytes.AsSpan(n), (uint)_repeats);
        }
        Array.Resize(ref bytes, n);
        return bytes;
    }

    /// <summary>
    /// Writes one record: the mask, then each marked field in the order Decode reads them. With no
    /// previous frame every field is marked. Otherwise Add has already found a difference, so the
    /// mask is not zero; its comparisons must match those in SameAs, or a zero mask would be read
    /// as a repeat.
    /// </summary>
    void WriteFrame(InputFrame f, InputFrame? prev)
    {
        Changed mask = 0;
        if (prev == null || BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(prev.Delta)) mask |= Changed.Delta;
        if (prev == null || !SameBits(f.Pointer.X, prev.Pointer.X) || !SameBits(f.Pointer.Y, prev.Pointer.Y)) mask |= Changed.Pointer;
        if (prev == null || BitConverter.SingleToInt32Bits(f.Wheel) != BitConverter.SingleToInt32Bits(prev.Wheel)) mask |= Changed.Wheel;
        if (prev == null || !string.Equals(f.Text, prev.Text, StringComparison.Ordinal)) mask |= Changed.Text;
        if (prev == null || f.PadConnected != prev.PadConnected) mask |= Changed.Pad;
        if (prev == null || f.KeysDown0 != prev.KeysDown0 || f.KeysDown1 != prev.KeysDown1 || f.KeysPressed0 != prev.KeysPressed0
            || f.KeysPressed1 != prev.KeysPressed1 || f.KeysReleased0 != prev.KeysReleased0 || f.KeysReleased1 != prev.KeysReleased1) mask |= Changed.Keys;
        if (prev == null || f.MouseDown != prev.MouseDown || f.MousePressed != prev.MousePressed || f.MouseReleased != prev.MouseReleased) mask |= Changed.Mouse;
        if (prev == null || f.PadDown != prev.PadDown || f.PadPressed != prev.PadPressed || f.PadReleased != prev.PadReleased) mask |= Changed.PadButtons;
        if (prev == null) mask |= Changed.Axes;
        else
            for (int a = 0; a < InputFrame.AxisCount; a++)
                if (BitConverter.SingleToInt32Bits(f.Axes[a]) != BitConverter.SingleToInt32Bits(prev.Axes[a])) { mask |= Changed.Axes; break; }

        int textBytes = (mask & Changed.Text) != 0 ? Encoding.UTF8.GetByteCount(f.Text) : 0;
        // Space for the whole record is reserved at once, because the writers below do not check
        // it themselves. Without text this comes to 133 bytes.
        Ensure(3 + 4 + 8 + 4 + 5 + textBytes + 1 + 3 * 2 * 9 + 3 * 5 * 2 + 4 * InputFrame.AxisCount);
        WriteVarint((uint)mask);
        if ((mask & Changed.Delta) != 0) WriteFloat(f.Delta);
        if ((mask & Changed.Pointer) != 0) { WriteFloat(f.Pointer.X); WriteFloat(f.Pointer.Y); }
        if ((mask & Changed.Wheel) != 0) WriteFloat(f.Wheel);
        if ((mask & Changed.Text) != 0)
        {
            WriteVarint((uint)textBytes);
            _length += Encoding.UTF8.GetBytes(f.Text, _bytes.AsSpan(_length));
        }
        if ((mask & Changed.Pad) != 0) _bytes[_length++] = f.PadConnected ? (byte)1 : (byte)0;
        if ((mask & Changed.Keys) != 0)
        {
            WriteVarint64(f.KeysDown0); WriteVarint64(f.KeysDown1);
            WriteVarint64(f.KeysPressed0); WriteVarint64(f.KeysPressed1);
            WriteVarint64(f.KeysReleased0); WriteVarint64(f.KeysReleased1);
        }
        if ((mask & Changed.Mouse) != 0) { WriteVarint(f.MouseDown); WriteVarint(f.MousePressed); WriteVarint(f.MouseReleased); }
        if ((mask & Changed.PadButtons) != 0) { WriteVarint(f.PadDown); WriteVarint(f.PadPressed); WriteVarint(f.PadReleased); }
        if ((mask & Changed.Axes) != 0)
        {
            // Which axes moved, then their values.
            uint moved = 0;
            for (int a = 0; a < InputFrame.AxisCount; a++)
                if (prev == null || BitConverter.SingleToInt32Bits(f.Axes[a]) != BitConverter.SingleToInt32Bits(prev.Axes[a])) moved |= 1u << a;
            // Bit a marks axis a. The first frame stores 63, all six axes; if only RightX and
            // RightY moved, the byte is 12 and two floats follow.
            _bytes[_length++] = (byte)moved;
            for (int a = 0; a < InputFrame.AxisCount; a++) if ((moved >> a & 1) != 0) WriteFloat(f.Axes[a]);
        }
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    void Ensure(int more)
    {
        if (_length + more <= _bytes.Length) return;
        // At least doubling keeps the number of copies low on a long run, while the second size
        // covers a single record larger than that.
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }

    void WriteFloat(float v) { BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(_length), v); _length += 4; }
    void WriteVarint(uint v) => _length += PutVarint(_bytes.AsSpan(_length), v);
    void WriteVarint64(ulong v)
    {
        // Seven bits go out at a time, lowest first, and the high bit says that more follow. The
        // cast to byte drops whatever lies above.
        while (v >= 0x80) { _bytes[_length++] = (byte)(v | 0x80); v >>= 7; }
        _bytes[_length++] = (byte)v;
    }

    /// <summary>
    /// Returns the number of bytes written, from one to five: 127 takes one byte, 128 becomes 80 01
    /// and the full mask 511 becomes FF 03.
    /// </summary>
    static int PutVarint(Span<byte> to, uint v)
    {
        int n = 0;
        while (v >= 0x80) { to[n++] = (byte)(v | 0x80); v >>= 7; }
        to[n++] = (byte)v;
        return n;
    }

    /// <summary>
    /// The frames of a stored tape, or null with the reason when the bytes are not a whole tape
    /// (cut short, or holding what no tape writes).
    /// </summary>
    public static List<InputFrame>? Decode(ReadOnlySpan<byte> bytes, int expectedFrames, out string? error)
    {
        // The clamp keeps a negative count from throwing and a huge one from reserving memory up
        // front; the list still grows past it if the frames are there.
        var frames = new List<InputFrame>(Math.Clamp(expectedFrames, 0, 1 << 20));
        var last = new InputFrame();
        bool any = false;
        int at = 0;
        error = null;
        try
        {
            while (at < bytes.Length)
            {
                uint mask = ReadVarint(bytes, ref at);
                if (mask == 0)
                {
                    uint count = ReadVarint(bytes, ref at);
                    // A repeat needs a frame before it and a count above zero. The sum is done in
                    // long so that a count near the 32-bit limit cannot wrap, and it is checked
                    // before any copies are made.
                    if (!any || count == 0 || frames.Count + (long)count > expectedFrames) { error = "its frames do not add up"; return null; }
                    // Each repeat gets its own object, so no two entries of the list share a
                    // frame.
                    for (uint i = 0; i < count; i++) { var copy = new InputFrame(); copy.CopyFrom(last); frames.Add(copy); }
                    continue;
                }
                // The first record must carry all nine fields, as it has nothing to build on;
                // later ones may carry any of them.
                if (mask > 511 || (!any && mask != 511)) { error = "a frame holds fields no replay writes"; return null; }
                var f = new InputFrame();
                // Fields missing from the mask keep the values of the frame before.
                if (any) f.CopyFrom(last);
                var m = (Changed)mask;
                if ((m & Changed.Delta) != 0) f.Delta = ReadFloat(bytes, ref at);
                if ((m & Changed.Pointer) != 0) f.Pointer = new Vector2(ReadFloat(bytes, ref at), ReadFloat(bytes, ref at));
                if ((m & Changed.Wheel) != 0) f.Wheel = ReadFloat(bytes, ref at);
                if ((m & Changed.Text) != 0)
                {
                    int n = (int)ReadVarint(bytes, ref at);
                    // A length above int.MaxValue turns negative in the cast. Throwing here leads
                    // to the same "cut short" answer as running off the end.
                    if (n < 0 || at + n > bytes.Length) throw new IndexOutOfRangeException();
                    f.Text = Encoding.UTF8.GetString(bytes.Slice(at, n));
                    at += n;
                }
                if ((m & Changed.Pad) != 0) f.PadConnected = bytes[at++] != 0;
                if ((m & Changed.Keys) != 0)
                {
                    f.KeysDown0 = ReadVarint64(bytes, ref at); f.KeysDown1 = ReadVarint64(bytes, ref at);
                    f.KeysPressed0 = ReadVarint64(bytes, ref at); f.KeysPressed1 = ReadVarint64(bytes, ref at);
                    f.KeysReleased0 = ReadVarint64(bytes, ref at); f.KeysReleased1 = ReadVarint64(bytes, ref at);
                }
                if ((m & Changed.Mouse) != 0) { f.MouseDown = ReadVarint(bytes, ref at); f.MousePressed = ReadVarint(bytes, ref at); f.MouseReleased = ReadVarint(bytes, ref at); }
                if ((m & Changed.PadButtons) != 0) { f.PadDown = ReadVarint(bytes, ref at); f.PadPressed = ReadVarint(bytes, ref at); f.PadReleased = ReadVarint(bytes, ref at); }
                if ((m & Changed.Axes) != 0)
                {
                    int moved = bytes[at++];
                    for (int a = 0; a < InputFrame.AxisCount; a++) if ((moved >> a & 1) != 0) f.Axes[a] = ReadFloat(bytes, ref at);
                }
                // Zero passes; a negative, infinite or NaN length does not.
                if (!float.IsFinite(f.Delta) || f.Delta < 0) { error = "a frame has an impossible length"; return null; }
                frames.Add(f);
                // Sharing the list's own object is fine here, as later records copy from it and do
                // not write to it.
                last = f;
                any = true;
                if (frames.Count > expectedFrames) { error = "its frames do not add up"; return null; }
            }
        }
        catch (IndexOutOfRangeException) { error = "it is cut short"; return null; }
        catch (ArgumentOutOfRangeException) { error = "it is cut short"; return null; }
        // Too many frames are caught inside the loop, so this finds tapes that end early on a
        // record boundary.
        if (frames.Count != expectedFrames) { error = "its frames do not add up"; return null; }
        return frames;
    }

    static float ReadFloat(ReadOnlySpan<byte> b, ref int at)
    {
        // Slice throws ArgumentOutOfRangeException when fewer than four bytes are left, which
        // Decode reports as a short tape.
        float v = BinaryPrimitives.ReadSingleLittleEndian(b.Slice(at, 4));
        at += 4;
        return v;
    }

    static uint ReadVarint(ReadOnlySpan<byte> b, ref int at)
    {
        ulong v = ReadVarint64(b, ref at);
        // A count or a mask past 32 bits is no tape's; read it as cut short.
        return v <= uint.MaxValue ? (uint)v : throw new IndexOutOfRangeException();
    }

    /// <summary>
    /// Reads at most ten bytes, enough for 64 bits at seven each. Running past the end and a tenth
    /// byte that still asks for more both end in IndexOutOfRangeException, which Decode catches.
    /// </summary>
    static ulong ReadVarint64(ReadOnlySpan<byte> b, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte x = b[at++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return v;
        }
        throw new IndexOutOfRangeException();
    }
}

/// <summary>A device that plays back recorded frames, one per poll; idle once they run out.</summary>
public sealed class ReplayDevice : IInputDevice
{
    readonly IReadOnlyList<InputFrame> _frames;
    /// <summary>
    /// Blank until the first Poll, so queries before it see nothing held and the pointer at zero.
    /// </summary>
    InputFrame _now = new();
    int _next;
    bool _idle;

    public ReplayDevice(IReadOnlyList<InputFrame> frames) { _frames = frames; }

    /// <summary>
    /// True as soon as the last frame has been handed out, while that frame is still the one being
    /// played; PastEnd follows one poll later. With two frames, the second poll sets this and the
    /// third sets PastEnd.
    /// </summary>
    public bool Finished => _next >= _frames.Count;
    /// <summary>A poll has come after the last frame: the frames have all been played out.</summary>
    public bool PastEnd => _idle;
    /// <summary>The length of the frame the next poll plays; a sixtieth once the frames have run out.</summary>
    public float NextDelta => _next < _frames.Count ? _frames[_next].Delta : 1f / 60f;

    public void Poll()
    {
        if (_next < _frames.Count) { _now = _frames[_next++]; return; }
        // Past the end nothing is held, so no control stays pressed.
        if (!_idle) _now = new InputFrame { Pointer = _now.Pointer, Delta = NextDelta };
        // The blank frame is made once, on the first poll past the end, and keeps the pointer
        // where it was instead of sending it to the corner.
        _idle = true;
    }

    public Vector2 PointerPosition => _now.Pointer;
    /// <summary>
    /// The bit positions are those CaptureFrom sets, so capturing this device again with the same
    /// delta gives the same frame.
    /// </summary>
    public bool IsMouseDown(MouseButton b) => (_now.MouseDown >> (int)b & 1) != 0;
    public bool IsMousePressed(MouseButton b) => (_now.MousePressed >> (int)b & 1) != 0;
    public bool IsMouseReleased(MouseButton b) => (_now.MouseReleased >> (int)b & 1) != 0;
    public float Wheel => _now.Wheel;
    public bool IsKeyDown(Key k) => InputFrame.Has(_now.KeysDown0, _now.KeysDown1, (int)k);
    public bool IsKeyPressed(Key k) => InputFrame.Has(_now.KeysPressed0, _now.KeysPressed1, (int)k);
    public bool IsKeyReleased(Key k) => InputFrame.Has(_now.KeysReleased0, _now.KeysReleased1, (int)k);
    public string TextTyped => _now.Text;
    public bool IsPadConnected => _now.PadConnected;
    public bool IsPadDown(PadButton b) => (_now.PadDown >> (int)b & 1) != 0;
    public bool IsPadPressed(PadButton b) => (_now.PadPressed >> (int)b & 1) != 0;
    public bool IsPadReleased(PadButton b) => (_now.PadReleased >> (int)b & 1) != 0;
    /// <summary>
    /// An axis past the recorded ones reads as at rest instead of overrunning the array.
    /// </summary>
    public float GetPadAxis(PadAxis a) => (int)a < InputFrame.AxisCount ? _now.Axes[(int)a] : 0f;
}
