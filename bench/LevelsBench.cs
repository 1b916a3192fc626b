using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ShadowErrands.Content;
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Per level, each figure against its goal:
/// - build: the gameplay scene's build to its first frame, warm (the level loaded again in the same game,
///   as playing it again does) and cold (a fresh game process, median of three);
/// - headless: a whole `--headless --level N --seconds 300` run of the real game, start-up included, in
///   simulated seconds per wall second (median of three); the steady speed of normal play here (the fastest third of the
///   measured time, once the JIT has been quiet for five seconds of play, a minute at least; the fastest of three passes minutes apart); the speed with every guard
///   awake (the player's sight covers the level and the player cannot be beaten); bytes per frame;
/// - window (needs a display), in play once any opening cut scene is over: our frames against bare
///   Raylib drawing the same frame (the very meshes our screen camera drew, with the same shader and
///   lighting, its effects and screen-effect passes, then the very Raylib calls our interface made; a
///   picture of each is compared), in alternating rounds; also against bare
///   drawing the meshes alone, which leaves out the effects, the screen effects and the interface; median and 1% low fps;
///   peak memory of a window run of the real game (`--bench-frames`).
/// Walkers and traffic out of their pools are counted for the levels that have them.
/// Options: --seconds S (headless measuring, default 60), --rounds N (window rounds, default 8: single rounds scatter by a tenth or more),
/// --frames F (frames a window round, default 240), --only N (one level), --exe PATH (the game; by
/// default it is published as it ships, compiled ahead of time, into a temporary folder first),
/// --window-only (only the paired window rounds: no headless runs, no game processes).
/// </summary>
public static class LevelsBench
{
    const float Frame = 1f / 60f;
    const float WholeRunSeconds = 300f;
    const int SteadyPasses = 3;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // The goals the figures are held to.
    const double GoalFps = 60, GoalLow1 = 55, GoalRatio = 1.10, GoalWhole = 200, GoalSteady = 400;
    const double GoalColdMs = 150, GoalWarmMs = 50, GoalPeakMb = 300, GoalBytes = 0;

    sealed class Row
    {
        public int Level;
        public readonly List<double> SteadyPasses = new();
        public double Steady => SteadyPasses.Count > 0 ? SteadyPasses.Max() : double.NaN;
        public double WarmMs, ColdMs = double.NaN, Whole = double.NaN, Awake, Bytes, PeakMb = double.NaN, WindowBytes = double.NaN;
        public double Fps = double.NaN, Low1 = double.NaN, BareFps = double.NaN, Ratio = double.NaN, RatioLo, RatioHi, RatioWorldOnly = double.NaN, SamePixels = double.NaN;
        public int Objects, Draws, Triangles;
    }

    public static void Run(string[] args)
    {
        float seconds = FloatOption(args, "--seconds", 60f);
        int rounds = (int)FloatOption(args, "--rounds", 8);
        int frames = (int)FloatOption(args, "--frames", 240);
        int only = (int)FloatOption(args, "--only", 0);
        bool windowOnly = Array.IndexOf(args, "--window-only") >= 0;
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
        // The machine is shared and its speed swings for minutes at a time: the steady speed is measured
        // again in passes minutes apart, and the fastest pass counts (waiting never makes code faster).
        for (int pass = 1; pass < SteadyPasses && !windowOnly; pass++)
            foreach (var row in rows)
            {
                var world = BuildPlaying(row.Level, out _, out _);
                WarmUp(world);
                row.SteadyPasses.Add(MeasureSteady(world, seconds, out _));
            }
        if (display)
        {
            using var host = new WindowHost(Path.GetTempPath(), 1280, 720, vsync: false);
            var first = NewWorld(rows.Count > 0 ? rows[0].Level : 1);
            first.Log.Sink = line => Console.Error.WriteLine(line);
            host.Open(first);
            foreach (var row in rows) Window(host, row, rounds, frames);
        }
        else Console.WriteLine("levels: no display, the window figures are left out (run under xvfb-run)");

        foreach (var r in rows) Print(r);
        Table(rows);
    }

    static World NewWorld(int level)
    {
        var world = new World();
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
        // Steady means after the JIT has finished with the hot code: at least a minute of play, then on
        // until five seconds of play compile nothing more (a busy level's code can take far longer).
        double warmSeconds = WarmUp(world);
        Console.WriteLine(string.Create(Inv, $"levels.{level}.steady_warm_up_s {warmSeconds:0}"));
        row.SteadyPasses.Add(MeasureSteady(world, seconds, out row.Bytes));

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
    /// Simulated seconds per wall second over <paramref name="seconds"/> of play in three parts, the fastest
    /// part counting (the machine is shared); also the bytes allocated per frame over all of it.
    /// </summary>
    static double MeasureSteady(World world, float seconds, out double bytesPerFrame)
    {
        int frames = (int)(seconds / Frame);
        int part = Math.Max(1, frames / 3);
        double fastest = 0;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int done = 0; done + part <= frames; done += part)
        {
            sw.Restart();
            for (int i = 0; i < part; i++) world.Step(Frame);
            fastest = Math.Max(fastest, part * Frame / sw.Elapsed.TotalSeconds);
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(part * (frames / part));
        return fastest;
    }

    /// <summary>Steps until the JIT has compiled nothing new for five seconds of play (at least a minute, at most ten); the seconds played.</summary>
    static double WarmUp(World world)
    {
        const int Chunk = 5 * 60, Least = 60 * 60, Most = 600 * 60;
        int frames = 0;
        while (frames < Most)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            for (int i = 0; i < Chunk; i++) world.Step(Frame);
            frames += Chunk;
            if (frames >= Least && System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }
        return frames * Frame;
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

    // The real game in fresh processes: cold build, a whole headless run, a window run's peak memory.
    static void Processes(string exe, int level, bool display, Row row)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{Environment.ProcessId}-{level}");
        Directory.CreateDirectory(dir);
        try
        {
            string lv = level.ToString(Inv);
            var cold = new List<double>();
            for (int i = 0; i < 3; i++)
                if (Figures(RunGame(exe, dir, out _, "--headless", "--level", lv, "--bench-frames", "1")).TryGetValue("build_ms", out var ms)) cold.Add(ms);
            if (cold.Count > 0) { cold.Sort(); row.ColdMs = cold[cold.Count / 2]; }

            // The median of three, as for the cold build: one run can meet a busy moment of a shared machine.
            var walls = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                RunGame(exe, dir, out double wall, "--headless", "--level", lv, "--seconds", WholeRunSeconds.ToString(Inv));
                walls.Add(wall);
            }
            walls.Sort();
            row.Whole = WholeRunSeconds / walls[1];

            if (display)
            {
                var run = Figures(RunGame(exe, dir, out _, "--level", lv, "--skip-intro", "--bench-frames", "600"));
                if (run.TryGetValue("peak_mb", out var mb)) row.PeakMb = mb;
            }
        }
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

    static void Window(WindowHost host, Row row, int rounds, int frames)
    {
        var world = BuildPlaying(row.Level, out _, out _);
        world.Log.Sink = line => Console.Error.WriteLine(line);
        host.Attach(world);
        world.Host = host;
        // Play, not the opening cut scene: its one-off steps are not steady frames.
        var ui = world.FindObjectOfType<UIController>();
        for (int i = 0; i < 60 * 60 && ui != null && ui.CutScenePlaying; i++) { world.Step(Frame); host.Render(); }
        for (int i = 0; i < 120; i++) { world.Step(Frame); host.Render(); }

        var ours = new FrameStats(frames * rounds);
        var bare = new FrameStats(frames * rounds);
        var roundOurs = new FrameStats(frames);
        var roundBare = new FrameStats(frames);
        var roundWorldOnly = new FrameStats(frames);
        double lo = double.MaxValue, hi = 0;
        var ratios = new List<double>();
        var worldOnlyRatios = new List<double>();
        var capture = new RenderCapture();
        for (int round = 0; round < rounds && !host.ShouldClose; round++)
        {
            // Ours, bare drawing the whole frame, and bare drawing the meshes alone, in an order that turns each round so none always follows another.
            for (int k = 0; k < 3; k++)
            {
                int which = (k + round) % 3;
                if (which == 0)
                {
                    roundOurs.Reset();
                    host.Stats = roundOurs;
                    for (int i = 0; i < frames; i++) { world.Step(Frame); host.Render(); }
                    host.Stats = null;
                    Merge(roundOurs, ours);
                    // Drawing included; the least of the rounds, as a one-off (a path found, a pool grown) may fall in any.
                    row.WindowBytes = double.IsNaN(row.WindowBytes) ? roundOurs.BytesPerFrame : Math.Min(row.WindowBytes, roundOurs.BytesPerFrame);
                }
                else
                {
                    bool wholeFrame = which == 1;
                    // Once, both pictures of the captured frame, to show how much of ours bare draws.
                    bool compare = wholeFrame && double.IsNaN(row.SamePixels);
                    string oursShot = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{Environment.ProcessId}-ours.png");
                    string bareShot = Path.Combine(Path.GetTempPath(), $"se-levelsbench-{Environment.ProcessId}-bare.png");
                    host.Renderer!.CaptureNext = capture;
                    if (compare) host.CaptureScreenshot(oursShot, 1);
                    world.Step(Frame);
                    host.Render();
                    var stats = wholeFrame ? roundBare : roundWorldOnly;
                    stats.Reset();
                    Bare(host.Renderer, capture, frames, stats, wholeFrame, compare ? bareShot : null);
                    if (compare) row.SamePixels = SamePixels(oursShot, bareShot);
                    if (wholeFrame) Merge(roundBare, bare);
                }
            }
            double ratio = roundOurs.MedianMs / roundBare.MedianMs;
            ratios.Add(ratio);
            worldOnlyRatios.Add(roundOurs.MedianMs / roundWorldOnly.MedianMs);
            lo = Math.Min(lo, ratio); hi = Math.Max(hi, ratio);
        }
        row.Fps = FrameStats.Fps(ours.MedianMs);
        row.Low1 = FrameStats.Fps(ours.Low1Ms);
        row.BareFps = FrameStats.Fps(bare.MedianMs);
        row.Ratio = Median(ratios);
        row.RatioLo = lo; row.RatioHi = hi;
        row.RatioWorldOnly = Median(worldOnlyRatios);
        row.Draws = host.Renderer!.MeshDrawsLastFrame;
        row.Triangles = host.Renderer.TrianglesLastFrame;
        Console.WriteLine($"levels.{row.Level}.window_bare_draws {capture.Draws.Count}");
        Console.WriteLine($"levels.{row.Level}.window_bare_triangles {capture.Triangles}");
        Console.WriteLine($"levels.{row.Level}.window_bare_interface_calls {capture.Interface.Count}");
    }

    /// <summary>The share of pixels two pictures of the same size have alike (each channel within 8); NaN if either is missing.</summary>
    static unsafe double SamePixels(string a, string b)
    {
        try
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
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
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

    /// <summary>
    /// The captured frame with bare Raylib: the meshes, one DrawMesh each with the same shader and lighting, and
    /// then, for <paramref name="wholeFrame"/>, the effects' and the interface's own calls made again; no scene, no layout.
    /// </summary>
    static void Bare(RaylibRenderer renderer, RenderCapture capture, int frames, FrameStats stats, bool wholeFrame, string? firstFrameShot = null)
    {
        var material = renderer.LitMaterial;
        // Screen effects: the meshes into a picture, each pass from one picture into the next, the last onto the screen.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var pictures = wholeFrame && capture.ScreenPasses.Count > 0 ? new[] { Raylib.LoadRenderTexture(w, h), Raylib.LoadRenderTexture(w, h) } : null;
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            // The sun's depth picture first, as the game takes it before the camera draws.
            capture.DrawShadowPass();
            if (pictures != null) Raylib.BeginTextureMode(pictures[0]);
            Raylib.ClearBackground(capture.ClearColor);
            capture.Sky?.Draw();
            Rlgl.DrawRenderBatchActive();
            RaylibRenderer.PushCamera(capture.View, capture.Projection);
            Rlgl.EnableDepthTest();
            renderer.ApplyLighting(capture.Lighting, capture.PointPositions, capture.PointColors);
            var draws = capture.Draws;
            for (int i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                RaylibRenderer.SetDiffuse(material, d.Color);
                if (d.Mirrored) Rlgl.SetCullFace(0);
                Raylib.DrawMesh(d.Mesh, material, d.World);
                if (d.Mirrored) Rlgl.SetCullFace(1);
            }
            if (wholeFrame) capture.DrawEffects();
            Raylib.EndMode3D();
            if (pictures != null)
            {
                Raylib.EndTextureMode();
                for (int i = 0; i < capture.ScreenPasses.Count; i++)
                {
                    var pass = capture.ScreenPasses[i];
                    bool toScreen = i == capture.ScreenPasses.Count - 1;
                    if (!toScreen) Raylib.BeginTextureMode(pictures[(i + 1) % 2]);
                    Raylib.BeginShaderMode(pass.Shader);
                    foreach (var (location, value, type) in pass.Values) Raylib.SetShaderValue(pass.Shader, location, value, type);
                    foreach (var (location, texture) in pass.Textures) Raylib.SetShaderValueTexture(pass.Shader, location, texture);
                    var source = pictures[i % 2].Texture;
                    Raylib.DrawTexturePro(source, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
                    Raylib.EndShaderMode();
                    if (!toScreen) Raylib.EndTextureMode();
                }
            }
            if (wholeFrame) capture.DrawInterface();
            if (f == 0 && firstFrameShot != null)
            {
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, firstFrameShot);
                Raylib.UnloadImage(shot);
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            stats.Add((float)((now - last) * 1000.0 / Stopwatch.Frequency), draws.Count, capture.Triangles, 0);
            last = now;
        }
        if (pictures != null)
            foreach (var picture in pictures) Raylib.UnloadRenderTexture(picture);
    }

    // ---------- output ----------

    static void Print(Row r)
    {
        string p = $"levels.{r.Level}.";
        void L(string name, double v, string format) => Console.WriteLine(string.Create(Inv, $"{p}{name} {v.ToString(format, Inv)}"));
        L("objects", r.Objects, "0");
        L("build_warm_ms", r.WarmMs, "0.0");
        L("build_cold_ms", r.ColdMs, "0.0");
        L("sim_speed_whole_run", r.Whole, "0");
        L("sim_speed_steady", r.Steady, "0");
        Console.WriteLine($"{p}sim_speed_steady_passes {string.Join(' ', r.SteadyPasses.Select(v => v.ToString("0", Inv)))}");
        L("sim_speed_guards_awake", r.Awake, "0");
        L("bytes_per_frame", r.Bytes, "0.0");
        L("window_fps_median", r.Fps, "0.0");
        L("window_fps_low1", r.Low1, "0.0");
        L("window_fps_bare", r.BareFps, "0.0");
        L("window_ratio", r.Ratio, "0.00");
        Console.WriteLine(string.Create(Inv, $"{p}window_ratio_range {r.RatioLo:0.00}-{r.RatioHi:0.00}"));
        L("window_ratio_world_only", r.RatioWorldOnly, "0.00");
        L("window_bare_same_pixels", r.SamePixels, "0.000");
        L("window_draws", r.Draws, "0");
        L("window_triangles", r.Triangles, "0");
        L("window_bytes_per_frame", r.WindowBytes, "0.0");
        L("peak_mb", r.PeakMb, "0.0");
    }

    static void Table(List<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine("level | fps med | 1% low | vs bare | world only | whole x | steady x | B/frame | win B/f | cold ms | warm ms | peak MB");
        Console.WriteLine(string.Create(Inv, $"goal  | >={GoalFps,5} | >={GoalLow1,4} | <={GoalRatio,5:0.00} | {"",10} | >={GoalWhole,5} | >={GoalSteady,6} | {GoalBytes,7} | {GoalBytes,7} | <{GoalColdMs,6} | <{GoalWarmMs,6} | <{GoalPeakMb,6}"));
        int misses = 0;
        foreach (var r in rows)
        {
            string C(double v, bool ok, string format)
            {
                if (double.IsNaN(v)) return "-";
                if (!ok) misses++;
                return v.ToString(format, Inv) + (ok ? "" : "!");
            }
            string worldOnly = double.IsNaN(r.RatioWorldOnly) ? "-" : r.RatioWorldOnly.ToString("0.00", Inv);
            Console.WriteLine($"{r.Level,5} | {C(r.Fps, r.Fps >= GoalFps, "0"),7} | {C(r.Low1, r.Low1 >= GoalLow1, "0"),6} | {C(r.Ratio, r.Ratio <= GoalRatio, "0.00"),7} | {worldOnly,10} | " +
                              $"{C(r.Whole, r.Whole >= GoalWhole, "0"),7} | {C(r.Steady, r.Steady >= GoalSteady, "0"),8} | {C(r.Bytes, r.Bytes <= GoalBytes + 0.05, "0.0"),7} | " +
                              $"{C(r.WindowBytes, r.WindowBytes <= GoalBytes + 0.05, "0.0"),7} | " +
                              $"{C(r.ColdMs, r.ColdMs < GoalColdMs, "0"),7} | {C(r.WarmMs, r.WarmMs < GoalWarmMs, "0"),7} | {C(r.PeakMb, r.PeakMb < GoalPeakMb, "0"),7}");
        }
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
    static string PublishGame()
    {
        string? project = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && project == null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "app", "App.csproj");
            if (File.Exists(candidate)) project = candidate;
        }
        if (project == null) throw new InvalidOperationException("the game's project is not found beside this benchmark; pass --exe");
        string dir = Path.Combine(Path.GetTempPath(), $"se-levelsbench-game-{Environment.ProcessId}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                                  "--self-contained", "false", "-o", dir, "-v", "quiet", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet publish did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string game = Path.Combine(dir, "ShadowErrands.dll");
        if (p.ExitCode != 0 || !File.Exists(game)) throw new InvalidOperationException("publishing the game failed:\n" + output);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return game;
    }
}
