/*
 * Follows the menu from one panel to another and on into a level, checking timing, fades, item
 * animations, analytics and interstitial requests. AtMainMenu gives nearly every test the same
 * settled starting point. A long change swaps the old panel for the loading screen at one second
 * and shows the new panel at five; a short one, used for going back, is done after one second.
 * Tests step to just before and just after these moments, so a change to the menu's delays shows
 * up here first.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Tests.Frontend;

public class PanelChangeTests
{

    /// <summary>The menu opened from the splash, settled on the main menu.</summary>
    static MenuFixture AtMainMenu(bool withAds = false, int adsFirstAttempt = 0)
    {
        // AdsFrstAttempt is written before the scene opens so that it is in place from the menu's
        // first frame. Two seconds then covers the splash entry and the items' own delays.
        var f = new MenuFixture(withAds);
        f.Prefs.SetInt(StoredKeys.AdsFrstAttempt, adsFirstAttempt);
        f.Open();
        f.World.RunFor(2f);
        Assert.True(f.Menu.MMPanel!.ActiveInHierarchy);
        return f;
    }

    [Fact]
    public void A_long_change_shows_the_fade_the_loading_screen_then_the_new_panel_after_five_seconds()
    {
        var f = AtMainMenu();
        var fades = f.CountFades();
        var m = f.Menu;
        m.PlayButton();
        // The swap is bracketed at 0.95 s and 1.05 s after the press, and the end of the change at
        // 4.95 s and 5.05 s. The waits add up, so altering one moves every later check.
        f.World.RunFor(0.95f);
        Assert.True(m.MMPanel!.ActiveSelf);
        Assert.False(m.loading!.ActiveSelf);
        f.World.RunFor(0.1f);
        Assert.False(m.MMPanel.ActiveSelf);
        Assert.True(m.loading.ActiveSelf);
        f.World.RunFor(3.9f);
        Assert.False(m.CSPanel!.ActiveSelf);
        f.World.RunFor(0.1f);
        Assert.True(m.CSPanel.ActiveSelf);
        Assert.False(m.loading.ActiveSelf);
        f.World.RunFor(1f);
        // A long change toggles the fade four times: it covers and uncovers the swap to the
        // loading screen, then does the same for the new panel. The extra second lets the last
        // animation end and be counted.
        Assert.Equal((2, 2), (fades.opened(), fades.closed()));
    }

    [Fact]
    public void Changing_panels_plays_the_main_menu_items_out_and_back_in_by_their_delays()
    {
        var f = AtMainMenu();
        var m = f.Menu;
        var items = m.MMItems;
        var delays = items.Select(MenuFixture.DelayOf).ToArray();

        m.PlayButton();
        // Going out, the items start straight after the press, so each turn is measured against
        // its bare delay. An item with a delay of 0.3 must turn between 0.28 s and 0.34 s.
        var outAt = f.WhenItemsTurn(items, open: false, seconds: 6f);
        for (int i = 0; i < items.Length; i++) Assert.InRange(outAt[i], delays[i] - 0.02f, delays[i] + 0.04f);
        Assert.All(items, o => Assert.False(o!.ActiveSelf));

        m.BackToMM();   // a short change: the items come in after step B, one second in
        var inAt = f.WhenItemsTurn(items, open: true, seconds: 3f);
        for (int i = 0; i < items.Length; i++) Assert.InRange(inAt[i], 1 + delays[i] - 0.02f, 1 + delays[i] + 0.05f);
        Assert.True(m.MMPanel!.ActiveSelf);
        Assert.False(m.CSPanel!.ActiveSelf);
    }

    [Fact]
    public void A_trip_through_the_panels_sends_the_analytics_of_each_step_in_order()
    {
        // The waits of 5.5 s and 1.5 s each let a change finish before the next press, because a
        // control pressed during a change does not act at once. The play button's two lines appear
        // twice although PlayButton is called once, so the lines cannot be matched one to one with
        // the calls.
        var f = AtMainMenu();
        var m = f.Menu;
        f.Analytics.Clear();
        m.PlayButton();
        f.World.RunFor(5.5f);
        m.SelectButton();
        f.World.RunFor(5.5f);
        Assert.True(m.LSPanel!.ActiveSelf);
        m.BackToCS();
        f.World.RunFor(1.5f);
        Assert.True(m.CSPanel!.ActiveSelf);
        m.BackToMM();
        f.World.RunFor(1.5f);
        Assert.True(m.MMPanel!.ActiveSelf);

        Assert.Equal(new[]
        {
            "log MainMenuEvents ButtonClicked=PlayButton",
            "custom MainMenuPlayButton",
            "log LevelDesignEvents ButtonClick=CharacterSelect",
            "log MainMenuEvents ButtonClicked=PlayButton",
            "custom MainMenuPlayButton",
            "custom CustomEvent MainMenu=SelectButtonStart",
            "custom CustomEvent MainMenu=SelectButtonEnds",
            "custom CustomEvent MainMenu=CharacterSelectionStart",
            "log LevelDesignEvents ButtonClick=Back",
            "log LevelDesignEvents ButtonClick=Back",
        }, f.EventLines());
    }

    [Fact]
    public void The_changes_offered_to_the_scene_run_between_the_main_menu_and_level_selection()
    {
        var f = AtMainMenu();
        var m = f.Menu;
        f.Analytics.Clear();
        // These two changes are started by name through StartSequence instead of a button method,
        // so no button events are expected. Going to level selection takes the long five seconds,
        // coming back the short one.
        m.StartSequence("MMToLS", m.MMToLS());
        f.World.RunFor(5.1f);
        Assert.True(m.LSPanel!.ActiveSelf);
        Assert.False(m.MMPanel!.ActiveSelf);
        m.StartSequence("LSToMM", m.LSToMM());
        f.World.RunFor(1.1f);
        Assert.True(m.MMPanel.ActiveSelf);
        Assert.False(m.LSPanel.ActiveSelf);
        Assert.Equal(new[] { "custom CustomEvent MainMenu=PlayButtonEnd", "custom CustomEvent MainMenu=LevelSelectionStart" },
            f.EventLines());
    }

    [Fact]
    public void A_control_pressed_during_a_change_waits_for_it()
    {
        var f = AtMainMenu();
        var m = f.Menu;
        m.PlayButton();
        // Half a second in, the change is still running. Neither press may send a second play
        // event, and 6.5 s after the first press the scene is still the menu, although LoadLevel
        // alone needs only four seconds.
        f.World.RunFor(0.5f);
        m.PlayButton();
        m.LoadLevel(2);
        Assert.Equal(1, f.Analytics.CountOf(ShadowErrands.Platform.AnalyticsService.CustomEvent, "MainMenuPlayButton"));
        f.World.RunFor(6f);
        Assert.True(m.CSPanel!.ActiveSelf);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
    }

    /// <summary>
    /// LevelNo ends up one below the number passed in: LoadLevel(3) plays level 2 and LoadLevel(2)
    /// plays level 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void A_level_button_passes_its_number_plus_one_and_the_level_plays_four_seconds_later(int levelno, int plays)
    {
        var f = AtMainMenu();
        var m = f.Menu;
        m.LoadLevel(levelno);
        f.World.RunFor(1.1f);
        Assert.True(m.loading!.ActiveSelf);
        Assert.False(m.MMPanel!.ActiveSelf);
        Assert.True(m.loading.Transform.Find(ObjectNames.Hints)!.Owner.GetComponent<hintLoading>()!
            .IsSequenceRunning(hintLoading.ShowHintsSequence));
        // Brings the time to 3.9 s after the press, with the menu still active; the next 0.2 s
        // crosses the four-second mark where the gameplay scene loads.
        f.World.RunFor(2.8f);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
        f.World.RunFor(0.2f);
        Assert.Equal(2, f.World.Scenes.ActiveIndex);
        Assert.Equal(plays, PlayState.Of(f.World).LevelNo);
    }

    [Fact]
    public void The_second_level_button_plays_the_second_entry_of_the_gameplay_level_table()
    {
        var f = new MenuFixture();
        ShadowErrands.Content.GameScenes.Register(f.World);   // the real gameplay scene this time
        f.Prefs.SetInt(StoredKeys.LevelsUnlocked, 2);
        f.Open();
        f.World.RunFor(2f);
        f.Menu.LoadLevel(3);
        f.World.RunUntil(() => f.World.Scenes.ActiveIndex == 2, 5f);
        // One frame lets the new scene's components start before the table is read. The numbers
        // step down twice: button value 3 becomes LevelNo 2, which is entry 1 of a table counted
        // from 0.
        f.World.RunFrames(1);
        var table = f.World.FindObjectOfType<ControllerScript>()!;
        Assert.Equal(1, table.ActiveIndex);
        Assert.Equal(2, PlayState.Of(f.World).LevelNo);
    }

    /// <summary>
    /// With AdsFrstAttempt at 0 the changes to character selection and into a level ask for
    /// nothing, while the one to level selection asks either way. The time in each row is when its
    /// change ends, five seconds for panels and four for a level.
    /// </summary>
    [Theory]
    [InlineData("MMToCS", 0, 5f, new string[0])]
    [InlineData("MMToCS", 1, 5f, new[] { "interstitial MidScene1" })]
    [InlineData("CSToLS", 0, 5f, new[] { "interstitial SelectionScene" })]   // offered even on a first run
    [InlineData("CSToLS", 1, 5f, new[] { "interstitial SelectionScene" })]
    [InlineData("LoadingLevel", 0, 4f, new string[0])]
    [InlineData("LoadingLevel", 1, 4f, new[] { "interstitial Gameplay" })]
    public void Interstitials_follow_the_changes_that_offer_them(string change, int adsFirstAttempt, float at, string[] expected)
    {
        var f = AtMainMenu(withAds: true, adsFirstAttempt: adsFirstAttempt);
        // Opening the menu has already asked for its banner, which would otherwise be found among
        // the interstitials.
        f.Ads!.Calls.Clear();
        switch (change)
        {
            case "MMToCS": f.Menu.PlayButton(); break;
            case "CSToLS": f.Menu.SelectButton(); break;
            default: f.Menu.LoadLevel(2); break;
        }
        f.World.RunFor(at - 0.1f);
        Assert.Empty(f.Ads.Calls);   // never before the change's last step
        f.World.RunFor(0.3f);
        Assert.Equal(expected, f.Ads.Calls);
    }

    [Fact]
    public void Escape_steps_back_from_character_selection_and_closes_settings()
    {
        var f = AtMainMenu();
        var m = f.Menu;
        var input = new ScriptedInput();
        // Replacing the input device lets the test press Escape itself. The same key goes back a
        // panel or closes settings, depending on what is open.
        f.World.Input.Device = input;
        m.PlayButton();
        f.World.RunFor(5.5f);
        input.Press(Key.Escape);
        f.World.RunFor(1.5f);
        Assert.True(m.MMPanel!.ActiveSelf);
        Assert.False(m.CSPanel!.ActiveSelf);

        m.Settings();
        f.World.RunFor(0.5f);
        input.Press(Key.Escape);
        f.World.RunFor(0.7f);
        Assert.False(m.SettingsPanel!.ActiveSelf);
        Assert.True(m.MMPanel.ActiveSelf);
    }

    [Fact]
    public void Level_selection_holds_one_card_per_level_of_the_registry_titled_from_it()
    {
        var f = AtMainMenu();
        var cards = f.Menu.allLevels;
        var registry = LevelRegistry.Of(f.World);
        // Cards and registry entries are matched by index, so the counts must agree and the order
        // must be the same. The lock has to stay the first child of its card.
        Assert.Equal(registry.Count, cards.Length);
        for (int i = 0; i < cards.Length; i++)
        {
            var captions = cards[i]!.GetComponents<Caption>().Select(c => c.Value).ToList();
            Assert.Contains(registry.Levels[i].Title, captions);
            Assert.Equal("Lock", cards[i]!.Transform.GetChild(0).Owner.Name);
        }
    }
}
