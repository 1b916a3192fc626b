namespace ShadowErrands.Platform;

/// <summary>
/// The one place a world's systems and services are found, by type (physics, input, advertising,
/// analytics, the level list...). One object may be set under several types (its interface and its
/// own class). Anything set here that is an <see cref="IWorldSystem"/> also takes the frame's hooks,
/// in <see cref="IWorldSystem.Order"/>, systems of equal order in the order they were set.
/// </summary>
public sealed class ServiceRegistry
{
    // Each type gets its own slot number once per process, so a lookup is an array read: the
    // engine's systems are asked for many times a frame.
    static int _slotCount;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1; }

    object?[] _slots = new object?[32];
    readonly List<IWorldSystem> _systems = new();

    /// <summary>The systems in the order the frame calls them.</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;
    internal List<IWorldSystem> SystemList => _systems;

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        var old = _slots[i];
        if (ReferenceEquals(old, service)) return;
        _slots[i] = service;
        if (old != null) Unhook(old);
        if (service is IWorldSystem system && !_systems.Contains(system))
        {
            // After every system of the same order: ties go by when they were set, never by a sort.
            int at = _systems.Count;
            while (at > 0 && _systems[at - 1].Order > system.Order) at--;
            _systems.Insert(at, system);
        }
    }

    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < _slots.Length ? (T?)_slots[i] : null;
    }

    /// <summary>The service of that type, made and set by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = make();
        Set(made);
        return made;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, for a maker that needs no closure (a lookup allocates nothing).</summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> make) where T : class
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = make(state);
        Set(made);
        return made;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public void Remove<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length || _slots[i] is not { } old) return;
        _slots[i] = null;
        Unhook(old);
    }

    // A system leaves the frame once no type finds it any more.
    void Unhook(object old)
    {
        if (old is not IWorldSystem system || Array.IndexOf(_slots, old) >= 0) return;
        _systems.Remove(system);
    }
}

/// <summary>What the game asks of the program around it: screen, window, quitting, links, network.</summary>
public interface IHost
{
    bool IsHeadless { get; }
    /// <summary>Current drawable size in pixels (never below 1×1).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
    /// <summary>The game's preferred design resolution; the canvas scales from it.</summary>
    void SetReferenceResolution(int width, int height);
    int ReferenceWidth { get; }
    int ReferenceHeight { get; }
    void RequestQuit();
    bool QuitRequested { get; }
    /// <summary>Opens an https address in the user's browser; false when refused.</summary>
    bool OpenUrl(string url);
    bool IsNetworkReachable { get; }
    /// <summary>Saves a picture of the next drawn frame; false when the host cannot draw.</summary>
    bool CaptureScreenshot(string path, int superSize);
    /// <summary>Where the game may write its files (preferences, analytics, screenshots).</summary>
    string DataDirectory { get; }
    /// <summary>
    /// Vertical sync and the most frames a second to draw: 0 (or less) for the display's own rate,
    /// <see cref="FramePacing.Uncapped"/> for no cap. Hosts that draw nothing ignore it.
    /// </summary>
    void SetFramePacing(bool vsync, int frameCap) { }
}

public static class FramePacing
{
    /// <summary>The frame cap that means "as fast as the machine can".</summary>
    public const int Uncapped = -1;
    /// <summary>The cap used when the display does not tell its rate.</summary>
    public const int FallbackRate = 60;
    public const int MinCap = 15, MaxCap = 1000;

    /// <summary>The frames a second to cap at (0 for none) for a stored cap and the display's rate.</summary>
    public static int TargetFps(int frameCap, int displayRate)
    {
        if (frameCap == Uncapped) return 0;
        if (frameCap <= 0) return displayRate > 0 ? displayRate : FallbackRate;
        return Math.Clamp(frameCap, MinCap, MaxCap);
    }
}

/// <summary>The host of tests and headless runs: a fixed screen, nothing opened, nothing drawn.</summary>
public class NullHost : IHost
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool IsFullscreen { get; private set; }
    public void SetFullscreen(bool on) => IsFullscreen = on;
    public int ReferenceWidth { get; private set; } = 1280;
    public int ReferenceHeight { get; private set; } = 720;
    public void SetReferenceResolution(int w, int h) { if (w > 0 && h > 0) { ReferenceWidth = w; ReferenceHeight = h; } }
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsSafeWebAddress(url)) return false;
        OpenedUrls.Add(url);
        return true;
    }
    public bool IsNetworkReachable { get; set; } = true;
    public bool CaptureScreenshot(string path, int superSize) => false;
    public string DataDirectory { get; set; } = Path.GetTempPath();
}

public static class UrlPolicy
{
    /// <summary>Only absolute https addresses without control characters leave the game.</summary>
    public static bool IsSafeWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (char ch in url) if (char.IsControl(ch) || ch == ' ') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(u.Host);
    }
}
