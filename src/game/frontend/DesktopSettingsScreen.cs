using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The settings window's desktop rows: volume sliders under the sound and music switches, window
/// mode, heads-up layout, look speed and direction, vsync, the frame cap and the render scale. Shows the stored values
/// whenever it is open (the switches change them too) and stores what the player sets.
/// </summary>
public sealed class DesktopSettingsScreen : Component
{
    public MainMenuController? controller;
    public Slider? soundVolume, musicVolume, lookSpeed;
    /// <summary>One button per window mode, in <see cref="WindowMode"/> order; the chosen one cannot be pressed.</summary>
    public Button?[] windowModes = Array.Empty<Button?>();
    /// <summary>One button per layout, in <see cref="HudLayout"/> order.</summary>
    public Button?[] layouts = Array.Empty<Button?>();
    public Button? invertLook, vsync, frameCap, renderScale;
    public Caption? frameCapText, renderScaleText;
    /// <summary>The rebinding screen this window opens.</summary>
    public SceneObject? rebindPanel;

    public override void Start()
    {
        soundVolume?.OnValueChanged.AddListener(SetSoundVolume);
        musicVolume?.OnValueChanged.AddListener(SetMusicVolume);
        lookSpeed?.OnValueChanged.AddListener(v => DesktopSettings.SetLookSensitivity(World, v));
        for (int i = 0; i < windowModes.Length; i++)
        {
            var mode = (WindowMode)i;
            windowModes[i]?.OnClick.AddListener(() => DesktopSettings.SetMode(World, mode));
        }
        for (int i = 0; i < layouts.Length; i++)
        {
            var layout = (HudLayout)i;
            layouts[i]?.OnClick.AddListener(() => DesktopSettings.SetLayout(World, layout));
        }
        invertLook?.OnClick.AddListener(() => DesktopSettings.SetInvertLook(World, !DesktopSettings.InvertLook(World)));
        vsync?.OnClick.AddListener(() => DesktopSettings.SetVSync(World, !DesktopSettings.VSync(World)));
        frameCap?.OnClick.AddListener(() => DesktopSettings.SetFrameCap(World, DesktopSettings.NextFrameCap(DesktopSettings.FrameCap(World))));
        renderScale?.OnClick.AddListener(() => DesktopSettings.SetRenderScale(World, DesktopSettings.NextRenderScale(DesktopSettings.RenderScale(World))));
        Show();
    }

    public override void Update() => Show();

    // A level dragged up from nothing turns its switch back on; down to nothing leaves the switch as it is.
    void SetSoundVolume(float v)
    {
        DesktopSettings.SetSoundVolume(World, v);
        if (v > 0 && !DesktopSettings.SoundOn(World)) controller?.ToggleSound();
    }

    void SetMusicVolume(float v)
    {
        DesktopSettings.SetMusicVolume(World, v);
        if (v > 0 && !DesktopSettings.MusicOn(World)) controller?.ToggleMusic();
    }

    /// <summary>Brings every control in line with the stored settings.</summary>
    public void Show()
    {
        var w = World;
        soundVolume?.SetValueWithoutNotify(DesktopSettings.ShownSoundVolume(w));
        musicVolume?.SetValueWithoutNotify(DesktopSettings.ShownMusicVolume(w));
        lookSpeed?.SetValueWithoutNotify(DesktopSettings.LookSensitivity(w));
        var mode = w.Host is IDesktopWindow window ? window.Mode : DesktopSettings.Mode(w);
        for (int i = 0; i < windowModes.Length; i++) if (windowModes[i] != null) windowModes[i]!.Interactable = i != (int)mode;
        var layout = DesktopSettings.Layout(w);
        for (int i = 0; i < layouts.Length; i++) if (layouts[i] != null) layouts[i]!.Interactable = i != (int)layout;
        SetOn(invertLook, DesktopSettings.InvertLook(w));
        SetOn(vsync, DesktopSettings.VSync(w));
        if (frameCapText != null) frameCapText.Value = DesktopSettings.FrameCapName(DesktopSettings.FrameCap(w));
        if (renderScaleText != null) renderScaleText.Value = DesktopSettings.RenderScaleName(DesktopSettings.RenderScale(w));
    }

    /// <summary>An on/off button's words: "On" or "Off".</summary>
    static void SetOn(Button? b, bool on)
    {
        var t = b?.GetComponent<Caption>();
        if (t != null) t.Value = on ? "On" : "Off";
    }

    /// <summary>The key bindings button: opens the rebinding screen over the settings.</summary>
    public void OpenRebinding()
    {
        if (rebindPanel == null) return;
        rebindPanel.SetActive(true);
        controller?.playClickSound();
    }
}
