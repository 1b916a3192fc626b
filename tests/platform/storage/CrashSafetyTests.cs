using System.Diagnostics;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Platform.Storage;

/// <summary>The child of the crash test: saves an ever-growing counter as fast as it can until killed.</summary>
static class PrefsWriter
{
    public const string Mode = "prefs-writer";
    // A few kilobytes per write, so a kill often lands inside one.
    static readonly string Padding = new('x', 8000);

    public static string TextFor(int n) => n + Padding + n;
    public static float CheckFor(int n) => n * 0.25f;

    public static int Run(string dir)
    {
        var log = new Log { Sink = line => Console.Error.WriteLine(line) };
        var prefs = new FilePreferences(dir, log);
        int n = prefs.GetInt("counter");
        while (true)
        {
            n++;
            prefs.SetInt("counter", n);
            prefs.SetFloat("check", CheckFor(n));
            prefs.SetString("text", TextFor(n));
            prefs.Save();
            if (prefs.HasUnsavedChanges) return 3;
            Console.Out.WriteLine(n);   // printed only after the save returned
        }
    }
}

public class CrashSafetyTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly ITestOutputHelper _out;
    public CrashSafetyTests(ITestOutputHelper output) { _out = output; }
    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_the_last_completed_save_or_the_one_in_flight()
    {
        const int rounds = 20;
        var rng = new Random(1207);
        var clock = Stopwatch.StartNew();
        int inFile = 0;
        int killedMidRun = 0, killedInsideAWrite = 0;

        for (int round = 0; round < rounds; round++)
        {
            // Most rounds let the child complete some saves first; some kill it while it starts up.
            int savesBeforeKill = round % 5 == 4 ? 0 : rng.Next(1, 60);
            using var child = ChildProcess.Start(PrefsWriter.Mode, _dir.Path);
            var errors = child.StandardError.ReadToEndAsync();
            int lastPrinted = -1;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                while (savesBeforeKill > 0 && lastPrinted < inFile + savesBeforeKill)
                {
                    string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line == null) break;
                    lastPrinted = int.Parse(line);
                }
                if (savesBeforeKill > 0 && lastPrinted < inFile + savesBeforeKill)
                {
                    child.Kill();
                    Assert.Fail($"round {round}: the child stopped early: {await errors}");
                }
            }
            finally
            {
                child.Kill();   // SIGKILL: no handler, no flush, no clean-up in the child
            }
            Assert.True(child.WaitForExit(20_000), "the killed child did not go away");
            if (child.ExitCode != 0) killedMidRun++;
            // Whatever the child printed before it died: each printed number was saved completely.
            string rest = await child.StandardOutput.ReadToEndAsync();
            var lines = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A line cut by the kill is not a report.
            int whole = rest.EndsWith('\n') ? lines.Length : lines.Length - 1;
            for (int i = 0; i < whole; i++) lastPrinted = int.Parse(lines[i]);
            Assert.DoesNotContain("preferences:", await errors);   // it always found a sound file

            if (Directory.GetFiles(_dir.Path, "*" + DurableFile.TempSuffix).Length > 0) killedInsideAWrite++;
            int low = Math.Max(inFile, lastPrinted), high = (lastPrinted < 0 ? inFile : lastPrinted) + 1;
            var values = new Dictionary<string, object>();
            var skipped = new List<string>();
            Assert.Null(PreferencesFile.Read(File.ReadAllBytes(_dir.Prefs), values, skipped));
            Assert.Empty(skipped);
            int n = (int)values["counter"];
            Assert.InRange(n, low, high);
            // All three values come from the same save: never a mix of two.
            Assert.Equal(PrefsWriter.CheckFor(n), (float)values["check"]);
            Assert.Equal(PrefsWriter.TextFor(n), (string)values["text"]);
            inFile = n;
        }

        // How often a kill caught a write half done depends on timing; it is reported, not required.
        _out.WriteLine($"{rounds} kills, {killedInsideAWrite} inside a write, {inFile} saves, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(inFile > rounds, $"the children saved only {inFile} times");
        Assert.Equal(rounds, killedMidRun);   // none of them ended on its own
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), $"took {clock.Elapsed}");

        // A temporary file a kill may have left behind is cleared by the next start.
        var last = new FilePreferences(_dir.Path, new Log());
        Assert.Equal(inFile, last.GetInt("counter"));
        Assert.Equal(new[] { FilePreferences.FileName }, _dir.Entries());
    }
}
