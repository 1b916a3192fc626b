using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

/// <summary>The top-down map a minimap shows its static geometry from: what it covers and which part a camera sees.</summary>
public class StaticMapTests
{
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>A ground of 100 by 60 m from (-50, -20) with a tower on it, and a marker on a layer the map leaves out.</summary>
    static List<StaticBatch> Level(World w)
    {
        w.CreateObject("ground").At(new Vector3(0, -0.5f, 10)).Scaled(new Vector3(100, 1, 60))
            .AddComponent(new MeshRenderer(PrimitiveShape.Box, Grey, isStatic: true));
        w.CreateObject("tower").At(new Vector3(30, 10, 0)).Scaled(new Vector3(4, 20, 4))
            .AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.White, isStatic: true));
        var hidden = w.CreateObject("far away, hidden").At(new Vector3(500, 0, 500));
        hidden.Layer = Layers.Invisible;
        hidden.AddComponent(new MeshRenderer(PrimitiveShape.Box, Grey, isStatic: true));
        return StaticBatcher.Build(w.Render.Scene.StaticRenderers, w.Render.StaticCellSize).ToList();
    }

    static readonly int MapMask = LayerMask.Except(LayerMask.Everything, Layers.Invisible);

    [Fact]
    public void The_map_covers_the_geometry_the_camera_sees_at_the_density_asked()
    {
        var w = Harness.NewWorld();
        var map = StaticMapLayout.For(Level(w), MapMask, texelsPerMetre: 4);

        Assert.Equal(4, map.TexelsPerMetre);
        // The ground with a little margin, whole texels; the hidden box is not in it.
        Assert.InRange(map.Min.X, -53f, -50f);
        Assert.InRange(map.Max.X, 50f, 53f);
        Assert.InRange(map.Min.Y, -23f, -20f);
        Assert.InRange(map.Max.Y, 40f, 43f);
        Assert.Equal((map.Max.X - map.Min.X) * 4, map.Width, 2);
        Assert.Equal((map.Max.Y - map.Min.Y) * 4, map.Height, 2);
        Assert.Equal(-1f, map.Bottom, 3);
        Assert.Equal(20f, map.Top, 3);

        // Everything the camera sees, when nothing is left out.
        var all = StaticMapLayout.For(Level(Harness.NewWorld()), LayerMask.Everything, 4);
        Assert.True(all.Max.X > 500);
    }

    [Fact]
    public void A_level_too_large_for_the_picture_is_mapped_coarser_keeping_its_shape()
    {
        var w = Harness.NewWorld();
        var map = StaticMapLayout.For(Level(w), MapMask, texelsPerMetre: 100, maxSize: 512);
        Assert.Equal(512, map.Width);
        Assert.True(map.TexelsPerMetre < 100);
        float aspect = (map.Max.X - map.Min.X) / (map.Max.Y - map.Min.Y);
        Assert.Equal(aspect, map.Width / (float)map.Height, 2);

        Assert.True(StaticMapLayout.For(new List<StaticBatch>(), MapMask, 4).IsEmpty);
        Assert.True(StaticMapLayout.For(Level(Harness.NewWorld()), 0, 4).IsEmpty);
    }

    [Fact]
    public void Picture_places_and_ground_points_match_both_ways()
    {
        var w = Harness.NewWorld();
        var map = StaticMapLayout.For(Level(w), MapMask, 4);
        var centre = new Vector3((map.Min.X + map.Max.X) / 2, 3, (map.Min.Y + map.Max.Y) / 2);
        AssertNear(new Vector2(0.5f, 0.5f), map.Uv(centre));
        // Height does not move a point on a map seen from straight above.
        AssertNear(map.Uv(new Vector3(10, 0, 5)), map.Uv(new Vector3(10, 18, 5)));

        foreach (var p in new[] { new Vector3(-40, 0, -15), new Vector3(30, 0, 0), new Vector3(45, 0, 38) })
        {
            var uv = map.Uv(p);
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
            var back = map.Ground(uv.X * map.Width, uv.Y * map.Height);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Z, back.Y, 2);
        }
    }

    [Fact]
    public void Each_tile_projection_fills_its_viewport_with_its_part_of_the_map()
    {
        var w = Harness.NewWorld();
        var map = StaticMapLayout.For(Level(w), MapMask, 4);
        // A tile's middle texel lands in the middle of the tile's clip space, its corner on the tile's corner.
        (int x, int y, int tw, int th) = (256, 0, 150, 100);
        var tileVp = map.View * map.TileProjection(x, y, tw, th);
        var mid = map.Ground(x + tw / 2f, y + th / 2f);
        var c = Vector4.Transform(new Vector4(mid.X, 0, mid.Y, 1), tileVp);
        Assert.Equal(0f, c.X / c.W, 3);
        Assert.Equal(0f, c.Y / c.W, 3);
        var corner = map.Ground(x + tw, y + th);
        c = Vector4.Transform(new Vector4(corner.X, 0, corner.Y, 1), tileVp);
        Assert.Equal(1f, c.X / c.W, 3);
        Assert.Equal(1f, c.Y / c.W, 3);
    }

    public static TheoryData<float> Headings => new() { 0f, 90f, 35f };

    [Theory]
    [MemberData(nameof(Headings))]
    public void A_minimap_camera_shows_the_square_around_its_target_turned_with_its_heading(float yaw)
    {
        var w = Harness.NewWorld();
        var map = StaticMapLayout.For(Level(w), MapMask, texelsPerMetre: 256 / 48f);
        var target = new Vector3(12, 0, 6);
        var cam = w.CreateObject("Minimap").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 24;
        cam.Transform.Position = target + Vector3.UnitY * 40;
        cam.Transform.Rotation = MathX.Euler(90, yaw, 0);

        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        map.ViewCorners(cam.ViewProjection(1), corners, uvs);

        var centre = (uvs[0] + uvs[1] + uvs[2] + uvs[3]) / 4;
        AssertNear(map.Uv(target), centre);
        // A square 48 m a side, so 256 texels at the minimap's own density, wherever it faces.
        var size = new Vector2(map.Width, map.Height);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(24 * MathF.Sqrt(2), Vector2.Distance(new Vector2(corners[i].X, corners[i].Z), new Vector2(target.X, target.Z)), 2);
            Assert.Equal(256f, Vector2.Distance(uvs[i] * size, uvs[(i + 1) % 4] * size), 1);
        }
        // The camera's up on screen is the target's heading: the top edge lies ahead of the target.
        var ahead = new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad));
        var topMiddle = (new Vector2(corners[1].X, corners[1].Z) + new Vector2(corners[2].X, corners[2].Z)) / 2 - new Vector2(target.X, target.Z);
        Assert.Equal(24f, Vector2.Dot(topMiddle, ahead), 2);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    static LitUniforms Light(float ambient) => new() { Ambient = new Vector3(ambient), LightDir = -Vector3.UnitY, LightColor = Vector3.One };

    [Fact]
    public void The_map_is_drawn_first_then_again_at_once_for_new_geometry_layers_or_scale()
    {
        var f = new StaticMapFreshness();
        var light = Light(0.5f);
        Assert.Equal(StaticMapFreshness.Redraw.Geometry, f.Check(1, ~0, 5, light, frame: 0));
        Assert.Equal(StaticMapFreshness.Redraw.No, f.Check(1, ~0, 5, light, 1));
        Assert.Equal(StaticMapFreshness.Redraw.Geometry, f.Check(2, ~0, 5, light, 2));    // static geometry changed
        Assert.Equal(StaticMapFreshness.Redraw.Geometry, f.Check(2, 1, 5, light, 3));     // the camera sees other layers
        Assert.Equal(StaticMapFreshness.Redraw.Geometry, f.Check(2, 1, 8, light, 4));     // zoomed
        Assert.Equal(StaticMapFreshness.Redraw.No, f.Check(2, 1, 8, light, 5));
        f.Forget();                                                                       // its pictures were freed
        Assert.Equal(StaticMapFreshness.Redraw.Geometry, f.Check(2, 1, 8, light, 6));
    }

    [Fact]
    public void A_change_of_light_redraws_the_map_only_once_it_has_held()
    {
        var f = new StaticMapFreshness();
        var grey = Light(0.5f);
        var white = Light(1f);
        f.Check(1, ~0, 5, grey, 0);
        // A flash of lightning: a few frames white, then grey again, over and over; never worth a new map.
        for (int frame = 1; frame < 200; frame++)
            Assert.Equal(StaticMapFreshness.Redraw.No, f.Check(1, ~0, 5, frame % 40 < 6 ? white : grey, frame));
        // Dusk that stays: the map follows once it has held.
        int start = 200, redrawnAt = -1;
        for (int frame = start; frame < start + 100 && redrawnAt < 0; frame++)
            if (f.Check(1, ~0, 5, white, frame) == StaticMapFreshness.Redraw.Light) redrawnAt = frame;
        Assert.Equal(start + StaticMapFreshness.RelightAfter, redrawnAt);
        Assert.Equal(StaticMapFreshness.Redraw.No, f.Check(1, ~0, 5, white, redrawnAt + 1));
    }
}
