using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step.</summary>
    Force,
    /// <summary>m/s², spread over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>N·s, at once: a body of mass 1 gains the vector as velocity.</summary>
    Impulse,
    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts an object (and the colliders on it and its children) under physics. Dynamic bodies are
/// simulated and write their pose back to the transform after each step; kinematic bodies follow
/// their transform and push dynamic ones without being pushed. Both may be switched at run time.
/// Non-finite values are refused with a log line so nothing can poison the simulation.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    bool _freezeRotation;
    float _drag;
    float _angularDrag = 0.05f;
    Vector3 _velocity, _angularVelocity;   // held while there is no simulated body yet
    internal Vector3 _pendingForceDv;      // velocity change from forces, applied at the next step
    internal PhysicsBody? _body;
    internal PhysicsBody? _parked;         // kept in the simulation while switched off, for switching on again
    internal int _motorCount;              // enabled character movers driving this body
    internal bool _registered;
    internal bool _outOfWorld;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Refused("mass", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            _mass = value;
            if (_body != null) _body.MassDirty = true;
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>Keeps a dynamic body upright (characters): contacts and forces never turn it.</summary>
    public bool FreezeRotation { get => _freezeRotation; set => _freezeRotation = value; }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value) && value >= 0) _drag = value; else Refused("drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value) && value >= 0) _angularDrag = value; else Refused("angular drag", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>Kinematic because it is set so or because a character mover drives it.</summary>
    public bool IsEffectivelyKinematic => _isKinematic || _motorCount > 0;

    /// <summary>Fell below the world's floor limit and was frozen; moving its transform back up revives it.</summary>
    public bool IsOutOfWorld => _outOfWorld;

    public bool IsSleeping => _body != null && !_body.J.IsActive;

    public Vector3 Velocity
    {
        get => _body != null ? _body.J.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refused("velocity", value.ToString()); return; }
            _velocity = value;
            if (_body != null && _body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                _body.J.Velocity = value.ToJ();
                if (!_body.J.IsActive) _body.J.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.J.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refused("angular velocity", value.ToString()); return; }
            _angularVelocity = value;
            if (_body != null && _body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                _body.J.AngularVelocity = value.ToJ();
                if (!_body.J.IsActive) _body.J.SetActivationState(true);
            }
        }
    }

    public Vector3 Position => Transform.Position;

    /// <summary>Pushes a dynamic body; kinematic and static bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) { Refused("force", force.ToString()); return; }
        if (IsEffectivelyKinematic || _outOfWorld) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForceDv += force / _mass * GameTime.FixedStep; break;
            case ForceMode.Acceleration: _pendingForceDv += force * GameTime.FixedStep; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            default: ChangeVelocity(force); break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    void ChangeVelocity(Vector3 dv)
    {
        if (_body != null && _body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
        {
            _body.J.Velocity = (_body.J.Velocity.ToN() + dv).ToJ();
            if (!_body.J.IsActive) _body.J.SetActivationState(true);
        }
        else _velocity += dv;
    }

    /// <summary>Moves a (kinematic) body: it travels there during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Refused("position", position.ToString()); return; }
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) { Refused("rotation", rotation.ToString()); return; }
        Transform.Rotation = rotation;
    }

    public void Sleep()
    {
        if (_body != null && _body.J.MotionType != Jitter2.Dynamics.MotionType.Static) _body.J.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (_body != null && _body.J.MotionType != Jitter2.Dynamics.MotionType.Static) _body.J.SetActivationState(true);
    }

    internal Vector3 HeldVelocity => _velocity;

    internal void ClearHeldState()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the motion of a body that is going away, so switching the component back on resumes it.</summary>
    internal void HoldState(PhysicsBody b)
    {
        if (b.J.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        _velocity = b.J.Velocity.ToN();
        _angularVelocity = b.J.AngularVelocity.ToN();
    }
    internal Vector3 HeldAngularVelocity => _angularVelocity;

    void Refused(string what, string value)
    {
        if (IsAttached) World.Log.Warn($"physics: refused non-finite or invalid {what} {value} on {Owner.Name}");
    }

    public override void OnEnable() => World.Physics.Register(this);

    public override void OnDisable()
    {
        if (_registered) World.Physics.Unregister(this);
    }

    public override void OnDestroy() => World.Physics.Forget(this);
}
