/*
 * Draws the world with several samples per pixel and averages them down, using GL entry points
 * read from the native raylib library. Loading fills a static table of function pointers once; a
 * pointer stays null when its export is missing, so callers check before calling. The target's
 * Ensure loads that table, then builds or reuses a framebuffer with a colour and a depth
 * renderbuffer for the wanted size. After drawing, Resolve copies the colour into a single-sampled
 * framebuffer, and Release deletes the GL objects. All of it needs the window's GL context to be
 * current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The few GL calls Raylib does not wrap, taken from the GL loader it carries (looked up once the
/// window is open). Each is null where the driver or the library does not export it.
/// </summary>
internal static unsafe class GlExtra
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    public const int Rgba8 = 0x8058, Depth24 = 0x81A6, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57, Renderer = 0x1F01;
    public const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    public const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    static bool s_looked;
    static IntPtr s_lib;

    /// <summary>
    /// These types must match the GL signatures exactly: the casts in Load are unchecked, so a
    /// wrong parameter list would only show as a corrupted native call.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, GenRenderbuffers, DeleteFramebuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, byte*> GetString;
    public static delegate* unmanaged<int, int, int, void> TexParameteri;
    public static delegate* unmanaged<int, uint, void> BindTexture;

    /// <summary>
    /// The first call must come after the window is open, because the loader's slots hold null
    /// until then and the result of that one look is kept.
    /// </summary>
    public static void Load()
    {
        if (s_looked) return;
        // Set before the attempt, so a library that fails to load is not tried again; the pointers
        // then stay null.
        s_looked = true;
        try { s_lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null); }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return; }
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glad_glGenFramebuffers");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glad_glGenRenderbuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glad_glDeleteFramebuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glad_glDeleteRenderbuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glad_glBindFramebuffer");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glad_glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glad_glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glad_glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Find("glad_glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Find("glad_glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glad_glGetIntegerv");
        GetString = (delegate* unmanaged<int, byte*>)Find("glad_glGetString");
        TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glad_glTexParameteri");
        BindTexture = (delegate* unmanaged<int, uint, void>)Find("glad_glBindTexture");
    }

    // The loader's exports are slots holding the driver's entry points.
    static IntPtr Find(string name) =>
        s_lib != IntPtr.Zero && NativeLibrary.TryGetExport(s_lib, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;

    /// <summary>
    /// Covers the entry points that Ensure, Resolve and Release call, so these need no null checks
    /// of their own. It is false until Load has run.
    /// </summary>
    public static bool CanMultisample =>
        GenFramebuffers != null && GenRenderbuffers != null && DeleteFramebuffers != null && DeleteRenderbuffers != null
        && BindFramebuffer != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null
        && FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null && GetIntegerv != null;

    /// <summary>The driver's name for itself, or empty.</summary>
    public static string RendererName()
    {
        Load();
        if (GetString == null) return "";
        var s = GetString(Renderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";
    }
}

/// <summary>
/// An off-screen multisampled picture the world is drawn into, then resolved into a plain picture or
/// the window; the window itself stays single-sampled, so nothing else pays for the extra samples.
/// </summary>
internal sealed unsafe class MultisampleTarget
{
    public const int Samples = 4;
    /// <summary>
    /// GL names owned by this object; 0 means not created, which Ensure and Release both test.
    /// </summary>
    uint _fbo, _color, _depth;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>
    /// Stays true once set: neither a new size nor Release clears it, so the caller can settle on
    /// drawing without multisampling.
    /// </summary>
    public bool Failed { get; private set; }

    /// <summary>Raylib's view of it, for Begin/EndTextureMode (which bind it and set the viewport from the size).</summary>
    public RenderTexture2D AsTarget => new() { Id = _fbo, Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1 } };

    /// <summary>
    /// Returns true when a target of exactly this size is ready. The same size again costs nothing;
    /// a changed one, say 1280×720 to 1920×1080, deletes the old objects and builds new ones.
    /// </summary>
    public bool Ensure(int w, int h)
    {
        if (Failed) return false;
        if (_fbo != 0 && Width == w && Height == h) return true;
        Release();
        GlExtra.Load();
        if (!GlExtra.CanMultisample) { Failed = true; return false; }
        int most = 0;
        GlExtra.GetIntegerv(GlExtra.MaxSamples, &most);
        // A driver limit of 8 gives 4 samples and a limit of 2 gives 2; a limit of 1 leaves
        // nothing to average and counts as failure. Colour and depth both use this number, since a
        // framebuffer with mixed sample counts is incomplete.
        int samples = Math.Min(Samples, most);
        if (samples < 2) { Failed = true; return false; }
        uint id;
        GlExtra.GenFramebuffers(1, &id); _fbo = id;
        GlExtra.GenRenderbuffers(1, &id); _color = id;
        GlExtra.GenRenderbuffers(1, &id); _depth = id;
        GlExtra.BindRenderbuffer(GlExtra.Renderbuffer, _color);
        GlExtra.RenderbufferStorageMultisample(GlExtra.Renderbuffer, samples, GlExtra.Rgba8, w, h);
        GlExtra.BindRenderbuffer(GlExtra.Renderbuffer, _depth);
        GlExtra.RenderbufferStorageMultisample(GlExtra.Renderbuffer, samples, GlExtra.Depth24, w, h);
        GlExtra.BindRenderbuffer(GlExtra.Renderbuffer, 0);
        GlExtra.BindFramebuffer(GlExtra.Framebuffer, _fbo);
        GlExtra.FramebufferRenderbuffer(GlExtra.Framebuffer, GlExtra.ColorAttachment0, GlExtra.Renderbuffer, _color);
        GlExtra.FramebufferRenderbuffer(GlExtra.Framebuffer, GlExtra.DepthAttachment, GlExtra.Renderbuffer, _depth);
        bool ok = GlExtra.CheckFramebufferStatus(GlExtra.Framebuffer) == GlExtra.FramebufferComplete;
        GlExtra.BindFramebuffer(GlExtra.Framebuffer, 0);
        Width = w; Height = h;
        // Release deletes the half-built objects and sets the size back to 0.
        if (!ok) { Release(); Failed = true; }
        return ok;
    }

    /// <summary>Averages the samples into framebuffer <paramref name="into"/> (0: the window) of the same size.</summary>
    public void Resolve(uint into)
    {
        // Sends Raylib's queued draws to the framebuffer bound now, before the binds below
        // redirect them.
        Rlgl.DrawRenderBatchActive();
        GlExtra.BindFramebuffer(GlExtra.ReadFramebuffer, _fbo);
        GlExtra.BindFramebuffer(GlExtra.DrawFramebuffer, into);
        // Source and destination rectangles are equal, as a multisample resolve requires. Only
        // colour is copied; depth stays behind.
        GlExtra.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlExtra.ColorBufferBit, GlExtra.Nearest);
        // Binds the window for both reading and drawing, even when the result went into a picture,
        // so further drawing there must bind it again.
        GlExtra.BindFramebuffer(GlExtra.Framebuffer, 0);
    }

    /// <summary>
    /// Can be called repeatedly or before any Ensure: zero names are skipped, so the delete
    /// pointers are not touched while still null.
    /// </summary>
    public void Release()
    {
        uint id;
        if (_fbo != 0) { id = _fbo; GlExtra.DeleteFramebuffers(1, &id); }
        if (_color != 0) { id = _color; GlExtra.DeleteRenderbuffers(1, &id); }
        if (_depth != 0) { id = _depth; GlExtra.DeleteRenderbuffers(1, &id); }
        _fbo = _color = _depth = 0;
        Width = Height = 0;
    }
}
