/*
 * Checks how static renderers are merged into larger meshes and when that work is done again. Some
 * tests build all batches from scratch and compare which objects ended up together. Others keep
 * one batcher, refresh it once to get a clean start, change the world and refresh again, reading
 * the return value and the removed and added lists. The last two look inside the merged meshes at
 * positions, winding, normals, bounds and index limits.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class StaticBatchTests
{
    static readonly Color Red = new(0.8f, 0.2f, 0.2f), Blue = new(0.2f, 0.3f, 0.9f);

    /// <summary>
    /// The defaults give a static, unscaled box on layer 0, so a test names only the property it is
    /// about.
    /// </summary>
    static MeshRenderer Add(World w, string name, Vector3 at, Color c, bool isStatic = true,
        PrimitiveShape shape = PrimitiveShape.Box, int layer = 0, Vector3? scale = null)
    {
        var o = w.CreateObject(name).At(at).Scaled(scale ?? Vector3.One);
        o.Layer = layer;
        return o.AddComponent(new MeshRenderer(shape, c, isStatic));
    }

    /// <summary>
    /// Sorting the names makes the text independent of member order, and ordinal comparison keeps
    /// it the same under every culture.
    /// </summary>
    static string Describe(StaticBatch b) =>
        string.Join("+", b.Members.Select(m => m.Owner.Name).OrderBy(n => n, StringComparer.Ordinal));

    /// <summary>
    /// This groups from scratch on each call and keeps no state, so it shows what the grouping is,
    /// not what a refresh would redo.
    /// </summary>
    static List<string> Batches(World w) =>
        StaticBatcher.Build(w.Render.Scene.StaticRenderers, w.Render.StaticCellSize).Select(Describe).OrderBy(s => s, StringComparer.Ordinal).ToList();

    [Fact]
    public void Static_renderers_merge_by_colour_layer_and_ground_cell()
    {
        var w = Harness.NewWorld();
        // Cells are 32 m squares on the ground, so height is ignored and b at y = 9 still joins a.
        // The index must round down: 40 / 32 gives cell 1, and -1 / 32 gives cell -1. Rounding
        // toward zero would give 0 for f and merge it with a and b.
        w.Render.StaticCellSize = 32;
        Add(w, "a", new Vector3(1, 0, 1), Red);
        Add(w, "b", new Vector3(5, 9, 20), Red, shape: PrimitiveShape.Sphere);  // same cell, other shape: still one mesh
        Add(w, "c", new Vector3(3, 0, 3), Blue);                                // other colour
        Add(w, "d", new Vector3(40, 0, 1), Red);                                // next cell over
        Add(w, "e", new Vector3(2, 0, 2), Red, layer: 5);                       // other layer (cameras filter by layer)
        Add(w, "f", new Vector3(-1, 0, 1), Red);                                // negative side is its own cell
        Add(w, "moving", new Vector3(2, 0, 2), Red, isStatic: false);           // dynamic: never merged

        Assert.Equal(new[] { "a+b", "c", "d", "e", "f" }, Batches(w));
    }

    [Fact]
    public void Disabled_and_inactive_renderers_are_left_out_and_come_back_when_enabled()
    {
        var w = Harness.NewWorld();
        var a = Add(w, "a", Vector3.Zero, Red);
        var b = Add(w, "b", Vector3.One, Red);
        var c = Add(w, "c", Vector3.One * 2, Red);
        b.Enabled = false;
        // One object is switched off by its component and the other by its owner, since either
        // must take a renderer out of the batches.
        c.Owner.SetActive(false);
        Assert.Equal(new[] { "a" }, Batches(w));

        b.Enabled = true;
        c.Owner.SetActive(true);
        Assert.Equal(new[] { "a+b+c" }, Batches(w));
    }

    /// <summary>What each change does to the batcher: a rebuild or not.</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "add static", true },
        { "destroy static", true },
        { "disable static", true },
        { "recolour static", true },
        { "reshape static", true },
        { "static to dynamic", true },
        { "add dynamic", false },
        { "recolour dynamic", false },
        { "move dynamic", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_batcher_rebuilds_only_when_static_geometry_changed(string change, bool rebuilds)
    {
        var w = Harness.NewWorld();
        var fixedOne = Add(w, "wall", Vector3.Zero, Red);
        var mover = Add(w, "crate", Vector3.One, Blue, isStatic: false);
        var batcher = new StaticBatcher();
        List<StaticBatch> removed = new(), added = new();
        Assert.True(batcher.Refresh(w.Render.Scene, 32, removed, added));
        // The second refresh must find nothing to do. Without this, a true result after the switch
        // could be left over from the setup and not caused by the change.
        Assert.False(batcher.Refresh(w.Render.Scene, 32, removed, added));

        // Each name in Changes needs a case here. A name without one would change nothing, and a
        // row that expects no rebuild would pass without testing anything.
        switch (change)
        {
            case "add static": Add(w, "new wall", new Vector3(3, 0, 0), Red); break;
            // The world is stepped before the check, so the result does not rest on the destroy
            // taking effect at once.
            case "destroy static": w.Destroy(fixedOne.Owner); w.Step(Harness.Frame); break;
            case "disable static": fixedOne.Enabled = false; break;
            case "recolour static": fixedOne.Color = Blue; break;
            case "reshape static": fixedOne.Shape = PrimitiveShape.Cylinder; break;
            case "static to dynamic": fixedOne.Static = false; break;
            case "add dynamic": Add(w, "ball", Vector3.One, Red, isStatic: false); break;
            case "recolour dynamic": mover.Color = Red; break;
            case "move dynamic": mover.Transform.Position = new Vector3(9, 9, 9); w.Step(Harness.Frame); break;
        }
        Assert.Equal(rebuilds, batcher.Refresh(w.Render.Scene, 32, removed, added));
    }

    [Fact]
    public void Only_the_group_that_changed_is_merged_again()
    {
        var w = Harness.NewWorld();
        var wall = Add(w, "wall", Vector3.Zero, Red);
        Add(w, "post", Vector3.One, Red);
        Add(w, "far house", new Vector3(100, 0, 0), Red);
        Add(w, "sign", new Vector3(2, 0, 0), Blue);
        var batcher = new StaticBatcher();
        List<StaticBatch> removed = new(), added = new();
        batcher.Refresh(w.Render.Scene, 32, removed, added);
        // The three groups are wall with post, the sign by its colour, and the far house by its
        // cell, as 100 / 32 falls in cell 3.
        Assert.Equal(3, added.Count);
        // Taken before the change so that instances can be compared afterwards. The descriptions
        // serve as keys and must differ, or ToDictionary throws.
        var before = batcher.Batches.ToDictionary(Describe);

        wall.Color = Blue;   // leaves the red group near the origin, joins the blue one
        Assert.True(batcher.Refresh(w.Render.Scene, 32, removed, added));
        // The list held three batches after the first refresh and must now hold just these two, so
        // each refresh has to clear what the caller passes in.
        Assert.Equal(new[] { "post", "sign+wall" }, added.Select(Describe).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(new[] { "post+wall", "sign" }, removed.Select(Describe).OrderBy(n => n, StringComparer.Ordinal));
        // Being the same instance, not just an equal one, shows that the untouched group was not
        // merged again.
        Assert.Same(before["far house"], batcher.Batches.Single(b => Describe(b) == "far house"));
        Assert.Equal(3, batcher.Batches.Count);
    }

    [Fact]
    public void A_moved_static_object_is_merged_again_once_marked()
    {
        var w = Harness.NewWorld();
        var crate = Add(w, "crate", Vector3.Zero, Red);
        var batcher = new StaticBatcher();
        List<StaticBatch> removed = new(), added = new();
        batcher.Refresh(w.Render.Scene, 32, removed, added);

        crate.Transform.Position = new Vector3(3, 0, 0);
        Assert.False(batcher.Refresh(w.Render.Scene, 32, removed, added));   // static objects are not watched
        w.Render.Scene.MarkStaticDirty();
        Assert.True(batcher.Refresh(w.Render.Scene, 32, removed, added));
        // The crate went from x = 0 to x = 3, so a centre beyond 2.5 proves that the new mesh was
        // built from the current position.
        Assert.True(Assert.Single(added).Bounds.Center.X > 2.5f);
    }

    [Fact]
    public void Switching_a_static_object_off_and_on_within_a_frame_merges_nothing()
    {
        var w = Harness.NewWorld();
        var wall = Add(w, "wall", Vector3.Zero, Red);
        var batcher = new StaticBatcher();
        List<StaticBatch> removed = new(), added = new();
        batcher.Refresh(w.Render.Scene, 32, removed, added);
        // Both switches fall between two refreshes, so the group has the same members again when
        // it is next looked at. Leaving and rejoining the scene must not count as a change by
        // itself.
        wall.Owner.SetActive(false);
        wall.Owner.SetActive(true);
        Assert.False(batcher.Refresh(w.Render.Scene, 32, removed, added));
        Assert.Single(batcher.Batches);
    }

    [Fact]
    public void Merged_geometry_is_in_world_space_with_outward_faces_even_when_mirrored()
    {
        var w = Harness.NewWorld();
        Add(w, "big box", new Vector3(10, 0, 0), Red, scale: new Vector3(2, 2, 2));
        // A scale of -1 on one axis turns the winding of every triangle round, so the merge has to
        // reverse it again or back-face culling would hide the outside of this box. At x = 10 and
        // x = 20 both boxes share one 32 m cell.
        Add(w, "mirrored", new Vector3(20, 0, 0), Red, scale: new Vector3(-1, 1, 1));
        var batch = Assert.Single(StaticBatcher.Build(w.Render.Scene.StaticRenderers, 32));
        var mesh = batch.Mesh;
        var unit = PrimitiveMeshes.Get(PrimitiveShape.Box);
        Assert.Equal(unit.VertexCount * 2, mesh.VertexCount);

        float minX = float.MaxValue, maxX = float.MinValue;
        // Reads only the first box's share of the vertices, so it relies on the merge keeping the
        // order in which the objects were added. A box 2 m wide at x = 10 must span 9 to 11.
        for (int i = 0; i < unit.VertexCount; i++) { minX = MathF.Min(minX, mesh.Position(i).X); maxX = MathF.Max(maxX, mesh.Position(i).X); }
        Assert.Equal(9f, minX, 4);
        Assert.Equal(11f, maxX, 4);

        var centres = new[] { new Vector3(10, 0, 0), new Vector3(20, 0, 0) };
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Position(mesh.Indices[t * 3]);
            var b = mesh.Position(mesh.Indices[t * 3 + 1]);
            var c = mesh.Position(mesh.Indices[t * 3 + 2]);
            // The boxes end at 11 and start at 19.5, so x = 15 tells safely which one a triangle
            // belongs to.
            var centre = a.X < 15 ? centres[0] : centres[1];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"triangle {t} faces inward");
            // Culling goes by winding and lighting by the normal, so a mirrored box could pass one
            // check and still fail the other.
            Assert.True(Vector3.Dot(face, mesh.Normal(mesh.Indices[t * 3])) > 0, $"triangle {t} disagrees with its normal");
        }
        // The geometry runs from x = 9 to 20.5, so half its length is 5.75 and its middle is
        // 14.75; the limits leave a little room around both.
        Assert.True(batch.Bounds.Radius >= 5.5f && Vector3.Distance(batch.Bounds.Center, new Vector3(15, 0, 0)) < 1f);
    }

    [Fact]
    public void A_group_too_big_for_16_bit_indices_is_split_into_several_meshes()
    {
        var w = Harness.NewWorld();
        int perSphere = PrimitiveMeshes.Get(PrimitiveShape.Sphere).VertexCount;
        // Whole division gives the number of spheres that fit in one mesh, and five more force a
        // second. With 500 vertices a sphere and a limit of 65,535, for example, 131 would fit and
        // 136 would be added.
        int count = StaticBatcher.MaxVertices / perSphere + 5;
        // The 1 cm spacing keeps the whole row inside one 32 m cell, so only the vertex limit can
        // split it.
        for (int i = 0; i < count; i++) Add(w, "s" + i, new Vector3(i * 0.01f, 0, 0), Red, shape: PrimitiveShape.Sphere);
        var batches = StaticBatcher.Build(w.Render.Scene.StaticRenderers, 32);
        Assert.Equal(2, batches.Count);
        Assert.Equal(count, batches.Sum(b => b.Members.Count));
        Assert.All(batches, b =>
        {
            Assert.True(b.Mesh.VertexCount <= StaticBatcher.MaxVertices);
            // Indices must start again from 0 in each mesh; ones that ran on from the previous
            // mesh would point past the end of this one.
            Assert.All(b.Mesh.Indices, i => Assert.True(i < b.Mesh.VertexCount));
        });
    }
}
