/*
 * Turns a World into one finished window frame per DrawFrame call and owns the GPU objects that
 * needs. DrawFrame brings the static meshes up to date, draws the cameras with their own targets,
 * fills the sun's depth picture, draws the screen cameras into the window or an off-screen
 * picture, runs the screen passes and ends with the overlays. DrawCamera does the work for one
 * camera, and both share the reused lists, the one material and the per-frame counters held in
 * fields. GPU objects hang on the scene's own objects through their Native fields, so a null or
 * foreign Native means not uploaded yet. While a capture is running, the drawing steps also write
 * themselves into _capture in the order they happen. The constructor and Dispose need the window's
 * graphics context to be open.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace ShadowErrands.Platform;

/// <summary>
/// Draws a world through Raylib. It only reads the scene: static geometry merged per colour,
/// dynamic renderers one by one, world effects, off-screen cameras, screen effects, then the
/// interface. Create it after the window is open.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Kept in StaticBatch.Native. A batch without one is skipped by the drawing loops, so
    /// uploading has to come before drawing.
    /// </summary>
    sealed class MeshHandle { public Mesh Mesh; }
    /// <summary>
    /// Kept in RenderTarget.Native. LastUsed is the frame number at which a camera drew the picture
    /// or the interface asked for it, and ReleaseUnusedTargets measures age from it.
    /// </summary>
    sealed class TargetHandle { public RenderTexture2D Rt; public int LastUsed; }
    sealed class EffectHandle
    {
        /// <summary>
        /// Stays at its default when compilation fails, so test Ok before using it.
        /// </summary>
        public Shader Shader;
        public bool Ok;
        /// <summary>
        /// Uniform locations, where -1 means the shader has no such uniform and the value is not
        /// sent.
        /// </summary>
        public int Resolution = -1, Time = -1;
        public string Source = "";
        /// <summary>
        /// Remembers missing names too, as -1, so a name the shader lacks is looked up once and not
        /// every frame.
        /// </summary>
        public readonly Dictionary<string, int> Locations = new();
    }

    readonly Log _log;
    Shader _lit;
    readonly bool _litOk;
    /// <summary>
    /// One material serves the unskinned lit meshes. DrawMesh rewrites its colour before each draw,
    /// so nothing may rely on the colour left in it.
    /// </summary>
    Material _material;
    /// <summary>
    /// Indexed by the numeric value of PrimitiveShape, so the length has to cover every shape value
    /// that is drawn: a shape numbered 6 would fall outside the array.
    /// </summary>
    readonly Mesh[] _unit = new Mesh[6];
    Texture2D _soft, _grain;
    readonly StaticBatcher _batcher = new();
    readonly List<StaticBatch> _removedBatches = new(), _addedBatches = new();
    readonly List<Camera> _cameras = new();
    readonly List<ICameraListener> _listeners = new();
    /// <summary>
    /// One of renderer and batch is set and the other is null. The distance is squared, which sorts
    /// the same way as the true distance and saves a square root.
    /// </summary>
    readonly List<(float distance, MeshRenderer? renderer, StaticBatch? batch)> _transparent = new();
    readonly List<(float distance, StaticBatch batch)> _opaque = new();
    readonly List<IDrawable2D> _overlays = new();
    /// <summary>
    /// Compares by reference, so two objects that call themselves equal are still reported
    /// separately, and each is logged once in the renderer's life.
    /// </summary>
    readonly HashSet<object> _reportedFailures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The targets that were given a picture by TargetFor. ReleaseUnusedTargets and Dispose walk
    /// this list, so a target with a handle must be in it or its picture is not freed.
    /// </summary>
    readonly List<RenderTarget> _targets = new();
    /// <summary>
    /// Counts DrawFrame calls. Camera redraw intervals and the ages of pictures are measured in it,
    /// not in seconds.
    /// </summary>
    int _frame;
    readonly Draw3D _draw3D;
    readonly Vector4[] _pointPos = new Vector4[4];
    readonly Vector3[] _pointCol = new Vector3[4];
    /// <summary>
    /// An id of 0 means not created. Ensure makes them on demand and makes them again when the size
    /// changes.
    /// </summary>
    RenderTexture2D _sceneRt, _pingRt, _superRt;
    /// <summary>
    /// Once set it stays set: neither Ensure nor TargetFor tries to create another picture, which
    /// avoids a failing attempt and a log line in every frame.
    /// </summary>
    bool _rtFailed;

    // The sun's depth picture: a framebuffer with a depth texture only, drawn with a depth-only shader.
    readonly ShadowPlan _shadowPlan = new();
    /// <summary>
    /// Created on the first frame that needs shadows and kept until Dispose, because its size does
    /// not depend on the window.
    /// </summary>
    RenderTexture2D _shadowRt;
    Shader _depthShader;
    Material _depthMaterial;
    (string? Vertex, string Fragment) _depthSource;
    TextureFilter _sceneFilter, _pingFilter;
    /// <summary>
    /// _shadowFailed is lasting, like _rtFailed. _shadowsThisFrame is set anew in each frame before
    /// the screen cameras read it.
    /// </summary>
    bool _shadowFailed, _shadowsThisFrame;

    // Edge smoothing: the window's own multisampling where the driver gives it, else a screen pass.
    readonly PostEffect _smoothing = PostEffect.FromFile("edge smoothing", "smooth.fs");
    readonly List<PostEffect> _passes = new();
    // The planned passes drawn together, so the screen is filled once.
    readonly PostEffect _combined = PostEffect.FromFile("screen effects", ScreenPassPlan.CombinedFile);
    readonly MultisampleTarget _msaa = new();
    /// <summary>
    /// Null until the driver has been asked, since the answer needs a live graphics context.
    /// </summary>
    bool? _software;
    /// <summary>How the last frame smoothed its edges.</summary>
    public EdgeSmoothing EdgesLastFrame { get; private set; }

    // The lit shader's uniform locations.
    readonly LitProgram? _litProgram;

    public RaylibDraw2D Draw2D { get; }
    /// <summary>Meshes drawn in the last frame (world, off-screen cameras and effects).</summary>
    public int MeshDrawsLastFrame { get; private set; }
    /// <summary>Triangles of those meshes and of the batched effect triangles.</summary>
    public int TrianglesLastFrame { get; private set; }
    /// <summary>Off-screen camera pictures drawn in the last frame (the others showed an older picture).</summary>
    public int PicturesDrawnLastFrame { get; private set; }

    /// <summary>When set, the next frame's screen camera records what it draws into it, then this is cleared.</summary>
    public RenderCapture? CaptureNext { get; set; }
    /// <summary>
    /// Set only while DrawFrame is recording. The drawing helpers test it for null, so an ordinary
    /// frame pays just for that test.
    /// </summary>
    RenderCapture? _capture;
    public int StaticBatchCount => _batcher.Batches.Count;
    public bool LitShaderLoaded => _litOk;

    /// <summary>
    /// The world of the latest DrawFrame, kept so that Guard can read its error setting and Ensure
    /// can switch off its screen effects.
    /// </summary>
    World? _world;
    /// <summary>
    /// Running counts of the frame being drawn. They are copied to the public properties at the
    /// end, so a reader between frames sees whole numbers and not a partial count.
    /// </summary>
    int _draws, _tris, _pictures;

    public RaylibRenderer(Log log)
    {
        _log = log;
        _draw3D = new Draw3D(this);
        // Draw2D gets TargetTexture as a callback, so it can show a camera's picture without
        // knowing how the handles are stored.
        Draw2D = new RaylibDraw2D(log, TargetTexture);

        var vs = ContentFiles.Find("shaders/lit.vs");
        var fs = ContentFiles.Find("shaders/lit.fs");
        _material = Raylib.LoadMaterialDefault();
        if (vs != null && fs != null)
        {
            _lit = Raylib.LoadShader(vs, fs);
            // Raylib can answer a failed load with its default shader instead of id 0, so both
            // have to be ruled out before the lit shader counts as loaded.
            _litOk = _lit.Id != 0 && _lit.Id != Rlgl.GetShaderIdDefault();
        }
        if (_litOk)
        {
            _material.Shader = _lit;
        }
        else
        {
            _log.Warn(vs == null || fs == null
                ? "lighting shader files not found; drawing with the default shader"
                : "lighting shader did not compile; drawing with the default shader");
        }
        if (_litOk)
        {
            _litProgram = new LitProgram(_lit);
            _material.Shader = _lit;
        }

        // Fills the array in the order of the enum's values, which is what lets the drawing code
        // index it with a cast.
        for (int i = 0; i < _unit.Length; i++) _unit[i] = Upload(PrimitiveMeshes.Get((PrimitiveShape)i));

        _grain = GrainTexture();
        if (_litOk)
        {
            // The grain travels in the material's emission slot because Raylib binds the
            // material's textures by itself when it draws a mesh. The lit shader reads it as
            // grain, not as glow.
            _material.Maps[(int)MaterialMapIndex.Emission].Texture = _grain;
            _material.Shader = _lit;
        }

        // White throughout with only the alpha falling off, so the vertex colour alone decides the
        // tint of billboards and spots.
        var img = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        // The pixels are on the graphics card by now, so the copy in main memory can go.
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    /// <summary>Side of the tiling square of random values the surface grain is read from.</summary>
    internal const int GrainSize = 64;

    /// <summary>
    /// Random values that tile, read smoothly by the lit shader as the surface grain: one filtered read
    /// where hashing the noise's corners took sixteen.
    /// </summary>
    static Texture2D GrainTexture()
    {
        var values = GrainValues(GrainSize);
        var img = new RImage { Width = GrainSize, Height = GrainSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // UnloadImage frees this block with Raylib's allocator, so it must come from Raylib's
        // allocator and not from managed memory.
        img.Data = Raylib.MemAlloc((uint)values.Length);
        values.AsSpan().CopyTo(new Span<byte>(img.Data, values.Length));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Repeating is what lets coordinates beyond 0 to 1 run on into the next tile.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The grain's values, the same on every run (a fixed integer hash, not a seeded generator).</summary>
    internal static byte[] GrainValues(int size)
    {
        var v = new byte[size * size];
        for (int i = 0; i < v.Length; i++)
        {
            // The multiplications rely on 32-bit wraparound to mix the bits. Index 0 stays 0
            // through every step, so the first value is 0.
            uint h = (uint)i * 0x9E3779B1u;
            h ^= h >> 15; h *= 0x85EBCA77u; h ^= h >> 13; h *= 0xC2B2AE3Du; h ^= h >> 16;
            // Keeps the top byte, into which the multiplications have carried the influence of the
            // lower bits.
            v[i] = (byte)(h >> 24);
        }
        return v;
    }

    /// <summary>Copies CPU triangles into Raylib-owned memory and uploads them (UnloadMesh frees both).</summary>
    internal static Mesh Upload(MeshData data)
    {
        // The indices are 16-bit, so one mesh can address at most 65,536 vertices. Larger geometry
        // has to be split before it arrives here.
        var m = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // Counts are in elements and MemAlloc wants bytes, hence the sizeof. The managed arrays
        // stay with the caller and are not referenced afterwards.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Length * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Length * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        data.Positions.AsSpan().CopyTo(new Span<float>(m.Vertices, data.Positions.Length));
        data.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, data.Normals.Length));
        data.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, data.Indices.Length));
        // Passed by reference because the upload writes the buffer ids into the struct; a copy
        // taken earlier would have nothing to draw. False marks the buffers as not meant for later
        // updates.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Sets the colour a material's shader receives as colDiffuse.</summary>
    internal static void SetDiffuse(Material material, RColor c) => material.Maps[0].Color = c;

    /// <summary>
    /// Clamps first, then adds a half so the cast rounds to the nearest step: 0.5 becomes 127.5 +
    /// 0.5 = 128, and 1 becomes 255.5, cut to 255. Without the clamp a value above 1 would not fit
    /// a byte.
    /// </summary>
    internal static RColor C(Color c) => new(
        (byte)(MathX.Clamp01(c.R) * 255 + 0.5f), (byte)(MathX.Clamp01(c.G) * 255 + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255 + 0.5f), (byte)(MathX.Clamp01(c.A) * 255 + 0.5f));

    // ---------- the frame ----------

    /// <summary>
    /// Draws one frame of <paramref name="world"/> at the window's size, between BeginDrawing and
    /// EndDrawing. With <paramref name="screenshotPath"/> the finished frame is also saved as a PNG,
    /// drawn <paramref name="superSize"/> times larger off screen when asked; returns false if saving failed.
    /// </summary>
    public bool DrawFrame(World world, int width, int height, string? screenshotPath = null, int superSize = 1)
    {
        _world = world;
        _draws = 0;
        _tris = 0;
        _pictures = 0;
        _frame++;
        // True on every 256th frame. With the limit of 600 frames in ReleaseUnusedTargets, a
        // forgotten picture is freed between 600 and 855 frames after its last use.
        if ((_frame & 255) == 0) { ReleaseUnusedTargets(); ReleaseUnusedMaps(); ReleaseUnusedSkinned(); }
        bool saved = true;
        // A window without area would otherwise lead to a division by zero in the aspect ratio and
        // to pictures of size 0.
        width = Math.Max(1, width); height = Math.Max(1, height);
        var rs = world.Render;
        // Has to come before any drawing, because the cameras and the shadow pass all read the
        // batches and their uploaded meshes.
        SyncStatic(rs);
        PrepareSkinned(rs.Scene);
        rs.Scene.CamerasInDrawOrder(_cameras);

        int scale = 1;
        if (screenshotPath != null && superSize > 1)
        {
            // The loop below lowers the factor until both sides fit in 8192 pixels. For a 1920 by
            // 1080 window and a wish of 8, five times is still 9600 wide, so it stops at 4 with
            // 7680 by 4320.
            scale = Math.Clamp(superSize, 1, 8);
            while (scale > 1 && (width * scale > 8192 || height * scale > 8192)) scale--;
        }
        int w = width * scale, h = height * scale;

        // Only a frame at window size is recorded. The request is cleared either way, so asking
        // for a capture together with an enlarged screenshot uses the request up without a
        // recording.
        RenderCapture? capturing = scale == 1 ? CaptureNext : null;
        CaptureNext = null;
        capturing?.Clear();
        if (capturing != null && _litOk)
        {
            capturing.Texture(_grain, TextureFilter.Bilinear, TextureWrap.Repeat);
            // Tells the recording which texture the shader's sampler reads, since that link is
            // made by the material slot and would not show up in the draw commands.
            capturing.Samplers.Add((_lit.Id, "grainMap", _grain.Id));
            if (_skinLit != null) capturing.Samplers.Add((_skinLit.Shader.Id, "grainMap", _grain.Id));
        }
        _capture = capturing;
        if (capturing != null) RecordSetup(capturing);

        Raylib.BeginDrawing();
        _capture?.Part("world");

        // Off-screen cameras first, so the interface shows this frame's minimap.
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.Target == null) continue;
            // Must be read before TargetFor, which fills Native. A picture that has just been
            // created holds nothing yet, so it is drawn even when the camera's interval says to
            // wait.
            bool fresh = cam.Target.Native == null;
            var rt = TargetFor(cam.Target);
            if (rt == null) continue;
            if (!cam.TakePictureDue(_frame) && !fresh)
            {
                if (_capture != null) _capture.HeldPictures++;
                continue;
            }
            _pictures++;
            // With a map, DrawCamera puts it in the place of the static batches; with null it
            // draws the batches themselves. Moving renderers are drawn in both cases.
            var map = MapFor(cam, world);
            Raylib.BeginTextureMode(rt.Value);
            _capture?.Begin(rt.Value, TextureFilter.Bilinear, cam.RedrawEvery);
            // DrawCamera fills the colour only for SolidColor cameras. For the others the picture
            // starts out transparent, so the last picture does not shine through.
            if (cam.Clear != CameraClear.SolidColor) Clear(new RColor(0, 0, 0, 0));
            // Without effects there is no sky, no sun shadow and no particles in the picture,
            // which is why these cameras can run before the shadow map is drawn.
            DrawCamera(cam, cam.Target.Width, cam.Target.Height, world, false, true, map);
            Raylib.EndTextureMode();
            _capture?.Add(CaptureOp.End);
        }

        // The first camera without a target is the one the shadow is planned around. Later screen
        // cameras use the same shadow picture.
        Camera? screenCamera = null;
        for (int i = 0; i < _cameras.Count && screenCamera == null; i++)
            if (_cameras[i].Target == null) screenCamera = _cameras[i];
        // Drawn here, before any scene target is opened, because Raylib's texture modes do not
        // nest: ending the shadow picture would also end the target around it.
        _shadowsThisFrame = DrawShadowMap(rs, screenCamera, capturing);

        // Null stands for the window itself throughout this method, so Begin and End do nothing
        // for it.
        RenderTexture2D? final = scale > 1 ? Ensure(ref _superRt, w, h) : null;
        // Falls back to a screenshot at window size when the large picture cannot be made. It is
        // then read from the window further down.
        if (scale > 1 && final == null) { scale = 1; w = width; h = height; }
        // The world at the render scale (a screenshot is drawn whole); the interface at the window's size.
        int sw = w, sh = h;
        // Rounded and kept at 1 or more. A 1280 by 720 window at a render scale of 0.75 draws its
        // world at 960 by 540, while the interface keeps 1280 by 720.
        if (scale == 1 && rs.RenderScale < 1f)
        {
            sw = Math.Max(1, (int)MathF.Round(w * rs.RenderScale));
            sh = Math.Max(1, (int)MathF.Round(h * rs.RenderScale));
        }
        bool scaled = sw != w || sh != h;
        var edges = ScreenPassPlan.ChooseSmoothing(rs.Quality, SoftwareRenderer(), !_msaa.Failed);
        bool passes = PlanScreenPasses(rs, edges == EdgeSmoothing.Multisample);
        // Ensure comes last in the condition so that the scene picture is created only when a pass
        // or a stretch needs it.
        bool post = rs.PostEffectsSupported && (scaled || passes) && Ensure(ref _sceneRt, sw, sh) != null;
        // With no scene picture the world goes straight to the frame, so it has to be drawn at the
        // frame's size again.
        if (!post) { sw = w; sh = h; scaled = false; }
        bool msaa = edges == EdgeSmoothing.Multisample && _msaa.Ensure(sw, sh);
        if (edges == EdgeSmoothing.Multisample && !msaa)
        {
            // Asked for, but the driver would not make one: High smooths with the pass from now on.
            edges = ScreenPassPlan.ChooseSmoothing(rs.Quality, SoftwareRenderer(), false);
            passes = PlanScreenPasses(rs, false);
            // The passes were planned anew, so whether a scene picture is needed has to be decided
            // anew too: a smoothing pass may now be the only reason for one.
            post = rs.PostEffectsSupported && (scaled || passes) && Ensure(ref _sceneRt, sw, sh) != null;
            if (!post) { sw = w; sh = h; scaled = false; }
        }
        // Reports what happened and not what was chosen: when the pass was chosen but did not get
        // into the plan, the answer is None.
        EdgesLastFrame = edges == EdgeSmoothing.Pass && !_passes.Contains(_smoothing) ? EdgeSmoothing.None : edges;
        // Stretched smoothly, not in blocks; edge smoothing reads between pixels too.
        _sceneFilter = scaled || _passes.Contains(_smoothing) ? TextureFilter.Bilinear : TextureFilter.Point;
        if (post) Raylib.SetTextureFilter(_sceneRt.Texture, _sceneFilter);
        // The multisampled target wins when there is one. Its picture reaches the scene picture,
        // the large frame or the window through Resolve.
        RenderTexture2D? sceneTarget = msaa ? _msaa.AsTarget : post ? _sceneRt : final;

        Begin(sceneTarget);
        if (post) _capture?.Begin(_sceneRt, _sceneFilter);
        bool first = true;
        bool anyScreenCamera = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.Target != null) continue;
            // A first camera that clears no colour of its own gets a black background. Later ones
            // keep the picture drawn before them, which is how cameras are layered.
            if (first && cam.Clear != CameraClear.SolidColor) Clear(new RColor(0, 0, 0, 255));
            DrawCamera(cam, sw, sh, world, true, first);
            first = false;
            anyScreenCamera = true;
        }
        // With no camera to clear the frame, it would still show what was in the buffer.
        if (!anyScreenCamera) Clear(new RColor(0, 0, 0, 255));
        End(sceneTarget);
        if (post) _capture?.Add(CaptureOp.End);
        // Has to follow End, when drawing into the multisampled target is complete, and come
        // before the passes that read the scene picture. Id 0 is the window's own framebuffer.
        if (msaa) _msaa.Resolve(post ? _sceneRt.Id : final?.Id ?? 0);

        // Hand the world's picture to the driver now: a software rasteriser fills it while the interface is laid out.
        Flush();
        if (post)
        {
            _capture?.Part("screen");
            ApplyPostEffects(world, final, w, h, sw, sh, capturing);
        }

        // The window or the large frame is opened again at its full size, so the interface is laid
        // over the finished world and is not touched by the screen passes.
        Begin(final);
        _capture?.Part("interface");
        Draw2D.Recording = capturing;
        DrawOverlays(world, w, h, scale);
        Draw2D.Recording = null;
        // Recording ends with the interface. Showing the enlarged screenshot in the window is not
        // part of a captured frame.
        _capture = null;
        // Queued interface quads must be in the framebuffer before it is read back for a
        // screenshot, or they would be missing from the file.
        Rlgl.DrawRenderBatchActive();
        if (screenshotPath != null && final == null) saved = SaveScreen(screenshotPath);
        End(final);

        if (final != null)
        {
            saved = SaveTexture(final.Value.Texture, screenshotPath!);
            // Show the large frame scaled down so the window is not left blank.
            Raylib.DrawTexturePro(final.Value.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
            // The queued quad still refers to the large picture's texture, so it has to be drawn
            // before the next line frees that texture.
            Rlgl.DrawRenderBatchActive();
            // Freed at once instead of kept for reuse, as a picture of up to 8192 by 8192 is a lot
            // of memory to hold for an occasional screenshot.
            Release(ref _superRt);
        }
        FrameEnd.Finish();
        MeshDrawsLastFrame = _draws;
        TrianglesLastFrame = _tris;
        PicturesDrawnLastFrame = _pictures;
        return saved;
    }

    static delegate* unmanaged<void> s_glFlush;
    /// <summary>
    /// Kept apart from the pointer because null is a valid answer too. Without it a driver with no
    /// export would be searched again at every flush.
    /// </summary>
    static bool s_glFlushLooked;

    /// <summary>The driver's glFlush through the GL loader Raylib carries (looked up once the window is open); none where it is not exported.</summary>
    static delegate* unmanaged<void> FindGlFlush()
    {
        try
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot)) return null;
            // The exported symbol is a variable that holds the function's address, not the
            // function, hence the extra read through the pointer. That variable is filled when
            // Raylib opens the window.
            return (delegate* unmanaged<void>)*(IntPtr*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The renderer's own flush points come through here so that the recording shows them at the
    /// same place in the command order.
    /// </summary>
    void Flush()
    {
        GlFlush();
        _capture?.Add(CaptureOp.Flush);
    }

    void Clear(RColor c)
    {
        Raylib.ClearBackground(c);
        _capture?.Add(new CaptureCommand { Op = CaptureOp.Clear, Color = c });
    }

    /// <summary>What a captured frame takes as given: the lit shader, the values set on it once, the textures it reads.</summary>
    void RecordSetup(RenderCapture capture)
    {
        // Without the lit shader there is nothing to describe, as the meshes are then drawn with
        // Raylib's default shader.
        if (!_litOk) return;
        var vs = ContentFiles.Find("shaders/lit.vs");
        var fs = ContentFiles.Find("shaders/lit.fs");
        if (vs != null && fs != null) capture.Shaders[_lit.Id] = (File.ReadAllText(vs), File.ReadAllText(fs));
        // One over the map's side is the width of a shadow texel in texture coordinates. It does
        // not change between cameras, so RecordLighting leaves it out and it is noted here.
        capture.Set(_lit, "shadowTexel", ShaderUniformDataType.Float, [1f / ShadowPlan.MapSize]);
        if (_skinLit == null) return;
        capture.Shaders[_skinLit.Shader.Id] = _skinSources;
        capture.Set(_skinLit.Shader, "shadowTexel", ShaderUniformDataType.Float, [1f / ShadowPlan.MapSize]);
    }

    static void GlFlush()
    {
        // Raylib queues its quads in main memory. Without this the driver would be flushed while
        // they still wait there.
        Rlgl.DrawRenderBatchActive();
        if (!s_glFlushLooked) { s_glFlush = FindGlFlush(); s_glFlushLooked = true; }
        if (s_glFlush != null) s_glFlush();
    }

    static void Begin(RenderTexture2D? t) { if (t != null) Raylib.BeginTextureMode(t.Value); }
    static void End(RenderTexture2D? t) { if (t != null) Raylib.EndTextureMode(); }

    bool SaveScreen(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        bool ok = Export(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    bool SaveTexture(Texture2D tex, string path)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        // Render textures are stored with the bottom row first and image files with the top row
        // first, so an unflipped file would be upside down.
        Raylib.ImageFlipVertical(ref img);
        bool ok = Export(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    /// <summary>
    /// Returns false with a log line instead of throwing, so a bad path or a full disk costs the
    /// screenshot and not the frame.
    /// </summary>
    bool Export(RImage img, string path)
    {
        try
        {
            // GetFullPath gives a bare file name a folder too. The result can still be null for a
            // root path, which the next line allows for.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Only PNG is written: the encoder is chosen by the file's extension.
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
            // By now shot.jpg has become shot.jpg.png, and the log names the path in that changed
            // form.
            bool ok = Raylib.ExportImage(img, path);
            if (!ok) _log.Error($"could not save screenshot {path}");
            return ok;
        }
        catch (Exception e)
        {
            _log.Error($"could not save screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Returns the picture held in rt when its size fits, otherwise replaces it. The old contents
    /// are lost on a size change, so callers have to draw the whole picture again. Null means
    /// off-screen drawing has failed, now or earlier.
    /// </summary>
    RenderTexture2D? Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (_rtFailed) return null;
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return rt;
        Release(ref rt);
        rt = Raylib.LoadRenderTexture(w, h);
        if (rt.Id == 0 || rt.Texture.Id == 0)
        {
            _rtFailed = true;
            _log.Warn("off-screen drawing is not available; screen effects and camera pictures are off");
            // Turning the setting off in the world makes later frames skip the scene picture and
            // draw straight to the window.
            if (_world != null) _world.Render.PostEffectsSupported = false;
            return null;
        }
        // Edge smoothing reads between pixels.
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    static void Release(ref RenderTexture2D rt)
    {
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        // Back to id 0, so a second Release does nothing and Ensure sees that the picture is gone.
        rt = default;
    }

    /// <summary>
    /// Finds or creates the picture of a camera target. An existing one is handed out even after
    /// _rtFailed was set, so pictures made before the failure go on working.
    /// </summary>
    RenderTexture2D? TargetFor(RenderTarget target)
    {
        if (target.Native is TargetHandle h) { h.LastUsed = _frame; return h.Rt; }
        if (_rtFailed) return null;
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        if (rt.Id == 0)
        {
            _rtFailed = true;
            _log.Warn("off-screen drawing is not available; camera pictures are off");
            return null;
        }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets.Add(target);
        target.Native = new TargetHandle { Rt = rt, LastUsed = _frame };
        return rt;
    }

    Texture2D? TargetTexture(RenderTarget target)
    {
        // Null until a camera has drawn the target, or after the picture was freed. Asking also
        // counts as use, so a picture that is shown but seldom redrawn is kept alive.
        if (target.Native is not TargetHandle h) return null;
        h.LastUsed = _frame;
        return h.Rt.Texture;
    }

    /// <summary>Pictures no camera has drawn and nobody has shown for a while (an old scene's minimap) are freed.</summary>
    void ReleaseUnusedTargets()
    {
        // Walks backwards so that removing an entry does not shift the ones still to be visited.
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Native is TargetHandle h && _frame - h.LastUsed < 600) continue;
            if (t.Native is TargetHandle old) Raylib.UnloadRenderTexture(old.Rt);
            // A null Native makes the next TargetFor create the picture anew, and DrawFrame then
            // draws it at once because it counts as fresh.
            t.Native = null;
            _targets.RemoveAt(i);
        }
    }

    // ---------- static geometry ----------

    void SyncStatic(RenderSettings rs)
    {
        // False means the batches are unchanged, the usual case, and nothing is uploaded.
        if (!_batcher.Refresh(rs.Scene, rs.StaticCellSize, _removedBatches, _addedBatches)) return;
        // Removed batches lose their handle together with their mesh, so a batch still held
        // elsewhere is skipped and not drawn from freed memory.
        foreach (var b in _removedBatches)
            if (b.Native is MeshHandle h) { Raylib.UnloadMesh(h.Mesh); b.Native = null; }
        foreach (var b in _addedBatches) b.Native = new MeshHandle { Mesh = Upload(b.Mesh) };
        _removedBatches.Clear();
        _addedBatches.Clear();
        _staticVersion++;
    }

    // ---------- one camera ----------

    void DrawCamera(Camera cam, int w, int h, World world, bool withEffects, bool first, BakedMap? map = null)
    {
        // The list is filled once and used again at the end, so the components told before the
        // drawing are the ones told after it.
        _listeners.Clear();
        cam.Owner.GetComponents(_listeners);
        for (int i = 0; i < _listeners.Count; i++) Guard(_listeners[i], static (l, c) => l.OnPreRender(c), cam);

        // A first DepthOnly camera needs no clear here, because DrawFrame has already cleared
        // colour and depth for it. A later one clears depth alone and so draws over the earlier
        // picture.
        if (cam.Clear == CameraClear.SolidColor) Clear(C(cam.ClearColor));
        else if (cam.Clear == CameraClear.DepthOnly && !first)
        {
            ClearDepth();
            _capture?.Add(CaptureOp.ClearDepth);
        }

        float aspect = w / (float)h;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        // The sky is a flat backdrop drawn with the 2D matrices, so it has to come before
        // PushCamera. Orthographic cameras have no horizon to place it by.
        if (withEffects && cam.Clear == CameraClear.SolidColor && !cam.Orthographic && world.Render.SkyTop is { } top)
            DrawSky(world.Render, cam, view * proj, w, h, top);
        var frustum = Frustum.FromViewProjection(view * proj);
        var eye = cam.Transform.Position;

        // The sky's rectangles may still be queued for the 2D matrices. Drawn after the switch,
        // they would land somewhere in the world.
        Rlgl.DrawRenderBatchActive();
        PushCamera(view, proj);
        Rlgl.EnableDepthTest();
        if (_capture != null)
        {
            _capture.Camera(view, proj, pushed: true);
            _capture.Add(CaptureOp.DepthTest, 1);
        }

        // Set again for each camera, since the fog and the choice of lamps depend on where the eye
        // is.
        SetLighting(world.Render, eye, withEffects && _shadowsThisFrame, frustum);
        var scene = world.Render.Scene;
        _transparent.Clear();

        var batches = _batcher.Batches;
        if (map != null) DrawMap(map, cam, view * proj);
        else
        {
            // Nearest first: what is in front fills the depth buffer early, so a software driver shades less behind it.
            _opaque.Clear();
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (!cam.Sees(b.Layer) || !frustum.Intersects(b.Bounds) || b.Native is not MeshHandle) continue;
                // Transparent batches wait in the list shared with the moving renderers, so both
                // kinds are sorted together.
                if (b.IsTransparent) { _transparent.Add((Vector3.DistanceSquared(eye, b.Bounds.Center), null, b)); continue; }
                // From the eye to the batch's near side: a big one around the camera comes first.
                _opaque.Add((MathF.Max(0, Vector3.Distance(eye, b.Bounds.Center) - b.Bounds.Radius), b));
            }
            _opaque.Sort(static (a, b) => a.distance.CompareTo(b.distance));
            for (int i = 0; i < _opaque.Count; i++)
            {
                var b = _opaque[i].batch;
                // The batch's corners are already in world space, so no further transform applies.
                DrawMesh(((MeshHandle)b.Native!).Mesh, Matrix4x4.Identity, b.Color);
            }
        }

        // The merged level first to the driver, so it is being filled while the moving parts are gathered.
        if (withEffects) Flush();
        var dyn = scene.DynamicRenderers;
        for (int i = 0; i < dyn.Count; i++)
        {
            var r = dyn[i];
            // Skinned renderers are left to DrawSkinnedGroups, which draws them after this loop.
            if (r.Skinned || !cam.Sees(r.Owner.Layer)) continue;
            var world4 = r.Transform.LocalToWorld;
            var sphere = PrimitiveMeshes.WorldSphere(r.Shape, world4);
            // The size test is a world radius and not a size on screen, so a camera can leave out
            // small parts however near they are.
            if (sphere.Radius < cam.SkipSmallerThan || !frustum.Intersects(sphere)) continue;
            if (r.IsTransparent) { _transparent.Add((Vector3.DistanceSquared(eye, sphere.Center), r, null)); continue; }
            DrawMesh(_unit[(int)r.Shape], world4, r.Color);
        }
        DrawSkinnedGroups(scene, cam, frustum);

        if (_transparent.Count > 0)
        {
            // Farthest first, as blending mixes with what is already there. This runs after the
            // opaque meshes, so they still hide what lies behind them.
            _transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
            // Transparent surfaces are tested against the depth buffer but do not write to it, or
            // a near one would cut out another one that overlaps it.
            Rlgl.DisableDepthMask();
            _capture?.Add(CaptureOp.DepthMask, 0);
            foreach (var t in _transparent)
            {
                if (t.renderer != null) DrawMesh(_unit[(int)t.renderer.Shape], t.renderer.Transform.LocalToWorld, t.renderer.Color);
                else if (t.batch?.Native is MeshHandle mh) DrawMesh(mh.Mesh, Matrix4x4.Identity, t.batch.Color);
            }
            Rlgl.EnableDepthMask();
            _capture?.Add(CaptureOp.DepthMask, 1);
        }

        if (withEffects)
        {
            _capture?.Part("effects");
            // Has to run before the effects draw, because billboards take their sideways and
            // upward directions from this camera's view.
            _draw3D.Begin(eye, view);
            var effects = world.Drawables.Effects;
            // Meshes an effect draws go out at once with depth writing on. Quads, lines and
            // triangles are queued and leave with the batch below.
            for (int i = 0; i < effects.Count; i++) Guard(effects[i], static (e, g) => e.Draw(g), (IDraw3D)_draw3D);
            // Particles and lines are batched: draw them without writing depth so they blend softly.
            Rlgl.DisableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            if (_capture != null)
            {
                _capture.Add(CaptureOp.DepthMask, 0);
                _capture.Add(CaptureOp.Batch);
                _capture.Add(CaptureOp.DepthMask, 1);
                _capture.Part("world");
            }
        }
        // Draws what is still queued, pops the projection that PushCamera pushed and turns the
        // depth test off, ready for 2D drawing.
        Raylib.EndMode3D();
        _capture?.Add(CaptureOp.End3D);

        for (int i = 0; i < _listeners.Count; i++) Guard(_listeners[i], static (l, c) => l.OnPostRender(c), cam);
    }

    /// <summary>
    /// The sky behind the world: <paramref name="top"/> overhead fading down to the horizon's colour (the fog's,
    /// so the far world melts into it), and that colour below the horizon.
    /// </summary>
    void DrawSky(RenderSettings rs, Camera cam, Matrix4x4 viewProj, int w, int h, Color top)
    {
        var eye = cam.Transform.Position;
        var f = cam.Transform.Forward;
        // Only the compass direction counts for finding the horizon. Looking straight up or down
        // leaves almost no length to normalise, so the next line then takes a fixed direction.
        f.Y = 0;
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        // A point far ahead at the height of the eye projects onto the horizon line, however the
        // camera is pitched or rolled.
        var clip = Vector4.Transform(new Vector4(eye + f * 1000f, 1), viewProj);
        // Maps clip height 1 to the top row and -1 to the bottom one. On a picture 720 high, 0
        // gives row 360 and 0.5 gives row 180. When the point is not in front of the camera, the
        // bottom edge is used.
        float horizon = clip.W > 1e-4f ? (1 - clip.Y / clip.W) * 0.5f * h : h;
        var horizonColor = rs.Fog ? rs.FogColor : cam.ClearColor;
        var low = C(horizonColor);
        // The clamped row also sets how much of the top colour shows, in full once it reaches 0.6
        // of the height. At 720 high, row 216 is 216 / 432 = half way to the top colour, and from
        // row 432 on it is all of it.
        int y = (int)Math.Clamp(horizon, 0, h);
        // The top colour is reached only when the camera looks far up.
        var upper = C(Color.Lerp(horizonColor, top, Math.Clamp(y / (0.6f * h), 0f, 1f)));
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, w, y, upper, low);
        if (y < h) Raylib.DrawRectangle(0, y, w, h - y, low);
        // The rectangle is used as a carrier for the picture's width, its height and the horizon
        // row, not as a position.
        _capture?.Add(new CaptureCommand { Op = CaptureOp.Sky, R = new Rectangle(w, h, y, 0), Color = upper, Color2 = low });
    }

    /// <summary>Loads the projection and the view in place, for a picture whose end resets them (nothing to pop).</summary>
    internal static void LoadCamera(Matrix4x4 view, Matrix4x4 proj)
    {
        // Anything queued belongs to the old matrices and has to be drawn before they are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // System.Numerics matrices are written for row vectors, so the matrices are transposed for
        // Raylib, here and wherever a mesh is drawn.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
    }

    /// <summary>Pushes the projection (popped by EndMode3D) and loads the view, for the meshes drawn next.</summary>
    internal static void PushCamera(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        // The saved projection comes back in EndMode3D, so every call needs that end. Leaving it
        // out would let the matrix stack grow.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
    }

    static void ClearDepth()
    {
        // Queued drawing must go out first, or it would later be tested against the emptied depth
        // buffer.
        Rlgl.DrawRenderBatchActive();
        // ClearScreenBuffers clears colour and depth together. With colour writing masked off,
        // only the depth is lost and the earlier camera's picture stays.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Draws one mesh at once with the lit material and counts it. Lighting must have been set for
    /// the current camera, as the uniforms stay on the shader between draws.
    /// </summary>
    void DrawMesh(Mesh mesh, Matrix4x4 world, Color c)
    {
        var col = C(c);
        _material.Maps[0].Color = col;
        // A mirroring transform, such as a scale of (-1, 1, 1) with determinant -1, turns the
        // winding of the triangles round. Culling front faces then keeps the outer side visible,
        // and the normal setting is restored right after the draw.
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        var transposed = Matrix4x4.Transpose(world);
        Raylib.DrawMesh(mesh, _material, transposed);
        if (mirrored) Rlgl.SetCullFace(1);
        _draws++;
        _tris += mesh.TriangleCount;
        _capture?.Add(new CaptureCommand { Op = CaptureOp.Draw, Mesh = mesh, Id = _material.Shader.Id, Color = col, A = transposed, N = mirrored ? 1 : 0 });
    }

    void SetLighting(RenderSettings rs, Vector3 eye, bool shadows, in Frustum sees)
    {
        if (!_litOk) return;
        ComputeLighting(rs, eye, sees);
        // Has to follow ComputeLighting, which resets the strength and the matrix to no shadow.
        if (shadows)
        {
            _uniforms.ShadowStrength = 0.62f;
            _uniforms.LightViewProjection = Matrix4x4.Transpose(_shadowPlan.ViewProjection);
        }
        ApplyLighting(_uniforms, _pointPos, _pointCol);
    }

    /// <summary>The lighting seen from <paramref name="eye"/> (lamps within <paramref name="sees"/> when given) into <see cref="_uniforms"/> and the lamp arrays.</summary>
    void ComputeLighting(RenderSettings rs, Vector3 eye, Frustum? sees = null)
    {
        var scene = rs.Scene;
        var sun = scene.Sun;
        ref var u = ref _uniforms;
        u.ViewPos = eye;
        // Without a sun the direction still has unit length, so the shader gets no undefined
        // vector, and the zero colour below removes its light.
        u.LightDir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        u.LightColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        u.Ambient = new Vector3(rs.AmbientColor.R, rs.AmbientColor.G, rs.AmbientColor.B);
        // The shader gets a plain number: 0 for no fog, 1 for linear, 2 for exponential and 3 for
        // any other mode.
        u.FogMode = !rs.Fog ? 0 : rs.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        u.FogColor = new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B);
        u.FogDensity = rs.FogDensity;
        u.FogStart = rs.FogStartDistance;
        u.FogEnd = rs.FogEndDistance;
        // No shadow unless the screen camera's pass sets one (a baked map compares these to know when to redraw).
        u.ShadowStrength = 0;
        u.LightViewProjection = default;
        u.SurfaceGrain = rs.SurfaceGrain;

        // The arrays have room for four lamps. PointCount says how many entries from the start are
        // valid, and what lies beyond it must not be read.
        u.PointCount = Lamps.Nearest(scene.Lights, eye, sees, _pointPos, _pointCol);
    }

    /// <summary>
    /// Shared scratch value, overwritten by every ComputeLighting call, so it describes the camera
    /// being drawn and nothing later should rely on it.
    /// </summary>
    LitUniforms _uniforms;

    /// <summary>Sets the lighting shader's uniforms.</summary>
    void ApplyLighting(in LitUniforms u, Vector4[] pointPos, Vector3[] pointCol)
    {
        // The skinned shader is a separate program with its own uniforms, so both the recording
        // and the real values are written once for each program.
        if (_capture != null)
        {
            if (_litProgram != null) RecordLighting(_capture, _litProgram.Shader, u, pointPos, pointCol);
            if (_skinLit != null) RecordLighting(_capture, _skinLit.Shader, u, pointPos, pointCol);
        }
        _litProgram?.Apply(u, pointPos, pointCol);
        _skinLit?.Apply(u, pointPos, pointCol);
    }

    /// <summary>The same values as <see cref="ApplyLighting"/> sets on <paramref name="lit"/>, in its order, by name.</summary>
    static void RecordLighting(RenderCapture c, Shader lit, in LitUniforms u, Vector4[] pointPos, Vector3[] pointCol)
    {
        static float[] V(Vector3 v) => [v.X, v.Y, v.Z];
        c.Set(lit, "viewPos", ShaderUniformDataType.Vec3, V(u.ViewPos));
        c.Set(lit, "lightDir", ShaderUniformDataType.Vec3, V(u.LightDir));
        c.Set(lit, "lightColor", ShaderUniformDataType.Vec3, V(u.LightColor));
        c.Set(lit, "ambient", ShaderUniformDataType.Vec3, V(u.Ambient));
        c.Set(lit, "fogMode", ShaderUniformDataType.Int, [u.FogMode]);
        c.Set(lit, "fogColor", ShaderUniformDataType.Vec3, V(u.FogColor));
        c.Set(lit, "fogDensity", ShaderUniformDataType.Float, [u.FogDensity]);
        c.Set(lit, "fogStart", ShaderUniformDataType.Float, [u.FogStart]);
        c.Set(lit, "fogEnd", ShaderUniformDataType.Float, [u.FogEnd]);
        c.Set(lit, "pointCount", ShaderUniformDataType.Int, [u.PointCount]);
        c.Set(lit, "shadowStrength", ShaderUniformDataType.Float, [u.ShadowStrength]);
        c.Set(lit, "surfaceGrain", ShaderUniformDataType.Float, [u.SurfaceGrain]);
        // The matrix has a meaning only together with a shadow, so the recording leaves it out
        // when the strength is 0.
        if (u.ShadowStrength > 0) c.SetMatrix(lit, "lightVP", u.LightViewProjection);
        if (u.PointCount > 0)
        {
            // Flattens the vectors into one run of floats. Two lamps give 8 floats of position and
            // range, and 6 of colour.
            var positions = new float[u.PointCount * 4];
            var colours = new float[u.PointCount * 3];
            for (int i = 0; i < u.PointCount; i++)
            {
                pointPos[i].CopyTo(positions, i * 4);
                pointCol[i].CopyTo(colours, i * 3);
            }
            c.Set(lit, "pointPosRange", ShaderUniformDataType.Vec4, positions, u.PointCount);
            c.Set(lit, "pointColor", ShaderUniformDataType.Vec3, colours, u.PointCount);
        }
    }

    // ---------- the sun's shadow ----------

    /// <summary>The plan of the last frame's shadow picture (what was drawn into it).</summary>
    public ShadowPlan Shadows => _shadowPlan;

    /// <summary>Draws the casters near <paramref name="camera"/> into the sun's depth picture; false when there is none this frame.</summary>
    bool DrawShadowMap(RenderSettings rs, Camera? camera, RenderCapture? capture)
    {
        // Prepared even when no shadow can be drawn, so Shadows describes the present frame. The
        // depth picture itself is created only once a plan is active.
        _shadowPlan.Prepare(rs, camera);
        if (!_litOk || !_shadowPlan.Active || !EnsureShadowMap()) return false;
        var view = _shadowPlan.View;
        var proj = _shadowPlan.Projection;
        Raylib.BeginTextureMode(_shadowRt);
        // The target has a depth texture and no colour, so the depth is what this empties.
        Rlgl.ClearScreenBuffers();
        LoadCamera(view, proj);
        Rlgl.EnableDepthTest();
        // The level's merged solids cast from their faces turned away from the sun: the same outline for half
        // the fill (the ground's underside instead of its top and underside both), and no self-shadow speckle.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        if (capture != null)
        {
            capture.Shaders[_depthShader.Id] = (_depthSource.Vertex, _depthSource.Fragment);
            capture.Samplers.Add((_lit.Id, "shadowMap", _shadowRt.Depth.Id));
            if (_skinLit != null) capture.Samplers.Add((_skinLit.Shader.Id, "shadowMap", _shadowRt.Depth.Id));
            capture.Begin(_shadowRt, TextureFilter.Point, depthOnly: true);
            capture.Add(CaptureOp.ClearBuffers);
            capture.Camera(view, proj, pushed: false);
            capture.Add(CaptureOp.DepthTest, 1);
            capture.Add(CaptureOp.Cull, RenderCapture.CullFront);
        }
        var frustum = _shadowPlan.Frustum;
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // Transparent batches cast no shadow, and layers the screen camera does not show cast
            // none either. The frustum is the sun's and not the camera's, so casters outside the
            // view can still throw a shadow into it.
            if (b.IsTransparent || camera != null && !camera.Sees(b.Layer) || !frustum.Intersects(b.Bounds) || b.Native is not MeshHandle mh) continue;
            DepthDraw(mh.Mesh, Matrix4x4.Identity, capture);
        }
        Rlgl.SetCullFace(1);
        // Both sides for what moves: thin parts and mirrored limbs cast whichever way they face.
        Rlgl.DisableBackfaceCulling();
        capture?.Add(CaptureOp.Cull, 0);
        var casters = _shadowPlan.Casters;
        for (int i = 0; i < casters.Count; i++)
            DepthDraw(_unit[(int)casters[i].Shape], casters[i].Transform.LocalToWorld, capture);
        DepthDrawSkinned(_shadowPlan.SkinnedCasters, capture);
        // Puts back the state the lit drawing counts on: back faces culled, and the depth test off
        // until a camera turns it on.
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        if (capture != null)
        {
            capture.Add(CaptureOp.Cull, 1);
            capture.Add(CaptureOp.DepthTest, 0);
            capture.Add(CaptureOp.End);
        }
        return true;
    }

    /// <summary>
    /// Handles no mirroring, unlike DrawMesh: the static batches use the identity transform, and
    /// the moving casters are drawn with culling off.
    /// </summary>
    void DepthDraw(Mesh mesh, Matrix4x4 world, RenderCapture? capture)
    {
        var transposed = Matrix4x4.Transpose(world);
        Raylib.DrawMesh(mesh, _depthMaterial, transposed);
        _draws++;
        _tris += mesh.TriangleCount;
        capture?.Add(new CaptureCommand { Op = CaptureOp.Draw, Mesh = mesh, Id = _depthShader.Id, Color = _depthMaterial.Maps[0].Color, A = transposed });
    }

    bool EnsureShadowMap()
    {
        // The first success or failure settles the matter. Later frames return here or at the next
        // line without touching the driver.
        if (_shadowRt.Id != 0) return true;
        if (_shadowFailed) return false;
        var vs = ContentFiles.Find("shaders/shadow.vs");
        var fs = ContentFiles.Find("shaders/shadow.fs");
        if (vs != null && fs != null)
        {
            _depthShader = Raylib.LoadShader(vs, fs);
            _depthSource = (File.ReadAllText(vs), File.ReadAllText(fs));
        }
        uint fbo = 0, depth = 0;
        if (_depthShader.Id != 0 && _depthShader.Id != Rlgl.GetShaderIdDefault())
        {
            fbo = Rlgl.LoadFramebuffer();
            if (fbo != 0)
            {
                Rlgl.EnableFramebuffer(fbo);
                depth = Rlgl.LoadTextureDepth(ShadowPlan.MapSize, ShadowPlan.MapSize, false);
                // The lit shader needs a texture that compares on reading. If that cannot be set
                // up, the texture is dropped and creation counts as failed, since depth is 0 by
                // the completeness check.
                if (depth != 0 && !CompareInSampler(depth)) { Rlgl.UnloadTexture(depth); depth = 0; }
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                bool complete = depth != 0 && Rlgl.FramebufferComplete(fbo);
                Rlgl.DisableFramebuffer();
                if (!complete)
                {
                    // Undoes the half-finished work, so a failure leaves neither a texture nor a
                    // framebuffer behind.
                    if (depth != 0) Rlgl.UnloadTexture(depth);
                    Rlgl.UnloadFramebuffer(fbo);
                    fbo = 0;
                }
            }
        }
        if (fbo == 0)
        {
            _shadowFailed = true;
            // Only a shader loaded here may be unloaded. The default one belongs to Raylib and is
            // used by its other drawing.
            if (_depthShader.Id != 0 && _depthShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_depthShader);
            _depthShader = default;
            _log.Warn("shadow pictures are not available on this driver; High quality draws without sun shadows");
            return false;
        }
        // There is no colour texture, hence id 0, but its width and height must be filled in
        // because BeginTextureMode takes the viewport from them.
        _shadowRt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowPlan.MapSize, Height = ShadowPlan.MapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = ShadowPlan.MapSize, Height = ShadowPlan.MapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        // As with the grain, the picture rides in a spare material slot, so Raylib binds it with
        // every lit mesh. The skinned material needs its own link.
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadowRt.Depth;
        if (_skinLit != null) _skinMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadowRt.Depth;
        return true;
    }

    /// <summary>The lit shader reads the picture through a comparing sampler: one filtered read gives the blend of four compares.</summary>
    static bool CompareInSampler(uint depth)
    {
        GlExtra.Load();
        if (GlExtra.TexParameteri == null || GlExtra.BindTexture == null) return false;
        GlExtra.BindTexture(GlExtra.Texture2D, depth);
        GlExtra.TexParameteri(GlExtra.Texture2D, GlExtra.CompareMode, GlExtra.CompareRefToTexture);
        // A read gives 1 where the compared depth is no greater than the stored one, meaning that
        // nothing nearer to the sun is in the way. Linear filtering then blends neighbouring
        // answers into a soft edge.
        GlExtra.TexParameteri(GlExtra.Texture2D, GlExtra.CompareFunc, GlExtra.Lequal);
        GlExtra.TexParameteri(GlExtra.Texture2D, GlExtra.MinFilter, GlExtra.Linear);
        GlExtra.TexParameteri(GlExtra.Texture2D, GlExtra.MagFilter, GlExtra.Linear);
        GlExtra.BindTexture(GlExtra.Texture2D, 0);
        return true;
    }

    void ReleaseShadowMap()
    {
        if (_shadowRt.Id == 0) return;
        // The materials let go of the texture before it is freed, so a later draw does not bind a
        // dead id.
        _material.Maps[(int)MaterialMapIndex.Brdf].Texture = default;
        if (_skinLit != null) _skinMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = default;
        Rlgl.UnloadTexture(_shadowRt.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowRt.Id);
        _shadowRt = default;
        Raylib.UnloadShader(_depthShader);
        _depthShader = default;
    }

    /// <summary>
    /// Runs outside code, such as effects, overlays and listeners, so that an exception costs that
    /// object's drawing and not the frame. The argument is passed separately so callers can use
    /// static lambdas, which create no closure per call.
    /// </summary>
    void Guard<T, TArg>(T target, Action<T, TArg> call, TArg arg) where T : class
    {
        try { call(target, arg); }
        catch (Exception e)
        {
            // A bare throw keeps the original stack trace for whoever asked for errors to be
            // passed on.
            if (_world?.RethrowErrors == true) throw;
            if (_reportedFailures.Add(target)) _log.Error($"drawing {target} failed: {e}");
        }
    }

    // ---------- screen effects ----------

    /// <summary>The screen passes of this frame into <see cref="_passes"/>; false when there are none.</summary>
    bool PlanScreenPasses(RenderSettings rs, bool worldMultisampled)
    {
        ScreenPassPlan.Plan(rs, _smoothing, worldMultisampled, _passes);
        return _passes.Count > 0;
    }

    /// <summary>Whether the driver rasterises on the processor (asked once).</summary>
    bool SoftwareRenderer()
    {
        if (_software is bool known) return known;
        string name = GlExtra.RendererName();
        _software = ScreenPassPlan.IsSoftwareRenderer(name);
        _log.Write(LogText.Escape($"renderer: {name}{(_software.Value ? " (software: edges smoothed by a screen pass, no multisampling)" : "")}"));
        return _software.Value;
    }

    /// <summary>The world's picture (<paramref name="sw"/> by <paramref name="sh"/>) through each screen pass, the last one onto the <paramref name="w"/> by <paramref name="h"/> frame.</summary>
    void ApplyPostEffects(World world, RenderTexture2D? final, int w, int h, int sw, int sh, RenderCapture? capture)
    {
        // The combined shader is preferred because it fills the screen once. If it does not
        // compile, the passes run one after another below.
        if (ScreenPassPlan.CanCombine(_passes) && Compile(_combined))
        {
            DrawCombined(world, final, w, h, sw, sh, capture);
            return;
        }
        // The last pass that compiles writes to the frame and not to an in-between picture.
        // Compiling them all first makes that known before anything is drawn.
        int last = -1;
        for (int i = 0; i < _passes.Count; i++)
            if (Compile(_passes[i])) last = i;
        var src = _sceneRt;
        if (last < 0)
        {
            // Every effect failed: show the picture as it is.
            Begin(final);
            Blit(src.Texture, w, h);
            End(final);
            return;
        }
        for (int i = 0; i <= last; i++)
        {
            var fx = _passes[i];
            if (!fx.Enabled || fx.Native is not EffectHandle eh || !eh.Ok) continue;
            RenderTexture2D? dst;
            if (i == last) dst = final;
            else
            {
                // A picture cannot be read and written at once, so the two take turns. Three
                // passes go from scene to ping, from ping to scene, and from scene to the frame.
                var other = src.Id == _sceneRt.Id ? Ensure(ref _pingRt, sw, sh) : _sceneRt;
                if (other != null && other.Value.Id == _pingRt.Id)
                {
                    _pingFilter = sw != w ? TextureFilter.Bilinear : TextureFilter.Point;
                    Raylib.SetTextureFilter(_pingRt.Texture, _pingFilter);
                }
                // Without a second picture this pass becomes the last one and goes to the frame.
                // The remaining passes are dropped for this frame.
                if (other == null) { dst = final; last = i; }
                else dst = other;
            }
            // Runs before the values are sent, so what the callback changes on the effect takes
            // hold in this same frame.
            Guard(fx, static (f, _) => f.BeforeDraw?.Invoke(f), 0);
            Begin(dst);
            if (dst != null) capture?.Begin(dst.Value, dst.Value.Id == _pingRt.Id ? _pingFilter : _sceneFilter);
            BeginShader(eh);
            if (eh.Resolution >= 0)
            {
                // The size of the picture being written. The last pass writes the full frame,
                // while the earlier ones stay at the world's render size.
                var size = i == last ? new Vector2(w, h) : new Vector2(sw, sh);
                Raylib.SetShaderValue(eh.Shader, eh.Resolution, size, ShaderUniformDataType.Vec2);
                capture?.Set(eh.Shader, "resolution", ShaderUniformDataType.Vec2, [size.X, size.Y]);
            }
            if (eh.Time >= 0)
            {
                Raylib.SetShaderValue(eh.Shader, eh.Time, (float)world.Time.UnscaledTime, ShaderUniformDataType.Float);
                capture?.Set(eh.Shader, "time", ShaderUniformDataType.Float, [(float)world.Time.UnscaledTime]);
            }
            SetValues(fx, eh, capture);
            if (i == last) Blit(src.Texture, w, h); else Blit(src.Texture, sw, sh);
            // Draws the queued quad while the shader and the target are still in force. It
            // therefore has to come before End.
            Raylib.EndShaderMode();
            capture?.Add(CaptureOp.ShaderEnd);
            End(dst);
            if (dst != null) capture?.Add(CaptureOp.End);
            // What was just written is the input of the next pass.
            if (dst != null) src = dst.Value;
            if (i == last) break;
        }
    }

    /// <summary>Every planned pass as one fill of the screen: each part's own values, and its flag on.</summary>
    void DrawCombined(World world, RenderTexture2D? final, int w, int h, int sw, int sh, RenderCapture? capture)
    {
        // The caller has just compiled it successfully, so the handle is there.
        var eh = (EffectHandle)_combined.Native!;
        for (int i = 0; i < _passes.Count; i++) Guard(_passes[i], static (f, _) => f.BeforeDraw?.Invoke(f), 0);
        Begin(final);
        BeginShader(eh);
        SetValue(eh, "resolution", new Vector4(w, h, 0, 0), ShaderUniformDataType.Vec2, capture);
        SetValue(eh, "sourceSize", new Vector4(sw, sh, 0, 0), ShaderUniformDataType.Vec2, capture);
        // Every part's flag is sent, off as well as on, because a uniform keeps its value between
        // frames and a part dropped from the plan would otherwise stay on.
        for (int part = 0; part < ScreenPassPlan.PartCount; part++)
        {
            bool on = false;
            for (int i = 0; i < _passes.Count; i++) on |= ScreenPassPlan.PartOf(_passes[i]) == part;
            SetValue(eh, ScreenPassPlan.PartFlag(part), new Vector4(on ? 1 : 0, 0, 0, 0), ShaderUniformDataType.Float, capture);
        }
        for (int i = 0; i < _passes.Count; i++) SetValues(_passes[i], eh, capture);
        Blit(_sceneRt.Texture, w, h);
        Raylib.EndShaderMode();
        capture?.Add(CaptureOp.ShaderEnd);
        End(final);
    }

    void BeginShader(EffectHandle eh)
    {
        Raylib.BeginShaderMode(eh.Shader);
        if (_capture == null) return;
        // A null vertex source in the recording stands for Raylib's own vertex shader, which the
        // effects are compiled with.
        _capture.Shaders[eh.Shader.Id] = (null, eh.Source);
        _capture.Add(new CaptureCommand { Op = CaptureOp.ShaderBegin, Id = eh.Shader.Id });
    }

    void SetValue(EffectHandle eh, string name, Vector4 v, ShaderUniformDataType type, RenderCapture? capture)
    {
        // A name the shader does not use is passed over without an error, so an effect may carry
        // values its shader ignores.
        int loc = Location(eh, name);
        if (loc < 0) return;
        // The type tells the driver how many leading components to read, so one Vector4 can carry
        // everything from a float to a Vec4.
        Raylib.SetShaderValue(eh.Shader, loc, v, type);
        if (capture == null) return;
        int size = type switch { ShaderUniformDataType.Float => 1, ShaderUniformDataType.Vec2 => 2, ShaderUniformDataType.Vec3 => 3, _ => 4 };
        capture.Set(eh.Shader, name, type, new[] { v.X, v.Y, v.Z, v.W }.AsSpan(0, size));
    }

    /// <summary>An effect's own values onto the shader of <paramref name="eh"/>.</summary>
    void SetValues(PostEffect fx, EffectHandle eh, RenderCapture? capture)
    {
        foreach (var (name, v) in fx.Vectors)
        {
            // Each name in Vectors needs an entry in VectorSizes, as the stored Vector4 alone does
            // not tell how many components the shader declares.
            var type = fx.VectorSizes[name] switch
            {
                1 => ShaderUniformDataType.Float, 2 => ShaderUniformDataType.Vec2,
                3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4,
            };
            SetValue(eh, name, v, type, capture);
        }
        foreach (var (name, sprite) in fx.Textures)
        {
            int loc = Location(eh, name);
            if (loc < 0 || sprite == null) continue;
            var texture = Draw2D.TextureFor(sprite);
            // Raylib ties the texture to the batch being built, so this belongs between the start
            // of the shader mode and the drawing of the quad.
            Raylib.SetShaderValueTexture(eh.Shader, loc, texture);
            if (capture == null) continue;
            capture.Texture(texture, TextureFilter.Bilinear, TextureWrap.Clamp);
            capture.Add(new CaptureCommand { Op = CaptureOp.SetTexture, Id = eh.Shader.Id, Id2 = texture.Id, Name = name });
        }
    }

    void Blit(Texture2D tex, int w, int h)
    {
        // The negative height turns the picture over, since render textures are stored with the
        // bottom row first.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        var to = new Rectangle(0, 0, w, h);
        Raylib.DrawTexturePro(tex, source, to, Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        _capture?.Blit(tex, source, to, new RColor(255, 255, 255, 255));
    }

    static int Location(EffectHandle eh, string name)
    {
        if (!eh.Locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(eh.Shader, name);
            eh.Locations[name] = loc;
        }
        return loc;
    }

    /// <summary>Compiles an effect once; a failure switches it off with a log line.</summary>
    bool Compile(PostEffect fx)
    {
        if (fx.Native is EffectHandle done) return done.Ok;
        var eh = new EffectHandle();
        // Stored before anything can fail. A failed effect thus keeps a handle whose Ok is false,
        // and the next call returns that without trying or logging again.
        fx.Native = eh;
        string? source = fx.Source;
        if (source == null && fx.ShaderFile != null)
        {
            var path = ContentFiles.Find(Path.Combine("shaders", fx.ShaderFile));
            if (path != null) source = File.ReadAllText(path);
        }
        if (source == null)
        {
            Fail(fx, $"shader file {fx.ShaderFile} not found");
            return false;
        }
        Shader shader;
        // The native call reads up to a zero byte, which a C# string does not bring along.
        var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
        // The array is pinned for the length of the call so the garbage collector cannot move it.
        // Null for the vertex code selects Raylib's default vertex shader.
        fixed (byte* fsCode = bytes) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fsCode);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Fail(fx, "shader did not compile");
            return false;
        }
        eh.Shader = shader;
        eh.Source = source;
        eh.Ok = true;
        eh.Resolution = Raylib.GetShaderLocation(shader, "resolution");
        eh.Time = Raylib.GetShaderLocation(shader, "time");
        return true;
    }

    void Fail(PostEffect fx, string why)
    {
        fx.Error = why;
        fx.Enabled = false;
        _log.Warn($"screen effect {fx.Name} is off: {why}");
    }

    // ---------- interface ----------

    void DrawOverlays(World world, int w, int h, float scale)
    {
        Draw2D.BeginFrame(w, h, scale);
        _overlays.Clear();
        // Sorted in a list of its own, so the world's overlays keep their order and an overlay
        // that registers another while drawing does not disturb the loop.
        _overlays.AddRange(world.Drawables.Overlays);
        for (int i = 1; i < _overlays.Count; i++)
        {
            var d = _overlays[i];
            int j = i - 1;
            // An insertion sort that moves past strictly greater entries only, so equal orders
            // keep their sequence, which List.Sort does not promise. Orders 2, 1a, 1b come out as
            // 1a, 1b, 2.
            while (j >= 0 && _overlays[j].SortOrder > d.SortOrder) { _overlays[j + 1] = _overlays[j]; j--; }
            _overlays[j + 1] = d;
        }
        for (int i = 0; i < _overlays.Count; i++) Guard(_overlays[i], static (d, g) => d.Draw(g), (IDraw2D)Draw2D);
        Draw2D.EndFrame();
    }

    // ---------- world effects ----------

    sealed class Draw3D : IDraw3D
    {
        readonly RaylibRenderer _renderer;
        Vector3 _eye, _right, _up;
        public Draw3D(RaylibRenderer r) { _renderer = r; }

        public void Begin(Vector3 eye, Matrix4x4 view)
        {
            _eye = eye;
            // The view matrix turns world into camera space, so its first two columns are the
            // camera's right and up directions in the world.
            _right = new Vector3(view.M11, view.M21, view.M31);
            _up = new Vector3(view.M12, view.M22, view.M32);
        }

        public Vector3 CameraPosition => _eye;

        public void Mesh(PrimitiveShape shape, Matrix4x4 world, Color c) => _renderer.DrawMesh(_renderer._unit[(int)shape], world, c);

        public void Billboard(Vector3 center, float size, Color c)
        {
            // An invisible or empty billboard adds nothing to the batch, the counters or the
            // recording.
            if (size <= 0 || c.A <= 0) return;
            var col = C(c);
            // Half the size to either side, so size is the full width of the square.
            var r = _right * (size * 0.5f);
            var u = _up * (size * 0.5f);
            // Remembers where this shape's corners begin in the recording. It is read before the
            // first V call, which appends to that list.
            int start = _renderer._capture?.Corners.Count ?? 0;
            Rlgl.SetTexture(_renderer._soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            V(center - r + u, 0, 0);
            V(center - r - u, 0, 1);
            V(center + r - u, 1, 1);
            V(center + r + u, 1, 0);
            Rlgl.End();
            // Back to Raylib's plain texture, so untextured lines and triangles that follow do not
            // pick up the soft dot.
            Rlgl.SetTexture(0);
            Recorded(0, _renderer._soft.Id, col, start);
        }

        /// <summary>
        /// Lies in the plane of the two given half extents and does not turn to the camera, unlike
        /// a billboard.
        /// </summary>
        public void Spot(Vector3 center, Vector3 halfRight, Vector3 halfForward, Color c)
        {
            if (c.A <= 0) return;
            var col = C(c);
            int start = _renderer._capture?.Corners.Count ?? 0;
            Rlgl.SetTexture(_renderer._soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // Wound to face up, so the default culling keeps it.
            V(center + halfRight + halfForward, 1, 0);
            V(center + halfRight - halfForward, 1, 1);
            V(center - halfRight - halfForward, 0, 1);
            V(center - halfRight + halfForward, 0, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Recorded(0, _renderer._soft.Id, col, start);
        }

        void V(Vector3 p, float s, float t)
        {
            // The texture coordinate applies to the vertex that follows, so it has to be set
            // first.
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            _renderer._capture?.Corners.Add((p, new Vector2(s, t)));
        }

        /// <summary>
        /// Mode is 0 for quads, 1 for lines and 2 for triangles. It closes the run of corners that
        /// began at start, so it has to be called after the last corner was added.
        /// </summary>
        void Recorded(int mode, uint texture, RColor col, int start)
        {
            var capture = _renderer._capture;
            if (capture == null) return;
            if (texture != 0) capture.Texture(_renderer._soft, TextureFilter.Bilinear);
            capture.Geometry(mode, texture, col, start, 3);
        }

        public void Line(Vector3 a, Vector3 b, Color c)
        {
            Raylib.DrawLine3D(a, b, C(c));
            var capture = _renderer._capture;
            if (capture == null) return;
            int start = capture.Corners.Count;
            // DrawLine3D does not go through V, so the two ends are added to the recording by
            // hand.
            capture.Corners.Add((a, Vector2.Zero));
            capture.Corners.Add((b, Vector2.Zero));
            Recorded(1, 0, C(c), start);
        }

        public void Triangles(ReadOnlySpan<Vector3> corners, Color c)
        {
            // Rounds down to whole triangles: 8 corners give 6, and the last two are ignored.
            int n = corners.Length / 3 * 3;
            if (n == 0 || c.A <= 0) return;
            var col = C(c);
            var capture = _renderer._capture;
            int start = capture?.Corners.Count ?? 0;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            // Both windings, so the side faced away is not culled.
            for (int i = 0; i < n; i += 3)
            {
                T(corners[i]); T(corners[i + 1]); T(corners[i + 2]);
                T(corners[i]); T(corners[i + 2]); T(corners[i + 1]);
            }
            Rlgl.End();
            // Two triangles are sent for each one given, so 6 corners count as 4.
            _renderer._tris += n / 3 * 2;
            Recorded(2, 0, col, start);

            void T(Vector3 p)
            {
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
                capture?.Corners.Add((p, Vector2.Zero));
            }
        }
    }

    /// <summary>
    /// Must run while the window is still open, as the calls need its graphics context. Handles on
    /// batches and targets are cleared as well, since those objects belong to the scene and can
    /// outlive the renderer.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in _batcher.Batches)
            if (b.Native is MeshHandle h) { Raylib.UnloadMesh(h.Mesh); b.Native = null; }
        for (int i = 0; i < _unit.Length; i++) Raylib.UnloadMesh(_unit[i]);
        foreach (var t in _targets)
            if (t.Native is TargetHandle h) { Raylib.UnloadRenderTexture(h.Rt); t.Native = null; }
        _targets.Clear();
        Release(ref _sceneRt); Release(ref _pingRt); Release(ref _superRt);
        _msaa.Release();
        // Comes before DisposeSkinning because it also clears the shadow slot in the skinned
        // material.
        ReleaseShadowMap();
        Raylib.UnloadTexture(_soft);
        Raylib.UnloadTexture(_grain);
        DisposeMaps();
        DisposeSkinning();
        // When loading failed, _lit may hold Raylib's default shader or nothing, and neither is
        // this class's to unload.
        if (_litOk) Raylib.UnloadShader(_lit);
        Draw2D.Dispose();
    }
}
