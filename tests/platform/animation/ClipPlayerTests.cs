/*
 * Checks keyframe clips on a small window hierarchy: sampling at a given time, playing both ways
 * while the world is stepped, and the response to unknown names. Window builds a new world, clip
 * and player per call, and results are read from the sash's local rotation and position. Since the
 * sash turns 90° in one second, its yaw shows directly where the player stands in the clip.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Animation;

public class ClipPlayerTests
{
    /// <summary>A window whose sash swings 90° about y and slides 0.2 m out over one second.</summary>
    static (World w, ClipPlayer player, Transform sash) Window()
    {
        var w = Harness.NewWorld();
        var frame = w.CreateObject("Window");
        var hinge = w.CreateObject("Hinge", frame);
        var sash = w.CreateObject("Sash", hinge);
        var clip = new KeyframeClip("Open");
        // The path starts below the object that carries the player. Rotation runs the full second
        // but the slide has its last key at 0.5 s, so for the second half the position holds at
        // 0.2 while the turn goes on.
        clip.Track("Hinge/Sash")
            .Rotation(0, Vector3.Zero).Rotation(1, new Vector3(0, 90, 0))
            .Position(0, Vector3.Zero).Position(0.5f, new Vector3(0, 0, 0.2f));
        var player = frame.AddComponent<ClipPlayer>().AddClip(clip);
        return (w, player, sash.Transform);
    }

    /// <summary>
    /// Taken as a difference from zero, so a yaw just under a full turn compares as close to 0.
    /// </summary>
    static float Yaw(Transform t) => MathX.DeltaAngle(0, t.LocalEulerAngles.Y);

    /// <summary>
    /// At 0.25 s the turn is a quarter done (22.5°), while the slide, which lasts half as long, is
    /// half done (0.1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 22.5f, 0.1f)]
    [InlineData(0.5f, 45f, 0.2f)]
    [InlineData(1f, 90f, 0.2f)]
    [InlineData(3f, 90f, 0.2f)]      // past the end holds the last key
    public void Sampling_interpolates_between_keys(float seconds, float yaw, float z)
    {
        var (_, player, sash) = Window();
        player.Sample("Open", seconds);
        Assert.Equal(yaw, Yaw(sash), 1);
        Assert.Equal(z, sash.LocalPosition.Z, 3);
        player.SampleFraction("Open", seconds);   // fractions of a 1 s clip read the same
        Assert.Equal(yaw, Yaw(sash), 1);
    }

    [Fact]
    public void Plays_forward_then_backward_and_reverses_mid_way_from_where_it_is()
    {
        var (w, player, sash) = Window();
        Assert.True(player.Play("Open"));
        w.RunFor(0.5f);
        Assert.Equal(45f, Yaw(sash), 0);
        // The total of 1.25 s passes the end: the player stops by itself and leaves the sash at
        // the last key.
        w.RunFor(0.75f);
        Assert.False(player.IsPlaying);
        Assert.Equal(90f, Yaw(sash), 1);

        // Starts from the end, so 0.25 s takes 22.5° off the 90°.
        player.PlayBackward("Open");
        w.RunFor(0.25f);
        Assert.Equal(67.5f, Yaw(sash), 0);
        // Asked to open again while closing: it turns round at 67.5°, it does not jump.
        player.Play("Open");
        w.RunFrames(1);
        // One frame is 1.5° of turn, which puts a smooth reversal near 69°; a restart would read
        // close to 0.
        Assert.InRange(Yaw(sash), 67f, 70f);
        w.RunFor(0.5f);
        Assert.Equal(90f, Yaw(sash), 1);
    }

    [Fact]
    public void Time_scale_zero_holds_it_unless_it_runs_on_real_time()
    {
        var (w, player, sash) = Window();
        player.Play("Open");
        w.Time.TimeScale = 0;
        w.RunFor(0.5f);
        Assert.Equal(0f, Yaw(sash), 1);
        // Switched while playing. The half second spent frozen is not caught up, so the next 0.5 s
        // leads to 45° and not 90°.
        player.UseUnscaledTime = true;
        w.RunFor(0.5f);
        Assert.Equal(45f, Yaw(sash), 0);
    }

    [Fact]
    public void Unknown_clip_or_child_is_reported_not_thrown()
    {
        var (w, player, _) = Window();
        Assert.False(player.Play("Close"));
        var stray = new KeyframeClip("Stray");
        stray.Track("Hinge/Nothing").Position(1, Vector3.One);
        player.AddClip(stray);
        // The clip itself is known, so Play succeeds; the missing child only shows up in the log.
        Assert.True(player.Play("Stray"));
        w.RunFor(1.2f);
        Assert.Contains(w.Log.Recent, l => l.Contains("\"Close\""));
        Assert.Contains(w.Log.Recent, l => l.Contains("\"Hinge/Nothing\""));
    }
}
