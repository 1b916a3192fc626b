/*
 * Plays menu and level moments on scene fixtures and compares the analytics events each one sends
 * with a literal list. During notes how many events the recorder holds, runs the moment, and
 * formats only the later ones through Line, so one array comparison covers names, parameters,
 * order and surplus events. The menu rows share one fixture and run in array order, each from the
 * state the previous row left, and so do the rows from pause to next level. The moments that leave
 * a level each get a fixture of their own.
 */
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Frontend;

namespace ShadowErrands.Tests.Services;

/// <summary>
/// Every moment of the game that reports to analytics, played through the real scenes, against
/// the one table of events: names, parameters and order, and nothing else at that moment.
/// </summary>
public class AnalyticsTableTests
{
    /// <summary>
    /// Flattens an event to one string, so that comparing arrays checks service, name and
    /// parameters together. An event named CustomEvent on the custom service with the pair MainMenu
    /// and Start becomes "A/B CustomEvent MainMenu=Start"; without parameters only prefix and name
    /// remain, as in "A/B MainMenuStart".
    /// </summary>
    static string Line(AnalyticsEvent e) =>
        (e.Service == AnalyticsService.CustomEvent ? "A/B " : "log ") + e.Name + string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}"));

    /// <summary>Runs one moment and returns the events it sent.</summary>
    static string[] During(AnalyticsRecorder recorder, Action moment)
    {
        // The count must be read before the moment runs. With 5 events already recorded and 2 sent
        // by the moment, Skip(5) returns just those two, and ToArray fixes the result before
        // anything later can be recorded.
        int from = recorder.Events.Count;
        moment();
        return recorder.Events.Skip(from).Select(Line).ToArray();
    }

    [Fact]
    public void The_menu_moments_send_their_events()
    {
        var f = new MenuFixture();
        var w = f.World;
        // The lambdas do nothing until the loop below calls them, so moving a row changes the
        // state the next rows start from. Rows that start a transition also run the world for some
        // seconds, so that events sent late in the sequence count for their own row and not for
        // the following one.
        var table = new (string moment, Action act, string[] expected)[]
        {
            ("the menu scene starts", () => { f.Open(); w.RunFor(2f); },
                new[] { "A/B MainMenuStart", "A/B CustomEvent MainMenu=Start" }),
            ("play button (main menu to character selection, first step)", () => { f.Menu.PlayButton(); w.RunFor(6f); },
                new[] { "log MainMenuEvents ButtonClicked=PlayButton", "A/B MainMenuPlayButton", "log LevelDesignEvents ButtonClick=CharacterSelect" }),
            ("character selection back to the main menu", () => { f.Menu.BackToMM(); w.RunFor(3f); },
                new[] { "log LevelDesignEvents ButtonClick=Back" }),
            ("more-games button", () => f.Menu.More(), new[] { "log MainMenuEvents ButtonClick=MoreApps" }),
            ("rate button", () => f.Menu.Rate(), new[] { "log MainMenuEvents ButtonClicked=Rate", "A/B MainmenuRateClicked" }),
            ("main menu to level selection", () => { f.Menu.StartSequence("MMToLS", f.Menu.MMToLS()); w.RunFor(6f); },
                new[] { "A/B CustomEvent MainMenu=PlayButtonEnd", "A/B CustomEvent MainMenu=LevelSelectionStart" }),
            ("level selection back to character selection", () => { f.Menu.BackToCS(); w.RunFor(3f); },
                new[] { "log LevelDesignEvents ButtonClick=Back" }),
            ("select button, character selection to level selection", () => { f.Menu.SelectButton(); w.RunFor(6f); },
                new[]
                {
                    "log MainMenuEvents ButtonClicked=PlayButton", "A/B MainMenuPlayButton", "A/B CustomEvent MainMenu=SelectButtonStart",
                    "A/B CustomEvent MainMenu=SelectButtonEnds", "A/B CustomEvent MainMenu=CharacterSelectionStart",
                }),
            ("the exit panel opens", () => { f.Menu.ExitButton(); w.RunFrames(1); },
                new[] { "log MainMenuEvents ButtonClick=Quit" }),
            ("the ad manager's test operation", () => AdsManager.Instance(w)!.SendTestEvent(), new[] { "log TestEvents Test=T" }),
        };
        foreach (var (moment, act, expected) in table)
            Steps.Do(moment, () => Assert.Equal(expected, During(f.Analytics, act)));
    }

    [Fact]
    public void The_gameplay_moments_send_their_events_with_the_level_played()
    {
        // The number 2 given to the fixture is the level that appears as Level2 in the expected
        // lines.
        var f = new GameplayFixture(2);
        // The start events are taken from the first two frames, before StartPlaying, and so are
        // checked apart from the table.
        var started = During(f.Analytics, () => f.World.RunFrames(2));
        Assert.Equal(new[]
        {
            "A/B CustomEvent MainMenu=End", "log LevelProgression Started=Level2", "A/B GamePlay:Started:Level2",
        }, started);
        f.StartPlaying();

        // No frames run inside these rows, so each call must send its events before it returns.
        // The next-level row still expects Level2, because the event carries the level just played
        // and not the one being loaded.
        var table = new (string moment, Action act, string[] expected)[]
        {
            ("pause", () => f.UI.PauseGame(), new[]
            {
                "A/B CustomEvent GamePlay=PauseClickStart", "log LevelProgression Pause=Level2", "A/B GamePlay:PauseClicked:Level2",
            }),
            ("resume", () => f.UI.ResumeGame(), new[]
            {
                "A/B CustomEvent GamePlay=PauseClickEnd", "log LevelProgression Resume=Level2", "A/B GamePlay:ResumeClicked:Level2",
            }),
            ("level complete", () => f.UI.LevelComplete(), new[]
            {
                "A/B CustomEvent GamePlay=LevelCompleteStart", "log LevelProgression Completed=Level2", "A/B GamePlay:Completed:Level2",
            }),
            ("next level", () => f.UI.LoadNextLevel(), new[]
            {
                "A/B CustomEvent GamePlay=LevelCompleteEnd", "log LevelProgression NextLevel=Level2", "A/B GamePlay:NextLevelClicked:Level2",
            }),
        };
        foreach (var (moment, act, expected) in table)
            Steps.Do(moment, () => Assert.Equal(expected, During(f.Analytics, act)));

        // Each way out on a fresh copy of the level, since each leaves the scene.
        var leaving = new (string moment, Action<GameplayFixture> act, string[] expected)[]
        {
            ("level failed", g => g.UI.LevelFailed(), new[]
            {
                "A/B CustomEvent GamePlay=LevelFailed", "log LevelProgression Failed=Level2", "A/B GamePlay:Failed:Level2",
            }),
            ("restart", g => g.UI.Restart(), new[] { "log LevelProgression Restart=Level2", "A/B GamePlay:RestartClicked:Level2" }),
            ("back to the main menu", g => g.UI.GoToMainMenu(), new[]
            {
                "log LevelProgression BackToMainMenu=Level2", "A/B GamePlay:MainMenuClicked:Level2",
            }),
        };
        foreach (var (moment, act, expected) in leaving)
        {
            // StartPlaying comes before During, which keeps the level's own start events out of
            // the comparison.
            var g = new GameplayFixture(2).StartPlaying();
            Steps.Do(moment, () => Assert.Equal(expected, During(g.Analytics, () => act(g))));
        }
    }
}
