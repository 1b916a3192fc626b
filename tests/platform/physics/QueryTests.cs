/*
 * Checks what the physics world's rays, swept shapes and overlap tests find: which collider, at
 * what distance, in what order, and under which layer and trigger filters. Scenes come from Row,
 * which lines up unit boxes along Z, or are built in the test itself where it needs bodies or
 * other shapes. Several tests query without ever stepping the world; where an object is moved, a
 * step or SyncTransforms comes before the next query. Queries that can find several things fill a
 * list owned by the caller and return the count.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>Boxes along +Z at the given distances, created in a scrambled order.</summary>
    static World Row(params (string name, float z, int layer, bool trigger)[] boxes)
    {
        var w = Harness.NewWorld();
        w.Build(() =>
        {
            // A ray from the origin along +Z meets a box at its near face, half a metre before its
            // centre: z = 3 gives a distance of 2.5. The argument order is the creation order,
            // which overlap results follow.
            foreach (var b in boxes) PhysicsFixtures.Box(w, b.name, new Vector3(0, 0, b.z), new Vector3(1), b.trigger, layer: b.layer);
        });
        return w;
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_whatever_the_creation_order()
    {
        // The box at z = −4 lies on the same line but behind the start, so it must stay out of the
        // results.
        var w = Row(("far", 9, 0, false), ("near", 3, 0, false), ("mid", 6, 0, false), ("behind", -4, 0, false));
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Collider.Owner.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.Point);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f, $"normal {hit.Normal}");

        var all = new List<RaycastHit>();
        // The direction is five units long, yet distances stay in metres. Used without
        // normalising, it would give 0.5 for the nearest box instead of 2.5.
        Assert.Equal(3, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ * 5, all));
        Assert.Equal(new[] { "near", "mid", "far" }, all.Select(h => h.Collider.Owner.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        // The faces at 2.5 and 5.5 are within 6 m, the one at 8.5 is not. The list still held
        // three hits from the call before, so the count is of this call alone.
        Assert.Equal(2, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, maxDistance: 6f));
    }

    /// <summary>
    /// Read the rows against the boxes of the test below: glass at 2, volume at 3, wall at 5,
    /// marker at 7. The default mask passes over the glass, and the volume counts only when
    /// triggers are taken. The Radar row shows that taking triggers does not bypass the mask, as
    /// the nearer volume is still left out.
    /// </summary>
    public static IEnumerable<object[]> Filters => new[]
    {
        //            mask                                   triggers  expected first hit (null: none)
        new object[] { LayerMask.DefaultRaycastLayers,        false,    "wall" },
        new object[] { LayerMask.DefaultRaycastLayers,        true,     "volume" },
        new object[] { LayerMask.Of(Layers.IgnoreRaycast),    false,    "glass" },
        new object[] { LayerMask.Everything,                  false,    "glass" },
        new object[] { LayerMask.GetMask("Radar"),            true,     "marker" },
        new object[] { LayerMask.Nothing,                     true,     null! },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Casts_respect_the_layer_mask_and_the_trigger_switch(int mask, bool triggers, string? expected)
    {
        var w = Row(("glass", 2, Layers.IgnoreRaycast, false), ("volume", 3, 0, true), ("wall", 5, 0, false), ("marker", 7, Layers.Radar, false));
        bool found = w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, triggers, out var hit);
        Assert.Equal(expected != null, found);
        if (expected != null) Assert.Equal(expected, hit.Collider.Owner.Name);

        // The swept sphere goes through the same table, so both kinds of cast have to filter
        // alike.
        bool sphere = w.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sHit, 100f, mask, triggers);
        Assert.Equal(expected != null, sphere);
        if (expected != null) Assert.Equal(expected, sHit.Collider.Owner.Name);
    }

    // Each query that takes triggers, along +Z from the origin; the name of what it found first (null: nothing).
    public static IEnumerable<object[]> TriggerQueries => new[]
    {
        new object[] { "ray" }, new object[] { "sphere" }, new object[] { "capsule" },
        new object[] { "ray all" }, new object[] { "overlap sphere" }, new object[] { "overlap box" },
    };

    /// <summary>
    /// Runs the named query from the given x and returns the name of the first thing found. Casts
    /// start at z = 0 and reach 20 m along +Z; overlaps are centred at z = 3, where the carrier
    /// rides, so one expected name serves them all.
    /// </summary>
    static string? First(World w, string query, float x)
    {
        var at = new Vector3(x, 0, 0);
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();
        switch (query)
        {
            case "ray": return w.Physics.Raycast(at, Vector3.UnitZ, out var r, 20f, includeTriggers: true) ? r.Collider.Owner.Name : null;
            case "sphere": return w.Physics.SphereCast(at, 0.2f, Vector3.UnitZ, out var s, 20f, includeTriggers: true) ? s.Collider.Owner.Name : null;
            case "capsule":
                // The two points are the centres of the end caps, so this capsule is 0.4 + 2 · 0.2
                // = 0.8 m tall.
                return w.Physics.CapsuleCast(at - Vector3.UnitY * 0.2f, at + Vector3.UnitY * 0.2f, 0.2f, Vector3.UnitZ, out var c, 20f, includeTriggers: true)
                    ? c.Collider.Owner.Name : null;
            case "ray all": return w.Physics.RaycastAll(at, Vector3.UnitZ, hits, 20f, includeTriggers: true) > 0 ? hits[0].Collider.Owner.Name : null;
            case "overlap sphere": return w.Physics.OverlapSphere(at + new Vector3(0, 0, 3), 0.6f, found, includeTriggers: true) > 0 ? found[0].Owner.Name : null;
            // Stands for "overlap box", but a misspelt query name would land here too and pass as
            // a box test.
            default: return w.Physics.OverlapBox(at + new Vector3(0, 0, 3), new Vector3(0.6f), found, includeTriggers: true) > 0 ? found[0].Owner.Name : null;
        }
    }

    // Volumes are kept apart from solid colliders and their places brought up to date only when such a query asks.
    [Theory]
    [MemberData(nameof(TriggerQueries))]
    public void A_volume_on_a_moving_body_is_found_where_it_is_now_by_every_query_that_takes_triggers(string query)
    {
        var w = Harness.NewWorld();
        SceneObject carrier = null!;
        w.Build(() =>
        {
            carrier = w.CreateObject("Carrier").At(new Vector3(0, 0, 3));
            carrier.AddComponent(new Rigidbody { IsKinematic = true });
            PhysicsFixtures.Box(w, "Volume", Vector3.Zero, new Vector3(1), trigger: true, parent: carrier);
            // Company, so the volumes' tree has more than the one place to look.
            PhysicsFixtures.Box(w, "Far", new Vector3(-20, 0, 3), new Vector3(1), trigger: true);
        });
        w.Steps(2);
        Assert.Equal("Volume", First(w, query, 0));
        Assert.Null(First(w, query, 8));

        // A single jump of 8 m, far more than the volume's half width of 0.5, so an outdated place
        // would still answer at x = 0.
        carrier.Transform.Position = new Vector3(8, 0, 3);
        w.Steps(2);
        Assert.Null(First(w, query, 0));
        Assert.Equal("Volume", First(w, query, 8));

        // Back a little at a time, each move small enough to stay inside the room the tree keeps around it.
        for (int i = 1; i <= 80; i++)
        {
            // Worked out from i instead of added up, so rounding does not gather over the 80 moves
            // and the last one ends at x = 0.
            carrier.Transform.Position = new Vector3(8 - i * 0.1f, 0, 3);
            w.Steps(1);
            // Halfway, at x = 4, after 40 moves without a query in between: the place at x = 8
            // must already be given up.
            if (i == 40) Assert.Null(First(w, query, 8));
        }
        Assert.Equal("Volume", First(w, query, 0));
        Assert.Null(First(w, query, 8));
    }

    [Fact]
    public void A_line_from_inside_a_watchers_body_sees_past_it_and_stops_at_what_is_between()
    {
        var w = Harness.NewWorld();
        SceneObject player = null!, crateBox = null!;
        w.Build(() =>
        {
            var watcher = w.CreateObject("Watcher");
            watcher.Tag = "Enemy";
            watcher.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            player = w.CreateObject("Player").At(new Vector3(0, 0, 6));
            player.Tag = "Player";
            player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            crateBox = PhysicsFixtures.Box(w, "Crate", new Vector3(5, 0.5f, 3), new Vector3(1));
        });
        // The eye is inside the watcher's own capsule (radius 0.3, from y = 0 to 1.8). The line
        // must not report the collider it starts in, or a watcher would see only itself.
        var eye = new Vector3(0, 1.3f, 0);
        var target = player.Transform.Position + new Vector3(0, 0.6f, 0);
        Assert.True(w.Physics.Linecast(eye, target, out var hit));
        Assert.Equal("Player", hit.Collider.Tag);

        crateBox.Transform.Position = new Vector3(0, 1, 3);   // moved between them
        // The crate has no body and the world is not stepped here, so this call is what brings its
        // new place to the queries. The line passes z = 3 at y = 0.95, inside the crate's 0.5 to
        // 1.5.
        w.Physics.SyncTransforms();
        Assert.True(w.Physics.Linecast(eye, target, out hit));
        Assert.Equal("Crate", hit.Collider.Owner.Name);
        // Ends at z = 2, half a metre short of the crate's near face at 2.5.
        Assert.False(w.Physics.Linecast(eye, new Vector3(0, 1.3f, 2)), "nothing on the short line");
    }

    [Fact]
    public void A_sphere_cast_finds_what_a_thin_ray_misses_and_reports_the_distance_it_travelled()
    {
        var w = Harness.NewWorld();
        // The post spans x from 0.4 to 0.8: a ray at x = 0 misses it by 0.4, while a sphere of
        // radius 0.5 overlaps it by 0.1.
        w.Build(() => PhysicsFixtures.Box(w, "Post", new Vector3(0.6f, 0, 5), new Vector3(0.4f, 4, 0.4f)));
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(w.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Post", hit.Collider.Owner.Name);
        // The sphere's edge meets the post's corner region: its centre travels until z ≈ 4.8 − √(0.5² − 0.4²) = 4.5.
        Assert.InRange(hit.Distance, 4.45f, 4.55f);
        // The point is where the sphere touches, on the post's edge at x = 0.4, not the sphere's
        // centre at x = 0.
        Assert.InRange(hit.Point.X, 0.39f, 0.41f);
        // The centre would have to travel about 4.5 m to touch, so a reach of 4 finds nothing.
        Assert.False(w.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 4f), "beyond the reach");
    }

    [Fact]
    public void Overlap_queries_list_what_is_inside_in_creation_order()
    {
        var w = Row(("b", 1, 0, false), ("a", 0, 0, false), ("t", 0.5f, 0, true), ("far", 10, 0, false));
        var found = new List<Collider>();
        Assert.Equal(2, w.Physics.OverlapSphere(new Vector3(0, 0, 0.5f), 1f, found));
        // "b" was created first, so it leads; sorting by name or by z would put "a" in front.
        Assert.Equal(new[] { "b", "a" }, found.Select(c => c.Owner.Name));
        Assert.Equal(3, w.Physics.OverlapSphere(new Vector3(0, 0, 0.5f), 1f, found, includeTriggers: true));
        // The vector holds half extents, so this 0.2 m cube lies wholly inside "far"; being
        // enclosed counts as overlapping. The list is filled anew, which is why "far" is at index
        // 0 below.
        Assert.Equal(1, w.Physics.OverlapBox(new Vector3(0, 0, 10), new Vector3(0.1f), found));
        Assert.Equal("far", found[0].Owner.Name);
        // Centred at z = -1.1, a square box reaches z = -0.6, short of "a" (from z = -0.5); turned 45° it reaches -0.39.
        Assert.Equal(0, w.Physics.OverlapBox(new Vector3(0, 0, -1.1f), new Vector3(0.5f), found));
        Assert.Equal(1, w.Physics.OverlapBox(new Vector3(0, 0, -1.1f), new Vector3(0.5f), MathX.Euler(0, 45, 0), found));
        Assert.Equal("a", found[0].Owner.Name);
        // Covers z from 4.5 to 5.5, in the gap between "b", which ends at 1.5, and "far", which
        // starts at 9.5.
        Assert.False(w.Physics.CheckSphere(new Vector3(0, 0, 5), 0.5f));
    }

    /// <summary>
    /// Each row spoils one value of a cast that would otherwise hit the wall at 2.5 m. NaN is the
    /// sly one: comparisons such as distance &gt; max are false for it, so a plain range check lets
    /// it through.
    /// </summary>
    public static IEnumerable<object[]> BadInput => new[]
    {
        new object[] { new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 10f },
        new object[] { Vector3.Zero, Vector3.Zero, 10f },
        new object[] { Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity), 10f },
        new object[] { Vector3.Zero, Vector3.UnitZ, float.NaN },
        new object[] { Vector3.Zero, Vector3.UnitZ, -1f },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_cast_input_finds_nothing_instead_of_failing(Vector3 origin, Vector3 dir, float max)
    {
        var w = Row(("wall", 3, 0, false));
        // Takes all layers and triggers, so a miss can only come from the bad input and not from a
        // filter.
        Assert.False(w.Physics.Raycast(origin, dir, max, LayerMask.Everything, true, out _));
        Assert.False(w.Physics.SphereCast(origin, 0.3f, dir, out _, max));
        Assert.Equal(0, w.Physics.RaycastAll(origin, dir, new List<RaycastHit>(), max));
    }

    [Fact]
    public void Colliders_are_castable_as_soon_as_they_are_enabled_and_not_after_they_are_disabled()
    {
        var w = Harness.NewWorld();
        // Made without Build and never stepped, so the casts below depend on the collider being
        // registered the moment it is added or enabled.
        var o = PhysicsFixtures.Box(w, "Door", new Vector3(0, 0, 2), new Vector3(2));
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        o.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        o.GetComponent<BoxCollider>()!.Enabled = true;
        o.Layer = Layers.IgnoreRaycast;   // layers are read at cast time
        // The collider is enabled again, so only the layer, which the default mask leaves out, can
        // explain the miss.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Casts_allocate_nothing_once_warm()
    {
        var w = Row(("a", 3, 0, false), ("b", 6, 0, true), ("c", 9, 0, false));
        // Room for eight exceeds the three boxes in the row, so the lists never have to grow while
        // being measured.
        var hits = new List<RaycastHit>(8);
        var found = new List<Collider>(8);
        void Casts()
        {
            w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, includeTriggers: true);
            w.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out _);
            w.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _);
            w.Physics.OverlapSphere(new Vector3(0, 0, 3), 1, found);
            w.Physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(1), found, includeTriggers: true);
        }
        // Warm-up rounds keep first-call compilation and the growth of internal buffers out of the
        // measured runs.
        for (int i = 0; i < 10; i++) Casts();
        long bytes = Allocations.LeastOver(3, () => { for (int i = 0; i < 1000; i++) Casts(); });
        // A cast that allocated would cost at least 24 bytes each time (144 KB here); the runtime
        // itself may allocate a little while it re-compiles hot code, so allow a small slack.
        Assert.True(bytes < 2048, $"{bytes} bytes over 6000 casts");
        // RaycastAll alone fills this list. Three means the casts really found the boxes, the
        // trigger included, and that each call replaced the earlier hits instead of adding to
        // them.
        Assert.Equal(3, hits.Count);
    }
}
