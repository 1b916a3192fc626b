namespace ShadowErrands.Platform;

/// <summary>Scenes by build index, each made by a builder. A load takes effect after the current frame.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<int, Action<World>> _builders = new();
    int? _pending;

    internal SceneManager(World w) { _world = w; }

    /// <summary>Build index of the loaded scene; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }
    public bool LoadPending => _pending.HasValue;
    public event Action<int>? Loaded;

    public void Register(int buildIndex, Action<World> builder) => _builders[buildIndex] = builder;
    public bool Has(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; an unknown index is refused with a log line.</summary>
    public void Load(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _world.Log.Error($"scene {buildIndex} does not exist");
            return;
        }
        _pending = buildIndex;
    }

    public void Reload() { if (ActiveIndex >= 0) Load(ActiveIndex); }

    /// <summary>Loads at once; for hosts and tests outside the frame loop.</summary>
    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (!_pending.HasValue) return;
        LoadScene(_pending.Value);
    }

    // Kept apart so the closure below is only allocated when a scene really loads.
    void LoadScene(int index)
    {
        _pending = null;
        _world.UnloadSceneObjects();
        ActiveIndex = index;
        LoadCount++;
        _world.Build(() => _builders[index](_world));
        Loaded?.Invoke(index);
    }
}
