using System.Diagnostics;
using System.Globalization;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Kills the real game (kill -9) around its saves, many times over, and checks the save file after
/// each kill: it must read whole, hold the progress stored before, and nothing may be set aside.
/// Each round marks the file so that starting a level has to write it again, then kills the game:
/// every other round as soon as its temporary file appears (inside the write), the others at a
/// random moment of the level's first frames (before, during or after the write).
/// Options: --kills N (default 200), --exe PATH (default: the built game beside this repository).
/// Exits 1 when a file was damaged or progress was lost.
/// </summary>
public static class KillBench
{
    // Large enough that a write takes a while, so kills often land inside one.
    static readonly string Padding = new('p', 256 * 1024);
    // The kills spread over this long after the level is reported loaded: its first frame, and the write.
    const double WindowMs = 400;

    public static void Run(string[] args)
    {
        int kills = IntOption(args, "--kills", 200);
        string exe = StringOption(args, "--exe") ?? FindGame();
        string dir = Path.Combine(Path.GetTempPath(), "se-killbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, FilePreferences.FileName);
        var rng = new Random(2207);
        int insideWrite = 0, rewritten = 0, failures = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int round = 0; round < kills; round++)
            {
                var before = new Dictionary<string, object>
                {
                    ["LevelsUnlocked"] = 7, ["EarnedCoins"] = 123_456, ["showConsent"] = 1, ["setConsent"] = 0,
                    ["AdsFrstAttempt"] = 0, ["Round"] = round.ToString(CultureInfo.InvariantCulture), ["Padding"] = Padding,
                };
                DurableFile.Replace(prefs, PreferencesFile.Write(before));

                using var game = Start(exe, dir);
                // The level's first frame writes the file; the kill comes a little after the load is reported.
                string? line;
                while ((line = game.StandardOutput.ReadLine()) != null && !line.StartsWith("scene 2 loaded", StringComparison.Ordinal)) { }
                var wait = Stopwatch.StartNew();
                if (round % 2 == 0)
                {
                    // Aimed: wait for the game's temporary file to appear, then kill within a few milliseconds.
                    string tmp = $"{prefs}.{game.Id}{DurableFile.TempSuffix}";
                    while (!File.Exists(tmp) && wait.Elapsed.TotalMilliseconds < 2000) Thread.SpinWait(20);
                    double ms = wait.Elapsed.TotalMilliseconds + rng.NextDouble() * 3;
                    while (wait.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(20);
                }
                else
                {
                    double ms = rng.NextDouble() * WindowMs;
                    while (wait.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(50);
                }
                game.Kill();
                game.WaitForExit();

                if (Directory.GetFiles(dir, "*" + DurableFile.TempSuffix).Length > 0) insideWrite++;
                string? fault = Check(dir, prefs, round, out bool wasRewritten);
                if (wasRewritten) rewritten++;
                if (fault != null)
                {
                    failures++;
                    Console.WriteLine($"kill {round}: {fault}");
                    foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                }
                DurableFile.DeleteLeftovers(prefs);
            }
        }
        finally { Directory.Delete(dir, true); }
        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s: {insideWrite} left a write unfinished, " +
                          $"{rewritten} after the game's own write, {failures} damaged or lost progress");
        if (failures > 0) Environment.ExitCode = 1;
    }

    static string? Check(string dir, string prefs, int round, out bool rewritten)
    {
        rewritten = false;
        var aside = Directory.GetFiles(dir, FilePreferences.FileName + FilePreferences.CorruptMarker + "*");
        if (aside.Length > 0) return "a file was set aside: " + Path.GetFileName(aside[0]);
        if (!File.Exists(prefs)) return "the save file is gone";
        var values = new Dictionary<string, object>();
        var skipped = new List<string>();
        string? fault = PreferencesFile.Read(File.ReadAllBytes(prefs), values, skipped);
        if (fault != null) return "the save file cannot be read: " + fault;
        if (skipped.Count > 0) return "entries were skipped: " + string.Join("; ", skipped);
        if (!Equals(values.GetValueOrDefault("LevelsUnlocked"), 7) || !Equals(values.GetValueOrDefault("EarnedCoins"), 123_456))
            return "the progress changed";
        if (values.GetValueOrDefault("Round") as string != round.ToString(CultureInfo.InvariantCulture)) return "the file is from another round";
        if (values.GetValueOrDefault("Padding") as string != Padding) return "a long value was cut";
        rewritten = Equals(values.GetValueOrDefault("AdsFrstAttempt"), 1);
        return null;
    }

    static Process Start(string exe, string dir)
    {
        bool dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) psi.ArgumentList.Add(exe);
        foreach (var a in new[] { "--headless", "--seconds", "3", "--level", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    static string FindGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                string candidate = Path.Combine(d.FullName, "src", "app", "bin", config, "net10.0", "ShadowErrands.dll");
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new InvalidOperationException("the game is not built; run `dotnet build ShadowErrands.slnx` or pass --exe");
    }

    static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
