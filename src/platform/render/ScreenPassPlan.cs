namespace ShadowErrands.Platform;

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
    /// The passes of a frame into <paramref name="into"/>: the world's enabled effects, after edge smoothing
    /// on High when the picture on screen is not multisampled (the world drawn into a picture for the
    /// effects loses the window's multisampling, so it is smoothed then too).
    /// </summary>
    public static void Plan(RenderSettings rs, PostEffect smoothing, bool windowMultisampled, List<PostEffect> into)
    {
        into.Clear();
        bool effects = false;
        for (int i = 0; i < rs.PostEffects.Count; i++) if (rs.PostEffects[i].Enabled) { effects = true; break; }
        if (rs.Quality == GraphicsQuality.High && (effects || !windowMultisampled) && smoothing.Enabled) into.Add(smoothing);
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
