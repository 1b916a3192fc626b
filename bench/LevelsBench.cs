using System.Diagnostics;
using System.Globalization;
using BareFrame;
using Raylib_cs;
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Per level, each figure against its goal, with the level's bot playing its winning route wherever play is measured:
/// - build: the gameplay scene's build to its first frame, warm (the level loaded again in the same game, as
///   playing it again does) and cold (a fresh game process in a fresh data folder, median of three, timed from the
///   start of the process; the build alone beside it); once for the game, a cold start to the first splash frame;
/// - headless: a whole `--headless --level N --autoplay` run of the real game (the bot's route, start-up
///   included) in simulated seconds per wall second, median of three; the steady speed while the bot plays (after
///   one whole route and until the JIT has been quiet for five seconds of play), the median of three passes; the
///   speed with every guard awake (the player's sight covers the level and the player cannot be beaten); game bytes
///   per frame while the bot plays (its own steps left out), the least of the passes;
/// - window (needs a display), while the bot plays once any opening is over: our frames against the bare program
///   (bench/bare, Raylib calls alone, in its own process and window) drawing the same frame, captured once and written
///   to a folder (every camera's pass with its picture and schedule, the sun's depth pass, the effects, the screen
///   effects and the interface's calls; a picture of each is compared), in alternating rounds; also against bare
///   drawing the world alone; median, 1% low (the mean of the slowest 1%)
///   and the 99th-percentile frame; a window run of the real game at the default 60 fps cap with the bot playing:
///   CPU time of all its threads per frame and peak memory; the same for the main menu.
/// Walkers and traffic out of their pools are counted for the levels that have them.
/// Options: --seconds S (headless measuring a pass, default 60), --rounds N (window rounds, default 8: single rounds scatter by a tenth or more),
/// --frames F (frames a window round, default 240), --only N (one level), --exe PATH (the game; by
/// default it is published as it ships, compiled ahead of time, into a temporary folder first),
/// --window-only (only the paired window rounds: no headless runs, no game processes), --size WxH (the window, default
/// 1280x720), --render-scale S (the share of the window the world is drawn at, default 1), --keep-frames (leave the
/// captured frames and both pictures in the temporary folder the run prints).
/// </summary>
public static class LevelsBench
{
    const float Frame = 1f / 60f;
    const int SteadyPassCount = 3;
    // A paced window run: long enough for any opening to be over, then ten seconds counted.
    const int PacedWarmupFrames = 900, PacedFrames = 600;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // The goals the figures are held to.
    const double GoalFps = 60, GoalLow1 = 50, GoalRatio = 1.10, GoalWhole = 400, GoalSteady = 400, GoalCpuMs = 28;
    const double GoalColdMs = 100, GoalSplashMs = 300, GoalWarmMs = 50, GoalPeakMb = 300, GoalBytes = 0;

    sealed class Row
    {
        public int Level;
        public readonly List<double> SteadyPasses = new();
        public double Steady => SteadyPasses.Count > 0 ? Median(new List<double>(SteadyPasses)) : double.NaN;
        public double WarmMs, ColdMs = double.NaN, ColdBuildMs = double.NaN, Whole = double.NaN, Awake, Bytes, PeakMb = double.NaN, WindowBytes = double.NaN;
        public double CpuMs = double.NaN, PacedFps = double.NaN;
        public double Fps = double.NaN, Low1 = double.NaN, P99 = double.NaN, BareFps = double.NaN, Ratio = double.NaN, RatioLo, RatioHi, RatioWorldOnly = double.NaN, SamePixels = double.NaN;
        public int Objects, Draws, Triangles;
        public string Route = "";
    }

    public static void Run(string[] args)
    {
        float seconds = FloatOption(args, "--seconds", 60f);
        int rounds = (int)FloatOption(args, "--rounds", 8);
        int frames = (int)FloatOption(args, "--frames", 240);
        int only = (int)FloatOption(args, "--only", 0);
        var size = StringOption(args, "--size")?.Split('x');
        int width = size?.Length == 2 && int.TryParse(size[0], out var sx) ? sx : 1280, height = size?.Length == 2 && int.TryParse(size[1], out var sy) ? sy : 720;
        RenderScale = FloatOption(args, "--render-scale", 1f);
        bool windowOnly = Array.IndexOf(args, "--window-only") >= 0;
        KeepFrames = Array.IndexOf(args, "--keep-frames") >= 0;
        string exe = windowOnly ? "" : StringOption(args, "--exe") ?? PublishGame();
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

        var rows = new List<Row>();
        foreach (var level in Levels.All)
        {
            if (only > 0 && level.Number != only) continue;
            var row = new Row { Level = level.Number };
            rows.Add(row);
            if (windowOnly) { row.WarmMs = row.Awake = row.Bytes = double.NaN; continue; }
            Headless(level.Number, seconds, row);
            Processes(exe, level.Number, display, row);
        }
        var menu = new Row { Level = 0 };
        double splashMs = double.NaN;
        if (!windowOnly)
        {
            splashMs = ColdSplash(exe, display);
            if (display) Menu(exe, menu);
        }
        if (display)
        {
            string bare = BuildBare();
            using var host = new WindowHost(Path.GetTempPath(), width, height, vsync: false);
            Console.WriteLine(string.Create(Inv, $"levels.window {width}x{height} render_scale {RenderScale:0.00}"));
            host.Open(NewWorld(rows.Count > 0 ? rows[0].Level : 1));
            foreach (var row in rows) Window(host, row, rounds, frames, bare);
        }
        else Console.WriteLine("levels: no display, the window figures are left out (run under xvfb-run)");

        foreach (var r in rows) Print(r);
        Console.WriteLine(string.Create(Inv, $"levels.cold_start_to_splash_ms {splashMs:0.0}"));
        Console.WriteLine(string.Create(Inv, $"levels.menu.cpu_ms_per_frame {menu.CpuMs:0.00}"));
        Console.WriteLine(string.Create(Inv, $"levels.menu.paced_fps {menu.PacedFps:0.0}"));
        Table(rows, menu, splashMs);
    }

    static float RenderScale = 1f;
    static bool KeepFrames;

    static World NewWorld(int level)
    {
        var world = new World();
        world.Render.RenderScale = RenderScale;
        GameActions.Install(world);
        PlatformServices.Install(world, null);
        world.Services.Set(new OpeningOptions { CloseIntroByItself = true });
        GameScenes.Register(world);
        GameScenes.SelectLevel(world, level);
        return world;
    }

    static World BuildPlaying(int level, out double buildMs, out int objects)
    {
        var world = NewWorld(level);
        var sw = Stopwatch.StartNew();
        world.Scenes.LoadNow(GameScenes.Gameplay);
        world.Step(Frame);
        buildMs = sw.Elapsed.TotalMilliseconds;
        int n = 0;
        world.Visit(_ => n++, includeInactive: true);
        objects = n;
        // Through the opening to play.
        for (int i = 0; i < 12 * 60 && world.Time.TimeScale != 1; i++) world.Step(Frame);
        return world;
    }

    static void Headless(int level, float seconds, Row row)
    {
        // Warm: the level loaded again in the same game, as playing it again does.
        var world = BuildPlaying(level, out _, out row.Objects);
        var sw = Stopwatch.StartNew();
        world.Scenes.LoadNow(GameScenes.Gameplay);
        world.Step(Frame);
        row.WarmMs = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < 12 * 60 && world.Time.TimeScale != 1; i++) world.Step(Frame);

        var passes = SteadyPasses(level, seconds, SteadyPassCount, out int wins, out int plays, out double warmSeconds);
        foreach (var (speed, _) in passes) row.SteadyPasses.Add(speed);
        row.Bytes = passes.Count > 0 ? passes.Min(p => p.bytesPerFrame) : double.NaN;
        row.Route = $"{wins} of {plays}";
        Console.WriteLine(string.Create(Inv, $"levels.{level}.steady_warm_up_s {warmSeconds:0}"));
        Console.WriteLine($"levels.{level}.routes_won {row.Route}");

        var sight = world.Find(ObjectNames.PlayerSight)?.GetComponent<SphereCollider>();
        if (sight != null) sight.Radius = 1000f;
        var player = world.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
        if (player != null) player.MaxHealth = player.CurrentHealth = 1e9f;
        for (int i = 0; i < 60; i++) world.Step(Frame);
        int frames = (int)(Math.Min(seconds, 30f) / Frame);
        sw.Restart();
        for (int i = 0; i < frames; i++) world.Step(Frame);
        row.Awake = frames * Frame / sw.Elapsed.TotalSeconds;
        int awake = world.FindObjectsOfType<EnemyAI_Alternate>().Count(g => g.Enabled);
        Console.WriteLine($"levels.{level}.guards_awake {awake}");
        Report(world, level);
    }

    /// <summary>
    /// A level played by its bot along its winning route in one game, loaded again whenever the bot has won (as
    /// playing it again does). Frames are counted from the end of each opening; what the bot's own steps
    /// allocate is kept apart (it stands for a player's hands), and so is what a new start allocates.
    /// </summary>
    sealed class BotPlay
    {
        public readonly World World;
        readonly int _level;
        Autopilot _pilot = null!;
        RouteRunner _runner = null!;
        long _excluded;
        public int Plays, Wins;

        public BotPlay(int level, WindowHost? host = null)
        {
            _level = level;
            World = NewWorld(level);
            if (host != null)
            {
                World.Log.Sink = line => Console.Error.WriteLine(line);
                host.Attach(World);
                World.Host = host;
            }
            World.Scenes.LoadNow(GameScenes.Gameplay);
            Begin(host, first: true);
        }

        /// <summary>Bytes the game allocated so far, the bot's steps and the starts left out (a running count: take differences).</summary>
        public long GameBytes => GC.GetAllocatedBytesForCurrentThread() - (_finishedBot + _runner.OwnBytes) - _excluded;
        long _finishedBot;

        /// <summary>True when the bot is through its route and the level starts again with the next frame.</summary>
        public bool RouteDone => _pilot.Finished;

        void Begin(WindowHost? host, bool first)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var stats = host?.Stats;
            if (host != null) host.Stats = null;
            if (!first)
            {
                Plays++;
                if (_pilot.AsAsked) Wins++;
                _finishedBot += _runner.OwnBytes;
                World.Destroy(_pilot.Owner);
                World.Scenes.LoadNow(GameScenes.Gameplay);
            }
            _pilot = Autopilot.Begin(World, _level);
            _runner = _pilot.Owner.GetComponent<RouteRunner>()!;
            // Through the opening to play: the bot's own wait for it, bounded.
            UIController? ui = null;
            for (int i = 0; i < 120 * 60 && !_pilot.Finished; i++)
            {
                World.Step(Frame);
                host?.Render();
                ui ??= World.FindObjectOfType<UIController>();
                if (ui != null && World.Time.TimeScale == 1 && !ui.WaitingForIntro && !ui.CutScenePlaying) break;
            }
            if (host != null) host.Stats = stats;
            // All a start allocated but the new route's own steps, which count as the bot's.
            _excluded += GC.GetAllocatedBytesForCurrentThread() - before - _runner.OwnBytes;
        }

        /// <summary>One frame of play (a new start first, when the last route is done).</summary>
        public void Step(WindowHost? host = null)
        {
            if (_pilot.Finished) Begin(host, first: false);
            World.Step(Frame);
            host?.Render();
        }
    }

    /// <summary>
    /// Steady speed and garbage while the bot plays: one whole route first, then on until five seconds of play
    /// compile nothing more (a busy level's code can take long; ten minutes at most), then passes of
    /// <paramref name="seconds"/> of play each (routes start again as they end); per pass, simulated seconds per
    /// wall second and game bytes a frame.
    /// </summary>
    static List<(double speed, double bytesPerFrame)> SteadyPasses(int level, float seconds, int passes, out int wins, out int plays, out double warmSeconds)
    {
        var play = new BotPlay(level);
        int warm = 0;
        int guard = (int)((Autopilot.LevelTimeout + 240) / Frame);
        for (; warm < guard && !play.RouteDone; warm++) play.Step();
        const int Chunk = 5 * 60, Most = 600 * 60;
        while (warm < Most)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            for (int i = 0; i < Chunk; i++) play.Step();
            warm += Chunk;
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }
        warmSeconds = warm * Frame;
        var results = new List<(double, double)>();
        int frames = (int)(seconds / Frame);
        var sw = new Stopwatch();
        for (int p = 0; p < passes; p++)
        {
            long bytes = play.GameBytes;
            sw.Restart();
            for (int i = 0; i < frames; i++) play.Step();
            double wall = sw.Elapsed.TotalSeconds;
            results.Add((frames * Frame / wall, (play.GameBytes - bytes) / (double)frames));
        }
        wins = play.Wins;
        plays = play.Plays;
        return results;
    }

    // Walkers and traffic of levels that have them: how many of their pools are out.
    static void Report(World world, int number)
    {
        var pools = world.FindObjectsOfType<PedestrianManager>();
        if (pools.Count > 0)
            Console.WriteLine($"levels.{number}.pedestrians_walking {pools.Sum(p => p.pooledObjects.Count(o => o.ActiveSelf))} of {pools.Sum(p => p.pooledObjects.Count)}");
        var lanes = world.FindObjectsOfType<TrafficPool>();
        if (lanes.Count > 0)
            Console.WriteLine($"levels.{number}.traffic_moving {lanes.Sum(p => p.pooledObjects.Count(o => o.ActiveSelf))} of {lanes.Sum(p => p.pooledObjects.Count)}");
    }

    // The real game in fresh processes: cold build, the bot's whole run headless, a paced window run with the bot.
    static void Processes(string exe, int level, bool display, Row row)
    {
        string lv = level.ToString(Inv);
        var cold = new List<double>();
        var build = new List<double>();
        for (int i = 0; i < 3; i++)
            InFreshFolder(dir =>
            {
                var f = Figures(RunGame(exe, dir, out _, "--headless", "--level", lv, "--bench-frames", "1"));
                if (f.TryGetValue("since_start_ms", out var ms)) cold.Add(ms);
                if (f.TryGetValue("build_ms", out var b)) build.Add(b);
            });
        row.ColdMs = Median(cold);
        row.ColdBuildMs = Median(build);

        // The median of three: one run can meet a busy moment of a shared machine.
        var speeds = new List<double>();
        InFreshFolder(dir =>
        {
            for (int i = 0; i < 3; i++)
            {
                var f = Figures(RunGame(exe, dir, out double wall, "--headless", "--level", lv, "--autoplay", "--bench-frames", "1000000"));
                if (f.TryGetValue("simulated_s", out var simulated) && wall > 0) speeds.Add(simulated / wall);
            }
        });
        row.Whole = Median(speeds);

        if (display)
            InFreshFolder(dir =>
            {
                var run = Figures(RunGame(exe, dir, out _, "--level", lv, "--autoplay", "--bench-paced",
                    "--bench-warmup", PacedWarmupFrames.ToString(Inv), "--bench-frames", PacedFrames.ToString(Inv)));
                if (run.TryGetValue("peak_mb", out var mb)) row.PeakMb = mb;
                if (run.TryGetValue("cpu_ms_per_frame", out var cpu)) row.CpuMs = cpu;
                if (run.TryGetValue("fps_median", out var fps)) row.PacedFps = fps;
            });
    }

    /// <summary>The game started cold three times, each in a fresh data folder, to its first splash frame (median; a window when there is a display).</summary>
    static double ColdSplash(string exe, bool display)
    {
        var ms = new List<double>();
        for (int i = 0; i < 3; i++)
            InFreshFolder(dir =>
            {
                var args = display ? new[] { "--bench-frames", "1" } : new[] { "--headless", "--bench-frames", "1" };
                if (Figures(RunGame(exe, dir, out _, args)).TryGetValue("since_start_ms", out var v)) ms.Add(v);
            });
        return Median(ms);
    }

    /// <summary>The main menu in a window at the default cap: the consent already answered, the splash over, then ten seconds counted.</summary>
    static void Menu(string exe, Row menu)
    {
        InFreshFolder(dir =>
        {
            var prefs = new FilePreferences(dir, new Log());
            prefs.SetInt(StoredKeys.ShowConsent, 1);
            prefs.SetInt(StoredKeys.SetConsent, 0);
            prefs.Save();
            var run = Figures(RunGame(exe, dir, out _, "--bench-paced", "--bench-warmup", PacedWarmupFrames.ToString(Inv), "--bench-frames", PacedFrames.ToString(Inv)));
            if (run.TryGetValue("cpu_ms_per_frame", out var cpu)) menu.CpuMs = cpu;
            if (run.TryGetValue("fps_median", out var fps)) menu.PacedFps = fps;
            if (run.TryGetValue("peak_mb", out var mb)) menu.PeakMb = mb;
        });
    }

    static void InFreshFolder(Action<string> body)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try { body(dir); }
        finally { Directory.Delete(dir, true); }
    }

    static string RunGame(string exe, string dataDir, out double wallSeconds, params string[] args)
    {
        bool dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        wallSeconds = sw.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) Console.Error.WriteLine($"levels: the game exited {p.ExitCode} for {string.Join(' ', args)}");
        return output;
    }

    static Dictionary<string, double> Figures(string output)
    {
        var d = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("bench.", StringComparison.Ordinal)) continue;
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, Inv, out var v)) d[parts[0]["bench.".Length..]] = v;
        }
        return d;
    }

    // ---------- the window, paired against bare Raylib ----------

    static void Window(WindowHost host, Row row, int rounds, int frames, string bare)
    {
        // The bot plays, through the opening first: its one-off steps are not steady frames.
        var play = new BotPlay(row.Level, host);
        for (int i = 0; i < 120; i++) play.Step(host);

        // Captured once: a frame in which every off-screen picture was drawn (the minimap draws every few frames), with ours' picture of it,
        // and as busy as such frames of the route are (the median draws of a stretch of play): one far busier or emptier than most
        // would set bare a different task from ours'.
        var busy = new List<int>();
        for (int i = 0; i < 600; i++)
        {
            play.Step(host);
            if (host.Renderer!.PicturesDrawnLastFrame > 0) busy.Add(host.Renderer.MeshDrawsLastFrame);
        }
        busy.Sort();
        int typical = busy.Count > 0 ? busy[busy.Count / 2] : 0;
        string folder = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{Environment.ProcessId}-frame{row.Level}");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        // Both pictures stay beside the frame, to be looked at.
        string oursShot = Path.Combine(folder, "ours.png"), bareShot = Path.Combine(folder, "bare.png");
        if (!KeepFrames) AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } };
        var capture = new RenderCapture();
        for (int i = 0; i < 1800; i++)
        {
            host.Renderer!.CaptureNext = capture;
            host.CaptureScreenshot(oursShot, 1);
            play.Step(host);
            bool whole = capture.Commands.Count > 0 && capture.HeldPictures == 0;
            if (whole && (typical == 0 || Math.Abs(host.Renderer.MeshDrawsLastFrame - typical) <= Math.Max(4, typical / 10))) break;
        }
        Console.WriteLine($"levels.{row.Level}.window_capture_draws {host.Renderer.MeshDrawsLastFrame} (median of such frames {typical})");
        var frame = CaptureWriter.Write(capture, folder, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Console.WriteLine($"levels.{row.Level}.window_bare_folder {folder}");

        var ours = new FrameStats(frames * rounds);
        var bareAll = new FrameStats(frames * rounds);
        var roundOurs = new FrameStats(frames);
        var roundBare = new FrameStats(frames);
        var roundWorldOnly = new FrameStats(frames);
        double lo = double.MaxValue, hi = 0;
        var ratios = new List<double>();
        var worldOnlyRatios = new List<double>();
        using (var child = BareChild.Start(bare, folder, BesideOurs()))
        {
            child.Shot(bareShot);
            row.SamePixels = SamePixels(oursShot, bareShot);
            for (int round = 0; round < rounds && !host.ShouldClose; round++)
            {
                // Ours, bare drawing the whole frame, and bare drawing the world alone, in an order that turns each round so none always follows another.
                for (int k = 0; k < 3; k++)
                {
                    int which = (k + round) % 3;
                    if (which == 0)
                    {
                        // One frame unrecorded: the first after bare's round would hold all of that round.
                        play.Step(host);
                        roundOurs.Reset();
                        host.Stats = roundOurs;
                        long bytes = play.GameBytes;
                        for (int i = 0; i < frames; i++) play.Step(host);
                        host.Stats = null;
                        Merge(roundOurs, ours);
                        // Drawing included, the bot's steps not; the least of the rounds, as a one-off (a path found, a pool grown) may fall in any.
                        double perFrame = (play.GameBytes - bytes) / (double)frames;
                        row.WindowBytes = double.IsNaN(row.WindowBytes) ? perFrame : Math.Min(row.WindowBytes, perFrame);
                    }
                    else
                    {
                        var stats = which == 1 ? roundBare : roundWorldOnly;
                        stats.Reset();
                        child.Frames(frames, worldOnly: which == 2, stats, capture.MeshDraws, capture.Triangles);
                        if (which == 1) Merge(roundBare, bareAll);
                    }
                }
                double ratio = roundOurs.MedianMs / roundBare.MedianMs;
                ratios.Add(ratio);
                worldOnlyRatios.Add(roundOurs.MedianMs / roundWorldOnly.MedianMs);
                lo = Math.Min(lo, ratio); hi = Math.Max(hi, ratio);
            }
        }
        row.Fps = FrameStats.Fps(ours.MedianMs);
        row.Low1 = FrameStats.Fps(ours.Low1Ms);
        row.P99 = FrameStats.Fps(ours.P99Ms);
        var slowest = ours.Times().ToArray().OrderByDescending(t => t).Take(5);
        Console.WriteLine($"levels.{row.Level}.window_slowest_ms {string.Join(' ', slowest.Select(t => t.ToString("0", Inv)))}");
        Console.WriteLine($"levels.{row.Level}.window_routes_won {play.Wins} of {play.Plays}");
        row.BareFps = FrameStats.Fps(bareAll.MedianMs);
        row.Ratio = Median(ratios);
        row.RatioLo = lo; row.RatioHi = hi;
        row.RatioWorldOnly = Median(worldOnlyRatios);
        row.Draws = host.Renderer!.MeshDrawsLastFrame;
        row.Triangles = host.Renderer.TrianglesLastFrame;
        Console.WriteLine($"levels.{row.Level}.window_bare_draws {capture.MeshDraws}");
        Console.WriteLine($"levels.{row.Level}.window_bare_triangles {capture.Triangles}");
        Console.WriteLine($"levels.{row.Level}.window_bare_interface_calls {capture.InterfaceCalls}");
        Console.WriteLine($"levels.{row.Level}.window_bare_pictures {frame.Ops.Count(o => o.Verb == Verb.Begin)}");
        Console.WriteLine($"levels.{row.Level}.window_bare_screen_passes {CountScreenPasses(frame)}");
        Console.WriteLine($"levels.{row.Level}.window_bare_operations {frame.Ops.Count}");
    }

    /// <summary>
    /// Where bare's window goes: clear of ours where the screen has room. A window under another is cheaper to show (the display
    /// server copies only what can be seen), so an overlap would flatter the one beneath.
    /// </summary>
    static (int X, int Y) BesideOurs()
    {
        var ours = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int m = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(m), sh = Raylib.GetMonitorHeight(m);
        (int X, int Y)[] spots = [((int)ours.X + w, (int)ours.Y), ((int)ours.X, (int)ours.Y + h), ((int)ours.X - w, (int)ours.Y), ((int)ours.X, (int)ours.Y - h)];
        foreach (var (x, y) in spots)
            if (x >= 0 && y >= 0 && x + w <= sw && y + h <= sh) return (x, y);
        // Ours into the corner, bare beside it, if the screen is wide or tall enough for two.
        Raylib.SetWindowPosition(0, 0);
        if (2 * w <= sw) return (w, 0);
        if (2 * h <= sh) return (0, h);
        int overlapX = Math.Max(0, 2 * w - sw), overlapY = Math.Max(0, 2 * h - sh);
        Console.WriteLine(string.Create(Inv, $"levels.window_overlap {overlapX * (double)overlapY / (w * (double)h):0.00} (a screen of {sw}x{sh} cannot hold both windows apart)"));
        return (Math.Max(0, sw - w), Math.Max(0, sh - h));
    }

    static int CountScreenPasses(Frame frame)
    {
        int n = 0;
        string part = "";
        foreach (var op in frame.Ops)
        {
            if (op.Verb == Verb.Part) part = op.Names[0];
            else if (op.Verb == Verb.ShaderBegin && part == "screen") n++;
        }
        return n;
    }

    /// <summary>The bare program drawing a captured frame in its own window, driven over its standard input.</summary>
    sealed class BareChild : IDisposable
    {
        readonly Process _process;

        BareChild(Process p) { _process = p; }

        public static BareChild Start(string dll, string folder, (int X, int Y) at)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Warm before any frame counts: its start-up, the driver's first compiles and the JIT are not the frame's cost.
            foreach (var a in new[] { dll, folder, "--serve", "--warmup", "120", "--at", at.X.ToString(Inv), at.Y.ToString(Inv) }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("the bare program did not start");
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("bare: " + e.Data); };
            p.BeginErrorReadLine();
            var child = new BareChild(p);
            string? line = child.Line();
            if (line == null || !line.StartsWith("ready", StringComparison.Ordinal))
                throw new InvalidOperationException($"the bare program did not get ready (it said: {line ?? "nothing"}, exit {(p.HasExited ? p.ExitCode : 0)})");
            return child;
        }

        string? Line() => _process.StandardOutput.ReadLine();

        void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        public void Shot(string path)
        {
            Send("shot " + path);
            Expect("done");
        }

        public void Frames(int frames, bool worldOnly, FrameStats into, int draws, int triangles)
        {
            Send(worldOnly ? $"frames {frames} world" : $"frames {frames}");
            string? line;
            while ((line = Line()) != null && line != "done")
            {
                if (line.StartsWith("frame ", StringComparison.Ordinal) && float.TryParse(line.AsSpan(6), NumberStyles.Float, Inv, out float ms))
                    into.Add(ms, draws, triangles, 0);
                else throw new InvalidOperationException($"the bare program said: {line}");
            }
            if (line == null) throw new InvalidOperationException("the bare program ended in a round");
        }

        void Expect(string word)
        {
            string? line = Line();
            if (line != word) throw new InvalidOperationException($"the bare program said {line ?? "nothing"} where {word} was due");
        }

        public void Dispose()
        {
            try
            {
                Send("quit");
                if (!_process.WaitForExit(10_000)) _process.Kill();
            }
            catch (IOException) { }
            _process.Dispose();
        }
    }

    /// <summary>Builds the bare program in Release into a temporary folder and returns its main file.</summary>
    static string BuildBare() =>
        DotnetInto(Path.Combine("bench", "bare", "Bare.csproj"), "bare", "Bare.dll", p => ["build", p, "-c", "Release"]);

    /// <summary>The share of pixels two pictures of the same size have alike (each channel within 8); NaN if either is missing.</summary>
    static unsafe double SamePixels(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b)) return double.NaN;
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        double share = double.NaN;
        if (ia.Width == ib.Width && ia.Height == ib.Height && ia.Width > 0)
        {
            var ca = Raylib.LoadImageColors(ia);
            var cb = Raylib.LoadImageColors(ib);
            int n = ia.Width * ia.Height, same = 0;
            for (int i = 0; i < n; i++)
                if (Math.Abs(ca[i].R - cb[i].R) <= 8 && Math.Abs(ca[i].G - cb[i].G) <= 8 && Math.Abs(ca[i].B - cb[i].B) <= 8) same++;
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            share = same / (double)n;
        }
        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        return share;
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    static void Merge(FrameStats from, FrameStats into)
    {
        foreach (var ms in from.Times()) into.Add(ms, from.LastDraws, from.LastTriangles, 0);
    }

    // ---------- output ----------

    static void Print(Row r)
    {
        string p = $"levels.{r.Level}.";
        void L(string name, double v, string format) => Console.WriteLine(string.Create(Inv, $"{p}{name} {v.ToString(format, Inv)}"));
        L("objects", r.Objects, "0");
        L("build_warm_ms", r.WarmMs, "0.0");
        L("build_cold_ms", r.ColdMs, "0.0");
        L("build_cold_build_only_ms", r.ColdBuildMs, "0.0");
        L("sim_speed_whole_run", r.Whole, "0");
        L("sim_speed_steady", r.Steady, "0");
        Console.WriteLine($"{p}sim_speed_steady_passes {string.Join(' ', r.SteadyPasses.Select(v => v.ToString("0", Inv)))}");
        L("sim_speed_guards_awake", r.Awake, "0");
        L("bytes_per_frame", r.Bytes, "0.0");
        L("window_fps_median", r.Fps, "0.0");
        L("window_fps_low1", r.Low1, "0.0");
        L("window_fps_p99", r.P99, "0.0");
        L("window_fps_bare", r.BareFps, "0.0");
        L("window_ratio", r.Ratio, "0.00");
        Console.WriteLine(string.Create(Inv, $"{p}window_ratio_range {r.RatioLo:0.00}-{r.RatioHi:0.00}"));
        L("window_ratio_world_only", r.RatioWorldOnly, "0.00");
        L("window_bare_same_pixels", r.SamePixels, "0.000");
        L("window_draws", r.Draws, "0");
        L("window_triangles", r.Triangles, "0");
        L("window_bytes_per_frame", r.WindowBytes, "0.0");
        L("paced_cpu_ms_per_frame", r.CpuMs, "0.00");
        L("paced_fps", r.PacedFps, "0.0");
        L("peak_mb", r.PeakMb, "0.0");
    }

    static void Table(List<Row> rows, Row menu, double splashMs)
    {
        Console.WriteLine();
        Console.WriteLine("level | fps med | 1% low |  p99 | vs bare | world only | whole x | steady x | B/frame | win B/f | cpu ms | cold ms | warm ms | peak MB");
        Console.WriteLine(string.Create(Inv, $"goal  | >={GoalFps,5} | >={GoalLow1,4} |      | <={GoalRatio,5:0.00} | {"",10} | >={GoalWhole,5} | >={GoalSteady,6} | {GoalBytes,7} | {GoalBytes,7} | <={GoalCpuMs,4} | <{GoalColdMs,6} | <{GoalWarmMs,6} | <{GoalPeakMb,6}"));
        int misses = 0;
        string C(double v, bool ok, string format)
        {
            if (double.IsNaN(v)) return "-";
            if (!ok) misses++;
            return v.ToString(format, Inv) + (ok ? "" : "!");
        }
        string Plain(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, Inv);
        foreach (var r in rows)
        {
            Console.WriteLine($"{r.Level,5} | {C(r.Fps, r.Fps >= GoalFps, "0"),7} | {C(r.Low1, r.Low1 >= GoalLow1, "0"),6} | {Plain(r.P99, "0"),4} | {C(r.Ratio, r.Ratio <= GoalRatio, "0.00"),7} | {Plain(r.RatioWorldOnly, "0.00"),10} | " +
                              $"{C(r.Whole, r.Whole >= GoalWhole, "0"),7} | {C(r.Steady, r.Steady >= GoalSteady, "0"),8} | {C(r.Bytes, r.Bytes <= GoalBytes + 0.05, "0.0"),7} | " +
                              $"{C(r.WindowBytes, r.WindowBytes <= GoalBytes + 0.05, "0.0"),7} | {C(r.CpuMs, r.CpuMs <= GoalCpuMs, "0.0"),6} | " +
                              $"{C(r.ColdMs, r.ColdMs < GoalColdMs, "0"),7} | {C(r.WarmMs, r.WarmMs < GoalWarmMs, "0"),7} | {C(r.PeakMb, r.PeakMb < GoalPeakMb, "0"),7}");
        }
        Console.WriteLine($" menu | {"",7} | {"",6} | {"",4} | {"",7} | {"",10} | {"",7} | {"",8} | {"",7} | {"",7} | {C(menu.CpuMs, menu.CpuMs <= GoalCpuMs, "0.0"),6} | {"",7} | {"",7} | {C(menu.PeakMb, menu.PeakMb < GoalPeakMb, "0"),7}");
        Console.WriteLine(string.Create(Inv, $"cold start to the first splash frame: {C(splashMs, splashMs < GoalSplashMs, "0")} ms (goal < {GoalSplashMs})"));
        Console.WriteLine("1% low: the mean of the slowest 1% of frames; p99: the 99th-percentile frame, as fps; cpu ms: all threads a frame at the 60 fps cap");
        Console.WriteLine(misses == 0 ? "every figure meets its goal" : $"{misses} figures miss their goal (marked !)");
    }

    static float FloatOption(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, Inv, out var v) && v > 0 ? v : fallback;
    }

    static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Publishes the game the way it ships (ReadyToRun for this machine) and returns its main file.</summary>
    static string PublishGame() =>
        DotnetInto(Path.Combine("src", "app", "App.csproj"), "game", "ShadowErrands.dll", p =>
            ["publish", p, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "--self-contained", "false"]);

    /// <summary>
    /// Runs dotnet on a project of this repository (found above the benchmark) with its output in a temporary folder removed
    /// at exit; returns <paramref name="main"/> there.
    /// </summary>
    static string DotnetInto(string relativeProject, string name, string main, Func<string, string[]> verb)
    {
        string? project = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && project == null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, relativeProject);
            if (File.Exists(candidate)) project = candidate;
        }
        if (project == null) throw new InvalidOperationException($"{relativeProject} is not found above this benchmark" + (name == "game" ? "; pass --exe" : ""));
        string dir = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{name}-{Environment.ProcessId}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in verb(project).Concat(["-o", dir, "-v", "quiet", "-nologo"])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string file = Path.Combine(dir, main);
        if (p.ExitCode != 0 || !File.Exists(file)) throw new InvalidOperationException($"building {relativeProject} failed:\n" + output);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return file;
    }
}
