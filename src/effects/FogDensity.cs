using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>
/// Gives its camera its own fog: before the camera draws the scene's fog is saved and this one put
/// in its place; after it has drawn the scene's fog is put back, so other cameras draw with it.
/// </summary>
public sealed class FogDensity : Component, ICameraListener
{
    public enum FogModes { Exponential = 0, ExponentialSquared = 1, Linear = 2 }

    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogDensity = 0.01f;
    public FogModes fogMode = FogModes.ExponentialSquared;
    public bool previousFog;
    public Color previousFogColor;
    public float previousFogDensity;
    public FogModes previousFogMode;

    public void OnPreRender(Camera camera)
    {
        var r = World.Render;
        previousFog = r.Fog;
        previousFogColor = r.FogColor;
        previousFogDensity = r.FogDensity;
        previousFogMode = r.FogMode switch
        {
            FogMode.Linear => FogModes.Linear,
            FogMode.Exponential => FogModes.Exponential,
            FogMode.ExponentialSquared => FogModes.ExponentialSquared,
            _ => previousFogMode,
        };
        if (!fog) return;
        r.Fog = true;
        r.FogColor = fogColor;
        r.FogDensity = fogDensity;
        r.FogMode = ToEngine(fogMode);
    }

    public void OnPostRender(Camera camera)
    {
        var r = World.Render;
        r.Fog = previousFog;
        r.FogColor = previousFogColor;
        r.FogDensity = previousFogDensity;
        r.FogMode = ToEngine(previousFogMode);
    }

    static FogMode ToEngine(FogModes m) => m switch
    {
        FogModes.Exponential => FogMode.Exponential,
        FogModes.Linear => FogMode.Linear,
        _ => FogMode.ExponentialSquared,
    };
}
