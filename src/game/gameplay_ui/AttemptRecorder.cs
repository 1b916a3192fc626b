using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>Set while a replay drives the world: nothing it does is recorded or kept as a record.</summary>
public sealed class ReplayPlayback
{
    public required ReplayFile Replay { get; init; }
}

/// <summary>
/// Records every attempt at a level: from the moment the gameplay scene is built until the level
/// ends (or is left), every frame of input with what the run started from. Finished and abandoned
/// attempts go to the replays folder; the newest <see cref="KeptAttempts"/> stay, and each level's
/// best win is kept beside them as long as it is the best.
/// </summary>
public sealed class AttemptRecorder : IWorldSystem
{
    public const string FolderName = "replays";
    public const int KeptAttempts = 20;
    const string AttemptPrefix = "attempt-", BestPrefix = "best-level", SavedPrefix = "saved-";

    readonly World _world;
    readonly string _gameVersion;
    ReplayFile? _attempt;
    InputTape? _tape;
    GameManager? _manager;
    bool _ended;

    public int Order => SystemOrder.Replays;

    /// <summary>Where the replays go.</summary>
    public string Folder { get; }
    /// <summary>The file the last attempt was written to, if one was.</summary>
    public string? LastSaved { get; private set; }

    AttemptRecorder(World world, string folder, string gameVersion)
    {
        _world = world;
        Folder = folder;
        _gameVersion = gameVersion;
        world.Scenes.Loaded += OnSceneLoaded;
        world.Quitting += () => Close(saveUnfinished: true);
    }

    public static AttemptRecorder Install(World world, string dataDir, string gameVersion)
    {
        var existing = world.Services.Get<AttemptRecorder>();
        if (existing != null) return existing;
        var recorder = new AttemptRecorder(world, Path.Combine(dataDir, FolderName), gameVersion);
        world.Services.Set(recorder);
        return recorder;
    }

    public static AttemptRecorder? Of(World world) => world.Services.Get<AttemptRecorder>();

    /// <summary>The file the best win of a level is kept in.</summary>
    public static string BestPath(string folder, int level) =>
        Path.Combine(folder, BestPrefix + level.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);

    public string BestPath(int level) => BestPath(Folder, level);

    void OnSceneLoaded(int index)
    {
        if (index != SceneIndex.Gameplay || _world.Services.Get<ReplayPlayback>() != null) return;
        var controller = _world.FindObjectOfType<ControllerScript>();
        int level = PlayState.Of(_world).LevelNo;
        var root = controller != null && level >= 1 && level <= controller._levelNo.Length ? controller._levelNo[level - 1]._go_level : null;
        _manager = controller?.gameManager;
        if (root == null || _manager == null) return;
        _attempt = Begin(_world, _gameVersion, level, root);
        _tape = new InputTape();
        _ended = false;
        _world.Input.Recording = _tape;
        _manager.Ended += OnEnded;
    }

    /// <summary>What a run of this level starts from, taken just before its first frame.</summary>
    public static ReplayFile Begin(World world, string gameVersion, int level, SceneObject levelRoot)
    {
        var prefs = world.Prefs as MemoryPreferences;
        return new ReplayFile
        {
            GameVersion = gameVersion,
            Level = level,
            ContentVersion = ReplayStart.ContentVersion(world, level, levelRoot),
            ScreenWidth = world.Host.ScreenWidth,
            ScreenHeight = world.Host.ScreenHeight,
            IntroClosesByItself = OpeningOptions.IntroClosesByItself(world),
            StartTime = world.Time.Time,
            StartUnscaledTime = world.Time.UnscaledTime,
            StartFrame = world.Time.FrameCount,
            StartTimeScale = world.Time.TimeScale,
            Carry = world.Input.SaveCarry(),
            Preferences = prefs != null ? PreferencesFile.Write(prefs.Snapshot()) : Array.Empty<byte>(),
            States = RunStates.Save(world),
        };
    }

    void OnEnded(bool success)
    {
        // The frame that ended the level is the tape's last.
        _ended = true;
        Close(saveUnfinished: false);
    }

    public void SceneUnloading() => Close(saveUnfinished: true);

    /// <summary>Stops the attempt being recorded and writes it (an unfinished one only when asked).</summary>
    void Close(bool saveUnfinished)
    {
        var attempt = _attempt;
        if (attempt == null) return;
        _attempt = null;
        if (_manager != null) _manager.Ended -= OnEnded;
        if (ReferenceEquals(_world.Input.Recording, _tape)) _world.Input.Recording = null;
        Fill(attempt, _tape!, _manager);
        bool assisted = _manager?.Figures.Assisted == true;
        _manager = null;
        _tape = null;
        // A level left before its first frame was played has nothing to watch.
        if (attempt.TapeFrames == 0 || (!_ended && !saveUnfinished)) return;
        string name = AttemptPrefix + attempt.RecordedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                      + "-level" + attempt.Level.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension;
        string path = Path.Combine(Folder, name);
        if (!TryWrite(attempt, path)) return;
        LastSaved = path;
        Prune();
        if (attempt.End == ReplayEnd.Won && !assisted && IsBetterThanBest(attempt))
            TryWrite(attempt, BestPath(attempt.Level));
    }

    void Fill(ReplayFile attempt, InputTape tape, GameManager? manager)
    {
        attempt.Tape = tape.ToBytes();
        attempt.TapeFrames = tape.FrameCount;
        attempt.RecordedUtc = WallClocks.Of(_world).UtcNow;
        if (manager == null) return;
        var figures = manager.Figures;
        attempt.End = figures.Won switch { true => ReplayEnd.Won, false => ReplayEnd.Failed, _ => ReplayEnd.Unfinished };
        attempt.FailReason = figures.FailedBy is { } r ? FailReasons.Name(r) : "";
        attempt.Seconds = figures.Seconds(_world.Time.Time);
        attempt.KnockOuts = figures.KnockOuts;
        attempt.TimesSpotted = figures.TimesSpotted;
    }

    /// <summary>Copies the attempt so far to a file of its own; the path, or null with the reason.</summary>
    public string? SaveCopy(string name, out string? error)
    {
        error = null;
        if (_attempt == null || _tape == null) { error = "no attempt is being recorded"; return null; }
        var copy = _attempt.CopyOfStart();
        Fill(copy, _tape, _manager);
        string path = FreeSavedPath(name);
        if (!TryWrite(copy, path, out error)) return null;
        return path;
    }

    // A saved copy never replaces another file: not an earlier copy, nor a kept attempt or best run.
    string FreeSavedPath(string name)
    {
        string safe = SafeName(name);
        // Under a prefix of their own, saved copies are never taken for attempts to prune or for a best run.
        if (!safe.StartsWith(SavedPrefix, StringComparison.OrdinalIgnoreCase)) safe = SavedPrefix + safe;
        string path = Path.Combine(Folder, safe + ReplayFile.Extension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(Folder, safe + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
        return path;
    }

    // Letters, digits, '-' and '_' only: a name typed or made up never leaves the folder.
    static string SafeName(string name)
    {
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_').Take(64).ToArray();
        return chars.Length == 0 ? "replay" : new string(chars);
    }

    bool TryWrite(ReplayFile file, string path) => TryWrite(file, path, out _);

    bool TryWrite(ReplayFile file, string path, out string? error)
    {
        try
        {
            file.Save(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            _world.Log.Warn($"could not keep the replay {path}: {e.Message}");
            return false;
        }
    }

    bool IsBetterThanBest(ReplayFile attempt)
    {
        var best = ReplayFile.Load(BestPath(attempt.Level), out _);
        return best == null || best.End != ReplayEnd.Won || best.GameVersion != attempt.GameVersion
               || best.ContentVersion != attempt.ContentVersion || attempt.Seconds < best.Seconds;
    }

    /// <summary>The attempts kept now, newest first.</summary>
    public IReadOnlyList<string> Attempts()
    {
        try
        {
            if (!Directory.Exists(Folder)) return Array.Empty<string>();
            // Their names start with the time they were written, so the order of names is the order of attempts.
            return Directory.GetFiles(Folder, AttemptPrefix + "*" + ReplayFile.Extension)
                .OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    void Prune()
    {
        foreach (var old in Attempts().Skip(KeptAttempts))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _world.Log.Warn($"could not remove the old replay {old}: {e.Message}"); }
        }
    }
}
