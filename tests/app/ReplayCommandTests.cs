/*
 * Plays and replays levels through Program.Run without a window, and checks what is printed and
 * what is left in the data folder. One test lets the bot play, finds the attempt file it left and
 * feeds that file back through --replay, expecting the same end line and untouched saves. The
 * others build replay files by hand with one thing wrong, such as the version, the content or the
 * text, and expect exit code 2 and a refusal on a single line. Each test works in its own TempDir,
 * which serves both as data folder and as the place for the forged files.
 */
using ShadowErrands.App;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.App;

/// <summary>The game run from its command line: an autoplay leaves a replay, and the replay prints the same end.</summary>
public class ReplayCommandTests
{
    static (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The outcome is the last line that starts with "level "; earlier lines of that kind are
    /// passed over, and a run without one makes Last throw.
    /// </summary>
    static string EndLine(string output) => output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("level ", StringComparison.Ordinal));

    [Fact]
    public void An_autoplay_leaves_a_replay_that_prints_the_same_line_when_played_back()
    {
        using var dir = new TempDir();
        var (code, output, _) = Run("--headless", "--level", "1", "--autoplay", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        string played = EndLine(output);
        // Makes sure the bot won, so that the comparison below is between two wins.
        Assert.StartsWith("level 1 complete in ", played);

        // The file name of an attempt is not known beforehand, so it is searched for by pattern;
        // exactly one may exist.
        var attempts = Directory.GetFiles(Path.Combine(dir.Path, AttemptRecorder.FolderName), "attempt-*" + ReplayFile.Extension);
        var attempt = Assert.Single(attempts);
        // The bot's win is recorded to be watched, but it is not the player's best run or record.
        Assert.False(File.Exists(AttemptRecorder.BestPath(Path.Combine(dir.Path, AttemptRecorder.FolderName), 1)));
        Assert.DoesNotContain(StoredKeys.BestTime(1), File.ReadAllText(Path.Combine(dir.Path, FilePreferences.FileName)));
        // Kept from before the replay, to be compared with the file afterwards.
        string prefsBefore = File.ReadAllText(Path.Combine(dir.Path, FilePreferences.FileName));

        (code, output, var errors) = Run("--headless", "--replay", attempt, "--data-dir", dir.Path);
        // Written as a condition so that a failure shows the whole log of the replay, not just the
        // code.
        Assert.True(code == 0, errors + output);
        Assert.Equal(played, EndLine(output));
        // Watching changes nothing of the player's: no new attempt, the same saves.
        Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, AttemptRecorder.FolderName), "attempt-*"));
        Assert.Equal(prefsBefore, File.ReadAllText(Path.Combine(dir.Path, FilePreferences.FileName)));
    }

    [Fact]
    public void A_replay_made_by_another_version_or_damaged_is_refused_in_one_line()
    {
        using var dir = new TempDir();
        // The tape may stay empty because the version is judged before anything is played.
        var other = new ReplayFile { GameVersion = "0.0.1-elsewhere", Level = 1, ScreenWidth = 1280, ScreenHeight = 720, Tape = Array.Empty<byte>() };
        other.Save(dir.File("old.sereplay"));
        File.WriteAllText(dir.File("notes.sereplay"), "not a replay");

        var (code, _, errors) = Run("--headless", "--replay", dir.File("old.sereplay"), "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Equal($"--replay {dir.File("old.sereplay")} cannot be played: it was made with version 0.0.1-elsewhere; this is version {GameVersion.Text}",
            errors.Trim());

        (code, _, errors) = Run("--headless", "--replay", dir.File("notes.sereplay"), "--data-dir", dir.Path);
        Assert.Equal(2, code);
        // Any second line, such as a stack trace, would fail here.
        Assert.Single(errors.Trim().Split('\n'));
        Assert.Contains("it is not a Shadow Errands replay", errors);
    }

    [Fact]
    public void A_replay_of_a_level_whose_content_changed_is_refused_by_its_content_version()
    {
        using var dir = new TempDir();
        // The game version is the current one, so that check passes and the content version
        // decides. 42 is 2a in hexadecimal, which the message shows padded to sixteen digits.
        var changed = new ReplayFile { GameVersion = GameVersion.Text, Level = 2, ContentVersion = 42, ScreenWidth = 1280, ScreenHeight = 720, Tape = Array.Empty<byte>() };
        changed.Save(dir.File("changed.sereplay"));
        var (code, _, errors) = Run("--headless", "--replay", dir.File("changed.sereplay"), "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("it was made with content version 000000000000002a of level 2; this build has ", errors);
    }

    /// <summary>
    /// A line break followed by a terminal colour sequence: printed raw, it would start a line of
    /// its own in red.
    /// </summary>
    const string Forged = "x\n\u001b[31mFAKE";

    /// <summary>
    /// The text must survive in escaped form; dropping the forged part altogether would fail the
    /// last check.
    /// </summary>
    static void OneLineNoControls(string text)
    {
        Assert.Single(text.TrimEnd('\n').Split('\n'));
        Assert.DoesNotContain('\u001b', text);
        Assert.Contains("\\u001B[31mFAKE", text);
    }

    [Fact]
    public void What_a_replay_file_or_its_path_says_is_printed_on_one_line_with_no_terminal_controls()
    {
        using var dir = new TempDir();
        // The path itself.
        var (code, _, errors) = Run("--headless", "--replay", Forged, "--data-dir", dir.Path);
        Assert.Equal(2, code);
        OneLineNoControls(errors);

        // The version the file claims.
        new ReplayFile { GameVersion = Forged, Level = 1, ScreenWidth = 1280, ScreenHeight = 720, Tape = Array.Empty<byte>() }.Save(dir.File("forged.sereplay"));
        (code, _, errors) = Run("--headless", "--replay", dir.File("forged.sereplay"), "--data-dir", dir.Path);
        Assert.Equal(2, code);
        OneLineNoControls(errors);

        // The reason of failure it claims, told when the replay ends otherwise.
        var f = new GameplayFixture(1);
        // Report is called directly with a claimed failure that this world did not reach. It
        // returns 1 for the mismatch, and not the 2 of a refused command line.
        var output = new StringWriter();
        var claimed = new ReplayFile { Level = 1, End = ReplayEnd.Failed, FailReason = Forged };
        Assert.Equal(1, ReplayRunner.Report(f.World, claimed, output));
        // The verdict is the last line. If the reason's line break were printed raw, the last line
        // would begin in the middle of the forged text.
        var last = output.ToString().TrimEnd('\n').Split('\n')[^1];
        Assert.StartsWith("the replay did not end as the attempt did (recorded: failed (x\\n", last);
        Assert.DoesNotContain('\u001b', output.ToString());
    }
}
