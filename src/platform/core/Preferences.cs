using System.Globalization;

namespace ShadowErrands.Platform;

/// <summary>The three types a stored value can have.</summary>
public enum StoredKind { Absent, Int, Float, String }

/// <summary>The key-value preference store: ints, floats and strings.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>The type the value under <paramref name="key"/> is stored with.</summary>
    StoredKind KindOf(string key);
    /// <summary>Every key stored.</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>Absent or stored with another type: the default.</summary>
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>
    /// Stores the value under <paramref name="key"/> again as <paramref name="kind"/>, converted to
    /// the nearest value of that type (see <see cref="StoredValue"/>). False, changing nothing, when
    /// the value has no such reading (text that is no number, a NaN for an int).
    /// </summary>
    bool Convert(string key, StoredKind kind);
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
    public StoredKind KindOf(string key) => Values.TryGetValue(key, out var v) ? StoredValue.KindOf(v) : StoredKind.Absent;
    public IReadOnlyCollection<string> Keys => Values.Keys;
    public int GetInt(string key, int d = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d = "") => Values.TryGetValue(key, out var v) && v is string s ? s : d;
    public virtual void SetInt(string key, int value) => Values[key] = value;
    public virtual void SetFloat(string key, float value) => Values[key] = value;
    public virtual void SetString(string key, string value) => Values[key] = value ?? "";
    public virtual void Save() { }
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values);

    public bool Convert(string key, StoredKind kind)
    {
        if (!Values.TryGetValue(key, out var v)) return false;
        switch (kind)
        {
            case StoredKind.Int when StoredValue.ToInt(v) is int i: SetInt(key, i); return true;
            case StoredKind.Float when StoredValue.ToFloat(v) is float f: SetFloat(key, f); return true;
            case StoredKind.String when StoredValue.ToText(v) is string s: SetString(key, s); return true;
            default: return false;
        }
    }
}

/// <summary>
/// The nearest value of a stored type for a value found in another form: digits in text are the
/// number, a decimal is rounded to the nearest whole number (halves away from zero), a number
/// beyond the type's range is its end of the range.
/// </summary>
public static class StoredValue
{
    public static StoredKind KindOf(object v) => v switch
    {
        int => StoredKind.Int,
        float => StoredKind.Float,
        string => StoredKind.String,
        _ => StoredKind.Absent,
    };

    public static int? ToInt(object v) => v switch
    {
        int i => i,
        float f => ToInt((double)f),
        double d => ToInt(d),
        decimal m => ToInt((double)m),
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        bool b => b ? 1 : 0,
        string s => ParseNumber(s) is double d ? ToInt(d) : null,
        _ => null,
    };

    public static int? ToInt(double d)
    {
        if (double.IsNaN(d)) return null;
        d = Math.Round(d, MidpointRounding.AwayFromZero);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    public static float? ToFloat(object v) => v switch
    {
        float f => f,
        int i => i,
        double d => ToFloat(d),
        decimal m => ToFloat((double)m),
        long l => l,
        bool b => b ? 1f : 0f,
        string s => s.Trim() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var t => ParseNumber(t) is double d ? ToFloat(d) : null,
        },
        _ => null,
    };

    public static float ToFloat(double d) =>
        double.IsNaN(d) || double.IsInfinity(d) ? (float)d : (float)Math.Clamp(d, float.MinValue, float.MaxValue);

    public static string? ToText(object v) => v switch
    {
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "1" : "0",
        _ => null,
    };

    /// <summary>A number written in text, as people write them in a file ("3", " 2500.0 ", "1e3"); null for anything else.</summary>
    public static double? ParseNumber(string s) =>
        double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
}
