using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The physics half of every collider. A collider belongs to the body of the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static. Enabling registers it
/// with the world's physics, disabling (or deactivating or destroying its object) removes it and
/// reports every trigger and contact it had as left, at once.
/// </summary>
public abstract partial class Collider
{
    internal int _physId;            // 0 while not registered
    internal ColliderShape? _shape;
    internal PhysicsBody? _body;
    internal bool _builtTrigger;     // as the shape was last added to its body
    internal int _builtLayer;
    internal bool _badPoseLogged;
    // The transform and shape versions the static body last followed (-1: follow on the next step).
    internal int _seenTransform = -1, _seenShape = -1;
    // Where the trigger scan last saw it: pairs of two colliders that have not moved since keep their state.
    internal int _scanVersion = -1;
    internal Jitter2.LinearMath.JVector _scanPosition;
    internal Jitter2.LinearMath.JQuaternion _scanOrientation;
    internal bool _movedSinceScan;
    internal bool _carryPairs;       // a mover's capsule standing still: its still contacts are scanned again

    /// <summary>Shape kind and size in world units for a given world scale, plus the rotation from +Y to the shape's axis.</summary>
    internal abstract void Describe(Vector3 scale, out ShapeKind kind, out Vector3 half, out float radius, out float halfLength, out Quaternion axis);

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _body?.Rigidbody;

    /// <summary>Registered with the physics (enabled on an active object).</summary>
    public bool IsInPhysics => _physId != 0;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World axis-aligned box around the shape, where the physics has it now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = _shape ??= new ColliderShape(this);
            Jitter2.LinearMath.JBoundingBox box;
            if (_body != null && shape.Attached)
            {
                var jb = _body.J;
                shape.CalculateBoundingBox(jb.Orientation, jb.Position, out box);
            }
            else
            {
                var pos = Transform.Position;
                var rot = Transform.Rotation;
                if (!shape.Attached) UpdateShapeGeometry(pos, rot);
                shape.CalculateBoundingBox(rot.ToJ(), pos.ToJ(), out box);
            }
            return new Bounds(box.Min.ToN(), box.Max.ToN());
        }
    }

    /// <summary>Brings the shape's size and placement up to date for a body at the given pose; true when it changed.</summary>
    internal bool UpdateShapeGeometry(Vector3 bodyPos, Quaternion bodyRot)
    {
        var shape = _shape ??= new ColliderShape(this);
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Describe(scale, out var kind, out var half, out var radius, out var halfLength, out var axis);
        var inv = Quaternion.Conjugate(bodyRot);
        var localPos = Vector3.Transform(t.TransformPoint(Center) - bodyPos, inv);
        var localRot = Quaternion.Normalize(inv * t.Rotation * axis);
        // A broken transform (or centre) keeps the last good shape rather than poisoning the tree.
        if (!JitterMath.IsFinite(half) || !float.IsFinite(radius) || !float.IsFinite(halfLength) ||
            !JitterMath.IsFinite(localPos) || !JitterMath.IsFinite(localRot)) return false;
        return shape.SetGeometry(kind, half, radius, halfLength, localPos, localRot);
    }

    public override void OnEnable() => World.Physics.Register(this);

    public override void OnDisable()
    {
        if (_physId != 0) World.Physics.Unregister(this);
    }

    /// <summary>Refuses a bad size: logs and keeps the old value.</summary>
    internal bool Refuse(string what, float value)
    {
        if (float.IsFinite(value) && value > 0) return false;
        if (IsAttached) World.Log.Warn($"physics: refused {what} {value} on {Owner.Name}");
        return true;
    }

    internal const float MinSize = 1e-3f;
}

/// <summary>A box of <see cref="Size"/> (full extents, scaled by the object) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (Refuse("box size", value.X) || Refuse("box size", value.Y) || Refuse("box size", value.Z)) return;
            _size = value;
            _shapeVersion++;
        }
    }

    internal override void Describe(Vector3 scale, out ShapeKind kind, out Vector3 half, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Box;
        half = Vector3.Max(_size * scale * 0.5f, new Vector3(MinSize));
        radius = 0;
        halfLength = 0;
        axis = Quaternion.Identity;
    }
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (!Refuse("sphere radius", value)) { _radius = value; _shapeVersion++; } }
    }

    internal override void Describe(Vector3 scale, out ShapeKind kind, out Vector3 half, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Sphere;
        radius = MathF.Max(MinSize, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        half = new Vector3(radius);
        halfLength = 0;
        axis = Quaternion.Identity;
    }
}

public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Axis"/>
/// (vertical by default). A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (!Refuse("capsule radius", value)) { _radius = value; _shapeVersion++; } }
    }

    public float Height
    {
        get => _height;
        set { if (!Refuse("capsule height", value)) { _height = value; _shapeVersion++; } }
    }

    public CapsuleAxis Axis { get => _axis; set { _axis = value; _shapeVersion++; } }
    CapsuleAxis _axis = CapsuleAxis.Y;

    public bool Vertical
    {
        get => Axis == CapsuleAxis.Y;
        set => Axis = value ? CapsuleAxis.Y : CapsuleAxis.Z;
    }

    internal override void Describe(Vector3 scale, out ShapeKind kind, out Vector3 half, out float radius, out float halfLength, out Quaternion axis)
    {
        kind = ShapeKind.Capsule;
        float along, across;
        switch (Axis)
        {
            case CapsuleAxis.X:
                along = scale.X; across = MathF.Max(scale.Y, scale.Z);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case CapsuleAxis.Z:
                along = scale.Z; across = MathF.Max(scale.X, scale.Y);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = scale.Y; across = MathF.Max(scale.X, scale.Z);
                axis = Quaternion.Identity;
                break;
        }
        radius = MathF.Max(MinSize, _radius * across);
        halfLength = MathF.Max(0, _height * along * 0.5f - radius);
        half = new Vector3(radius, halfLength + radius, radius);
    }
}
