/*
 * Checks through one camera's OnPreRender and OnPostRender pair that each fog mode reaches the
 * renderer while drawing and that the scene's own settings return afterwards, including when the
 * component's fog is off.
 */
using ShadowErrands.Effects;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Effects;

public class FogDensityTests
{
    [Theory]
    [InlineData(true, FogDensity.FogModes.Exponential, FogMode.Exponential)]
    [InlineData(true, FogDensity.FogModes.ExponentialSquared, FogMode.ExponentialSquared)]
    [InlineData(true, FogDensity.FogModes.Linear, FogMode.Linear)]
    [InlineData(false, FogDensity.FogModes.Linear, FogMode.Exponential)]   // fog off: the scene's own while drawing
    public void A_camera_draws_with_its_own_fog_and_gives_the_scene_its_fog_back(bool own, FogDensity.FogModes mode, FogMode drawnWith)
    {
        var w = Harness.NewWorld();
        FogDensity fog = null!;
        Camera cam = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("Cam");
            cam = o.AddComponent<Camera>();
            fog = o.AddComponent(new FogDensity { fog = own, fogColor = new Color(0.1f, 0.2f, 0.3f), fogDensity = 0.05f, fogMode = mode });
        });
        // The scene's fog is set after the component was built, so the values to restore have to
        // be read at OnPreRender and not at creation. It is off here, so a camera with fog must
        // also switch it on and off again.
        var r = w.Render;
        r.Fog = false;
        r.FogColor = new Color(0.9f, 0.9f, 0.9f);
        r.FogDensity = 0.002f;
        r.FogMode = FogMode.Exponential;

        fog.OnPreRender(cam);
        Assert.Equal(own, r.Fog);
        Assert.Equal(drawnWith, r.FogMode);
        // In the last row the component's Linear and 0.05 are ignored, leaving Exponential and
        // 0.002.
        Assert.Equal(own ? 0.05f : 0.002f, r.FogDensity);
        fog.OnPostRender(cam);
        Assert.False(r.Fog);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), r.FogColor);
        Assert.Equal(0.002f, r.FogDensity);
        Assert.Equal(FogMode.Exponential, r.FogMode);
    }
}
