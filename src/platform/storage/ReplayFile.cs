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
        w.Bool(IntroClosesByItself);
        w.Double(StartTime); w.Double(StartUnscaledTime); w.Int(StartFrame); w.Float(StartTimeScale);
        w.Float(Carry.Pointer.X); w.Float(Carry.Pointer.Y);
        w.Bool(Carry.Sampled);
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
        w.Int((int)Checksum.Crc32(w.Written));
        return w.ToArray();
    }

    /// <summary>Reads a replay; null with a one-line reason when the bytes are damaged, cut short or not a replay.</summary>
    public static ReplayFile? Decode(ReadOnlySpan<byte> bytes, out string? error)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) { error = "it is not a Shadow Errands replay"; return null; }
        if (bytes.Length < Magic.Length + 8) { error = "it is cut short"; return null; }
        uint stored = (uint)BinaryPrimitives.ReadInt32LittleEndian(bytes[^4..]);
        if (Checksum.Crc32(bytes[..^4]) != stored) { error = "it is damaged or cut short (its checksum does not match)"; return null; }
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
                IntroClosesByItself = r.Bool(),
                StartTime = r.Double(),
                StartUnscaledTime = r.Double(),
                StartFrame = r.Int(),
                StartTimeScale = r.Float(),
            };
            var pointer = new Vector2(r.Float(), r.Float());
            bool sampled = r.Bool();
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
        catch (EndOfStreamException) { error = "it is cut short"; return null; }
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
}
