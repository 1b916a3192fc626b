using ShadowErrands.Content.Autoplay;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(Options options)
    {
        string dataDir = DataPaths.Resolve(options.DataDir);
        using var host = options.WindowSize is var (w, h) ? new WindowHost(dataDir, w, h) : new WindowHost(dataDir);
        var world = GameSetup.CreateWorld(options, host, Console.Out, out var pilot);
        host.Open(world);
        // A screenshot is taken in the window as it opens, whatever the player last left it as; a size asked for wins too.
        if (options.Screenshot == null && options.WindowSize == null) Frontend.DesktopSettings.ApplyWindow(world);
        return RunLoop(world, host, options, pilot);
    }

    /// <summary>Seconds the last frame of a replay stays on screen.</summary>
    const double ReplayEndHold = 3;

    /// <summary>Plays a recorded attempt in the window at the pace it was played, then reports how it ended.</summary>
    public static int RunReplay(Options options, ReplayFile replay)
    {
        string dataDir = DataPaths.Resolve(options.DataDir);
        using var host = new WindowHost(dataDir);
        var prepared = ReplayRunner.Prepare(options, replay, host, Console.Out, Console.Error);
        if (prepared is not var (world, device)) return 2;
        host.Open(world);
        // Presses on the interface land where they did only on a screen of the same size.
        if (host.ScreenWidth != replay.ScreenWidth || host.ScreenHeight != replay.ScreenHeight)
        {
            var (x, y, _, _) = host.WindowedBounds;
            if (host.Mode != WindowMode.Windowed || !host.RestoreBounds(x, y, replay.ScreenWidth, replay.ScreenHeight))
                world.Log.Warn($"the attempt was played on a {replay.ScreenWidth}x{replay.ScreenHeight} screen and this window cannot take that size; its presses may land elsewhere");
        }
        int exit = RunLoop(world, host, options, replay: device);
        return exit != 0 ? exit : ReplayRunner.Report(world, replay, Console.Out);
    }

    /// <summary>
    /// The window's frame loop on an open host: real frame time, step, draw, until the window closes
    /// or the game quits. With a screenshot asked for, the clock runs at a steady 60 frames a second
    /// so the picture shows the same moment however slowly the machine draws.
    /// </summary>
    public static int RunLoop(World world, WindowHost host, Options options, Autopilot? pilot = null, ReplayDevice? replay = null)
    {
        host.Attach(world);
        // The host gives the world the window's own devices; a replay keeps its recorded frames.
        if (replay != null) world.Input.Device = replay;
        // A picture at a moment, a demo checked from the command line, a measured run or a replay must not wait on the focus of its window.
        host.PauseInBackground = options.Screenshot == null && !options.Autoplay && options.BenchFrames == null && replay == null;
        string? shotFile = options.Screenshot != null ? Path.GetFullPath(options.Screenshot) : null;
        BenchReport? bench = null;
        if (options.BenchFrames is int counted)
        {
            bench = new BenchReport(world, counted, options.WarmupFrames);
            host.Stats = new FrameStats(counted);
        }
        // Measured as fast as the machine draws, unless asked for the player's own pacing.
        if (bench != null && !options.BenchPaced) host.SetFramePacing(false, FramePacing.Uncapped);
        else
        {
            host.SetFramePacing(world.Prefs.GetInt(StoredKeys.VSync, StoredKeys.VSyncDefault) == 1,
                                world.Prefs.GetInt(StoredKeys.FrameCap, StoredKeys.FrameCapDefault));
        }
        double shotAt = options.ScreenshotAt ?? 0;
        bool shotAsked = false;
        var clicks = new ScriptedClicks(world, options);
        double? replayEnded = null;
        int exit = 0;
        while (!host.ShouldClose)
        {
            // A replay steps by the frames it recorded, whatever this machine's frame time; a measured demo at a steady
            // 60 a second, so the bot's route plays out the same on a machine too busy to keep up.
            float dt = replay != null ? replay.NextDelta : shotFile != null || (bench != null && pilot != null) ? 1f / 60f : host.FrameTime;
            host.BeginFrame();
            world.Step(dt);
            clicks.Update();
            if (host.QuitRequested) break;
            if (shotFile != null && !shotAsked && world.Time.UnscaledTime >= shotAt - 1e-6)
                shotAsked = host.CaptureScreenshot(shotFile, 1);
            host.Render();
            if (bench != null)
            {
                bench.FrameDone(host.Stats);
                if (bench.Done) { bench.Print(Console.Out, host.Stats, 1f / 60f); break; }
            }
            // The end card of a replay stays up a moment before the window closes.
            if (replay is { Finished: true } && shotFile == null)
            {
                replayEnded ??= world.Time.UnscaledTime;
                if (world.Time.UnscaledTime - replayEnded >= ReplayEndHold) break;
            }
            if (pilot is { Finished: true } && shotFile == null)
            {
                bench?.Print(Console.Out, host.Stats, 1f / 60f);
                exit = HeadlessRunner.Report(pilot, 0, Console.Out);
                break;
            }
            if (shotAsked && host.LastScreenshot is { } shot)
            {
                if (shot.ok) Console.Out.WriteLine($"screenshot {LogText.Escape(shot.path)}");
                else Console.Error.WriteLine($"could not save the screenshot {LogText.Escape(shot.path)}");
                exit = shot.ok ? 0 : 1;
                break;
            }
        }
        GameSetup.Shutdown(world);
        return exit;
    }
}
