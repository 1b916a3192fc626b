/*
 * Checks that a replay survives the trip to bytes and back, and that damaged or foreign files are
 * refused with a reason. SampleFrames drives a scripted input device to make frames, Sample packs
 * them into a tape inside a filled-in ReplayFile, and the tests encode, decode, copy, play or
 * damage that sample. Its values are fixed, so repeated calls give equal content, which the
 * comparisons here rely on. StoredBytesTests compares a hash of the encoded sample, so changing a
 * frame or a field here breaks that test too.
 */
using System.Numerics;
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Storage;

public class ReplayFileTests
{
    /// <summary>A few frames that exercise every field: keys, the mouse, the pad, axes, text, and runs of repeats.</summary>
    static List<InputFrame> SampleFrames()
    {
        var pad = new ScriptedInput();
        var frames = new List<InputFrame>();
        // Polls first and captures second, so that the calls made on the pad since the previous
        // Frame end up in this one. A new InputFrame is made each time because the list keeps
        // them.
        void Frame(float dt = 1f / 60f)
        {
            pad.Poll();
            var f = new InputFrame();
            f.CaptureFrom(pad, dt);
            frames.Add(f);
        }
        // Later checks go by position, so the order is part of the contract: frame 0 is idle, W is
        // held in 1 to 6, Enter is pressed in 4, the mouse, the axis and the text come in 5, and W
        // is up from 7. Then 50 repeats fill 8 to 57 and the release is 58, making 59 frames.
        Frame();
        pad.Hold(Key.W); Frame(); Frame(); Frame();
        pad.Press(Key.Enter); pad.MovePointer(640.5f, 360.25f); Frame(0.0171f);
        pad.Hold(MouseButton.Left); pad.SetAxis(PadAxis.LeftX, -0.73f); pad.Type("é!"); Frame();
        pad.Release(MouseButton.Left); pad.Hold(PadButton.South); pad.Scroll(2); Frame();
        pad.Hold(Key.KeypadEnter); pad.Release(Key.W); Frame();
        for (int i = 0; i < 50; i++) Frame();
        pad.ReleaseAll(); Frame(0.25f);
        return frames;
    }

    /// <summary>
    /// Internal rather than private because StoredBytesTests encodes it as well. TapeFrames has to
    /// match the number of frames in the tape's bytes; DamagedFiles breaks that match on purpose.
    /// </summary>
    internal static ReplayFile Sample()
    {
        var tape = new InputTape();
        foreach (var f in SampleFrames()) tape.Add(f);
        return new ReplayFile
        {
            GameVersion = "1.2.3", Level = 4, ContentVersion = 0xfeedface12345678UL, ScreenWidth = 1280, ScreenHeight = 720,
            IntroClosesByItself = true, StartTime = 12.5, StartUnscaledTime = 40.25, StartFrame = 900, StartTimeScale = 0,
            Carry = new InputCarry(new Vector2(3, 4), true, new[] { true, false, true }, new[] { false, true, false }, InputDeviceKind.Gamepad),
            Preferences = Encoding.UTF8.GetBytes("{\"version\":1}"),
            States = { ["adverts"] = new byte[] { 1, 2, 3 } },
            End = ReplayEnd.Failed, FailReason = "camera", Seconds = 81.4, KnockOuts = 2, TimesSpotted = 1,
            RecordedUtc = new DateTime(2027, 1, 3, 20, 0, 0, DateTimeKind.Utc),
            Tape = tape.ToBytes(), TapeFrames = tape.FrameCount,
        };
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_frame_for_frame()
    {
        var written = Sample();
        var read = ReplayFile.Decode(written.Encode(), out var error);
        Assert.Null(error);
        Assert.NotNull(read);
        Assert.Equal(("1.2.3", 4, 0xfeedface12345678UL, 1280, 720, true), (read!.GameVersion, read.Level, read.ContentVersion, read.ScreenWidth, read.ScreenHeight, read.IntroClosesByItself));
        Assert.Equal((12.5, 40.25, 900, 0f), (read.StartTime, read.StartUnscaledTime, read.StartFrame, read.StartTimeScale));
        Assert.Equal(new[] { true, false, true }, read.Carry.Held);
        Assert.Equal(InputDeviceKind.Gamepad, read.Carry.LastDevice);
        Assert.Equal(new byte[] { 1, 2, 3 }, read.States["adverts"]);
        Assert.Equal((ReplayEnd.Failed, "camera", 81.4, 2, 1), (read.End, read.FailReason, read.Seconds, read.KnockOuts, read.TimesSpotted));
        var frames = SampleFrames();
        Assert.Equal(frames.Count, read.Frames.Count);
        for (int i = 0; i < frames.Count; i++) Assert.True(frames[i].SameAs(read.Frames[i]), $"frame {i} differs");
    }

    [Fact]
    public void A_copy_of_the_start_begins_where_the_file_does_with_nothing_played()
    {
        var original = Sample();
        // Sample does not set this field, so it gets a value here that a copy could only have by
        // copying it.
        original.FixedStep = 0.01f;
        var copy = original.CopyOfStart();
        // What belongs to the outcome starts blank in the copy: unfinished, no reason, no time, no
        // frames and no tape.
        Assert.Equal((ReplayEnd.Unfinished, "", 0.0, 0, null), (copy.End, copy.FailReason, copy.Seconds, copy.TapeFrames, copy.Tape));

        // Given the same outcome and frames, it is the same file byte for byte: no field of the start is left behind.
        copy.End = original.End; copy.FailReason = original.FailReason; copy.Seconds = original.Seconds;
        copy.KnockOuts = original.KnockOuts; copy.TimesSpotted = original.TimesSpotted; copy.RecordedUtc = original.RecordedUtc;
        copy.Tape = original.Tape; copy.TapeFrames = original.TapeFrames;
        Assert.Equal(original.Encode(), copy.Encode());

        // The copy must have its own table of states, or replacing an entry in it would change the
        // original as well.
        copy.States["adverts"] = new byte[] { 9 };
        Assert.Equal(new byte[] { 1, 2, 3 }, original.States["adverts"]);
    }

    [Fact]
    public void The_device_plays_the_frames_as_the_original_device_gave_them()
    {
        var read = ReplayFile.Decode(Sample().Encode(), out _)!;
        var device = new ReplayDevice(read.Frames);
        var seen = new List<(bool w, bool enter, bool mouse, float x, string text)>();
        // One Poll moves the device on by one frame, so seen[i] is what frame i gave.
        while (!device.Finished)
        {
            device.Poll();
            seen.Add((device.IsKeyDown(Key.W), device.IsKeyPressed(Key.Enter), device.IsMouseDown(MouseButton.Left), device.GetPadAxis(PadAxis.LeftX), device.TextTyped));
        }
        Assert.Equal((false, false, false, 0f, ""), seen[0]);
        // W goes down in frame 1 and comes up in frame 7. Enter, by contrast, counts as pressed in
        // frame 4 alone, so a press must not be repeated in the frames after it.
        Assert.True(seen[1].w && seen[3].w && !seen[7].w);
        Assert.True(seen[4].enter && !seen[5].enter);
        Assert.Equal((true, -0.73f, "é!"), (seen[5].mouse, seen[5].x, seen[5].text));
        // Past its end nothing stays held.
        device.Poll();
        Assert.False(device.IsKeyDown(Key.KeypadEnter) || device.IsPadDown(PadButton.South));
    }

    [Fact]
    public void Unchanged_frames_cost_next_to_nothing()
    {
        var pad = new ScriptedInput();
        pad.Hold(Key.W);
        var tape = new InputTape();
        for (int i = 0; i < 36_000; i++) { pad.Poll(); tape.Capture(pad, 1f / 60f); }   // ten minutes held
        // Even one byte a frame would come to 36,000, so the limit of 128 can only be met if a run
        // of equal frames is stored as one. The next check makes sure that the run unfolds to its
        // full length.
        Assert.True(tape.ToBytes().Length < 128, $"{tape.ToBytes().Length} bytes");
        Assert.Equal(36_000, InputTape.Decode(tape.ToBytes(), 36_000, out _)!.Count);
    }

    public static IEnumerable<object[]> DamagedFiles()
    {
        var good = Sample().Encode();
        byte[] Cut(int keep) => good[..keep];
        // Works on a clone, because the other cases need the good bytes unchanged. The XOR turns
        // over a single bit, the least damage a checksum has to notice.
        byte[] Flip(int at) { var b = (byte[])good.Clone(); b[at] ^= 0x40; return b; }
        // A file whose checksum is right but whose frames do not add up: written by something that is not the game.
        var lying = Sample();
        lying.TapeFrames += 5;
        // The reasons show the order of the checks. A wrong start is refused as foreign, the bare
        // tag as cut short, and the longer cuts and changed bytes by the checksum; only the file
        // whose checksum is right gets as far as having its frames counted.
        yield return new object[] { "empty", Array.Empty<byte>(), "not a Shadow Errands replay" };
        yield return new object[] { "a picture", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 }, "not a Shadow Errands replay" };
        yield return new object[] { "a text file", Encoding.UTF8.GetBytes("level 1 complete in 56.6 s\n"), "not a Shadow Errands replay" };
        yield return new object[] { "only the tag", Cut(8), "cut short" };
        yield return new object[] { "cut in the header", Cut(40), "checksum" };
        yield return new object[] { "cut in the frames", Cut(good.Length - 20), "checksum" };
        yield return new object[] { "the checksum missing", Cut(good.Length - 4), "checksum" };
        yield return new object[] { "a byte changed in the header", Flip(30), "checksum" };
        yield return new object[] { "a byte changed in the frames", Flip(good.Length - 12), "checksum" };
        yield return new object[] { "frames that do not add up", lying.Encode(), "frames do not add up" };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_truncated_or_foreign_file_is_refused_with_one_line(string what, byte[] bytes, string reason)
    {
        // Refusal means a null result together with a one-line reason, not an exception, so the
        // caller can show the text as it is.
        Assert.Null(ReplayFile.Decode(bytes, out var error));
        Assert.True(error != null && error.Contains(reason) && !error.Contains('\n'), $"{what}: {error}");
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_refused_by_name()
    {
        using var dir = new TempDir();
        Assert.Null(ReplayFile.Load(dir.File("none.sereplay"), out var missing));
        Assert.Equal("there is no such file", missing);
        // The temporary directory itself is given as the path. It exists, so it needs a reason
        // other than the missing file's.
        Assert.Null(ReplayFile.Load(dir.Path, out var folder));
        Assert.Equal("it is not a plain file", folder);
    }

    [Fact]
    public void Saving_over_a_replay_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir.File("a.sereplay");
        Sample().Save(path);
        var second = Sample();
        // Differs from the 81.4 seconds of the first save, so loading 12 shows that the second one
        // replaced it.
        second.Seconds = 12;
        second.Save(path);
        Assert.Equal(new[] { "a.sereplay" }, dir.Entries());
        Assert.Equal(12, ReplayFile.Load(path, out _)!.Seconds);
    }
}
