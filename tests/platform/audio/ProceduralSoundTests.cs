/*
 * Checks the generated sound clips by measuring their samples. The first test puts the whole
 * SoundKind enum through Create; the others pick single kinds to check loop joins, seeds, sharing
 * and categories, and the last follows the pitch curve of the engine. Create builds a clip from a
 * kind and an optional seed, while Get hands out a shared clip, so the seed test calls Create to
 * have separate clips to compare.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Audio;

public class ProceduralSoundTests
{
    public static TheoryData<SoundKind> AllKinds()
    {
        var d = new TheoryData<SoundKind>();
        // Reading the kinds from the enum means a newly added one is tested with no change here.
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
        // Root mean square measures loudness over the whole clip: a steady level of 0.02 gives
        // 0.02 and just fails, a full-scale sine gives about 0.71. A near-silent clip with one
        // loud spike fails too, which a check of the peak would miss.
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
        // When a loop repeats, its first sample follows its last, so this is the step heard at the
        // join. It is held against the largest step inside the same clip, so a rough sound such as
        // an engine is allowed a rougher join than a smooth one.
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

    [Fact]
    public void The_engine_idles_low_rises_with_speed_and_tops_out_at_top_speed()
    {
        const float top = 30f;
        float idle = ProceduralSounds.EnginePitch(0, top), flatOut = ProceduralSounds.EnginePitch(top, top);
        Assert.InRange(idle, 0.5f, 1f);          // a burble below the clip's own pitch
        Assert.InRange(flatOut, 1.5f, 2.5f);     // a whine well above it
        float last = idle;
        for (float speed = 1; speed <= top; speed += 1)
        {
            float pitch = ProceduralSounds.EnginePitch(speed, top);
            // Strictly higher at each whole m/s from 1 to 30, so a curve that flattens out before
            // top speed fails.
            Assert.True(pitch > last, $"{speed} m/s is no higher than {speed - 1} m/s");
            last = pitch;
        }
        Assert.Equal(flatOut, ProceduralSounds.EnginePitch(3 * top, top));                  // no higher past top speed
        Assert.Equal(ProceduralSounds.EnginePitch(12, top), ProceduralSounds.EnginePitch(-12, top));   // reversing sounds the same
        Assert.Equal(idle, ProceduralSounds.EnginePitch(10, 0));                           // a car that cannot move idles
    }
}
