using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// Plays a kept best run inside the running game: when the gameplay scene is replaced, the world is
/// put where the run began (its stored settings in a store of their own, its clocks), and once the
/// level is built its frames drive the input. The player's own store and device come back when the
/// scene is left, and a press of the player's ends the watch there.
/// </summary>
public sealed class BestRunWatch : IWorldSystem, IBestRunPlayer
{
    readonly World _world;
    readonly string _gameVersion;
    ReplayFile? _pending, _playing;
    IPreferences? _ownPrefs;
    OpeningOptions? _ownOpening;
    IInputDevice? _ownDevice;
    ReplayDevice? _device;
    DemoInput? _watched;

    BestRunWatch(World world, string gameVersion)
    {
        _world = world;
        _gameVersion = gameVersion;
        world.Scenes.Loaded += OnLoaded;
    }

    public static BestRunWatch Install(World world, string gameVersion)
    {
        var watch = new BestRunWatch(world, gameVersion);
        world.Services.Set(watch);
        world.Services.Set<IBestRunPlayer>(watch);
        return watch;
    }

    public int Order => SystemOrder.Replays;

    ReplayFile? Playable(int level)
    {
        var recorder = AttemptRecorder.Of(_world);
        if (recorder == null) return null;
        var best = ReplayFile.Load(recorder.BestPath(level), out _);
        return best != null && best.Level == level && ReplayStart.Refusal(best, _gameVersion, LevelRegistry.Of(_world)) == null ? best : null;
    }

    public bool HasBest(int level) => Playable(level) != null;

    public bool WatchBest(int level)
    {
        _pending = Playable(level);
        return _pending != null;
    }

    public void SceneUnloading()
    {
        if (_playing != null) Stop();
        if (_pending == null) return;
        // The scene that comes next is told once it is built: anything but the level ends the watch there.
        _playing = _pending;
        _pending = null;
        _ownPrefs = _world.Prefs;
        _ownOpening = _world.Services.Get<OpeningOptions>();
        _world.Prefs = ReplayStart.Preferences(_playing);
        // Nothing of the menu's covers the run: it began with no advert up.
        _world.Services.Get<SimulatedAdvertising>()?.HideAll();
        ReplayStart.BeforeLevel(_world, _playing);
    }

    void OnLoaded(int index)
    {
        if (_playing == null) return;
        if (index != SceneIndex.Gameplay) { Stop(); return; }
        _ownDevice = _world.Input.Device;
        _device = ReplayStart.AfterLevel(_world, _playing, out var error);
        if (_device == null)
        {
            _world.Log.Warn($"the best run of level {_playing.Level} cannot be played: {error}");
            Stop();
            return;
        }
        // The player's own device is polled with the replay's, so their first press can take over.
        _watched = new DemoInput(_ownDevice, _device);
        _world.Input.Device = _watched;
    }

    public void BeginFrame()
    {
        if (_device == null || _watched == null) return;
        // Any key, click or pad press of the player's own ends the watch where it is; so does the frame after the run's last.
        if (_device.PastEnd || _watched.Interrupted) HandBack();
    }

    // From here on the player plays, with their own controls and their own saves.
    void HandBack()
    {
        if (_ownDevice != null && (ReferenceEquals(_world.Input.Device, _watched) || ReferenceEquals(_world.Input.Device, _device)))
            _world.Input.Device = _ownDevice;
        _device = null;
        _watched = null;
        if (_ownPrefs != null) _world.Prefs = _ownPrefs;
        _ownPrefs = null;
        _world.Services.Remove<ReplayPlayback>();
    }

    void Stop()
    {
        HandBack();
        _ownDevice = null;
        _playing = null;
        if (_ownOpening != null) _world.Services.Set(_ownOpening);
        else _world.Services.Remove<OpeningOptions>();
        _ownOpening = null;
    }
}
