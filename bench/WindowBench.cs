/*
 * Compares the frame rate of the engine's renderer with that of a plain Raylib loop on one scene.
 * MakeScene draws a seeded list of items; BuildWorld turns it into world objects, and RawLoop into
 * meshes and matrices. Both sides share the window that WindowHost opens, so the host must be open
 * before RawLoop is built and must outlive it. Run alternates timed rounds between them. Camera,
 * light, fog and motion are set up separately on each side, so a change to one must be repeated in
 * the other.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ShadowErrands.Platform;
using Camera = ShadowErrands.Platform.Camera;
using Color = ShadowErrands.Platform.Color;
using RColor = Raylib_cs.Color;

namespace ShadowErrands.Bench;

/// <summary>
/// Window frames per second of our renderer on ~500 mixed primitives (some static, some moving)
/// against a bare Raylib loop that draws the same meshes with the same shader, one call each.
/// Needs a display. Options: --seconds S (one measuring round, default 1.5), --rounds N (default 4).
/// </summary>
public static class WindowBench
{
    const int StaticCount = 360, MovingCount = 140;
    static readonly Color[] Palette =
    {
        Color.Hex("#E8D5B5"), Color.Hex("#C98F6B"), Color.Hex("#9DB7C9"), Color.Hex("#B5524A"),
        Color.Hex("#5E9E4F"), Color.Hex("#7A5A3C"), Color.Hex("#D9A441"), Color.Hex("#6E7378"),
    };

    /// <summary>
    /// Yaw is in degrees and shapes only the still items; Phase is in radians and offsets the
    /// motion of the moving ones.
    /// </summary>
    readonly record struct Item(PrimitiveShape Shape, Vector3 Position, Vector3 Scale, float Yaw, Color Color, bool Moving, float Phase);

    sealed class Mover : Component
    {
        public Vector3 Origin;
        public float Phase;
        public override void Update()
        {
            // Follows the world's own clock, while RawLoop keeps a separate one; both feed the
            // same two motion functions.
            float t = (float)Time.Time;
            Transform.Position = MovedPosition(Origin, Phase, t);
            Transform.Rotation = MovedRotation(Phase, t);
        }
    }

    /// <summary>
    /// Circles the origin at a radius of 1.5 and bobs up to 0.8. Abs keeps the bob from going below
    /// the starting height. At t = 0 and phase 0 the offset is (0, 0, 1.5).
    /// </summary>
    static Vector3 MovedPosition(Vector3 origin, float phase, float t) =>
        origin + new Vector3(MathF.Sin(t + phase) * 1.5f, MathF.Abs(MathF.Sin(t * 2 + phase)) * 0.8f, MathF.Cos(t + phase) * 1.5f);

    static Quaternion MovedRotation(float phase, float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, t + phase);

    public static void Run(string[] args)
    {
        float seconds = 1.5f;
        int rounds = 4;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            if (args[i] == "--seconds" && float.TryParse(args[i + 1], inv, out var s)) seconds = s;
            // Keeps at least one round, so "--rounds 0" still measures once.
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], inv, out var r)) rounds = Math.Max(1, r);
        }

        var items = MakeScene();
        var world = new World();
        world.Log.Sink = line => Console.Error.WriteLine(line);
        // With vsync off, the display's refresh rate does not cap the two figures.
        using var host = new WindowHost(Path.GetTempPath(), 1280, 720, vsync: false);
        world.Host = host;
        host.Open(world);
        BuildWorld(world, items);
        // Uploads meshes and a shader, which needs the graphics context that host.Open has set up.
        var raw = new RawLoop(items);

        // Software GL shares the machine's cores: alternate short rounds and keep each side's best.
        double ours = 0, bare = 0;
        for (int round = 0; round < rounds && !host.ShouldClose; round++)
        {
            ours = Math.Max(ours, MeasureOurs(world, host, seconds));
            bare = Math.Max(bare, raw.Measure(seconds));
        }
        int draws = host.Renderer!.MeshDrawsLastFrame;
        // Released by hand here because the host, and its window with it, is disposed only when
        // Run returns.
        raw.Dispose();
        Console.WriteLine($"window.fps_ours {ours:F1}");
        Console.WriteLine($"window.fps_raw {bare:F1}");
        // Above 1 the bare loop is faster: 300 fps raw against 200 ours prints 1.50.
        Console.WriteLine($"window.ratio {bare / ours:F2}");
        Console.WriteLine($"window.draws_ours {draws}");
        // The extra draw is the ground plane, which is not in the items.
        Console.WriteLine($"window.draws_raw {items.Count + 1}");
    }

    static List<Item> MakeScene()
    {
        var rng = new Random(7);
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone };
        var items = new List<Item>();
        for (int i = 0; i < StaticCount + MovingCount; i++)
        {
            bool moving = i >= StaticCount;
            var shape = shapes[rng.Next(shapes.Length)];
            // Spread in front of the camera, inside its view, so culling cannot win by itself.
            float z = 6 + (float)rng.NextDouble() * 50;
            // The spread widens with distance: up to 5.3 either side at z = 6 and 32.8 at z = 56.
            float x = ((float)rng.NextDouble() * 2 - 1) * (z * 0.55f + 2);
            float size = 0.6f + (float)rng.NextDouble() * 1.6f;
            // Boxes take one more random number than the other shapes, so altering the shape list
            // changes every item after the first affected one.
            var scale = shape == PrimitiveShape.Box ? new Vector3(size, size * (0.6f + (float)rng.NextDouble() * 2), size) : new Vector3(size);
            items.Add(new Item(shape, new Vector3(x, scale.Y / 2, z), scale, (float)rng.NextDouble() * 360,
                Palette[rng.Next(Palette.Length)], moving, (float)rng.NextDouble() * 6.28f));
        }
        return items;
    }

    static void BuildWorld(World world, List<Item> items)
    {
        world.Build(() =>
        {
            // The fog values here equal the uniforms that RawLoop sets, so both sides shade alike.
            world.Render.Fog = true;
            world.Render.FogColor = new Color(0.72f, 0.8f, 0.88f);
            world.Render.FogDensity = 0.015f;
            var sun = world.CreateObject("Sun");
            sun.Transform.Rotation = MathX.Euler(50, 140, 0);
            sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
            var ground = world.CreateObject("Ground").At(new Vector3(0, 0, 30)).Scaled(new Vector3(120, 1, 120));
            ground.AddComponent(new MeshRenderer(PrimitiveShape.Plane, Color.Hex("#8FBF6A"), isStatic: true));
            foreach (var it in items)
            {
                var o = world.CreateObject("item").At(it.Position).Scaled(it.Scale);
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, it.Yaw * MathX.Deg2Rad);
                o.AddComponent(new MeshRenderer(it.Shape, it.Color, isStatic: !it.Moving));
                // Origin has to be given, since Mover overwrites the position on each update and
                // would otherwise circle the world's origin.
                if (it.Moving) { var m = o.AddComponent<Mover>(); m.Origin = it.Position; m.Phase = it.Phase; }
            }
            // Same eye and target as RawLoop's view matrix.
            var cam = world.CreateObject("Main Camera").At(new Vector3(0, 6, -4));
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LookAt(new Vector3(0, 0, 24));
            cam.AddComponent<Camera>().ClearColor = world.Render.FogColor;
        });
    }

    static double MeasureOurs(World world, WindowHost host, float seconds)
    {
        // Thirty untimed frames let this side settle again after the other one has used the
        // window.
        for (int i = 0; i < 30; i++) { world.Step(1f / 60f); host.Render(); }
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !host.ShouldClose)
        {
            world.Step(1f / 60f);
            host.Render();
            frames++;
        }
        // Reads the clock again, so the time by which the last frame overran the limit is counted
        // too.
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>The same meshes and shader, one DrawMesh per primitive, no scene, culling or merging.</summary>
    sealed class RawLoop : IDisposable
    {
        readonly List<Item> _items;
        readonly Shader _shader;
        readonly Material _material;
        readonly Mesh[] _meshes = new Mesh[6];
        readonly Matrix4x4[] _matrices;
        readonly Matrix4x4 _view, _proj, _ground;
        readonly RColor _groundColor = RaylibRenderer.C(Color.Hex("#8FBF6A"));
        /// <summary>
        /// Runs on across rounds and warm-up frames, advancing 1/60 s a frame whatever the real
        /// frame rate.
        /// </summary>
        double _t;

        public RawLoop(List<Item> items)
        {
            _items = items;
            _shader = Raylib.LoadShader(ContentFiles.Find("shaders/lit.vs"), ContentFiles.Find("shaders/lit.fs"));
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // The slot is the shape's enum value, the same cast that Frame uses to look the mesh
            // up.
            for (int i = 0; i < 6; i++) _meshes[i] = RaylibRenderer.Upload(PrimitiveMeshes.Get((PrimitiveShape)i));
            var eye = new Vector3(0, 6, -4);
            _view = Matrix4x4.CreateLookAt(eye, new Vector3(0, 0, 24), Vector3.UnitY);
            // The aspect ratio repeats the 1280 by 720 window opened in Run; change both together.
            _proj = CameraMath.Perspective(60, 1280f / 720f, 0.1f, 500f);
            _ground = Matrix4x4.CreateScale(120, 1, 120) * Matrix4x4.CreateTranslation(0, 0, 30);
            Set("viewPos", eye, ShaderUniformDataType.Vec3);
            // Turns +Z by the same angles as the world's sun object.
            Set("lightDir", Vector3.Transform(Vector3.UnitZ, MathX.Euler(50, 140, 0)), ShaderUniformDataType.Vec3);
            Set("lightColor", new Vector3(0.9f), ShaderUniformDataType.Vec3);
            Set("ambient", new Vector3(0.42f, 0.45f, 0.52f), ShaderUniformDataType.Vec3);
            Set("fogMode", 3, ShaderUniformDataType.Int);
            Set("fogColor", new Vector3(0.72f, 0.8f, 0.88f), ShaderUniformDataType.Vec3);
            Set("fogDensity", 0.015f, ShaderUniformDataType.Float);
            Set("pointCount", 0, ShaderUniformDataType.Int);
            _matrices = new Matrix4x4[items.Count];
            // Fills in all the matrices once; Frame later recomputes only those of moving items.
            for (int i = 0; i < items.Count; i++) _matrices[i] = ItemMatrix(items[i], 0);
        }

        /// <summary>
        /// The uniform type must match T, because the value is handed over as raw memory.
        /// </summary>
        void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged =>
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), value, type);

        public double Measure(float seconds)
        {
            for (int i = 0; i < 30; i++) Frame();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose()) { Frame(); frames++; }
            return frames / sw.Elapsed.TotalSeconds;
        }

        void Frame()
        {
            _t += 1.0 / 60;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Moving) _matrices[i] = ItemMatrix(_items[i], (float)_t);
            Raylib.BeginDrawing();
            // The fog colour in bytes: 0.72, 0.8 and 0.88 times 255 round to 184, 204 and 224.
            Raylib.ClearBackground(new RColor(184, 204, 224, 255));
            // Flushes what Raylib has batched so far, before the camera matrices change under it.
            Rlgl.DrawRenderBatchActive();
            RaylibRenderer.PushCamera(_view, _proj);
            Rlgl.EnableDepthTest();
            RaylibRenderer.SetDiffuse(_material, _groundColor);
            // System.Numerics keeps the translation in the last row, Raylib in the last column,
            // hence the transpose.
            Raylib.DrawMesh(_meshes[(int)PrimitiveShape.Plane], _material, Matrix4x4.Transpose(_ground));
            for (int i = 0; i < _items.Count; i++)
            {
                // One material serves all the draws, so its colour must be set before each of
                // them.
                RaylibRenderer.SetDiffuse(_material, RaylibRenderer.C(_items[i].Color));
                Raylib.DrawMesh(_meshes[(int)_items[i].Shape], _material, Matrix4x4.Transpose(_matrices[i]));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
        }
    }

    static Matrix4x4 ItemMatrix(Item it, float t)
    {
        var pos = it.Moving ? MovedPosition(it.Position, it.Phase, t) : it.Position;
        var rot = it.Moving ? MovedRotation(it.Phase, t) : Quaternion.CreateFromAxisAngle(Vector3.UnitY, it.Yaw * MathX.Deg2Rad);
        // With row vectors the leftmost factor applies first: scale, then turn, then move. Another
        // order would swing items around the world's origin or skew them.
        return Matrix4x4.CreateScale(it.Scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }
}
