/*
 * Checks how the game clock is stopped while the window is in the background. Each test feeds a
 * series of focus states to one pause object, as a frame loop would, and reads the time scale it
 * leaves behind. The order of updates matters, since a pause needs an earlier update with focus.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Render;

public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_stops_time_and_getting_it_back_restores_the_old_scale()
    {
        var time = new GameTime { TimeScale = 0.5f };
        var pause = new FocusPause();
        pause.Update(true, time);
        pause.Update(false, time);
        Assert.Equal(0f, time.TimeScale);
        pause.Update(false, time);            // still away: stays paused, the saved value is not overwritten
        Assert.True(pause.Paused);
        pause.Update(true, time);
        Assert.Equal(0.5f, time.TimeScale);
        Assert.False(pause.Paused);
    }

    [Fact]
    public void A_game_already_paused_stays_paused_after_focus_returns()
    {
        // The saved scale is itself 0 here, so restoring it must leave the game stopped instead of
        // falling back to 1.
        var time = new GameTime { TimeScale = 0f };
        var pause = new FocusPause();
        pause.Update(true, time);
        pause.Update(false, time);
        pause.Update(true, time);
        Assert.Equal(0f, time.TimeScale);
    }

    [Fact]
    public void A_scale_the_game_set_while_in_the_background_is_kept()
    {
        var time = new GameTime();
        var pause = new FocusPause();
        pause.Update(true, time);
        pause.Update(false, time);
        time.TimeScale = 0.25f;               // e.g. a real-time sequence changed it
        // The scale is no longer the 0 that the pause set, so the saved 1 must not be written over
        // it.
        pause.Update(true, time);
        Assert.Equal(0.25f, time.TimeScale);
    }

    [Fact]
    public void A_window_that_never_had_focus_is_not_paused()
    {
        // Displays without a window manager never hand out focus; the game must still run there.
        var time = new GameTime();
        var pause = new FocusPause();
        for (int i = 0; i < 3; i++) pause.Update(false, time);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(pause.Paused);
    }
}
