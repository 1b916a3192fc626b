using System.Diagnostics;
using System.Globalization;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Kills the real game (kill -9) around its saves, many times over, and checks the save file after
/// each kill: it must read whole, hold the progress stored before, and nothing may be set aside.
/// Rounds take turns at three moments:
/// - a level starting: the file is marked so that the start has to write it again;
/// - a daily claim in the menu: prize and coins must reach the file together or not at all;
/// - a coin purchase on the character screen (after that claim): the character and its price
///   likewise.
/// Half the rounds of each kind are killed as soon as the game's temporary file appears after the
/// moment (inside the write), the others at a random moment shortly after it (before, during or
/// after the write).
/// Options: --kills N (default 300), --exe PATH (default: the built game beside this repository).
/// Exits 1 when a file was damaged, progress was lost or coins and what they paid for disagree.
/// </summary>
public static class KillBench
{
    // Large enough that a write takes a while, so kills often land inside one.
    static readonly string Padding = new('p', 256 * 1024);
    // Random kills spread over this long after the moment: its frame, and the write.
    const double WindowMs = 400;

    enum Moment { LevelStart, DailyClaim, Purchase }

    // The menu round: a save whose third prize is due, claimed, then the second character bought.
    const int StartCoins = 5000, LastPrize = 2;
    static readonly int Prize = DailyRewardPanel.Prizes[LastPrize];
    static readonly int Price = CharacterPanel.PriceOf(0, 1);
    static readonly string[] MenuClicks = { "ClaimButton@10", "Collect@11", "PlayButton@12", "CSright@20", "Buy1@21" };

    sealed class Tally
    {
        public int Kills, InsideWrite, After, Failures;
    }

    public static void Run(string[] args)
    {
        int kills = IntOption(args, "--kills", 300);
        string exe = StringOption(args, "--exe") ?? FindGame();
        string dir = Path.Combine(Path.GetTempPath(), "se-killbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, FilePreferences.FileName);
        var rng = new Random(2207);
        var tallies = Enum.GetValues<Moment>().ToDictionary(m => m, _ => new Tally());
        var clock = Stopwatch.StartNew();
        try
        {
            for (int round = 0; round < kills; round++)
            {
                var moment = (Moment)(round % 3);
                bool aimed = round / 3 % 2 == 0;
                var tally = tallies[moment];
                tally.Kills++;
                string stamp = round.ToString(CultureInfo.InvariantCulture);
                string lastClaim = FormatUtc(DateTime.UtcNow - TimeSpan.FromHours(25));
                DurableFile.Replace(prefs, PreferencesFile.Write(Seed(moment, stamp, lastClaim)));

                using var game = Start(exe, dir, moment);
                // The moment is the line the game logs as it starts it; the write follows in that frame.
                string cue = moment switch
                {
                    Moment.LevelStart => "scene 2 loaded",
                    Moment.DailyClaim => " Reward [",
                    _ => "bought character ",
                };
                string? line;
                while ((line = game.StandardOutput.ReadLine()) != null && !line.StartsWith(cue, StringComparison.Ordinal)) { }
                var wait = Stopwatch.StartNew();
                if (aimed)
                {
                    // Wait for the game's temporary file to appear, then kill within a few milliseconds.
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
                try { game.Kill(); } catch (InvalidOperationException) { }
                game.WaitForExit();

                if (Directory.GetFiles(dir, "*" + DurableFile.TempSuffix).Length > 0) tally.InsideWrite++;
                string? fault = Check(dir, prefs, moment, stamp, lastClaim, out bool after);
                if (after) tally.After++;
                if (fault != null)
                {
                    tally.Failures++;
                    Console.WriteLine($"kill {round} ({Describe(moment)}, {(aimed ? "aimed" : "random")}): {fault}");
                    foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                }
                DurableFile.DeleteLeftovers(prefs);
            }
        }
        finally { Directory.Delete(dir, true); }
        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (moment, t) in tallies)
            Console.WriteLine($"  {Describe(moment)}: {t.Kills} kills, {t.InsideWrite} left a write unfinished, " +
                              $"{t.After} after the {(moment == Moment.LevelStart ? "game's own write" : "moment reached the file")}, " +
                              $"{t.Failures} damaged, lost progress or paid without its goods");
        if (tallies.Values.Any(t => t.Failures > 0)) Environment.ExitCode = 1;
    }

    static string Describe(Moment m) => m switch
    {
        Moment.LevelStart => "level start",
        Moment.DailyClaim => "daily claim",
        _ => "purchase",
    };

    static Dictionary<string, object> Seed(Moment moment, string stamp, string lastClaim)
    {
        var v = new Dictionary<string, object>
        {
            ["LevelsUnlocked"] = 7, ["showConsent"] = 1, ["setConsent"] = 0,
            ["Round"] = stamp, ["Padding"] = Padding,
        };
        if (moment == Moment.LevelStart)
        {
            v["EarnedCoins"] = 123_456;
            v["AdsFrstAttempt"] = 0;
        }
        else
        {
            v["EarnedCoins"] = StartCoins;
            v["LastReward"] = LastPrize;
            v["LastRewardTime"] = lastClaim;
        }
        return v;
    }

    static string? Check(string dir, string prefs, Moment moment, string stamp, string lastClaim, out bool after)
    {
        after = false;
        var aside = Directory.GetFiles(dir, FilePreferences.FileName + FilePreferences.CorruptMarker + "*");
        if (aside.Length > 0) return "a file was set aside: " + Path.GetFileName(aside[0]);
        if (!File.Exists(prefs)) return "the save file is gone";
        var values = new Dictionary<string, object>();
        var skipped = new List<string>();
        string? fault = PreferencesFile.Read(File.ReadAllBytes(prefs), values, skipped);
        if (fault != null) return "the save file cannot be read: " + fault;
        if (skipped.Count > 0) return "entries were skipped: " + string.Join("; ", skipped);
        if (values.GetValueOrDefault("Round") as string != stamp) return "the file is from another round";
        if (values.GetValueOrDefault("Padding") as string != Padding) return "a long value was cut";
        if (!Equals(values.GetValueOrDefault("LevelsUnlocked"), 7)) return "the unlocked levels changed";
        int Int(string key) => values.GetValueOrDefault(key) is int i ? i : 0;

        if (moment == Moment.LevelStart)
        {
            if (Int("EarnedCoins") != 123_456) return "the coins changed";
            after = Int("AdsFrstAttempt") == 1;
            return null;
        }

        // Each thing the run does reaches the file with its coins, in order, or not yet.
        bool claimed = Int("LastReward") == LastPrize + 1;
        bool bought = Int("Costume_0-1") == 1;
        string claimTime = values.GetValueOrDefault("LastRewardTime") as string ?? "";
        if (!claimed && (Int("LastReward") != LastPrize || claimTime != lastClaim)) return $"the claim history is half written (prize {Int("LastReward")}, time {claimTime})";
        if (claimed && claimTime == lastClaim) return "the prize is stored without its claim time";
        if (bought && !claimed) return "the purchase reached the file before the claim made before it";
        int expected = StartCoins + (claimed ? Prize : 0) - (bought ? Price : 0);
        if (Int("EarnedCoins") != expected)
            return $"{Int("EarnedCoins")} coins with the prize {(claimed ? "" : "not ")}claimed and the character {(bought ? "" : "not ")}bought; {expected} expected";
        if (Int("MY_REWARD_KEY") != (claimed ? Prize : 0)) return "the claimed total disagrees with the claim";
        after = moment == Moment.DailyClaim ? claimed : bought;
        return null;
    }

    static string FormatUtc(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    static Process Start(string exe, string dir, Moment moment)
    {
        bool dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) psi.ArgumentList.Add(exe);
        var args = new List<string> { "--headless", "--data-dir", dir };
        if (moment == Moment.LevelStart) args.AddRange(new[] { "--seconds", "3", "--level", "1" });
        else
        {
            args.AddRange(new[] { "--seconds", "23" });
            foreach (var c in MenuClicks) args.AddRange(new[] { "--click", c });
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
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
