/*
 * Checks how a SkinnedMeshRenderer merges primitive parts into one mesh, with a joint matrix for
 * each merged part. Group builds a small body; a test then changes a part, calls Refresh and reads
 * the Skinned flags, the joint count and the mesh. Refresh returns true when the change made it
 * merge again. Parts that cannot be merged keep Skinned false and draw on their own.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class SkinnedMeshTests
{
    static readonly Color Red = new(0.8f, 0.2f, 0.2f), Blue = new(0.2f, 0.3f, 0.9f);

    /// <summary>A group on "Body" with a box, a sphere and a capsule below it.</summary>
    static (World w, SkinnedMeshRenderer skin, MeshRenderer[] parts) Group(int extra = 0)
    {
        var w = Harness.NewWorld();
        SkinnedMeshRenderer skin = null!;
        var parts = new List<MeshRenderer>();
        w.Build(() =>
        {
            var body = w.CreateObject("Body").At(new Vector3(2, 0, 1));
            skin = body.AddComponent<SkinnedMeshRenderer>();
            // Puts each part in the skin and in the list in the same order. Tests rely on it: 0 is
            // the box, 1 the ball, 2 the arm, and beads start at 3.
            MeshRenderer Part(string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color c)
            {
                var o = w.CreateObject(name, body).At(at).Scaled(scale);
                var r = o.AddComponent(new MeshRenderer(shape, c));
                skin.Add(r);
                parts.Add(r);
                return r;
            }
            Part("Box", PrimitiveShape.Box, new Vector3(2, 1, 1), new Vector3(0.4f, 0.6f, 0.3f), Red);
            Part("Ball", PrimitiveShape.Sphere, new Vector3(2, 1.6f, 1), new Vector3(0.3f), Blue);
            Part("Arm", PrimitiveShape.Capsule, new Vector3(2.4f, 1, 1), new Vector3(0.1f, 0.3f, 0.1f), Red);
            for (int i = 0; i < extra; i++) Part("Bead" + i, PrimitiveShape.Sphere, new Vector3(2, 2 + i * 0.1f, 1), new Vector3(0.05f), Blue);
        });
        w.RunFrames(1);
        return (w, skin, parts.ToArray());
    }

    /// <summary>
    /// The vertex count expected of a merge: each part brings all the vertices of its unit
    /// primitive, with none shared between parts.
    /// </summary>
    static int UnitVertices(IEnumerable<MeshRenderer> parts) => parts.Sum(p => PrimitiveMeshes.Get(p.Shape).VertexCount);

    public static TheoryData<string> Loners => new() { "transparent", "static", "other layer" };

    [Theory]
    [MemberData(nameof(Loners))]
    public void A_part_the_merge_cannot_hold_draws_on_its_own_and_joins_when_it_can(string why)
    {
        var (_, skin, parts) = Group();
        var ball = parts[1];
        // Do makes the change at once and returns the action that takes it back, so the switch
        // both applies the case and remembers its undo.
        Action undo = why switch
        {
            "transparent" => Do(() => ball.Color = Blue with { A = 0.5f }, () => ball.Color = Blue),
            "static" => Do(() => ball.Static = true, () => ball.Static = false),
            _ => Do(() => ball.Owner.Layer = 3, () => ball.Owner.Layer = 0),
        };

        Assert.True(skin.Refresh());
        Assert.False(ball.Skinned);
        Assert.True(parts[0].Skinned && parts[2].Skinned);
        Assert.Equal(2, skin.JointCount);
        Assert.Equal(UnitVertices(new[] { parts[0], parts[2] }), skin.Mesh!.VertexCount);
        // The renderer draws what is not merged one by one: the part is still listed for it.
        Assert.Contains(ball, ball.Static ? ball.World.Render.Scene.StaticRenderers : ball.World.Render.Scene.DynamicRenderers);

        undo();
        Assert.True(skin.Refresh());
        Assert.True(ball.Skinned);
        Assert.Equal(UnitVertices(parts), skin.Mesh!.VertexCount);

        static Action Do(Action change, Action back) { change(); return back; }
    }

    /// <summary>Triangles of joint <paramref name="joint"/> that, moved by its matrix, face away from their own normals.</summary>
    static int InsideOut(SkinnedMeshRenderer skin, int joint)
    {
        var mesh = skin.Mesh!;
        var m = skin.Joints[joint];
        Matrix4x4.Invert(m, out var inv);
        // Normals need the inverse transpose to stay square to the surface under uneven scale. For
        // an x scale of -0.1 it gives -10, so a mirrored normal flips along with its surface.
        var normalMatrix = Matrix4x4.Transpose(inv);
        Vector3 P(int v) => Vector3.Transform(new Vector3(mesh.Positions[v * 3], mesh.Positions[v * 3 + 1], mesh.Positions[v * 3 + 2]), m);
        Vector3 N(int v) => Vector3.TransformNormal(new Vector3(mesh.Normals[v * 3], mesh.Normals[v * 3 + 1], mesh.Normals[v * 3 + 2]), normalMatrix);
        int bad = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // All three corners of a triangle belong to one part, so the first corner's joint
            // speaks for the whole triangle.
            if (mesh.JointOf(a) != joint) continue;
            var face = Vector3.Cross(P(b) - P(a), P(c) - P(a));
            // A triangle squeezed to nothing has a zero cross product and is not counted.
            if (Vector3.Dot(face, N(a) + N(b) + N(c)) < 0) bad++;
        }
        return bad;
    }

    [Fact]
    public void A_mirrored_part_is_wound_the_other_way_so_its_faces_still_point_out()
    {
        var (_, skin, parts) = Group();
        var arm = parts[2];
        // Only the sign of x changes. One negative axis turns the winding of every triangle round
        // while the size stays the same.
        arm.Transform.LocalScale = new Vector3(-0.1f, 0.3f, 0.1f);
        Assert.True(skin.Refresh(), "turning a part inside out makes the mesh again");
        for (int j = 0; j < skin.JointCount; j++) Assert.Equal(0, InsideOut(skin, j));

        // Kept as the unit primitive winds it, the mirrored capsule would face inwards.
        var unit = PrimitiveMeshes.Get(PrimitiveShape.Capsule);
        var m = arm.Transform.LocalToWorld;
        // Counter-check: the mirrored arm with its winding left alone. On a convex shape the way
        // from its centre to a corner points outwards, so a negative dot product means the face
        // looks in.
        int inward = 0;
        for (int t = 0; t < unit.Indices.Length; t += 3)
        {
            var a = Vector3.Transform(unit.Position(unit.Indices[t]), m);
            var b = Vector3.Transform(unit.Position(unit.Indices[t + 1]), m);
            var c = Vector3.Transform(unit.Position(unit.Indices[t + 2]), m);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a - arm.Transform.Position) < 0) inward++;
        }
        Assert.True(inward > unit.TriangleCount / 2);

        arm.Transform.LocalScale = new Vector3(0.1f, 0.3f, 0.1f);
        Assert.True(skin.Refresh());
        for (int j = 0; j < skin.JointCount; j++) Assert.Equal(0, InsideOut(skin, j));
    }

    [Fact]
    public void Parts_past_the_shaders_room_draw_on_their_own()
    {
        // The box, ball and arm come on top of MaxJoints beads, so three parts find no room.
        var (_, skin, parts) = Group(extra: SkinnedMeshRenderer.MaxJoints);
        skin.Refresh();
        Assert.Equal(SkinnedMeshRenderer.MaxJoints, skin.JointCount);
        Assert.Equal(parts.Length - SkinnedMeshRenderer.MaxJoints, parts.Count(p => !p.Skinned));
        Assert.True(skin.Mesh!.Indices.All(i => i < skin.Mesh.VertexCount));

        // Frees one joint, which a waiting part takes: two enabled parts are left over instead of
        // three. The disabled box is not skinned either, hence the Enabled test in the count.
        parts[0].Enabled = false;
        Assert.True(skin.Refresh());
        Assert.Equal(parts.Length - 1 - SkinnedMeshRenderer.MaxJoints, parts.Count(p => !p.Skinned && p.Enabled));
    }

    [Fact]
    public void The_bounds_hold_every_merged_part_and_a_disabled_group_hands_its_parts_back()
    {
        var (_, skin, parts) = Group();
        skin.Refresh();
        foreach (var p in parts)
        {
            var s = p.WorldBounds;
            // A sphere lies within another when the distance between centres plus its own radius
            // is no more than the outer radius; 1e-4 allows for rounding.
            Assert.True(Vector3.Distance(s.Center, skin.WorldBounds.Center) + s.Radius <= skin.WorldBounds.Radius + 1e-4f, p.Owner.Name);
        }

        // Disabling takes effect without a Refresh: the parts must be free to draw themselves at
        // once, or the body would vanish. Merging them again after enabling goes through Refresh.
        skin.Enabled = false;
        Assert.All(parts, p => Assert.False(p.Skinned));
        Assert.DoesNotContain(skin, parts[0].World.Render.Scene.SkinnedRenderers);
        skin.Enabled = true;
        Assert.True(skin.Refresh());
        Assert.All(parts, p => Assert.True(p.Skinned));
    }
}
