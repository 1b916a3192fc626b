using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The desktop window: opens it, toggles fullscreen (F11, Alt+Enter), pauses the game while the
/// window is in the background, draws frames through <see cref="RaylibRenderer"/> and saves screenshots.
/// </summary>
public sealed partial class WindowHost : IHost, IDisposable
{
    public const string Title = "Shadow Errands";

    readonly FocusPause _focus = new();
    /// <summary>The game stops while the window is in the background; off for runs nobody plays (screenshots, demos).</summary>
    public bool PauseInBackground { get; set; } = true;
    RaylibRenderer? _renderer;
    World? _world;
    bool _open, _quit;
    string? _shotPath;
    int _shotSuper = 1;
    long _netCheckedAt;
    bool _netChecked;
    bool _netReachable;
    int _windowedW = 1280, _windowedH = 720;

    bool _vsync;
    int _frameCap;
    readonly FrameStats _overlayStats = new(120);
    PerfOverlay? _overlay;
    bool _overlayShown;
    long _lastFrameTicks, _lastFrameBytes;

    /// <summary>When set, every drawn frame is also recorded here (the --bench-frames report).</summary>
    public FrameStats? Stats { get; set; }
    public bool PerfOverlayShown => _overlayShown;

    public WindowHost(string dataDirectory, int width = 1280, int height = 720, bool vsync = true)
    {
        DataDirectory = dataDirectory;
        _vsync = vsync;
        // A window made without vsync is a measuring one: nothing holds its frames back.
        _frameCap = vsync ? 0 : FramePacing.Uncapped;
        _windowedW = Math.Max(1, width);
        _windowedH = Math.Max(1, height);
    }

    public string DataDirectory { get; }
    public bool IsHeadless => false;
    public RaylibRenderer? Renderer => _renderer;

    /// <summary>Path of the last screenshot written and whether it was saved.</summary>
    public (string path, bool ok)? LastScreenshot { get; private set; }

    /// <summary>Opens the window; the renderer is made for <paramref name="world"/>'s log.</summary>
    public void Open(World world)
    {
        if (_open) return;
        _world = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A single-sampled window: the renderer multisamples the world off screen where the driver does it well,
        // so the interface and the final copy never pay for extra samples.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_windowedW, _windowedH, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        FitToMonitor();
        Raylib.SetWindowMinSize(320, 180);
        SetIcon();
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        ApplyFramePacing();
        _renderer = new RaylibRenderer(world.Log);
        Attach(world);
    }

    // Only the monitor it opened on says how much room there is; a window larger than that opens partly off screen.
    void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = WindowPlacement.FirstSize(_windowedW, _windowedH, mw, mh);
        if (w == _windowedW && h == _windowedH) return;
        _windowedW = w;
        _windowedH = h;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    static void SetIcon()
    {
        var icon = GameIcon.Make(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Makes <paramref name="world"/> the one this window drives: its input comes from the keyboard,
    /// mouse and pad, and its interface can measure text through <see cref="IDraw2D"/> in its services.
    /// </summary>
    public void Attach(World world)
    {
        // The overlay stays up across a change of world.
        if (_overlay != null && _overlayShown && _world != world)
        {
            _world?.Drawables.Remove(_overlay);
            world.Drawables.Add(_overlay);
        }
        _world = world;
        world.Host = this;
        if (!_open || _renderer == null) return;
        if (world.Input.Device is not RaylibInputDevice) world.Input.Device = new RaylibInputDevice();
        world.Services.Set<IDraw2D>(_renderer.Draw2D);
    }

    public bool ShouldClose => _quit || (_open && Raylib.WindowShouldClose());

    public int ScreenWidth => _open ? Math.Max(1, Raylib.GetRenderWidth()) : _windowedW;
    public int ScreenHeight => _open ? Math.Max(1, Raylib.GetRenderHeight()) : _windowedH;

    public bool IsFullscreen => _open && Mode != WindowMode.Windowed;

    /// <summary>F11 and Alt+Enter: borderless over the whole monitor, or back to the window (from either full mode).</summary>
    public void SetFullscreen(bool on)
    {
        if (!_open || on == IsFullscreen) return;
        Mode = on ? WindowMode.Borderless : WindowMode.Windowed;
    }

    public int ReferenceWidth { get; private set; } = 1280;
    public int ReferenceHeight { get; private set; } = 720;
    public void SetReferenceResolution(int width, int height)
    {
        if (width > 0 && height > 0) { ReferenceWidth = width; ReferenceHeight = height; }
    }

    public void SetFramePacing(bool vsync, int frameCap)
    {
        _vsync = vsync;
        _frameCap = frameCap;
        ApplyFramePacing();
    }

    void ApplyFramePacing()
    {
        if (!_open) return;
        if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        FrameEnd.TargetFps = FramePacing.TargetFps(_frameCap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
    }

    /// <summary>Shows or hides the performance overlay (F3).</summary>
    public void ShowPerfOverlay(bool on)
    {
        if (_world == null || on == _overlayShown) return;
        _overlay ??= new PerfOverlay(_overlayStats);
        _overlayShown = on;
        if (on) _world.Drawables.Add(_overlay);
        else _world.Drawables.Remove(_overlay);
    }

    public void RequestQuit() => _quit = true;
    public bool QuitRequested => _quit;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsSafeWebAddress(url)) return false;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            _world?.Log.Warn(LogText.Escape($"could not open {url}: {e.Message}"));
            return false;
        }
    }

    /// <summary>Whether an interface other than loopback is up with an address; checked at most every two seconds.</summary>
    public bool IsNetworkReachable
    {
        get
        {
            long now = Environment.TickCount64;
            if (_netChecked && now - _netCheckedAt < 2000) return _netReachable;
            _netChecked = true;
            _netCheckedAt = now;
            _netReachable = ProbeNetwork();
            return _netReachable;
        }
    }

    static bool ProbeNetwork()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var a in ni.GetIPProperties().UnicastAddresses)
                    if (!System.Net.IPAddress.IsLoopback(a.Address)) return true;
            }
            return false;
        }
        catch (NetworkInformationException) { return false; }
        catch (PlatformNotSupportedException) { return false; }
    }

    public bool CaptureScreenshot(string path, int superSize)
    {
        if (!_open || string.IsNullOrWhiteSpace(path)) return false;
        if (!Path.IsPathRooted(path)) path = Path.Combine(DataDirectory, path);
        _shotPath = path;
        _shotSuper = Math.Max(1, superSize);
        return true;
    }

    /// <summary>
    /// Start of a frame, before the world steps: window keys and the focus pause.
    /// </summary>
    public void BeginFrame()
    {
        if (!_open || _world == null) return;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            SetFullscreen(!IsFullscreen);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowPerfOverlay(!_overlayShown);
        bool focused = Raylib.IsWindowFocused();
        if (PauseInBackground) _focus.Update(focused, _world.Time);
        _world.Focus.Report(focused);
    }

    /// <summary>Draws the attached world; a window shrunk to nothing draws nothing but still handles its events.</summary>
    public void Render()
    {
        if (!_open || _renderer == null || _world == null) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0 || Raylib.IsWindowMinimized())
        {
            Raylib.PollInputEvents();
            Raylib.WaitTime(1.0 / 30);
            return;
        }
        var shot = _shotPath;
        _shotPath = null;
        bool ok = _renderer.DrawFrame(_world, w, h, shot, _shotSuper);
        RecordFrame();
        if (shot != null)
        {
            LastScreenshot = (shot, ok);
            if (ok) _world.Log.Write($"screenshot saved to {shot}");
        }
    }

    // From the end of one drawn frame to the end of the next: what the player waits for a picture.
    void RecordFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_lastFrameTicks != 0)
        {
            float ms = (float)((now - _lastFrameTicks) * 1000.0 / Stopwatch.Frequency);
            long allocated = bytes - _lastFrameBytes;
            int draws = _renderer!.MeshDrawsLastFrame, tris = _renderer.TrianglesLastFrame;
            _overlayStats.Add(ms, draws, tris, allocated);
            Stats?.Add(ms, draws, tris, allocated);
            _overlay?.Tick(now / (double)Stopwatch.Frequency, allocated);
        }
        _lastFrameTicks = now;
        _lastFrameBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Real seconds since the last frame.</summary>
    public float FrameTime => _open ? FrameEnd.FrameTime : 0f;

    public void Dispose()
    {
        if (!_open) return;
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _open = false;
    }
}
