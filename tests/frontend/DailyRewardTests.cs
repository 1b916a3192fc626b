/*
 * Tests the daily reward: which prize is due, what a claim pays and stores, and what the window
 * shows. DailyRewards works out the prize from the stored last claim, the stored last prize number
 * and the wall clock, and DailyRewardsInterface shows it and pays on Claim. Rig builds the real
 * panel on a bare canvas with a clock that moves only when a test moves it, apart from the frame
 * time passed to the world. Preferences have to be seeded before the panel opens, because it
 * settles the waiting prize when it starts.
 */
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class DailyRewardTests
{
    /// <summary>
    /// A fixed moment, so the hours since a claim come out the same on each run.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The real reward panel on a bare canvas, shown, with a clock the test moves.</summary>
    sealed class Rig
    {
        public readonly World World = Harness.NewWorld();
        public readonly ManualWallClock Clock = new(Start);
        public readonly List<string> Log = new();
        public DailyRewards Rewards = null!;
        public DailyRewardsInterface UI = null!;
        public SceneObject Panel = null!;

        public Rig(Action<IPreferences>? seed = null)
        {
            // Clock and log are in place before any panel is built, and the seed runs here too, so
            // what a test stores is there when Open starts the panel.
            World.Services.Set<IWallClock>(Clock);
            World.Log.Sink = Log.Add;
            seed?.Invoke(World.Prefs);
        }

        public Rig Open()
        {
            World.Build(() =>
            {
                var canvas = Gui.Canvas(World, "Canvas");
                Panel = DailyRewardPanel.Build(canvas.Owner);
            });
            Rewards = Panel.GetComponent<DailyRewards>()!;
            UI = Panel.GetComponent<DailyRewardsInterface>()!;
            // The panel is shown once it is built, and 0.6 s passes so the reward state and window
            // are settled before a test looks. A test can destroy the panel and call Open again to
            // act out the next start on the same preferences.
            Panel.SetActive(true);
            World.RunFor(0.6f);
            return this;
        }

        /// <summary>The player leaves the game in the background for a while and comes back.</summary>
        public void Away(TimeSpan span)
        {
            // The clock moves while the game is out of focus, so the new time is noticed on
            // return. The frames run afterwards don't advance it.
            World.Focus.Report(false);
            Clock.Advance(span);
            World.Focus.Report(true);
            World.RunFor(0.6f);
        }

        /// <summary>
        /// Read from the preferences rather than the label, so it tells what was really paid.
        /// </summary>
        public int Coins => World.Prefs.GetInt(StoredKeys.EarnedCoins, 0);
        public DailyRewardState[] States => UI.dailyRewardsUI.Select(c => c.state).ToArray();
    }

    /// <summary>The coins the seven days pay, as their cards show them.</summary>
    static readonly int[] WeekOfPrizes = { 100, 150, 200, 250, 300, 400, 750 };

    [Fact]
    public void Seven_days_in_a_row_pay_each_prize_once_then_the_list_starts_again()
    {
        var r = new Rig().Open();
        int expectedCoins = 0;
        for (int day = 1; day <= 7; day++)
        {
            Assert.True(r.UI.WindowShown, $"window on day {day}");
            Assert.Equal(day, r.Rewards.availableReward);
            // Days count from 1 and cards from 0. Earlier cards must be claimed, later ones
            // unavailable, and just today's card open.
            Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, r.States[day - 1]);
            Assert.True(r.UI.dailyRewardsUI[day - 1].highlight!.ActiveSelf);
            Assert.All(r.States.Take(day - 1), s => Assert.Equal(DailyRewardState.CLAIMED, s));
            Assert.All(r.States.Skip(day), s => Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, s));

            r.UI.Claim();
            expectedCoins += WeekOfPrizes[day - 1];
            Assert.Equal(expectedCoins, r.Coins);
            Assert.Equal($"You got {WeekOfPrizes[day - 1]} coins!", r.UI.textReward!.Value);
            // 0 means no prize is waiting, which is what turns the second press into a logged
            // error instead of a payment.
            Assert.Equal(0, r.Rewards.availableReward);
            r.UI.Claim();   // a second press the same day pays nothing
            Assert.Equal(expectedCoins, r.Coins);
            r.UI.CloseReward();
            Assert.False(r.UI.WindowShown);

            // 25 hours is past the day that must go by, yet short of the point where a missed day
            // starts the list again. After day 7 it leads back to day 1.
            r.Away(TimeSpan.FromHours(25));
        }
        Assert.True(r.UI.WindowShown);
        Assert.Equal(1, r.Rewards.availableReward);
        Assert.Contains("error: Error! The player is trying to claim the same reward twice.", r.Log);
    }

    [Theory]
    // hours since the stored claim (null: no claim stored), stored last prize -> prize waiting now
    [InlineData(null, 0, 1)]
    [InlineData(25.0, 1, 2)]
    [InlineData(23.0, 3, 0)]
    [InlineData(49.0, 3, 1)]          // a day was missed
    [InlineData(-0.03, 3, 0)]         // under two minutes ahead (a clock corrected back a little) was just now
    [InlineData(-0.05, 3, 1)]         // further ahead it cannot have happened: the list starts again
    [InlineData(-23.0, 3, 1)]
    [InlineData(-25.0, 3, 1)]
    [InlineData(-49.0, 3, 1)]
    [InlineData(25.0, 7, 1)]          // after the last prize
    [InlineData(25.0, 9, 1)]          // a history longer than the list
    [InlineData(25.0, -4, 1)]
    public void The_prize_waiting_depends_on_the_time_since_the_last_claim(double? hoursAgo, int lastReward, int expected)
    {
        var r = new Rig(p =>
        {
            // Negative hours put the claim ahead of the clock: -0.03 h is 108 s ahead and still
            // accepted, -0.05 h is 180 s ahead and restarts the list. Null writes no time at all,
            // though the last prize number is still stored.
            if (hoursAgo is double h) p.SetString(StoredKeys.LastRewardTime, DailyRewards.FormatTime(Start - TimeSpan.FromHours(h)));
            p.SetInt(StoredKeys.LastReward, lastReward);
        }).Open();
        Assert.Equal(expected, r.Rewards.availableReward);
        Assert.Equal(expected > 0, r.UI.WindowShown);
        Assert.Equal(expected > 0, r.UI.buttonClaim!.Owner.ActiveSelf);
        Assert.Equal(expected == 0, r.UI.buttonClose!.Owner.ActiveSelf);

        int before = r.Coins;
        // Claims straight on DailyRewards, without the window. It has to pay the waiting prize, or
        // nothing when none is due.
        r.Rewards.ClaimPrize();
        Assert.Equal(before + (expected > 0 ? WeekOfPrizes[expected - 1] : 0), r.Coins);
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00.0000000Z")]
    [InlineData("")]
    public void An_unreadable_claim_time_counts_as_never_claimed(string stored)
    {
        var r = new Rig(p =>
        {
            p.SetString(StoredKeys.LastRewardTime, stored);
            p.SetInt(StoredKeys.LastReward, 3);
        }).Open();
        // The stored prize number is 3, so trusting it would offer the fourth. With no usable time
        // the history is dropped and the list starts at 1.
        Assert.Equal(1, r.Rewards.availableReward);
        Assert.Equal(DailyRewardState.UNCLAIMED_AVAILABLE, r.States[0]);
        Assert.All(r.States.Skip(1), s => Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, s));
        if (stored.Length > 0) Assert.Contains(r.Log, l => l.Contains("unreadable last daily claim time", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("2028-03-02T09:00:00.0000000Z")]      // two years ahead
    [InlineData("2026-03-03T21:00:00.0000000Z")]      // a day and a half ahead
    [InlineData("9999-12-31T23:59:59.9999999Z")]
    [InlineData("0001-01-01T00:00:00.0000000Z")]
    [InlineData("0001-01-01T00:00:00.0000000+14:00")]
    public void A_claim_time_in_the_future_or_at_the_ends_of_the_calendar_offers_the_first_prize_again(string stored)
    {
        var r = new Rig(p =>
        {
            p.SetString(StoredKeys.LastRewardTime, stored);
            p.SetInt(StoredKeys.LastReward, 3);
        }).Open();
        Assert.Equal(1, r.Rewards.availableReward);
        Assert.True(r.UI.WindowShown);
        // The reported wait must be zero or less. The last row matters here: midnight of the first
        // day at +14:00 lies before the earliest UTC time a DateTime can hold.
        Assert.True(r.Rewards.GetTimeDifference() <= TimeSpan.Zero);
        r.UI.Claim();
        Assert.Equal(WeekOfPrizes[0], r.Coins);
        // The next claim waits a day from now, not from the bad time.
        Assert.True(DailyRewards.TryParseTime(r.World.Prefs.GetString(StoredKeys.LastRewardTime), out var claimed));
        Assert.Equal(Start, claimed, TimeSpan.FromSeconds(1));
        // The claim replaced the bad time with the current one, so a normal day later the second
        // prize is due.
        r.Away(TimeSpan.FromHours(25));
        Assert.Equal(2, r.Rewards.availableReward);
    }

    [Theory]
    [InlineData(-500, 250)]
    [InlineData(int.MinValue, 250)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    public void A_claim_on_a_balance_out_of_range_pays_onto_the_nearest_sound_balance(int stored, int after)
    {
        var r = new Rig(p => p.SetInt(StoredKeys.EarnedCoins, stored)).Open();
        // The label shows the balance held to the range from 0 up, so -500 appears as 0.
        Assert.Equal(Math.Clamp(stored, 0, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture), r.UI.Coinstext!.Value);
        // Setting the prize to 250 makes the sums plain: -500 counts as 0 and becomes 250, while
        // int.MaxValue - 100 plus 250 would overflow and stops at int.MaxValue.
        r.Rewards.rewards[0].reward = 250;
        r.UI.Claim();
        Assert.Equal(after, r.Coins);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), r.UI.Coinstext!.Value);
    }

    [Fact]
    public void A_claim_is_stored_in_utc_and_a_time_stored_with_an_offset_is_read_at_its_utc_moment()
    {
        var r = new Rig().Open();
        r.UI.Claim();
        string stored = r.World.Prefs.GetString(StoredKeys.LastRewardTime);
        Assert.EndsWith("Z", stored);
        Assert.True(DailyRewards.TryParseTime(stored, out var back));
        // The round trip through text must give the same moment to within a second.
        Assert.InRange(back - Start, TimeSpan.Zero, TimeSpan.FromSeconds(1));

        // 18:30 at +02:00 is 16:30 UTC; 24.5 h later the next prize is due (read as 18:30 UTC it would not be).
        var offset = new Rig(p =>
        {
            p.SetString(StoredKeys.LastRewardTime, "2026-03-01T18:30:00.0000000+02:00");
            p.SetInt(StoredKeys.LastReward, 3);
        });
        // The clock is set before Open, because the waiting prize is worked out when the panel
        // starts. Last prize 3 then leads to 4.
        offset.Clock.Set(new DateTime(2026, 3, 2, 17, 0, 0, DateTimeKind.Utc));
        offset.Open();
        Assert.Equal(4, offset.Rewards.availableReward);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_and_the_window_offers_the_prize_when_it_runs_out()
    {
        var r = new Rig(p =>
        {
            // Claimed 23 hours ago, so one hour is left. No prize waits, so the window stays shut
            // until the test opens it.
            p.SetString(StoredKeys.LastRewardTime, DailyRewards.FormatTime(Start - TimeSpan.FromHours(23)));
            p.SetInt(StoredKeys.LastReward, 2);
        }).Open();
        Assert.False(r.UI.WindowShown);
        r.UI.OpenWindow();
        Assert.Equal("Come back in 01:00:00 for your next reward", r.UI.textTimeDue!.Value);
        r.Clock.Advance(TimeSpan.FromSeconds(1));
        r.World.RunFrames(1);
        Assert.Equal("Come back in 00:59:59 for your next reward", r.UI.textTimeDue.Value);

        // One more hour goes a second past the end of the wait. The next frame alone must switch
        // the text, the claim button and the prize number.
        r.Clock.Advance(TimeSpan.FromHours(1));
        r.World.RunFrames(1);
        Assert.True(r.UI.readyToClaim);
        Assert.Equal(3, r.Rewards.availableReward);
        Assert.Equal(DailyRewardsInterface.ReadyText, r.UI.textTimeDue.Value);
        Assert.True(r.UI.buttonClaim!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_claim_is_stored_at_the_device_clock_however_long_the_menu_ran_so_the_next_start_offers_nothing()
    {
        // Frames that run ahead of the device's clock (a fast machine, a headless run) once put the
        // claim ahead of the clock the next start reads, and the reward came back every visit.
        var r = new Rig().Open();
        // 600 s of frames run while the clock moves by one minute. The claim has to be stamped
        // Start plus one minute, so it comes from the clock and not from summed frame time.
        r.World.RunFor(600f, 0.25f);
        r.Clock.Advance(TimeSpan.FromMinutes(1));
        r.UI.Claim();
        Assert.True(DailyRewards.TryParseTime(r.World.Prefs.GetString(StoredKeys.LastRewardTime), out var claimed));
        Assert.Equal(Start + TimeSpan.FromMinutes(1), claimed);

        // Only the panel is destroyed; the world keeps its preferences and clock, so the second
        // Open is a new start straight after the claim.
        r.World.DestroyImmediate(r.Panel);
        r.Open();
        Assert.Equal(0, r.Rewards.availableReward);
        Assert.False(r.UI.WindowShown);
        Assert.DoesNotContain(r.Log, l => l.Contains("in the future", StringComparison.Ordinal));
    }

    [Fact]
    public void Coming_back_to_the_game_after_a_day_opens_the_window_with_the_next_prize()
    {
        var r = new Rig().Open();
        r.UI.Claim();
        r.UI.CloseReward();
        r.Away(TimeSpan.FromHours(2));
        Assert.False(r.UI.WindowShown);
        // The two absences add up to 26 hours since the claim, which makes the second prize due.
        // The first 2 hours alone must not open the window.
        r.Away(TimeSpan.FromHours(24));
        Assert.True(r.UI.WindowShown);
        Assert.Equal(2, r.Rewards.availableReward);
    }

    [Fact]
    public void A_prize_without_an_amount_names_itself_and_the_listener_totals_the_amounts()
    {
        var r = new Rig();
        r.World.Build(() =>
        {
            var canvas = Gui.Canvas(r.World, "Canvas");
            r.Panel = DailyRewardPanel.Build(canvas.Owner);
        });
        // The prize is swapped before the panel is first shown, so it is what the first day
        // offers. With an amount of 0 the text uses the unit alone.
        r.Panel.GetComponent<DailyRewards>()!.rewards[0] = new Reward { unit = "a hat", reward = 0 };
        r.Rewards = r.Panel.GetComponent<DailyRewards>()!;
        r.UI = r.Panel.GetComponent<DailyRewardsInterface>()!;
        r.Panel.SetActive(true);
        r.World.RunFor(0.6f);

        r.UI.Claim();
        Assert.Equal("You got a hat!", r.UI.textReward!.Value);
        // A prize with no amount mustn't touch the balance, so the coin key isn't even created.
        Assert.False(r.World.Prefs.HasKey(StoredKeys.EarnedCoins));
        r.Away(TimeSpan.FromHours(25));
        r.UI.Claim();
        Assert.Equal(WeekOfPrizes[1], r.Coins);
        // The running total is kept under its own key and gained nothing from the first prize, so
        // it equals the second day's 150.
        Assert.Equal(WeekOfPrizes[1], r.World.Prefs.GetInt(StoredKeys.MyRewardKey));
    }

    /// <summary>Keeps what each save would have put on disk.</summary>
    sealed class SavesRecorded : MemoryPreferences
    {
        public readonly List<IReadOnlyDictionary<string, object>> Saved = new();
        /// <summary>
        /// Each save keeps a snapshot of all values at that moment, so a test can inspect every
        /// state the disk would have held and not just the last.
        /// </summary>
        public override void Save() => Saved.Add(Snapshot());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_claim_reaches_the_disk_only_with_its_coins_and_total_whichever_listener_hears_first(bool totalFirst)
    {
        var prefs = new SavesRecorded();
        var r = new Rig();
        // The recording preferences replace the world's own before the panel is built, so the
        // panel never works with the earlier ones.
        r.World.Prefs = prefs;
        r.World.Build(() =>
        {
            var canvas = Gui.Canvas(r.World, "Canvas");
            r.Panel = DailyRewardPanel.Build(canvas.Owner);
        });
        r.Rewards = r.Panel.GetComponent<DailyRewards>()!;
        r.UI = r.Panel.GetComponent<DailyRewardsInterface>()!;
        r.Panel.SetActive(true);
        r.World.RunFor(0.6f);
        // Listeners hear in the order they signed up: sign the window up again to put it last.
        if (totalFirst)
        {
            r.UI.Enabled = false;
            r.UI.Enabled = true;
        }
        // Saves made while opening are dropped, leaving those caused by the claim.
        prefs.Saved.Clear();

        r.UI.Claim();
        int prize = WeekOfPrizes[0];
        Assert.NotEmpty(prefs.Saved);
        foreach (var saved in prefs.Saved)
        {
            // Saves from before the claim was recorded don't count. Any save that holds it must
            // hold the coins and the total as well; a missing one reads as 0 and fails. Otherwise
            // a crash between two saves could mark the day as claimed with nothing paid.
            if (!saved.TryGetValue(StoredKeys.LastReward, out var day) || (int)day != 1) continue;
            Assert.Equal(prize, saved.TryGetValue(StoredKeys.EarnedCoins, out var c) ? (int)c : 0);
            Assert.Equal(prize, saved.TryGetValue(StoredKeys.MyRewardKey, out var t) ? (int)t : 0);
        }
        var last = prefs.Saved[^1];
        Assert.Equal(1, (int)last[StoredKeys.LastReward]);
        Assert.Equal(prize, (int)last[StoredKeys.EarnedCoins]);
    }

    [Fact]
    public void The_daily_control_opens_the_window_even_before_the_panel_was_shown_and_shows_the_countdown_after_a_claim()
    {
        var r = new Rig();
        // The panel is built but never shown by the test, so OpenWindow has to bring it up itself.
        r.World.Build(() => r.Panel = DailyRewardPanel.Build(Gui.Canvas(r.World, "Canvas").Owner));
        r.UI = r.Panel.GetComponent<DailyRewardsInterface>()!;
        r.Rewards = r.Panel.GetComponent<DailyRewards>()!;
        r.UI.OpenWindow();
        r.World.RunFrames(2);
        Assert.True(r.UI.WindowShown);
        Assert.True(r.UI.buttonClaim!.Owner.ActiveSelf);

        r.UI.Claim();
        r.UI.CloseReward();
        r.Clock.Advance(TimeSpan.FromSeconds(2));
        r.World.RunFor(2f);
        r.UI.OpenWindow();
        Assert.True(r.UI.WindowShown);
        Assert.False(r.UI.buttonClaim.Owner.ActiveSelf);
        Assert.True(r.UI.buttonClose!.Owner.ActiveSelf);
        // About two seconds have passed since the claim, so roughly 23:59:58 is left. Matching up
        // to the tens of seconds allows for small differences.
        Assert.StartsWith("Come back in 23:59:5", r.UI.textTimeDue!.Value);
        Assert.Equal(DailyRewardState.CLAIMED, r.States[0]);
        Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, r.States[1]);
        // After the claim the highlight moves on to day two, although that card is still
        // unavailable.
        Assert.Equal(new[] { false, true, false, false, false, false, false },
            r.UI.dailyRewardsUI.Select(c => c.highlight!.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_wild_stored_debug_offset_is_held_within_a_year(int hours)
    {
        var r = new Rig(p => p.SetInt(StoredKeys.DebugTime, hours)).Open();
        // Both ends of int are tried because a huge offset of either sign would push dates out of
        // range. With no claim stored the first prize is offered whatever the offset.
        Assert.InRange(Math.Abs(r.Rewards.debugTime.TotalHours), 0, DailyRewards.MaxDebugHours);
        Assert.Equal(1, r.Rewards.availableReward);
    }
}
