using System.Runtime.InteropServices;

namespace ShadowErrands.Platform;

/// <summary>
/// Joins button events with the polled button state. A polled state only shows what the button is at
/// each frame, so a press and its release that both fall between two frames (a quick click, a touchpad
/// tap) leave no trace in it; the events still saw them, and that counts as a press and a release in
/// the same frame.
/// </summary>
public sealed class ClickLatch
{
    bool _pendingPress;

    /// <summary>This frame's press and release for one button.</summary>
    /// <param name="sawPress">The events since the last frame held a press.</param>
    /// <param name="sawRelease">They held a release.</param>
    public (bool pressed, bool released) Settle(bool polledPressed, bool polledDown, bool polledReleased, bool sawPress, bool sawRelease)
    {
        bool press = sawPress || _pendingPress;
        _pendingPress = false;
        if (polledPressed || polledDown || polledReleased) return (polledPressed, polledReleased);
        if (press && sawRelease) return (true, true);
        // The event may have come in just after the state was polled; the state shows it next frame,
        // or the release that follows makes it a quick click then.
        if (sawPress) _pendingPress = true;
        return (false, false);
    }
}

/// <summary>
/// The X server's raw button events on a connection of our own, which sees every press and release
/// however close together they come. Null where there is no X display or no input extension.
/// </summary>
public sealed class X11RawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllDevices = 0;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public IntPtr Mask; }

    // Offsets into an XGenericEventCookie and an XIRawEvent on 64-bit builds.
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    IntPtr _display, _event, _mask;
    readonly int _opcode;

    X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(256);
        _mask = Marshal.AllocHGlobal(4);
        for (int i = 0; i < 4; i++) Marshal.WriteByte(_mask, i, 0);
        Marshal.WriteByte(_mask, XI_RawButtonPress >> 3, (byte)(1 << (XI_RawButtonPress & 7)));
        Marshal.WriteByte(_mask, XI_RawButtonRelease >> 3, (byte)(Marshal.ReadByte(_mask, XI_RawButtonRelease >> 3) | (1 << (XI_RawButtonRelease & 7))));
        var m = new EventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = _mask };
        XISelectEvents(_display, XDefaultRootWindow(_display), ref m, 1);
        XFlush(_display);
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every event waiting; says whether a press and a release of <paramref name="button"/> (1 the left) were among them.</summary>
    public void Drain(int button, out bool pressed, out bool released)
    {
        pressed = released = false;
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int type = Marshal.ReadInt32(_event, CookieEvType);
            var data = Marshal.ReadIntPtr(_event, CookieData);
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, RawDetail) == button)
            {
                if (type == XI_RawButtonPress) pressed = true;
                else if (type == XI_RawButtonRelease) released = true;
            }
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
        if (_event != IntPtr.Zero) { Marshal.FreeHGlobal(_event); _event = IntPtr.Zero; }
        if (_mask != IntPtr.Zero) { Marshal.FreeHGlobal(_mask); _mask = IntPtr.Zero; }
    }
}
