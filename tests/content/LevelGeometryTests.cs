/*
 * Builds levels 3, 8 and 9 through GameplayFixture and measures in world space whether their
 * pieces meet, fit or stay clear of each other. Solid pieces are measured by their box collider's
 * bounds, visible ones by Drawn, which works from the mesh and its transform. Most comparisons
 * allow 0.01 m, so rounding does not fail a piece that just touches its neighbour.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Content;

/// <summary>Built pieces that must meet what they stand on or fit into.</summary>
public class LevelGeometryTests
{
    /// <summary>
    /// With playing false the level is only constructed, so a test can see the pose its pieces have
    /// before play starts.
    /// </summary>
    static World Built(int level, bool playing)
    {
        var f = new GameplayFixture(level);
        if (playing) f.StartPlaying();
        return f.World;
    }

    static Bounds BoundsOf(SceneObject o) => o.GetComponent<BoxCollider>()!.Bounds;

    /// <summary>Where a primitive's drawn shape reaches in the world.</summary>
    static Bounds Drawn(MeshRenderer r)
    {
        // All eight corners of the local box are transformed, because rotation can make any of
        // them the extreme. The result is axis-aligned, so for a turned shape it can be larger
        // than the shape itself.
        var (lo, hi) = PrimitiveMeshes.LocalBounds(r.Shape);
        var m = r.Transform.LocalToWorld;
        // Starting inverted lets the first corner replace both extremes.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks low or high on one axis: i = 5 (binary 101) gives high X, low Y,
            // high Z.
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    [Fact]
    public void The_garage_door_stays_between_the_floor_and_the_roof_from_the_level_build_through_its_whole_opening()
    {
        var w = Built(Level8.Number, playing: false);
        var panel = w.Find("GarageDoor")!.Transform.Find("Panel")!.Owner;
        const float floor = 0f;
        // Collider bounds are read only after the physics side has taken over the current
        // transforms.
        w.Physics.SyncTransforms();
        var before = BoundsOf(panel);
        Assert.True(before.Min.Y >= floor - 0.01f, $"before the level runs the door reaches {before.Min.Y:0.00} m, under the floor");
        // The lowest point of the drawn roof is the limit for the door; it is measured here once
        // and reused for the second world below.
        float ceiling = Drawn(w.Find("GarageRoof")!.GetComponent<MeshRenderer>()!).Min.Y;

        var f = new GameplayFixture(Level8.Number).StartPlaying();
        w = f.World;
        var house = w.FindObjectOfType<ControlHouse>()!;
        // The panel is looked up again because the earlier one belongs to the first world.
        panel = w.Find("GarageDoor")!.Transform.Find("Panel")!.Owner;
        for (int i = 0; i <= 20; i++)
        {
            // Twenty-one positions from shut to open in steps of 5%: i = 7 sets 0.35. The frame
            // must run before the sync, so that the bounds show the new opening.
            house.GarageDoor = i / 20f;
            w.RunFrames(1);
            w.Physics.SyncTransforms();
            var b = BoundsOf(panel);
            Assert.True(b.Min.Y >= floor - 0.01f, $"open {i * 5}%: the door reaches {b.Min.Y:0.00} m, under the floor");
            Assert.True(b.Max.Y <= ceiling + 0.01f, $"open {i * 5}%: the door reaches {b.Max.Y:0.00} m, through the roof at {ceiling:0.00} m");
        }
    }

    [Fact]
    public void The_house_doors_are_no_taller_than_their_doorways()
    {
        var w = Built(Level8.Number, playing: true);
        var lintels = w.FindObjectsOfType<MeshRenderer>().Where(r => r.Owner.Name.StartsWith("Lintel")).Select(Drawn).ToList();
        var leaves = w.FindObjectsOfType<MeshRenderer>().Where(r => r.Owner.Name == "DoorLeaf").ToList();
        // The fixed count also keeps the loop below from passing with no doors to check.
        Assert.Equal(3, leaves.Count);
        foreach (var leaf in leaves)
        {
            var b = Drawn(leaf);
            var c = b.Center;
            // A lintel belongs to a door when the door's centre lies within its X span and within
            // 0.2 m of its Z span. Exactly one must match, which makes over[0] safe to read.
            var over = lintels.Where(l => c.X >= l.Min.X && c.X <= l.Max.X && c.Z >= l.Min.Z - 0.2f && c.Z <= l.Max.Z + 0.2f).ToList();
            Assert.True(over.Count == 1, $"the door at {c} has {over.Count} lintels over it");
            Assert.True(b.Max.Y <= over[0].Min.Y + 0.01f, $"the door at {c} stands {b.Max.Y:0.00} m tall under a lintel at {over[0].Min.Y:0.00} m");
            Assert.True(b.Min.Y >= -0.01f, $"the door at {c} pokes into the floor");
        }
    }

    [Fact]
    public void The_yards_exit_marker_lies_in_the_west_gateway_between_its_posts_and_inside_no_wall()
    {
        var w = Built(Level9.Number, playing: true);
        var ring = w.Find("WestGate")!.Transform.Find("Marker")!.Owner.GetComponent<MeshRenderer>()!;
        var marker = Drawn(ring);
        // Walls here are enabled solid colliders with no rigidbody whose top is above 0.5 m, which
        // leaves out low ground pieces.
        var walls = w.FindObjectsOfType<BoxCollider>().Where(c => !c.IsTrigger && c.Enabled && c.AttachedRigidbody == null && c.Bounds.Max.Y > 0.5f).ToList();
        foreach (var wall in walls)
        {
            var b = wall.Bounds;
            // Only the X and Z footprints are compared, and strictly, so a marker that merely
            // touches a wall does not count as overlapping.
            bool overlaps = marker.Min.X < b.Max.X && marker.Max.X > b.Min.X && marker.Min.Z < b.Max.Z && marker.Max.Z > b.Min.Z;
            Assert.False(overlaps, $"the exit marker cuts into {wall.Owner.Name} ({b.Min} to {b.Max})");
        }
        // The gateway is the gap in the west wall: the marker sits on the wall's line, and both ends of the gap are posts.
        Assert.InRange(marker.Center.X, Level9.WestWallX - 0.3f, Level9.WestWallX + 0.3f);
        var posts = walls.Where(c => c.Owner.Name.StartsWith("GatePost")).Select(c => c.Bounds).ToList();
        Assert.Equal(2, posts.Count);
        // One post must end before the marker's low Z side and another begin past its high side.
        Assert.Contains(posts, p => p.Max.Z <= marker.Min.Z + 0.01f);
        Assert.Contains(posts, p => p.Min.Z >= marker.Max.Z - 0.01f);
    }

    [Fact]
    public void The_harbour_pier_meets_the_quay_at_its_height_and_stands_on_the_harbour_bed()
    {
        var w = Built(Level3.Number, playing: true);
        var deck = w.Find("PierDeck")!.GetComponent<BoxCollider>()!.Bounds;
        // The last argument is decimal places, so both heights and edges are compared after
        // rounding to 0.01 m.
        Assert.Equal(Level3.QuayEdge, deck.Max.Z, 2);
        Assert.Equal(0f, deck.Max.Y, 2);
        var posts = w.FindObjectsOfType<MeshRenderer>().Where(r => r.Owner.Name == "PierPost").Select(Drawn).ToList();
        Assert.NotEmpty(posts);
        // The far end is held up too: a post stands under it.
        Assert.Contains(posts, p => p.Min.Z <= deck.Min.Z + 0.5f);
        foreach (var p in posts)
        {
            Assert.True(p.Min.Y <= Level3.HarbourBed + 0.01f, $"a post ends at {p.Min.Y:0.00} m, above the bed");
            Assert.True(p.Max.Y >= deck.Min.Y - 0.01f, $"a post stops at {p.Max.Y:0.00} m, under the deck");
        }
        // Old Sam sits fishing at its end.
        w.RunFrames(3);
        Assert.Equal("Sit", w.Find("Sam")!.GetComponent<Animator>()!.CurrentStateName());
    }
}
