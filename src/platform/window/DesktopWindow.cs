using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode { Windowed, Fullscreen, Borderless }

/// <summary>A host with a real desktop window: its mode, and where it is and how big while windowed.</summary>
public interface IDesktopWindow
{
    WindowMode Mode { get; set; }
    /// <summary>Position and size of the windowed window, in screen pixels.</summary>
    (int x, int y, int width, int height) WindowedBounds { get; }
    /// <summary>Moves and sizes the windowed window; sizes below the minimum or off every monitor are refused.</summary>
    bool RestoreBounds(int x, int y, int width, int height);
}

public sealed partial class WindowHost : IDesktopWindow
{
    int _windowedX = -1, _windowedY = -1;

    public WindowMode Mode
    {
        get => !_open ? WindowMode.Windowed
            : Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;
        set
        {
            if (!_open || value == Mode) return;
            if (Mode == WindowMode.Windowed) RememberWindowed();
            // Back to a window first, so each change starts from the same place.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            switch (value)
            {
                case WindowMode.Fullscreen:
                    int m = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                    Raylib.ToggleFullscreen();
                    break;
                case WindowMode.Borderless:
                    Raylib.ToggleBorderlessWindowed();
                    break;
                default:
                    Raylib.SetWindowSize(_windowedW, _windowedH);
                    if (_windowedX >= 0) Raylib.SetWindowPosition(_windowedX, _windowedY);
                    break;
            }
        }
    }

    void RememberWindowed()
    {
        _windowedW = Raylib.GetScreenWidth();
        _windowedH = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        _windowedX = (int)p.X;
        _windowedY = (int)p.Y;
    }

    public (int x, int y, int width, int height) WindowedBounds
    {
        get
        {
            if (_open && Mode == WindowMode.Windowed) RememberWindowed();
            return (_windowedX, _windowedY, _windowedW, _windowedH);
        }
    }

    public bool RestoreBounds(int x, int y, int width, int height)
    {
        if (!WindowPlacement.IsSane(x, y, width, height, MonitorSizes())) return false;
        _windowedW = width; _windowedH = height; _windowedX = x; _windowedY = y;
        if (_open && Mode == WindowMode.Windowed)
        {
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition(x, y);
        }
        return true;
    }

    static (int x, int y, int w, int h)[] MonitorSizes()
    {
        int n = Raylib.GetMonitorCount();
        var l = new (int, int, int, int)[n];
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            l[i] = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return l;
    }
}

/// <summary>Whether a remembered window place can be used again.</summary>
public static class WindowPlacement
{
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>
    /// The size a window first opens at on a monitor: the one asked for when it fits with room for
    /// the title bar and a panel, else the largest 16:9 size that does. A monitor of unknown size keeps the ask.
    /// </summary>
    public static (int width, int height) FirstSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        int roomW = monitorWidth - Math.Max(16, monitorWidth / 20), roomH = monitorHeight - Math.Max(48, monitorHeight / 20);
        if (width <= roomW && height <= roomH) return (width, height);
        int k = Math.Min(roomW / 16, roomH / 9);
        return (Math.Max(MinWidth, 16 * k), Math.Max(MinHeight, 9 * k));
    }

    /// <summary>
    /// A size at least the minimum and no bigger than the largest monitor, with its title bar's
    /// middle on some monitor (a monitor unplugged since must not leave the window out of reach).
    /// </summary>
    public static bool IsSane(int x, int y, int width, int height, IReadOnlyList<(int x, int y, int w, int h)> monitors)
    {
        if (width < MinWidth || height < MinHeight || monitors.Count == 0) return false;
        int maxW = 0, maxH = 0;
        foreach (var m in monitors) { maxW = Math.Max(maxW, m.w); maxH = Math.Max(maxH, m.h); }
        if (width > maxW || height > maxH) return false;
        int cx = x + width / 2, cy = y + 10;
        foreach (var m in monitors)
            if (cx >= m.x && cx < m.x + m.w && cy >= m.y && cy < m.y + m.h) return true;
        return false;
    }
}
