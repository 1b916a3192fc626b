/*
 * Checks how a command line is read, refused and answered, at two depths. Parsing tests hand the
 * words to Options.Parse and look at the returned options or the error. Whole-run tests go through
 * the Run helper, which calls Program.Run in this process with string writers in place of the
 * console and hands back the exit code with both texts. A refusal is expected to exit with 2 and
 * to say why in the error text, a clean run to exit with 0. Tests that start the game pass a
 * folder inside a TempDir as --data-dir, so its saves land there.
 */
using ShadowErrands.App;
using ShadowErrands.Level;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// Each row is cut at single spaces, so no argument here can hold a space itself. The second
    /// value is only a fragment of the message, enough to tell which rule refused the line. Replay
    /// refuses --level, --autoplay, --seconds and --window, because the recording already settles
    /// them.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e9", "--seconds needs")]
    [InlineData("--seconds 86400.5", "--seconds needs")]
    [InlineData("--seconds -1", "--seconds needs")]
    [InlineData("--seconds NaN", "--seconds needs")]
    [InlineData("--screenshot a --at 1e30", "--at needs")]
    [InlineData("--headless --seconds 2 --seconds 3", "--seconds is given more than once")]
    [InlineData("--level 1 --level 2", "--level is given more than once")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--data-dir a --data-dir b", "--data-dir is given more than once")]
    [InlineData("--level 0", "--level needs")]
    [InlineData("--bogus", "unknown argument")]
    [InlineData("--bench-frames 0", "--bench-frames needs")]
    [InlineData("--bench-frames many", "--bench-frames needs")]
    [InlineData("--headless --seconds 5 --bench-frames 10", "--bench-frames sets the length")]
    [InlineData("--level 1 --screenshot a.png --bench-frames 10", "--bench-frames sets the length")]
    [InlineData("--replay", "--replay needs a replay file")]
    [InlineData("--replay a --level 1", "--replay plays the recorded attempt as it was")]
    [InlineData("--replay a --autoplay", "--replay plays the recorded attempt as it was")]
    [InlineData("--replay a --headless --seconds 3", "--replay plays the recorded attempt as it was")]
    [InlineData("--replay a --replay b", "--replay is given more than once")]
    [InlineData("--bench-paced", "go with --bench-frames")]
    [InlineData("--bench-frames 10 --bench-warmup 0", "--bench-warmup needs")]
    [InlineData("--window 1024", "--window needs a size")]
    [InlineData("--window x768", "--window needs a size")]
    [InlineData("--window 100x100", "--window needs a size")]
    [InlineData("--window -1024x768", "--window needs a size")]
    [InlineData("--window 1024x768x2", "--window needs a size")]
    [InlineData("--window 99999x768", "--window needs a size")]
    [InlineData("--headless --seconds 1 --window 1024x768", "drop --headless")]
    [InlineData("--replay a --window 1024x768", "--replay plays the recorded attempt as it was")]
    public void Flags_out_of_bounds_or_given_twice_are_refused(string line, string message)
    {
        // A refusal is a null result together with a message; callers may read the options only
        // when the result is not null.
        Assert.Null(Options.Parse(line.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The upper limit is inclusive: 86400 is 24 x 60 x 60 and passes here, while 86400.5 is
    /// refused above. Zero passes too, and other tests use it for the shortest run.
    /// </summary>
    [Theory]
    [InlineData("--headless --seconds 86400", 86400f)]
    [InlineData("--headless --seconds 0", 0f)]
    [InlineData("--headless --seconds 2.5", 2.5f)]
    public void Seconds_up_to_a_day_are_accepted(string line, float seconds)
    {
        var o = Options.Parse(line.Split(' '), out var error);
        // Checked before the options are used, so that an unexpected refusal fails with its own
        // message and not with a null reference.
        Assert.Null(error);
        Assert.Equal(seconds, o!.Seconds);
    }

    /// <summary>
    /// Either case of the letter x separates the numbers. 320x180 is accepted where 100x100 is
    /// refused above, so a change to the smallest size has to stay between those two.
    /// </summary>
    [Theory]
    [InlineData("--window 1024x768", 1024, 768)]
    [InlineData("--window 1920X1080", 1920, 1080)]
    [InlineData("--window 320x180", 320, 180)]
    public void A_window_size_is_read_as_width_by_height(string line, int width, int height)
    {
        var o = Options.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((width, height), o!.WindowSize);
    }

    /// <summary>
    /// The ending is added, not swapped: x.jpg becomes x.jpg.png. A name that already ends in .png,
    /// in upper or lower case, stays as it was given.
    /// </summary>
    [Theory]
    [InlineData("x", "x.png")]
    [InlineData("shots/x.png", "shots/x.png")]
    [InlineData("X.PNG", "X.PNG")]
    [InlineData("x.jpg", "x.jpg.png")]
    public void The_screenshot_name_is_the_file_that_is_written(string given, string saved)
    {
        var o = Options.Parse(new[] { "--screenshot", given }, out _);
        Assert.Equal(saved, o!.Screenshot);
    }

    /// <summary>
    /// Both flags are answered on the normal output with code 0, unlike a refusal, which writes to
    /// the errors and gives 2.
    /// </summary>
    [Theory]
    [InlineData("--help", "--autoplay [fail:KIND]")]
    [InlineData("-h", "--list-levels")]
    [InlineData("--version", "Shadow Errands 0.")]
    [InlineData("--version", " (commit ")]
    public void Help_and_version_print_and_exit_cleanly_without_starting_the_game(string flag, string expected)
    {
        var (code, output, errors) = Run(flag);
        Assert.Equal(0, code);
        Assert.Contains(expected, output);
        Assert.Equal("", errors);
        // A run that loads a level logs a line such as "scene 2 loaded", so the missing word shows
        // that the game was not started.
        Assert.DoesNotContain("scene", output);
    }

    [Fact]
    public void A_run_names_its_build_before_anything_else_in_its_log()
    {
        using var dir = new TempDir();
        // Zero seconds lets the run start, write its first log line and end at once.
        var (code, output, _) = Run("--headless", "--seconds", "0", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        // The first line is cut at '\n', which leaves a '\r' behind where the platform ends lines
        // with both characters; hence the trim.
        Assert.Equal($"Shadow Errands {ShadowErrands.Platform.GameVersion.Text}", output.Split('\n')[0].TrimEnd('\r'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the bot plays while it is measured
    public void A_headless_bench_run_prints_its_figures_after_the_warm_up(bool autoplay)
    {
        using var dir = new TempDir();
        // Only --bench-frames sets the length of this run; adding --seconds would be refused as a
        // conflict.
        var args = new List<string> { "--headless", "--level", "1", "--bench-frames", "30", "--data-dir", dir.Path };
        if (autoplay) args.Add("--autoplay");
        var (code, output, _) = Run(args.ToArray());
        Assert.Equal(0, code);
        // A figure is a line "name value", perhaps with more words after it, which are ignored. A
        // name printed twice would make ToDictionary throw. Numbers are read with the invariant
        // culture, so the test does not depend on the decimal sign of the machine.
        var figures = output.Split('\n').Where(l => l.StartsWith("bench.", StringComparison.Ordinal))
            .Select(l => l.Trim().Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(30, figures["bench.frames"]);
        // Timings differ from machine to machine, so the bounds are wide and only catch a figure
        // that was not measured or is in the wrong unit.
        Assert.InRange(figures["bench.build_ms"], 0.01, 60_000);
        Assert.True(figures["bench.sim_speed"] > 0);
        Assert.True(figures["bench.peak_mb"] > 1);
        Assert.Equal(2.5, figures["bench.simulated_s"]);   // 120 frames of warm-up and 30 counted, at 60 a second
        // The time since the start includes the time spent building the level, so it cannot be the
        // smaller of the two.
        Assert.True(figures["bench.since_start_ms"] >= figures["bench.build_ms"]);
        Assert.True(figures["bench.cpu_ms_per_frame"] > 0);
        Assert.True(figures.ContainsKey("bench.bytes_per_frame"));
        Assert.False(figures.ContainsKey("bench.fps_median"));   // no window, no frame rate
    }

    [Fact]
    public void An_unknown_argument_is_named_with_the_usage_and_exits_2()
    {
        // The flag is misspelled on purpose; the message has to quote it exactly as it was typed.
        var (code, _, errors) = Run("--levle", "3");
        Assert.Equal(2, code);
        Assert.Contains("'--levle'", errors);
        Assert.Contains("usage:", errors);
    }

    /// <summary>
    /// Every call gets new writers, so a test that runs the program twice never finds text of the
    /// first run in the second. An exception that escapes Program.Run reaches the test directly.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_level_not_in_the_game_is_refused_with_the_playable_range()
    {
        var levels = GameSetup.PlayableLevels();
        // The last entry is taken as the highest level, so the list must be in rising order and
        // not empty; one more than it is then surely not in the game.
        int playable = levels[^1];
        using var dir = new TempDir();
        var (code, output, errors) = Run("--headless", "--seconds", "0", "--data-dir", dir.Path, "--level", (playable + 1).ToString());
        Assert.Equal(2, code);
        Assert.Contains($"--level {playable + 1} is not in the game", errors);
        // When the count equals the last number there are no gaps and the message gives a range;
        // otherwise it names each level. Levels 1, 2, 3 give "1 to 3", while 1, 2, 3, 10 are four
        // levels ending at 10 and are listed.
        Assert.Contains(levels.Count == playable ? $"1 to {playable}" : string.Join(", ", levels), errors);
        Assert.DoesNotContain("scene", output);

        (code, output, _) = Run("--headless", "--seconds", "0.1", "--data-dir", dir.Path, "--level", playable.ToString());
        Assert.Equal(0, code);
        Assert.Contains("scene 2 loaded", output);
    }

    /// <summary>
    /// Level 5 lies in the gap and level 11 past the end; both get the same full list.
    /// </summary>
    [Theory]
    [InlineData(5, "1, 2, 3, 10")]
    [InlineData(11, "1, 2, 3, 10")]
    public void A_number_between_levels_not_made_yet_is_refused_naming_each_level(int level, string named)
    {
        var o = Options.Parse(new[] { "--level", level.ToString() }, out _)!;
        Assert.Equal($"--level {level} is not in the game; playable levels are {named}", Options.CheckUsable(o, new[] { 1, 2, 3, 10 }));
        // Null means usable. Level 10 passes although there are only four levels, so the check
        // must look for the number in the list and not compare it with the count.
        Assert.Null(Options.CheckUsable(Options.Parse(new[] { "--level", "10" }, out _)!, new[] { 1, 2, 3, 10 }));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_saves_is_refused()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("plain"), "");
        // Three ways to be no folder: a device, an ordinary file, and a path that goes through an
        // ordinary file.
        foreach (var bad in new[] { "/dev/null", dir.File("plain"), Path.Combine(dir.File("plain"), "below") })
        {
            var (code, output, errors) = Run("--headless", "--seconds", "0", "--data-dir", bad);
            Assert.Equal(2, code);
            Assert.Contains($"--data-dir {bad} cannot hold the saves", errors);
            // A run that starts names its build first, so an empty output shows that the folder
            // was refused before that line.
            Assert.Equal("", output);
        }
        // Trying the folder out must not have written into the file that stood in its place.
        Assert.Equal("", File.ReadAllText(dir.File("plain")));

        // Neither "new" nor "deeper" exists yet; a missing folder is no error, and the whole path
        // is created.
        var fresh = dir.File("new/deeper");
        Assert.Equal(0, Run("--headless", "--seconds", "0", "--data-dir", fresh).code);
        Assert.True(Directory.Exists(fresh));
    }

    [Fact]
    public void A_data_folder_that_is_a_symbolic_link_loop_or_leads_nowhere_is_refused_saying_so()
    {
        using var dir = new TempDir();
        // A link may be made before its target exists, so the two can point at each other and
        // "dangling" can point at nothing.
        File.CreateSymbolicLink(dir.File("a"), dir.File("b"));
        File.CreateSymbolicLink(dir.File("b"), dir.File("a"));
        File.CreateSymbolicLink(dir.File("dangling"), dir.File("missing"));
        foreach (var (bad, says) in new[] { ("a", "it is a symbolic link loop, not a folder"), ("dangling", "which does not exist") })
        {
            var (code, output, errors) = Run("--headless", "--seconds", "0", "--data-dir", dir.File(bad));
            Assert.Equal(2, code);
            Assert.Contains(says, errors);
            Assert.DoesNotContain("a file", errors);
            Assert.Equal("", output);
        }
    }

    /// <summary>
    /// The first string holds real control characters; the second spells out the escapes expected
    /// in their place, with the hexadecimal digits in capitals.
    /// </summary>
    [Theory]
    [InlineData("--bo\ngus", "unknown argument '--bo\\ngus'")]
    [InlineData("--x\u001b[2J\u001b]0;pwned\u0007", "unknown argument '--x\\u001B[2J\\u001B]0;pwned\\u0007'")]
    public void An_argument_is_echoed_with_its_control_characters_escaped(string argument, string echoed)
    {
        var (code, _, errors) = Run(argument);
        Assert.Equal(2, code);
        // The usage text follows on later lines, so only the first is compared. A raw line break
        // in the echoed argument would cut this line short and fail the comparison.
        var first = errors.Split(Environment.NewLine)[0];
        Assert.Equal(echoed + " (see --help)", first);
        Assert.DoesNotContain(errors, c => c == '\u001b' || c == '\u0007' || c == '\r');
    }

    [Fact]
    public void A_data_folder_named_with_a_line_break_is_echoed_on_one_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("plain"), "");
        // The path runs through an ordinary file, which guarantees a refusal that has to echo it,
        // line break included.
        var (code, _, errors) = Run("--headless", "--data-dir", dir.File("plain") + "/saves\nfake line");
        Assert.Equal(2, code);
        // Only the line end after the message is trimmed; a break left inside the path would give
        // a second piece.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains("plain/saves\\nfake line cannot hold the saves", errors);
    }
}
