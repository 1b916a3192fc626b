/*
 * Checks the skin that merges a figure's visible parts into one mesh, with one joint for each
 * part. Standing takes the settled player from FigureTests and refreshes the scene's skinned
 * renderers, so the mesh exists before a test reads it. The tests then tell two kinds of change
 * apart: a pose or a hidden figure leaves Version alone, while a change of look makes Refresh
 * return true and raises Version by one. AssertMergesTheShownParts is the shared check that mesh
 * and parts agree, and the last tests cover allocation and shadow casting.
 */
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Effects;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

/// <summary>A built figure drawn as one merged mesh, kept in step with its costume, hair, hat and pose.</summary>
public class FigureSkinTests
{
    static (World w, PlayerParts p) Standing()
    {
        var (w, p) = FigureTests.Standing();
        // The frames run so far do not replace this call: tests read skin.Mesh straight away, so
        // the refresh is made here once for them.
        w.Render.Scene.RefreshSkinned();
        return (w, p);
    }

    /// <summary>The mesh holds exactly the shown parts, one joint each, every vertex in its part's colour.</summary>
    static void AssertMergesTheShownParts(FigureRig rig)
    {
        var skin = rig.Skin;
        var shown = skin.Parts.Where(r => r.IsActiveAndEnabled).ToList();
        // Both sides are sorted by name because joint order need not follow the order of Parts;
        // only membership is compared.
        Assert.Equal(shown.OrderBy(r => r.Owner.Name), Enumerable.Range(0, skin.JointCount).Select(skin.JointPart).OrderBy(r => r.Owner.Name));
        Assert.All(skin.Parts, r => Assert.Equal(r.IsActiveAndEnabled, r.Skinned));
        var mesh = skin.Mesh!;
        Assert.Equal(shown.Sum(r => PrimitiveMeshes.Get(r.Shape).VertexCount), mesh.VertexCount);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var want = skin.JointPart(mesh.JointOf(v)).Color;
            // A tolerance of 0.003 is less than one step of an 8-bit channel (1/255, about
            // 0.0039), so it forgives rounding but not a visibly different colour.
            var got = mesh.ColorOf(v);
            Assert.True(MathF.Abs(want.R - got.R) < 0.003f && MathF.Abs(want.G - got.G) < 0.003f && MathF.Abs(want.B - got.B) < 0.003f,
                $"vertex {v}: {got} for {want}");
        }
    }

    [Fact]
    public void A_built_figure_is_one_mesh_whose_joints_follow_the_pose()
    {
        var (w, p) = Standing();
        var rig = p.Figure;
        var skin = rig.Skin;
        AssertMergesTheShownParts(rig);
        Assert.Equal(rig.MeshCount, skin.JointCount);
        Assert.Single(w.Render.Scene.SkinnedRenderers);
        Assert.DoesNotContain(w.Render.Scene.DynamicRenderers, r => r.Transform.IsChildOf(p.Root.Transform) && r.SkinnedBy == skin && !r.Skinned);

        // The joint is looked up by part name, since its index depends on how the mesh was put
        // together. The shin is a part that must move when the figure walks.
        int shin = Enumerable.Range(0, skin.JointCount).First(j => skin.JointPart(j).Owner.Name == "LeftShinMesh");
        var standing = skin.Joints[shin];
        p.Controller.WalkOnly = true;
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1);
        w.RunFor(0.6f);
        Assert.False(skin.Refresh(), "a pose moves joints, it does not make the mesh again");
        Assert.NotEqual(standing, skin.Joints[shin]);
        for (int j = 0; j < skin.JointCount; j++)
            Assert.Equal(skin.JointPart(j).Transform.LocalToWorld, skin.Joints[j]);
        Assert.True(Vector3.Distance(skin.WorldBounds.Center, rig.Pelvis.Position) < 0.6f);
        Assert.InRange(skin.WorldBounds.Radius, 0.8f, 1.6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(ShadowPlan.SmallestCaster)]
    [InlineData(0.25f)]     // the minimap leaves out what is smaller
    public void A_far_camera_draws_the_first_triangles_which_are_the_big_parts(float radius)
    {
        var (_, p) = Standing();
        var skin = p.Figure.Skin;
        var mesh = skin.Mesh!;
        // At radius 0 every skinned part qualifies, so the count may equal the whole mesh; that is
        // why the strict comparison at the end is made only for a radius above 0.
        var big = skin.Parts.Where(r => r.Skinned && r.WorldBounds.Radius >= radius).ToList();
        Assert.NotEmpty(big);
        int n = skin.TrianglesAtLeast(radius);
        Assert.Equal(big.Sum(r => PrimitiveMeshes.Get(r.Shape).TriangleCount), n);
        // Indices holds three entries per triangle, so t * 3 is the first corner of triangle t:
        // triangle 2 starts at entry 6. That vertex leads to its joint, and the joint to the part
        // drawn.
        var drawn = Enumerable.Range(0, n).Select(t => skin.JointPart(mesh.JointOf(mesh.Indices[t * 3]))).Distinct();
        Assert.Equal(big.OrderBy(r => r.Owner.Name), drawn.OrderBy(r => r.Owner.Name));
        if (radius > 0) Assert.True(n < mesh.TriangleCount);
    }

    public static TheoryData<string> Changes => new() { "hair", "costume", "paint", "part hidden" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_changes_the_look_makes_the_mesh_again_once(string change)
    {
        var (w, p) = Standing();
        var rig = p.Figure;
        var skin = rig.Skin;
        // Version and vertex count are taken before the change, so that the checks below can tell
        // one rebuild from none or from two.
        int version = skin.Version, vertices = skin.Mesh!.VertexCount;
        var torso = rig.Transform.FindDeep("Torso")!.Owner;
        switch (change)
        {
            // The style is chosen to differ from the one now worn; asking for the same hair again
            // would change nothing and the expected rebuild would not come.
            case "hair": rig.ShowHair(rig.ActiveHair == (int)HairStyle.Mohawk ? (int)HairStyle.Bun : (int)HairStyle.Mohawk); break;
            case "costume": rig.ApplyCostume(Costumes.Get(1, 2)); break;
            case "paint": torso.AddComponent<ChangeColor>().OnPointerClick(); break;
            default: rig.Transform.FindDeep("LeftHandMesh")!.Owner.GetComponent<MeshRenderer>()!.Enabled = false; break;
        }
        // A piece shown for the first time wakes in the next frame, before the renderer looks.
        w.RunFrames(1);

        // The first Refresh after the change rebuilds and says so; the second, below, must find
        // nothing left to do.
        Assert.True(skin.Refresh());
        Assert.Equal(version + 1, skin.Version);
        AssertMergesTheShownParts(rig);
        // Paint alters colours only, so the vertices stay the same in number. The other changes
        // swap, add or remove parts, and with them vertices.
        if (change is "paint") Assert.Equal(vertices, skin.Mesh!.VertexCount);
        else Assert.NotEqual(vertices, skin.Mesh!.VertexCount);
        Assert.False(skin.Refresh());
        Assert.Equal(version + 1, skin.Version);
    }

    [Fact]
    public void A_hidden_figure_draws_nothing_and_shows_again_without_a_rebuild()
    {
        var (_, p) = Standing();
        var rig = p.Figure;
        var skin = rig.Skin;
        int version = skin.Version;
        rig.SetVisible(false);
        // Hiding the whole figure is not treated as hiding its parts one by one: the mesh is kept,
        // Version stays, and there is merely nothing to draw.
        Assert.False(skin.Refresh());
        Assert.False(skin.HasSomethingToDraw);
        Assert.All(skin.Parts, r => Assert.False(r.Skinned));

        rig.SetVisible(true);
        Assert.False(skin.Refresh());
        Assert.True(skin.HasSomethingToDraw);
        Assert.Equal(version, skin.Version);
        AssertMergesTheShownParts(rig);
    }

    [Fact]
    public void Steady_frames_of_a_walking_figure_neither_rebuild_nor_allocate()
    {
        var (w, p) = Standing();
        var scene = w.Render.Scene;
        var skin = p.Figure.Skin;
        p.Controller.WalkOnly = true;
        w.Input.Scripted!.SetAxis(PadAxis.LeftY, -1);
        // Ten frames of walking come first, so that costs of starting up and of first use fall
        // outside the measured loop.
        for (int f = 0; f < 10; f++) { w.RunFrames(1); scene.RefreshSkinned(); }
        int version = skin.Version;
        long allocated = 0;
        for (int f = 0; f < 40; f++)
        {
            w.RunFrames(1);
            // The counter is read on both sides of RefreshSkinned alone, so what the rest of the
            // frame allocates is not charged to it. One object in any of the 40 frames would make
            // the sum differ from zero.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.RefreshSkinned();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(version, skin.Version);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_sun_picture_takes_a_figure_as_one_caster()
    {
        var (w, p) = Standing();
        var sunObject = w.CreateObject("Sun");
        sunObject.Transform.Rotation = MathX.Euler(50, 35, 0);
        sunObject.AddComponent<DirectionalLight>();
        var cam = w.CreateObject("Cam").At(new Vector3(0, 3, -6)).AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        w.Render.Quality = GraphicsQuality.High;
        w.Render.Scene.RefreshSkinned();
        var plan = new ShadowPlan();
        plan.Prepare(w.Render, cam);
        // The plan must be active here, or the empty caster list checked at the end would prove
        // nothing.
        Assert.True(plan.Active);
        Assert.Contains(p.Figure.Skin, plan.SkinnedCasters);
        Assert.DoesNotContain(plan.Casters, r => r.SkinnedBy == p.Figure.Skin);

        p.Figure.SetVisible(false);
        // The renderers are refreshed before the plan is prepared again, so that it sees the
        // figure as hidden.
        w.Render.Scene.RefreshSkinned();
        plan.Prepare(w.Render, cam);
        Assert.Empty(plan.SkinnedCasters);
    }
}
