/*
 * Exercises the level manager's cash, lock picks, timer, endings and walk switch, mostly in a
 * small world with just the manager added. Bare runs one frame before handing the manager over, so
 * the tests set its fields after that frame. An ending is a request that lands after a delay and
 * is reported through Ended as true or false, so those tests subscribe first, make the request,
 * then run simulated time and count the reports.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Level;

public class GameManagerTests
{
    static GameManager Bare(out World world)
    {
        world = Harness.NewWorld();
        var gm = world.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        world.RunFrames(1);
        return gm;
    }

    /// <summary>
    /// The bound is compared with the cash before the gain: 999 is not above 999, so 50 goes in and
    /// gives 1049, while at 1049 the same gain is refused.
    /// </summary>
    [Theory]
    // start cash, gain, expected cash, shown
    [InlineData(999f, 50f, 1049f, "1049$")]
    [InlineData(1049f, 50f, 1049f, "1049$")]   // above the bound: refused
    [InlineData(500f, 12.5f, 512.5f, "512.5$")]
    public void Cash_gains_are_refused_only_once_the_cash_is_above_999(float start, float gain, float expected, string shown)
    {
        var gm = Bare(out var w);
        gm.cashEarned = start;
        gm.AddCash(gain);
        Assert.Equal(expected, gm.cashEarned);
        Assert.Equal(shown, GameManager.FormatCash(gm.cashEarned));
        // Storage is only checked when the cash changed; the default of -1 makes a value that was
        // never written fail.
        if (expected != start) Assert.Equal(expected, w.Prefs.GetFloat(StoredKeys.CashEarned, -1));
    }

    [Theory]
    [InlineData(1049f, 100f, 949f)]
    [InlineData(30f, 40f, 0f)]      // more than there is: down to nothing, never owing
    [InlineData(40f, 40f, 0f)]
    [InlineData(-10f, 40f, -10f)]   // already below (an old save): left as it is
    [InlineData(0f, 5f, 0f)]
    public void Cash_removal_stops_at_zero_and_needs_cash_above_zero(float start, float take, float expected)
    {
        var gm = Bare(out _);
        gm.cashEarned = start;
        gm.RemoveCash(take);
        Assert.Equal(expected, gm.cashEarned);
        // The invariant culture keeps a dot as the decimal sign, whatever the machine's settings.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$", GameManager.FormatCash(gm.cashEarned));
    }

    [Fact]
    public void Lock_picks_are_bounded_by_the_count_before_the_change()
    {
        var gm = Bare(out _);
        // At 99 there is still room, so all five go in and make 104; at 104 even one more is
        // refused.
        gm.lockpickCount = 99;
        gm.AddLockPick(5);
        Assert.Equal(104, gm.lockpickCount);
        gm.AddLockPick(1);
        Assert.Equal(104, gm.lockpickCount);
        gm.lockpickCount = 0;
        gm.RemoveLockPick(1);
        Assert.Equal(0, gm.lockpickCount);
    }

    /// <summary>
    /// Parts of a second are dropped, not rounded, minutes may grow past two digits, and a negative
    /// time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(61.5f, "01:01")]
    [InlineData(0.99f, "00:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-3f, "00:00")]
    public void Timer_text_shows_whole_minutes_and_seconds_with_two_digits(float seconds, string text) =>
        Assert.Equal(text, GameManager.FormatTimer(seconds));

    [Fact]
    public void The_timer_requests_one_failure_when_it_drops_below_a_second()
    {
        var gm = Bare(out var w);
        var screens = 0;
        gm.Ended += success => { Assert.False(success); screens++; };
        gm.Level_clockTime = 1.5f;
        gm.allowTimer = true;
        w.RunFor(0.6f);
        Assert.False(gm.allowTimer);
        Assert.True(gm.IsSequenceRunning("LevelFailed"));
        // The clock falls below one second just after 0.5 s, so the failure is due just after 2.5
        // s: not there yet at 2.5, there by 2.8. The five seconds after that show it is reported
        // once.
        w.RunFor(1.9f);
        Assert.Equal(0, screens);        // the failure waits its two seconds
        w.RunFor(0.3f);
        Assert.Equal(1, screens);
        w.RunFor(5f);
        Assert.Equal(1, screens);
    }

    [Fact]
    public void With_no_enemies_counted_the_first_cash_gain_completes_the_level_and_later_ends_change_nothing()
    {
        var gm = Bare(out var w);
        var ends = new List<bool>();
        gm.Ended += ends.Add;
        gm.Owner.AddComponent<AllEnemiesDown>();
        gm.levelEnemies = 0;
        // None defeated out of none already meets the objective, and the gain is what sets off the
        // check. The three seconds below outlast the failure's delay of two, so a second ending
        // would show up in the list.
        gm.AddCash(10);
        gm.AddCash(10);            // a second completion request
        gm.LevelFailed_Direct(2);  // and a failure that would land later
        w.RunFor(3f);
        Assert.Equal(new[] { true }, ends);
        Assert.True(gm.LevelEnded);
    }

    [Fact]
    public void The_all_enemies_objective_waits_for_the_count_and_only_once_the_level_has_it()
    {
        var gm = Bare(out var w);
        var ends = new List<bool>();
        gm.Ended += ends.Add;
        gm.levelEnemies = 2;
        gm.EnemyKilled(); gm.EnemyKilled();
        w.RunFor(2f);
        Assert.Empty(ends);            // no objective yet

        gm.Owner.AddComponent<AllEnemiesDown>();
        Assert.True(gm.allKilledComplete);
        // Clears the kills made before the objective existed, so the next kill leaves the count
        // one short of 2 and the one after meets it.
        gm.enemiesDefeated = 0;
        gm.EnemyKilled();
        w.RunFor(2f);
        Assert.Empty(ends);
        gm.EnemyKilled();
        // Success lands about a second after the last kill: not by 0.9 s, but by 1.1 s.
        w.RunFor(0.9f);
        Assert.Empty(ends);
        w.RunFor(0.2f);
        Assert.Equal(new[] { true }, ends);
    }

    [Fact]
    public void Walk_run_toggles_the_walk_only_switch()
    {
        var w = Harness.NewWorld();
        var player = w.CreateObject("Player");
        var c = player.AddComponent<ThirdPersonController>();
        var gm = w.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        // WalkRun reaches the controller through this reference, so it must be set before the
        // call.
        gm.player = player;
        c.WalkOnly = true;
        gm.WalkRun();
        Assert.False(c.WalkOnly);
        gm.WalkRun();
        Assert.True(c.WalkOnly);
    }
}
