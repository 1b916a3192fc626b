/*
 * Checks the analytics recorder and the two services that feed it, by sending events and comparing
 * what the recorder holds in memory with the JSON lines it appends to a file. A test either calls
 * Make, which joins both services to one recorder on a settable clock, or installs the platform
 * services into a world and takes them from there. Lines then reads back what has reached the
 * disk. xUnit builds a new instance of the class for each test, so the directory, log and clock
 * are never shared between tests.
 */
using System.Text.Json;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Services;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own path, so a file left by another run can't add lines to
    /// the counts asserted here.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "se-analytics-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new();
    /// <summary>
    /// Make passes a lambda that reads this field, so moving it forward changes the time of later
    /// events on a recorder that already exists. The 250 milliseconds make the fraction in the
    /// written time visible.
    /// </summary>
    DateTime _now = new(2024, 6, 1, 12, 30, 45, 250, DateTimeKind.Utc);

    public AnalyticsTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// An IOException is swallowed so that a directory that can't be removed doesn't turn a passing
    /// test into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string FilePath => Path.Combine(_dir, AnalyticsRecorder.FileName);

    (AnalyticsRecorder, ICustomEventAnalytics, ILogEventAnalytics) Make()
    {
        // Both services get the same recorder, which is why their events share one sequence and
        // one file. Disk writing is switched on explicitly because the tests below compare the
        // file as well as memory.
        var r = new AnalyticsRecorder(FilePath, _log, () => _now) { WriteToDisk = true, Version = "1.2.3+abc1234" };
        return (r, new LocalCustomEventAnalytics(r), new LocalLogEventAnalytics(r));
    }

    /// <summary>
    /// A missing file reads as no lines, so a test can assert on the count whether or not anything
    /// was written.
    /// </summary>
    string[] Lines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : Array.Empty<string>();

    [Fact]
    public void Both_services_record_every_event_in_one_sequence_and_as_one_json_line_each()
    {
        var (rec, custom, log) = Make();
        var dict = new Dictionary<string, string> { ["GamePlay"] = "PauseClickStart" };
        custom.CustomEvent("CustomEvent", dict);
        log.LogEvent("LevelProgression", "Pause", "Level3");
        _now = _now.AddSeconds(1);
        custom.CustomEvent("GamePlay:PauseClicked:Level3");
        custom.CustomEvent("Shop", "item", "lock \"pick\" ✓");
        dict["GamePlay"] = "changed later";   // the sender's dictionary is not kept

        // Events 1 and 2 carry the same time because the clock moves only after them. An event
        // sent without parameters is written as an empty object, and a key and value pair as an
        // object with one entry.
        var expected = new (long seq, AnalyticsService service, string name, string json, string time)[]
        {
            (1, AnalyticsService.CustomEvent, "CustomEvent", "{\"GamePlay\":\"PauseClickStart\"}", "2024-06-01T12:30:45.250Z"),
            (2, AnalyticsService.LogEvent, "LevelProgression", "{\"Pause\":\"Level3\"}", "2024-06-01T12:30:45.250Z"),
            (3, AnalyticsService.CustomEvent, "GamePlay:PauseClicked:Level3", "{}", "2024-06-01T12:30:46.250Z"),
            (4, AnalyticsService.CustomEvent, "Shop", "{\"item\":\"lock \\\"pick\\\" ✓\"}", "2024-06-01T12:30:46.250Z"),
        };
        Assert.Equal(expected.Length, rec.Events.Count);
        var lines = Lines();
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var (seq, service, name, json, time) = expected[i];
            var e = rec.Events[i];
            Assert.Equal((seq, service, name), (e.Sequence, e.Service, e.Name));
            Assert.Equal(json, JsonSerializer.Serialize(e.Parameters.ToDictionary(p => p.Key, p => p.Value),
                new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));

            using var line = JsonDocument.Parse(lines[i]);
            var root = line.RootElement;
            Assert.Equal(time, root.GetProperty("time").GetString());
            Assert.Equal(seq, root.GetProperty("seq").GetInt64());
            Assert.Equal("1.2.3+abc1234", root.GetProperty("version").GetString());
            Assert.Equal(service == AnalyticsService.CustomEvent ? "custom" : "log", root.GetProperty("service").GetString());
            Assert.Equal(name, root.GetProperty("name").GetString());
            // The raw text is compared, not the parsed value, so this also pins the escaping and
            // the lack of spaces in the file.
            Assert.Equal(json, root.GetProperty("params").GetRawText());
        }
        Assert.Equal("PauseClickStart", rec.Events[0]["GamePlay"]);
        Assert.Null(rec.Events[0]["other"]);
        Assert.Same(rec.Events[1], rec.Last(AnalyticsService.LogEvent, "LevelProgression"));
        // Last matches on service and name together: this name was sent only through the log
        // service, so asking for it as a custom event finds nothing.
        Assert.Null(rec.Last(AnalyticsService.CustomEvent, "LevelProgression"));
    }

    [Fact]
    public void With_disk_writing_off_events_still_reach_memory_and_the_file_resumes_when_it_is_back_on()
    {
        var (rec, custom, log) = Make();
        custom.CustomEvent("MainMenuStart");
        rec.WriteToDisk = false;
        custom.CustomEvent("MainMenu", "MainMenu", "Start");
        log.LogEvent("MainMenuEvents", "ButtonClicked", "PlayButton");
        rec.WriteToDisk = true;
        custom.CustomEvent("MainMenuPlayButton");

        // Numbers are given out whether or not the disk is written, so the file ends up with
        // events 1 and 4 and keeps the gap.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, rec.Events.Select(e => e.Sequence));
        Assert.Equal(new[] { "MainMenuStart", "MainMenuPlayButton" },
            Lines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_warned_about_once_and_never_throws()
    {
        Directory.CreateDirectory(FilePath);   // the file's place is taken: every append fails
        var (rec, custom, log) = Make();
        for (int i = 0; i < 5; i++)
        {
            custom.CustomEvent("e" + i);
            log.LogEvent("l" + i, "p", "v");
        }
        Assert.Equal(10, rec.Events.Count);
        // Ten appends fail, yet the log holds one warning.
        Assert.Single(_log.Recent, l => l.StartsWith("warning: analytics: cannot write"));

        // This delete is not recursive, so it succeeds only on an empty directory. The same
        // recorder then writes its next event, which shows that a failure doesn't switch writing
        // off; the ten failed events are not written afterwards.
        Directory.Delete(FilePath);
        custom.CustomEvent("after");
        Assert.Equal("after", JsonDocument.Parse(Assert.Single(Lines())).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public async Task Without_a_data_directory_the_services_keep_to_memory_and_the_log_service_starts_after_its_check()
    {
        var w = Harness.NewWorld();
        var s = PlatformServices.Install(w, null);
        Assert.Same(s, PlatformServices.Install(w, null));   // a second install keeps the first services
        Assert.Null(s.Analytics.FilePath);

        var log = w.Services.Get<ILogEventAnalytics>()!;
        var check = log.CheckDependenciesAsync();
        Assert.True(check.IsCompletedSuccessfully);   // so its continuation runs on the calling thread
        Assert.Equal(AnalyticsDependencyStatus.Available, await check);
        Assert.False(log.IsStarted);
        log.Start();
        Assert.True(log.IsStarted);

        // The status is changed on the installed object and read through the interface, so a check
        // must report the current value and not the one it gave before.
        s.LogEvents.DependencyStatus = AnalyticsDependencyStatus.UnavailableMissing;
        Assert.Equal(AnalyticsDependencyStatus.UnavailableMissing, await log.CheckDependenciesAsync());

        w.Services.Get<ICustomEventAnalytics>()!.CustomEvent("a");
        log.LogEvent("b", "p", "v");
        Assert.Equal(new[] { "a", "b" }, w.Services.Get<AnalyticsRecorder>()!.Events.Select(e => e.Name));
        // Having no file is a normal mode, so it must not leave a warning in the log.
        Assert.Empty(w.Log.Recent);
    }

    [Fact]
    public void Installed_services_write_into_the_data_directory_only_once_told_to()
    {
        var w = Harness.NewWorld();
        var s = PlatformServices.Install(w, _dir);
        Assert.Same(s.Advertising, w.Services.Get<IAdvertisingService>());
        Assert.Contains(s.Advertising, w.Services.Systems);   // it takes the frame's hooks
        var custom = w.Services.Get<ICustomEventAnalytics>()!;
        custom.CustomEvent("MainMenuStart");
        Assert.False(File.Exists(FilePath));   // nobody said the player agreed
        s.Analytics.WriteToDisk = true;
        custom.CustomEvent("GamePlay:Started:Level1");
        // Only the second event is in the file: one sent before writing was allowed stays in
        // memory and is not added later.
        Assert.Contains("\"GamePlay:Started:Level1\"", Assert.Single(Lines()));
    }

    [Fact]
    public void The_file_rotates_at_its_size_limit_keeping_one_old_copy()
    {
        var (rec, custom, _) = Make();
        rec.MaxFileBytes = 1000;
        // A line takes over 100 bytes, so sixty events pass the 1000-byte limit several times and
        // the old copy is replaced more than once.
        for (int i = 0; i < 60; i++) custom.CustomEvent("event-" + i.ToString("D3"));
        string old = FilePath + AnalyticsRecorder.OldCopySuffix;
        Assert.InRange(new FileInfo(FilePath).Length, 1, 1000);
        Assert.InRange(new FileInfo(old).Length, 1, 1000);
        // Both sides are sorted because GetFiles promises no order. Exactly two files may remain,
        // however many rotations there were.
        Assert.Equal(new[] { FilePath, old }.OrderBy(p => p), Directory.GetFiles(_dir).OrderBy(p => p));
        // No line is lost across the seam and none is cut: the old copy ends where the file starts.
        var names = File.ReadAllLines(old).Concat(Lines()).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal("event-059", names[^1]);
        // The number follows the six characters of "event-", so "event-059" gives 59. Events from
        // earlier rotations are gone; the check is that those left run on without a gap.
        for (int i = 1; i < names.Count; i++)
            Assert.Equal(int.Parse(names[i - 1]![6..]) + 1, int.Parse(names[i]![6..]));
    }

    [Fact]
    public void Deleting_the_stored_events_removes_the_file_and_its_old_copy_and_memory_goes_on()
    {
        var (rec, custom, _) = Make();
        // The limit holds only a couple of lines, so ten events are enough to make an old copy.
        rec.MaxFileBytes = 300;
        for (int i = 0; i < 10; i++) custom.CustomEvent("e" + i);
        Assert.True(File.Exists(FilePath + AnalyticsRecorder.OldCopySuffix));
        Assert.True(rec.DeleteStoredEvents());
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal(10, rec.Events.Count);
        Assert.True(rec.DeleteStoredEvents());   // nothing left to delete is fine too
    }

    [Fact]
    public void Memory_keeps_the_newest_events_up_to_its_capacity()
    {
        var (rec, custom, _) = Make();
        rec.WriteToDisk = false;
        rec.Capacity = 50;
        for (int i = 1; i <= 120; i++) custom.CustomEvent("e" + i);
        // The range leaves room for old events to be dropped several at a time instead of one by
        // one.
        Assert.InRange(rec.Events.Count, 45, 50);
        Assert.Equal("e120", rec.Events[^1].Name);
        // The sequence counts every event sent, including those dropped, so it can't be used as an
        // index into Events.
        Assert.Equal(120, rec.Events[^1].Sequence);
        // Oldest first, with no gaps among those kept.
        for (int i = 1; i < rec.Events.Count; i++) Assert.Equal(rec.Events[i - 1].Sequence + 1, rec.Events[i].Sequence);
    }
}
