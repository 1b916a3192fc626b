/*
 * Checks two time-bound rules of level 2: how the countdown is shown and stopped, and how soon a
 * camera sighting fails the level.
 */
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class Level2PlaythroughTests
{
    [Fact]
    public void The_clock_counts_down_from_four_minutes_once_play_begins()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var timer = f.Manager.timertext!;
        // 240 − 9.5 leaves 230.5 seconds, shown as 03:50.
        f.World.RunFor(9.5f);
        Assert.Equal("03:50", timer.Value);
        // With roughly 0.4 seconds left the text already reads 00:00 and the timer is off.
        f.Manager.Level_clockTime = 0.5f;
        f.World.RunFor(0.1f);
        Assert.Equal("00:00", timer.Value);
        Assert.False(f.Manager.allowTimer);
    }

    [Fact]
    public void Walking_into_the_pole_cameras_view_fails_the_level_about_a_second_later()
    {
        var f = new GameplayFixture(2).StartPlaying();
        f.Play(Level2.Definition.Routes!.Failures[FailReason.CameraSighting]);
        // RunUntil returns the time it waited, counted here from the end of the route.
        float waited = f.World.RunUntil(() => f.UI.EndScreenShown != null, 3f, step: "the sighting fails the level");
        Assert.InRange(waited, 0.9f, 1.2f);
        Assert.False(f.UI.EndScreenShown);
        Assert.Equal(FailReason.CameraSighting, f.Manager.FailedBy);
    }
}
