/*
 * Checks how a source's playing state and position change while a world is stepped: play, pause,
 * stop, looping, pitch, one-shots and time scale. Most tests start from a Rig, whose Listen runs
 * the world and returns what was mixed meanwhile, so position and sound are judged over the same
 * span. Positions are compared within a small margin after time has run, and exactly where they
 * must not have moved.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Audio;

/// <summary>Playback state over driven time, on the silent device every headless run uses.</summary>
public class AudioPlaybackTests
{
    const int Rate = 8000;

    /// <summary>A world with a listener, a recording device and one source, not yet playing.</summary>
    sealed class Rig
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world and the device both
        /// exist when the constructor connects them.
        /// </summary>
        public readonly World World = Harness.NewWorld();
        public readonly NullAudioDevice Device = new(Rate) { Record = true };
        public readonly AudioSource Source;
        public readonly AudioListener Listener;

        public Rig(float clipSeconds = 0.5f, float level = 0.5f)
        {
            // Installed before the source exists, so nothing the source plays can go to the
            // world's first device.
            World.Audio.UseDevice(Device);
            Listener = World.CreateObject("Camera").AddComponent<AudioListener>();
            // Play on awake is off, as a source otherwise starts when it is added; each test
            // decides the moment itself.
            Source = World.CreateObject("Speaker").AddComponent(new AudioSource { PlayOnAwake = false, Clip = Flat(clipSeconds, level) });
        }

        /// <summary>Runs and returns what was mixed meanwhile.</summary>
        public float[] Listen(float seconds)
        {
            // Drops what was mixed earlier, so the result covers just this span.
            Device.Recorded.Clear();
            World.RunFor(seconds);
            // A copy, because the next call clears the device's own list.
            return Device.Recorded.ToArray();
        }
    }

    /// <summary>A constant level: whatever comes out of the mix is the gain applied to it.</summary>
    static AudioClip Flat(float seconds, float level, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, level);
        return new AudioClip("flat", s, rate);
    }

    /// <summary>
    /// The largest level on either side of zero; 0 if there are no samples.
    /// </summary>
    static float Peak(float[] s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public void Play_advances_with_time_and_stops_at_the_end_of_the_clip()
    {
        var r = new Rig(clipSeconds: 0.5f);
        r.Source.Play();
        Assert.True(r.Source.IsPlaying);

        r.World.RunFor(0.25f);
        Assert.True(r.Source.IsPlaying);
        Assert.InRange(r.Source.PlaybackTime, 0.24, 0.26);

        r.World.RunFor(0.3f);
        Assert.False(r.Source.IsPlaying);
        // Running out rewinds: the position is back at 0 and does not rest at the clip's length.
        Assert.Equal(0, r.Source.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        var r = new Rig(clipSeconds: 0.5f);
        r.Source.Loop = true;
        r.Source.Play();

        var heard = r.Listen(1.2f);

        Assert.True(r.Source.IsPlaying);
        // 1.2 s is two full rounds of 0.5 s plus 0.2 s.
        Assert.InRange(r.Source.PlaybackTime, 0.18, 0.22);
        // No gap at the wrap: every sample carries the clip's level.
        Assert.All(heard, v => Assert.Equal(0.5f, v, 3));
    }

    [Fact]
    public void Pause_holds_the_position_and_silences_until_unpaused_and_stop_rewinds()
    {
        var r = new Rig(clipSeconds: 1f);
        r.Source.Play();
        r.World.RunFor(0.3f);
        r.Source.Pause();
        // Kept for two checks: it must be unchanged through the pause, and playback must go on
        // from it afterwards.
        double held = r.Source.PlaybackTime;

        var whilePaused = r.Listen(0.5f);
        Assert.False(r.Source.IsPlaying);
        Assert.True(r.Source.IsPaused);
        Assert.Equal(held, r.Source.PlaybackTime);
        // Zero from the first sample on, so pausing cuts the sound at once, unlike a volume
        // change, which is ramped.
        Assert.Equal(0f, Peak(whilePaused));

        r.Source.UnPause();
        r.World.RunFor(0.2f);
        Assert.True(r.Source.IsPlaying);
        // Counts 0.2 s from the held position; the half second spent paused is left out.
        Assert.InRange(r.Source.PlaybackTime, held + 0.18, held + 0.22);

        r.Source.Stop();
        Assert.False(r.Source.IsPlaying);
        Assert.Equal(0, r.Source.PlaybackTime);
        Assert.Equal(0f, Peak(r.Listen(0.1f)));
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_beginning()
    {
        var r = new Rig(clipSeconds: 1f);
        r.Source.Play();
        r.World.RunFor(0.6f);
        r.Source.Play();
        // Without the restart, 1.2 s in total would have run past the 1 s clip and stopped it.
        r.World.RunFor(0.6f);
        Assert.True(r.Source.IsPlaying);
        Assert.InRange(r.Source.PlaybackTime, 0.58, 0.62);
    }

    [Fact]
    public void One_shots_count_as_playing_layer_over_each_other_and_end_on_their_own()
    {
        var r = new Rig();
        var shot = Flat(0.3f, 0.2f);

        // Play is not called, so IsPlaying below is true because of the one-shots alone. The
        // second one is scaled by 0.5, from 0.2 down to 0.1.
        r.Source.PlayOneShot(shot);
        r.Source.PlayOneShot(shot, 0.5f);
        Assert.True(r.Source.IsPlaying);
        Assert.Equal(2, r.Source.OneShotCount);

        var heard = r.Listen(0.2f);
        // Both sound at once (0.2 + 0.1), and the source's own clip was never started.
        Assert.Equal(0.3f, heard[heard.Length / 2], 3);
        // The position belongs to the source's own clip; one-shots do not move it.
        Assert.Equal(0, r.Source.PlaybackTime);

        // 0.4 s in all, past the 0.3 s of both shots, which free their slots by themselves.
        r.World.RunFor(0.2f);
        Assert.False(r.Source.IsPlaying);
        Assert.Equal(0, r.Source.OneShotCount);
    }

    [Fact]
    public void More_one_shots_than_slots_replace_the_one_nearest_its_end()
    {
        var r = new Rig();
        var longShot = Flat(2f, 0.05f);
        // Starts the shots 0.1 s apart, so each is at a different point of its 2 s. The set-up
        // needs 0.1 s times the slot count to stay under 2 s, or the first would end inside this
        // loop.
        for (int i = 0; i < AudioSource.MaxOneShots; i++)
        {
            r.Source.PlayOneShot(longShot);
            r.World.RunFor(0.1f);
        }
        // The first one is furthest along; a new shot takes its slot, so the rest outlive it.
        r.Source.PlayOneShot(longShot);
        Assert.Equal(AudioSource.MaxOneShots, r.Source.OneShotCount);
        // The first shot would now be at 2.05 s and gone, while the second is at 1.95 s. A full
        // count therefore means the extra shot replaced the first and not a younger one.
        r.World.RunFor(2f - 0.1f * AudioSource.MaxOneShots + 0.05f);
        Assert.Equal(AudioSource.MaxOneShots, r.Source.OneShotCount);
    }

    /// <summary>
    /// A clip lasts its length divided by the pitch: 1 s at pitch 0.5 takes 2 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0f)]
    [InlineData(1f, 1.0f)]
    [InlineData(2f, 0.5f)]
    public void Pitch_changes_how_long_the_clip_lasts(float pitch, float expectedSeconds)
    {
        var r = new Rig(clipSeconds: 1f);
        r.Source.Pitch = pitch;
        r.Source.Play();
        // Looks 0.05 s before and 0.05 s after the expected end, which pins the length from both
        // sides.
        r.World.RunFor(expectedSeconds - 0.05f);
        Assert.True(r.Source.IsPlaying);
        r.World.RunFor(0.1f);
        Assert.False(r.Source.IsPlaying);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void At_time_scale_zero_only_sources_that_follow_it_hold_still(bool followTimeScale, bool expectAdvance)
    {
        var r = new Rig(clipSeconds: 2f);
        r.Source.FollowTimeScale = followTimeScale;
        r.Source.Play();
        // Runs at normal speed first, so the position to be held is not simply the starting 0.
        r.World.RunFor(0.2f);
        double before = r.Source.PlaybackTime;

        r.World.Time.TimeScale = 0;
        var heard = r.Listen(0.5f);

        Assert.True(r.Source.IsPlaying);
        if (expectAdvance)
        {
            // The source goes by real time: half a second passes in the world although scaled time
            // stands still.
            Assert.InRange(r.Source.PlaybackTime, before + 0.48, before + 0.52);
            Assert.Equal(0.5f, Peak(heard), 3);
        }
        else
        {
            // The source still counts as playing, but its position must not move at all and
            // nothing of it may be heard.
            Assert.Equal(before, r.Source.PlaybackTime);
            Assert.Equal(0f, Peak(heard));
        }
    }

    [Fact]
    public void Half_time_scale_plays_a_following_source_at_half_speed()
    {
        var r = new Rig(clipSeconds: 2f);
        r.Source.FollowTimeScale = true;
        r.World.Time.TimeScale = 0.5f;
        r.Source.Play();
        r.World.RunFor(1f);
        // One second of real time at scale 0.5 is half a second of the clip.
        Assert.InRange(r.Source.PlaybackTime, 0.48, 0.52);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var w = Harness.NewWorld();
        var clip = Flat(5f, 0.5f);
        var auto = w.CreateObject("Auto").AddComponent(new AudioSource { Clip = clip });
        var manual = w.CreateObject("Manual").AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false });
        // Checked before a frame has run: being added is what starts it.
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);

        w.RunFor(0.5f);
        auto.Owner.SetActive(false);
        Assert.False(auto.IsPlaying);

        auto.Owner.SetActive(true);
        Assert.True(auto.IsPlaying);
        // Re-enabling plays from the beginning; the 0.5 s reached before is not resumed.
        Assert.Equal(0, auto.PlaybackTime);
    }

    [Fact]
    public void A_disabled_source_ignores_play_and_one_shots()
    {
        var r = new Rig();
        // Disabled before both calls. They are dropped quietly, without an exception, and leave no
        // sound in the mix.
        r.Source.Enabled = false;
        r.Source.Play();
        r.Source.PlayOneShot(Flat(0.2f, 0.5f));
        Assert.False(r.Source.IsPlaying);
        Assert.Equal(0f, Peak(r.Listen(0.1f)));
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mix()
    {
        var r = new Rig(clipSeconds: 5f);
        r.Source.Play();
        r.World.RunFor(0.1f);
        r.World.Destroy(r.Source.Owner);
        // A frame is run so that the destruction has taken effect before the list of sources is
        // checked.
        r.World.RunFrames(1);

        Assert.DoesNotContain(r.Source, r.World.Audio.Sources);
        Assert.Equal(0f, Peak(r.Listen(0.1f)));
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        var r = new Rig(clipSeconds: 1f);
        r.Source.Play();
        r.World.RunFor(0.1f);
        // Assigning a clip stops playback and does not start the new one, so Play has to be called
        // again.
        r.Source.Clip = Flat(1f, 0.3f);
        Assert.False(r.Source.IsPlaying);
        r.Source.Play();
        // The peak is the new clip's 0.3; one leftover sample of the old clip would read 0.5.
        Assert.Equal(0.3f, Peak(r.Listen(0.1f)), 3);
    }

    [Fact]
    public void A_volume_change_is_ramped_across_a_frame_instead_of_stepping()
    {
        var r = new Rig(clipSeconds: 5f);
        r.Source.Play();
        r.World.RunFor(0.1f);
        r.Source.Volume = 0;

        // Listens for a single frame, the one over which the change from 0.5 to 0 is spread.
        var frame = r.Listen(Harness.Frame);

        // Guards the checks below, which would say little about a ramp made of a handful of
        // samples.
        Assert.True(frame.Length > 10);
        Assert.True(frame[0] > 0.45f, $"starts near the old level, got {frame[0]}");
        Assert.True(frame[^1] < 0.05f, $"ends near silence, got {frame[^1]}");
        // The level may fall or hold but not rise; the small allowance is for float rounding.
        for (int i = 1; i < frame.Length; i++) Assert.True(frame[i] <= frame[i - 1] + 1e-6f);
    }
}
