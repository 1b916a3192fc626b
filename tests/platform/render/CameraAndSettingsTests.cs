/*
 * Checks the camera and fog side of the render settings, with a fresh world from the harness in
 * each test. The camera tests build cameras through one helper, then switch components and owners
 * on and off and ask the scene again, so they cover how its answers follow later changes as well
 * as the starting state. The fog tests set values on the world's render settings and read back the
 * factor for a distance, where 1 is clear and 0 is fully fogged.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class CameraAndSettingsTests
{
    static Camera Cam(World w, string name, string tag = "Untagged", float depth = 0, bool enabled = true)
    {
        var o = w.CreateObject(name);
        o.Tag = tag;
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.Enabled = enabled;
        return c;
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        var w = Harness.NewWorld();
        Cam(w, "untagged");
        var off = Cam(w, "tagged but off", Camera.MainCameraTag, enabled: false);
        // Neither camera qualifies yet: one is on but untagged, the other tagged but off. The
        // scene must answer null and not fall back to either.
        Assert.Null(w.Render.Scene.MainCamera);

        var main = Cam(w, "player cam", Camera.MainCameraTag);
        Assert.Same(main, w.Render.Scene.MainCamera);

        // A second tagged camera does not take over while the first stays on.
        off.Enabled = true;
        Assert.Same(main, w.Render.Scene.MainCamera);

        main.Enabled = false;
        Assert.Same(off, w.Render.Scene.MainCamera);

        // The component itself stays enabled here, so an inactive owner alone must be enough to
        // rule a camera out.
        off.Owner.SetActive(false);
        Assert.Null(w.Render.Scene.MainCamera);
    }

    [Fact]
    public void Cameras_draw_by_depth_then_by_when_they_were_enabled()
    {
        var w = Harness.NewWorld();
        Cam(w, "overlay", depth: 5);
        Cam(w, "world", depth: -1);
        var a = Cam(w, "a", depth: 0);
        Cam(w, "b", depth: 0);
        // Its depth of -10 would put this camera first, so its absence from the first list shows
        // that disabled cameras are skipped and not just sorted.
        var off = Cam(w, "off", depth: -10, enabled: false);
        var order = new List<Camera>();
        w.Render.Scene.CamerasInDrawOrder(order);
        Assert.Equal(new[] { "world", "a", "b", "overlay" }, order.Select(c => c.Name));

        a.Enabled = false;
        a.Enabled = true;     // re-enabled: now later than b
        off.Enabled = true;
        // The same list is passed in again and must end with exactly five names, so the call has
        // to replace the old contents, not append to them.
        w.Render.Scene.CamerasInDrawOrder(order);
        Assert.Equal(new[] { "off", "world", "b", "a", "overlay" }, order.Select(c => c.Name));
    }

    /// <summary>
    /// Layer n is bit n of the mask: 1 &lt;&lt; 8 sees layer 8 only, and ~(1 &lt;&lt; 9) sees all
    /// but layer 9. Layer 31 is the sign bit, so a check for "greater than zero" after masking
    /// would wrongly fail that row.
    /// </summary>
    [Theory]
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 9, false)]
    [InlineData(~(1 << 9), 9, false)]
    public void Culling_mask_selects_layers(int mask, int layer, bool sees)
    {
        var w = Harness.NewWorld();
        var c = Cam(w, "minimap");
        c.CullingMask = mask;
        Assert.Equal(sees, c.Sees(layer));
    }

    [Fact]
    public void Fog_is_off_by_default_with_the_usual_starting_values()
    {
        var rs = Harness.NewWorld().Render;
        Assert.False(rs.Fog);
        Assert.Equal(FogMode.ExponentialSquared, rs.FogMode);
        Assert.Equal(0.01f, rs.FogDensity);
        Assert.Equal(0f, rs.FogStartDistance);
        Assert.Equal(300f, rs.FogEndDistance);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), rs.FogColor);
        Assert.Equal(1f, rs.FogFactor(250));           // off: nothing is fogged
        Assert.Empty(rs.PostEffects);
        Assert.True(rs.PostEffectsSupported);
    }

    [Theory]
    [InlineData(FogMode.Linear, 0f, 1f)]
    [InlineData(FogMode.Linear, 60f, 1f)]         // before the start
    [InlineData(FogMode.Linear, 110f, 0.5f)]      // half way from 60 to 160
    [InlineData(FogMode.Linear, 400f, 0f)]        // past the end
    [InlineData(FogMode.Exponential, 50f, 0.36787944f)]      // e^-(0.02·50)
    [InlineData(FogMode.ExponentialSquared, 50f, 0.36787944f)] // e^-(0.02·50)²
    [InlineData(FogMode.ExponentialSquared, 25f, 0.77880078f)] // e^-0.25
    public void Fog_factor_in_each_mode(FogMode mode, float distance, float expected)
    {
        var rs = Harness.NewWorld().Render;
        rs.Fog = true;
        rs.FogMode = mode;
        rs.FogDensity = 0.02f;
        rs.FogStartDistance = 60;
        rs.FogEndDistance = 160;
        Assert.Equal(expected, rs.FogFactor(distance), 4);
    }

    [Fact]
    public void Linear_fog_with_no_span_is_a_hard_edge_not_a_division_by_zero()
    {
        var rs = Harness.NewWorld().Render;
        rs.Fog = true;
        rs.FogMode = FogMode.Linear;
        // The usual ratio (end - distance) / (end - start) would divide by zero here. Only the two
        // sides of the edge are pinned down, not the value at exactly 40.
        rs.FogStartDistance = rs.FogEndDistance = 40;
        Assert.Equal(1f, rs.FogFactor(39));
        Assert.Equal(0f, rs.FogFactor(41));
    }
}
