using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>Every level's bot, the way the demo mode plays it: from the level's start to its end screen.</summary>
public class LevelRouteTests
{
    /// <summary>
    /// A level whose routes declare one failure yields two cases: its number with "win", and its
    /// number with that reason's name. Adding a failure route to a level adds a case here by
    /// itself.
    /// </summary>
    public static IEnumerable<object[]> Routes()
    {
        foreach (var level in Levels.All)
        {
            Assert.NotNull(level.Routes);
            yield return new object[] { level.Number, "win" };
            foreach (var reason in level.Routes!.Failures.Keys) yield return new object[] { level.Number, FailReasons.Name(reason) };
        }
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_ends_the_level_the_way_it_is_named(int level, string way)
    {
        FailReason? expected = way == "win" ? null : FailReasons.TryParse(way, out var r) ? r : throw new ArgumentException(way);
        var f = new GameplayFixture(level);
        var pilot = Autopilot.Begin(f.World, level, expected);
        // Nothing moves while the clock runs down, so that route may take big steps.
        f.World.RunUntil(() => pilot.Finished, Autopilot.LevelTimeout, frame: expected == FailReason.Timer ? 0.05f : Harness.Frame,
            step: $"level {level} ({way})");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        Assert.StartsWith(expected == null ? $"level {level} complete in " : $"level {level} failed ({way}) in ", pilot.Outcome);

        var m = f.Manager;
        string name = "Level" + level;
        if (expected == null)
        {
            Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
            // A win opens the level after it (after the last, one past it: nothing more opens).
            Assert.Equal(level + 1, f.Prefs.GetInt(StoredKeys.LevelsUnlocked));
            Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, $"GamePlay:Completed:{name}"));
            Assert.Equal(name, f.Analytics.Last(AnalyticsService.LogEvent, "LevelProgression")!["Completed"]);
            // The win card says what the run earned and how it went.
            Assert.Equal(f.UI.CoinsEarned > 0 ? EndCardWords.Coins(f.UI.CoinsEarned, StoredProgress.Coins(f.Prefs)) : "", f.UI.winCoinsText!.Value);
            Assert.Contains($"Knock-outs {m.Figures.KnockOuts}", f.UI.runFiguresText!.Value);
            Assert.Contains($"Spotted {m.Figures.TimesSpotted}", f.UI.runFiguresText.Value);
            Assert.True(m.Figures.Seconds(f.World.Time.Time) > 1);
        }
        else
        {
            Assert.Equal(expected, m.FailedBy);
            Assert.True(f.UI.LevelFailedPanel!.ActiveSelf);
            Assert.False(f.Prefs.HasKey(StoredKeys.LevelsUnlocked));
            Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, $"GamePlay:Failed:{name}"));
            if (expected == FailReason.PlayerBeaten) Assert.True(m.PlayerController!.IsDead);
            // The failure card names this route's own reason, with a hint for it.
            Assert.Equal(EndCardWords.Reason(expected), f.UI.failReasonText!.Value);
            Assert.Equal(EndCardWords.Hint(expected, Errand.Of(m)), f.UI.failHintText!.Value);
            Assert.NotEqual(EndCardWords.Reason(FailReason.SceneEvent), f.UI.failReasonText.Value);
        }
    }
}
