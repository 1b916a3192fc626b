using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

[Collection("CrossScene")]
public class Level1PlaythroughTests
{
    [Fact]
    public void Walking_into_the_exit_completes_the_level_unlocks_the_next_and_reports_it()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var bot = new PlayerBot(f.World);
        Assert.True(bot.Follow(Level1.WayToExit, 1.0f, 60f,
            stopWhen: () => f.UI.EndScreenShown != null));
        f.World.RunUntil(() => f.UI.EndScreenShown != null, 5f);
        Assert.True(f.UI.EndScreenShown);
        Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(2, f.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Completed:Level1"));
        Assert.Equal("Level1", f.Analytics.Last(AnalyticsService.LogEvent, "LevelProgression")!["Completed"]);
        var custom = f.Analytics.Last(AnalyticsService.CustomEvent, "CustomEvent");
        Assert.Equal("LevelCompleteStart", custom!["GamePlay"]);
    }
}
