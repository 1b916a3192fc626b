using System.Numerics;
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

    public override void Start() => World.Navigation.Grid = Bake(patches: true);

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
        float? Ground(float x, float z)
        {
            if (physics.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 40f, LayerMask.DefaultRaycastLayers, false, out var hit)
                && hit.Collider.AttachedRigidbody == null)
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
