using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Kit;

/// <summary>
/// Bakes the walkable grid of a level from its static colliders when the level starts, so guards
/// and bystanders path around walls, fences and parked cars.
/// </summary>
public sealed class LevelNavigation : Component
{
    public Vector3 Min = new(-50, 0, -35);
    public Vector3 Max = new(50, 0, 35);
    public float CellSize = 0.5f;
    public float AgentRadius = 0.35f;

    readonly List<Collider> _scratch = new();

    public override void Start()
    {
        // A level played again in the same game stands as it stood: its grid is kept from the last bake.
        var baked = World.Services.Get<BakedGrids>();
        if (baked == null) World.Services.Set(baked = new BakedGrids());
        var layout = Layout();
        World.Navigation.Grid = baked.Find(layout) ?? baked.Keep(layout, KeptOrBaked(layout));
    }

    // A game given somewhere to keep grids (the real game, not tests) bakes each layout once across runs.
    NavGrid KeptOrBaked(float[] layout)
    {
        var files = World.Services.Get<NavGridFiles>();
        if (files?.Load(layout) is { } kept) return kept;
        var grid = Bake(patches: true);
        files?.Save(layout, grid);
        return grid;
    }

    /// <summary>
    /// Everything the bake reads, as numbers: the grid's bounds and every solid collider's kind, size,
    /// pose, layer and whether it moves. Two equal layouts bake the same grid.
    /// </summary>
    internal float[] Layout()
    {
        World.Physics.SyncTransforms();
        var colliders = World.FindObjectsOfType<Collider>();
        // Filled by hand: a list of floats is one more generic the start of a level would wait on the JIT for.
        // Eight numbers, then at most 21 a collider (kind, layer, body, matrix, centre, size).
        var numbers = new float[8 + colliders.Count * 21];
        int n = 0;
        void Add(float v) => numbers[n++] = v;
        Add(Min.X); Add(Min.Y); Add(Min.Z); Add(Max.X); Add(Max.Y); Add(Max.Z); Add(CellSize); Add(AgentRadius);
        foreach (var c in colliders)
        {
            if (!c.Enabled || (c.IsTrigger && !IsWater(c))) continue;
            var m = c.Transform.LocalToWorld;
            Add(c switch { BoxCollider => 1, SphereCollider => 2, CapsuleCollider => 3, _ => 4 });
            Add(c.Owner.Layer);
            Add(c.AttachedRigidbody == null ? 0 : 1);
            Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M31); Add(m.M32); Add(m.M33);
            Add(m.M41); Add(m.M42); Add(m.M43);
            Add(c.Center.X); Add(c.Center.Y); Add(c.Center.Z);
            switch (c)
            {
                case BoxCollider box: Add(box.Size.X); Add(box.Size.Y); Add(box.Size.Z); break;
                case SphereCollider sphere: Add(sphere.Radius); break;
                case CapsuleCollider capsule: Add(capsule.Radius); Add(capsule.Height); Add((float)capsule.Axis); break;
            }
        }
        Array.Resize(ref numbers, n);
        return numbers;
    }

    /// <summary>The grid of the level as it stands; without <paramref name="patches"/> every cell is asked on its own (slower, the same grid).</summary>
    internal NavGrid Bake(bool patches)
    {
        var physics = World.Physics;
        physics.SyncTransforms();
        bool Blocked(Vector3 ground, float radius)
        {
            // A body-height column above the ground, lifted clear of the floor slab itself.
            var lo = ground + new Vector3(0, radius + 0.25f, 0);
            var hi = ground + new Vector3(0, 1.4f, 0);
            return StaticAt(lo, radius) || StaticAt(hi, radius);
        }
        var water = WaterAreas();
        float? Ground(float x, float z)
        {
            if (physics.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 40f, LayerMask.DefaultRaycastLayers, false, out var hit)
                && hit.Collider.AttachedRigidbody == null && !UnderWater(water, x, hit.Point.Y, z))
                return hit.Point.Y;
            return null;
        }
        // Every sphere Blocked would test over a patch lies inside this box (with a little to spare):
        // with nothing static in it, the whole patch is open.
        bool NothingNear(Vector3 groundMin, Vector3 groundMax, float radius)
        {
            const float spare = 0.02f;
            var lo = groundMin + new Vector3(-radius - spare, 0.25f - spare, -radius - spare);
            var hi = groundMax + new Vector3(radius + spare, 1.4f + radius + spare, radius + spare);
            return !StaticIn((lo + hi) * 0.5f, (hi - lo) * 0.5f);
        }
        return NavGrid.Bake(Min, Max, CellSize, AgentRadius, Blocked, Ground, patches ? NothingNear : null);
    }

    static bool IsWater(Collider c) => c.IsTrigger && c.Owner.CompareTag(Tags.Water);

    /// <summary>The level's water volumes: walkers keep out of them (a river bed is ground, but no one walks it).</summary>
    List<Bounds> WaterAreas()
    {
        var areas = new List<Bounds>();
        foreach (var c in World.FindObjectsOfType<Collider>())
            if (c.Enabled && c.Owner.ActiveInHierarchy && IsWater(c)) areas.Add(c.Bounds);
        return areas;
    }

    static bool UnderWater(List<Bounds> water, float x, float groundY, float z)
    {
        foreach (var b in water)
            if (x >= b.Min.X && x <= b.Max.X && z >= b.Min.Z && z <= b.Max.Z && groundY < b.Max.Y) return true;
        return false;
    }

    bool StaticIn(Vector3 center, Vector3 halfExtents)
    {
        World.Physics.OverlapBox(center, halfExtents, _scratch);
        foreach (var c in _scratch)
            if (c.AttachedRigidbody == null) return true;
        return false;
    }

    bool StaticAt(Vector3 center, float radius)
    {
        World.Physics.OverlapSphere(center, radius, _scratch);
        foreach (var c in _scratch)
            if (c.AttachedRigidbody == null) return true;   // characters and props move: they do not block the map
        return false;
    }
}

/// <summary>The grids a game has baked, by the layout they were baked from (the last few).</summary>
public sealed class BakedGrids
{
    const int Kept = 4;
    readonly List<(float[] layout, NavGrid grid)> _grids = new();

    public NavGrid? Find(float[] layout)
    {
        foreach (var (l, g) in _grids)
            if (l.AsSpan().SequenceEqual(layout)) return g;
        return null;
    }

    public NavGrid Keep(float[] layout, NavGrid grid)
    {
        if (_grids.Count == Kept) _grids.RemoveAt(0);
        _grids.Add((layout, grid));
        return grid;
    }
}
