using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The settings a desktop player expects, read from and written to the preference store, each
/// applied to the running game as it is set. Stored values out of range read as the nearest sane one.
/// </summary>
public static class DesktopSettings
{
    /// <summary>Frame caps offered: the display's rate, fixed rates, none.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144, -1 };

    public static string FrameCapName(int cap) => cap switch { 0 => "Display", -1 => "None", _ => cap.ToString() };

    /// <summary>Render scales offered: the whole window, then fewer pixels for a slow (software) driver.</summary>
    public static readonly float[] RenderScales = { 1f, 0.85f, 0.75f, 0.6f, 0.5f };
    static readonly string[] RenderScaleNames = { "100%", "85%", "75%", "60%", "50%" };

    /// <summary>Applies the stored input and sound settings to a new world.</summary>
    public static void Apply(World world)
    {
        var input = world.Input;
        input.Layout = Layout(world);
        input.LookSensitivity = LookSensitivity(world);
        input.InvertLookY = InvertLook(world);
        world.Render.RenderScale = RenderScale(world);
        ApplyAudio(world);
    }

    /// <summary>Puts an opened window back where it was, as big as it was, in the mode chosen.</summary>
    public static void ApplyWindow(World world)
    {
        if (world.Host is IDesktopWindow window)
        {
            var p = world.Prefs;
            if (p.HasKey(StoredKeys.WindowWidth))
                window.RestoreBounds(p.GetInt(StoredKeys.WindowX, -1), p.GetInt(StoredKeys.WindowY, -1),
                    p.GetInt(StoredKeys.WindowWidth, 0), p.GetInt(StoredKeys.WindowHeight, 0));
            window.Mode = Mode(world);
        }
    }

    /// <summary>Keeps where the window is and how big, for the next start.</summary>
    public static void RememberWindow(World world)
    {
        if (world.Host is not IDesktopWindow window) return;
        var (x, y, w, h) = window.WindowedBounds;
        if (w <= 0 || h <= 0) return;
        var p = world.Prefs;
        p.SetInt(StoredKeys.WindowX, x);
        p.SetInt(StoredKeys.WindowY, y);
        p.SetInt(StoredKeys.WindowWidth, w);
        p.SetInt(StoredKeys.WindowHeight, h);
        p.SetInt(StoredKeys.WindowMode, (int)window.Mode);
    }

    // ---------- sound ----------

    public static bool SoundOn(World w) => w.Prefs.GetInt(StoredKeys.Sound, StoredKeys.SettingOnDefault) == 1;
    public static bool MusicOn(World w) => w.Prefs.GetInt(StoredKeys.Music, StoredKeys.SettingOnDefault) == 1;
    public static float SoundVolume(World w) => Level01(w.Prefs.GetFloat(StoredKeys.SoundVolume, StoredKeys.VolumeDefault));
    public static float MusicVolume(World w) => Level01(w.Prefs.GetFloat(StoredKeys.MusicVolume, StoredKeys.VolumeDefault));

    /// <summary>What a volume slider shows: 0 while its switch is off, else the last level set.</summary>
    public static float ShownSoundVolume(World w) => SoundOn(w) ? SoundVolume(w) : 0f;
    public static float ShownMusicVolume(World w) => MusicOn(w) ? MusicVolume(w) : 0f;

    public static void SetSoundVolume(World w, float v) { w.Prefs.SetFloat(StoredKeys.SoundVolume, Level01(v)); ApplyAudio(w); }
    public static void SetMusicVolume(World w, float v) { w.Prefs.SetFloat(StoredKeys.MusicVolume, Level01(v)); ApplyAudio(w); }

    public static void ApplyAudio(World w)
    {
        w.Audio.SoundVolume = SoundVolume(w);
        w.Audio.MusicVolume = MusicVolume(w);
    }

    static float Level01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : StoredKeys.VolumeDefault;

    // ---------- controls ----------

    public static HudLayout Layout(World w)
    {
        int v = w.Prefs.GetInt(StoredKeys.HudLayout, (int)HudLayout.Auto);
        return Enum.IsDefined((HudLayout)v) ? (HudLayout)v : HudLayout.Auto;
    }

    public static void SetLayout(World w, HudLayout layout)
    {
        w.Prefs.SetInt(StoredKeys.HudLayout, (int)layout);
        w.Input.Layout = layout;
    }

    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    public static float LookSensitivity(World w)
    {
        float v = w.Prefs.GetFloat(StoredKeys.LookSensitivity, StoredKeys.LookSensitivityDefault);
        return float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : StoredKeys.LookSensitivityDefault;
    }

    public static void SetLookSensitivity(World w, float v)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : StoredKeys.LookSensitivityDefault;
        w.Prefs.SetFloat(StoredKeys.LookSensitivity, v);
        w.Input.LookSensitivity = v;
    }

    public static bool InvertLook(World w) => w.Prefs.GetInt(StoredKeys.InvertLook, 0) == 1;

    public static void SetInvertLook(World w, bool on)
    {
        w.Prefs.SetInt(StoredKeys.InvertLook, on ? 1 : 0);
        w.Input.InvertLookY = on;
    }

    // ---------- display ----------

    public static WindowMode Mode(World w)
    {
        int v = w.Prefs.GetInt(StoredKeys.WindowMode, (int)WindowMode.Windowed);
        return Enum.IsDefined((WindowMode)v) ? (WindowMode)v : WindowMode.Windowed;
    }

    public static void SetMode(World w, WindowMode mode)
    {
        w.Prefs.SetInt(StoredKeys.WindowMode, (int)mode);
        if (w.Host is IDesktopWindow window) window.Mode = mode;
    }

    public static bool VSync(World w) => w.Prefs.GetInt(StoredKeys.VSync, StoredKeys.VSyncDefault) == 1;
    public static void SetVSync(World w, bool on)
    {
        w.Prefs.SetInt(StoredKeys.VSync, on ? 1 : 0);
        ApplyFramePacing(w);
    }

    /// <summary>Vsync and the cap take effect at once in a window (a headless host ignores them).</summary>
    public static void ApplyFramePacing(World w) => w.Host.SetFramePacing(VSync(w), FrameCap(w));

    public static int FrameCap(World w)
    {
        int v = w.Prefs.GetInt(StoredKeys.FrameCap, StoredKeys.FrameCapDefault);
        return v == FramePacing.Uncapped || v == 0 || (v >= FramePacing.MinCap && v <= FramePacing.MaxCap) ? v : StoredKeys.FrameCapDefault;
    }

    public static void SetFrameCap(World w, int cap)
    {
        w.Prefs.SetInt(StoredKeys.FrameCap, cap);
        ApplyFramePacing(w);
    }

    /// <summary>The stored render scale, as the nearest one offered (a hand-edited value reads sanely).</summary>
    public static float RenderScale(World w)
    {
        float v = w.Prefs.GetFloat(StoredKeys.RenderScale, StoredKeys.RenderScaleDefault);
        if (!float.IsFinite(v)) return StoredKeys.RenderScaleDefault;
        return RenderScales[NearestScale(v)];
    }

    static int NearestScale(float v)
    {
        int best = 0;
        for (int i = 1; i < RenderScales.Length; i++)
            if (MathF.Abs(RenderScales[i] - v) < MathF.Abs(RenderScales[best] - v)) best = i;
        return best;
    }

    public static string RenderScaleName(float scale) => RenderScaleNames[NearestScale(scale)];

    public static void SetRenderScale(World w, float scale)
    {
        w.Prefs.SetFloat(StoredKeys.RenderScale, scale);
        w.Render.RenderScale = RenderScale(w);
    }

    /// <summary>The next offered render scale after the current one, wrapping round.</summary>
    public static float NextRenderScale(float current) => RenderScales[(NearestScale(current) + 1) % RenderScales.Length];

    /// <summary>The next offered cap after the current one, wrapping round.</summary>
    public static int NextFrameCap(int current)
    {
        int i = Array.IndexOf(FrameCaps, current);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }
}
