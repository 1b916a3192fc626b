/*
 * Checks that TrafficPool keeps road segments circulating within their own road. Pool builds a
 * pool at a given place and heading, and Place puts a segment at a position measured in that
 * pool's own axes and activates it. PooledTrack segments then move as the world steps, and the
 * tests convert positions back with ToPool to compare lane and distance whatever way the road
 * points.
 */
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

public class TrafficTests
{
    static Func<World, SceneObject> Segment(int speed) => w =>
    {
        var o = w.CreateObject("Segment");
        o.AddComponent(new PooledTrack { trackSpeed = speed });
        return o;
    };

    static TrafficPool Pool(World w, Vector3 at, float yaw, int count, int speed = 10)
    {
        TrafficPool pool = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("Pool").At(at);
            // The heading must be set before anything is placed, since lanes and distances are
            // measured along the rotated axes.
            o.Transform.Rotation = MathX.Euler(0, yaw, 0);
            pool = o.AddComponent<TrafficPool>();
            pool.objectsToPool = new[] { Segment(speed), Segment(speed) };
            pool.amountToPool = count;
            pool.poolStartPos = o;
        });
        w.RunFrames(1);
        return pool;
    }

    static void Place(TrafficPool pool, int index, float lane, float along)
    {
        var seg = pool.pooledObjects[index];
        // X is the lane and Z the distance along the road; TransformPoint turns them into a world
        // position.
        seg.Transform.Position = pool.Transform.TransformPoint(new Vector3(lane, 0, along));
        seg.SetActive(true);
    }

    [Fact]
    public void Two_roads_keep_their_own_cars_lap_after_lap()
    {
        var w = Harness.NewWorld();
        var eastbound = Pool(w, new Vector3(0, 0, 0), 90, 4);
        var northbound = Pool(w, new Vector3(200, 0, 0), 0, 3, speed: 13);
        for (int i = 0; i < 4; i++) Place(eastbound, i, 0, i * 25f);
        for (int i = 0; i < 3; i++) Place(northbound, i, 2f, i * 33f);
        // In 40 s the roads move 400 m and 520 m, so with an end at 100 m every car wraps several
        // times.
        w.RunFor(40f);
        foreach (var (pool, lane, count) in new[] { (eastbound, 0f, 4), (northbound, 2f, 3) })
        {
            Assert.Equal(count, pool.pooledObjects.Count(s => s.ActiveSelf));
            foreach (var seg in pool.pooledObjects)
            {
                var local = pool.ToPool(seg.Transform.Position);
                // A recycled segment must keep its lane: one given to the wrong pool or reset to
                // the centre would fall outside this centimetre.
                Assert.InRange(local.X, lane - 0.01f, lane + 0.01f);
                Assert.InRange(local.Z, 0f, TrafficPool.Length);
                Assert.Same(pool, seg.GetComponent<PooledTrack>()!.pool);
            }
        }
    }

    [Fact]
    public void A_segment_passing_the_end_comes_back_at_the_start_of_its_lane_with_its_overshoot()
    {
        var w = Harness.NewWorld();
        var pool = Pool(w, new Vector3(5, 0, 5), 90, 3);
        Place(pool, 1, -1.75f, 99.5f);
        // The segment gets to 99.5 + 1 = 100.5, and the 0.5 beyond the end is carried over, so the
        // gaps between cars do not grow with each lap.
        w.Step(0.1f);   // 1 m at 10 m/s: half a metre past the end
        var active = pool.pooledObjects.Where(s => s.ActiveSelf).ToList();
        // One active segment means that the recycle neither lost the car nor left a second one
        // behind.
        var seg = Assert.Single(active);
        var local = pool.ToPool(seg.Transform.Position);
        Assert.Equal(-1.75f, local.X, 3);
        Assert.Equal(0.5f, local.Z, 2);
        Assert.Equal(0.5f, pool.pooledObjects[1].GetComponent<PooledTrack>()!.moveDelta, 2);
    }

    [Fact]
    public void The_initial_spread_runs_down_the_pools_own_axis_and_skips_what_it_lacks()
    {
        var w = Harness.NewWorld();
        var pool = Pool(w, new Vector3(3, 0, 7), 90, 4);
        pool.InitialTracks();
        var placed = pool.pooledObjects.Select(s => s.Transform.Position).ToList();
        Assert.All(pool.pooledObjects, s => Assert.True(s.ActiveSelf));
        for (int i = 0; i < 4; i++)
        {
            // The segments go 50, 100, 150 and 200 m from the pool along its forward axis, so the
            // first is not at the pool's own position.
            var want = new Vector3(3, 0, 7) + pool.Transform.Forward * (50f * (i + 1));
            Assert.True(Vector3.Distance(want, placed[i]) < 0.01f, $"segment {i} at {placed[i]}, wanted {want}");
        }
        // Nothing free is left: a recycle asks for one and nothing happens.
        pool.Shoot(1f, 0f);
        Assert.Equal(4, pool.pooledObjects.Count(s => s.ActiveSelf));
    }
}
