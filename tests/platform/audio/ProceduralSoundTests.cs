/*
 * Judges generated sounds by measuring their samples, with no stored audio to compare against.
 * ProceduralSounds.Create builds a clip from a kind and an optional seed, while Get hands out a
 * shared clip. No world or frame loop is needed, so the tests have nothing in common beyond those
 * shared clips.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Audio;

public class ProceduralSoundTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added kind is tested without editing a list.
    /// </summary>
    public static TheoryData<SoundKind> AllKinds()
    {
        var d = new TheoryData<SoundKind>();
        foreach (var k in Enum.GetValues<SoundKind>()) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_generated_clip_is_audible_finite_and_within_full_scale(SoundKind kind)
    {
        var clip = ProceduralSounds.Create(kind);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 0.02f, 30f);
        double sum = 0;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, -1f, 1f);
            sum += v * v;
        }
        // A clip of zeros would pass the range checks above; the root mean square is what catches
        // silence.
        double rms = Math.Sqrt(sum / s.Length);
        Assert.True(rms > 0.02, $"{kind} rms {rms:0.0000}");
    }

    [Theory]
    [InlineData(SoundKind.CarEngineLoop)]
    [InlineData(SoundKind.Alarm)]
    [InlineData(SoundKind.MenuMusic)]
    [InlineData(SoundKind.LevelMusic)]
    public void Loops_join_their_end_to_their_start_without_a_click(SoundKind kind)
    {
        Assert.True(ProceduralSounds.IsLoop(kind));
        var s = ProceduralSounds.Get(kind).Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // On repeat the last sample is followed by the first, so that jump may be no larger than
        // the biggest step already inside the clip.
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= largestStep, $"{kind}: join {join:0.000} against steps up to {largestStep:0.000}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_a_variation()
    {
        var a = ProceduralSounds.Create(SoundKind.Explosion, seed: 5).Samples.ToArray();
        var b = ProceduralSounds.Create(SoundKind.Explosion, seed: 5).Samples.ToArray();
        var c = ProceduralSounds.Create(SoundKind.Explosion, seed: 6).Samples.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Shared_clips_are_made_once_and_music_is_in_the_music_category()
    {
        Assert.Same(ProceduralSounds.Get(SoundKind.UiClick), ProceduralSounds.Get(SoundKind.UiClick));
        Assert.Equal(AudioCategory.Music, ProceduralSounds.CategoryOf(SoundKind.MenuMusic));
        Assert.Equal(AudioCategory.Music, ProceduralSounds.CategoryOf(SoundKind.LevelMusic));
        Assert.Equal(AudioCategory.SoundEffect, ProceduralSounds.CategoryOf(SoundKind.Thunder));
    }

    /// <summary>
    /// The rows fit 0.7 + 1.3 * |speed| / top with the ratio capped at 1: 15 of 30 gives 0.7 + 0.65
    /// = 1.35, and 90 of 30 stays at 2.0. A top speed of zero gives the idle pitch.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 0.7f)]
    [InlineData(15f, 30f, 1.35f)]
    [InlineData(-30f, 30f, 2.0f)]
    [InlineData(90f, 30f, 2.0f)]
    [InlineData(10f, 0f, 0.7f)]
    public void Engine_pitch_rises_with_speed_and_is_bounded(float speed, float top, float expected)
    {
        Assert.Equal(expected, ProceduralSounds.EnginePitch(speed, top), 3);
    }
}
