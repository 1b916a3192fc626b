/*
 * Builds a harbour scene from scaled boxes, cylinders, spheres and cones, and puts an orbiting
 * camera in the middle of it. Build first sets the world's fog, ambient light and vignette, then
 * has one helper per area add its objects under a common root, and returns the camera. Nearly all
 * geometry goes through Shape, which places a part by its centre. The water surface is height 0
 * and the quay tops are at Quay; positions are in world units, with north along +z.
 */
using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// Brindle Bay's harbour at golden hour, behind the title and the menus: a basin of water with
/// quays and houses on three sides, a breakwater with its lighthouse on the fourth, moored boats,
/// lamp posts, crates and hills in the haze. Everything but the camera is static, so it merges
/// into a few batches.
/// </summary>
public static class HarbourBackdrop
{
    static readonly Color Water = Color.Hex("#3F86AE"), DeepWater = Color.Hex("#2F6E96"),
        QuayStone = Color.Hex("#9C968A"), Paving = Color.Hex("#CFC7B6"), Grass = Color.Hex("#8DBA68"),
        Hill = Color.Hex("#7FA865"), FarHill = Color.Hex("#93B394"),
        Roof1 = Color.Hex("#B5524A"), Roof2 = Color.Hex("#5E6F85"), Roof3 = Color.Hex("#8A5A44"),
        Door = Color.Hex("#5B4033"), Window = Color.Hex("#F3D9A0"), Trim = Color.Hex("#F4EFE6"),
        Wood = Color.Hex("#8B6A4A"), DarkWood = Color.Hex("#5E4631"), Sail = Color.Hex("#F6F1E4"),
        Iron = Color.Hex("#454B55"), Bulb = Color.Hex("#FFF0B8"), Red = Color.Hex("#C8453C"),
        Crate = Color.Hex("#C9954E"), Leaf = Color.Hex("#5E9E4F"), Trunk = Color.Hex("#7A5A3C");

    /// <summary>
    /// Houses pick walls and roofs by variant modulo each array's length. With seven walls and
    /// three roofs, a pairing returns only after 21 variants.
    /// </summary>
    static readonly Color[] Walls =
    {
        Color.Hex("#E8D5B5"), Color.Hex("#C98F6B"), Color.Hex("#9DB7C9"), Color.Hex("#E6C36A"),
        Color.Hex("#D9A3A0"), Color.Hex("#B9C9A3"), Color.Hex("#F0E6D2"),
    };
    /// <summary>
    /// The order matters beyond the houses: Boat takes entry 1 for its cabin roof.
    /// </summary>
    static readonly Color[] Roofs = { Roof1, Roof2, Roof3 };
    static readonly Color[] Hulls = { Color.Hex("#2E5E8C"), Color.Hex("#B8433B"), Color.Hex("#F2EDE2"), Color.Hex("#3F7A55") };

    const float Quay = 0.6f;      // height of the quay tops above the water's surface level 0
    /// <summary>
    /// Quays, house rows, breakwater and lamps are placed from this value, but boats use plain
    /// numbers reaching 14 from the centre, so a much smaller basin would put them ashore.
    /// </summary>
    const float Basin = 20f;      // half width of the water basin

    /// <summary>Builds the backdrop and its orbiting camera; returns the camera.</summary>
    public static Camera Build(World world, float orbitRadius = 15f, float orbitHeight = 6.5f, float startAngle = 200f)
    {
        // These settings belong to the world's renderer, so they affect everything drawn in this
        // world and not just the harbour.
        var render = world.Render;
        render.AmbientColor = new Color(0.56f, 0.57f, 0.66f);
        render.Fog = true;
        render.FogMode = FogMode.ExponentialSquared;
        // With exponential squared fog the share of own colour left is exp(-(density *
        // distance)^2): about 97% at 15 units, 55% at 70 where the hills stand, and under 1% at
        // 200, which hides the edge of the ground.
        render.FogDensity = 0.011f;
        render.FogColor = Color.Hex("#E9D3B8");
        render.SkyTop = Color.Hex("#7FA7D6");
        render.SurfaceGrain = 0.2f;
        // Looked up by name first, so building again in the same world does not stack a second
        // vignette and darken the corners twice.
        if (render.PostEffects.Find(e => e.Name == "vignette") == null)
        {
            var vignette = PostEffect.FromFile("vignette", "vignette.fs");
            vignette.SetFloat("strength", 0.4f);
            render.PostEffects.Add(vignette);
        }

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(36, 25, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.86f, 0.68f);
        light.Intensity = 1.1f;

        var root = world.CreateObject("Harbour");
        WaterAndLand(world, root);
        Town(world, root);
        Breakwater(world, root);
        Boats(world, root);
        QuayProps(world, root);
        Hills(world, root);

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        // Matches the fog, so distant shapes fade into the background without a visible outline.
        cam.ClearColor = render.FogColor;
        cam.FieldOfView = 52;
        // The deep water reaches 200 each way, so its corners lie about 283 from the centre; 400
        // keeps them in range from any point of the default orbit.
        cam.Far = 400;
        var orbit = camObj.AddComponent<CameraOrbit>();
        // Around z = 2 the default radius of 15 spans z from -13 to 17 and x from -15 to 15, which
        // stays over the basin. The default height of 6.5 also clears the masts, whose tops are at
        // 5.7. Check both when passing other values.
        orbit.Center = new Vector3(0, 0, 2);
        orbit.Radius = orbitRadius;
        orbit.Height = orbitHeight;
        orbit.StartAngle = startAngle;
        orbit.Speed = 2.5f;
        orbit.LookHeight = 2.2f;
        camObj.AddComponent<AudioListener>();
        return cam;
    }

    static void Box(World w, SceneObject parent, Color c, Vector3 pos, Vector3 size, float yaw = 0, float roll = 0) =>
        Shape(w, parent, PrimitiveShape.Box, c, pos, size, yaw, roll);

    static void Shape(World w, SceneObject parent, PrimitiveShape shape, Color c, Vector3 pos, Vector3 size, float yaw = 0, float roll = 0)
    {
        // The primitives are one unit in size, so the scale is the final size, and a part standing
        // on the ground needs y at half its height. Parts are marked static for merging, so they
        // should not be moved afterwards.
        var o = w.CreateObject("part", parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalRotation = MathX.Euler(0, yaw, roll);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(shape, c, isStatic: true));
    }

    static void WaterAndLand(World w, SceneObject root)
    {
        var o = w.CreateObject("Water and quays", root);
        // Its top is at -0.2, below the basin water whose top is exactly 0, so the two surfaces
        // never coincide.
        Box(w, o, DeepWater, new Vector3(0, -1.2f, 0), new Vector3(400, 2, 400));
        // Runs from z = -45 to 25, which carries it 5 units under the north quay and leaves no gap
        // at the wall.
        Box(w, o, Water, new Vector3(0, -0.05f, -10), new Vector3(2 * Basin, 0.1f, 2 * Basin + 30));
        // Quays on the north, east and west sides; stone faces then paving on top.
        Box(w, o, QuayStone, new Vector3(0, Quay / 2 - 0.6f, Basin + 14), new Vector3(2 * Basin + 56, Quay + 1.2f, 28));
        // The side quays span z from -34 to 26 and so overlap the north quay, which starts at 20;
        // the corners are closed because the tops are level.
        Box(w, o, QuayStone, new Vector3(Basin + 14, Quay / 2 - 0.6f, -4), new Vector3(28, Quay + 1.2f, 60));
        Box(w, o, QuayStone, new Vector3(-Basin - 14, Quay / 2 - 0.6f, -4), new Vector3(28, Quay + 1.2f, 60));
        // The paving's top is 0.03 above the stone and the grass's 0.015, enough to keep the
        // surfaces from flickering against each other. North paving starts at z = 20, just where
        // the side strips end.
        Box(w, o, Paving, new Vector3(0, Quay + 0.01f, Basin + 3), new Vector3(2 * Basin + 12, 0.04f, 6));
        Box(w, o, Paving, new Vector3(Basin + 3, Quay + 0.01f, -4), new Vector3(6, 0.04f, 48));
        Box(w, o, Paving, new Vector3(-Basin - 3, Quay + 0.01f, -4), new Vector3(6, 0.04f, 48));
        Box(w, o, Grass, new Vector3(0, Quay + 0.005f, Basin + 20), new Vector3(2 * Basin + 56, 0.02f, 14));
        // Bollards along the edge.
        for (int i = -4; i <= 4; i++)
            Shape(w, o, PrimitiveShape.Cylinder, Iron, new Vector3(i * 4.2f, Quay + 0.3f, Basin + 0.5f), new Vector3(0.35f, 0.6f, 0.35f));
    }

    static void Town(World w, SceneObject root)
    {
        var town = w.CreateObject("Town", root);
        // Runs on through all the rows, 0 to 22, so that colours and heights keep changing from
        // row to row. The remainders vary the heights: in the north row n * 37 % 4 goes 0, 1, 2,
        // 3, giving 4.5 to 7.5.
        int n = 0;
        // North row faces the water (south).
        for (float x = -26; x <= 26; x += 6.5f, n++)
            House(w, town, new Vector3(x, Quay, Basin + 10), 0, 5.8f, 4.5f + (n * 37 % 4), n);
        // East and west rows face into the basin.
        for (float z = -14; z <= 12; z += 6.5f, n++)
        {
            House(w, town, new Vector3(Basin + 10, Quay, z), 90, 5.8f, 4f + (n * 53 % 4), n);
            // Adding 3 shifts the wall colour but not the roof, as there are three roofs: houses
            // facing each other across the basin share a roof colour and differ in their walls.
            House(w, town, new Vector3(-Basin - 10, Quay, z), -90, 5.8f, 4.5f + (n * 29 % 3), n + 3);
        }
        // A second, taller row behind the north quay gives the town its depth.
        for (float x = -30; x <= 30; x += 7.5f, n++)
            House(w, town, new Vector3(x + 2, Quay, Basin + 19), 0, 6.8f, 7f + (n * 17 % 4), n + 1);
        // The trees stand at z = 34.5, in the strip between the first row's backs at 33.25 and the
        // second row's fronts at 35.75. Their crowns are 2.6 wide and just about fill it.
        for (int i = 0; i < 6; i++)
            Tree(w, town, new Vector3(-24 + i * 9.5f, Quay, Basin + 14.5f));
    }

    /// <summary>A house whose front (door, windows) faces its local −z, turned by <paramref name="yaw"/>.</summary>
    static void House(World w, SceneObject parent, Vector3 at, float yaw, float width, float height, int variant)
    {
        var h = w.CreateObject("House", parent);
        h.Transform.LocalPosition = at;
        h.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        float depth = 6.5f;
        // The variant must not be negative, since the remainder would be negative too and the
        // index would fail.
        var wall = Walls[variant % Walls.Length];
        var roof = Roofs[variant % Roofs.Length];
        Box(w, h, wall, new Vector3(0, height / 2, 0), new Vector3(width, height, depth));
        // The gables: a square beam turned 45 degrees about the ridge, its lower half inside the walls.
        float side = width / MathF.Sqrt(2);
        var gable = w.CreateObject("gable", h);
        gable.Transform.LocalPosition = new Vector3(0, height, 0);
        gable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Slightly shorter than the walls, so its ends do not share a plane with the front and
        // back.
        gable.Transform.LocalScale = new Vector3(side, side, depth - 0.02f);
        gable.AddComponent(new MeshRenderer(PrimitiveShape.Box, wall, isStatic: true));
        // Two slabs over it, meeting at the ridge and reaching past the walls.
        float slope = width * 0.5f * 1.16f * MathF.Sqrt(2);
        for (int sideSign = -1; sideSign <= 1; sideSign += 2)
        {
            var slab = w.CreateObject("roof", h);
            slab.Transform.LocalPosition = new Vector3(sideSign * width * 0.25f, height + width * 0.25f + 0.12f, 0);
            slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sideSign * MathF.PI / 4);
            slab.Transform.LocalScale = new Vector3(slope, 0.24f, depth + 0.6f);
            slab.AddComponent(new MeshRenderer(PrimitiveShape.Box, roof, isStatic: true));
        }
        // Stands out 0.05 all round and covers the line where walls and gable meet.
        Box(w, h, Trim, new Vector3(0, height - 0.05f, 0), new Vector3(width + 0.1f, 0.18f, depth + 0.1f));
        // Even variants get a chimney. Its base lies below the roof surface at that spot, so no
        // gap shows on the slope.
        if (variant % 2 == 0)
            Box(w, h, Iron, new Vector3(width * 0.25f, height + width * 0.3f, depth * 0.2f), new Vector3(0.6f, 1.6f, 0.6f));
        // Puts the 0.08 thick door and windows 0.01 into the wall and 0.07 out of it, so they
        // neither float nor flicker.
        float front = -depth / 2 - 0.03f;
        Box(w, h, Door, new Vector3(-width * 0.22f, 1.1f, front), new Vector3(1.1f, 2.2f, 0.08f));
        Box(w, h, Window, new Vector3(width * 0.22f, 1.5f, front), new Vector3(1.2f, 1.0f, 0.08f));
        // Adds a pair of windows for each further storey that fits under the eaves: a height of
        // 4.5 gets one at 3.2, a height of 7 gets two, at 3.2 and 5.2.
        for (float y = 3.2f; y < height - 0.8f; y += 2f)
        {
            Box(w, h, Window, new Vector3(-width * 0.22f, y, front), new Vector3(1.1f, 1.0f, 0.08f));
            Box(w, h, Window, new Vector3(width * 0.22f, y, front), new Vector3(1.1f, 1.0f, 0.08f));
        }
        // An awning on every third variant, fitted between the door's top at 2.2 and the upper
        // windows' lower edge at 2.7. As the variant leaves remainder 1 here, its colour is
        // Roofs[2] and the house's own roof is Roofs[1].
        if (variant % 3 == 1)
            Box(w, h, Roofs[(variant + 1) % Roofs.Length], new Vector3(0, 2.6f, front - 0.6f), new Vector3(width * 0.9f, 0.12f, 1.2f), 0, 0);
    }

    static void Tree(World w, SceneObject parent, Vector3 at)
    {
        // The point given is the foot of the trunk. The crown starts at 1.9, below the trunk's top
        // at 2.2, so the two join.
        Shape(w, parent, PrimitiveShape.Cylinder, Trunk, at + new Vector3(0, 1.1f, 0), new Vector3(0.35f, 2.2f, 0.35f));
        Shape(w, parent, PrimitiveShape.Sphere, Leaf, at + new Vector3(0, 3.1f, 0), new Vector3(2.6f, 2.4f, 2.6f));
    }

    static void Breakwater(World w, SceneObject root)
    {
        var o = w.CreateObject("Breakwater", root);
        // Spans x from -21 to 9: it joins the west quay and leaves an opening to the sea on the
        // east side.
        Box(w, o, QuayStone, new Vector3(-6, 0.1f, -Basin - 2), new Vector3(30, 1.4f, 4));
        Box(w, o, Paving, new Vector3(-6, 0.81f, -Basin - 2), new Vector3(30, 0.04f, 2.6f));
        // The lighthouse at its end.
        var lighthouse = new Vector3(9.5f, 0.8f, -Basin - 2);
        Shape(w, o, PrimitiveShape.Cylinder, Trim, lighthouse + new Vector3(0, 0.6f, 0), new Vector3(3.2f, 1.2f, 3.2f));
        // Four drums of height 2 stack from 1.2, the top of the plinth, to 9.2, where the gallery
        // begins, narrowing from 2.2 to 1.75. The gallery, bulb and cap have fixed heights, so
        // changing the count means moving them as well.
        for (int i = 0; i < 4; i++)
            Shape(w, o, PrimitiveShape.Cylinder, i % 2 == 0 ? Red : Trim, lighthouse + new Vector3(0, 2.2f + i * 2f, 0), new Vector3(2.2f - i * 0.15f, 2f, 2.2f - i * 0.15f));
        Shape(w, o, PrimitiveShape.Cylinder, Iron, lighthouse + new Vector3(0, 9.3f, 0), new Vector3(2.3f, 0.2f, 2.3f));
        Shape(w, o, PrimitiveShape.Sphere, Bulb, lighthouse + new Vector3(0, 10.1f, 0), new Vector3(1.2f));
        Shape(w, o, PrimitiveShape.Cone, Red, lighthouse + new Vector3(0, 11.3f, 0), new Vector3(2.0f, 1.4f, 2.0f));
        var lamp = w.CreateObject("Lighthouse lamp", o);
        lamp.Transform.LocalPosition = lighthouse + new Vector3(0, 10.1f, 0);
        var lampLight = lamp.AddComponent<PointLight>();
        lampLight.Color = new Color(1f, 0.85f, 0.55f);
        lampLight.Intensity = 1.2f;
        lampLight.Range = 10f;
    }

    static void Boats(World w, SceneObject root)
    {
        var spots = new (Vector3 at, float yaw, bool sail)[]
        {
            (new Vector3(-10, 0, 12), 90, true), (new Vector3(4, 0, 14), 80, false), (new Vector3(14, 0, 4), 10, false),
            (new Vector3(-14, 0, -4), 0, true), (new Vector3(6, 0, -10), 130, true), (new Vector3(-4, 0, 2), 60, false),
        };
        // Six boats share four hull colours, so the last two repeat the first two.
        for (int i = 0; i < spots.Length; i++) Boat(w, root, spots[i].at, spots[i].yaw, spots[i].sail, Hulls[i % Hulls.Length]);
    }

    static void Boat(World w, SceneObject root, Vector3 at, float yaw, bool sail, Color hull)
    {
        var b = w.CreateObject("Boat", root);
        b.Transform.LocalPosition = at;
        b.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        Box(w, b, hull, new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.9f, 5.2f));
        // The bow: a beam turned 45 degrees about the vertical closes the hull to a point.
        Box(w, b, hull, new Vector3(0, 0.25f, 2.6f), new Vector3(1.56f, 0.9f, 1.56f), 45);
        Box(w, b, Wood, new Vector3(0, 0.72f, 0), new Vector3(2.0f, 0.06f, 5.0f));
        // Wider than the deck but 0.02 lower at the top, so just its rim shows around the planks.
        Box(w, b, Trim, new Vector3(0, 0.69f, 0), new Vector3(2.26f, 0.08f, 5.26f));
        if (sail)
        {
            Shape(w, b, PrimitiveShape.Cylinder, DarkWood, new Vector3(0, 3.2f, 0.6f), new Vector3(0.16f, 5f, 0.16f));
            Box(w, b, Sail, new Vector3(0, 3.3f, -0.5f), new Vector3(0.05f, 3.8f, 2.0f));
        }
        else
        {
            // The cabin stands behind the middle, with its window on the side towards the bow,
            // which is local +z.
            Box(w, b, Trim, new Vector3(0, 1.3f, -0.6f), new Vector3(1.6f, 1.1f, 1.8f));
            Box(w, b, Window, new Vector3(0, 1.45f, 0.32f), new Vector3(1.3f, 0.45f, 0.05f));
            Box(w, b, Roofs[1], new Vector3(0, 1.9f, -0.6f), new Vector3(1.8f, 0.12f, 2.0f));
        }
    }

    static void QuayProps(World w, SceneObject root)
    {
        var o = w.CreateObject("Quay props", root);
        // Lamp posts; four of them light the quay, the rest glow.
        var lamps = new[]
        {
            new Vector3(-12, Quay, Basin + 1.5f), new Vector3(0, Quay, Basin + 1.5f), new Vector3(12, Quay, Basin + 1.5f),
            new Vector3(Basin + 1.5f, Quay, -8), new Vector3(Basin + 1.5f, Quay, 6), new Vector3(-Basin - 1.5f, Quay, -8),
            new Vector3(-Basin - 1.5f, Quay, 6),
        };
        for (int i = 0; i < lamps.Length; i++)
        {
            var at = lamps[i];
            Shape(w, o, PrimitiveShape.Cylinder, Iron, at + new Vector3(0, 1.8f, 0), new Vector3(0.18f, 3.6f, 0.18f));
            Shape(w, o, PrimitiveShape.Cylinder, Iron, at + new Vector3(0, 0.15f, 0), new Vector3(0.45f, 0.3f, 0.45f));
            Shape(w, o, PrimitiveShape.Sphere, Bulb, at + new Vector3(0, 3.75f, 0), new Vector3(0.55f));
            Shape(w, o, PrimitiveShape.Cone, Iron, at + new Vector3(0, 4.15f, 0), new Vector3(0.7f, 0.35f, 0.7f));
            // Selects lamps 0, 2 and 4: two on the north quay and one on the east. The others have
            // a bulb but no light source.
            if (i % 2 == 0 && i < 6)
            {
                var lamp = w.CreateObject("Lamp light", o);
                lamp.Transform.LocalPosition = at + new Vector3(0, 3.6f, 0);
                var lampLight = lamp.AddComponent<PointLight>();
                lampLight.Color = new Color(1f, 0.82f, 0.5f);
                lampLight.Intensity = 0.8f;
                lampLight.Range = 8f;
            }
        }
        // Crates, barrels and a stack of nets on the quays.
        var crates = new[] { new Vector3(-7, 0, Basin + 4), new Vector3(-6, 0, Basin + 4.6f), new Vector3(8, 0, Basin + 4.2f),
            new Vector3(Basin + 4, 0, 0), new Vector3(-Basin - 4, 0, -2) };
        foreach (var c in crates)
            Box(w, o, Crate, c + new Vector3(0, Quay + 0.5f, 0), new Vector3(1, 1, 1), c.X * 7 % 30);
        // Centred over the midpoint of the first two crates, so it has to move with them.
        Box(w, o, Crate, new Vector3(-6.5f, Quay + 1.5f, Basin + 4.3f), new Vector3(0.9f, 0.9f, 0.9f), 15);
        var barrels = new[] { new Vector3(9.4f, 0, Basin + 4), new Vector3(10.3f, 0, Basin + 4.4f), new Vector3(Basin + 4, 0, 2) };
        foreach (var b in barrels)
            Shape(w, o, PrimitiveShape.Cylinder, DarkWood, b + new Vector3(0, Quay + 0.55f, 0), new Vector3(0.8f, 1.1f, 0.8f));
        // A small jetty into the basin.
        Box(w, o, Wood, new Vector3(-2, 0.35f, Basin - 4), new Vector3(2.4f, 0.15f, 8));
        // Pairs of posts 2.4 apart, from z = 12.5 to 19.7, just inside the deck's edges and rising
        // above it.
        for (int i = 0; i < 4; i++)
        {
            Shape(w, o, PrimitiveShape.Cylinder, DarkWood, new Vector3(-3.1f, 0.1f, Basin - 7.5f + i * 2.4f), new Vector3(0.25f, 1.2f, 0.25f));
            Shape(w, o, PrimitiveShape.Cylinder, DarkWood, new Vector3(-0.9f, 0.1f, Basin - 7.5f + i * 2.4f), new Vector3(0.25f, 1.2f, 0.25f));
        }
    }

    static void Hills(World w, SceneObject root)
    {
        var o = w.CreateObject("Hills", root);
        // The centres lie below the water level, so only the caps show, 5 to 10 high, as low
        // rounded hills beyond the quays.
        Shape(w, o, PrimitiveShape.Sphere, Hill, new Vector3(-30, -6, 70), new Vector3(70, 30, 40));
        Shape(w, o, PrimitiveShape.Sphere, FarHill, new Vector3(30, -10, 85), new Vector3(90, 40, 50));
        Shape(w, o, PrimitiveShape.Sphere, Hill, new Vector3(70, -8, 20), new Vector3(40, 26, 80));
        Shape(w, o, PrimitiveShape.Sphere, FarHill, new Vector3(-75, -8, 10), new Vector3(40, 28, 90));
    }
}
