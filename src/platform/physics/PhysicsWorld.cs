using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace ShadowErrands.Platform;

/// <summary>
/// The physics of one world, stepped once per fixed step after the components' fixed updates:
/// bodies take their transforms (static and kinematic bodies follow them, a dynamic body is moved
/// only when game code moved its transform), the simulation runs, dynamic bodies write their pose
/// back, then contacts and trigger overlaps are compared with the previous step and reported.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    public const float DefaultGravity = 9.8f;
    /// <summary>A kinematic body asked to move farther than this in one step is placed, not swept.</summary>
    const float TeleportDistance = 4f;

    readonly World _world;
    internal readonly JWorld J;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _rigidbodies = new();
    readonly List<PhysicsBody> _bodies = new();          // bodies of rigidbodies
    internal readonly List<CharacterMover> _movers = new();
    readonly List<Collider> _pendingAttach = new();
    readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    readonly List<IDynamicTreeProxy> _candidates = new(256);
    readonly PairTracker _triggers, _contacts;
    // Trigger volumes live in a space of their own, on fixed stand-ins that follow their bodies: a crowd's
    // vision volumes overlap everyone, and in the simulation's tree every cast and contact query would
    // walk through all of them.
    readonly JWorld _triggerSpace;
    int _nextId = 1;
    bool _resolveAll;
    bool _pendingWork;   // something registered or left since the last flush
    int _matrixVersion;
    bool _disposed;

    public PhysicsWorld(World world)
    {
        _world = world;
        J = new JWorld
        {
            Gravity = new JVector(0, -DefaultGravity, 0),
            BroadPhaseFilter = new PairFilter(this),
        };
        // The space is never stepped: its tree keeps no pairs.
        _triggerSpace = new JWorld();
        _triggerSpace.DynamicTree.Filter = static (_, _) => false;
        _triggers = new PairTracker(this, true);
        _contacts = new PairTracker(this, false);
        _rayPre = AcceptProxy;
        _rayPost = AcceptRay;
        _sweepPre = AcceptProxy;
        _sweepPost = AcceptSweep;
        _moverSweepPost = AcceptMoverSweep;
    }

    ~PhysicsWorld()
    {
        // The simulation's buffers are unmanaged; free them with the world that owned them.
        try { J.Dispose(); _triggerSpace.Dispose(); } catch { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        J.Dispose();
        _triggerSpace.Dispose();
        GC.SuppressFinalize(this);
    }

    public int Order => SystemOrder.Physics;

    public World World => _world;

    /// <summary>Which layer pairs collide and trigger.</summary>
    public LayerCollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity
    {
        get => J.Gravity.ToN();
        set
        {
            if (JitterMath.IsFinite(value)) J.Gravity = value.ToJ();
            else _world.Log.Warn($"physics: refused non-finite gravity {value}");
        }
    }

    /// <summary>A dynamic body that falls below this height is frozen, with a log line.</summary>
    public float FallLimit { get; set; } = -200f;

    /// <summary>How close a character mover must be to a surface for it to count as touching.</summary>
    public float ContactOffset { get; set; } = 0.04f;

    public int StepCount { get; private set; }

    /// <summary>Time spent in physics steps so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks (for benchmarks).</summary>
    public long StepTicks { get; private set; }

    /// <summary>Trigger overlaps held now.</summary>
    public int TriggerPairCount => _triggers.LiveCount;

    /// <summary>Whether a simulated (dynamic) body is awake: only such a body can be pushed into a resting character.</summary>
    internal bool AnyDynamicBodyAwake
    {
        get
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var j = _bodies[i].J;
                if (j.MotionType == Jitter2.Dynamics.MotionType.Dynamic && j.IsActive) return true;
            }
            return false;
        }
    }

    /// <summary>Whether a simulated body that is awake could reach <paramref name="c"/>'s shape within a step or two.</summary>
    internal bool AnyDynamicBodyAwakeNear(Collider c)
    {
        var shape = c._shape;
        if (shape == null || !shape.Attached) return AnyDynamicBodyAwake;
        var box = shape.WorldBoundingBox;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.J;
            if (j.MotionType != MotionType.Dynamic || !j.IsActive) continue;
            if (!Bounds(b, j.Velocity.Length() * 2 * GameTime.FixedStep + WakeMargin, out var near) || !JBoundingBox.Disjoint(near, box)) return true;
        }
        return false;
    }
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    // ---------- registration ----------

    internal void Register(Collider c)
    {
        if (c._physId != 0 || _disposed) return;
        c._physId = _nextId++;
        _colliders.Add(c);
        _pendingAttach.Add(c);
        _pendingWork = true;
    }

    internal void Unregister(Collider c)
    {
        if (c._physId == 0) return;
        // Report as left while both sides still exist.
        _triggers.RemoveAllOf(c);
        _contacts.RemoveAllOf(c);
        Detach(c);
        _colliders.Remove(c);
        _pendingAttach.Remove(c);
        c._physId = 0;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb._registered || _disposed) return;
        rb._registered = true;
        _rigidbodies.Add(rb);
        _resolveAll = true;
        _pendingWork = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb._registered) return;
        rb._registered = false;
        _rigidbodies.Remove(rb);
        var b = rb._body;
        if (b != null)
        {
            rb.HoldState(b);
            while (b.Colliders.Count > 0)
            {
                var c = b.Colliders[^1];
                Detach(c);
                if (c._physId != 0 && !_pendingAttach.Contains(c)) _pendingAttach.Add(c);
            }
            // Parked, not removed: pooled things are switched off and on all the time, and a body made
            // afresh each time is garbage each time. The body goes when its component does.
            if (b.J.MotionType != MotionType.Static)
            {
                b.J.Velocity = JVector.Zero;
                b.J.AngularVelocity = JVector.Zero;
                b.J.MotionType = MotionType.Static;
            }
            _bodies.Remove(b);
            rb._body = null;
            rb._parked = b;
        }
        _resolveAll = true;
        _pendingWork = true;
    }

    /// <summary>A rigidbody destroyed: its parked body leaves the simulation.</summary>
    internal void Forget(Rigidbody rb)
    {
        var b = rb._parked;
        rb._parked = null;
        if (b != null && !_disposed) RemoveBody(b);
    }

    void RemoveBody(PhysicsBody b)
    {
        J.Remove(b.J);
        if (b.TriggerHolder != null) _triggerSpace.Remove(b.TriggerHolder);
        b.TriggerHolder = null;
    }

    internal void RegisterMover(CharacterMover m)
    {
        if (!_movers.Contains(m)) _movers.Add(m);
    }

    internal void UnregisterMover(CharacterMover m) => _movers.Remove(m);

    // ---------- structure ----------

    static Rigidbody? ResolveRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._registered) return rb;
        }
        return null;
    }

    PhysicsBody EnsureBody(Rigidbody rb)
    {
        if (rb._body != null) return rb._body;
        var b = rb._parked;
        rb._parked = null;
        RigidBody j;
        if (b != null)
        {
            b.Reset();
            j = b.J;
        }
        else
        {
            j = J.CreateRigidBody();
            b = new PhysicsBody(j, rb, rb.Owner);
        }
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (JitterMath.IsFinite(pos) && JitterMath.IsFinite(rot))
        {
            j.Position = pos.ToJ();
            j.Orientation = rot.ToJ();
        }
        rb._body = b;
        _bodies.Add(b);
        ApplySettings(b, GameTime.FixedStep);
        if (j.MotionType == MotionType.Dynamic)
        {
            j.Velocity = rb.HeldVelocity.ToJ();
            j.AngularVelocity = rb.HeldAngularVelocity.ToJ();
            rb.ClearHeldState();
        }
        b.Written = false;
        return b;
    }

    PhysicsBody CreateStaticBody(Collider c)
    {
        var j = J.CreateRigidBody();
        j.MotionType = MotionType.Static;
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (JitterMath.IsFinite(pos) && JitterMath.IsFinite(rot))
        {
            j.Position = pos.ToJ();
            j.Orientation = rot.ToJ();
        }
        return new PhysicsBody(j, null, c.Owner);
    }

    void Attach(Collider c, PhysicsBody b)
    {
        var shape = c._shape ??= new ColliderShape(c);
        c._body = b;
        c._seenTransform = -1;
        b.Colliders.Add(c);
        BodyPose(b, c, out var pos, out var rot);
        c.UpdateShapeGeometry(pos, rot);
        c._builtTrigger = c.IsTrigger;
        c._builtLayer = c.Owner.Layer;
        if (c._builtTrigger)
        {
            var holder = b.TriggerHolder;
            if (holder == null)
            {
                holder = _triggerSpace.CreateRigidBody();
                holder.MotionType = MotionType.Static;
                holder.Tag = b;
                b.TriggerHolder = holder;
            }
            holder.Position = b.J.Position;
            holder.Orientation = b.J.Orientation;
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.TriggerIndex = _triggerShapes.Count;
            _triggerShapes.Add(shape);
            _sweepStale = true;
        }
        else b.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shape.Attached = true;
        shape.Version++;
        _layoutChanged = true;
        _interestStale = true;
        _shapesById[shape.ShapeId] = shape;
        b.MassDirty = true;
    }

    void Detach(Collider c)
    {
        var b = c._body;
        if (b == null) return;
        var shape = c._shape!;
        if (shape.Attached)
        {
            if (c._builtTrigger)
            {
                var holder = b.TriggerHolder!;
                holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                int at = shape.TriggerIndex;
                var last = _triggerShapes[^1];
                _triggerShapes[at] = last;
                last.TriggerIndex = at;
                _triggerShapes.RemoveAt(_triggerShapes.Count - 1);
                _sweepStale = true;
                shape.TriggerIndex = -1;
                // An empty stand-in stays with its body, which is parked and taken back, and goes with it.
            }
            else b.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shape.Attached = false;
            _layoutChanged = true;
            _interestStale = true;
            _shapesById.Remove(shape.ShapeId);
        }
        b.Colliders.Remove(c);
        c._body = null;
        if (b.IsStatic) RemoveBody(b);
        else b.MassDirty = true;
    }

    /// <summary>Removes and re-adds the shape so the simulation forgets its pairs (trigger flag or layer changed).</summary>
    void Rebuild(Collider c)
    {
        var b = c._body!;
        Detach(c);
        if (b.IsStatic) b = CreateStaticBody(c);
        Attach(c, b);
    }

    static void BodyPose(PhysicsBody b, Collider c, out Vector3 pos, out Quaternion rot)
    {
        var t = b.IsStatic ? c.Transform : b.Owner.Transform;
        pos = t.Position;
        rot = t.Rotation;
    }

    /// <summary>Attaches colliders and bodies created since the last step, so casts see them at once.</summary>
    internal void FlushPending()
    {
        if (!_pendingWork && _matrixVersion == Matrix.Version) return;
        _pendingWork = false;
        if (_matrixVersion != Matrix.Version)
        {
            _matrixVersion = Matrix.Version;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i]._body != null) Rebuild(_colliders[i]);
        }
        if (_resolveAll)
        {
            _resolveAll = false;
            for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
        }
        if (_pendingAttach.Count > 0)
        {
            for (int i = 0; i < _pendingAttach.Count; i++) Resolve(_pendingAttach[i]);
            _pendingAttach.Clear();
        }
        for (int i = 0; i < _rigidbodies.Count; i++) EnsureBody(_rigidbodies[i]);
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) UpdateMass(_bodies[i]);
    }

    /// <summary>Puts a collider on the body it belongs to now; true when it moved to another body.</summary>
    bool Resolve(Collider c)
    {
        if (c._physId == 0) return false;
        var rb = ResolveRigidbody(c);
        if (rb != null)
        {
            var b = EnsureBody(rb);
            if (c._body == b) return false;
            Detach(c);
            Attach(c, b);
            return true;
        }
        if (c._body != null && c._body.IsStatic) return false;
        Detach(c);
        Attach(c, CreateStaticBody(c));
        return true;
    }

    void UpdateMass(PhysicsBody b)
    {
        b.MassDirty = false;
        var rb = b.Rigidbody!;
        float mass = rb.Mass;
        var sum = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float unitMass = 0;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c._builtTrigger || c._shape == null) continue;
            c._shape.CalculateMassInertia(out var inertia, out _, out float m);
            sum = JSymmetricMatrix.Add(sum, inertia);
            unitMass += m;
        }
        JSymmetricMatrix final;
        if (unitMass > 1e-9f) final = JSymmetricMatrix.Multiply(sum, mass / unitMass);
        else final = JSymmetricMatrix.CreateScale(new JVector(mass * 0.1f));
        if (final.Determinant() <= 1e-20f) final = JSymmetricMatrix.CreateScale(new JVector(mass * 0.1f));
        b.J.SetMassInertia(final, mass);
    }

    void ApplySettings(PhysicsBody b, float dt)
    {
        var rb = b.Rigidbody!;
        var j = b.J;
        var motion = rb._outOfWorld ? MotionType.Static : rb.IsEffectivelyKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != motion)
        {
            var was = j.MotionType;
            j.MotionType = motion;
            _layoutChanged = true;
            if (motion == MotionType.Kinematic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            if (motion == MotionType.Dynamic && was != MotionType.Dynamic)
            {
                // Released: at rest, unless game code gave it a velocity meanwhile.
                j.Velocity = rb.HeldVelocity.ToJ();
                j.AngularVelocity = rb.HeldAngularVelocity.ToJ();
                rb.ClearHeldState();
                j.SetActivationState(true);
            }
            b.Written = false;
        }
        var allowed = motion == MotionType.Dynamic && rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (j.AllowedMotion != allowed) j.AllowedMotion = allowed;
        if (j.AffectedByGravity != rb.UseGravity) j.AffectedByGravity = rb.UseGravity;
        float lin = Damping(rb.Drag, dt), ang = Damping(rb.AngularDrag, dt);
        if (lin != b.LinearDamping || ang != b.AngularDamping)
        {
            b.LinearDamping = lin;
            b.AngularDamping = ang;
            j.Damping = (lin, ang);
        }
    }

    static float Damping(float drag, float dt) => Math.Clamp(drag * dt / (1 + drag * dt), 0f, 1f);

    // ---------- the step ----------

    public void FixedStep(float dt)
    {
        if (_disposed) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        FlushPending();
        for (int i = 0; i < _movers.Count; i++) _movers[i].BeforePhysicsStep(dt);
        RefreshColliders();
        SyncBodies(dt);
        // Without a simulated body the step would only carry kinematic bodies to their poses, at the cost
        // of a pass over every potential pair; they are put there directly.
        if (NeedsStep(dt)) J.Step(dt, false);
        else
        {
            PlaceKinematicBodies(dt);
            // What the step would have done for the tree: shapes of bodies awake that left the margin kept
            // around them get a new place (with a margin for their speed).
            J.DynamicTree.Update(false, dt);
        }
        _layoutChanged = false;
        _anyChangedRegion = false;
        WriteBack();
        StepCount++;
        for (int i = 0; i < _movers.Count; i++) _movers[i].AfterPhysicsStep(dt);
        NoteMovement();
        ScanContacts();
        ScanTriggers();
        _triggers.Dispatch();
        _contacts.Dispatch();
        _triggers.DeliverStays();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    // Set when shapes come or go, or something is put somewhere rather than moved there: a body asleep
    // on it is woken by the next step.
    bool _layoutChanged;
    // Where colliders without a body moved this step.
    JBoundingBox _changedRegion;
    bool _anyChangedRegion;

    void NoteChangedRegion(in JBoundingBox box)
    {
        _changedRegion = _anyChangedRegion ? JBoundingBox.CreateMerged(_changedRegion, box) : box;
        _anyChangedRegion = true;
    }

    /// <summary>
    /// Whether the solver has anything to do: a simulated body awake, or one asleep that something may
    /// wake (its surroundings changed, or a kinematic body moves up to it). A step over bodies that all
    /// sleep undisturbed changes nothing, and costs a pass over every potential pair.
    /// </summary>
    bool NeedsStep(float dt)
    {
        bool sleeping = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var j = _bodies[i].J;
            if (j.MotionType != MotionType.Dynamic) continue;
            if (j.IsActive) return true;
            sleeping = true;
        }
        if (!sleeping) return false;
        if (_layoutChanged) return true;
        if (_anyChangedRegion)
            for (int d = 0; d < _bodies.Count; d++)
            {
                var b = _bodies[d];
                if (b.J.MotionType == MotionType.Dynamic && Bounds(b, WakeMargin, out var db) && !JBoundingBox.Disjoint(_changedRegion, db)) return true;
            }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var k = _bodies[i];
            if (k.J.MotionType != MotionType.Kinematic) continue;
            if (k.J.Velocity.Equals(JVector.Zero) && k.J.AngularVelocity.Equals(JVector.Zero)) continue;
            float reach = k.J.Velocity.Length() * dt + WakeMargin;
            if (!Bounds(k, reach, out var kb)) continue;
            for (int d = 0; d < _bodies.Count; d++)
            {
                var b = _bodies[d];
                if (b.J.MotionType != MotionType.Dynamic || !Bounds(b, 0, out var db)) continue;
                if (!JBoundingBox.Disjoint(kb, db)) return true;
            }
        }
        return false;
    }

    // Beyond its own box, how near a kinematic body comes before a sleeping body is stepped with it.
    const float WakeMargin = 0.5f;

    static bool Bounds(PhysicsBody b, float grow, out JBoundingBox box)
    {
        box = default;
        bool any = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var s = b.Colliders[i]._shape;
            if (s == null || !s.Attached) continue;
            var wb = s.WorldBoundingBox;
            box = any ? JBoundingBox.CreateMerged(box, wb) : wb;
            any = true;
        }
        if (any && grow > 0) box = Grow(box, grow);
        return any;
    }

    static JBoundingBox Grow(in JBoundingBox box, float by) =>
        new(new JVector(box.Min.X - by, box.Min.Y - by, box.Min.Z - by), new JVector(box.Max.X + by, box.Max.Y + by, box.Max.Z + by));

    /// <summary>
    /// The shape's world box brought up to date, and its place in the tree only when it has left the
    /// margin the tree keeps around it (a limb swinging inside it needs no new place).
    /// </summary>
    void Refit(ColliderShape shape)
    {
        if (shape.Collider._builtTrigger) { PlaceTrigger(shape); return; }
        shape.UpdateWorldBoundingBox();
        if (!J.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            J.DynamicTree.Update(shape);
    }

    /// <summary>A trigger's stand-in brought to its body's pose, and the volume's place in its tree when it left its margin.</summary>
    void PlaceTrigger(ColliderShape shape)
    {
        var b = shape.Collider._body;
        var holder = b?.TriggerHolder;
        if (holder == null) return;
        // Straight into the stand-in's data: setting its pose would put the volume back into the tree each time.
        ref var data = ref holder.Data;
        data.Position = b!.J.Position;
        data.Orientation = b.J.Orientation;
        shape.UpdateWorldBoundingBox();
        _triggerTreeStale = true;
        _sweepStale = true;
    }

    // The volumes along x by the low end of their boxes, for the trigger scan of whatever takes reports about
    // many (a walker looking for every path node): a look along a short stretch, not over every volume. Volumes
    // wider than SweepWidth (or without a finite box) are looked at always. Brought up to date when asked.
    const float SweepWidth = 16f;
    ColliderShape[] _sweepShapes = new ColliderShape[256];
    float[] _sweepMinX = new float[256];
    int _sweepCount;
    readonly List<ColliderShape> _wideTriggers = new(16);
    bool _sweepStale = true;

    void TriggersNear(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_sweepStale) RebuildSweep();
        float low = box.Min.X - SweepWidth;
        int lo = 0, hi = _sweepCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_sweepMinX[mid] < low) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < _sweepCount && _sweepMinX[i] <= box.Max.X; i++)
            if (!JBoundingBox.Disjoint(box, _sweepShapes[i].WorldBoundingBox)) into.Add(_sweepShapes[i]);
        for (int i = 0; i < _wideTriggers.Count; i++)
            if (!JBoundingBox.Disjoint(box, _wideTriggers[i].WorldBoundingBox)) into.Add(_wideTriggers[i]);
    }

    void RebuildSweep()
    {
        _sweepStale = false;
        _wideTriggers.Clear();
        if (_sweepShapes.Length < _triggerShapes.Count)
        {
            _sweepShapes = new ColliderShape[Math.Max(_triggerShapes.Count, 2 * _sweepShapes.Length)];
            _sweepMinX = new float[_sweepShapes.Length];
        }
        int n = 0;
        for (int i = 0; i < _triggerShapes.Count; i++)
        {
            var shape = _triggerShapes[i];
            var b = shape.WorldBoundingBox;
            float width = b.Max.X - b.Min.X;
            if (!(width <= SweepWidth) || !float.IsFinite(b.Min.X)) { _wideTriggers.Add(shape); continue; }
            _sweepShapes[n] = shape;
            _sweepMinX[n] = b.Min.X;
            n++;
        }
        // Volumes gone since are not held on to.
        if (_sweepCount > n) Array.Clear(_sweepShapes, n, _sweepCount - n);
        _sweepCount = n;
        Array.Sort(_sweepMinX, _sweepShapes, 0, n);
    }

    // The volumes' tree is only asked by the few queries that take triggers: it is brought up to date then,
    // not as every volume moves (each new place in it costs a look at every volume it overlaps).
    bool _triggerTreeStale;
    readonly List<ColliderShape> _triggerShapes = new(256);

    /// <summary>The volumes' tree, up to date.</summary>
    internal DynamicTree TriggerTree
    {
        get
        {
            var tree = _triggerSpace.DynamicTree;
            if (!_triggerTreeStale) return tree;
            _triggerTreeStale = false;
            for (int i = 0; i < _triggerShapes.Count; i++)
            {
                var shape = _triggerShapes[i];
                var exact = shape.WorldBoundingBox;
                if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(exact)) continue;
                // A fixed stand-in gets no margin from the tree: one is given, so a volume that moves a little stays put.
                shape.SetWorldBoundingBox(Grow(exact, TriggerMargin));
                tree.Update(shape);
                shape.SetWorldBoundingBox(exact);
            }
            return tree;
        }
    }

    /// <summary>How far a trigger volume may move before its place in the tree is found again.</summary>
    const float TriggerMargin = 0.5f;

    void PlaceKinematicBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.J;
            if (j.MotionType != MotionType.Kinematic) continue;
            bool moves = !j.Velocity.Equals(JVector.Zero), turns = !j.AngularVelocity.Equals(JVector.Zero);
            if (!moves && !turns) continue;
            // Straight into the body's data, as the solver's own step does: setting the pose would put
            // every shape of it back into the tree each step, however little it moved.
            ref var data = ref j.Data;
            if (moves) data.Position += data.Velocity * dt;
            if (turns) data.Orientation = b.Rigidbody!.Transform.Rotation.ToJ();
            if (j.IsActive) continue;   // the tree's update sees to its shapes
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var shape = b.Colliders[k]._shape;
                if (shape != null && shape.Attached) Refit(shape);
            }
        }
    }

    /// <summary>Moves static bodies to their transforms and follows size, layer, trigger and hierarchy changes.</summary>
    void RefreshColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Most of a level stands still: a collider whose transform (and so every transform above it, its
            // body's included) and shape are as last seen has nothing to follow. (A rigidbody coming or going
            // above it re-resolves everything; a new parent moves it.)
            var sb = c._body;
            if (sb != null && c._seenTransform == c.Transform._version && c._seenShape == c._shapeVersion &&
                c.IsTrigger == c._builtTrigger && c.Owner.Layer == c._builtLayer) continue;
            if (Resolve(c)) continue;
            var b = c._body;
            if (b == null) continue;
            if (c.IsTrigger != c._builtTrigger || c.Owner.Layer != c._builtLayer)
            {
                Rebuild(c);
                continue;
            }
            BodyPose(b, c, out var pos, out var rot);
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
            {
                // A body's pose is restored by the body sync; a static collider just stays where it was.
                if (b.IsStatic && !c._badPoseLogged)
                {
                    c._badPoseLogged = true;
                    _world.Log.Warn($"physics: refused non-finite pose of {c.Owner.Name}; its collider stays where it was");
                }
                continue;
            }
            c._badPoseLogged = false;
            bool changed = c.UpdateShapeGeometry(pos, rot);
            // Read after the pose and the shape, which clean the transforms: a change from here on raises the version again.
            c._seenTransform = c.Transform._version;
            c._seenShape = c._shapeVersion;
            if (changed)
            {
                var shape = c._shape!;
                // The shapes of a body awake are seen to by the tree's update of the step.
                if (shape.Attached && (b.IsStatic || !b.J.IsActive || c._builtTrigger)) Refit(shape);
                else shape.UpdateWorldBoundingBox();
                if (!b.IsStatic) b.MassDirty = true;
            }
            if (b.IsStatic)
            {
                var jp = pos.ToJ();
                var jr = rot.ToJ();
                if (!jp.Equals(b.J.Position) || !jr.Equals(b.J.Orientation))
                {
                    // A collider without a body moved: only bodies asleep where it was or is now are disturbed.
                    var shape = c._shape;
                    if (shape != null && shape.Attached)
                    {
                        shape.CalculateBoundingBox(b.J.Orientation, b.J.Position, out var was);
                        shape.CalculateBoundingBox(jr, jp, out var now);
                        NoteChangedRegion(JBoundingBox.CreateMerged(was, now));
                    }
                    else _layoutChanged = true;
                    if (!jp.Equals(b.J.Position)) b.J.Position = jp;
                    if (!jr.Equals(b.J.Orientation)) b.J.Orientation = jr;
                    if (shape != null && shape.Attached && c._builtTrigger) PlaceTrigger(shape);
                }
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) UpdateMass(_bodies[i]);
    }

    void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigidbody!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var j = b.J;
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
            {
                _world.Log.Warn($"physics: refused non-finite pose of {rb.Owner.Name}; restored the last good one");
                t.Position = j.Position.ToN();
                t.Rotation = j.Orientation.ToN();
                b.Written = false;
                continue;
            }
            if (rb._outOfWorld && b.Written && pos.Y > FallLimit && pos != b.WrittenPosition)
            {
                rb._outOfWorld = false;   // game code put it back into the world
                b.Written = false;
            }
            ApplySettings(b, dt);
            switch (j.MotionType)
            {
                case MotionType.Dynamic:
                {
                    if (!b.Written || pos != b.WrittenPosition || rot != b.WrittenRotation)
                    {
                        j.Position = pos.ToJ();
                        j.Orientation = rot.ToJ();
                        _layoutChanged = true;
                    }
                    var dv = rb._pendingForceDv;
                    if (dv != Vector3.Zero)
                    {
                        rb._pendingForceDv = Vector3.Zero;
                        j.Velocity = (j.Velocity.ToN() + dv).ToJ();
                        if (!j.IsActive) j.SetActivationState(true);
                    }
                    break;
                }
                case MotionType.Kinematic:
                {
                    rb._pendingForceDv = Vector3.Zero;
                    var d = pos - j.Position.ToN();
                    bool moving = false;
                    if (d.LengthSquared() > TeleportDistance * TeleportDistance)
                    {
                        j.Position = pos.ToJ();
                        j.Velocity = JVector.Zero;
                        _layoutChanged = true;
                    }
                    else
                    {
                        var v = d / dt;
                        moving = v.LengthSquared() > 1e-12f;
                        j.Velocity = v.ToJ();
                    }
                    var cur = j.Orientation.ToN();
                    var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(cur));
                    if (dq.W < 0) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    if (angle > 1f)
                    {
                        j.Orientation = rot.ToJ();
                        j.AngularVelocity = JVector.Zero;
                        _layoutChanged = true;
                    }
                    else if (angle > 1e-6f)
                    {
                        var axis = Vector3.Normalize(new Vector3(dq.X, dq.Y, dq.Z));
                        j.AngularVelocity = (axis * (angle / dt)).ToJ();
                        moving = true;
                    }
                    else if (!j.AngularVelocity.Equals(JVector.Zero)) j.AngularVelocity = JVector.Zero;
                    if (moving && !j.IsActive) j.SetActivationState(true);
                    break;
                }
            }
            b.PreStepVelocity = j.MotionType == MotionType.Static ? Vector3.Zero : j.Velocity.ToN();
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.J;
            if (j.MotionType != MotionType.Dynamic) continue;
            if (b.Written && !j.IsActive) continue;
            var rb = b.Rigidbody!;
            var p = j.Position.ToN();
            var q = j.Orientation.ToN();
            if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q) || !JitterMath.IsFinite(j.Velocity.ToN()))
            {
                _world.Log.Warn($"physics: {rb.Owner.Name} reached a non-finite state; reset to its last pose");
                j.Position = b.WrittenPosition.ToJ();
                j.Orientation = (b.Written ? b.WrittenRotation : Quaternion.Identity).ToJ();
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                continue;
            }
            var t = rb.Transform;
            t.Position = p;
            t.Rotation = q;
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.Rotation;
            b.Written = true;
            if (p.Y < FallLimit)
            {
                rb._outOfWorld = true;
                j.MotionType = MotionType.Static;
                _world.Log.Warn($"physics: {rb.Owner.Name} fell below y={FallLimit:0} and was put to sleep");
            }
        }
    }

    // ---------- reports ----------

    void ScanContacts()
    {
        _contacts.BeginScan();
        var contacts = J.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Valid now, or pressed on during this step's solve (a rolling contact breaks and is found again next step).
            if ((cd.UsageMask & (ContactData.MaskContactAll | (ContactData.MaskContactAll << 4))) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var b1 = s1.RigidBody;
            var b2 = s2.RigidBody;
            if (b1 == null || b2 == null) continue;
            if (!cd.Body1.Equals(b1.Handle)) { (s1, s2) = (s2, s1); (b1, b2) = (b2, b1); }
            ref var contact = ref FirstContact(ref cd);
            // The solver pushes body 2 along the normal.
            var n = contact.Normal.ToN();
            var point = (b1.Position + contact.RelativePosition1).ToN();
            var v1 = ((PhysicsBody)b1.Tag!).PreStepVelocity;
            var v2 = ((PhysicsBody)b2.Tag!).PreStepVelocity;
            _contacts.Add(s1.Collider, s2.Collider, point, -n, v1 - v2);
        }
        // Standing still, a mover touches yet what it touched and stood still: one pass over the contacts for all of them.
        for (int m = 0; m < _movers.Count; m++)
            if (ScannedCapsule(_movers[m]) is { _movedSinceScan: false } still) still._carryPairs = true;
        _contacts.CarryOverStillPairsOfMarked();
        for (int m = 0; m < _movers.Count; m++)
        {
            if (_movers[m].CapsuleOrNull is { } cap) cap._carryPairs = false;
            ScanMoverContacts(_movers[m]);
        }
        _contacts.EndScan();
    }

    static ref ContactData.Contact FirstContact(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContactAll) == 0) mask >>= 4;
        if ((mask & ContactData.MaskContact0) != 0) return ref cd.Contact0;
        if ((mask & ContactData.MaskContact1) != 0) return ref cd.Contact1;
        if ((mask & ContactData.MaskContact2) != 0) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    /// <summary>A kinematic capsule gets no simulated contacts with static or kinematic bodies: find what it touches.</summary>
    static Collider? ScannedCapsule(CharacterMover m)
    {
        var cap = m.CapsuleOrNull;
        if (cap == null || cap._physId == 0 || cap._body == null || cap._shape == null || !cap._shape.Attached || cap._builtTrigger) return null;
        return cap;
    }

    void ScanMoverContacts(CharacterMover m)
    {
        var cap = ScannedCapsule(m);
        if (cap == null) return;
        var own = cap._body!;
        var cs = cap._shape!;
        var ori = own.J.Orientation;
        var pos = own.J.Position;
        cs.CalculateBoundingBox(ori, pos, out var box);
        float off = ContactOffset;
        box = Grow(box, off);
        _candidates.Clear();
        if (cap._movedSinceScan) J.DynamicTree.Query(_candidates, box);
        else
        {
            // Standing still: what it touched and stood still was carried over above; only what moved is looked at.
            for (int i = 0; i < _moved.Count; i++)
            {
                if (!JBoundingBox.Disjoint(_movedBoxes[i], box)) _candidates.Add(_moved[i]._shape!);
            }
        }
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !s.Attached) continue;
            var other = s.Collider;
            if (other._body == own || other._builtTrigger || other._physId == 0) continue;
            if (!Matrix.Collides(cap._builtLayer, other._builtLayer)) continue;
            var ob = other._body!.J;
            var oori = ob.Orientation;
            var opos = ob.Position;
            Vector3 normal, point;
            if (NarrowPhase.Distance(cs, s, ori, oori, pos, opos, out _, out var pB, out var n, out float dist))
            {
                if (dist > off) continue;
                normal = -n.ToN();
                point = pB.ToN();
            }
            else if (NarrowPhase.MprEpa(cs, s, ori, oori, pos, opos, out _, out pB, out n, out _))
            {
                normal = -n.ToN();
                point = pB.ToN();
            }
            else continue;
            var v2 = other._body.IsStatic ? Vector3.Zero : other._body.PreStepVelocity;
            _contacts.Add(cap, other, point, normal, m.Velocity - v2);
        }
    }

    // Only what moved since the last scan looks around itself: the state of a pair of two colliders that
    // stood still is the one found last time.
    void NoteMovement()
    {
        _moved.Clear();
        _movedBoxes.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var shape = c._shape;
            if (c._body == null || shape == null || !shape.Attached) { c._movedSinceScan = true; c._scanVersion = -1; continue; }
            var j = c._body.J;
            bool moved = shape.Version != c._scanVersion || !j.Position.Equals(c._scanPosition) || !j.Orientation.Equals(c._scanOrientation);
            c._movedSinceScan = moved;
            if (!moved) continue;
            if (c._builtTrigger) PlaceTrigger(shape);
            c._scanVersion = shape.Version;
            c._scanPosition = j.Position;
            c._scanOrientation = j.Orientation;
            _moved.Add(c);
            shape.CalculateBoundingBox(j.Orientation, j.Position, out var box);
            _movedBoxes.Add(box);
        }
    }

    void ScanTriggers()
    {
        _triggers.BeginScan();
        _triggers.CarryOverStillPairs(null);
        if (_interestStale) RebuildInterest();
        for (int i = 0; i < _moved.Count; i++)
        {
            var a = _moved[i];
            var box = _movedBoxes[i];
            _candidates.Clear();
            // A volume that only cares about a few tags, which few others care about, looks at those few
            // instead of everything around it: in a crowd that is everyone.
            if (!FewCandidates(a, _candidates))
            {
                // Two solid colliders never make a trigger pair.
                if (a._builtTrigger) J.DynamicTree.Query(_candidates, box);
                TriggersNear(box, _candidates);
            }
            for (int k = 0; k < _candidates.Count; k++)
                if (_candidates[k] is ColliderShape s) TryTriggerPair(a, s, box);
        }
        _triggers.EndScan();
    }

    void TryTriggerPair(Collider a, ColliderShape s, in JBoundingBox box)
    {
        var sa = a._shape!;
        var ab = a._body!;
        if (!s.Attached || s == sa) return;
        var o = s.Collider;
        if (o._physId == 0 || o._body == null || o._body == ab) return;
        // A pair needs a trigger, and something that is not fixed to the world.
        if (!a._builtTrigger && !o._builtTrigger) return;
        if (ab.IsStatic && o._body.IsStatic) return;
        if (!Matrix.Collides(a._builtLayer, o._builtLayer)) return;
        if (!Wants(a, o) && !Wants(o, a)) return;
        var ob = o._body.J;
        // The lists hold everyone, not only those near.
        s.CalculateBoundingBox(ob.Orientation, ob.Position, out var obox);
        if (JBoundingBox.Disjoint(box, obox)) return;
        var ori = ab.J.Orientation;
        var pos = ab.J.Position;
        if (!(ColliderShape.SphereOverlap(sa, ori, pos, s, ob.Orientation, ob.Position) ??
              NarrowPhase.Overlap(sa, s, ori, ob.Orientation, pos, ob.Position))) return;
        _triggers.Add(a, o, Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    // ---------- who takes which trigger reports ----------

    /// <summary>Beyond this many, the tree finds a collider's neighbours faster than the lists do.</summary>
    const int FewCandidatesLimit = 24;

    bool _interestStale = true;
    // Attached colliders by their object's tag; those whose side takes reports about anything; those whose side takes them about a tag.
    readonly Dictionary<string, List<Collider>> _byTag = new();
    readonly List<Collider> _wantAnything = new();
    readonly Dictionary<string, List<Collider>> _wantTag = new();
    readonly List<IReadOnlyList<string>> _tagLists = new();

    internal void InterestChanged(Component? c)
    {
        if (c == null || c is Collider || (Handles(c) & TriggerKinds) != 0) _interestStale = true;
    }

    void RebuildInterest()
    {
        _interestStale = false;
        foreach (var list in _byTag.Values) list.Clear();
        foreach (var list in _wantTag.Values) list.Clear();
        _wantAnything.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._shape == null || !c._shape.Attached) continue;
            ListOf(_byTag, c.Owner.Tag).Add(c);
            if (!SideTags(c, _tagLists)) { _wantAnything.Add(c); continue; }
            for (int t = 0; t < _tagLists.Count; t++)
            {
                var tags = _tagLists[t];
                for (int k = 0; k < tags.Count; k++)
                {
                    var list = ListOf(_wantTag, tags[k]);
                    if (list.Count == 0 || list[^1] != c) list.Add(c);
                }
            }
        }
    }

    static List<Collider> ListOf(Dictionary<string, List<Collider>> d, string key)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<Collider>();
        return list;
    }

    /// <summary>The tag lists of everyone told of <paramref name="c"/>'s trigger reports; false when someone takes them about anything.</summary>
    bool SideTags(Collider c, List<IReadOnlyList<string>> into)
    {
        into.Clear();
        if (!AddTags(c.Owner, into)) return false;
        var rb = c._body?.Rigidbody;
        return rb == null || rb.Owner == c.Owner || AddTags(rb.Owner, into);
    }

    bool AddTags(SceneObject listener, List<IReadOnlyList<string>> into)
    {
        for (int i = NextListener(listener, 0); i >= 0; i = NextListener(listener, i + 1))
        {
            var tags = listener._components[i].TriggerReportTags;
            if (tags == null) return false;
            into.Add(tags);
        }
        return true;
    }

    /// <summary>
    /// Everyone <paramref name="a"/> could pair with, when that is a short list: the objects its side takes
    /// reports about, and whoever takes reports about anything or about its tag. False when the list would be long.
    /// </summary>
    bool FewCandidates(Collider a, List<IDynamicTreeProxy> into)
    {
        if (!SideTags(a, _tagLists)) return false;
        int n = _wantAnything.Count;
        if (_wantTag.TryGetValue(a.Owner.Tag, out var wanters)) n += wanters.Count;
        for (int t = 0; t < _tagLists.Count && n <= FewCandidatesLimit; t++)
        {
            var tags = _tagLists[t];
            for (int k = 0; k < tags.Count; k++)
                if (_byTag.TryGetValue(tags[k], out var tagged)) n += tagged.Count;
        }
        if (n > FewCandidatesLimit) return false;
        AddShapes(_wantAnything, into);
        if (wanters != null) AddShapes(wanters, into);
        for (int t = 0; t < _tagLists.Count; t++)
        {
            var tags = _tagLists[t];
            for (int k = 0; k < tags.Count; k++)
                if (_byTag.TryGetValue(tags[k], out var tagged)) AddShapes(tagged, into);
        }
        return true;
    }

    static void AddShapes(List<Collider> from, List<IDynamicTreeProxy> into)
    {
        for (int i = 0; i < from.Count; i++)
            if (from[i]._shape is { } s) into.Add(s);
    }

    readonly List<Collider> _moved = new(256);
    readonly List<JBoundingBox> _movedBoxes = new(256);

    const int TriggerKinds = (1 << DeliverEnter) | (1 << DeliverExit) | (1 << DeliverStay);

    /// <summary>Whether anyone told of <paramref name="a"/>'s reports (its object, its body's object) takes them about <paramref name="o"/>'s object.</summary>
    bool Wants(Collider a, Collider o)
    {
        var tag = o.Owner.Tag;
        var self = a.Owner;
        if (Wants(self, tag)) return true;
        var rb = a._body?.Rigidbody;
        return rb != null && rb.Owner != self && Wants(rb.Owner, tag);
    }

    bool Wants(SceneObject listener, string tag)
    {
        for (int i = NextListener(listener, 0); i >= 0; i = NextListener(listener, i + 1))
        {
            var tags = listener._components[i].TriggerReportTags;
            if (tags == null) return true;
            for (int k = 0; k < tags.Count; k++)
                if (tags[k] == tag) return true;
        }
        return false;
    }

    /// <summary>The components of <paramref name="obj"/> that take trigger reports, one after another from <paramref name="from"/>; -1 after the last.</summary>
    int NextListener(SceneObject obj, int from)
    {
        int union = obj._physicsHandlerUnion;
        if (union < 0) obj._physicsHandlerUnion = union = HandlerUnion(obj);
        if ((union & TriggerKinds) == 0) return -1;
        var comps = obj._components;
        for (int i = from; i < comps.Count; i++)
            if ((Handles(comps[i]) & TriggerKinds) != 0) return i;
        return -1;
    }

    int Handles(Component c)
    {
        int handles = c._physicsHandlers;
        if (handles < 0) c._physicsHandlers = handles = HandlerMask(c.GetType());
        return handles;
    }

    // ---------- delivery ----------

    readonly List<List<Component>> _componentLists = new();
    int _deliveryDepth;
    Collider? _hookCollider;
    Collision? _hookCollision;
    readonly List<Collision> _collisions = new();
    Action<Component>? _enterHook, _exitHook, _stayHook, _collEnterHook, _collExitHook;

    readonly Dictionary<Type, int> _handlerMasks = new();

    int HandlerUnion(SceneObject obj)
    {
        int union = 0;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            int handles = c._physicsHandlers;
            if (handles < 0) c._physicsHandlers = handles = HandlerMask(c.GetType());
            union |= handles;
        }
        return union;
    }

    /// <summary>Which report hooks a component type overrides (bit per delivery kind), looked up once per type.</summary>
    int HandlerMask(Type t)
    {
        if (_handlerMasks.TryGetValue(t, out int m)) return m;
        m = 0;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) m |= 1 << DeliverEnter;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) m |= 1 << DeliverExit;
        if (typeof(ITriggerStayHandler).IsAssignableFrom(t)) m |= 1 << DeliverStay;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) m |= 1 << DeliverCollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) m |= 1 << DeliverCollisionExit;
        _handlerMasks[t] = m;
        return m;
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            null, new[] { arg }, null);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Tells the components of <paramref name="obj"/> that handle this kind of report (disabled ones
    /// too, so a handler can switch its own component back on). Exits reach objects that are being
    /// deactivated or destroyed. A collision record is only made when someone listens.
    /// </summary>
    internal void Deliver(SceneObject obj, int kind, Collider other, in ContactInfo contact)
    {
        if (obj.IsDestroyed) return;
        int bit = 1 << kind;
        // Most objects a trigger meets take none of its reports: known without walking their components.
        int union = obj._physicsHandlerUnion;
        if (union < 0) obj._physicsHandlerUnion = union = HandlerUnion(obj);
        if ((union & bit) == 0) return;
        if (_deliveryDepth == _componentLists.Count) _componentLists.Add(new List<Component>(8));
        var list = _componentLists[_deliveryDepth++];
        var savedCollider = _hookCollider;
        var savedCollision = _hookCollision;
        try
        {
            list.Clear();
            var comps = obj._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed || !c._awoken) continue;
                int handles = c._physicsHandlers;
                if (handles < 0) c._physicsHandlers = handles = HandlerMask(c.GetType());
                if ((handles & bit) == 0) continue;
                list.Add(c);
            }
            if (list.Count == 0) return;
            Collision? collision = null;
            if (kind == DeliverCollisionEnter || kind == DeliverCollisionExit)
            {
                // One report object a nesting depth: a handler's own report inside this one gets another.
                while (_collisions.Count < _deliveryDepth) _collisions.Add(new Collision());
                collision = _collisions[_deliveryDepth - 1];
                collision.Collider = other;
                collision.Point = contact.Point;
                collision.Normal = contact.Normal;
                collision.RelativeVelocity = contact.RelativeVelocity;
            }
            var hook = kind switch
            {
                DeliverEnter => _enterHook ??= c => c.OnTriggerEnter(_hookCollider!),
                DeliverExit => _exitHook ??= c => c.OnTriggerExit(_hookCollider!),
                DeliverStay => _stayHook ??= c => ((ITriggerStayHandler)c).OnTriggerStay(_hookCollider!),
                DeliverCollisionEnter => _collEnterHook ??= c => c.OnCollisionEnter(_hookCollision!),
                _ => _collExitHook ??= c => c.OnCollisionExit(_hookCollision!),
            };
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c._destroyed) continue;
                _hookCollider = other;
                _hookCollision = collision;
                _world.Notify(c, hook);
            }
        }
        finally
        {
            list.Clear();
            _deliveryDepth--;
            _hookCollider = savedCollider;
            _hookCollision = savedCollision;
        }
    }

    internal const int DeliverEnter = 0, DeliverExit = 1, DeliverStay = 2, DeliverCollisionEnter = 3, DeliverCollisionExit = 4;

    /// <summary>Rejects simulated contacts for triggers and for layer pairs that do not collide.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _physics;
        public PairFilter(PhysicsWorld pw) { _physics = pw; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            {
                if (a.Collider._builtTrigger || b.Collider._builtTrigger) return false;
                return _physics.Matrix.Collides(a.Collider._builtLayer, b.Collider._builtLayer);
            }
            return true;
        }
    }
}

/// <summary>Where and how two colliders met, as one side sees it.</summary>
internal readonly struct ContactInfo
{
    public readonly Vector3 Point, Normal, RelativeVelocity;

    public ContactInfo(Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}

/// <summary>A component told every physics step while another collider stays inside a trigger it is on.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
