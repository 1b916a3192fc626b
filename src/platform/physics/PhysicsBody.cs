using System.Numerics;
using Jitter2.Dynamics;

namespace ShadowErrands.Platform;

/// <summary>
/// One simulated body: the body of a <see cref="Platform.Rigidbody"/> (with every collider that
/// belongs to it), or the static body of a single collider without one.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody J;
    public readonly Rigidbody? Rigidbody;
    public readonly SceneObject Owner;
    public readonly List<Collider> Colliders = new(2);
    /// <summary>The fixed stand-in that carries this body's trigger volumes, while it has any.</summary>
    public RigidBody? TriggerHolder;
    public bool MassDirty = true;
    public bool Written;                 // pose was written back to the transform
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    public Vector3 PreStepVelocity;
    public float LinearDamping = -1, AngularDamping = -1;

    public PhysicsBody(RigidBody j, Rigidbody? rb, SceneObject owner)
    {
        J = j;
        Rigidbody = rb;
        Owner = owner;
        j.Tag = this;
    }

    public bool IsStatic => Rigidbody == null;

    /// <summary>As new, for a parked body taken back into the simulation.</summary>
    public void Reset()
    {
        MassDirty = true;
        Written = false;
        WrittenPosition = default;
        WrittenRotation = default;
        PreStepVelocity = default;
        LinearDamping = AngularDamping = -1;
    }
}
