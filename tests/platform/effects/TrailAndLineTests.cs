/*
 * Checks how trails record, expire and draw their points, and how line renderers turn a list of
 * positions into segments. Trail tests create a blade, drive it with Move, which shifts the
 * transform and steps the world frame by frame, and then read the points back. Drawing tests hand
 * the world to RecordingDraw3D.Frame and examine the boxes or hairlines it collected. Distances
 * follow from speed times time, with ranges where frame rounding can shift a point.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Effects;

public class TrailAndLineTests
{
    /// <summary>
    /// The small vertex distance lets a blade at 4 m/s record on each frame: at 60 frames a second
    /// it moves about 0.067 m, more than 0.05.
    /// </summary>
    static TrailRenderer Trail(World w, float lifetime)
    {
        var o = w.CreateObject("Blade");
        return o.AddComponent(new TrailRenderer { Lifetime = lifetime, MinVertexDistance = 0.05f });
    }

    static void Move(World w, Transform t, Vector3 velocity, float seconds)
    {
        // Rounds instead of truncating, because a float quotient such as 17.999 would otherwise
        // lose a frame.
        int frames = (int)MathF.Round(seconds / Harness.Frame);
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the step, so the trail's update sees the new position in the
            // same frame.
            t.Position += velocity * Harness.Frame;
            w.Step(Harness.Frame);
        }
    }

    [Fact]
    public void Trail_points_expire_after_their_lifetime()
    {
        var w = Harness.NewWorld();
        var trail = Trail(w, 0.5f);
        Move(w, trail.Transform, new Vector3(4, 0, 0), 2f);

        // Only the last half second of the path is kept: 2 m behind the blade at 4 m/s.
        float oldest = trail.GetPoint(0).X, newest = trail.GetPoint(trail.PointCount - 1).X;
        Assert.InRange(newest - oldest, 1.8f, 2.05f);
        Assert.InRange(trail.PointCount, 25, 32);

        // Standing still, everything old goes; the trail shrinks to where the blade is.
        w.RunFor(0.6f);
        // 0.6 s without movement outlasts the 0.5 s lifetime, yet one point stays because the
        // trail is still emitting and holds on to the blade's own position.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(0));
    }

    [Fact]
    public void Points_are_recorded_only_after_moving_the_minimum_distance()
    {
        var w = Harness.NewWorld();
        var trail = Trail(w, 10f);
        trail.MinVertexDistance = 0.5f;
        Move(w, trail.Transform, new Vector3(0, 0, 1), 2f);   // 2 m
        // 2 m at 0.5 m spacing gives four steps plus the starting point. Summed float moves can
        // fall just short of a step, so four points pass as well.
        Assert.InRange(trail.PointCount, 4, 5);
    }

    [Fact]
    public void Stopping_emission_lets_the_trail_fade_out_and_enabling_starts_afresh()
    {
        var w = Harness.NewWorld();
        var trail = Trail(w, 0.5f);
        Move(w, trail.Transform, new Vector3(4, 0, 0), 0.5f);
        trail.Emitting = false;
        // The blade keeps moving here, so an empty trail shows that emission stopped and not
        // merely that the blade did.
        Move(w, trail.Transform, new Vector3(4, 0, 0), 0.6f);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        Move(w, trail.Transform, new Vector3(4, 0, 0), 0.3f);
        trail.Enabled = false;
        // Disabling takes the trail off the draw list at once, with no step in between.
        Assert.DoesNotContain(trail, w.Drawables.Effects);
        trail.Transform.Position = new Vector3(100, 0, 0);
        trail.Enabled = true;
        // Enabling drops the old points and records the current position straight away. Had they
        // stayed, a segment would stretch from the old path to x = 100.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(100, 0, 0), trail.GetPoint(0));
    }

    [Fact]
    public void A_full_point_buffer_keeps_the_newest_points()
    {
        var w = Harness.NewWorld();
        var trail = Trail(w, 100f);
        trail.MaxPoints = 8;
        Move(w, trail.Transform, new Vector3(6, 0, 0), 1f);
        Assert.Equal(8, trail.PointCount);
        // The blade ends near x = 6. Eight points about 0.1 m apart span 0.7 m, so the oldest kept
        // lies near 5.3; keeping the first points instead would leave it near 0.
        Assert.True(trail.GetPoint(0).X > 5f);
    }

    [Fact]
    public void The_trail_draws_segments_that_fade_and_taper_towards_the_old_end()
    {
        var w = Harness.NewWorld();
        var trail = Trail(w, 0.5f);
        trail.Width = 0.2f;
        trail.EndWidth = 0;
        trail.Color = Color.White;
        trail.EndColor = Color.White.WithAlpha(0);
        Move(w, trail.Transform, new Vector3(4, 0, 0), 0.4f);

        var segs = RecordingDraw3D.Frame(w).Meshes;
        // Segments are drawn from old to new, so the first mesh is the tail and the last is at the
        // blade. The count is a lower bound, which leaves room for extra segments.
        Assert.True(segs.Count >= trail.PointCount - 1);
        var newest = segs[^1];
        var oldest = segs[0];
        Assert.True(newest.color.A > oldest.color.A);
        // The box is scaled by the width across the segment.
        float Across(Matrix4x4 m) => new Vector3(m.M11, m.M12, m.M13).Length();
        // The matrix's first row is the box's local X axis after scaling and rotation, so its
        // length is the width whichever way the segment points.
        Assert.True(Across(newest.world) > Across(oldest.world));
    }

    /// <summary>
    /// Looping adds the segment from last to first: four points give 3 + 1 = 4. With two points
    /// that would draw the same segment twice, so it stays at 1, and a single point has no
    /// neighbour to join.
    /// </summary>
    [Theory]
    [InlineData(2, false, 1)]
    [InlineData(4, false, 3)]
    [InlineData(4, true, 4)]
    [InlineData(2, true, 1)]
    [InlineData(1, false, 0)]
    public void A_line_draws_one_segment_between_neighbours_and_closes_when_looped(int points, bool loop, int segments)
    {
        var w = Harness.NewWorld();
        var line = w.CreateObject("Line").AddComponent(new LineRenderer { Loop = loop, Width = 0.1f });
        for (int i = 0; i < points; i++) line.Positions.Add(new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 3);
        Assert.Equal(segments, RecordingDraw3D.Frame(w).Meshes.Count);
    }

    [Fact]
    public void A_local_space_line_follows_its_object_and_zero_width_draws_hairlines()
    {
        var w = Harness.NewWorld();
        var line = w.CreateObject("Aim").AddComponent(new LineRenderer { UseWorldSpace = false, Width = 0 });
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        line.Transform.Position = new Vector3(5, 1, 0);

        // No step runs after the move, so the line must apply its transform while drawing: (0, 0,
        // 10) + (5, 1, 0) gives (5, 1, 10).
        var g = RecordingDraw3D.Frame(w);

        var seg = Assert.Single(g.Lines);
        Assert.Equal(new Vector3(5, 1, 0), seg.a);
        Assert.Equal(new Vector3(5, 1, 10), seg.b);
        Assert.Empty(g.Meshes);
    }

    [Fact]
    public void A_thick_segment_spans_exactly_between_its_two_points()
    {
        var w = Harness.NewWorld();
        var line = w.CreateObject("Rope").AddComponent(new LineRenderer { Width = 0.1f });
        // The points differ by (3, 4, 0), a length of 5 off the axes, so a wrong rotation or a
        // wrong length would show.
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 6, 3);
        line.SetPositions(new[] { a, b });

        var m = Assert.Single(RecordingDraw3D.Frame(w).Meshes).world;

        // A unit box's end faces land on the two points.
        AssertNear(a, Vector3.Transform(new Vector3(0, 0, -0.5f), m));
        AssertNear(b, Vector3.Transform(new Vector3(0, 0, 0.5f), m));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
