using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace ShadowErrands.Platform;

/// <summary>How a recorded attempt ended, as its file tells it.</summary>
public enum ReplayEnd : byte { Unfinished, Won, Failed }

/// <summary>
/// One recorded attempt at a level: what the run started from (versions, level, clocks, settings,
/// the state of the services it meets, the input carried into its first frame) and every frame of
/// input after that. Stored as a small binary file with a checksum at its end.
/// </summary>
public sealed class ReplayFile
{
    public const string Extension = ".sereplay";
    const int FormatVersion = 1;
    /// <summary>Longer than any run the game keeps; a bigger file is not one of ours.</summary>
    public const int MaxBytes = 64 << 20;
    static ReadOnlySpan<byte> Magic => "SEREPLAY"u8;

    public string GameVersion = "";
    public int Level;
    /// <summary>A fingerprint of the level's content when the attempt began.</summary>
    public ulong ContentVersion;
    public float FixedStep = GameTime.FixedStep;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The intro panel went on by itself (nobody was there to press it).</summary>
    public bool IntroClosesByItself;
    public double StartTime, StartUnscaledTime;
    public int StartFrame;
    public float StartTimeScale = 1;
    public InputCarry Carry = new(Vector2.Zero, false, Array.Empty<bool>(), Array.Empty<bool>(), InputDeviceKind.Keyboard);
    /// <summary>The stored settings and progress as they were at the start, in the preference file's form.</summary>
    public byte[] Preferences = Array.Empty<byte>();
    /// <summary>Other state the run depends on, by name (the adverts on screen and loading, for one).</summary>
    public Dictionary<string, byte[]> States = new(StringComparer.Ordinal);

    public ReplayEnd End;
    public string FailReason = "";
    public double Seconds;
    public int KnockOuts, TimesSpotted;
    public DateTime RecordedUtc;

    public List<InputFrame> Frames = new();
    /// <summary>The frames still in their stored form (set while recording; written as they are).</summary>
    public byte[]? Tape;
    public int TapeFrames;

    /// <summary>A new file that starts where this one does (versions, level, clocks, settings, states), with nothing played yet.</summary>
    public ReplayFile CopyOfStart() => new()
    {
        GameVersion = GameVersion, Level = Level, ContentVersion = ContentVersion, FixedStep = FixedStep,
        ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, IntroClosesByItself = IntroClosesByItself,
        StartTime = StartTime, StartUnscaledTime = StartUnscaledTime, StartFrame = StartFrame, StartTimeScale = StartTimeScale,
        Carry = Carry, Preferences = Preferences,
        States = new Dictionary<string, byte[]>(States, StringComparer.Ordinal),
    };

    public byte[] Encode()
    {
        var w = new ByteWriter();
        w.Bytes(Magic);
        w.Int(FormatVersion);
        w.String(GameVersion);
        w.Int(Level);
        w.Long((long)ContentVersion);
        w.Float(FixedStep);
        w.Int(ScreenWidth); w.Int(ScreenHeight);
        w.Byte(IntroClosesByItself ? (byte)1 : (byte)0);
        w.Double(StartTime); w.Double(StartUnscaledTime); w.Int(StartFrame); w.Float(StartTimeScale);
        w.Float(Carry.Pointer.X); w.Float(Carry.Pointer.Y);
        w.Byte(Carry.Sampled ? (byte)1 : (byte)0);
        w.Bools(Carry.Held); w.Bools(Carry.PressedOnInterface);
        w.Byte((byte)Carry.LastDevice);
        w.Blob(Preferences);
        w.Int(States.Count);
        foreach (var (name, bytes) in States.OrderBy(s => s.Key, StringComparer.Ordinal)) { w.String(name); w.Blob(bytes); }
        w.Byte((byte)End);
        w.String(FailReason);
        w.Double(Seconds);
        w.Int(KnockOuts); w.Int(TimesSpotted);
        w.Long(RecordedUtc.ToUniversalTime().Ticks);
        w.Int(TapeFrames);
        w.Blob(Tape ?? Array.Empty<byte>());
        w.Int((int)Crc32.Of(w.Written));
        return w.ToArray();
    }

    /// <summary>Reads a replay; null with a one-line reason when the bytes are damaged, cut short or not a replay.</summary>
    public static ReplayFile? Decode(ReadOnlySpan<byte> bytes, out string? error)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) { error = "it is not a Shadow Errands replay"; return null; }
        if (bytes.Length < Magic.Length + 8) { error = "it is cut short"; return null; }
        uint stored = (uint)BinaryPrimitives.ReadInt32LittleEndian(bytes[^4..]);
        if (Crc32.Of(bytes[..^4]) != stored) { error = "it is damaged or cut short (its checksum does not match)"; return null; }
        var r = new ByteReader(bytes[..^4]);
        try
        {
            r.Skip(Magic.Length);
            int format = r.Int();
            if (format != FormatVersion) { error = $"it is in a replay format this build does not read ({format})"; return null; }
            var f = new ReplayFile
            {
                GameVersion = r.String(),
                Level = r.Int(),
                ContentVersion = (ulong)r.Long(),
                FixedStep = r.Float(),
                ScreenWidth = r.Int(),
                ScreenHeight = r.Int(),
                IntroClosesByItself = r.Byte() != 0,
                StartTime = r.Double(),
                StartUnscaledTime = r.Double(),
                StartFrame = r.Int(),
                StartTimeScale = r.Float(),
            };
            var pointer = new Vector2(r.Float(), r.Float());
            bool sampled = r.Byte() != 0;
            var held = r.Bools();
            var onInterface = r.Bools();
            var last = (InputDeviceKind)r.Byte();
            f.Carry = new InputCarry(pointer, sampled, held, onInterface, Enum.IsDefined(last) ? last : InputDeviceKind.Keyboard);
            f.Preferences = r.Blob();
            int states = r.Int();
            if (states < 0 || states > 64) { error = "it is damaged (its header does not add up)"; return null; }
            for (int i = 0; i < states; i++) f.States[r.String()] = r.Blob();
            byte end = r.Byte();
            if (end > (byte)ReplayEnd.Failed) { error = "it is damaged (its header does not add up)"; return null; }
            f.End = (ReplayEnd)end;
            f.FailReason = r.String();
            f.Seconds = r.Double();
            f.KnockOuts = r.Int();
            f.TimesSpotted = r.Int();
            long ticks = r.Long();
            f.RecordedUtc = ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : default;
            f.TapeFrames = r.Int();
            var tape = r.Blob();
            if (f.Level < 1 || f.ScreenWidth < 1 || f.ScreenHeight < 1 || f.TapeFrames < 0 || !r.AtEnd
                || !(f.FixedStep > 0))
            { error = "it is damaged (its header does not add up)"; return null; }
            var frames = InputTape.Decode(tape, f.TapeFrames, out var tapeError);
            if (frames == null) { error = $"its input is damaged ({tapeError})"; return null; }
            f.Frames = frames;
            f.Tape = tape;
            error = null;
            return f;
        }
        catch (IndexOutOfRangeException) { error = "it is cut short"; return null; }
        catch (ArgumentOutOfRangeException) { error = "it is cut short"; return null; }
        catch (DecoderFallbackException) { error = "it is damaged (unreadable text in its header)"; return null; }
    }

    /// <summary>Reads a replay file; null with a one-line reason when it cannot be played.</summary>
    public static ReplayFile? Load(string path, out string? error)
    {
        try
        {
            var kind = FileKind.Of(path);
            if (kind == FileKind.Kind.Missing) { error = "there is no such file"; return null; }
            if (kind != FileKind.Kind.Regular) { error = "it is not a plain file"; return null; }
            long size = new FileInfo(path).Length;
            if (size > MaxBytes) { error = "it is far bigger than any replay"; return null; }
            return Decode(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"it cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Writes it so that a crash leaves the old file or the new one, never half of one.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        DurableFile.Replace(path, Encode());
    }

    sealed class ByteWriter
    {
        byte[] _b = new byte[1024];
        int _n;
        public ReadOnlySpan<byte> Written => _b.AsSpan(0, _n);
        public byte[] ToArray() => _b.AsSpan(0, _n).ToArray();
        Span<byte> Take(int n)
        {
            if (_n + n > _b.Length) Array.Resize(ref _b, Math.Max(_b.Length * 2, _n + n));
            var s = _b.AsSpan(_n, n);
            _n += n;
            return s;
        }
        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
        public void Byte(byte v) => Take(1)[0] = v;
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);
        public void Blob(ReadOnlySpan<byte> b) { Int(b.Length); Bytes(b); }
        public void String(string s) => Blob(Encoding.UTF8.GetBytes(s));
        public void Bools(bool[] v)
        {
            Int(v.Length);
            var bits = Take((v.Length + 7) / 8);
            bits.Clear();
            for (int i = 0; i < v.Length; i++) if (v[i]) bits[i / 8] |= (byte)(1 << (i % 8));
        }
    }

    ref struct ByteReader
    {
        readonly ReadOnlySpan<byte> _b;
        int _at;
        public ByteReader(ReadOnlySpan<byte> b) { _b = b; _at = 0; }
        public bool AtEnd => _at == _b.Length;
        ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || _at + n > _b.Length) throw new IndexOutOfRangeException();
            var s = _b.Slice(_at, n);
            _at += n;
            return s;
        }
        public void Skip(int n) => Take(n);
        public byte Byte() => Take(1)[0];
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        public byte[] Blob() => Take(Int()).ToArray();
        public string String()
        {
            var bytes = Take(Int());
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        public bool[] Bools()
        {
            int n = Int();
            if (n < 0 || n > 4096) throw new IndexOutOfRangeException();
            var bits = Take((n + 7) / 8);
            var v = new bool[n];
            for (int i = 0; i < n; i++) v[i] = (bits[i / 8] >> (i % 8) & 1) != 0;
            return v;
        }
    }
}

/// <summary>The common 32-bit cyclic redundancy check, for telling a damaged file from a whole one.</summary>
public static class Crc32
{
    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
