/*
 * Covers the exit question and the rate-us panel, both run by SC_Manager, over a level, an end
 * screen, the menu and the consent question. Opening the exit question stops the game clock, yet
 * its one-second waits for the advert and for closing still run out, so the tests step a little
 * over a second after each answer. The usual course is to reach a state, send Escape, answer, and
 * compare what was put back with what was there before. Adverts have to be closed between presses,
 * because an advert on show takes the back key for itself.
 */
using ShadowErrands.Effects;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class ExitPanelTests
{
    const int AppExit = (int)AdPlacement.AppExit;

    /// <summary>What the exit panel must put back: clock, pause, controls, minimap overlay, player.</summary>
    readonly record struct Snapshot(float TimeScale, bool Paused, bool PausePanel, bool Controls, bool Minimap, float Player, bool? EndScreen);

    /// <summary>
    /// Two snapshots are equal when all their values are, so one comparison covers everything the
    /// panel touches. EndScreen is null until an end screen has been shown.
    /// </summary>
    static Snapshot Take(GameplayFixture f) => new(
        f.World.Time.TimeScale, f.UI.IsPaused, f.UI.PausePanel!.ActiveSelf, f.UI.controls!.ActiveSelf,
        f.Manager.minimapCam!.GetComponent<GUIManager>()!.Enabled, f.Manager.PlayerController!.ControllerTimeScale, f.UI.EndScreenShown);

    static SC_Manager Exit(World w) => SC_Manager.SC_Instance(w)!;
    static SimulatedAdvertising Service(World w) => w.Services.Get<SimulatedAdvertising>()!;

    static void Escape(World w)
    {
        w.Input.Scripted!.Press(Key.Escape);
        // A frame for the press and one for the release, so presses in a row each count.
        w.RunFrames(2);
    }

    static GameplayFixture Playing()
    {
        var f = new GameplayFixture(1).StartPlaying();
        Service(f.World).Unpaced();
        // Let the ad manager start and fill, so an advert is ready when the panel asks.
        f.World.RunUntil(() => Service(f.World).IsInterstitialReady(AppExit), 5f);
        return f;
    }

    [Fact]
    public void In_a_running_level_the_back_key_pauses_first_and_the_exit_panel_comes_from_the_pause_screen()
    {
        var f = Playing();
        Escape(f.World);
        Assert.True(f.UI.IsPaused);
        Assert.False(Exit(f.World).IsExitPanelOpen);
        // The pause screen's advert would take the next Escape. After hiding it, the test waits
        // until an exit interstitial is ready again, since the last check needs one to show.
        Service(f.World).HideAll();
        f.World.RunUntil(() => Service(f.World).IsInterstitialReady(AppExit), 5f);

        Escape(f.World);
        Assert.True(Exit(f.World).IsExitPanelOpen);
        Assert.True(Exit(f.World).EP_Root!.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(f.UI.controls!.ActiveSelf);
        Assert.False(f.Manager.minimapCam!.GetComponent<GUIManager>()!.Enabled);
        Assert.Equal(0f, f.Manager.PlayerController!.ControllerTimeScale);
        // Only the opened question logs the event; the first Escape, which merely paused, must not
        // add to the count.
        Assert.Equal(1, f.Count(AnalyticsService.LogEvent, "MainMenuEvents"));
        Assert.Equal("Quit", f.Analytics.Last(AnalyticsService.LogEvent, "MainMenuEvents")!["ButtonClick"]);

        // One second of real time later the exit advert and its banner are asked for.
        f.World.RunFor(1.05f);
        Assert.Equal(AppExit, Service(f.World).ShowingPlacement);
        Assert.Contains(Service(f.World).VisibleBanners, b => b.Placement == AppExit);
    }

    [Theory]
    [InlineData(true)]    // No pressed after the menu has opened
    [InlineData(false)]   // never answered
    public void A_scene_loaded_under_the_open_exit_panel_runs_on_its_own_clock(bool answerNo)
    {
        var f = Playing();
        Escape(f.World);                     // the pause screen: the clock stops
        Service(f.World).HideAll();          // the pause screen's advert
        Escape(f.World);                     // the exit panel over it
        Assert.True(Exit(f.World).IsExitPanelOpen);
        f.UI.GoToMainMenu();                 // the pause screen's main-menu control, reached under the panel
        // Scene 1 is the one holding the main menu. The load has to finish although the clock was
        // stopped by both the pause and the panel.
        f.World.RunUntil(() => f.World.Scenes.ActiveIndex == 1, 10f);
        if (answerNo) Exit(f.World).EP_NoEvent();
        // Longer than the second the panel needs to close after No, so both rows are settled when
        // checked.
        f.World.RunFor(1.5f);

        Assert.False(Exit(f.World).IsExitPanelOpen);
        Assert.False(Exit(f.World).EP_Root!.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        var menu = f.World.FindObjectOfType<MainMenuController>()!;
        // The menu's opening needs a moving clock, so a clock left stopped would leave its panel
        // hidden or still changing here.
        f.World.RunFor(3f);
        Assert.True(menu.MMPanel!.ActiveInHierarchy);
        Assert.False(menu.IsChangingPanel);
    }

    [Fact]
    public void No_on_the_pause_screen_leaves_the_level_paused()
    {
        var f = Playing();
        Escape(f.World);
        // Taken after the first Escape, so it records the paused state. No must bring back this
        // state and not a running level.
        var before = Take(f);
        Assert.True(before.Paused);
        Escape(f.World);
        // Past the one-second mark, so the exit advert and its banner have been asked for and No
        // has a banner to remove.
        f.World.RunFor(1.2f);
        Service(f.World).HideAll();
        Exit(f.World).EP_NoEvent();
        f.World.RunFor(1.1f);
        Assert.False(Exit(f.World).IsExitPanelOpen);
        Assert.False(Exit(f.World).EP_Root!.ActiveSelf);
        Assert.Equal(before, Take(f));
        Assert.Empty(Service(f.World).VisibleBanners);
    }

    [Fact]
    public void No_within_the_first_second_cancels_the_exit_advert()
    {
        var f = Playing();
        Escape(f.World);
        Service(f.World).HideAll();
        f.World.RunUntil(() => Service(f.World).IsInterstitialReady(AppExit), 5f);
        // Marks where the advert history stands, so the final check looks only at adverts shown
        // after this point.
        int shownBefore = Service(f.World).History.Count;
        Escape(f.World);
        // Half of the one-second wait before the exit advert. The three seconds after No would
        // expose a request that was left pending.
        f.World.RunFor(0.5f);
        Exit(f.World).EP_NoEvent();
        f.World.RunFor(3f);
        Assert.Equal(FullScreenAd.None, Service(f.World).Showing);
        Assert.DoesNotContain(Service(f.World).History.Skip(shownBefore), a => a.Placement == AppExit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_an_end_screen_the_back_key_opens_the_exit_panel_and_no_returns_to_the_screen(bool success)
    {
        var f = Playing();
        if (success) f.Manager.LevelComplete_Direct(0); else f.Manager.LevelFailed_Direct(0, FailReason.Timer);
        f.World.RunUntil(() => f.UI.EndScreenShown != null, 3f);
        f.World.CloseAdverts();
        f.World.RunFor(0.6f);
        // The snapshot waits until the end screen is up and its adverts are closed, so a later
        // difference can only come from the exit panel.
        var before = Take(f);

        Escape(f.World);
        Assert.True(Exit(f.World).IsExitPanelOpen);
        // With an end screen up the first press goes straight to the question, without the pause
        // step a running level has.
        Assert.False(f.UI.IsPaused);
        f.World.RunFor(1.1f);
        f.World.CloseAdverts();
        Exit(f.World).EP_NoEvent();
        f.World.RunFor(1.1f);
        Assert.Equal(before, Take(f));
        Assert.True((success ? f.UI.LevelCompletePanel : f.UI.LevelFailedPanel)!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_open_question_answers_no_and_yes_saves_then_quits()
    {
        var prefs = new CountingPreferences();
        var f = new GameplayFixture(1);
        // Swapped in before play starts, so the level and the panel both write to the counting
        // store.
        f.World.Prefs = prefs;
        f.StartPlaying();
        Escape(f.World);
        // The pause screen's advert has the back key until it is closed.
        f.World.CloseAdverts();
        Escape(f.World);
        Assert.True(Exit(f.World).IsExitPanelOpen);
        Escape(f.World);
        f.World.RunFor(1.1f);
        Assert.False(Exit(f.World).IsExitPanelOpen);
        // The press closed the question only: the pause card under it stays.
        Assert.True(f.UI.IsPaused);
        Assert.True(f.UI.PausePanel!.ActiveSelf);
        // Closing the question with the key logs nothing further, so the count stays at the one
        // from opening it.
        Assert.Equal(1, f.Count(AnalyticsService.LogEvent, "MainMenuEvents"));

        Escape(f.World);
        f.World.CloseAdverts();
        Assert.True(Exit(f.World).IsExitPanelOpen);
        var host = (NullHost)f.World.Host;
        Assert.False(host.QuitRequested);
        // Read just before Yes, so saves made earlier in the level are left out and exactly one
        // more is expected.
        int saves = prefs.Saves;
        Exit(f.World).EP_YesEvent();
        Assert.True(host.QuitRequested);
        Assert.Equal(saves + 1, prefs.Saves);
    }

    /// <summary>
    /// Values are still kept in memory by the base class; only the request to save is counted.
    /// </summary>
    sealed class CountingPreferences : MemoryPreferences
    {
        public int Saves;
        public override void Save() => Saves++;
    }

    [Fact]
    public void In_the_menu_the_back_key_on_the_main_menu_opens_the_exit_panel_and_no_unfreezes()
    {
        var f = new MenuFixture();
        f.Open();
        f.World.RunFor(6f);
        Assert.True(f.Menu.MMPanel!.ActiveSelf);
        // The daily reward's window came up over the menu: the first Escape is its own.
        Assert.Equal("RewardWindow", f.World.UIEvents.TopPanel?.Name);
        Escape(f.World);
        Assert.False(Exit(f.World).IsExitPanelOpen);
        Assert.Equal("MMPanel", f.World.UIEvents.TopPanel?.Name);
        Escape(f.World);
        var exit = Exit(f.World);
        Assert.True(exit.IsExitPanelOpen);
        Assert.Equal(0f, f.World.Time.TimeScale);
        exit.EP_NoEvent();
        // Closing takes about a second: at 0.5 the panel still counts as open, and at 1.1 it is
        // gone and the clock runs again.
        f.World.RunFor(0.5f);
        Assert.True(exit.IsExitPanelOpen);   // still closing
        f.World.RunFor(0.6f);
        Assert.False(exit.IsExitPanelOpen);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_during_a_change_of_panel_holds_the_change_until_no()
    {
        var f = new MenuFixture();
        f.Open();
        f.World.RunFor(6f);
        Escape(f.World);   // puts the daily reward away
        f.Menu.PlayButton();
        // Stops partway through the change of panel, so the next Escape freezes the clock before
        // the new panel is up.
        f.World.RunFor(0.5f);
        Escape(f.World);
        Assert.True(Exit(f.World).IsExitPanelOpen);
        // Ten seconds would be ample for the change if it went on under the question, so the panel
        // still being inactive shows that it is held. After No, 1.1 seconds close the question and
        // six more let the change finish.
        f.World.RunFor(10f);
        Assert.False(f.Menu.CSPanel!.ActiveSelf);
        Exit(f.World).EP_NoEvent();
        f.World.RunFor(1.1f);
        f.World.RunFor(6f);
        Assert.True(f.Menu.CSPanel!.ActiveSelf);
    }

    [Fact]
    public void Rate_stores_the_answer_at_once_hides_the_panel_a_second_later_then_opens_the_store()
    {
        var f = new MenuFixture();
        f.Open();
        f.World.RunFrames(2);
        var m = Exit(f.World);
        m.ShowRateUsPanel();
        f.World.RunFor(0.5f);
        Assert.True(m.IsRateUsOpen);
        Assert.True(f.Named("Star4").GetComponent<Button>()!.Click());
        Assert.Equal(4, m.RPU_Rating);

        m.RPU_RateUS();
        // The fallback is 1, so reading 0 proves the answer was stored at once, before the panel
        // closes.
        Assert.Equal(0, f.Prefs.GetInt(StoredKeys.IsShowRateUs, 1));
        Assert.False(m.RPU_RateButton!.Interactable);
        // Checks both sides of the one-second delay: at 0.9 the panel is still up and no address
        // has been opened, at 1.1 it is hidden and the store has been opened once.
        f.World.RunFor(0.9f);
        Assert.True(m.IsRateUsOpen);
        Assert.Empty(f.Host.OpenedUrls);
        f.World.RunFor(0.2f);
        Assert.False(m.IsRateUsOpen);
        Assert.True(m.RPU_RateButton.Interactable);
        Assert.Equal(new[] { m.RateUrl }, f.Host.OpenedUrls);
        // Once rated, never asked again.
        f.Prefs.SetInt(StoredKeys.LevelsUnlocked, 5);
        // Five unlocked levels would otherwise make the question due, so the refusal comes from
        // the stored 0.
        Assert.False(m.AskToRateIfDue());
    }

    [Theory]
    // stored unlocked levels, "isShowRateUs" (null = absent), asked
    [InlineData(1, null, false)]
    [InlineData(3, null, true)]
    [InlineData(5, 1, true)]
    [InlineData(5, 0, false)]
    public void The_rate_us_panel_asks_after_a_few_errands_until_answered(int unlocked, int? showRateUs, bool asked)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.LevelsUnlocked, unlocked);
        // A null row leaves the key absent, which must count as not yet answered: three unlocked
        // levels with no key are asked, while five with a stored 0 are not.
        if (showRateUs is int s) f.Prefs.SetInt(StoredKeys.IsShowRateUs, s);
        f.Open();
        f.World.RunFrames(2);
        var m = Exit(f.World);
        Assert.Equal(asked, m.AskToRateIfDue());
        Assert.Equal(asked, m.IsRateUsOpen);
        if (!asked) return;
        // Not now closes it without settling anything.
        m.RPU_NotNow();
        f.World.RunFor(1.1f);
        Assert.False(m.IsRateUsOpen);
        // Absent and 1 both read as 1 here, so this checks only that Not now did not store the 0
        // that ends the asking.
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.IsShowRateUs, 1));
    }

    [Fact]
    public void Behind_the_consent_question_no_leaves_the_game_held_and_no_advert_covers_the_question()
    {
        var w = Harness.NewWorld();
        PlatformServices.Install(w, null);
        ShadowErrands.Content.GameScenes.Register(w);
        w.Scenes.LoadNow(ShadowErrands.Content.GameScenes.Splash);
        // The consent question already holds the clock at 0 before the exit panel opens, so that
        // is the value No has to return to.
        w.RunUntil(() => GameServices.ConsentScript.IsAsking(w), 15f);
        Assert.Equal(0f, w.Time.TimeScale);
        Escape(w);
        Assert.True(Exit(w).IsExitPanelOpen);
        // Twice the wait after which the exit panel asks for its advert and banner elsewhere, so
        // their absence is not a matter of timing.
        w.RunFor(2f);
        Assert.Equal(FullScreenAd.None, Service(w).Showing);
        Assert.Empty(Service(w).VisibleBanners);
        Exit(w).EP_NoEvent();
        w.RunFor(1.1f);
        Assert.False(Exit(w).IsExitPanelOpen);
        // A clock set back to 1 here would let the game run on behind a consent question nobody
        // has answered.
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.True(GameServices.ConsentScript.IsAsking(w));
    }
}
