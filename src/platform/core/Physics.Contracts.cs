using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Base of every collider shape. The physics system fills in the rest.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
    public Vector3 Center { get => _center; set { _center = value; _shapeVersion++; } }
    Vector3 _center;
    /// <summary>Rises whenever a size or placement of the shape changes, so an unmoved static collider can be skipped.</summary>
    internal int _shapeVersion;
}

/// <summary>
/// What a collision report carries. It holds during the report only: the same object carries the next
/// one (reports come and go all the time, and garbage with them otherwise), so keep a <see cref="Copy"/>.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Other => Collider.Owner;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }

    public Collision Copy() => new() { Collider = Collider, Point = Point, Normal = Normal, RelativeVelocity = RelativeVelocity };
    public override string ToString() => $"collision with {Other.Name}";
}

/// <summary>
/// Something that moves a character through the world with collisions (the capsule mover).
/// Navigation agents and controllers move characters only through this.
/// </summary>
public interface ICharacterMotor
{
    /// <summary>Moves by a world-space displacement for this step, sliding along what it hits.</summary>
    void Move(Vector3 displacement);
    bool IsGrounded { get; }
    Vector3 Velocity { get; }
}
