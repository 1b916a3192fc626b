using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Base of every collider shape. The physics system fills in the rest.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
}

/// <summary>What a collision report carries.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public SceneObject Other => Collider.Owner;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
    public override string ToString() => $"collision with {Other.Name}";
}
