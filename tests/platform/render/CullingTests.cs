/*
 * Checks what a camera can see and the primitive shapes that visibility and face culling depend
 * on. The frustum tests place a camera, build its frustum for a 16:9 view and try bounding spheres
 * against it. The projection tests go from world to screen and back through a ray. The shape tests
 * walk the vertices and triangles of each primitive mesh to prove that its bounds hold it and that
 * its faces point outward.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class CullingTests
{
    /// <summary>
    /// The 1280 by 720 screens used further down have this same ratio, so both kinds of test look
    /// through the same view.
    /// </summary>
    const float Aspect = 16f / 9f;

    /// <summary>A camera at the origin looking along +Z (fov 60, near 0.1, far 100).</summary>
    static Camera CameraAtOrigin(World w, bool orthographic = false)
    {
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60; cam.Near = 0.1f; cam.Far = 100;
        cam.Orthographic = orthographic;
        // This is half the view height, so the orthographic box reaches 5 m up and down and 5 ·
        // 16/9 = 8.89 m to each side. The perspective tests do not depend on it.
        cam.OrthographicSize = 5;
        return cam;
    }

    // At z = 10 the view is 5.77 m tall each way and 10.26 m wide each way (fov 60, 16:9).
    [Theory]
    [InlineData(0, 0, 10, 1, true)]        // straight ahead
    [InlineData(0, 0, -10, 1, false)]      // behind
    [InlineData(0, 0, -0.5f, 1, true)]     // behind but the sphere reaches past the eye
    [InlineData(0, 0, 150, 1, false)]      // beyond the far plane
    [InlineData(0, 0, 100.5f, 1, true)]    // straddles the far plane
    [InlineData(20, 0, 10, 1, false)]      // far off to the side
    [InlineData(11, 0, 10, 1, true)]       // just outside the side plane, but its radius reaches in
    [InlineData(-13, 0, 10, 1, false)]     // out the other side
    [InlineData(0, 7.5f, 10, 1, false)]    // above the top plane
    [InlineData(0, 6.2f, 10, 1, true)]     // pokes down into view
    public void Perspective_frustum_keeps_only_spheres_that_reach_the_view(float x, float y, float z, float r, bool visible)
    {
        var w = Harness.NewWorld();
        var cam = CameraAtOrigin(w);
        Assert.Equal(visible, cam.Frustum(Aspect).Intersects(new BoundingSphere(new Vector3(x, y, z), r)));
    }

    /// <summary>
    /// The small radius keeps the rows close to the faces of the box: 5.3 - 0.1 = 5.2 is still
    /// above the half height of 5, and 9.1 - 0.1 = 9.0 is still outside the half width of 8.89.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 0.1f, true)]
    [InlineData(0, 4.9f, 50, 0.1f, true)]
    [InlineData(0, 5.3f, 50, 0.1f, false)]    // orthographic: no widening with distance
    [InlineData(8.8f, 0, 50, 0.1f, true)]
    [InlineData(9.1f, 0, 50, 0.1f, false)]
    public void Orthographic_frustum_is_a_box_of_its_size(float x, float y, float z, float r, bool visible)
    {
        var w = Harness.NewWorld();
        var cam = CameraAtOrigin(w, orthographic: true);
        Assert.Equal(visible, cam.Frustum(Aspect).Intersects(new BoundingSphere(new Vector3(x, y, z), r)));
    }

    [Fact]
    public void Frustum_follows_the_camera_when_it_turns_and_moves()
    {
        var w = Harness.NewWorld();
        var cam = CameraAtOrigin(w);
        cam.Transform.Position = new Vector3(50, 2, 50);
        // The position has to be set first, because the direction to look in depends on where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(50, 2, 0));   // now facing -Z
        var f = cam.Frustum(Aspect);
        Assert.True(f.Intersects(new BoundingSphere(new Vector3(50, 2, 30), 1)));
        Assert.False(f.Intersects(new BoundingSphere(new Vector3(50, 2, 70), 1)));
        // This point lies straight ahead of a camera left at the origin. From the new place it is
        // 40 m ahead but 50 m to the side, where the view is only about 41 m wide each way, so a
        // frustum that turned without moving would fail.
        Assert.False(f.Intersects(new BoundingSphere(new Vector3(0, 0, 10), 1)));
    }

    [Fact]
    public void Screen_points_put_the_cameras_right_on_the_right_and_up_at_the_top()
    {
        var w = Harness.NewWorld();
        var cam = CameraAtOrigin(w);
        // Facing +Z with +Y up, the object's right is −X.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 1280, 720);
        var right = cam.WorldToScreenPoint(new Vector3(-3, 0, 10), 1280, 720);
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 10), 1280, 720);
        // Z is the distance ahead of the camera, so its sign is what tells a caller that a point
        // is behind and that X and Y should not be used for drawing.
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -10), 1280, 720);

        Assert.Equal(640, ahead.X, 2);
        Assert.Equal(360, ahead.Y, 2);
        Assert.Equal(10, ahead.Z, 3);
        Assert.True(right.X > 640);
        Assert.True(up.Y > 360);                    // origin bottom left
        // The same point is 3 of 5.77 m above the middle, so its screen Y is about 360 + 187 =
        // 547. The GUI version must put it in the upper half by counting down from the top.
        Assert.True(cam.WorldToGuiPoint(new Vector3(0, 3, 10), 1280, 720).Y < 360);   // origin top left
        Assert.True(behind.Z < 0);
    }

    [Fact]
    public void A_ray_through_a_projected_point_passes_through_that_point()
    {
        var w = Harness.NewWorld();
        var cam = CameraAtOrigin(w);
        cam.Transform.Position = new Vector3(3, 4, -5);
        cam.Transform.LookAt(new Vector3(0, 1, 8));
        var target = new Vector3(-2, 0.5f, 12);
        var screen = cam.WorldToScreenPoint(target, 1280, 720);
        // Only X and Y go back in, so the depth is lost and the ray cannot name the point itself.
        // The test therefore measures how near the ray passes to it.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);
        var toTarget = target - origin;
        // Projecting onto the ray with a plain dot product is right only for a direction of length
        // 1, so this also relies on the ray being normalised.
        var closest = origin + dir * Vector3.Dot(toTarget, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    /// <summary>
    /// Both shape theories draw their rows from here, so a new primitive is covered by neither
    /// until it is added to this list.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new()
    {
        PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder,
        PrimitiveShape.Capsule, PrimitiveShape.Plane, PrimitiveShape.Cone,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void World_bounding_sphere_holds_every_vertex_of_a_scaled_turned_primitive(PrimitiveShape shape)
    {
        // System.Numerics applies matrices left to right: scale, then turn, then move. The uneven
        // scale matters, since a radius taken from the wrong axis would leave some vertices
        // outside.
        var world = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f) *
                    Matrix4x4.CreateTranslation(5, -2, 7);
        var sphere = PrimitiveMeshes.WorldSphere(shape, world);
        var mesh = PrimitiveMeshes.Get(shape);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vector3.Transform(mesh.Position(i), world);
            Assert.True(Vector3.Distance(p, sphere.Center) <= sphere.Radius + 1e-4f, $"{shape} vertex {i} outside its bounds");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_triangles_face_outward_and_stay_in_the_documented_size(PrimitiveShape shape)
    {
        // Back-face culling hides a triangle wound the wrong way, so every face must point away from the middle.
        var mesh = PrimitiveMeshes.Get(shape);
        var (min, max) = PrimitiveMeshes.LocalBounds(shape);
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Position(mesh.Indices[t * 3]);
            var b = mesh.Position(mesh.Indices[t * 3 + 1]);
            var c = mesh.Position(mesh.Indices[t * 3 + 2]);
            var face = Vector3.Cross(b - a, c - a);
            // The triangle's centre serves as the outward direction, which works for a closed
            // shape around its local origin. A plane has no inside, so its faces are held to +Y
            // instead. A triangle with no area gives a dot product of 0 and fails too.
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t} faces inward");
        }
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Position(i);
            // This proves only that no vertex leaves the bounds; bounds larger than the shape
            // would also pass.
            Assert.True(p.X >= min.X - 1e-5f && p.Y >= min.Y - 1e-5f && p.Z >= min.Z - 1e-5f &&
                        p.X <= max.X + 1e-5f && p.Y <= max.Y + 1e-5f && p.Z <= max.Z + 1e-5f, $"{shape} vertex {i} at {p}");
        }
    }
}
