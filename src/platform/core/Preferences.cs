namespace ShadowErrands.Platform;

/// <summary>The key-value preference store: ints, floats and strings.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>Absent or stored with another type: the default.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>Writes pending changes to disk now (hosts call it once a frame and on quit).</summary>
    void Save();
}

/// <summary>A store that lives in memory only (tests, or when no data directory can be written).</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public MemoryPreferences() { }

    /// <summary>A store holding these values (a copy of another store, say).</summary>
    public MemoryPreferences(IEnumerable<KeyValuePair<string, object>> values)
    {
        foreach (var (k, v) in values) Values[k] = v;
    }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int d = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d = "") => Values.TryGetValue(key, out var v) && v is string s ? s : d;
    public virtual void SetInt(string key, int value) => Values[key] = value;
    public virtual void SetFloat(string key, float value) => Values[key] = value;
    public virtual void SetString(string key, string value) => Values[key] = value ?? "";
    public virtual void Save() { }
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values);
}
