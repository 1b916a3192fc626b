using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// Puts a world where a recorded attempt began, so that its frames play the same run again: the
/// stored settings it was played with, its clocks, how its intro closed, then (once its level is
/// built) the input carried into its first frame and a device that plays its frames.
/// </summary>
public static class ReplayStart
{
    /// <summary>Why this build cannot play the replay, or null when it can.</summary>
    public static string? Refusal(ReplayFile replay, string gameVersion, LevelRegistry levels)
    {
        if (!string.Equals(replay.GameVersion, gameVersion, StringComparison.Ordinal))
            return $"it was made with version {LogText.Escape(replay.GameVersion)}; this is version {gameVersion}";
        if (replay.FixedStep != GameTime.FixedStep)
            return $"it was made with a physics step of {replay.FixedStep.ToString(CultureInfo.InvariantCulture)} s";
        if (levels.Get(replay.Level) == null) return $"it is a replay of level {replay.Level}, which this build does not have";
        return null;
    }

    /// <summary>
    /// The stored settings the attempt was played with, in a store of their own: a replay reads them
    /// and never writes the player's saves.
    /// </summary>
    public static MemoryPreferences Preferences(ReplayFile replay)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (replay.Preferences.Length > 0) PreferencesFile.Read(replay.Preferences, values, new List<string>());
        return new MemoryPreferences(values);
    }

    /// <summary>Before the level is built: marks the world as replaying, and sets its clocks and opening.</summary>
    public static void BeforeLevel(World world, ReplayFile replay)
    {
        world.Services.Set(new ReplayPlayback { Replay = replay });
        world.Services.Set(new OpeningOptions { CloseIntroByItself = replay.IntroClosesByItself });
        if (world.Host is NullHost host) { host.ScreenWidth = replay.ScreenWidth; host.ScreenHeight = replay.ScreenHeight; }
        world.Time.StartAt(replay.StartTime, replay.StartUnscaledTime, replay.StartFrame);
        world.Time.TimeScale = replay.StartTimeScale;
        PlayState.Of(world).LevelNo = replay.Level;
    }

    /// <summary>
    /// Once the level is built: checks it is the level the attempt was played on and hands the input
    /// system the recorded frames. Null with the reason when the level's content differs.
    /// </summary>
    public static ReplayDevice? AfterLevel(World world, ReplayFile replay, out string? error)
    {
        var controller = world.FindObjectOfType<ControllerScript>();
        var root = controller != null && replay.Level <= controller._levelNo.Length ? controller._levelNo[replay.Level - 1]._go_level : null;
        if (root == null) { error = $"level {replay.Level} did not load"; return null; }
        ulong now = ContentVersion(world, replay.Level, root);
        if (now != replay.ContentVersion)
        {
            error = $"it was made with content version {replay.ContentVersion:x16} of level {replay.Level}; this build has {now:x16}";
            return null;
        }
        Manager(world)?.Figures.Assist();
        world.Input.RestoreCarry(replay.Carry);
        RunStates.Restore(world, replay.States);
        var device = new ReplayDevice(replay.Frames);
        world.Input.Device = device;
        error = null;
        return device;
    }

    /// <summary>
    /// The fingerprint of a built level: its objects, and the figures of its definition that the
    /// build hands to them (the clock, the cash, the loadout).
    /// </summary>
    public static ulong ContentVersion(World world, int level, SceneObject root)
    {
        var d = LevelRegistry.Of(world).Get(level);
        if (d == null) return SceneFingerprint.Of(root);
        return SceneFingerprint.Of(root, d.TimeLimit.ToString("R", CultureInfo.InvariantCulture),
            d.StartingCash.ToString("R", CultureInfo.InvariantCulture), string.Join(",", d.Loadout), d.HasCutScenes ? "cuts" : "");
    }

    /// <summary>The level's manager, once it is built.</summary>
    public static GameManager? Manager(World world) => world.FindObjectOfType<ControllerScript>()?.gameManager;
}

/// <summary>
/// The state of the services a level meets that outlive the scene (the adverts and their manager):
/// taken when an attempt begins, put back when its replay begins, so an advert up or due then is up or due again.
/// </summary>
public static class RunStates
{
    const string Adverts = "adverts", AdManager = "ad-manager";

    public static Dictionary<string, byte[]> Save(World world)
    {
        var states = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (world.Services.Get<SimulatedAdvertising>() is { } ads) states[Adverts] = ads.SaveState();
        if (GameServices.AdsManager.Instance(world) is { } manager) states[AdManager] = manager.SaveState();
        return states;
    }

    public static void Restore(World world, IReadOnlyDictionary<string, byte[]> states)
    {
        if (states.TryGetValue(Adverts, out var a) && world.Services.Get<SimulatedAdvertising>() is { } ads && !ads.RestoreState(a))
            world.Log.Warn("the replay's advert state cannot be read; the adverts start as they are");
        if (states.TryGetValue(AdManager, out var m) && GameServices.AdsManager.Instance(world) is { } manager && !manager.RestoreState(m))
            world.Log.Warn("the replay's ad manager state cannot be read; it starts as it is");
    }
}
