using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Window;

public class FrameStatsTests
{
    [Fact]
    public void The_median_and_the_one_percent_low_come_from_the_frames_kept()
    {
        var stats = new FrameStats(200);
        // 198 steady frames of 10 ms and two hitches of 40 and 50 ms.
        for (int i = 0; i < 198; i++) stats.Add(10f, 5, 100, 0);
        stats.Add(40f, 5, 100, 64);
        stats.Add(50f, 7, 300, 0);
        Assert.Equal(10f, stats.MedianMs);
        Assert.Equal(45f, stats.Low1Ms);      // the mean of the slowest two of 200
        Assert.Equal(40f, stats.P99Ms);       // the 99th percentile: the second slowest
        Assert.Equal(100f, FrameStats.Fps(stats.MedianMs));
        Assert.Equal(0.32, stats.BytesPerFrame, 3);
        Assert.Equal((7, 300, 50f), (stats.LastDraws, stats.LastTriangles, stats.LastFrameMs));

        // Full, the ring forgets the oldest frames: the hitches go once enough new frames come.
        for (int i = 0; i < 200; i++) stats.Add(20f, 5, 100, 0);
        Assert.Equal(200, stats.Count);
        Assert.Equal((20f, 20f), (stats.Low1Ms, stats.P99Ms));

        // A hundred and one frames: the slowest 1% rounds up to two.
        stats.Reset();
        for (int i = 0; i < 98; i++) stats.Add(10f, 5, 100, 0);
        stats.Add(30f, 5, 100, 0);
        stats.Add(60f, 5, 100, 0);
        stats.Add(90f, 5, 100, 0);
        Assert.Equal((75f, 60f), (stats.Low1Ms, stats.P99Ms));

        stats.Reset();
        Assert.Equal((0, 0f, 0.0), (stats.Count, stats.MedianMs, stats.BytesPerFrame));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var stats = new FrameStats(64);
        stats.Add(1, 1, 1, 1);
        long bytes = Allocations.LeastOver(3, () => { for (int i = 0; i < 1000; i++) stats.Add(i % 17, 3, 30, 0); });
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(0, 144, 144)]     // the display's rate
    [InlineData(0, 0, 60)]        // a display that does not tell its rate
    [InlineData(-5, 75, 75)]
    [InlineData(FramePacing.Uncapped, 60, 0)]
    [InlineData(90, 60, 90)]
    [InlineData(3, 60, 15)]       // kept playable
    [InlineData(100_000, 60, 1000)]
    public void The_stored_frame_cap_gives_the_frames_a_second_to_hold_to(int stored, int displayRate, int target)
    {
        Assert.Equal(target, FramePacing.TargetFps(stored, displayRate));
    }

    [Theory]
    [InlineData(1, "1111111")]
    [InlineData(3, "1001001")]
    [InlineData(0, "1111111")]
    public void A_picture_camera_draws_its_first_picture_then_one_every_so_many_frames(int every, string drawn)
    {
        var w = Harness.NewWorld();
        var cam = w.CreateObject("Map").AddComponent<Camera>();
        cam.RedrawEvery = every;
        var got = string.Concat(Enumerable.Range(10, 7).Select(f => cam.TakePictureDue(f) ? "1" : "0"));
        Assert.Equal(drawn, got);
        // A renderer counting from the start again (a new window) draws at once.
        Assert.True(cam.TakePictureDue(1));
    }
}
