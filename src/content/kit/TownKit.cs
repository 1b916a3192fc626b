using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>The palette of Brindle Bay: warm plaster, terracotta, harbour blues.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.Hex("#7FB26A");
    public static readonly Color GrassDark = Color.Hex("#5E9152");
    public static readonly Color Road = Color.Hex("#5B5F66");
    public static readonly Color Pavement = Color.Hex("#B9B2A6");
    public static readonly Color Kerb = Color.Hex("#D8D2C6");
    public static readonly Color Asphalt = Color.Hex("#4A4D53");
    public static readonly Color LineWhite = Color.Hex("#ECECE4");
    public static readonly Color Water = Color.Hex("#3E86B5");
    public static readonly Color Sand = Color.Hex("#E3CF9C");
    public static readonly Color Wood = Color.Hex("#9A6B43");
    public static readonly Color WoodDark = Color.Hex("#6E4A2E");
    public static readonly Color Stone = Color.Hex("#A7A29A");
    public static readonly Color Metal = Color.Hex("#7D8794");
    public static readonly Color Crate = Color.Hex("#C08A4E");
    public static readonly Color Leaf = Color.Hex("#4F9A4C");
    public static readonly Color LeafLight = Color.Hex("#6DB35A");
    public static readonly Color Trunk = Color.Hex("#7A5435");
    public static readonly Color Glass = Color.Hex("#9FC7DD");
    public static readonly Color Door = Color.Hex("#6B3F2A");
    public static readonly Color Lamp = Color.Hex("#FFE7A3");
    public static readonly Color Goal = new(1f, 0.85f, 0.25f, 0.45f);
    public static readonly Color Awning = Color.Hex("#2F8F83");
    public static readonly Color Iron = Color.Hex("#3F454F");
    public static readonly Color Hill = Color.Hex("#7E9C74"), FarHill = Color.Hex("#93AD98");
    public static readonly Color Trim = Color.Hex("#F1ECE2");
    public static readonly Color Net = Color.Hex("#4E6B5A"), NetDark = Color.Hex("#3C5547"), Float = Color.Hex("#E8692F");
    public static readonly Color CrateDark = Color.Hex("#A5743F"), Stem = Color.Hex("#4B7A3A");

    /// <summary>
    /// House picks from Walls and Roofs with the same style number. With six walls and four roofs
    /// the pairs repeat after 12 styles: style 5 gives wall 5 and roof 1.
    /// </summary>
    public static readonly Color[] Walls =
    {
        Color.Hex("#F2E3C9"), Color.Hex("#E9C9A6"), Color.Hex("#D9E2E8"), Color.Hex("#F0D1C4"),
        Color.Hex("#E6E0B8"), Color.Hex("#CFE0CD"),
    };

    public static readonly Color[] Roofs =
    {
        Color.Hex("#C2593F"), Color.Hex("#A8483A"), Color.Hex("#6A7A8C"), Color.Hex("#B86B45"),
    };
}

/// <summary>
/// Builds the static pieces levels are made of. Everything here is static: drawn merged per colour
/// and solid to characters, cars and cameras.
/// </summary>
public sealed class TownKit
{
    readonly World _world;
    public SceneObject Root { get; }
    /// <summary>
    /// Counts per kit, not per world, so the kit inside each house starts again at 0 and names like
    /// block_0 recur across houses.
    /// </summary>
    int _n;

    public TownKit(World world, SceneObject root)
    {
        _world = world;
        Root = root;
    }

    string Next(string kind) => kind + "_" + (_n++);

    /// <summary>A solid static box with its lower face centre at <paramref name="baseCenter"/>.</summary>
    public SceneObject Block(Vector3 baseCenter, Vector3 size, Color color, float yaw = 0, bool solid = true, string? name = null)
    {
        var o = _world.CreateObject(name ?? Next("block"), Root);
        // Positions are in the kit root's space, so a kit made for a house builds inside the house.
        o.Transform.LocalPosition = baseCenter + new Vector3(0, size.Y / 2, 0);
        o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(PrimitiveShape.Box, color, isStatic: true));
        // The collider stays one unit because the object's scale already carries the size; using
        // size here would apply it twice.
        if (solid) o.AddComponent(new BoxCollider { Size = Vector3.One });
        return o;
    }

    /// <summary>A flat slab (ground, road, pavement) whose top is at <paramref name="topY"/>.</summary>
    public SceneObject Slab(Vector3 center, float width, float depth, Color color, float topY = 0, float thickness = 0.2f, bool solid = true)
        => Block(new Vector3(center.X, topY - thickness, center.Z), new Vector3(width, thickness, depth), color, 0, solid);

    public SceneObject Cylinder(Vector3 baseCenter, float radius, float height, Color color, bool solid = true)
    {
        var o = _world.CreateObject(Next("cyl"), Root);
        o.Transform.LocalPosition = baseCenter + new Vector3(0, height / 2, 0);
        o.Transform.LocalScale = new Vector3(radius * 2, height, radius * 2);
        o.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, color, isStatic: true));
        // Measured before scaling, like the box: 0.5 times the scale of radius * 2 gives the
        // radius, and 1 times height gives the height.
        if (solid) o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1f });
        return o;
    }

    /// <summary>A house: walls, a pitched roof made of two slabs, door and windows on its front (+Z side before yaw).</summary>
    public SceneObject House(Vector3 baseCenter, float width, float depth, float height, int style, float yaw = 0)
    {
        var wall = Palette.Walls[Math.Abs(style) % Palette.Walls.Length];
        var roof = Palette.Roofs[Math.Abs(style) % Palette.Roofs.Length];
        var house = _world.CreateObject(Next("house"), Root);
        house.Transform.LocalPosition = baseCenter;
        house.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        var kit = new TownKit(_world, house);
        kit.Block(Vector3.Zero, new Vector3(width, height, depth), wall);
        // Roof: two tilted slabs meeting over the ridge.
        float rise = MathF.Min(width, depth) * 0.28f;
        float half = width / 2 + 0.3f;
        float slope = MathF.Sqrt(half * half + rise * rise);
        float angle = MathF.Atan2(rise, half) * MathX.Rad2Deg;
        for (int side = -1; side <= 1; side += 2)
        {
            var r = _world.CreateObject("roof", house);
            r.Transform.LocalPosition = new Vector3(side * half / 2, height + rise / 2, 0);
            r.Transform.LocalRotation = MathX.Euler(0, 0, side * -angle);
            r.Transform.LocalScale = new Vector3(slope, 0.25f, depth + 0.6f);
            r.AddComponent(new MeshRenderer(PrimitiveShape.Box, roof, isStatic: true));
        }
        // Front: a door and a row of windows, slightly proud of the wall.
        float front = depth / 2 + 0.03f;
        kit.Block(new Vector3(0, 0, front), new Vector3(1.1f, 2.1f, 0.08f), Palette.Door, 0, solid: false);
        int windows = Math.Max(1, (int)(width / 2.6f));
        for (int i = 0; i < windows; i++)
        {
            float x = -width / 2 + width * (i + 0.5f) / windows;
            if (MathF.Abs(x) < 1f) continue;
            kit.FramedWindow(new Vector3(x, 1.1f, depth / 2), 1f, 1.1f);
            if (height > 5f) kit.FramedWindow(new Vector3(x, height - 2.2f, depth / 2), 1f, 1.1f);
        }
        return house;
    }

    /// <summary>
    /// Returns the trunk, which alone is solid. The crown is its sibling under Root, so moving or
    /// hiding the returned object leaves the crown behind.
    /// </summary>
    public SceneObject Tree(Vector3 baseCenter, float scale = 1f)
    {
        var t = Cylinder(baseCenter, 0.18f * scale, 1.6f * scale, Palette.Trunk);
        var crown = _world.CreateObject("crown", Root);
        crown.Transform.LocalPosition = baseCenter + new Vector3(0, 2.3f * scale, 0);
        crown.Transform.LocalScale = new Vector3(1.9f, 1.7f, 1.9f) * scale;
        crown.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, Palette.Leaf, isStatic: true));
        return t;
    }

    public SceneObject LampPost(Vector3 baseCenter)
    {
        var post = Cylinder(baseCenter, 0.07f, 3.4f, Palette.Metal);
        Cylinder(baseCenter, 0.16f, 0.35f, Palette.Iron, solid: false);
        Block(baseCenter + new Vector3(0, 3.25f, 0), new Vector3(0.5f, 0.1f, 0.5f), Palette.Iron, 0, solid: false);
        Block(baseCenter + new Vector3(0, 3.35f, 0), new Vector3(0.34f, 0.34f, 0.34f), Palette.Lamp, 0, solid: false);
        Cone(baseCenter + new Vector3(0, 3.68f, 0), new Vector3(0.62f, 0.3f, 0.62f), Palette.Iron);
        return post;
    }

    /// <summary>
    /// A window set into a wall whose outer face is at <paramref name="wallFace"/>'s Z (facing +Z):
    /// the glass a little behind the face, a frame and a cross bar proud of it, and a sill below.
    /// <paramref name="wallFace"/> is the middle of the window's lower edge.
    /// </summary>
    public void FramedWindow(Vector3 wallFace, float width, float height, Color? frame = null)
    {
        var f = frame ?? Palette.Trim;
        const float bar = 0.08f;
        float z = wallFace.Z;
        Block(new Vector3(wallFace.X, wallFace.Y, z - 0.02f), new Vector3(width, height, 0.06f), Palette.Glass, 0, solid: false);
        Block(new Vector3(wallFace.X, wallFace.Y - bar, z + 0.03f), new Vector3(width + 2 * bar, bar, 0.08f), f, 0, solid: false);
        Block(new Vector3(wallFace.X, wallFace.Y + height, z + 0.03f), new Vector3(width + 2 * bar, bar, 0.08f), f, 0, solid: false);
        Block(new Vector3(wallFace.X - width / 2 - bar / 2, wallFace.Y, z + 0.03f), new Vector3(bar, height, 0.08f), f, 0, solid: false);
        Block(new Vector3(wallFace.X + width / 2 + bar / 2, wallFace.Y, z + 0.03f), new Vector3(bar, height, 0.08f), f, 0, solid: false);
        Block(new Vector3(wallFace.X, wallFace.Y + height / 2 - 0.025f, z + 0.02f), new Vector3(width, 0.05f, 0.05f), f, 0, solid: false);
        Block(new Vector3(wallFace.X, wallFace.Y - bar - 0.06f, z + 0.08f), new Vector3(width + 0.35f, 0.06f, 0.2f), f, 0, solid: false);
    }

    public SceneObject Cone(Vector3 baseCenter, Vector3 size, Color color)
    {
        var o = _world.CreateObject(Next("cone"), Root);
        o.Transform.LocalPosition = baseCenter + new Vector3(0, size.Y / 2, 0);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(PrimitiveShape.Cone, color, isStatic: true));
        return o;
    }

    /// <summary>A round shape lying at <paramref name="center"/>, for the soft parts of props (leaves, nets, sacks); never solid.</summary>
    public SceneObject Ball(Vector3 center, Vector3 size, Color color, float yaw = 0, float tilt = 0)
    {
        var o = _world.CreateObject(Next("ball"), Root);
        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = MathX.Euler(tilt, yaw, 0);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, color, isStatic: true));
        return o;
    }

    /// <summary>A mooring bollard: an iron post with a flared cap; solid like a post.</summary>
    public SceneObject Bollard(Vector3 baseCenter)
    {
        var post = Cylinder(baseCenter, 0.18f, 0.55f, Palette.Iron);
        Cylinder(baseCenter + new Vector3(0, 0.55f, 0), 0.25f, 0.1f, Palette.Iron, solid: false);
        Ball(baseCenter + new Vector3(0, 0.66f, 0), new Vector3(0.36f, 0.12f, 0.36f), Palette.Iron);
        return post;
    }

    /// <summary>A heap of fishing net with its floats, low enough to step round; not solid.</summary>
    public void NetPile(Vector3 baseCenter, float yaw = 0)
    {
        var turn = MathX.Euler(0, yaw, 0);
        Vector3 At(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), turn);
        Ball(At(0, 0.12f, 0), new Vector3(1.3f, 0.32f, 0.9f), Palette.Net, yaw);
        Ball(At(0.25f, 0.26f, 0.1f), new Vector3(0.8f, 0.28f, 0.6f), Palette.NetDark, yaw + 25);
        Ball(At(-0.4f, 0.2f, -0.15f), new Vector3(0.6f, 0.25f, 0.5f), Palette.NetDark, yaw - 30);
        foreach (var (x, z) in new[] { (0.55f, 0.3f), (-0.2f, 0.42f), (-0.55f, -0.3f) })
            Ball(At(x, 0.2f, z), new Vector3(0.16f), Palette.Float);
    }

    /// <summary>Crates stacked on a pallet: two below and one on top, solid.</summary>
    public void CrateStack(Vector3 baseCenter, float yaw = 0, float size = 1f)
    {
        var turn = MathX.Euler(0, yaw, 0);
        Vector3 At(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), turn);
        Block(baseCenter, new Vector3(size * 2.3f, 0.14f, size * 1.2f), Palette.WoodDark, yaw, solid: false);
        Block(At(-size * 0.55f, 0.14f, 0), new Vector3(size, size, size), Palette.Crate, yaw + 3);
        Block(At(size * 0.55f, 0.14f, 0), new Vector3(size * 0.95f, size * 0.95f, size * 0.95f), Palette.CrateDark, yaw - 4);
        Block(At(-size * 0.2f, 0.14f + size, 0), new Vector3(size * 0.85f, size * 0.85f, size * 0.85f), Palette.Crate, yaw + 12);
    }

    /// <summary>A barrel with its hoops; solid.</summary>
    public SceneObject Barrel(Vector3 baseCenter)
    {
        var b = Cylinder(baseCenter, 0.36f, 1f, Palette.WoodDark);
        Cylinder(baseCenter + new Vector3(0, 0.18f, 0), 0.375f, 0.06f, Palette.Iron, solid: false);
        Cylinder(baseCenter + new Vector3(0, 0.76f, 0), 0.375f, 0.06f, Palette.Iron, solid: false);
        return b;
    }

    /// <summary>A garden plant: a few leaves round a stem, and a flower head when <paramref name="flower"/> is given; not solid.</summary>
    public void Plant(Vector3 baseCenter, float scale = 1f, Color? flower = null, float yaw = 0)
    {
        Cylinder(baseCenter, 0.025f * scale, 0.45f * scale, Palette.Stem, solid: false);
        for (int i = 0; i < 4; i++)
        {
            float a = yaw + i * 90 + 20;
            var dir = new Vector3(MathF.Sin(a * MathX.Deg2Rad), 0, MathF.Cos(a * MathX.Deg2Rad));
            Ball(baseCenter + dir * 0.13f * scale + new Vector3(0, (0.12f + 0.08f * (i % 2)) * scale, 0),
                new Vector3(0.12f, 0.035f, 0.3f) * scale, i % 2 == 0 ? Palette.Leaf : Palette.LeafLight, a, -25);
        }
        if (flower is { } f)
        {
            Ball(baseCenter + new Vector3(0, 0.5f * scale, 0), new Vector3(0.2f, 0.12f, 0.2f) * scale, f);
            Ball(baseCenter + new Vector3(0, 0.55f * scale, 0), new Vector3(0.08f) * scale, Palette.Lamp);
        }
    }

    /// <summary>
    /// Hills and far rooftops all round, just beyond a level whose ground reaches <paramref name="halfX"/> and
    /// <paramref name="halfZ"/> metres from <paramref name="center"/>: the horizon is a line of land in the haze,
    /// not the ground's edge. Nothing is solid.
    /// </summary>
    public void Skyline(Vector3 center, float halfX, float halfZ, int seed = 0)
    {
        const int Hills = 18;
        for (int i = 0; i < Hills; i++)
        {
            float a = (i + 0.37f * (seed % 3)) / Hills * MathF.PI * 2;
            float wobble = 0.5f + 0.5f * MathF.Sin(i * 2.3f + seed);
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var at = center + new Vector3(dir.X * (halfX + 28 + 14 * wobble), -6f, dir.Z * (halfZ + 28 + 14 * wobble));
            float size = 38 + 22 * wobble;
            Ball(at, new Vector3(size, 18 + 16 * wobble, size * 0.8f), i % 2 == 0 ? Palette.Hill : Palette.FarHill, a * MathX.Rad2Deg).Layer = Layers.Distant;
            // Here and there a roof or two on the nearer slopes.
            if (i % 3 == seed % 3)
            {
                var roofAt = center + new Vector3(dir.X * (halfX + 18), 0, dir.Z * (halfZ + 18));
                Block(roofAt, new Vector3(6, 4 + 3 * wobble, 5), Palette.Walls[i % Palette.Walls.Length], a * MathX.Rad2Deg, solid: false).Layer = Layers.Distant;
                Block(roofAt + new Vector3(0, 4 + 3 * wobble, 0), new Vector3(6.6f, 1.2f, 5.6f), Palette.Roofs[i % Palette.Roofs.Length], a * MathX.Rad2Deg, solid: false).Layer = Layers.Distant;
            }
        }
    }

    /// <summary>A round leafy bush; not solid.</summary>
    public void Shrub(Vector3 baseCenter, float scale = 1f)
    {
        Ball(baseCenter + new Vector3(0, 0.35f, 0) * scale, new Vector3(0.9f, 0.7f, 0.9f) * scale, Palette.Leaf);
        Ball(baseCenter + new Vector3(0.25f, 0.5f, 0.1f) * scale, new Vector3(0.55f, 0.5f, 0.55f) * scale, Palette.LeafLight);
        Ball(baseCenter + new Vector3(-0.2f, 0.45f, -0.2f) * scale, new Vector3(0.5f, 0.45f, 0.5f) * scale, Palette.LeafLight);
    }

    /// <summary>A fence line from a to b: posts and two rails.</summary>
    public void Fence(Vector3 a, Vector3 b, Color? color = null)
    {
        var c = color ?? Palette.Wood;
        var d = b - a;
        float len = MathX.Flat(d).Length();
        // Too short to have a usable direction, so nothing is built. Length is measured on the
        // ground plane and ignores any height difference.
        if (len < 0.1f) return;
        float yaw = MathX.Yaw(d);
        // One level panel at the mean height of the two ends stands in for the rails, while the
        // posts follow the line from a to b.
        var mid = (a + b) / 2;
        // The collider is one thin wall so characters cannot slip between posts.
        Block(mid, new Vector3(0.08f, 1.1f, len), c, yaw);
        // At least two posts, which also keeps posts - 1 from being zero below. A 10.5 metre fence
        // gets 6 posts, 2.1 metres apart.
        int posts = Math.Max(2, (int)(len / 2f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)(posts - 1));
            Block(p, new Vector3(0.16f, 1.25f, 0.16f), Palette.WoodDark, yaw, solid: false);
        }
    }

    /// <summary>A road along X or Z with pavements and a dashed centre line.</summary>
    public void Road(Vector3 center, float length, bool alongX, float width = 7f)
    {
        float w = alongX ? length : width, dpt = alongX ? width : length;
        // Slab ignores center.Y, so road heights are fixed in the root's space: asphalt at 0.02,
        // dashes at 0.035 and pavement at 0.12. The small steps keep the surfaces from flickering
        // through each other or through ground at 0.
        Slab(center, w, dpt, Palette.Asphalt, 0.02f);
        // A 90 metre road gets 22 dashes about 4.09 metres apart; one under 4 metres gets none,
        // and the loop's division is never reached.
        int dashes = (int)(length / 4f);
        for (int i = 0; i < dashes; i++)
        {
            float t = -length / 2 + (i + 0.5f) * length / dashes;
            var p = center + (alongX ? new Vector3(t, 0, 0) : new Vector3(0, 0, t));
            Slab(p, alongX ? 1.6f : 0.18f, alongX ? 0.18f : 1.6f, Palette.LineWhite, 0.035f, 0.01f, solid: false);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // Half the road plus half the 2 metre pavement, so the two meet edge to edge: for
            // width 7 the pavement spans 3.5 to 5.5 from the centre.
            var off = alongX ? new Vector3(0, 0, side * (width / 2 + 1f)) : new Vector3(side * (width / 2 + 1f), 0, 0);
            Slab(center + off, alongX ? length : 2f, alongX ? 2f : length, Palette.Pavement, 0.12f);
        }
    }

    /// <summary>Flat water with its surface at <paramref name="surfaceY"/>; tagged so swimmers and rafts know it.</summary>
    public SceneObject Water(Vector3 center, float width, float depth, float surfaceY = -0.4f)
    {
        var o = _world.CreateObject(Next("water"), Root);
        o.Tag = Tags.Water;
        o.Transform.LocalPosition = new Vector3(center.X, surfaceY - 0.05f, center.Z);
        o.Transform.LocalScale = new Vector3(width, 0.1f, depth);
        o.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Water, isStatic: true));
        // A trigger, so bodies sink in instead of standing on it. LevelNavigation.Layout skips
        // triggers, so water does not count towards the layout a grid is stored under.
        o.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        return o;
    }

    /// <summary>
    /// Gets a collider but no rigidbody of its own, so it is a fixed obstacle.
    /// </summary>
    public SceneObject CrateProp(Vector3 baseCenter, float size = 1f, float yaw = 0) =>
        Block(baseCenter, new Vector3(size, size, size), Palette.Crate, yaw);
}
