using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>The program's flags. Anything it does not understand is refused with a usage line.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public float? ScreenshotAt { get; init; }
    /// <summary>Levels start without waiting on their intro panel (for screenshots and demos).</summary>
    public bool SkipIntro { get; init; }
    /// <summary>The test panels and debug controls may be opened.</summary>
    public bool Debug { get; init; }
    /// <summary>The level's bot plays it (from the splash when no level is given).</summary>
    public bool Autoplay { get; init; }
    /// <summary>The way to lose that the bot plays ("timer", "camera", ...); none plays to win.</summary>
    public FailReason? AutoplayFailure { get; init; }
    /// <summary>A recorded attempt to play back through the same controls.</summary>
    public string? Replay { get; init; }
    /// <summary>Prints the numbers of the levels the game has, one a line, and exits.</summary>
    public bool ListLevels { get; init; }
    /// <summary>Plays this many frames after a warm-up, prints the performance figures and exits.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>Frames played before <see cref="BenchFrames"/> starts counting (the first ones run cold code).</summary>
    public const int BenchWarmupFrames = 120;
    /// <summary>Frames played before counting, when not <see cref="BenchWarmupFrames"/> (a menu reached after the splash).</summary>
    public int? BenchWarmup { get; init; }
    /// <summary>A measured window run keeps the game's own frame pacing (the default cap) rather than drawing flat out.</summary>
    public bool BenchPaced { get; init; }
    public int WarmupFrames => BenchWarmup ?? BenchWarmupFrames;
    public const int MaxBenchFrames = 1_000_000;
    /// <summary>Prints the usage (with every flag) and exits.</summary>
    public bool Help { get; init; }
    /// <summary>Prints the game's version and exits.</summary>
    public bool Version { get; init; }
    /// <summary>Writes the game's icon for the release packages into this folder and exits.</summary>
    public string? WriteIcons { get; init; }
    /// <summary>The window opens at this size instead of the stored one (pictures and checks at a chosen size).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Controls pressed by name at moments of simulated time (for screenshots and demos).</summary>
    public IReadOnlyList<(string Name, float At)> Clicks { get; init; } = Array.Empty<(string, float)>();

    /// <summary>Longest run <c>--seconds</c> and <c>--at</c> accept: a day.</summary>
    public const float MaxSeconds = 86_400f;

    public const string Usage =
        "usage: ShadowErrands [--headless --seconds S] [--level N] [--data-dir DIR] [--screenshot FILE --at SECONDS] [--skip-intro] [--debug] [--click NAME@SECONDS]... [--autoplay [fail:KIND]] [--replay FILE] [--bench-frames N [--bench-warmup N] [--bench-paced]] [--window WxH] [--list-levels] [--write-icons DIR]";

    public const string HelpText = Usage + @"

  --level N               start straight in level N
  --data-dir DIR          keep saves and analytics in DIR
  --headless              no window: run the loop and exit (with --seconds S)
  --seconds S             how long a headless run lasts (0 to 86400)
  --screenshot FILE       save a PNG of the frame at --at SECONDS, then exit
  --at SECONDS            the moment of the screenshot
  --skip-intro            levels start without waiting on their intro panel
  --debug                 the advert test panel (F10 in the menu), the daily
                          reward's clock controls and a level's fly-through
                          camera (F9) can be opened
  --click NAME@SECONDS    press the control named NAME at that moment (repeatable)
  --autoplay [fail:KIND]  the level's bot plays it (to win, or to lose by KIND:
                          timer, camera, watcher, protected, dropped, beaten)
  --replay FILE           play a recorded attempt back (from the data folder's
                          replays/) and print how it ended
  --bench-frames N        play N frames after a warm-up, print the performance
                          figures (fps, frame time, draws, triangles, bytes
                          per frame, CPU per frame, build time, time since
                          the process started, peak memory) and exit; with
                          --autoplay the bot plays while it is measured
  --bench-warmup N        frames played before the counting starts (120)
  --bench-paced           measure at the game's own frame pacing, not flat out
  --window WxH            open the window W by H pixels (e.g. 1024x768) instead
                          of the size it was last left at
  --list-levels           print the numbers of the levels the game has
  --write-icons DIR       write the game's icon for the release packages into DIR:
                          hicolor/NxN/apps/NAME.png at every desktop size, and
                          the Windows icon file
  --version               print the version and the commit it was built from
  -h, --help              print this help";

    /// <summary>Parses the arguments; null with an error message when they are not valid.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Two values for one flag are a slip; picking one of them silently would hide it (clicks add up).
            if (a.StartsWith("--", StringComparison.Ordinal) && a != "--click" && !seen.Add(a)) { error = $"{LogText.Escape(a)} is given more than once"; return null; }
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--skip-intro": o = o with { SkipIntro = true }; break;
                case "--debug": o = o with { Debug = true }; break;
                case "--list-levels": o = o with { ListLevels = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    if (i + 1 < args.Length && args[i + 1].StartsWith("fail:", StringComparison.Ordinal))
                    {
                        string kind = args[++i]["fail:".Length..];
                        if (!FailReasons.TryParse(kind, out var reason))
                        { error = $"--autoplay fail:KIND needs one of: {string.Join(", ", FailReasons.All)}"; return null; }
                        o = o with { AutoplayFailure = reason };
                    }
                    break;
                case "--seconds":
                    if (!TrySeconds(Next(), out var s)) { error = $"--seconds needs a number of seconds from 0 to {MaxSeconds:0}"; return null; }
                    o = o with { Seconds = s }; break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                    { error = "--level needs a level number from 1"; return null; }
                    o = o with { Level = n }; break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = d }; break;
                case "--screenshot":
                    var f = Next();
                    if (string.IsNullOrWhiteSpace(f)) { error = "--screenshot needs a file name"; return null; }
                    // The picture is saved as PNG; the name reported is the one on the disk.
                    if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) f += ".png";
                    o = o with { Screenshot = f }; break;
                case "--at":
                    if (!TrySeconds(Next(), out var at)) { error = $"--at needs a number of seconds from 0 to {MaxSeconds:0}"; return null; }
                    o = o with { ScreenshotAt = at }; break;
                case "--click":
                    var c = Next();
                    int sep = c?.LastIndexOf('@') ?? -1;
                    if (c == null || sep <= 0 || !TrySeconds(c[(sep + 1)..], out var when))
                    { error = "--click needs a control name and a time, as NAME@SECONDS"; return null; }
                    o = o with { Clicks = o.Clicks.Append((c[..sep], when)).ToArray() }; break;
                case "--replay":
                    var r = Next();
                    if (string.IsNullOrWhiteSpace(r)) { error = "--replay needs a replay file"; return null; }
                    o = o with { Replay = r }; break;
                case "--write-icons":
                    var icons = Next();
                    if (string.IsNullOrWhiteSpace(icons)) { error = "--write-icons needs a folder"; return null; }
                    o = o with { WriteIcons = icons }; break;
                case "--bench-paced": o = o with { BenchPaced = true }; break;
                case "--window":
                    if (!TryWindowSize(Next(), out var size))
                    { error = $"--window needs a size as WIDTHxHEIGHT, from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}"; return null; }
                    o = o with { WindowSize = size }; break;
                case "--bench-warmup":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var warm) || warm < 1 || warm > MaxBenchFrames)
                    { error = $"--bench-warmup needs a number of frames from 1 to {MaxBenchFrames}"; return null; }
                    o = o with { BenchWarmup = warm }; break;
                case "--bench-frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxBenchFrames)
                    { error = $"--bench-frames needs a number of frames from 1 to {MaxBenchFrames}"; return null; }
                    o = o with { BenchFrames = frames }; break;
                default:
                    error = $"unknown argument '{LogText.Escape(a)}' (see --help)"; return null;
            }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; drop --headless"; return null; }
        if (o.Headless && o.WindowSize != null) { error = "--window sizes a window; drop --headless"; return null; }
        if (o.Screenshot != null && o.ScreenshotAt == null) o = o with { ScreenshotAt = 3f };
        if (o.ScreenshotAt != null && o.Screenshot == null) { error = "--at goes with --screenshot"; return null; }
        if (o.BenchFrames != null && (o.Seconds != null || o.Screenshot != null))
        { error = "--bench-frames sets the length of the run by itself; drop --seconds and --screenshot"; return null; }
        if (o.BenchFrames == null && (o.BenchWarmup != null || o.BenchPaced)) { error = "--bench-warmup and --bench-paced go with --bench-frames"; return null; }
        // A replay brings its own level, input and length.
        if (o.Replay != null && (o.Level != null || o.Autoplay || o.BenchFrames != null || o.Seconds != null || o.Clicks.Count > 0 || o.SkipIntro || o.WindowSize != null))
        { error = "--replay plays the recorded attempt as it was; drop --level, --autoplay, --seconds, --click, --skip-intro, --window and --bench-frames"; return null; }
        if (o.AutoplayFailure != null && o.Level == null) { error = "--autoplay fail:KIND needs --level N"; return null; }
        return o;
    }

    // "1 to N" while the levels run without a gap, else each one.
    static string Describe(IReadOnlyList<int> levels) =>
        levels.Count > 0 && levels[^1] - levels[0] == levels.Count - 1
            ? $"{levels[0]} to {levels[^1]}"
            : string.Join(", ", levels);

    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 16384;

    static bool TryWindowSize(string? s, out (int, int) size)
    {
        size = default;
        int x = s?.IndexOfAny(['x', 'X']) ?? -1;
        if (s == null || x <= 0) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    static bool TrySeconds(string? s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0 && v <= MaxSeconds;

    /// <summary>
    /// What the parsed flags ask of this machine and this build: a level that exists and a data
    /// folder that can be written. Null when both are fine, else the message to print.
    /// </summary>
    public static string? CheckUsable(Options o, IReadOnlyList<int> playableLevels)
    {
        if (o.Level is int n && !playableLevels.Contains(n))
            return playableLevels.Count == 1 ? $"--level {n} is not in the game; the playable level is {playableLevels[0]}"
                                             : $"--level {n} is not in the game; playable levels are {Describe(playableLevels)}";
        if (o.DataDir != null && ShadowErrands.Platform.DataPaths.ProblemWith(o.DataDir) is { } problem)
            return $"--data-dir {LogText.Escape(o.DataDir)} cannot hold the saves: {LogText.Escape(problem)}";
        return null;
    }
}
