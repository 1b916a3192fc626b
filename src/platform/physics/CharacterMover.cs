using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Which sides of the capsule the last move touched.</summary>
[Flags]
public enum MoveContact
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// Moves a character as an upright kinematic capsule: each move sweeps the capsule and slides along
/// what it hits, steps up ledges lower than <see cref="StepOffset"/>, refuses slopes steeper than
/// <see cref="SlopeLimit"/>, keeps to the ground when walking down, and pushes the dynamic props it
/// bumps into. Gravity builds a vertical speed while it is airborne. The capsule collider and a
/// kinematic body are added to the object if missing, so triggers and contacts see the character.
/// </summary>
public sealed class CharacterMover : Component, ICharacterMotor
{
    float _height = 1.8f;
    float _radius = 0.3f;
    Vector3 _center = new(0, 0.9f, 0);
    bool _dimsSet;
    CapsuleCollider? _capsule;
    Rigidbody? _body;
    bool _driving;
    bool _fellOut;
    Vector3 _safeGround;
    bool _hasSafeGround;
    Vector3 _groundPoint;
    Vector3 _lastStepPosition;
    bool _hasLastStep;
    int _depenetratedAt = -1;
    int _groundedAt = -1;
    // What the last move found under the character, to know when pressing down again would find the same.
    int _restVersion = -1, _restGroundVersion, _restGroundShape, _restCapsuleShape;
    Collider? _restGround;

    /// <summary>Full height of the capsule, caps included.</summary>
    public float Height { get => _height; set => SetSize(ref _height, value, "height"); }
    public float Radius { get => _radius; set => SetSize(ref _radius, value, "radius"); }

    /// <summary>Centre of the capsule relative to the object (feet at the object's origin by default).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterMath.IsFinite(value)) { Refuse("center", float.NaN); return; }
            _center = value;
            DimensionsSet();
        }
    }

    void SetSize(ref float size, float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0) { Refuse(what, value); return; }
        size = value;
        DimensionsSet();
    }

    void DimensionsSet()
    {
        _dimsSet = true;
        ApplyDimensions();
    }

    /// <summary>Highest ledge the character walks up without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;
    public int MaxSlideIterations { get; set; } = 4;
    public bool UseGravity { get; set; } = true;
    /// <summary>Vertical speed from gravity and jumps (m/s, up positive).</summary>
    public float VerticalVelocity { get; set; }
    public float MaxFallSpeed { get; set; } = 50f;
    /// <summary>
    /// A fall this far below the last static ground it stood on (or below the world's fall limit)
    /// has left the world: the character is put back on that ground. Without such ground its
    /// gravity just stops at the fall limit.
    /// </summary>
    public float LostFallDepth { get; set; } = 30f;
    /// <summary>Where the character last stood on static ground, if it has.</summary>
    public Vector3? LastSafeGround => _hasSafeGround ? _safeGround : null;
    /// <summary>How heavy the character is when it shoves props (kg).</summary>
    public float PushMass { get; set; } = 70f;
    public bool PushesProps { get; set; } = true;

    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public Collider? GroundCollider { get; private set; }
    public MoveContact LastContact { get; private set; }
    /// <summary>Measured over the last physics step.</summary>
    public Vector3 Velocity { get; private set; }

    public CapsuleCollider Capsule => _capsule ?? throw new InvalidOperationException("the mover has not woken yet");
    public Rigidbody Body => _body ?? throw new InvalidOperationException("the mover has not woken yet");
    internal CapsuleCollider? CapsuleOrNull => _capsule;

    float CosSlope => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * MathX.Deg2Rad);

    public override void Awake()
    {
        _capsule = GetComponent<CapsuleCollider>();
        if (_capsule == null) _capsule = Owner.AddComponent(new CapsuleCollider());
        else if (!_dimsSet)
        {
            _height = _capsule.Height;
            _radius = _capsule.Radius;
            _center = _capsule.Center;
        }
        ApplyDimensions();
        _body = GetComponent<Rigidbody>();
        if (_body == null) _body = Owner.AddComponent(new Rigidbody { IsKinematic = true, FreezeRotation = true });
    }

    public override void OnEnable()
    {
        if (_body != null && !_driving) { _body._motorCount++; _driving = true; }
        World.Physics.RegisterMover(this);
        _hasLastStep = false;
    }

    public override void OnDisable()
    {
        if (_driving && _body != null) { _body._motorCount--; _driving = false; }
        World.Physics.UnregisterMover(this);
        Velocity = Vector3.Zero;
    }

    void ApplyDimensions()
    {
        if (_capsule == null) return;
        _capsule.Axis = CapsuleAxis.Y;
        _capsule.Radius = _radius;
        _capsule.Height = MathF.Max(_height, 2 * _radius);
        _capsule.Center = _center;
    }

    void Refuse(string what, float value)
    {
        if (IsAttached) World.Log.Warn($"physics: refused mover {what} {value} on {Owner.Name}");
    }

    /// <summary>Places the character without sweeping (respawn, cut scenes).</summary>
    public void Teleport(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Refuse("teleport", float.NaN); return; }
        Transform.Position = position;
        VerticalVelocity = 0;
        IsGrounded = false;
        _restVersion = -1;
        _hasLastStep = false;
        _fellOut = false;
        _depenetratedAt = -1;
    }

    /// <summary>Leaves the ground with an upward speed.</summary>
    public void Jump(float speed)
    {
        if (!float.IsFinite(speed)) return;
        VerticalVelocity = speed;
        IsGrounded = false;
    }

    /// <summary>
    /// Gravity, applied by the physics just before each step, after the game's own moves of that
    /// step: when one of those already found the ground there is nothing to do.
    /// </summary>
    internal void BeforePhysicsStep(float dt)
    {
        if (!UseGravity || !IsActiveAndEnabled) return;
        var pw = World.Physics;
        if (_fellOut)
        {
            if (Transform.Position.Y < pw.FallLimit) return;
            _fellOut = false;   // put back into the world
        }
        if (IsGrounded && VerticalVelocity <= 0 && _groundedAt == pw.StepCount)
        {
            VerticalVelocity = 0;
            return;
        }
        // Standing still on ground that cannot move, with nothing awake that could be pushed into it:
        // the press would find the same ground and go nowhere.
        if (AtRest(pw))
        {
            VerticalVelocity = 0;
            return;
        }
        float g = -pw.Gravity.Y;
        if (IsGrounded && VerticalVelocity <= 0) VerticalVelocity = -1f;   // keeps pressing on the ground
        else VerticalVelocity = MathF.Max(VerticalVelocity - g * dt, -MaxFallSpeed);
        Move(new Vector3(0, VerticalVelocity * dt, 0));
        if (_hasSafeGround && (Transform.Position.Y < pw.FallLimit || Transform.Position.Y < _safeGround.Y - LostFallDepth))
        {
            World.Log.Warn($"physics: {Owner.Name} fell out of the world; put back at ({_safeGround.X:0.0}, {_safeGround.Y:0.0}, {_safeGround.Z:0.0})");
            Teleport(_safeGround);
            return;
        }
        if (Transform.Position.Y < pw.FallLimit)
        {
            _fellOut = true;
            VerticalVelocity = 0;
            World.Log.Warn($"physics: {Owner.Name} fell below y={pw.FallLimit:0}; its gravity is stopped");
        }
    }

    internal void AfterPhysicsStep(float dt)
    {
        var p = Transform.Position;
        // Only ground that cannot move away (not a crate, a car or a raft) is safe to come back to,
        // and only where it is right under the character: standing on an edge is not.
        if (IsGrounded && GroundCollider != null && GroundCollider.AttachedRigidbody == null && JitterMath.IsFinite(p)
            && MathX.FlatDistance(_groundPoint, p) < _radius * 0.25f)
        {
            _safeGround = p;
            _hasSafeGround = true;
        }
        Velocity = _hasLastStep ? (p - _lastStepPosition) / dt : Vector3.Zero;
        _lastStepPosition = p;
        _hasLastStep = true;
    }

    void WorldCapsule(out Vector3 center, out float radius, out float halfLength)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        radius = MathF.Max(Collider.MinSize, _radius * MathF.Max(s.X, s.Z));
        halfLength = MathF.Max(0, MathF.Max(_height, 2 * _radius) * s.Y * 0.5f - radius);
        center = t.TransformPoint(_center);
    }

    /// <summary>Moves by a world displacement this step, sliding along, stepping up and pushing what it meets.</summary>
    public void Move(Vector3 displacement)
    {
        if (_capsule == null || !IsActiveAndEnabled) return;
        if (!JitterMath.IsFinite(displacement))
        {
            Refuse("move", float.NaN);
            return;
        }
        var pw = World.Physics;
        pw.FlushPending();
        WorldCapsule(out var start, out float r, out float hl);
        var ctx = new Sweep(this, pw, r, hl);
        var c = start;
        // Only a physics step can push something into the capsule; its own moves are swept.
        if (_depenetratedAt != pw.StepCount)
        {
            _depenetratedAt = pw.StepCount;
            c += ctx.Depenetrate(start);
        }
        // Feet resting exactly on a surface (a character placed at floor height) would make every
        // sideways sweep start in contact and go nowhere: lift to the skin distance first.
        if (ctx.Cast(c + new Vector3(0, SkinWidth, 0), -Vector3.UnitY, SkinWidth * 2, out var rest) &&
            rest.Distance < SkinWidth * 1.5f && ctx.Walkable(rest, out _))
            c.Y += SkinWidth * 2 - rest.Distance;
        var contact = MoveContact.None;
        var h = new Vector3(displacement.X, 0, displacement.Z);
        float v = displacement.Y;
        bool wasGrounded = IsGrounded;
        bool groundKnown = false;

        if (h.LengthSquared() > 1e-12f)
        {
            var flat = c;
            var flatContact = MoveContact.None;
            bool blocked = ctx.Slide(ref flat, h, ref flatContact, out float blockY);
            // Only something touched below the step height can be a ledge to step onto.
            blocked &= blockY <= c.Y - hl - r + StepOffset + SkinWidth;
            if (blocked && wasGrounded && StepOffset > 0 && v <= 1e-6f && ctx.TryStep(c, h, StepOffset, out var stepped, ref flatContact) &&
                Progress(stepped - c, h) > Progress(flat - c, h) + 1e-4f)
                flat = stepped;
            c = flat;
            contact |= flatContact;
            // Stay on the ground going down steps and slopes.
            if (wasGrounded && v <= 0 && StepOffset > 0)
            {
                if (ctx.Cast(c, -Vector3.UnitY, StepOffset + SkinWidth, out var g) && ctx.Walkable(g, out var gn))
                {
                    c.Y -= MathF.Max(0, g.Distance - SkinWidth);
                    SetGround(g, gn);
                    groundKnown = true;
                }
            }
        }

        if (MathF.Abs(v) > 1e-9f)
        {
            bool landed = ctx.SlideVertical(ref c, v, ref contact, out var ground, out var groundNormal);
            if (v < 0)
            {
                if (landed) { SetGround(ground, groundNormal); groundKnown = true; if (VerticalVelocity < 0) VerticalVelocity = 0; }
            }
            else
            {
                IsGrounded = false;
                groundKnown = true;
                GroundCollider = null;
                if ((contact & MoveContact.Above) != 0 && VerticalVelocity > 0) VerticalVelocity = 0;
            }
        }

        if (!groundKnown)
        {
            if (ctx.Cast(c, -Vector3.UnitY, SkinWidth * 2 + 0.02f, out var g) && ctx.Walkable(g, out var gn)) SetGround(g, gn);
            else { IsGrounded = false; GroundCollider = null; GroundNormal = Vector3.UnitY; }
        }
        if (IsGrounded) contact |= MoveContact.Below;
        LastContact = contact;
        var delta = c - start;
        if (delta != Vector3.Zero) Transform.Position += delta;
        NoteRest();
    }

    void NoteRest()
    {
        _restVersion = -1;
        var g = GroundCollider;
        if (!IsGrounded || g == null || g.AttachedRigidbody != null || _capsule == null) return;
        // Reading the pose leaves the transform clean, so any later change raises its version. The ground
        // counts as the physics last placed it: a move the physics has not followed yet breaks the rest.
        _ = Transform.Position;
        _restVersion = Transform._version;
        _restGround = g;
        _restGroundVersion = g._seenTransform;
        _restGroundShape = g._seenShape;
        _restCapsuleShape = _capsule._shapeVersion;
    }

    bool AtRest(PhysicsWorld pw)
    {
        var g = GroundCollider;
        return _restVersion >= 0 && IsGrounded && VerticalVelocity <= 0 && g != null && g == _restGround &&
               g._physId != 0 && g.Owner.ActiveInHierarchy && _capsule != null &&
               Transform._version == _restVersion && g.Transform._version == _restGroundVersion &&
               g._shapeVersion == _restGroundShape && _capsule._shapeVersion == _restCapsuleShape &&
               !pw.AnyDynamicBodyAwakeNear(_capsule);
    }

    void SetGround(in RaycastHit g, Vector3 normal)
    {
        _groundPoint = g.Point;
        _groundedAt = World.Physics.StepCount;
        IsGrounded = true;
        GroundNormal = normal;
        GroundCollider = g.Collider;
    }

    static float Progress(Vector3 moved, Vector3 wanted)
    {
        var dir = Vector3.Normalize(wanted);
        return Vector3.Dot(new Vector3(moved.X, 0, moved.Z), dir);
    }

    /// <summary>Sweeps of one move: the capsule's size, its own body to ignore, the layers it meets.</summary>
    readonly struct Sweep
    {
        readonly CharacterMover _mover;
        readonly PhysicsWorld _physics;
        readonly float _capsuleRadius, _halfLength, _skin, _cosSlope;
        readonly int _mask;
        readonly Jitter2.Dynamics.RigidBody? _ownBody;

        public Sweep(CharacterMover m, PhysicsWorld pw, float r, float hl)
        {
            _mover = m;
            _physics = pw;
            _capsuleRadius = r;
            _halfLength = hl;
            _skin = MathF.Max(1e-4f, m.SkinWidth);
            _cosSlope = m.CosSlope;
            _mask = pw.Matrix.MaskFor(m.Owner.Layer);
            _ownBody = m._capsule?._body?.J;
        }

        public Vector3 Depenetrate(Vector3 c) => _physics.DepenetrateMover(c, _capsuleRadius, _halfLength, _mask, _ownBody, _skin);

        public bool Cast(Vector3 c, Vector3 dir, float dist, out RaycastHit hit) =>
            _physics.SweepMover(c, _capsuleRadius, _halfLength, dir, dist, _mask, _ownBody, out hit);

        /// <summary>
        /// One sweep of a slide: moves <paramref name="c"/> along <paramref name="delta"/> up to what it
        /// hits. False when that ends the slide: nothing left to move, or nothing in the way.
        /// </summary>
        bool Advance(ref Vector3 c, Vector3 delta, ref MoveContact contact, out RaycastHit hit, out Vector3 dir, out float dist, out float travel)
        {
            hit = default;
            dir = default;
            travel = 0;
            dist = delta.Length();
            if (dist < 1e-6f) return false;
            dir = delta / dist;
            if (!Cast(c, dir, dist + _skin, out hit))
            {
                c += delta;
                return false;
            }
            travel = Math.Clamp(hit.Distance - _skin, 0, dist);
            c += dir * travel;
            Classify(hit.Normal, ref contact);
            return true;
        }

        /// <summary>Slides horizontally; true when something steep (a wall) stopped part of the move.</summary>
        public bool Slide(ref Vector3 c, Vector3 delta, ref MoveContact contact) => Slide(ref c, delta, ref contact, out _);

        /// <summary>As above; <paramref name="lowestBlock"/> is the height of the lowest steep surface touched.</summary>
        public bool Slide(ref Vector3 c, Vector3 delta, ref MoveContact contact, out float lowestBlock)
        {
            bool blocked = false;
            lowestBlock = float.PositiveInfinity;
            Vector3 prevNormal = default;
            bool hasPrev = false;
            for (int i = 0; i < Math.Max(1, _mover.MaxSlideIterations); i++)
            {
                if (!Advance(ref c, delta, ref contact, out var hit, out var dir, out float dist, out float travel)) break;
                Push(hit, dir, dist);
                var n = hit.Normal;
                var rest = dir * (dist - travel);
                if (n.Y < _cosSlope)
                {
                    blocked = true;
                    lowestBlock = MathF.Min(lowestBlock, hit.Point.Y);
                    var flat = new Vector3(n.X, 0, n.Z);
                    if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
                    rest -= n * Vector3.Dot(rest, n);
                }
                else
                {
                    // Up a gentle slope: keep the horizontal progress and rise with the surface.
                    var flatRest = new Vector3(rest.X, 0, rest.Z);
                    float into = Vector3.Dot(flatRest, n);
                    rest = into < 0 ? flatRest - Vector3.UnitY * (into / n.Y) : rest - n * Vector3.Dot(rest, n);
                }
                if (hasPrev && Vector3.Dot(rest, prevNormal) < -1e-6f)
                {
                    // Wedged between two surfaces: follow the crease or stop.
                    var crease = Vector3.Cross(prevNormal, n);
                    if (crease.LengthSquared() < 1e-8f) break;
                    crease = Vector3.Normalize(crease);
                    rest = crease * Vector3.Dot(rest, crease);
                }
                if (rest.Y > 0 && n.Y < _cosSlope) rest.Y = 0;   // only gentle slopes lift the character
                prevNormal = n;
                hasPrev = true;
                delta = rest;
            }
            return blocked;
        }

        /// <summary>Up by the step height, across, then down onto a walkable top.</summary>
        public bool TryStep(Vector3 c, Vector3 h, float stepOffset, out Vector3 result, ref MoveContact contact)
        {
            result = c;
            float up = stepOffset;
            if (Cast(c, Vector3.UnitY, stepOffset + _skin, out var ceiling)) up = MathF.Max(0, ceiling.Distance - _skin);
            if (up < 1e-3f) return false;
            var p = c + Vector3.UnitY * up;
            var stepContact = MoveContact.None;
            Slide(ref p, h, ref stepContact);
            if (!Cast(p, -Vector3.UnitY, up + _skin, out var down) || !Walkable(down, out _)) return false;
            // The rounded bottom can perch on a corner: what counts is how high the touched ground is.
            if (down.Point.Y - (c.Y - _halfLength - _capsuleRadius) > stepOffset + _skin) return false;
            p.Y -= MathF.Max(0, down.Distance - _skin);
            result = p;
            contact |= stepContact & ~MoveContact.Sides;
            return true;
        }

        /// <summary>Falls or rises; true when it landed on walkable ground. Steep ground is slid down.</summary>
        public bool SlideVertical(ref Vector3 c, float v, ref MoveContact contact, out RaycastHit ground, out Vector3 groundNormal)
        {
            ground = default;
            groundNormal = Vector3.UnitY;
            var delta = new Vector3(0, v, 0);
            for (int i = 0; i < Math.Max(1, _mover.MaxSlideIterations); i++)
            {
                if (!Advance(ref c, delta, ref contact, out var hit, out var dir, out float dist, out float travel)) break;
                var n = hit.Normal;
                if (dir.Y < 0 && Walkable(hit, out groundNormal))
                {
                    ground = hit;
                    return true;
                }
                if (dir.Y > 0 && n.Y < -0.1f) break;   // head against a ceiling
                var rest = dir * (dist - travel);
                rest -= n * Vector3.Dot(rest, n);
                delta = rest;
            }
            return false;
        }

        /// <summary>
        /// Ground the character may stand on: a gentle enough surface, or the edge of one (a ledge
        /// corner under the rounded bottom reports a steep normal although the top beyond is flat).
        /// </summary>
        public bool Walkable(in RaycastHit hit, out Vector3 groundNormal)
        {
            groundNormal = hit.Normal;
            if (hit.Normal.Y >= _cosSlope) return true;
            if (hit.Normal.Y < 0.05f) return false;
            var inward = new Vector3(-hit.Normal.X, 0, -hit.Normal.Z);
            if (inward.LengthSquared() < 1e-8f) return false;
            var probe = hit.Point + Vector3.Normalize(inward) * 0.02f + Vector3.UnitY * 0.05f;
            if (!_physics.RayMover(probe, -Vector3.UnitY, 0.1f, _mask, _ownBody, out var below) || below.Normal.Y < _cosSlope) return false;
            groundNormal = below.Normal;
            return true;
        }

        static void Classify(Vector3 n, ref MoveContact contact)
        {
            if (n.Y > 0.7f) contact |= MoveContact.Below;
            else if (n.Y < -0.7f) contact |= MoveContact.Above;
            else contact |= MoveContact.Sides;
        }

        /// <summary>Shoves a dynamic prop along the horizontal move, as an inelastic bump of the character's mass.</summary>
        void Push(in RaycastHit hit, Vector3 dir, float dist)
        {
            if (!_mover.PushesProps) return;
            var rb = hit.Collider.AttachedRigidbody;
            if (rb == null || rb.IsEffectivelyKinematic || rb.IsOutOfWorld) return;
            var flat = new Vector3(dir.X, 0, dir.Z);
            if (flat.LengthSquared() < 1e-8f) return;
            flat = Vector3.Normalize(flat);
            float dt = _mover.Time.DeltaTime;
            if (dt <= 0) return;
            float speed = dist / dt;
            float dv = speed - Vector3.Dot(rb.Velocity, flat);
            if (dv <= 0) return;
            float m = rb.Mass, M = MathF.Max(1e-3f, _mover.PushMass);
            rb.AddForce(flat * (dv * m * M / (m + M)), ForceMode.Impulse);
        }
    }
}
