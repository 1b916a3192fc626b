/*
 * Checks that desktop settings are stored, applied to the running world and read back sanely. Some
 * tests work the controls of the settings screen in an opened menu; others call DesktopSettings or
 * WindowPlacement directly, on a bare world or on plain numbers. Stored values are compared with
 * the live input, audio, render or host state, because a setting must reach both.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class DesktopSettingsTests
{
    // The menu up, past its opening, with the settings screen shown.
    static (MenuFixture m, DesktopSettingsScreen screen) SettingsOpen()
    {
        var m = new MenuFixture();
        m.Open();
        m.World.RunFor(8f);
        // The lookup happens before the screen is shown, so it has to include inactive objects.
        var screen = m.World.FindObjectOfType<DesktopSettingsScreen>(includeInactive: true)!;
        m.Menu.Settings();
        m.World.RunFrames(2);
        return (m, screen);
    }

    [Fact]
    public void The_sound_switch_shows_its_slider_at_nothing_or_at_the_last_level()
    {
        var (m, screen) = SettingsOpen();

        screen.soundVolume!.Value = 0.4f;       // dragged
        m.World.RunFrames(1);
        // The fallback of -1 can never equal the expected level, so a key that was not written
        // fails here.
        Assert.Equal(0.4f, m.Prefs.GetFloat(StoredKeys.SoundVolume, -1), 3);
        Assert.Equal(0.4f, m.World.Audio.SoundVolume, 3);

        m.Menu.ToggleSound();                     // off: the slider shows nothing, the level is kept
        m.World.RunFrames(1);
        // Falling back to 1 means the zero must really have been stored by the toggle.
        Assert.Equal(0, m.Prefs.GetInt(StoredKeys.Sound, 1));
        Assert.Equal(0f, screen.soundVolume.Value);
        Assert.Equal(0.4f, m.Prefs.GetFloat(StoredKeys.SoundVolume, -1), 3);

        m.Menu.ToggleSound();                     // on again at the last level
        m.World.RunFrames(1);
        Assert.Equal(0.4f, screen.soundVolume.Value, 3);

        m.Menu.ToggleMusic();                     // off; dragging the music up turns its switch back on
        m.World.RunFrames(1);
        // The music was just switched off, so the 1 read below, with a fallback of 0, can only
        // come from this drag.
        screen.musicVolume!.Value = 0.7f;
        m.World.RunFrames(1);
        Assert.Equal(1, m.Prefs.GetInt(StoredKeys.Music, 0));
        Assert.Equal(0.7f, screen.musicVolume.Value, 3);
    }

    [Fact]
    public void The_desktop_rows_store_each_setting_under_its_own_key_and_apply_it()
    {
        var (m, screen) = SettingsOpen();

        // The layout buttons are indexed by the enum's numeric value, which is also the number
        // stored under the key.
        screen.layouts[(int)HudLayout.Gamepad]!.Click();
        Assert.Equal((int)HudLayout.Gamepad, m.Prefs.GetInt(StoredKeys.HudLayout, -1));
        Assert.Equal(HudLayout.Gamepad, m.World.Input.Layout);
        m.World.RunFrames(1);
        Assert.False(screen.layouts[(int)HudLayout.Gamepad]!.Interactable);   // the chosen one
        Assert.True(screen.layouts[(int)HudLayout.Auto]!.Interactable);

        screen.invertLook!.Click();
        Assert.True(m.World.Input.InvertLookY);
        Assert.Equal(1, m.Prefs.GetInt(StoredKeys.InvertLook, 0));

        screen.lookSpeed!.Value = 2f;
        Assert.Equal(2f, m.World.Input.LookSensitivity, 3);
        Assert.Equal(2f, m.Prefs.GetFloat(StoredKeys.LookSensitivity, -1), 3);

        screen.vsync!.Click();
        Assert.Equal(0, m.Prefs.GetInt(StoredKeys.VSync, 1));
        var seen = new List<int>();
        // One click per offered cap goes once round the list. It starts on the first entry, so the
        // clicks give the second entry onwards and the last one wraps to 0, which the button shows
        // as "Display".
        for (int i = 0; i < DesktopSettings.FrameCaps.Length; i++)
        {
            screen.frameCap!.Click();
            seen.Add(m.Prefs.GetInt(StoredKeys.FrameCap, 99));
        }
        Assert.Equal(DesktopSettings.FrameCaps.Skip(1).Append(0), seen);
        m.World.RunFrames(1);
        Assert.Equal("Display", screen.frameCapText!.Value);

        // The render scale steps down through the offered ones and back to the whole window, applied at once.
        var scales = new List<(float stored, float drawn)>();
        for (int i = 0; i < DesktopSettings.RenderScales.Length; i++)
        {
            screen.renderScale!.Click();
            // The stored and the drawn scale are taken together after each click, with no frame
            // run between, so a scale applied late would show up as an unequal pair.
            scales.Add((m.Prefs.GetFloat(StoredKeys.RenderScale, -1), m.World.Render.RenderScale));
        }
        Assert.Equal(DesktopSettings.RenderScales.Skip(1).Append(1f).Select(v => (v, v)), scales);
        // The loop ended on the whole window, so one more click lands on the first step below it,
        // shown as 85%.
        screen.renderScale!.Click();
        m.World.RunFrames(1);
        Assert.Equal("85%", screen.renderScaleText!.Value);

        screen.windowModes[(int)WindowMode.Borderless]!.Click();
        Assert.Equal((int)WindowMode.Borderless, m.Prefs.GetInt(StoredKeys.WindowMode, -1));
        // The sound and music switches keep their own keys and meaning.
        Assert.Equal(1, m.Prefs.GetInt(StoredKeys.Sound, StoredKeys.SettingOnDefault));
    }

    /// <summary>
    /// Naming IHost again makes calls through the interface land on the explicit SetFramePacing
    /// here, while NullHost supplies the rest.
    /// </summary>
    sealed class PacingHost : NullHost, IHost
    {
        public readonly List<(bool vsync, int cap)> Calls = new();
        void IHost.SetFramePacing(bool vsync, int frameCap) => Calls.Add((vsync, frameCap));
    }

    [Fact]
    public void Vsync_and_the_frame_cap_reach_the_window_as_they_are_set()
    {
        var host = new PacingHost();
        var w = Harness.NewWorld();
        w.Host = host;
        DesktopSettings.SetVSync(w, false);
        DesktopSettings.SetFrameCap(w, 144);
        DesktopSettings.SetFrameCap(w, FramePacing.Uncapped);
        // Each setter sends both values, not just the changed one: vsync off goes out with the cap
        // still 0, then 144 and Uncapped (-1) go out with vsync still off.
        Assert.Equal(new[] { (false, 0), (false, 144), (false, -1) }, host.Calls);
    }

    [Theory]
    [InlineData(StoredKeys.HudLayout, 9, "layout Auto")]
    [InlineData(StoredKeys.HudLayout, -3, "layout Auto")]
    [InlineData(StoredKeys.FrameCap, 7, "cap 0")]
    [InlineData(StoredKeys.FrameCap, 120, "cap 120")]
    [InlineData(StoredKeys.WindowMode, 5, "mode Windowed")]
    public void Stored_values_out_of_range_read_as_the_default(string key, int stored, string expected)
    {
        var w = Harness.NewWorld();
        // The values go straight into the preferences, past the setters, as a damaged or outdated
        // store would hold them. The 120 row is a valid cap and must come through unchanged, while
        // 7 is not offered and reads as 0.
        w.Prefs.SetInt(key, stored);
        string got = key switch
        {
            StoredKeys.HudLayout => "layout " + DesktopSettings.Layout(w),
            StoredKeys.FrameCap => "cap " + DesktopSettings.FrameCap(w),
            _ => "mode " + DesktopSettings.Mode(w),
        };
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 1f, 1f)]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(0.1f, 0.25f, 1f, 0.5f)]    // a render scale below the least offered reads as the least
    [InlineData(0.7f, 0.7f, 1f, 0.75f)]    // and one between two as the nearer
    public void Stored_floats_that_are_not_sane_are_clamped_or_defaulted(float stored, float look, float volume, float renderScale)
    {
        var w = Harness.NewWorld();
        w.Prefs.SetFloat(StoredKeys.LookSensitivity, stored);
        // The volume gets the row's value only when that is above 1, otherwise NaN. So 7 tests the
        // clamp to 1, and the other rows test the default, which is also 1.
        w.Prefs.SetFloat(StoredKeys.SoundVolume, stored > 1 ? stored : float.NaN);
        w.Prefs.SetFloat(StoredKeys.RenderScale, stored);
        // Apply reads all three keys at once. A stored 7 gives look 3 and scale 1, both upper
        // limits; 0.1 gives look 0.25 and scale 0.5, both lower ones; NaN gives 1 throughout.
        DesktopSettings.Apply(w);
        Assert.Equal(look, w.Input.LookSensitivity, 3);
        Assert.Equal(volume, w.Audio.SoundVolume, 3);
        Assert.Equal(renderScale, w.Render.RenderScale, 3);
    }

    [Theory]
    [InlineData(100, 100, 1280, 720, true)]
    [InlineData(2000, 100, 1280, 720, true)]     // on the second monitor
    [InlineData(5000, 100, 1280, 720, false)]    // on a monitor unplugged since
    [InlineData(100, 100, 200, 100, false)]      // below the minimum
    [InlineData(100, 100, 4000, 3000, false)]    // bigger than any monitor
    [InlineData(-1200, 100, 1280, 720, false)]   // title bar off every monitor
    public void A_remembered_window_place_is_used_only_when_it_can_be_reached(int x, int y, int w, int h, bool sane)
    {
        // Each monitor is left, top, width, height, so the second spans x 1920 to 4480: a window
        // at 2000 is on it and one at 5000 is past it. The window at -1200 is 1280 wide and ends
        // at x 80, and that 80 pixel strip is not enough to count as reachable.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal(sane, WindowPlacement.IsSane(x, y, w, h, monitors));
    }
}
