namespace ShadowErrands.Platform;

/// <summary>How a frame's edges are smoothed: not at all, by drawing the world multisampled, or by a screen pass.</summary>
public enum EdgeSmoothing { None, Multisample, Pass }

/// <summary>
/// Which screen effects a frame runs, and whether they fit the one combined pass (edge smoothing,
/// clay, vignette, each at most once and in that order) so the screen is filled once, not once an effect.
/// </summary>
public static class ScreenPassPlan
{
    public const string CombinedFile = "screen.fs";

    // In the order the combined pass applies them, with the flag that switches each on there.
    static readonly (string File, string Flag)[] Parts = { ("smooth.fs", "_Smooth"), ("clay.fs", "_Clay"), ("vignette.fs", "_Vignette") };

    /// <summary>The flags of the combined pass, one for each part.</summary>
    public static int PartCount => Parts.Length;
    public static string PartFlag(int part) => Parts[part].Flag;

    /// <summary>
    /// How edges are smoothed. A software rasteriser pays for every extra sample on every thread, so there
    /// High takes the screen pass (one cheap fill) and Low none; elsewhere the world is multisampled where the
    /// driver can, and High falls back to the pass where it cannot.
    /// </summary>
    public static EdgeSmoothing ChooseSmoothing(GraphicsQuality quality, bool softwareRenderer, bool multisampleAvailable)
    {
        if (!softwareRenderer && multisampleAvailable) return EdgeSmoothing.Multisample;
        return quality == GraphicsQuality.High ? EdgeSmoothing.Pass : EdgeSmoothing.None;
    }

    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "basic render driver", "software renderer" };

    /// <summary>True when the driver's renderer name is one of the known software rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var n in SoftwareNames)
            if (rendererName.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// The passes of a frame into <paramref name="into"/>: the world's enabled effects, after edge smoothing
    /// on High when the world's picture is not multisampled.
    /// </summary>
    public static void Plan(RenderSettings rs, PostEffect smoothing, bool worldMultisampled, List<PostEffect> into)
    {
        into.Clear();
        if (rs.Quality == GraphicsQuality.High && !worldMultisampled && smoothing.Enabled) into.Add(smoothing);
        for (int i = 0; i < rs.PostEffects.Count; i++) if (rs.PostEffects[i].Enabled) into.Add(rs.PostEffects[i]);
    }

    /// <summary>The combined pass's part <paramref name="fx"/> stands for, or -1 when it has none.</summary>
    public static int PartOf(PostEffect fx)
    {
        if (fx.Source != null || fx.ShaderFile == null) return -1;
        for (int i = 0; i < Parts.Length; i++) if (fx.ShaderFile == Parts[i].File) return i;
        return -1;
    }

    /// <summary>True when more than one pass is planned and the combined pass can draw them all.</summary>
    public static bool CanCombine(IReadOnlyList<PostEffect> passes)
    {
        if (passes.Count < 2) return false;
        int previous = -1;
        for (int i = 0; i < passes.Count; i++)
        {
            int part = PartOf(passes[i]);
            if (part <= previous) return false;
            previous = part;
        }
        return true;
    }

    /// <summary>How many times the screen is filled by <paramref name="passes"/>.</summary>
    public static int PassCount(IReadOnlyList<PostEffect> passes) => CanCombine(passes) ? 1 : passes.Count;
}
