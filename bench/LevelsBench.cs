using System.Diagnostics;
using ShadowErrands.Content;
using ShadowErrands.Content.Levels;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Per level: the time to build the gameplay scene, the objects it holds, and the headless speed
/// over 60 simulated seconds with every guard awake (the player's sight covers the whole level,
/// and the player cannot be beaten, so the guards keep fighting throughout), so every pedestrian
/// the pool holds walks and every traffic segment moves. `--window` also measures the window's
/// frame rate in the same state (needs a display).
/// </summary>
public static class LevelsBench
{
    const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60f;
        bool window = args.Contains("--window");
        foreach (var level in Levels.All)
        {
            var world = new World();
            GameActions.Install(world);
            PlatformServices.Install(world, null);
            world.Services.Set(new OpeningOptions { CloseIntroByItself = true });
            GameScenes.Register(world);
            GameScenes.SelectLevel(world, level.Number);

            var sw = Stopwatch.StartNew();
            world.Scenes.LoadNow(GameScenes.Gameplay);
            world.Step(Frame);
            double buildMs = sw.Elapsed.TotalMilliseconds;
            int objects = 0;
            world.Visit(_ => objects++, includeInactive: true);

            IntoPlayWithEverythingAwake(world);

            int frames = (int)(seconds / Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) world.Step(Frame);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int awake = world.FindObjectsOfType<EnemyAI_Alternate>().Count(g => g.Enabled && !g.Owner.CompareTag(Tags.Pedestrian));
            Console.WriteLine($"levels.{level.Number}.build_ms {buildMs:F0}");
            Console.WriteLine($"levels.{level.Number}.objects {objects}");
            Console.WriteLine($"levels.{level.Number}.guards_awake {awake}");
            Report(world, level.Number);
            Console.WriteLine($"levels.{level.Number}.sim_speed {seconds / sw.Elapsed.TotalSeconds:F0}x");
            Console.WriteLine($"levels.{level.Number}.bytes_per_frame {bytes / (double)frames:F1}");
            if (window) WindowRate(level.Number);
        }
    }

    /// <summary>Through the opening; then the sight covers the level and the player cannot be beaten.</summary>
    static void IntoPlayWithEverythingAwake(World world, Action? eachFrame = null)
    {
        for (int i = 0; i < 12 * 60 && world.Time.TimeScale != 1; i++) { world.Step(Frame); eachFrame?.Invoke(); }
        var sight = world.Find(ObjectNames.PlayerSight)?.GetComponent<SphereCollider>();
        if (sight != null) sight.Radius = 1000f;
        var player = world.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
        if (player != null) player.MaxHealth = player.CurrentHealth = 1e9f;
        for (int i = 0; i < 60; i++) { world.Step(Frame); eachFrame?.Invoke(); }
    }

    static void Report(World world, int number)
    {
        var pools = world.FindObjectsOfType<PedestrianManager>();
        if (pools.Count > 0)
            Console.WriteLine($"levels.{number}.pedestrians_walking {pools.Sum(p => p.pooledObjects.Count(o => o.ActiveSelf))} of {pools.Sum(p => p.pooledObjects.Count)}");
        var lanes = world.FindObjectsOfType<TrafficPool>();
        if (lanes.Count > 0)
            Console.WriteLine($"levels.{number}.traffic_moving {lanes.Sum(p => p.pooledObjects.Count(o => o.ActiveSelf))} of {lanes.Sum(p => p.pooledObjects.Count)}");
    }

    static void WindowRate(int number)
    {
        var world = new World();
        GameActions.Install(world);
        PlatformServices.Install(world, null);
        world.Services.Set(new OpeningOptions { CloseIntroByItself = true });
        using var host = new WindowHost(Path.GetTempPath(), 1280, 720, vsync: false);
        world.Host = host;
        host.Open(world);
        GameScenes.Register(world);
        GameScenes.SelectLevel(world, number);
        world.Scenes.LoadNow(GameScenes.Gameplay);
        IntoPlayWithEverythingAwake(world, host.Render);
        // Software GL shares the machine: keep the best of a few short rounds.
        double best = 0;
        for (int round = 0; round < 3 && !host.ShouldClose; round++)
        {
            var sw = Stopwatch.StartNew();
            int frames = 0;
            while (sw.Elapsed.TotalSeconds < 2 && !host.ShouldClose)
            {
                world.Step(Frame);
                host.Render();
                frames++;
            }
            best = Math.Max(best, frames / sw.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"levels.{number}.window_fps {best:F1} (draws {host.Renderer?.MeshDrawsLastFrame})");
    }
}
