namespace ShadowErrands.Platform;

/// <summary>
/// The preference store kept in one JSON file of the data directory. Reads and writes work on
/// memory at once; <see cref="Save"/> puts the values on disk when something changed, so a host
/// that calls it every frame writes at most once a frame and not at all in quiet frames.
/// The store never throws into the game: a file it cannot use is kept aside and the game starts
/// from defaults; a directory it cannot write leaves it working in memory. Each case is logged.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "prefs.json";
    public const string CorruptMarker = ".corrupt-";

    // After a failed write the next attempts are spaced out (counted in Save calls, roughly frames),
    // so a full disk costs one try every few seconds instead of one a frame.
    const int FirstRetryDelay = 60, LongestRetryDelay = 1800;
    // A save is a few kilobytes; anything this large is not one.
    const long MaxFileBytes = 4 << 20;

    readonly Log _log;
    bool _dirty;
    int _retryIn, _retryDelay;
    bool _failing;

    /// <summary>Where the values are kept; null when the store lives in memory only.</summary>
    public string? FilePath { get; }
    public bool IsPersistent => FilePath != null;
    /// <summary>Changes made since the last successful write.</summary>
    public bool HasUnsavedChanges => _dirty;
    /// <summary>For the player, when the file was set aside at opening or cannot be used at all; null when it was sound.</summary>
    public string? OpeningNotice { get; private set; }
    /// <summary>Successful writes since the store was opened.</summary>
    public int WriteCount { get; private set; }

    public FilePreferences(string directory, Log log)
    {
        _log = log;
        try { Directory.CreateDirectory(directory); }
        catch (Exception e)
        {
            Warn($"cannot create the data directory {directory} ({e.Message}); preferences live in memory only this run");
            InMemoryNotice();
            return;
        }
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        FilePath = Load(path) ? path : null;
    }

    /// <summary>Opens the store in <paramref name="dataDir"/>, makes it the world's, and saves it at the end of every frame.</summary>
    public static FilePreferences Install(World world, string dataDir)
    {
        var prefs = new FilePreferences(dataDir, world.Log);
        world.Prefs = prefs;
        if (prefs.OpeningNotice != null) world.Services.Set(new StartupNotice(prefs.OpeningNotice));
        world.Services.GetOrAdd(() => new PreferencesAutosave(world));
        return prefs;
    }

    public override void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old is int i && i == value) return;
        base.SetInt(key, value);
        _dirty = true;
    }

    public override void SetFloat(string key, float value)
    {
        // Compared bit for bit: NaN equals its stored self, -0 differs from 0.
        if (Values.TryGetValue(key, out var old) && old is float f
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        base.SetFloat(key, value);
        _dirty = true;
    }

    public override void SetString(string key, string value)
    {
        value ??= "";
        if (Values.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal)) return;
        base.SetString(key, value);
        _dirty = true;
    }

    public override void Save()
    {
        if (!_dirty || FilePath == null) return;
        if (_retryIn > 0) { _retryIn--; return; }
        try
        {
            DurableFile.Replace(FilePath, PreferencesFile.Write(Values));
        }
        catch (Exception e)
        {
            if (!_failing) Warn($"cannot write {FilePath} ({e.Message}); keeping changes in memory and trying again later");
            _failing = true;
            _retryDelay = _retryDelay == 0 ? FirstRetryDelay : Math.Min(_retryDelay * 2, LongestRetryDelay);
            _retryIn = _retryDelay;
            return;
        }
        if (_failing) _log.Write($"preferences: {FilePath} written again");
        _failing = false;
        _retryDelay = _retryIn = 0;
        _dirty = false;
        WriteCount++;
    }

    /// <summary>Reads the file if there is one. False when the store must stay in memory.</summary>
    bool Load(string path)
    {
        DurableFile.DeleteLeftovers(path);
        switch (FileKind.Of(path))
        {
            case FileKind.Kind.Missing: return true;
            case FileKind.Kind.Directory:
                Warn($"{path} is a directory; preferences live in memory only this run");
                InMemoryNotice();
                return false;
            case FileKind.Kind.Other:
                // Never opened: a FIFO would hold the start until something writes into it.
                return SetAside(path, "it is not a regular file");
        }

        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (fs.Length > MaxFileBytes) return SetAside(path, $"it is {fs.Length} bytes long, far more than a save can be");
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e)
        {
            // Writing over a file that could not be read would destroy progress that may still be there.
            Warn($"cannot read {path} ({e.Message}); preferences live in memory only this run");
            InMemoryNotice();
            return false;
        }

        var skipped = new List<string>();
        var converted = new List<string>();
        string? fault = PreferencesFile.Read(bytes, Values, skipped, converted);
        if (fault != null) return SetAside(path, fault);
        foreach (var c in converted) Warn($"{path}: {c}");
        if (skipped.Count == 0) return true;

        // The sound entries are used; the next write would drop the rest, so the file as it was is
        // copied beside it first.
        foreach (var s in skipped) Warn($"{path}: skipped {s}");
        string copy = AsideName(path);
        try { File.Copy(path, copy); }
        catch (Exception e)
        {
            Warn($"{path} has entries that cannot be used and cannot be copied aside ({e.Message}); preferences live in memory only this run");
            InMemoryNotice();
            return false;
        }
        Notice($"Some saved settings could not be read; the file was kept as {Path.GetFileName(copy)}.");
        Warn($"kept a copy of {path} as {Path.GetFileName(copy)}, with the {skipped.Count} skipped entries");
        return true;
    }

    /// <summary>Moves an unusable file aside so the game starts from defaults and saves again.</summary>
    bool SetAside(string path, string fault)
    {
        string aside = AsideName(path);
        try { File.Move(path, aside); }
        catch (Exception e)
        {
            Warn($"{path} cannot be used ({fault}) nor moved aside ({e.Message}); preferences live in memory only this run");
            InMemoryNotice();
            return false;
        }
        Notice($"The saved progress could not be read; the file was kept as {Path.GetFileName(aside)} and the game is starting from defaults.");
        Warn($"{path} cannot be used ({fault}); kept it as {Path.GetFileName(aside)} and starting from defaults");
        return true;
    }

    void Notice(string text) => OpeningNotice = text;
    void InMemoryNotice() => Notice("Progress cannot be saved this run: the save folder or file cannot be used (the log says why).");

    static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string name = path + CorruptMarker + stamp;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = $"{path}{CorruptMarker}{stamp}-{n}";
        return name;
    }

    // Paths and entry names come from outside: one line each, whatever they hold.
    void Warn(string message) => _log.Warn("preferences: " + LogText.Escape(message));
}

/// <summary>Something the player should read when the game opens (the splash shows it).</summary>
public sealed record StartupNotice(string Text);

/// <summary>Saves the world's preferences after every frame, so changes reach the disk without anyone asking.</summary>
public sealed class PreferencesAutosave : IWorldSystem
{
    readonly World _world;
    public PreferencesAutosave(World world) { _world = world; }
    public int Order => SystemOrder.Autosave;
    public void EndFrame() => _world.Prefs.Save();
}
