/*
 * Checks how the menu scene begins, depending on the two PlayState flags that a finished level
 * leaves behind. Neither flag means an arrival from the splash, IsGPtoMM a return to the main menu
 * and IsGPtoLS a return to level selection. Flags must be set before MenuFixture.Open, and time
 * counts from that call, with the components starting on the next frame.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Level;

namespace ShadowErrands.Tests.Frontend;

public class MenuEntryTests
{

    /// <summary>
    /// Each row gives the time its panel appears, tested 0.08 s to either side. For 0.5 the panel
    /// must be off at 0.42 s and on at 0.58 s.
    /// </summary>
    [Theory]
    [InlineData(false, false, "MMPanel", 0.5f, 0, 1)]   // from the splash: one fade toggle
    [InlineData(true, false, "MMPanel", 1.1f, 1, 2)]    // back from a level: three
    [InlineData(false, true, "LSPanel", 6.0f, 1, 2)]
    public void Each_way_in_reaches_its_panel_on_time_and_clears_its_flag(bool toMM, bool toLS, string panel, float at,
        int fadesOpened, int fadesClosed)
    {
        var f = new MenuFixture();
        var state = PlayState.Of(f.World);
        state.IsGPtoMM = toMM;
        state.IsGPtoLS = toLS;
        var menu = f.Open();
        // The listeners are attached before the first frame runs, so the end of the very first
        // fade is counted too.
        var fades = f.CountFades();
        var target = f.Named(panel);

        f.World.RunFrames(1);
        Assert.Equal(toMM || toLS, f.Named("Loading").ActiveSelf);
        // One frame has already run, so it is taken off here to land exactly 0.08 s before the
        // expected time.
        f.World.RunFor(at - 0.08f - Harness.Frame);
        Assert.False(target.ActiveSelf);
        Assert.Equal(toMM, state.IsGPtoMM);
        Assert.Equal(toLS, state.IsGPtoLS);

        f.World.RunFor(0.16f);
        Assert.True(target.ActiveSelf);
        Assert.False(state.IsGPtoMM);
        Assert.False(state.IsGPtoLS);

        // Lets the last fade finish before the final state is read. Exactly one of the three
        // panels may be up, and the disclaimer stays only for an arrival from the splash.
        f.World.RunFor(2.5f);
        Assert.True(target.ActiveInHierarchy);
        Assert.False(f.Named("MenuIntro").ActiveSelf);
        Assert.False(f.Named("Loading").ActiveSelf);
        Assert.Equal(toMM || toLS, !f.Named("disclaimer").ActiveSelf);
        Assert.Equal((fadesOpened, fadesClosed), (fades.opened(), fades.closed()));
        Assert.Equal(1, new[] { "MMPanel", "CSPanel", "LSPanel" }.Count(n => f.Named(n).ActiveSelf));
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void With_both_flags_set_neither_return_runs()
    {
        var f = new MenuFixture();
        var state = PlayState.Of(f.World);
        state.IsGPtoMM = true;
        state.IsGPtoLS = true;
        f.Open();
        // Ten seconds outlasts the slowest entry, the 6 s return to level selection, so a return
        // that was merely late would show up here.
        f.World.RunFor(10f);
        Assert.True(state.IsGPtoMM && state.IsGPtoLS);
        Assert.False(f.Named("Mainmenu").ActiveSelf);
        Assert.True(f.Named("MenuIntro").ActiveSelf);
        Assert.All(new[] { "MMPanel", "CSPanel", "LSPanel" }, n => Assert.False(f.Named(n).ActiveSelf));
    }

    [Fact]
    public void The_main_menu_items_come_in_each_after_its_own_delay()
    {
        var f = new MenuFixture();
        var menu = f.Open();
        Assert.NotEmpty(menu.MMItems);
        var delays = menu.MMItems.Select(MenuFixture.DelayOf).ToArray();
        Assert.True(delays.Distinct().Count() > 1, "items should not all come in at once");
        // An item that never turns keeps NaN as its time, which compares below every number and so
        // fails the range check.
        var at = f.WhenItemsTurn(menu.MMItems, open: true, seconds: 1.5f);
        for (int i = 0; i < at.Length; i++) Assert.InRange(at[i], delays[i] - 0.01f, delays[i] + 0.04f);
    }

    [Fact]
    public void Arriving_from_the_splash_sends_the_start_events_and_asks_for_the_banner()
    {
        var f = new MenuFixture(withAds: true);
        f.Open();
        f.World.RunFrames(1);
        Assert.Equal(new[] { "custom MainMenuStart", "custom CustomEvent MainMenu=Start" }, f.EventLines());
        Assert.Equal(new[] { "banner MainMenu" }, f.Ads!.Calls);
    }
}
