using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Floats a dynamic body on a flat water surface at <see cref="WaterLevel"/>: each float point
/// below the surface lifts in proportion to its depth, and water drag slows what moves through
/// it. With the defaults a body rides with its float points <see cref="FloatDepth"/> / <see cref="Lift"/>
/// under water.
/// </summary>
public sealed class FloatingBody : Component
{
    public Rigidbody? Body { get; set; }
    public float WaterLevel { get; set; }
    /// <summary>Points in the body's frame that feel the water (corners of a raft's underside).</summary>
    public List<Vector3> FloatPoints { get; } = new();
    /// <summary>Depth (m) at which a point gives its full share of <see cref="Lift"/> × weight.</summary>
    public float FloatDepth { get; set; } = 0.3f;
    public float Lift { get; set; } = 2f;
    /// <summary>Drag through the water, per second, for the body's speed along each axis of its own frame.</summary>
    public Vector3 WaterDrag { get; set; } = new(2.5f, 1.5f, 0.8f);
    public float AngularWaterDrag { get; set; } = 2.2f;

    /// <summary>Float points under water last step.</summary>
    public int Submerged { get; private set; }

    public override void Awake() => Body ??= GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        var rb = Body;
        if (rb == null || rb.IsEffectivelyKinematic || FloatPoints.Count == 0) return;
        float g = -World.Physics.Gravity.Y;
        float share = rb.Mass * g * Lift / FloatPoints.Count;
        var t = Transform;
        int under = 0;
        for (int i = 0; i < FloatPoints.Count; i++)
        {
            var p = t.TransformPoint(FloatPoints[i]);
            float depth = WaterLevel - p.Y;
            if (depth <= 0) continue;
            under++;
            float k = MathF.Min(1f, depth / MathF.Max(1e-3f, FloatDepth));
            rb.AddForceAtPosition(Vector3.UnitY * (share * k), p);
        }
        Submerged = under;
        if (under == 0) return;

        float wet = under / (float)FloatPoints.Count;
        var local = Vector3.Transform(rb.Velocity, Quaternion.Inverse(t.Rotation));
        var drag = -local * WaterDrag * rb.Mass * wet;
        rb.AddForce(Vector3.Transform(drag, t.Rotation));
        var w = rb.AngularVelocity;
        float inertiaGuess = rb.Mass;
        rb.AddTorque(-w * AngularWaterDrag * inertiaGuess * wet);
    }
}
