using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class Level2PlaythroughTests
{
    [Fact]
    public void Standing_still_until_the_clock_runs_out_fails_the_level_once()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var timer = f.Manager.timertext!;
        f.World.RunFor(9.5f);
        Assert.Equal("03:50", timer.Value);
        f.World.RunUntil(() => f.UI.EndScreenShown != null, Level2.TimeLimit + 5f, frame: 0.05f, step: "the clock runs out");
        Assert.False(f.UI.EndScreenShown);
        Assert.Equal(FailReason.Timer, f.Manager.FailedBy);
        Assert.Equal("00:00", timer.Value);
        Assert.True(f.UI.LevelFailedPanel!.ActiveSelf);
        Assert.False(f.Prefs.HasKey(StoredKeys.LevelsUnlocked));
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Failed:Level2"));
    }
}
