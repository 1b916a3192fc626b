using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>What a cast found: the collider, the point on its surface, the surface normal and the distance travelled.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, facing back toward the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance along the cast direction (for sweeps, how far the shape moved before touching).</summary>
    public float Distance { get; }

    public SceneObject? Object => Collider?.Owner;
    public Transform? Transform => Collider?.Owner.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override string ToString() => Collider == null ? "no hit" : $"hit {Collider.Owner.Name} at {Distance:0.###}";
}
