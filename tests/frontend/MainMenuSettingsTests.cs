/*
 * Exercises the main menu's settings, links, coin texts and exit control through the real menu
 * scene. Opened fills the preferences, loads the scene and runs it for a second; each test then
 * calls the controller or clicks a control and compares the stored value, the widgets and the
 * engine's state. Simulated time drives the window animations, so the waits between calls are part
 * of what the tests check.
 */
using ShadowErrands.Content.Scenes;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class MainMenuSettingsTests
{

    /// <summary>
    /// The store callback runs before the scene loads, so the values are there when the components
    /// start. One second is short enough that the daily reward window has not come up yet.
    /// </summary>
    static MenuFixture Opened(Action<MemoryPreferences>? store = null)
    {
        var f = new MenuFixture();
        store?.Invoke(f.Prefs);
        f.Open();
        f.World.RunFor(1f);
        return f;
    }

    [Theory]
    [InlineData("sound", null, true)]
    [InlineData("sound", 0, false)]
    [InlineData("sound", 7, false)]   // anything but 1 is off
    [InlineData("music", null, true)]
    [InlineData("music", 0, false)]
    [InlineData("music", 2, false)]
    public void Sound_and_music_start_from_the_store_and_each_toggle_flips_stores_and_mutes(string which, int? stored, bool on)
    {
        // With nothing stored the key stays absent, which is a different case from a stored 0:
        // absent means on, 0 means off.
        string key = which == "sound" ? StoredKeys.Sound : StoredKeys.Music;
        var f = Opened(p => { if (stored is int v) p.SetInt(key, v); });
        var m = f.Menu;
        var audio = f.World.Audio;
        AudioSource source = which == "sound" ? m.GetComponent<AudioSource>()! : m.musicSource!;
        SceneObject offMarker = (which == "sound" ? m.soundBtn : m.musicBtn)!.Transform.GetChild(0).Owner;
        bool Enabled() => which == "sound" ? audio.SoundEnabled : audio.MusicEnabled;

        // Each pass checks the present state and then flips it. Starting on, the expected states
        // are on, off, on and the stored values 0, 1, 0. Starting from a stored 7, they are off,
        // on, off and 1, 0, 1.
        for (int press = 0; press < 3; press++)
        {
            bool expect = press % 2 == 0 ? on : !on;
            Assert.Equal(expect, Enabled());
            Assert.Equal(expect ? 1f : 0f, source.Volume);
            Assert.Equal(!expect, offMarker.ActiveSelf);
            if (which == "sound") m.ToggleSound(); else m.ToggleMusic();
            // The fallback of -1 keeps a key that was never written from passing as a stored 0.
            Assert.Equal(expect ? 0 : 1, f.Prefs.GetInt(key, -1));
        }
    }

    [Fact]
    public void The_quality_choice_is_stored_and_shown_as_the_control_that_cannot_be_pressed()
    {
        var f = Opened(p => p.SetInt(StoredKeys.Graphics, 0));
        var m = f.Menu;
        // The chosen quality's own button is the disabled one, so a stored 0 disables lowQ.
        Assert.False(m.lowQ!.Interactable);
        Assert.True(m.highQ!.Interactable);
        m.HighQ();
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.Graphics, -1));
        Assert.Equal(GraphicsQuality.High, m.World.Render.Quality);
        Assert.True(m.lowQ.Interactable);
        Assert.False(m.highQ.Interactable);
        m.LowQ();
        Assert.Equal(0, f.Prefs.GetInt(StoredKeys.Graphics, -1));
        Assert.Equal(GraphicsQuality.Low, m.World.Render.Quality);
        Assert.False(m.lowQ.Interactable);
    }

    [Fact]
    public void The_daily_reward_waits_for_a_settings_window_opened_before_it_came_up()
    {
        var f = Opened();
        f.Menu.Settings();
        // Four seconds would be enough for the reward window to appear if the settings window were
        // not holding it back.
        f.World.RunFor(4f);
        // The settings window is still the one on top, with no prize over it.
        Assert.True(f.World.UIEvents.TopPanel!.Transform.IsChildOf(f.Menu.SettingsPanel!.Transform));
        f.Menu.Settings();
        f.World.RunFor(2f);
        Assert.False(f.Menu.SettingsPanel!.ActiveSelf);
        Assert.Equal("RewardWindow", f.World.UIEvents.TopPanel?.Name);
    }

    [Fact]
    public void Settings_opens_its_window_and_closing_hides_the_panel_half_a_second_later()
    {
        var f = Opened();
        var m = f.Menu;
        // The panel is the cover and its first child is the window, which has its own tween; the
        // two are hidden separately.
        var window = m.SettingsPanel!.Transform.GetChild(0).Owner;
        m.Settings();
        Assert.True(m.SettingsPanel.ActiveSelf);
        f.World.RunFor(0.4f);
        Assert.True(window.GetComponent<PanelTween>()!.IsOpen);
        m.Settings();
        // Samples either side of the half second: at 0.45 s the panel is still up, at 0.55 s it is
        // gone.
        f.World.RunFor(0.45f);
        Assert.True(m.SettingsPanel.ActiveSelf);
        f.World.RunFor(0.1f);
        Assert.False(m.SettingsPanel.ActiveSelf);
        m.Settings();   // and it opens again
        f.World.RunFor(0.4f);
        Assert.True(window.ActiveSelf && m.SettingsPanel.ActiveSelf);
    }

    [Theory]
    // presses of Settings (the open button, Close or Escape), each after the seconds given
    [InlineData(new[] { 0f, 0.1f, 0.1f })]          // opened, then Close twice in quick succession
    [InlineData(new[] { 0f, 0.1f, 0.1f, 0.6f })]    // ... then opened again
    [InlineData(new[] { 0f, 0.05f })]               // closed while still opening
    [InlineData(new[] { 0f, 0.05f, 0.6f })]
    [InlineData(new[] { 0f, 0.5f, 0.2f, 0.2f, 0.6f, 0.1f, 0.6f })]
    public void Quick_presses_never_leave_the_cover_up_without_its_window(float[] pressesAfter)
    {
        var f = Opened();
        var m = f.Menu;
        var window = m.SettingsPanel!.Transform.GetChild(0).Owner;
        foreach (float wait in pressesAfter)
        {
            // The wait comes before the press, so { 0, 0.05, 0.6 } presses at 0, 0.05 and 0.65
            // seconds: open, close while opening, open again.
            f.World.RunFor(wait);
            m.Settings();
        }
        f.World.RunFor(1.5f);
        // Settled: the cover and its window are up together or gone together.
        Assert.Equal(m.SettingsPanel.ActiveSelf, window.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void The_play_data_switch_shows_and_changes_the_consent_answer(int? stored)
    {
        // A null case stores neither key, so the question is still unanswered when the switch is
        // first pressed; the answer then counts as not given, as with 0.
        var f = Opened(p => { if (stored is int v) { p.SetInt(StoredKeys.SetConsent, v); p.SetInt(StoredKeys.ShowConsent, 1); } });
        var m = f.Menu;
        var recorder = f.World.Services.Get<AnalyticsRecorder>()!;
        var offMark = m.consentBtn!.Transform.GetChild(0).Owner;
        bool given = stored == 1;
        m.Settings();
        f.World.RunFor(0.5f);
        for (int press = 0; press < 3; press++)
        {
            Assert.Equal(!given, offMark.ActiveSelf);
            Assert.Equal(given ? 1 : 0, f.Prefs.GetInt(StoredKeys.SetConsent, 0));
            m.consentBtn.Click();
            given = !given;
            // The answer takes effect at once: the recorder starts or stops writing to disk with
            // the same click that stores it.
            Assert.Equal(given, recorder.WriteToDisk);
            Assert.Equal(1, f.Prefs.GetInt(StoredKeys.ShowConsent, 0));   // a choice made here settles the question
        }
    }

    /// <summary>
    /// A missing or negative balance is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData(1234, "1234")]
    [InlineData(-5, "0")]
    public void The_coin_balance_shows_in_both_coin_texts(int? coins, string shown)
    {
        var f = Opened(p => { if (coins is int c) p.SetInt(StoredKeys.EarnedCoins, c); });
        Assert.Equal(shown, f.Menu.menuCoinText!.Value);
        Assert.Equal(shown, f.Menu.shopCoinText!.Value);
        f.Prefs.SetInt(StoredKeys.EarnedCoins, 50);
        // UpdateCoins reads the balance from the store again, so it is called after the new value
        // is written.
        f.Menu.UpdateCoins();
        Assert.Equal("50", f.Menu.menuCoinText.Value);
    }

    [Fact]
    public void Links_open_their_configured_addresses_and_send_their_events()
    {
        var f = Opened();
        var m = f.Menu;
        // Drops the events sent while the menu opened, because the list below is compared whole
        // and in order.
        f.Analytics.Clear();
        m.More();
        m.Rate();
        m.PrivacyPolicy();
        m.OpenUrl("http://plain.example/");   // refused: only https leaves the game
        // The plain http address must be absent here, and PrivacyPolicy adds an opened address but
        // no event.
        Assert.Equal(new[] { FrontendLinks.DeveloperPage, FrontendLinks.StorePage, FrontendLinks.PrivacyPolicy }, f.Host.OpenedUrls);
        Assert.Equal(new[]
        {
            "log MainMenuEvents ButtonClick=MoreApps",
            "log MainMenuEvents ButtonClicked=Rate",
            "custom MainmenuRateClicked",
        }, f.EventLines());
    }

    [Fact]
    public void The_exit_control_asks_first_and_yes_closes_the_window()
    {
        var f = Opened();
        f.Menu.ExitButton();
        f.World.RunFrames(2);
        Assert.False(f.Host.QuitRequested);
        Assert.True(f.Named("ExitPanel").ActiveSelf);
        // The game's time is stopped while the question is up, yet the Yes button must still
        // respond.
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.Named("ExitYes").GetComponent<Button>()!.Click());
        Assert.True(f.Host.QuitRequested);
    }

    [Fact]
    public void The_click_sound_plays_on_the_controllers_own_source()
    {
        var f = Opened();
        // This is the source the sound toggle mutes, separate from musicSource.
        var source = f.Menu.GetComponent<AudioSource>()!;
        Assert.False(source.IsPlaying);
        f.Menu.playClickSound();
        Assert.True(source.IsPlaying);
    }
}
