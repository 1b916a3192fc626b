/*
 * Checks the audio mix by reading back the samples that reach a recording device with no real
 * output. Each test builds a world on that device, adds a listener and one or more constant-level
 * sources, changes a setting, and measures the loudest sample over a short run. Because the clips
 * are flat, that peak is simply the clip level times the gains in force, so expected values can be
 * worked out by hand. A change is usually given one frame to take effect before measuring, since a
 * fade would otherwise leave louder samples in the recording.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Audio;

/// <summary>What reaches the device: listeners, settings switches, distance and the limiter.</summary>
public class AudioMixTests
{
    const int Rate = 8000;

    /// <summary>
    /// Every sample holds the same value, so the peak doesn't depend on which part of the clip is
    /// playing. At 8000 samples a second, 10 s gives 80000 samples.
    /// </summary>
    static AudioClip Flat(float seconds, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        Array.Fill(s, level);
        return new AudioClip("flat", s, Rate);
    }

    static (World w, NullAudioDevice dev) NewWorld()
    {
        var w = Harness.NewWorld();
        var dev = new NullAudioDevice(Rate) { Record = true };
        w.Audio.UseDevice(dev);
        return (w, dev);
    }

    /// <summary>
    /// Looping keeps the sound going however long a test runs, and the source starts without a call
    /// to Play.
    /// </summary>
    static AudioSource Speaker(World w, AudioCategory category = AudioCategory.SoundEffect, float level = 0.4f)
    {
        var s = w.CreateObject(category.ToString()).AddComponent(new AudioSource { Clip = Flat(10, level), Loop = true, Category = category });
        return s;
    }

    /// <summary>
    /// Clearing first limits the peak to samples mixed during this run. Absolute values make
    /// negative swings count, and an empty recording gives 0.
    /// </summary>
    static float Heard(World w, NullAudioDevice dev, float seconds = 0.1f)
    {
        dev.Recorded.Clear();
        w.RunFor(seconds);
        float p = 0;
        foreach (var v in dev.Recorded) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public void Without_an_enabled_listener_the_mix_is_silent_but_playback_goes_on()
    {
        var (w, dev) = NewWorld();
        var src = Speaker(w);
        Assert.Equal(0f, Heard(w, dev));
        Assert.True(src.IsPlaying);
        // The run lasted 0.1 s, so 0.09 shows that the position advanced while nothing was
        // audible.
        Assert.True(src.PlaybackTime > 0.09);

        var ears = w.CreateObject("Camera").AddComponent<AudioListener>();
        w.RunFrames(1);
        Assert.Equal(0.4f, Heard(w, dev), 3);

        ears.Enabled = false;
        w.RunFrames(1);   // the fade-out frame
        Assert.Equal(0f, Heard(w, dev));
        Assert.Null(w.Audio.ActiveListener);
    }

    [Fact]
    public void With_several_listeners_the_latest_enabled_hears_and_another_takes_over_when_it_goes()
    {
        var (w, dev) = NewWorld();
        var walk = w.CreateObject("PlayerCamera").AddComponent<AudioListener>();
        var car = w.CreateObject("CarCamera").AddComponent<AudioListener>();
        Assert.Same(car, w.Audio.ActiveListener);

        car.Enabled = false;
        Assert.Same(walk, w.Audio.ActiveListener);
        walk.Enabled = false;
        car.Enabled = true;
        Assert.Same(car, w.Audio.ActiveListener);

        Speaker(w);
        Assert.Equal(0.4f, Heard(w, dev), 3);
    }

    [Theory]
    [InlineData(true, true, AudioCategory.SoundEffect, true)]
    [InlineData(true, true, AudioCategory.Music, true)]
    [InlineData(false, true, AudioCategory.SoundEffect, false)]
    [InlineData(false, true, AudioCategory.Music, true)]
    [InlineData(true, false, AudioCategory.SoundEffect, true)]
    [InlineData(true, false, AudioCategory.Music, false)]
    public void The_sound_and_music_switches_mute_only_their_own_category(bool soundOn, bool musicOn, AudioCategory category, bool audible)
    {
        var (w, dev) = NewWorld();
        w.CreateObject("Camera").AddComponent<AudioListener>();
        var src = Speaker(w, category);
        w.Audio.ApplySettings(soundOn, musicOn);
        // Lets the switch take effect before measuring, so a muted category reads 0 and not the
        // tail of a fade.
        w.RunFrames(1);

        float heard = Heard(w, dev);

        Assert.Equal(audible ? 0.4f : 0f, heard, 3);
        Assert.True(src.IsPlaying);   // muted, not stopped: music keeps its place
    }

    [Fact]
    public void Master_volume_source_volume_and_mute_multiply()
    {
        var (w, dev) = NewWorld();
        w.CreateObject("Camera").AddComponent<AudioListener>();
        var src = Speaker(w, level: 0.6f);
        w.Audio.MasterVolume = 0.5f;
        src.Volume = 0.5f;
        w.RunFrames(1);
        // 0.6 clip level × 0.5 master × 0.5 source = 0.15.
        Assert.Equal(0.15f, Heard(w, dev), 3);

        src.Mute = true;
        w.RunFrames(1);
        Assert.Equal(0f, Heard(w, dev));
    }

    /// <summary>
    /// A fresh world for each distance keeps playback and gain from one measurement out of the
    /// next.
    /// </summary>
    static float HeardFrom(float distance)
    {
        var (w, dev) = NewWorld();
        w.CreateObject("Camera").AddComponent<AudioListener>();
        var src = Speaker(w, level: 0.4f);
        src.Spatial = true;
        src.MinDistance = 2;
        src.MaxDistance = 20;
        src.Transform.Position = new Vector3(0, 0, distance);
        w.RunFrames(1);
        return Heard(w, dev);
    }

    [Fact]
    public void A_spatial_source_is_heard_in_full_up_close_fades_with_distance_and_is_gone_past_its_range()
    {
        Assert.Equal(0.4f, HeardFrom(0.5f), 3);   // inside its near distance: the clip's own level
        Assert.Equal(0.4f, HeardFrom(2f), 3);
        // Only a strict fall is required, not a particular curve: 5 m must be quieter than 0.4, 8
        // m quieter than whatever 5 m gave, and none may reach zero.
        float last = 0.4f;
        foreach (float d in new[] { 5f, 8f, 11f, 14f, 17f })
        {
            float heard = HeardFrom(d);
            Assert.True(heard < last && heard > 0, $"{d} m: {heard}, after {last}");
            last = heard;
        }
        Assert.Equal(0f, HeardFrom(20f), 3);      // its far distance and beyond: silent
        Assert.Equal(0f, HeardFrom(35f), 3);
    }

    [Fact]
    public void Many_loud_sounds_together_stay_within_full_scale()
    {
        var (w, dev) = NewWorld();
        w.CreateObject("Camera").AddComponent<AudioListener>();
        // Six flat clips at 0.9 add up to 5.4, far over full scale.
        for (int i = 0; i < 6; i++) Speaker(w, level: 0.9f);

        float peak = Heard(w, dev);

        Assert.All(dev.Recorded, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(peak > 0.95f, "a loud sum is limited, not thrown away");
        Assert.Equal(peak, w.Audio.LastPeak, 3);
    }

    [Fact]
    public void A_quiet_sum_passes_the_limiter_unchanged()
    {
        // Compared without a tolerance: levels up to 0.7 must come through exactly, sign included,
        // while 5 is squeezed to just under or at 1 and NaN becomes silence.
        Assert.Equal(0.3f, AudioSystem.Limit(0.3f));
        Assert.Equal(-0.7f, AudioSystem.Limit(-0.7f));
        Assert.InRange(AudioSystem.Limit(5f), 0.99f, 1f);
        Assert.Equal(0f, AudioSystem.Limit(float.NaN));
    }

    [Fact]
    public void Play_clip_at_plays_once_and_removes_its_object()
    {
        var (w, dev) = NewWorld();
        w.CreateObject("Camera").AddComponent<AudioListener>();
        var s = w.Audio.PlayClipAt(Flat(0.3f, 0.4f), Vector3.Zero);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.4f, Heard(w, dev, 0.2f), 3);

        // With the 0.2 s already heard this makes 0.5 s, past the end of the 0.3 s clip.
        w.RunFor(0.3f);
        Assert.False(s.IsPlaying);
        Assert.True(s.Owner.IsDestroyed);
    }
}
