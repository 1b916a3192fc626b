/*
 * Checks how the audio system deals with its output device: which one a new world gets, whether
 * samples are mixed for it, how many arrive and when it is closed. The null device can be told to
 * mix, so samples can be counted without sound hardware. Stepping two worlds with the same frame
 * lengths shows that play heads do not depend on mixing.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Audio;

public class AudioDeviceTests
{
    /// <summary>
    /// A sawtooth from -0.5 to 0.49 that repeats every 100 samples. The sample count is cut down to
    /// a whole number.
    /// </summary>
    static AudioClip Ramp(float seconds, int rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (i % 100) / 100f - 0.5f;
        return new AudioClip("ramp", s, rate);
    }

    /// <summary>
    /// Adds a camera with a listener as well as the source. The source starts by itself when added,
    /// so callers do not call Play.
    /// </summary>
    static AudioSource Play(World w, AudioClip clip, bool loop, float pitch)
    {
        w.CreateObject("Camera").AddComponent<AudioListener>();
        var s = w.CreateObject("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = loop, Pitch = pitch });
        return s;
    }

    [Fact]
    public void A_new_world_uses_the_silent_device_and_skips_mixing()
    {
        var w = Harness.NewWorld();
        var dev = Assert.IsType<NullAudioDevice>(w.Audio.Device);
        Assert.True(dev.IsSilent);
        Assert.False(dev.WantsSamples);

        var s = Play(w, Ramp(1, 22050), loop: false, pitch: 1);
        w.RunFor(0.5f);
        Assert.True(s.IsPlaying);
        // The source is playing, yet nothing was submitted: its position advances without a mix.
        Assert.Equal(0, dev.SamplesReceived);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.37f)]
    [InlineData(true, 0.61f)]
    public void Play_heads_move_identically_whether_or_not_the_device_mixes(bool loop, float pitch)
    {
        var clip = Ramp(0.8f, 22050);
        var quiet = Harness.NewWorld();
        var mixing = Harness.NewWorld();
        mixing.Audio.UseDevice(new NullAudioDevice { Mix = true });
        var a = Play(quiet, clip, loop, pitch);
        var b = Play(mixing, clip, loop, pitch);

        for (int frame = 0; frame < 90; frame++)
        {
            // Uneven frames, as a real window produces.
            float dt = frame % 3 == 0 ? 1 / 30f : 1 / 75f;
            quiet.Step(dt);
            mixing.Step(dt);
            Assert.Equal(b.IsPlaying, a.IsPlaying);
            // No tolerance: both paths must give the same value, since a small difference would
            // grow over a long run.
            Assert.Equal(b.PlaybackTime, a.PlaybackTime);
        }
        // Makes sure the second world did mix; otherwise the test would compare two quiet worlds.
        Assert.True(((NullAudioDevice)mixing.Audio.Device).SamplesReceived > 0);
    }

    [Fact]
    public void The_device_receives_one_sample_per_tick_of_real_time()
    {
        var w = Harness.NewWorld();
        var dev = new NullAudioDevice(48000) { Mix = true };
        w.Audio.UseDevice(dev);
        // A frame is worth 685.71 samples. Dropping the fraction each time would end 71 short of
        // 68571, so the remainder has to be carried from frame to frame.
        for (int i = 0; i < 100; i++) w.Step(1 / 70f);
        Assert.InRange(dev.SamplesReceived, 48000 * 100 / 70 - 1, 48000 * 100 / 70 + 1);
    }

    [Fact]
    public void Opening_the_default_device_never_throws_and_logs_one_line()
    {
        var log = new Log();
        using var dev = AudioDevices.OpenDefault(log);

        Assert.Single(log.Recent);
        Assert.StartsWith("audio:", log.Recent.First());
        // Silent exactly when it fell back to the null device.
        Assert.Equal(dev is NullAudioDevice, dev.IsSilent);
        // Checked in one direction only: when output seems likely, opening may still fall back to
        // the null device.
        if (!AudioDevices.SoundOutputLikely()) Assert.IsType<NullAudioDevice>(dev);
    }

    [Fact]
    public void Replacing_the_device_closes_the_old_one()
    {
        var w = Harness.NewWorld();
        var first = new CountingDevice();
        w.Audio.UseDevice(first);
        w.Audio.UseDevice(new NullAudioDevice());
        // Exactly one, so closing the old device twice would fail as well.
        Assert.Equal(1, first.Disposed);
    }

    /// <summary>
    /// Asks for no samples and only counts how often it is closed.
    /// </summary>
    sealed class CountingDevice : IAudioDevice
    {
        public int Disposed;
        public string Name => "counting";
        public int SampleRate => 8000;
        public bool IsSilent => true;
        public bool WantsSamples => false;
        public void Submit(ReadOnlySpan<float> samples) { }
        public void Update() { }
        public void Dispose() => Disposed++;
    }
}
