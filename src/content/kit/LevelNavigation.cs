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

    public override void Start()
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
        World.Navigation.Grid = NavGrid.Bake(Min, Max, CellSize, AgentRadius, Blocked, Ground);
    }

    bool StaticAt(Vector3 center, float radius)
    {
        World.Physics.OverlapSphere(center, radius, _scratch);
        foreach (var c in _scratch)
            if (c.AttachedRigidbody == null) return true;   // characters and props move: they do not block the map
        return false;
    }
}
