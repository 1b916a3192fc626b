/*
 * Fills a world with a fixed street scene, then leaves nested components to animate it and draw
 * over it. Build passes one callback to the world, and helpers inside it assemble houses, trees
 * and a figure from primitive meshes hung on parent objects. Spin and Stroll recompute their
 * transforms from the current time on every Update, while Overlay registers itself with the
 * world's drawables and paints text and pictures through Draw. The top-down camera and the overlay
 * share one render target: the camera renders into it and the overlay shows it as a picture.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// A small lit street corner for looking at the renderer: a floor, houses, trees, a moving figure,
/// the main camera, a top-down picture camera, sun, fog, and an overlay that exercises text and pictures.
/// </summary>
public static class RenderDemo
{
    static readonly Color Grass = Color.Hex("#8FBF6A"), Road = Color.Hex("#6E7378"), Walk = Color.Hex("#C9C2B3"),
        WallA = Color.Hex("#E8D5B5"), WallB = Color.Hex("#C98F6B"), WallC = Color.Hex("#9DB7C9"),
        Roof = Color.Hex("#B5524A"), Trunk = Color.Hex("#7A5A3C"), Leaf = Color.Hex("#5E9E4F"),
        Skin = Color.Hex("#F0C8A0"), Shirt = Color.Hex("#3F6FB5"), Trousers = Color.Hex("#3A3A48");

    /// <summary>
    /// Order matters inside the callback: FogColor is set before the main camera takes it as its
    /// clear colour, and the minimap's target is created before the overlay receives it.
    /// </summary>
    public static void Build(World world)
    {
        world.Build(() =>
        {
            var rs = world.Render;
            rs.AmbientColor = new Color(0.48f, 0.51f, 0.58f);
            rs.Fog = true;
            rs.FogMode = FogMode.ExponentialSquared;
            // With the usual squared-exponential formula, exp(-(density × distance)²), something
            // 50 units away keeps exp(-0.81), about 44% of its own colour.
            rs.FogDensity = 0.018f;
            rs.FogColor = new Color(0.72f, 0.80f, 0.88f);
            // Looking the effect up by name keeps a second build on the same render settings from
            // adding another vignette and darkening the edges twice.
            if (rs.PostEffects.Find(e => e.Name == "vignette") == null)
            {
                var vignette = PostEffect.FromFile("vignette", "vignette.fs");
                vignette.SetFloat("strength", 0.35f);
                rs.PostEffects.Add(vignette);
            }

            var sun = world.CreateObject("Sun");
            sun.Transform.Rotation = MathX.Euler(50, 140, 0);
            var light = sun.AddComponent<DirectionalLight>();
            light.Color = new Color(1f, 0.95f, 0.86f);
            light.Intensity = 1f;

            // The ground's top lies at y = 0 (centre -0.5, height 1), the level everything else
            // stands on. The road's top is at 0.02 and the pavements' at 0.16, so the surfaces
            // never share a plane and don't flicker. Road and pavement meet at x = ±4.
            Static(world, "Ground", PrimitiveShape.Box, Grass, new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120));
            Static(world, "Road", PrimitiveShape.Box, Road, new Vector3(0, 0.01f, 0), new Vector3(8, 0.02f, 120));
            Static(world, "Walk L", PrimitiveShape.Box, Walk, new Vector3(5.5f, 0.08f, 0), new Vector3(3, 0.16f, 120));
            Static(world, "Walk R", PrimitiveShape.Box, Walk, new Vector3(-5.5f, 0.08f, 0), new Vector3(3, 0.16f, 120));

            var walls = new[] { WallA, WallB, WallC };
            for (int i = 0; i < 8; i++)
            {
                // Houses are 7 deep and 9 apart, leaving gaps of 2 between walls. The left row is
                // shifted by 4 and starts one colour later, so a pair built in the same step never
                // matches. Right-hand heights cycle through 4, 5.5 and 7; left-hand ones alternate
                // between 3.5 and 6.
                float z = -30 + i * 9;
                House(world, new Vector3(12, 0, z), walls[i % 3], 4 + (i % 3) * 1.5f);
                House(world, new Vector3(-12, 0, z + 4), walls[(i + 1) % 3], 3.5f + (i % 2) * 2.5f);
            }
            for (int i = 0; i < 10; i++)
            {
                // Trees stand at x = ±7.6, between the pavement's outer edge at 7 and the house
                // walls at 9. The opposite parity tests give the two sides different crowns in
                // each step.
                float z = -34 + i * 8;
                Tree(world, new Vector3(7.6f, 0, z), i % 2 == 0);
                Tree(world, new Vector3(-7.6f, 0, z + 4), i % 2 == 1);
            }

            var lamp = world.CreateObject("Street lamp").At(new Vector3(4.6f, 0, 6));
            Part(world, lamp, PrimitiveShape.Cylinder, Color.Hex("#444A52"), new Vector3(0, 1.6f, 0), new Vector3(0.15f, 3.2f, 0.15f), true);
            Part(world, lamp, PrimitiveShape.Sphere, Color.Hex("#FFF2C0"), new Vector3(0, 3.3f, 0), new Vector3(0.45f), true);
            var bulb = world.CreateObject("Lamp light", lamp);
            // The light hangs at the top of the pole, inside the glowing sphere, and being a child
            // it follows the lamp if that is moved.
            bulb.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
            var pl = bulb.AddComponent<PointLight>();
            pl.Color = new Color(1f, 0.85f, 0.55f);
            pl.Intensity = 0.9f;
            pl.Range = 7f;

            // The position must be set before Stroll starts, because Stroll takes it as the centre
            // of its circle.
            var walker = world.CreateObject("Walker").At(new Vector3(2, 0, 6));
            Figure(world, walker);
            walker.AddComponent<Stroll>();

            var crate = world.CreateObject("Spinning crate").At(new Vector3(-2.5f, 1.2f, 10));
            crate.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#D9A441")));
            crate.AddComponent<Spin>();
            var ball = world.CreateObject("Glass ball").At(new Vector3(-1, 0.6f, 12)).Scaled(new Vector3(1.2f));
            ball.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, new Color(0.5f, 0.8f, 1f, 0.55f)));
            var cone = world.CreateObject("Cone").At(new Vector3(1.2f, 0.5f, 13)).Scaled(new Vector3(0.8f, 1f, 0.8f));
            cone.AddComponent(new MeshRenderer(PrimitiveShape.Cone, Color.Hex("#F07A2E")));
            var cap = world.CreateObject("Capsule").At(new Vector3(-3.2f, 1f, 13.5f)).Scaled(new Vector3(0.6f, 0.5f, 0.6f));
            cap.AddComponent(new MeshRenderer(PrimitiveShape.Capsule, Color.Hex("#B36AD1")));

            var camObj = world.CreateObject("Main Camera").At(new Vector3(5, 5.5f, -2));
            camObj.Tag = Camera.MainCameraTag;
            camObj.Transform.LookAt(new Vector3(-0.5f, 1.2f, 11));
            var cam = camObj.AddComponent<Camera>();
            // Clearing to the fog colour lets distant, fogged geometry melt into the background
            // instead of ending in a visible edge.
            cam.ClearColor = rs.FogColor;
            cam.FieldOfView = 55;

            var mapObj = world.CreateObject("Minimap Camera").At(new Vector3(0, 40, 6));
            mapObj.Transform.Rotation = MathX.Euler(90, 0, 0);
            var map = mapObj.AddComponent<Camera>();
            map.Orthographic = true;
            map.OrthographicSize = 22;
            map.Target = new RenderTarget(256, 256);
            map.ClearColor = Color.Hex("#2B3A42");

            var hud = world.CreateObject("Demo overlay");
            var overlay = hud.AddComponent<Overlay>();
            overlay.Minimap = map.Target;
        });
    }

    static void Static(World w, string name, PrimitiveShape shape, Color c, Vector3 pos, Vector3 scale)
    {
        var o = w.CreateObject(name).At(pos).Scaled(scale);
        o.AddComponent(new MeshRenderer(shape, c, isStatic: true));
    }

    /// <summary>
    /// Position and scale are relative to the parent. The roots passed in are left unscaled, so the
    /// sizes read as world units; scaling a root would stretch its parts and their offsets. Pass
    /// isStatic as false for anything under a moving root, as Figure does.
    /// </summary>
    static void Part(World w, SceneObject parent, PrimitiveShape shape, Color c, Vector3 local, Vector3 scale, bool isStatic)
    {
        var o = w.CreateObject(parent.Name + " part", parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(shape, c, isStatic));
    }

    static void House(World w, Vector3 at, Color wall, float height)
    {
        var h = w.CreateObject("House").At(at);
        Part(w, h, PrimitiveShape.Box, wall, new Vector3(0, height / 2, 0), new Vector3(6, height, 7), true);
        Part(w, h, PrimitiveShape.Box, Roof, new Vector3(0, height + 0.25f, 0), new Vector3(6.6f, 0.5f, 7.6f), true);
        // Door and windows go on the wall facing the road at x = 0. The wall is 3 from the centre
        // and the panels are 0.06 thick, so centred at 3.02 they span 2.99 to 3.05: slightly sunk
        // in, with the outer face clear of the wall.
        float doorX = at.X > 0 ? -3.02f : 3.02f;
        Part(w, h, PrimitiveShape.Box, Color.Hex("#5B4033"), new Vector3(doorX, 1.1f, 0), new Vector3(0.06f, 2.2f, 1.2f), true);
        for (int i = 0; i < 2; i++)
            Part(w, h, PrimitiveShape.Box, Color.Hex("#7FB2D6"), new Vector3(doorX, height - 1.3f, -2 + i * 4), new Vector3(0.06f, 1f, 1.2f), true);
    }

    static void Tree(World w, Vector3 at, bool round)
    {
        var t = w.CreateObject("Tree").At(at);
        // The trunk reaches y = 2 and both crowns begin lower, the sphere at 1.7, so no gap shows
        // between them.
        Part(w, t, PrimitiveShape.Cylinder, Trunk, new Vector3(0, 1, 0), new Vector3(0.35f, 2, 0.35f), true);
        if (round) Part(w, t, PrimitiveShape.Sphere, Leaf, new Vector3(0, 2.8f, 0), new Vector3(2.2f), true);
        else Part(w, t, PrimitiveShape.Cone, Leaf, new Vector3(0, 3.2f, 0), new Vector3(2.2f, 3.2f, 2.2f), true);
    }

    /// <summary>
    /// All the parts hang on the root, whose origin is at foot level, so moving or turning the root
    /// carries the whole figure.
    /// </summary>
    static void Figure(World w, SceneObject root)
    {
        Part(w, root, PrimitiveShape.Capsule, Shirt, new Vector3(0, 1.25f, 0), new Vector3(0.55f, 0.42f, 0.38f), false);
        Part(w, root, PrimitiveShape.Sphere, Skin, new Vector3(0, 1.88f, 0), new Vector3(0.38f), false);
        Part(w, root, PrimitiveShape.Capsule, Trousers, new Vector3(0.14f, 0.45f, 0), new Vector3(0.2f, 0.45f, 0.2f), false);
        Part(w, root, PrimitiveShape.Capsule, Trousers, new Vector3(-0.14f, 0.45f, 0), new Vector3(0.2f, 0.45f, 0.2f), false);
        Part(w, root, PrimitiveShape.Capsule, Skin, new Vector3(0.36f, 1.25f, 0), new Vector3(0.15f, 0.35f, 0.15f), false);
        Part(w, root, PrimitiveShape.Capsule, Skin, new Vector3(-0.36f, 1.25f, 0), new Vector3(0.15f, 0.35f, 0.15f), false);
    }

    sealed class Spin : Component
    {
        /// <summary>
        /// The angle is the time itself in radians, not a sum of steps, so the frame rate can't
        /// make it drift. CreateFromAxisAngle expects a unit axis, hence the Normalize.
        /// </summary>
        public override void Update() =>
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1, 0.2f)), (float)Time.Time);
    }

    sealed class Stroll : Component
    {
        Vector3 _origin;
        public override void Start() => _origin = Transform.Position;
        public override void Update()
        {
            float t = (float)Time.Time * 0.6f;
            Transform.Position = _origin + new Vector3(MathF.Sin(t) * 1.5f, 0, MathF.Cos(t) * 1.5f);
            // This is the direction of the derivative of the position above, so the figure faces
            // along its path. At t = 0 it is 1.5 ahead of the origin in z and faces +x.
            Transform.Forward = new Vector3(MathF.Cos(t), 0, -MathF.Sin(t));
        }
    }

    /// <summary>Text at several sizes, a panel, pictures with fills, clipping and the minimap picture.</summary>
    sealed class Overlay : Component, IDrawable2D
    {
        static readonly int[] Sizes = { 12, 16, 20, 28 };
        /// <summary>
        /// Static fields initialise in textual order, so this must stay below Sizes; above it,
        /// ConvertAll would receive null and throw.
        /// </summary>
        static readonly string[] Samples = Array.ConvertAll(Sizes, s => $"{s} px: The quick brown fox jumps over 0123456789 $");
        public RenderTarget? Minimap;
        Sprite? _icon;
        public int SortOrder => 0;

        /// <summary>
        /// Being in Drawables is what gets Draw called, so enabling and disabling must stay paired
        /// or a disabled overlay would remain in the list.
        /// </summary>
        public override void OnEnable() => World.Drawables.Add(this);
        public override void OnDisable() => World.Drawables.Remove(this);

        /// <summary>
        /// Painted on first use and then reused, so the 4096 pixels are set once per overlay and
        /// not on every Draw.
        /// </summary>
        Sprite Icon()
        {
            if (_icon != null) return _icon;
            var s = new Sprite("demo icon", 64, 64);
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    // 31.5 is the middle of pixels 0 to 63. The result is a filled disc: on the
                    // middle rows x = 2 gives 870.5, inside the limit of 900, while x = 1 gives
                    // 930.5 and stays transparent.
                    float dx = x - 31.5f, dy = y - 31.5f;
                    bool ring = dx * dx + dy * dy < 30 * 30;
                    s.SetPixel(x, y, ring ? new Color(1f, 0.75f - y / 200f, 0.2f) : new Color(1, 1, 1, 0));
                }
            return _icon = s;
        }

        public void Draw(IDraw2D g)
        {
            var panel = new RectF(24, 24, 430, 318);
            g.RoundedRect(panel, 16, new Color(0.08f, 0.1f, 0.14f, 0.72f));
            g.Text("Shadow Errands", new RectF(44, 34, 390, 60), 44, Color.White, TextAlign.MiddleLeft, false, true);
            float y = 100;
            for (int i = 0; i < Sizes.Length; i++)
            {
                int size = Sizes[i];
                g.Text(Samples[i], new RectF(44, y, 400, size * 1.3f), size, new Color(0.93f, 0.95f, 1f), TextAlign.UpperLeft);
                // Each row advances by 1.45 times its size while its box takes 1.3, leaving a
                // small gap. The four sizes add up to 110.2, so y ends at 210.2, and the clipped
                // and wrapped samples are placed from there.
                y += size * 1.45f;
            }
            g.PushClip(new RectF(44, y + 4, 160, 40));
            g.Text("Clipped text runs past the edge", new RectF(44, y + 4, 400, 40), 22, Color.Yellow, TextAlign.MiddleLeft);
            // Without this pop, everything drawn afterwards would also be cut to the 160 by 40
            // box.
            g.PopClip();
            g.RectOutline(new RectF(44, y + 4, 160, 40), 1, Color.Yellow.WithAlpha(0.6f));
            var wrapped = new RectF(220, y, 220, 70);
            g.Text("Wrapped text fills its box line by line.", wrapped, 18, Color.White, TextAlign.UpperCenter, true);
            // The box is sized from the measurement and the same text drawn over it, so any
            // disagreement between measuring and drawing shows at once.
            var m = g.MeasureText("Measured", 24);
            g.Rect(new RectF(44, 292, m.X, m.Y), new Color(0.2f, 0.6f, 0.9f, 0.6f));
            g.Text("Measured", new RectF(44, 292, m.X, m.Y), 24, Color.White, TextAlign.UpperLeft);

            // Runs from 0 up to 1 and starts again every 4 units of time; a time of 10 gives 2.5 %
            // 1 = 0.5, half filled.
            float fill = (float)(World.Time.UnscaledTime * 0.25 % 1.0);
            g.Image(Icon(), new RectF(250, 280, 48, 48), Color.White, FillMethod.Radial360, fill);
            g.Image(Icon(), new RectF(310, 280, 48, 48), Color.White, FillMethod.Horizontal, fill);
            g.Image(Icon(), new RectF(370, 280, 48, 48), Color.White, FillMethod.Vertical, fill);

            if (Minimap != null)
            {
                float w = g.ScreenWidth, h = g.ScreenHeight;
                var r = new RectF(w * 0.8f, h * 0.05f, w * 0.18f, h * 0.28f);
                // The backing is 4 larger on each side and must be drawn first, so that it shows
                // as a border around the picture.
                g.RoundedRect(r.Inflate(4), 6, new Color(0, 0, 0, 0.5f));
                g.Target(Minimap, r, Color.White);
            }
            // The box ends 20 short of the right and bottom edges (200 - 180 and 130 - 110), so
            // the number keeps to its corner at any screen size.
            g.Text("96", new RectF(g.ScreenWidth - 200, g.ScreenHeight - 130, 180, 110), 96, Color.White.WithAlpha(0.85f), TextAlign.LowerRight, false, true);
        }
    }
}
