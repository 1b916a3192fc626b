using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ShadowErrands.Platform;

/// <summary>The custom-event analytics service: events with a name, optionally with string parameters.</summary>
public interface ICustomEventAnalytics
{
    void CustomEvent(string name);
    void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters);
    void CustomEvent(string name, string parameter, string value);
}

/// <summary>The log-event analytics service: events with one named string parameter, started after a dependency check.</summary>
public interface ILogEventAnalytics
{
    /// <summary>Checks that the service can run. Ours is local and answers at once, so a continuation runs on the caller's thread.</summary>
    Task<AnalyticsDependencyStatus> CheckDependenciesAsync();
    /// <summary>Obtains the service's default instance, which starts it.</summary>
    void Start();
    bool IsStarted { get; }
    void LogEvent(string name, string parameter, string value);
}

public enum AnalyticsDependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableUpdating, UnavailableOther }

public enum AnalyticsService { CustomEvent, LogEvent }

/// <summary>One event as it was sent.</summary>
public sealed class AnalyticsEvent
{
    /// <summary>Position among all events of both services, from 1.</summary>
    public long Sequence { get; }
    public AnalyticsService Service { get; }
    public string Name { get; }
    /// <summary>In the order the sender gave them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; }
    public DateTime UtcTime { get; }

    internal AnalyticsEvent(long sequence, AnalyticsService service, string name, KeyValuePair<string, string>[] parameters, DateTime utc)
    {
        Sequence = sequence; Service = service; Name = name; Parameters = parameters; UtcTime = utc;
    }

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public string? this[string parameter]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == parameter) return p.Value;
            return null;
        }
    }

    public override string ToString()
    {
        var s = $"#{Sequence} {Service} \"{Name}\"";
        foreach (var p in Parameters) s += $" {p.Key}={p.Value}";
        return s;
    }
}

/// <summary>
/// Keeps every analytics event of both services in memory (tests and the developer read them)
/// and, only while <see cref="WriteToDisk"/> is on, appends each as one JSON line to a file. The
/// file is bounded: past <see cref="MaxFileBytes"/> it becomes the one old copy (".1") and a new
/// file starts. Writing never throws into the game: a failure is logged once and the events stay
/// in memory.
/// </summary>
public sealed class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";
    public const string OldCopySuffix = ".1";

    static readonly JsonWriterOptions s_lineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly List<AnalyticsEvent> _events = new();
    readonly Log _log;
    readonly Func<DateTime> _utcNow;
    long _sequence;
    bool _failing;

    /// <param name="filePath">The JSON-lines file, or null to keep events in memory only.</param>
    /// <param name="utcNow">The clock that stamps events; the wall clock unless a test supplies one.</param>
    public AnalyticsRecorder(string? filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string? FilePath { get; }
    /// <summary>The release and commit every line carries, so a line can be read against the build that sent it.</summary>
    public string Version { get; init; } = GameVersion.Token;
    /// <summary>Off until the game says the player agreed; events always reach memory.</summary>
    public bool WriteToDisk { get; set; }
    /// <summary>Largest the file grows before it is rotated.</summary>
    public long MaxFileBytes { get; set; } = 5L << 20;
    /// <summary>The rotated copy beside the file.</summary>
    public string? OldCopyPath => FilePath == null ? null : FilePath + OldCopySuffix;

    /// <summary>Removes the file and its old copy (consent withdrawn). False when one could not be removed.</summary>
    public bool DeleteStoredEvents()
    {
        bool ok = true;
        foreach (var path in new[] { FilePath, OldCopyPath })
        {
            if (path == null) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn(LogText.Escape($"analytics: cannot delete {path} ({e.Message})"));
                ok = false;
            }
        }
        return ok;
    }
    /// <summary>Most events kept in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 10_000;
    public IReadOnlyList<AnalyticsEvent> Events => _events;
    public event Action<AnalyticsEvent>? Recorded;

    public void Clear() => _events.Clear();

    /// <summary>The latest event of that service and name, or null.</summary>
    public AnalyticsEvent? Last(AnalyticsService service, string name)
    {
        for (int i = _events.Count - 1; i >= 0; i--)
            if (_events[i].Service == service && _events[i].Name == name) return _events[i];
        return null;
    }

    public int CountOf(AnalyticsService service, string name)
    {
        int n = 0;
        foreach (var e in _events) if (e.Service == service && e.Name == name) n++;
        return n;
    }

    internal void Record(AnalyticsService service, string? name, KeyValuePair<string, string>[] parameters)
    {
        var e = new AnalyticsEvent(++_sequence, service, name ?? "", parameters, _utcNow());
        if (_events.Count >= Math.Max(1, Capacity)) _events.RemoveRange(0, Math.Max(1, _events.Count / 10));
        _events.Add(e);
        if (WriteToDisk && FilePath != null) Append(e);
        Recorded?.Invoke(e);
    }

    void Append(AnalyticsEvent e)
    {
        try
        {
            var line = new ArrayBufferWriter<byte>(128);
            using (var w = new Utf8JsonWriter(line, s_lineOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", e.UtcTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteNumber("seq", e.Sequence);
                w.WriteString("version", Version);
                w.WriteString("service", e.Service == AnalyticsService.CustomEvent ? "custom" : "log");
                w.WriteString("name", e.Name);
                w.WriteStartObject("params");
                foreach (var p in e.Parameters) w.WriteString(p.Key, p.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            line.Write("\n"u8);
            RotateIfFull(line.WrittenCount);
            // One write per line, so an interrupted run leaves at most its last line cut short.
            using (var fs = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                fs.Write(line.WrittenSpan);
            if (_failing) _log.Write($"analytics: writing {FilePath} again");
            _failing = false;
        }
        catch (Exception ex)
        {
            if (!_failing) _log.Warn(LogText.Escape($"analytics: cannot write {FilePath} ({ex.Message}); events stay in memory"));
            _failing = true;
        }
    }

    void RotateIfFull(int adding)
    {
        var info = new FileInfo(FilePath!);
        if (!info.Exists || info.Length + adding <= Math.Max(1, MaxFileBytes)) return;
        File.Move(FilePath!, OldCopyPath!, overwrite: true);
    }

    internal static KeyValuePair<string, string>[] Copy(IReadOnlyDictionary<string, string>? parameters)
    {
        if (parameters == null || parameters.Count == 0) return Array.Empty<KeyValuePair<string, string>>();
        var a = new KeyValuePair<string, string>[parameters.Count];
        int i = 0;
        foreach (var kv in parameters)
        {
            if (i == a.Length) break;   // a dictionary that grew while being read
            a[i++] = new(kv.Key ?? "", kv.Value ?? "");
        }
        return i == a.Length ? a : a[..i];
    }

    internal static KeyValuePair<string, string>[] One(string? name, string? value) => new[] { new KeyValuePair<string, string>(name ?? "", value ?? "") };
}

/// <summary>The custom-event service of this build: events go to the recorder.</summary>
public sealed class LocalCustomEventAnalytics : ICustomEventAnalytics
{
    readonly AnalyticsRecorder _recorder;
    public LocalCustomEventAnalytics(AnalyticsRecorder recorder) { _recorder = recorder; }

    public void CustomEvent(string name) =>
        _recorder.Record(AnalyticsService.CustomEvent, name, Array.Empty<KeyValuePair<string, string>>());
    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        _recorder.Record(AnalyticsService.CustomEvent, name, AnalyticsRecorder.Copy(parameters));
    public void CustomEvent(string name, string parameter, string value) =>
        _recorder.Record(AnalyticsService.CustomEvent, name, AnalyticsRecorder.One(parameter, value));
}

/// <summary>The log-event service of this build: events go to the recorder, whether or not it was started.</summary>
public sealed class LocalLogEventAnalytics : ILogEventAnalytics
{
    readonly AnalyticsRecorder _recorder;
    public LocalLogEventAnalytics(AnalyticsRecorder recorder) { _recorder = recorder; }

    /// <summary>What the dependency check answers (tests set a failure).</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;
    public bool IsStarted { get; private set; }
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus);
    public void Start() => IsStarted = true;

    public void LogEvent(string name, string parameter, string value) =>
        _recorder.Record(AnalyticsService.LogEvent, name, AnalyticsRecorder.One(parameter, value));
}
