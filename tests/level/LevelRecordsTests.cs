/*
 * Checks how LevelRecords scores a run and keeps a level's best time, fewest sightings, most
 * knock-outs and stars in preferences. Run builds a finished RunFigures, Add merges it into the
 * store and reports what it beat, Read gives back what is stored, and Beaten works out the same
 * report from a record already read. The store is a MemoryPreferences, so damaged values can be
 * planted key by key before reading.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Level;

public class LevelRecordsTests
{
    static RunFigures Run(bool won, int spotted = 0, int knockOuts = 0)
    {
        var run = new RunFigures();
        run.Begin(0);
        for (int i = 0; i < spotted; i++) run.Spotted();
        for (int i = 0; i < knockOuts; i++) run.KnockedOut();
        // The end time is the same for every run because the time that counts is passed separately
        // to Add or Beaten, which lets a case vary it freely. A fail reason goes only with a loss.
        run.End(50, won, won ? null : FailReason.CameraSighting);
        return run;
    }

    /// <summary>
    /// A win earns one star, being unseen adds one and a time strictly below par adds one: seen
    /// once at 89.9 s against 90 gives 1 + 0 + 1 = 2. With a par of 0 no time is below it, so two
    /// is the most.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10.0, 90f, 0)]   // a loss earns nothing
    [InlineData(true, 3, 120.0, 90f, 1)]   // finished
    [InlineData(true, 0, 120.0, 90f, 2)]   // and unseen
    [InlineData(true, 1, 89.9, 90f, 2)]    // and under par, but seen
    [InlineData(true, 0, 89.9, 90f, 3)]
    [InlineData(true, 0, 90.0, 90f, 2)]    // par itself is not under par
    [InlineData(true, 0, 10.0, 0f, 2)]     // a level without a par has two to earn
    public void Stars_count_finishing_being_unseen_and_beating_par(bool won, int spotted, double seconds, float par, int stars) =>
        Assert.Equal(stars, LevelRecords.StarsFor(won, spotted, seconds, par));

    /// <summary>
    /// The text names the case in a failed assertion, and the action plants the bad value for level
    /// 2. The last two are believable times held under the wrong type; they must be refused, not
    /// converted.
    /// </summary>
    public static IEnumerable<object[]> DamagedRecords() => new[]
    {
        new object[] { "best time not a number", (Action<IPreferences>)(p => p.SetFloat(StoredKeys.BestTime(2), float.NaN)) },
        new object[] { "best time negative", (Action<IPreferences>)(p => p.SetFloat(StoredKeys.BestTime(2), -4f)) },
        new object[] { "best time zero", (Action<IPreferences>)(p => p.SetFloat(StoredKeys.BestTime(2), 0f)) },
        new object[] { "best time endless", (Action<IPreferences>)(p => p.SetFloat(StoredKeys.BestTime(2), float.PositiveInfinity)) },
        new object[] { "best time as text", (Action<IPreferences>)(p => p.SetString(StoredKeys.BestTime(2), "56.6")) },
        new object[] { "best time as a whole number", (Action<IPreferences>)(p => p.SetInt(StoredKeys.BestTime(2), 56)) },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_best_time_reads_as_no_record_and_the_next_win_replaces_it(string what, Action<IPreferences> damage)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(StoredKeys.LevelsUnlocked, 5);
        damage(prefs);
        // Three stars are valid in themselves, yet they must read as 0: without a usable best time
        // the level counts as having no record at all.
        prefs.SetInt(StoredKeys.Stars(2), 3);
        var read = LevelRecords.Read(prefs, 2);
        Assert.True(read.BestSeconds == null && read.Stars == 0, what);
        Assert.Equal("No record yet", LevelRecords.CardLine(read));

        // 70 s is slower than the planted 56 and 56.6, so calling it a new best shows that the
        // damaged values are not compared against. LevelsUnlocked is checked afterwards to show
        // that the repair leaves other progress alone.
        var news = LevelRecords.Add(prefs, 2, Run(true, spotted: 1), 70, 90f);
        Assert.True(news.NewBestTime);
        Assert.Equal(70f, LevelRecords.Read(prefs, 2).BestSeconds);
        Assert.Equal(5, prefs.GetInt(StoredKeys.LevelsUnlocked));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void Stars_outside_one_to_three_and_negative_counts_read_as_none(int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat(StoredKeys.BestTime(1), 40f);
        prefs.SetInt(StoredKeys.Stars(1), stored);
        // The minimum is -1 for each of the three rows, so the sighting count is negative whatever
        // the star value. The good best time above keeps the record alive, and only the damaged
        // figures drop out of it.
        prefs.SetInt(StoredKeys.FewestSpotted(1), Math.Min(stored, -1));
        prefs.SetFloat(StoredKeys.MostKnockOuts(1), 2f);   // another type
        var read = LevelRecords.Read(prefs, 1);
        Assert.Equal((40f, (int?)null, (int?)null, 0), (read.BestSeconds, read.FewestSpotted, read.MostKnockOuts, read.Stars));
    }

    /// <summary>
    /// Par is written as minutes and seconds from 90 (1:30) but as plain seconds at 40, and a par
    /// of 0 drops the third star from the text.
    /// </summary>
    [Theory]
    [InlineData(90f, "\u2605 finish  \u2605 unseen  \u2605 under 1:30")]
    [InlineData(40f, "\u2605 finish  \u2605 unseen  \u2605 under 40 s")]
    [InlineData(0f, "\u2605 finish  \u2605 unseen")]
    public void The_card_states_what_earns_each_star(float par, string rules) => Assert.Equal(rules, LevelRecords.Rules(par));

    [Fact]
    public void Only_a_better_win_beats_a_record_and_a_loss_changes_nothing()
    {
        var prefs = new MemoryPreferences();
        // On a first win only the time is reported as beaten, since there are no earlier counts to
        // improve on. Seen twice and over par, the run earns the finishing star alone.
        var first = LevelRecords.Add(prefs, 3, Run(true, spotted: 2, knockOuts: 1), 100, 90f);
        Assert.Equal((true, false, false, 1), (first.NewBestTime, first.FewerSpotted, first.MoreKnockOuts, first.StarsThisRun));
        Assert.Equal("\u2605\u2606\u2606  best 1:40.0  seen 2  1 KO", LevelRecords.CardLine(first.Now));

        // Each figure is kept on its own merit: 120 s leaves the best at 100, while sightings fall
        // from 2 to 0, knock-outs rise from 1 to 3 and the unseen star lifts the total to 2.
        var slower = LevelRecords.Add(prefs, 3, Run(true, spotted: 0, knockOuts: 3), 120, 90f);
        Assert.Equal((false, true, true, true), (slower.NewBestTime, slower.FewerSpotted, slower.MoreKnockOuts, slower.MoreStars));
        Assert.Equal((100f, 0, 3, 2), (slower.Now.BestSeconds, slower.Now.FewestSpotted, slower.Now.MostKnockOuts, slower.Now.Stars));

        var lost = LevelRecords.Add(prefs, 3, Run(false), 10, 90f);
        Assert.Equal(slower.Now, lost.Now);
        Assert.Equal(0, lost.StarsThisRun);

        // Finishing and beating par give this run 2 stars, equal to the stored 2. Stars are not
        // pooled across runs, so an unseen win and a separate fast win do not make 3.
        var faster = LevelRecords.Add(prefs, 3, Run(true, spotted: 1), 80, 90f);
        Assert.True(faster.NewBestTime);
        Assert.Equal((80f, 0, 3, 2), (faster.Now.BestSeconds, faster.Now.FewestSpotted, faster.Now.MostKnockOuts, faster.Now.Stars));
        Assert.StartsWith("Time 1:20.0  new best!", LevelRecords.WinCard(faster, Run(true, spotted: 1), 80).figures);
    }

    [Fact]
    public void What_a_run_would_beat_is_told_as_adding_it_tells_and_as_it_is_then_read()
    {
        var stored = new MemoryPreferences();
        LevelRecords.Add(stored, 3, Run(true, spotted: 2, knockOuts: 1), 100, 90f);
        foreach (var (run, seconds) in new[] { (Run(true), 80.0), (Run(true, spotted: 5, knockOuts: 4), 130.0), (Run(false), 10.0) })
        {
            // Each run is added to a fresh copy, so all three are judged against the same stored
            // 100 s win. Beaten reads the untouched store, and its answer must equal both what Add
            // returns and what Read then finds.
            var kept = new MemoryPreferences(stored.Snapshot());
            var told = LevelRecords.Beaten(LevelRecords.Read(stored, 3), run, seconds, 90f);
            var added = LevelRecords.Add(kept, 3, run, seconds, 90f);
            Assert.Equal(added, told);
            Assert.Equal(LevelRecords.Read(kept, 3), told.Now);
        }
    }
}
