using System.Numerics;
using Jitter2.LinearMath;

namespace ShadowErrands.Platform;

/// <summary>
/// Forces at a point, torques and point velocities for dynamic bodies, as vehicles need them.
/// Each call is one physics step's worth: call them from a fixed update. Kinematic bodies, bodies
/// out of the world and non-finite values are ignored. The body's centre of mass is its object's
/// origin, so content places the origin where the weight should sit.
/// </summary>
public static class RigidbodyForces
{
    static bool Live(Rigidbody rb, out Jitter2.Dynamics.RigidBody j)
    {
        j = null!;
        if (rb.IsEffectivelyKinematic || rb.IsOutOfWorld || rb._body == null) return false;
        j = rb._body.J;
        return j.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
    }

    /// <summary>A force (N) at a world point for this step: it pushes and turns the body.</summary>
    public static void AddForceAtPosition(this Rigidbody rb, Vector3 force, Vector3 point)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(point)) return;
        if (!Live(rb, out var j)) { rb.AddForce(force); return; }
        var impulse = (force * GameTime.FixedStep).ToJ();
        var p = point.ToJ();
        j.ApplyImpulse(impulse, p);
    }

    /// <summary>A torque (N·m, world axes) for this step.</summary>
    public static void AddTorque(this Rigidbody rb, Vector3 torque)
    {
        if (!JitterMath.IsFinite(torque) || !Live(rb, out var j)) return;
        var dw = JVector.Transform((torque * GameTime.FixedStep).ToJ(), j.Data.InverseInertiaWorld);
        j.AngularVelocity += dw;
        if (!j.IsActive) j.SetActivationState(true);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public static void AddRelativeForce(this Rigidbody rb, Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        rb.AddForce(Vector3.Transform(localForce, rb.Transform.Rotation), mode);

    /// <summary>A torque given in the body's own axes.</summary>
    public static void AddRelativeTorque(this Rigidbody rb, Vector3 localTorque) =>
        rb.AddTorque(Vector3.Transform(localTorque, rb.Transform.Rotation));

    /// <summary>Velocity of the body's material at a world point (linear plus turning).</summary>
    public static Vector3 GetPointVelocity(this Rigidbody rb, Vector3 point)
    {
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        return v + Vector3.Cross(w, point - rb.Transform.Position);
    }
}
