/*
 * Drives the gameplay UI through a simulated world: a test builds a GameplayFixture, advances
 * frames or seconds by hand, and then reads panels, stored values, the log and recorded analytics
 * events. Two clocks matter throughout, the world's TimeScale and the player controller's
 * ControllerTimeScale, because the opening, pausing and the inventory act by stopping and starting
 * them. Tests about play itself chain StartPlaying first, while those about the opening advance
 * the world themselves until WaitingForIntro is set. World.RunFor keeps advancing while TimeScale
 * is 0, which is how delays under a stopped game can be checked.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

public class UIControllerTests
{
    [Fact]
    public void The_opening_titles_the_level_then_opens_the_intro_and_play_begins_when_it_is_closed()
    {
        var f = new GameplayFixture(2);
        f.World.RunFrames(1);
        var title = f.UI.levelTitle!;
        Assert.Equal("Level 2", title.GetComponent<Text>()!.Value);
        Assert.Equal(0, f.World.Time.TimeScale);
        f.World.RunFor(1f);
        Assert.True(title.ActiveSelf);
        // The scale is 0 here, so the title and the intro must be timed without it. About one
        // second of the five has already run, which leaves roughly 4 s and puts the result inside
        // the range.
        float waited = f.World.RunUntil(() => f.UI.WaitingForIntro, 10f);
        Assert.InRange(waited, 3.5f, 5.5f);     // title 2.5 s, then 2.5 s more before the intro
        Assert.True(f.UI.Tutorial_Intro_Panel!.ActiveSelf);
        Assert.True(f.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        Assert.Equal(0, f.World.Time.TimeScale);
        f.UI.CloseIntroPanel();
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(1, f.Manager.PlayerController!.ControllerTimeScale);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Started:Level2"));
        Assert.Equal("Level2", f.Analytics.Last(AnalyticsService.LogEvent, "LevelProgression")!["Started"]);
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.AdsFrstAttempt));
        // The default of -1 tells a stored 0 from a missing key; with a default of 0 this would
        // pass even if nothing had been written.
        Assert.Equal(0, f.Prefs.GetInt(StoredKeys.GPToLS, -1));
    }

    [Fact]
    public void Without_a_player_the_headless_intro_closes_by_itself_so_the_opening_never_stalls()
    {
        var f = new GameplayFixture(1);
        // Nothing here presses a key or calls CloseIntroPanel, so the scale can reach 1 only if
        // the intro closes unaided. The limit of 15 s leaves room for the opening of about 5 s.
        f.World.RunUntil(() => f.World.Time.TimeScale == 1, 15f);
        Assert.False(f.UI.WaitingForIntro);
    }

    /// <summary>
    /// The unlocked count becomes the larger of the stored count and level + 1: level 2 with 1
    /// stored gives 3, with 5 stored it stays 5. The award is 1000 on top of the balance, so 300
    /// gives 1300, and a sum past int.MaxValue stops there. In the rows where the coin key is
    /// absent it stays absent.
    /// </summary>
    [Theory]
    // level, stored LevelsUnlocked (null = absent), stored coins (null = absent), expected unlocked, expected coins
    [InlineData(1, null, null, 2, null)]
    [InlineData(2, 5, 300, 5, 1300)]      // replaying an earlier level never lowers the count
    [InlineData(2, 1, 0, 3, 1000)]
    [InlineData(2, 13, null, 13, null)]   // above the ceiling nothing more is stored
    [InlineData(2, 12, null, 12, null)]
    [InlineData(2, 5, int.MaxValue - 10, 5, int.MaxValue)]   // a full purse stays full, never wraps negative
    [InlineData(2, 5, -400, 5, 1000)]                        // a negative balance counts as none
    public void Success_stores_the_unlock_and_the_coin_award_once(int level, int? unlocked, int? coins, int expectUnlocked, int? expectCoins)
    {
        // Null leaves a key unwritten, which is a different case from zero: absent coins stay
        // absent, while a stored 0 grows to 1000.
        var f = new GameplayFixture(level, p =>
        {
            if (unlocked is int u) p.SetInt(StoredKeys.LevelsUnlocked, u);
            if (coins is int c) p.SetInt(StoredKeys.EarnedCoins, c);
        }).StartPlaying();
        // Completion is reported three times, twice through the manager and once straight to the
        // UI, yet 300 coins must end as 1300 and not 2300 or 3300. The single Completed event
        // below checks the same rule.
        f.Manager.LevelComplete_Direct(0);
        f.Manager.LevelComplete_Direct(1);
        f.World.RunFor(1.5f);
        f.UI.LevelComplete();   // a stray second call
        Assert.Equal(expectUnlocked, f.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        // Presence is compared on its own because GetInt answers with a default for a missing key
        // and could not show that nothing was stored.
        Assert.Equal(expectCoins.HasValue, f.Prefs.HasKey(StoredKeys.EarnedCoins));
        if (expectCoins is int ec) Assert.Equal(ec, f.Prefs.GetInt(StoredKeys.EarnedCoins));
        Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
        Assert.False(f.UI.InGameUI!.ActiveSelf);
        Assert.Equal(0, f.Manager.PlayerController!.ControllerTimeScale);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Completed:Level" + level));
    }

    [Fact]
    public void Failure_after_success_changes_nothing()
    {
        var f = new GameplayFixture(1).StartPlaying();
        f.Manager.LevelComplete_Direct(0);
        // The short run lets the success take hold before the failure is reported, so the test
        // fixes the order: the first outcome wins, and the later one neither shows its panel nor
        // sends its event.
        f.World.RunFor(0.2f);
        f.Manager.LevelFailed_Direct(0);
        f.World.RunFor(0.5f);
        Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
        Assert.False(f.UI.LevelFailedPanel!.ActiveSelf);
        Assert.Equal(0, f.Count(AnalyticsService.CustomEvent, "GamePlay:Failed:Level1"));
    }

    [Fact]
    public void Pause_stops_both_clocks_and_resume_starts_them()
    {
        var f = new GameplayFixture(1).StartPlaying();
        f.UI.PauseGame();
        // Clocks and controls are checked straight after the call, the panel only half a second
        // later. A change that delays the stop would let the game run on behind the pause and
        // fails here.
        Assert.Equal(0, f.World.Time.TimeScale);
        Assert.Equal(0, f.Manager.PlayerController!.ControllerTimeScale);
        Assert.False(f.UI.controls!.ActiveSelf);
        f.World.RunFor(0.5f);
        Assert.True(f.UI.PausePanel!.ActiveSelf);
        f.UI.ResumeGame();
        f.World.RunFor(0.5f);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(1, f.Manager.PlayerController!.ControllerTimeScale);
        Assert.True(f.UI.controls!.ActiveSelf);
        Assert.False(f.UI.PausePanel!.ActiveSelf);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:PauseClicked:Level1"));
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:ResumeClicked:Level1"));
    }

    [Fact]
    public void The_inventory_follows_the_time_scale_not_its_panel()
    {
        var f = new GameplayFixture(1).StartPlaying();
        // One method both opens and closes, choosing by the time scale: at 1 it stops the game, at
        // 0 it starts it again. That choice is why the call made during a pause below ends with
        // both clocks at 1.
        f.UI.OpenCloseInventory();
        Assert.Equal(0, f.World.Time.TimeScale);
        f.World.RunFor(0.5f);
        Assert.True(f.UI.InventoryPanel!.ActiveSelf);
        f.UI.OpenCloseInventory();
        Assert.Equal(1, f.World.Time.TimeScale);

        // Opened while paused: it resumes the game as it opens.
        f.UI.PauseGame();
        f.UI.OpenCloseInventory();
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Equal(1, f.Manager.PlayerController!.ControllerTimeScale);
    }

    [Fact]
    public void Next_level_lands_at_level_selection_about_two_seconds_later_even_with_the_player_frozen()
    {
        var f = new GameplayFixture(1).StartPlaying();
        f.Manager.LevelComplete_Direct(0);
        f.World.RunFor(0.5f);
        // Stopping the world's clock before the click shows that the wait does not depend on
        // scaled time; if it did, the scene would never change.
        f.World.Time.TimeScale = 0;
        f.UI.LoadNextLevel();
        // These two runs bracket the delay: at 1.9 s the level (scene 2) is still active, and by
        // 2.2 s scene 1 has replaced it.
        f.World.RunFor(1.9f);
        Assert.Equal(2, f.World.Scenes.ActiveIndex);
        f.World.RunFor(0.3f);
        Assert.True(PlayState.Of(f.World).IsGPtoLS || f.World.Scenes.ActiveIndex == 1);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:NextLevelClicked:Level1"));
    }

    [Fact]
    public void Restart_reloads_the_same_level_and_main_menu_sets_its_flag()
    {
        var f = new GameplayFixture(2).StartPlaying();
        // The old manager is kept for comparison because f.Manager gives the current one after the
        // reload. A different object shows that the scene was rebuilt and not merely reset.
        var before = f.Manager;
        f.UI.Restart();
        f.World.RunFrames(2);
        Assert.NotSame(before, f.Manager);
        Assert.Equal(2, PlayState.Of(f.World).LevelNo);
        Assert.Equal("Level 2", f.UI.levelTitle!.GetComponent<Text>()!.Value);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:RestartClicked:Level2"));

        f.UI.GoToMainMenu();
        f.World.RunFrames(2);
        Assert.True(PlayState.Of(f.World).IsGPtoMM);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Drive_input_switch_pressed_twice_shows_the_steering_controls_again()
    {
        var f = new GameplayFixture(1);
        f.UI.ChangeDriveInput();
        Assert.False(f.UI.isSteering);
        Assert.True(f.UI.buttonUI_Car!.ActiveSelf);
        // The first press swapped steering for buttons; the second must undo both the flag and the
        // panels, so the two control sets are not left showing together.
        f.UI.ChangeDriveInput();
        Assert.True(f.UI.isSteering);
        Assert.True(f.UI.steerUI_Car!.ActiveSelf);
        Assert.False(f.UI.buttonUI_Car!.ActiveSelf);
    }

    [Fact]
    public void A_level_number_outside_the_table_plays_the_nearest_level_and_says_so()
    {
        // The last number is taken from the level table, so the test still asks for a level beyond
        // the end when levels are added.
        int last = ShadowErrands.Content.Levels.Levels.All.Max(l => l.Number);
        var f = new GameplayFixture(last + 7);
        Assert.Equal(last, PlayState.Of(f.World).LevelNo);
        Assert.True(f.World.Log.Contains($"level {last + 7} is not in the level table"));
        Assert.True(f.World.Find("Level" + last)!.ActiveSelf);
    }

    [Fact]
    public void A_level_number_whose_level_is_not_made_plays_the_nearest_made_one_below()
    {
        var make = (int n) => new LevelDefinition { Number = n, Title = "T", Goal = "G", Build = ShadowErrands.Content.Levels.Level1.Definition.Build };
        // Level 4 is equally far from 2 and 6, so landing on 2 shows that the search goes
        // downwards and does not pick whichever level is close.
        var f = new GameplayFixture(4, registry: new LevelRegistry(new[] { make(1), make(2), make(6) }));
        Assert.Equal(2, PlayState.Of(f.World).LevelNo);
        Assert.True(f.World.Log.Contains("level 4 is not made yet; playing level 2"));
        Assert.NotNull(f.World.FindObjectOfType<ControllerScript>()!.gameManager);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("E")]
    [InlineData("button")]
    public void The_intro_cannot_start_the_level_under_the_pause_screen(string how)
    {
        var f = new GameplayFixture(1);
        f.World.RunUntil(() => f.UI.WaitingForIntro, 60f);
        // The scale is already 0 while the intro waits, so it cannot tell the two states apart.
        // That is why IsPaused and WaitingForIntro are both asserted after the attempt.
        f.UI.PauseGame();
        f.World.RunFrames(2);
        // The keys go in through scripted input and need the following frames to be read, while
        // the button case calls the handler directly; the refusal has to hold on both routes.
        switch (how)
        {
            case "Enter": f.World.Input.Scripted!.Press(Key.Enter); break;
            case "E": f.World.Input.Scripted!.Press(Key.E); break;
            default: f.UI.CloseIntroPanel(); break;
        }
        f.World.RunFrames(3);
        Assert.True(f.UI.IsPaused);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.UI.WaitingForIntro);
        f.UI.ResumeGame();
        f.World.RunFrames(2);
        // The refused attempt must not use up the intro: once the pause is lifted, the same call
        // closes it and starts the clock.
        f.UI.CloseIntroPanel();
        f.World.RunFrames(2);
        Assert.False(f.UI.WaitingForIntro);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
