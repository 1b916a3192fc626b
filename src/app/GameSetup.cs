using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Makes a world with its services and scenes, the same for the window and headless hosts.</summary>
public static class GameSetup
{
    /// <summary>Whether this build has the level with that number.</summary>
    public static bool HasLevel(int number) => Content.Levels.Levels.Registry().Get(number) != null;

    /// <summary>The numbers of the levels this build can play, in order.</summary>
    public static IReadOnlyList<int> PlayableLevels() => Content.Levels.Levels.All.Select(l => l.Number).OrderBy(n => n).ToArray();

    public static World CreateWorld(Options options, IHost host, TextWriter output) => CreateWorld(options, host, output, out _);

    /// <summary>Makes the world; <paramref name="pilot"/> is the demo's bot when the options ask for one.</summary>
    public static World CreateWorld(Options options, IHost host, TextWriter output, out Autopilot? pilot) =>
        CreateWorld(options, host, output, null, out pilot);

    /// <summary>
    /// Makes the world; with <paramref name="replay"/> it is made as that attempt began (its stored
    /// settings, clocks and level), writes nothing of the player's and records nothing.
    /// </summary>
    public static World CreateWorld(Options options, IHost host, TextWriter output, ReplayFile? replay, out Autopilot? pilot)
    {
        var world = new World { Host = host };
        GameActions.Install(world);
        // A run without a window is watched through its output, so the developer log goes there too.
        world.Log.Sink = host.IsHeadless ? line => output.WriteLine(line) : line => Console.Error.WriteLine(line);
        // A log pasted into a bug report says which build wrote it.
        world.Log.Write($"Shadow Errands {GameVersion.Text}");
        string dataDir = DataPaths.Resolve(options.DataDir, world.Log);
        string cacheDir = Path.Combine(dataDir, NavGridFiles.FolderName);
        StartupJit.Begin(cacheDir, Path.Combine(AppContext.BaseDirectory, "content", StartupJit.FileName));
        if (host is NullHost nullHost) nullHost.DataDirectory = dataDir;
        if (replay != null) world.Prefs = ReplayStart.Preferences(replay);
        else
        {
            FilePreferences.Install(world, dataDir);
            StoredProgress.Repair(world.Prefs, world.Log);
        }
        // A replay's analytics are not the player's: they stay in memory.
        PlatformServices.Install(world, replay != null ? null : dataDir);
        if (replay == null)
        {
            AttemptRecorder.Install(world, dataDir, GameVersion.Text);
            BestRunWatch.Install(world, GameVersion.Text);
        }
        // A level's walkable grid is baked once per layout and kept (or came baked with the game), so starts skip the bake.
        world.Services.Set(new NavGridFiles(cacheDir, world.Log,
                                            Path.Combine(AppContext.BaseDirectory, NavGridFiles.ShippedFolder)));
        // Nothing reaches the disk before the player has agreed (the consent dialog and the settings update this).
        GameServices.ConsentScript.ApplyToAnalytics(world);
        if (!host.IsHeadless) world.Audio.UseDevice(AudioDevices.OpenDefault(world.Log));
        world.Audio.ApplySettings(world.Prefs.GetInt(StoredKeys.Sound, StoredKeys.SettingOnDefault) == 1,
                                  world.Prefs.GetInt(StoredKeys.Music, StoredKeys.SettingOnDefault) == 1);
        Frontend.DesktopSettings.Apply(world);
        Frontend.MainMenuController.ApplyQuality(world);
        if (options.SkipIntro) world.Services.Set(new OpeningOptions { CloseIntroByItself = true });
        if (options.Debug) world.Services.Set(new GameServices.DebugTools());
        world.Scenes.Loaded += index => output.WriteLine($"scene {index} loaded");
        GameScenes.Register(world);
        world.Services.Set(new LoadClock(System.Diagnostics.Stopwatch.GetTimestamp()));
        if (replay != null)
        {
            ReplayStart.BeforeLevel(world, replay);
            world.Scenes.LoadNow(SceneIndex.Gameplay);
        }
        else if (options.Level is int level)
        {
            GameScenes.SelectLevel(world, level);
            world.Scenes.LoadNow(SceneIndex.Gameplay);
        }
        else
        {
            world.Scenes.LoadNow(SceneIndex.Splash);
        }
        pilot = options.Autoplay ? Autopilot.Begin(world, options.Level ?? 0, options.AutoplayFailure) : null;
        return world;
    }

    public static void Shutdown(World world)
    {
        world.NotifyQuitting();
        Frontend.DesktopSettings.RememberWindow(world);
        world.Prefs.Save();
        world.Audio.Dispose();
    }
}
