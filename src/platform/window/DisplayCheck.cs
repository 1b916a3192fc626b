using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ShadowErrands.Platform;

/// <summary>What was found out about the display before any window is made.</summary>
public sealed record DisplayFacts
{
    /// <summary>False where nothing is probed (the window library finds its own way there).</summary>
    public bool Probed { get; init; }
    /// <summary>The DISPLAY variable, or null when unset.</summary>
    public string? DisplayName { get; init; }
    public bool DisplayOpens { get; init; }
    /// <summary>Colour bits of the default screen; 0 when unknown.</summary>
    public int Depth { get; init; }
    /// <summary>The OpenGL library for X (GLX) could be loaded.</summary>
    public bool GlLibrary { get; init; }
    public bool Glx { get; init; }
    /// <summary>A double-buffered 8-bit-per-channel frame with a depth buffer is offered.</summary>
    public bool FrameConfig { get; init; }
    /// <summary>An OpenGL 3.3 core context could be made.</summary>
    public bool Gl33 { get; init; }

    public static DisplayFacts NotProbed { get; } = new();
}

/// <summary>
/// Checks, before the window is created, that this machine can show it: an X display that opens,
/// a 24-bit screen, GLX and OpenGL 3.3. Without one of them the window library crashes inside its
/// creation, so the game says what is missing instead.
/// </summary>
public static class DisplayCheck
{
    public const int RequiredDepth = 24;

    /// <summary>One line for the player saying what is missing, or null when the window can be made.</summary>
    public static string? Problem(DisplayFacts f)
    {
        if (!f.Probed) return null;
        string? missing =
            string.IsNullOrEmpty(f.DisplayName) ? "no display was found (DISPLAY is not set)"
            : !f.DisplayOpens ? $"the display {f.DisplayName} cannot be opened"
            : f.Depth > 0 && f.Depth < RequiredDepth ? $"the screen has {f.Depth}-bit colour; {RequiredDepth}-bit is needed"
            : !f.GlLibrary ? "no OpenGL library (libGL) was found"
            : !f.Glx ? $"the display {f.DisplayName} has no OpenGL support (GLX)"
            : !f.FrameConfig ? "the display offers no 24-bit double-buffered OpenGL frame"
            : !f.Gl33 ? "OpenGL 3.3 is not available from the graphics driver"
            : null;
        return missing == null ? null : $"Shadow Errands cannot open its window: {missing}. Run with --headless to play without a display.";
    }

    /// <summary>Probes this machine. Only Linux is probed; elsewhere the facts say so.</summary>
    public static DisplayFacts Detect() => Detect(Environment.GetEnvironmentVariable);

    public static DisplayFacts Detect(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return DisplayFacts.NotProbed;
        var facts = new DisplayFacts { Probed = true, DisplayName = environment("DISPLAY") };
        if (string.IsNullOrEmpty(facts.DisplayName)) return facts;
        try { return X11Probe.Run(facts); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return facts;   // no X library: the display cannot be opened
        }
    }

    static unsafe class X11Probe
    {
        const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
        const int GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;
        const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxCoreProfileBit = 1;

        static int s_xErrors;

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static int OnXError(IntPtr display, IntPtr ev)
        {
            s_xErrors++;
            return 0;
        }

        public static DisplayFacts Run(DisplayFacts facts)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return facts;
            var openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var defaultDepth = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDefaultDepth");
            var setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");

            IntPtr dpy = openDisplay(null);
            if (dpy == IntPtr.Zero) return facts;
            try
            {
                int screen = defaultScreen(dpy);
                facts = facts with { DisplayOpens = true, Depth = defaultDepth(dpy, screen) };
                if (facts.Depth < RequiredDepth) return facts;

                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl)) return facts;
                facts = facts with { GlLibrary = true };
                var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
                int err, ev;
                if (queryExtension(dpy, &err, &ev) == 0) return facts;
                facts = facts with { Glx = true };

                var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
                var getProc = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
                var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");
                int* attribs = stackalloc int[]
                {
                    GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
                    GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 24, 0,
                };
                int count = 0;
                IntPtr* configs = chooseConfig(dpy, screen, attribs, &count);
                if (configs == null || count == 0) return facts;
                facts = facts with { FrameConfig = true };
                try
                {
                    IntPtr create;
                    fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = getProc(name);
                    if (create == IntPtr.Zero) return facts;
                    var createContext = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create;
                    int* ctxAttribs = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxCoreProfileBit, 0 };
                    // A refused version arrives as an X error; the default handler would end the process.
                    s_xErrors = 0;
                    IntPtr previous = setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
                    IntPtr ctx = createContext(dpy, configs[0], IntPtr.Zero, 1, ctxAttribs);
                    sync(dpy, 0);
                    setErrorHandler(previous);
                    if (ctx != IntPtr.Zero) destroyContext(dpy, ctx);
                    return facts with { Gl33 = ctx != IntPtr.Zero && s_xErrors == 0 };
                }
                finally { free(configs); }
            }
            finally { closeDisplay(dpy); }
        }
    }
}
