/*
 * Replays a captured draw list in a window and prints how long each frame took. Main reads the
 * capture, opens the window and builds a Player, which turns the capture's entries into GPU
 * resources and finds uniform locations and block ends ahead of time, so Draw only walks the list.
 * The window must come before the Player, since loading textures, shaders and meshes needs a live
 * GL context. Main then draws the warm-up frames and either calls Run once or answers commands
 * from standard input. One frame counter runs through the warm-up and each Run, so scheduled
 * blocks keep their rhythm from one batch to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BareFrame;

/// <summary>
/// Draws a captured frame (see <see cref="CaptureFormat"/>) over and over with Raylib's own calls, to show what the
/// same pictures cost without a game around them.
/// <code>
/// Bare FOLDER [--frames N] [--warmup N] [--shot FILE] [--world-only] [--at X Y]   N frames, one "frame MS" line each
/// Bare FOLDER --serve [--warmup N]     "ready" once warm, then on stdin: "frames N [world]", "shot FILE", "quit";
///                                      each "frames" answers its "frame MS" lines and "done"
/// </code>
/// World only leaves out the interface, the world's effects and the screen effects' shaders.
/// </summary>
public static unsafe class Program
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Exit codes: 2 for wrong usage, 1 when the capture can't be read or the window doesn't open,
    /// 0 after a finished run or a served session.
    /// </summary>
    public static int Main(string[] args)
    {
        // The folder has to be the first argument, so a leading option counts as wrong usage.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: Bare FOLDER [--frames N] [--warmup N] [--shot FILE] [--world-only] [--serve]");
            return 2;
        }
        Frame frame;
        // Reading comes before the window opens, so a damaged capture ends with one message and no
        // window. Other kinds of exception pass through.
        try { frame = CaptureFormat.Read(args[0]); }
        catch (Exception e) when (e is CaptureFormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bare: {e.Message}");
            return 1;
        }
        int frames = Option(args, "--frames", 240), warmup = Option(args, "--warmup", 60);
        string? shot = Text(args, "--shot");
        bool worldOnly = Array.IndexOf(args, "--world-only") >= 0, serve = Array.IndexOf(args, "--serve") >= 0;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // As the game opens its window: single-sampled (the game multisamples its world off screen, if at all), never waiting for the screen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(frame.Width, frame.Height, "bare");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare: the window could not be opened"); return 1; }
        Raylib.SetExitKey(KeyboardKey.Null);
        int at = Array.IndexOf(args, "--at");
        // Both coordinates must be present and whole numbers; otherwise the option is ignored and
        // the window stays where it was opened.
        if (at >= 0 && at + 2 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, Inv, out int x) && int.TryParse(args[at + 2], NumberStyles.Integer, Inv, out int y))
            Raylib.SetWindowPosition(x, y);
        var player = new Player(args[0], frame);
        int drawn = 0;
        // Warm-up frames use up indices: after 60 of them the first measured frame has index 60.
        // Index 0 falls on each scheduled block, so their pictures have been drawn once before a
        // later frame skips them.
        for (int i = 0; i < warmup; i++) player.Draw(drawn++, worldOnly, null);
        if (!serve)
        {
            Run(player, ref drawn, frames, worldOnly, shot);
            Raylib.CloseWindow();
            return 0;
        }
        // Printed only after the warm-up, so a caller that waits for this line doesn't time the
        // first frames.
        Console.WriteLine(string.Create(Inv, $"ready {frame.Ops.Count} operations"));
        string? line;
        // End of input gives null and closes the window just as "quit" does, so the process
        // doesn't outlive a caller that closes the pipe.
        while ((line = Console.ReadLine()) != null)
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            if (w[0] == "quit") break;
            // A missing or unreadable count falls through to the error answer. The world-only
            // choice here belongs to this one command and doesn't depend on --world-only, which
            // still governs the warm-up.
            if (w[0] == "frames" && w.Length >= 2 && int.TryParse(w[1], NumberStyles.Integer, Inv, out int n))
                Run(player, ref drawn, n, w.Length > 2 && w[2] == "world", null);
            else if (w[0] == "shot" && w.Length == 2)
            {
                // The captured frame as the game drew it: its scheduled pictures due, as on the first frame.
                player.Draw(0, false, w[1]);
                Console.WriteLine("done");
            }
            else Console.WriteLine($"error unknown command '{line}'");
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Draws and times a batch. The counter is passed by reference so that the next batch goes on
    /// where this one stopped; a count of 0 prints only "done".
    /// </summary>
    static void Run(Player player, ref int drawn, int frames, bool worldOnly, string? shot)
    {
        // Each time runs from the end of one Draw to the end of the next, so printing a frame's
        // line counts towards the frame after it. With 10,000,000 ticks a second, 166,667 ticks
        // print as "frame 16.667".
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            // Only the first frame takes the shot, and its time then includes reading the screen
            // back and writing the file.
            player.Draw(drawn++, worldOnly, f == 0 ? shot : null);
            long now = Stopwatch.GetTimestamp();
            Console.WriteLine(string.Create(Inv, $"frame {(now - last) * 1000.0 / Stopwatch.Frequency:0.###}"));
            last = now;
        }
        Console.WriteLine("done");
    }

    /// <summary>
    /// Gives the whole number after the option's name, or the fallback when the option is absent,
    /// last on the line, unreadable or negative. Zero is accepted, so "--warmup 0" does switch the
    /// warm-up off.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out int v) && v >= 0 ? v : fallback;
    }

    static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>The frame's resources made once; <see cref="Draw"/> runs its draw list.</summary>
sealed unsafe class Player
{
    /// <summary>
    /// Kept for its operations: _locations and _blockEnd are indexed by position in that list, so
    /// the list must not change once the Player is built.
    /// </summary>
    readonly Frame _frame;
    readonly Dictionary<int, Mesh> _meshes = new();
    readonly Dictionary<int, Texture2D> _textures = new();
    /// <summary>
    /// Pictures the frame draws into. Each is also entered in _textures under the same ID, so one
    /// operation can draw into it and a later one can read it.
    /// </summary>
    readonly Dictionary<int, RenderTexture2D> _targets = new();
    readonly Dictionary<int, Font> _fonts = new();
    readonly Dictionary<int, Shader> _shaders = new();
    /// <summary>
    /// One material per shader, under the shader's ID, because a material's maps carry the textures
    /// that shader's samplers read.
    /// </summary>
    readonly Dictionary<int, Material> _materials = new();
    // Uniform locations looked up once by name, per operation.
    readonly int[][] _locations;
    // Where each scheduled block ends, to skip it when it is not due.
    readonly int[] _blockEnd;
    /// <summary>
    /// Static, so the lookup is done once; null means the export wasn't found, and a flush then
    /// only submits the batch.
    /// </summary>
    static delegate* unmanaged<void> s_glFlush;

    /// <summary>
    /// The order matters: sampler lines look up shaders and textures by ID, and the uniform lookups
    /// need the shaders, so each of these is loaded before its users. An ID that was not declared
    /// throws here or at the draw that uses it.
    /// </summary>
    public Player(string folder, Frame frame)
    {
        _frame = frame;
        foreach (var m in frame.Meshes) _meshes[m.Id] = Upload(m.Arrays);
        foreach (var t in frame.Textures)
        {
            switch (t.Kind)
            {
                case TextureKind.Picture:
                    var tex = Raylib.LoadTexture(Path.Combine(folder, CaptureFormat.PictureFile(t.Id)));
                    Raylib.SetTextureFilter(tex, t.Filter == 1 ? TextureFilter.Bilinear : TextureFilter.Point);
                    Raylib.SetTextureWrap(tex, t.Wrap == 1 ? TextureWrap.Clamp : TextureWrap.Repeat);
                    _textures[t.Id] = tex;
                    break;
                case TextureKind.Target:
                    var rt = Raylib.LoadRenderTexture(t.Width, t.Height);
                    Raylib.SetTextureFilter(rt.Texture, t.Filter == 1 ? TextureFilter.Bilinear : TextureFilter.Point);
                    _targets[t.Id] = rt;
                    _textures[t.Id] = rt.Texture;
                    break;
                case TextureKind.Depth:
                    var depth = DepthTarget(t.Width);
                    _targets[t.Id] = depth;
                    // For a depth-only picture the thing to read is the depth attachment, as it
                    // has no colour texture.
                    _textures[t.Id] = depth.Depth;
                    break;
            }
        }
        foreach (var f in frame.Fonts)
        {
            if (f.File == null) { _fonts[f.Id] = Raylib.GetFontDefault(); continue; }
            // Only the listed characters are rasterised, at the captured pixel size, so the glyph
            // operations can rely on just those.
            var font = Raylib.LoadFontEx(Path.Combine(folder, f.File), f.Pixels, f.Codepoints, f.Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[f.Id] = font;
        }
        foreach (var s in frame.Shaders)
        {
            var shader = Raylib.LoadShaderFromMemory(s.Vertex, s.Fragment);
            _shaders[s.Id] = shader;
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            _materials[s.Id] = material;
        }
        // Textures every mesh of a shader reads ride in material slots the default shader has no use for.
        var slots = new[] { MaterialMapIndex.Brdf, MaterialMapIndex.Height, MaterialMapIndex.Occlusion, MaterialMapIndex.Emission };
        // Counts the slots taken per shader: its first sampler gets Brdf, its second Height, and
        // so on. There are four, so a fifth sampler line for one shader runs past the array and
        // throws.
        var used = new Dictionary<int, int>();
        foreach (var s in frame.Samplers)
        {
            var shader = _shaders[s.Shader];
            int k = used.GetValueOrDefault(s.Shader);
            used[s.Shader] = k + 1;
            // Locs is a pointer, so writing through this copy of the shader also reaches the copy
            // inside the material. DrawMesh then binds the slot's texture to that location by
            // itself, which is why no draw operation names these textures.
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)slots[k]] = Raylib.GetShaderLocation(shader, s.Name);
            _materials[s.Shader].Maps[(int)slots[k]].Texture = _textures[s.Texture];
        }

        _locations = new int[frame.Ops.Count][];
        _blockEnd = new int[frame.Ops.Count];
        // Pairs each end with the nearest open begin, so nested blocks match from the inside out:
        // a begin at 3 and its end at 9 give _blockEnd[3] = 9.
        var open = new Stack<int>();
        for (int i = 0; i < frame.Ops.Count; i++)
        {
            var op = frame.Ops[i];
            if (op.Verb == Verb.Begin) open.Push(i);
            else if (op.Verb == Verb.End && open.Count > 0) _blockEnd[open.Pop()] = i;
            if (op.Verb is Verb.Set or Verb.SetTexture)
            {
                var shader = _shaders[op.Ints[0]];
                int count = op.Verb == Verb.Set ? op.Ints[2] : 1;
                var type = op.Verb == Verb.Set ? (UniformType)op.Ints[1] : UniformType.Int;
                // A matrix array is set element by element: each has its own location.
                _locations[i] = type == UniformType.Mat4 && count > 1
                    ? Enumerable.Range(0, count).Select(e => Raylib.GetShaderLocation(shader, $"{op.Names[0]}[{e}]")).ToArray()
                    : [Raylib.GetShaderLocation(shader, op.Names[0])];
            }
        }
        if (s_glFlush == null) s_glFlush = FindGlFlush();
    }

    /// <summary>
    /// Arrays the capture lacks stay null pointers, which Raylib takes as absent. That matters most
    /// for the indices: a null there makes DrawMesh draw the vertices in order instead of through
    /// an index buffer.
    /// </summary>
    static Mesh Upload(MeshArrays a)
    {
        var m = new Mesh { VertexCount = a.VertexCount, TriangleCount = a.TriangleCount };
        m.Vertices = Copy(a.Positions);
        if (a.Normals != null) m.Normals = Copy(a.Normals);
        if (a.TexCoords != null) m.TexCoords = Copy(a.TexCoords);
        if (a.Colors != null) m.Colors = Copy(a.Colors);
        if (a.BoneIds != null) { m.BoneIds = Copy(a.BoneIds); m.BoneWeights = Copy(a.BoneWeights!); }
        if (a.Indices.Length > 0) m.Indices = Copy(a.Indices);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Copies into native memory from Raylib's allocator, because the mesh keeps raw pointers and
    /// the garbage collector may move a managed array. Nine floats, one triangle's positions, take
    /// 36 bytes.
    /// </summary>
    static T* Copy<T>(T[] data) where T : unmanaged
    {
        var p = (T*)Raylib.MemAlloc((uint)(data.Length * sizeof(T)));
        data.AsSpan().CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    /// <summary>A framebuffer with a depth texture only, as a shadow picture is made.</summary>
    static RenderTexture2D DepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // False asks for a texture and not a renderbuffer, since a shader has to sample the
        // result.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        CompareInSampler(depth);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer is only reported; the replay goes on.
        if (!Rlgl.FramebufferComplete(fbo)) Console.Error.WriteLine("bare: the depth picture is incomplete on this driver");
        Rlgl.DisableFramebuffer();
        // The colour texture has no ID but does carry the size, because BeginTextureMode sets its
        // viewport from that texture's width and height.
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    /// <summary>The lit shader reads the shadow picture through a comparing sampler, filtered, as the game sets it.</summary>
    static void CompareInSampler(uint depth)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var p) || !NativeLibrary.TryGetExport(lib, "glad_glBindTexture", out var b)) return;
            // The export is glad's variable that holds the function pointer, not the function,
            // hence the extra dereference. Glad fills it while the window opens, so this works
            // only after InitWindow.
            var param = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)p;
            var bind = (delegate* unmanaged<int, uint, void>)*(IntPtr*)b;
            const int Texture2D = 0x0DE1;
            bind(Texture2D, depth);
            param(Texture2D, 0x884C, 0x884E);   // compare mode: against the reference
            param(Texture2D, 0x884D, 0x0203);   // passes where less or equal
            param(Texture2D, 0x2801, 0x2601);   // linear: four compares blended
            param(Texture2D, 0x2800, 0x2601);
            // Unbinds the texture again so that later GL calls don't act on it by accident.
            bind(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The driver's glFlush through Raylib's GL loader, as the game hands the world over early; none where it is not exported.</summary>
    static delegate* unmanaged<void> FindGlFlush()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) ? (delegate* unmanaged<void>)*(IntPtr*)slot : null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads four whole numbers from the given position as red, green, blue and alpha. They are
    /// expected in 0 to 255, as the cast keeps only the low eight bits.
    /// </summary>
    static Color C(Op op, int at) => new((byte)op.Ints[at], (byte)op.Ints[at + 1], (byte)op.Ints[at + 2], (byte)op.Ints[at + 3]);
    /// <summary>
    /// Builds a matrix from 16 numbers in M11 to M44 order; M(f, 16) takes f[16] to f[31], the
    /// second matrix of a camera operation.
    /// </summary>
    static Matrix4x4 M(float[] f, int at) => new(f[at], f[at + 1], f[at + 2], f[at + 3], f[at + 4], f[at + 5], f[at + 6], f[at + 7],
        f[at + 8], f[at + 9], f[at + 10], f[at + 11], f[at + 12], f[at + 13], f[at + 14], f[at + 15]);
    static Rectangle R(float[] f, int at) => new(f[at], f[at + 1], f[at + 2], f[at + 3]);

    /// <summary>One frame, <paramref name="index"/> counted from the first: scheduled blocks are drawn when it falls on them.</summary>
    public void Draw(int index, bool worldOnly, string? shot)
    {
        var ops = _frame.Ops;
        string part = "";
        Raylib.BeginDrawing();
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            var f = op.Floats;
            bool skipped = worldOnly && (part is "effects" or "interface");
            // These verbs still run in a left-out part: Part is how the skipping ends, End and
            // End3D close a target or camera that may have been opened before the part, and the
            // other two keep depth writing and the batch in step for what follows.
            if (skipped && op.Verb is not (Verb.Part or Verb.End3D or Verb.End or Verb.DepthMask or Verb.Batch)) continue;
            // Begin and end are dropped together so the pair stays balanced. The part's other
            // operations, such as blits, still run, only without the shader.
            if (worldOnly && part == "screen" && op.Verb is Verb.ShaderBegin or Verb.ShaderEnd or Verb.Set or Verb.SetTexture) continue;
            switch (op.Verb)
            {
                case Verb.Part: part = op.Names[0]; break;
                case Verb.Begin:
                    // Jumps to the matching end, and the loop's own step then moves past it, so
                    // EndTextureMode isn't called for a target that was never begun. With EVERY 3
                    // the block runs at index 0, 3 and 6. EVERY of 1 or less draws each time and
                    // never reaches the division.
                    if (op.Ints[1] > 1 && index % op.Ints[1] != 0) { i = _blockEnd[i]; break; }
                    Raylib.BeginTextureMode(_targets[op.Ints[0]]);
                    break;
                case Verb.End: Raylib.EndTextureMode(); break;
                case Verb.Clear: Raylib.ClearBackground(C(op, 0)); break;
                case Verb.ClearDepth:
                    // Shapes still queued are drawn first, or they would land after the clear.
                    // ClearScreenBuffers wipes colour and depth together, so colour writes are
                    // masked off around it and only the depth goes.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case Verb.ClearBuffers: Rlgl.ClearScreenBuffers(); break;
                case Verb.Camera:
                    // Queued shapes must go out under the old matrices before these are replaced.
                    // The operation holds the view in its first 16 numbers and the projection in
                    // the last 16.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    // 1: pushed, and popped by end-3d; 0: loaded in place for a picture whose end resets it.
                    if (op.Ints[0] == 1) Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(Matrix4x4.Transpose(M(f, 16)));
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(Matrix4x4.Transpose(M(f, 0)));
                    break;
                case Verb.End3D: Raylib.EndMode3D(); break;
                // This changes GL state at once, while queued shapes are drawn later under
                // whatever state holds by then. A batch operation has to come first where they
                // should keep the old state; the same goes for the depth mask and culling.
                case Verb.DepthTest: if (op.Ints[0] != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); break;
                case Verb.DepthMask: if (op.Ints[0] != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
                case Verb.Cull:
                    // 2 keeps only the faces turned away (the sun's pass of the level's solids).
                    if (op.Ints[0] != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    // In rlgl 0 culls front faces and 1 back faces. The side is set even when
                    // culling is switched off, so a 2 doesn't linger.
                    Rlgl.SetCullFace(op.Ints[0] == 2 ? 0 : 1);
                    break;
                case Verb.Sky:
                {
                    int w = op.Ints[0], h = op.Ints[1], horizon = op.Ints[2];
                    // With a height of 600 and a horizon at 250, the gradient covers rows 0 to 249
                    // and the plain colour the 350 below. A horizon at or above the top leaves
                    // only the plain colour, one at or below the bottom only the gradient.
                    if (horizon > 0) Raylib.DrawRectangleGradientV(0, 0, w, horizon, C(op, 3), C(op, 7));
                    if (horizon < h) Raylib.DrawRectangle(0, horizon, w, h - horizon, C(op, 7));
                    break;
                }
                case Verb.Set: SetUniform(op, _locations[i]); break;
                case Verb.SetTexture: Raylib.SetShaderValueTexture(_shaders[op.Ints[0]], _locations[i][0], _textures[op.Ints[1]]); break;
                case Verb.Draw:
                {
                    var material = _materials[op.Ints[1]];
                    // Maps is a pointer shared with the stored material, so the colour outlasts
                    // this draw; each draw therefore sets its own.
                    material.Maps[0].Color = C(op, 2);
                    bool mirrored = op.Ints[6] != 0;
                    // A copy of the stored struct, so the shortened triangle count below holds for
                    // this draw only.
                    var mesh = _meshes[op.Ints[0]];
                    // A figure seen small draws only its leading, biggest parts.
                    mesh.TriangleCount = op.Ints[7];
                    // A mirroring world matrix reverses the winding of the triangles, so the side
                    // to cull is swapped for this one call.
                    if (mirrored) Rlgl.SetCullFace(0);
                    Raylib.DrawMesh(mesh, material, M(f, 0));
                    if (mirrored) Rlgl.SetCullFace(1);
                    break;
                }
                case Verb.Geometry: Geometry(op); break;
                case Verb.Batch: Rlgl.DrawRenderBatchActive(); break;
                case Verb.Flush:
                    Rlgl.DrawRenderBatchActive();
                    if (s_glFlush != null) s_glFlush();
                    break;
                case Verb.ShaderBegin: Raylib.BeginShaderMode(_shaders[op.Ints[0]]); break;
                case Verb.ShaderEnd: Raylib.EndShaderMode(); break;
                case Verb.Blit: Raylib.DrawTexturePro(_textures[op.Ints[0]], R(f, 0), R(f, 4), Vector2.Zero, 0, C(op, 1)); break;
                case Verb.Rect: Raylib.DrawRectangleRec(R(f, 0), C(op, 0)); break;
                case Verb.TurnedRect: Raylib.DrawRectanglePro(R(f, 0), new Vector2(f[4], f[5]), f[6], C(op, 0)); break;
                case Verb.Rounded: Raylib.DrawRectangleRounded(R(f, 0), f[4], op.Ints[0], C(op, 1)); break;
                case Verb.Outline: Raylib.DrawRectangleLinesEx(R(f, 0), f[4], C(op, 0)); break;
                case Verb.Circle: Raylib.DrawCircleV(new Vector2(f[0], f[1]), f[2], C(op, 0)); break;
                case Verb.Line: Raylib.DrawLineEx(new Vector2(f[0], f[1]), new Vector2(f[2], f[3]), f[4], C(op, 0)); break;
                case Verb.Picture: Raylib.DrawTexturePro(_textures[op.Ints[0]], R(f, 0), R(f, 4), Vector2.Zero, 0, C(op, 1)); break;
                case Verb.Glyph: Raylib.DrawTextCodepoint(_fonts[op.Ints[0]], op.Ints[1], new Vector2(f[0], f[1]), f[2], C(op, 2)); break;
                case Verb.Clip: Raylib.BeginScissorMode(op.Ints[0], op.Ints[1], op.Ints[2], op.Ints[3]); break;
                case Verb.Unclip: Raylib.EndScissorMode(); break;
            }
        }
        if (shot != null)
        {
            // Queued shapes aren't in the framebuffer yet, so they are drawn before it is read,
            // and the reading comes before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Sets one uniform from an operation's numbers, with the locations found in the constructor,
    /// so no name is looked up while frames are timed.
    /// </summary>
    void SetUniform(Op op, int[] locations)
    {
        var shader = _shaders[op.Ints[0]];
        var type = (UniformType)op.Ints[1];
        int count = op.Ints[2];
        var f = op.Floats;
        // GL gives -1 for a name the shader doesn't have or doesn't use; the operation then does
        // nothing.
        if (locations[0] < 0) return;
        switch (type)
        {
            case UniformType.Mat4:
                for (int e = 0; e < count; e++)
                    if (locations[e] >= 0) Raylib.SetShaderValueMatrix(shader, locations[e], M(f, 16 * e));
                break;
            case UniformType.Mat4Array:
                // SetUniformMatrices writes to whichever program is current, so the shader is made
                // current first. The numbers already lie in the struct's M11 to M44 order and can
                // be passed as they are.
                Rlgl.EnableShader(shader.Id);
                fixed (float* p = f) Rlgl.SetUniformMatrices(locations[0], (Matrix4x4*)p, count);
                break;
            case UniformType.Int:
                // An operation stores its values as floats, so integer uniforms are converted back
                // here; whole numbers up to 16,777,216 survive that exactly.
                Span<int> ints = stackalloc int[f.Length];
                for (int k = 0; k < f.Length; k++) ints[k] = (int)f[k];
                fixed (int* p = ints) Raylib.SetShaderValueV(shader, locations[0], p, ShaderUniformDataType.Int, count);
                break;
            default:
                var t = type switch
                {
                    UniformType.Float => ShaderUniformDataType.Float, UniformType.Vec2 => ShaderUniformDataType.Vec2,
                    UniformType.Vec3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4,
                };
                fixed (float* p = f) Raylib.SetShaderValueV(shader, locations[0], p, t, count);
                break;
        }
    }

    /// <summary>
    /// Replays loose vertices through rlgl's immediate mode. Each corner takes 4 or 5 numbers and
    /// the last two are its texture coordinates: 24 numbers at size 4 make 6 corners, or two
    /// triangles.
    /// </summary>
    void Geometry(Op op)
    {
        var f = op.Floats;
        int texture = op.Ints[1], size = op.Ints[6];
        bool textured = texture >= 0;
        if (textured) Rlgl.SetTexture(_textures[texture].Id);
        Rlgl.Begin(op.Ints[0] switch { 0 => DrawMode.Quads, 1 => DrawMode.Lines, _ => DrawMode.Triangles });
        Rlgl.Color4ub((byte)op.Ints[2], (byte)op.Ints[3], (byte)op.Ints[4], (byte)op.Ints[5]);
        for (int k = 0; k + size <= f.Length; k += size)
        {
            // Has to come before the vertex call, which stores the current texture coordinate with
            // the corner. Without a texture the two numbers are present but passed over.
            if (textured) Rlgl.TexCoord2f(f[k + size - 2], f[k + size - 1]);
            if (size == 5) Rlgl.Vertex3f(f[k], f[k + 1], f[k + 2]);
            else Rlgl.Vertex2f(f[k], f[k + 1]);
        }
        Rlgl.End();
        // Goes back to rlgl's default texture, so shapes drawn afterwards don't pick this one up.
        if (textured) Rlgl.SetTexture(0);
    }
}
