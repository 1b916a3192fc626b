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
/// and the player cannot be beaten, so the guards keep fighting throughout).
/// </summary>
public static class LevelsBench
{
    const float Frame = 1f / 60f;

    public static void Run(string[] args)
    {
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60f;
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

            // Through the opening to play.
            for (int i = 0; i < 12 * 60 && world.Time.TimeScale != 1; i++) world.Step(Frame);
            var sight = world.Find(ObjectNames.PlayerSight)?.GetComponent<SphereCollider>();
            if (sight != null) sight.Radius = 1000f;
            var player = world.FindWithTag("Player")?.GetComponent<ThirdPersonController>();
            if (player != null) player.MaxHealth = player.CurrentHealth = 1e9f;
            for (int i = 0; i < 60; i++) world.Step(Frame);

            int frames = (int)(seconds / Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) world.Step(Frame);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int awake = world.FindObjectsOfType<EnemyAI_Alternate>().Count(g => g.Enabled);
            Console.WriteLine($"levels.{level.Number}.build_ms {buildMs:F0}");
            Console.WriteLine($"levels.{level.Number}.objects {objects}");
            Console.WriteLine($"levels.{level.Number}.guards_awake {awake}");
            Console.WriteLine($"levels.{level.Number}.sim_speed {seconds / sw.Elapsed.TotalSeconds:F0}x");
            Console.WriteLine($"levels.{level.Number}.bytes_per_frame {bytes / (double)frames:F1}");
        }
    }
}
