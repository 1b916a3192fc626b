/*
 * Overrides the world's shared render fog for the length of one camera's draw. OnPreRender copies
 * the current settings into the previous fields, then writes its own; OnPostRender writes the
 * copies back. The two work as a pair around the draw, and _saved tells the second whether there
 * is a copy to restore.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>Gives the camera it sits on its own fog, and puts the scene's fog back once that camera has drawn.</summary>
public sealed class FogDensity : Component, ICameraListener
{
    public enum FogModes { Exponential = 0, ExponentialSquared = 1, Linear = 2 }

    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogDensity = 0.01f;
    public FogModes fogMode = FogModes.ExponentialSquared;
    public bool previousFog;
    public Color previousFogColor;
    public float previousFogDensity;
    public FogModes previousFogMode;

    bool _saved;

    public void OnPreRender(Camera camera)
    {
        if (!IsActiveAndEnabled) return;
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
        _saved = true;
        // With this off, the camera draws with the scene's own fog, not without any.
        if (!fog) return;
        r.Fog = true;
        r.FogColor = fogColor;
        r.FogDensity = fogDensity;
        r.FogMode = ToEngine(fogMode);
    }

    public void OnPostRender(Camera camera)
    {
        // Tests the save, not the enabled state, so switching the component off mid-draw still
        // restores the scene's fog.
        if (!_saved) return;
        _saved = false;
        var r = World.Render;
        r.Fog = previousFog;
        r.FogColor = previousFogColor;
        r.FogDensity = previousFogDensity;
        r.FogMode = ToEngine(previousFogMode);
    }

    /// <summary>
    /// An undefined value, such as 7, falls through to Linear.
    /// </summary>
    static FogMode ToEngine(FogModes m) => m switch
    {
        FogModes.Exponential => FogMode.Exponential,
        FogModes.ExponentialSquared => FogMode.ExponentialSquared,
        _ => FogMode.Linear,
    };
}
