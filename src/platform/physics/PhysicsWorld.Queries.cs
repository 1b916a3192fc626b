/*
 * Answers ray, sweep and overlap questions from two trees: J.DynamicTree is always searched,
 * TriggerTree only when the caller asks for trigger volumes. A public query checks its input,
 * calls FlushPending, stores its filter with SetQuery and then searches; the accept methods read
 * that filter back from fields. The filter fields and the candidate list are shared, so one query
 * must finish before another starts. Casts keep the nearer hit of the two trees, while list
 * queries filter raw candidates themselves and insert them in a fixed order. The mover methods at
 * the end of the sweeps neither check input nor flush, so their caller has to have done both.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace ShadowErrands.Platform;

/// <summary>
/// Casts and overlap tests. Every query takes a layer mask and can leave trigger volumes out; a
/// cast that starts inside a collider does not hit that collider (so an eye inside its own body
/// still sees out). Bad input (non-finite values, a zero direction) finds nothing. Queries reuse
/// their buffers and allocate nothing in steady state.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filter delegates are kept in fields so that a cast hands the tree an existing object instead
    /// of creating one per call.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    readonly DynamicTree.SweepCastFilterPost _moverSweepPost;
    /// <summary>
    /// Capsule, start and direction of the running mover sweep. SweepMover sets them because
    /// AcceptMoverSweep receives only the cast result and has to repeat the touch test itself.
    /// </summary>
    float _qRadius, _qHalfLength;
    JVector _qCenter, _qDir;
    int _qMask;
    bool _qTriggers;
    /// <summary>
    /// Body left out of the query, null for none. Casts set it back to null when done, so no body
    /// is held on to between queries.
    /// </summary>
    Jitter2.Dynamics.RigidBody? _qIgnore;

    /// <summary>
    /// Has to run before a search or a call to AcceptProxy, which would otherwise judge by the
    /// previous query's filter. Leaving out the ignored body resets it to null, so a mover's own
    /// body never carries over into a later query.
    /// </summary>
    void SetQuery(int mask, bool includeTriggers, Jitter2.Dynamics.RigidBody? ignore = null)
    {
        _qMask = mask;
        _qTriggers = includeTriggers;
        _qIgnore = ignore;
    }

    /// <summary>
    /// Judges a shape by the stored filter before any exact geometry test. Code that walks
    /// _candidates calls it directly, and relies on it to make the cast to ColliderShape valid.
    /// </summary>
    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s || !s.Attached) return false;
        var c = s.Collider;
        // An id of 0 marks a collider that is not registered in the physics; PairTracker reads it
        // the same way.
        if (c._physId == 0) return false;
        if (!_qTriggers && c.IsTrigger) return false;
        int layer = c.Owner.Layer;
        // The unsigned cast turns a negative layer into a huge number, so one comparison covers
        // both ends of the range. Without it a layer of 32 would be tested as layer 0, because C#
        // uses only the low five bits of the shift count. Layer 10 passes when the mask has bit 1
        // << 10 = 1024.
        if ((uint)layer >= Layers.Count || (_qMask & (1 << layer)) == 0) return false;
        // Compares bodies, not colliders, so all the shapes on the ignored body are left out
        // together.
        return _qIgnore == null || s.RigidBody != _qIgnore;
    }

    /// <summary>
    /// A ray that starts inside a shape meets it at distance 0. Refusing that result here, inside
    /// the search, lets the search go on to whatever lies beyond.
    /// </summary>
    bool AcceptRay(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// The same rule for sweeps: a shape already touched at the start is passed over. Mover sweeps
    /// need AcceptMoverSweep instead, or a character pressed against a wall could walk through it.
    /// </summary>
    bool AcceptSweep(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// A mover already touching a surface may move along it or away from it: only count a touch at
    /// the start when the move pushes into the surface.
    /// </summary>
    bool AcceptMoverSweep(DynamicTree.SweepCastResult r)
    {
        // A surface reached after some travel blocks in every case; only a touch at the start
        // needs the direction test below.
        if (r.Lambda > 0f) return true;
        if (r.Entity is not ColliderShape s || s.RigidBody is not { } ob) return false;
        var cap = SupportPrimitives.CreateCapsule(_qRadius, _qHalfLength);
        JVector n;
        // MprEpa gives a direction for overlapping shapes, Distance for shapes just apart, so the
        // second covers a touch without depth. If neither answers, the touch counts as blocking.
        // On a floor n is (0,-1,0): moving along (1,0,0) gives a dot product of 0 and is let
        // through, moving along (0,-1,0) gives 1 and is blocked.
        if (NarrowPhase.MprEpa(cap, s, JQuaternion.Identity, ob.Orientation, _qCenter, ob.Position, out _, out _, out n, out _)) { }
        else if (NarrowPhase.Distance(cap, s, JQuaternion.Identity, ob.Orientation, _qCenter, ob.Position, out _, out _, out n, out _)) { }
        else return true;
        // n points from the mover toward the surface (either test): moving along it is not blocked.
        return JVector.Dot(n, _qDir) > 1e-3f;
    }

    /// <summary>
    /// Gives the casts a unit vector, so that the lambda they get back is a distance in world units
    /// and can be compared with maxDistance or stored in the hit as it is.
    /// </summary>
    static bool Direction(Vector3 direction, out Vector3 unit)
    {
        unit = default;
        if (!JitterMath.IsFinite(direction)) return false;
        float len = direction.Length();
        // Refused before the division, which would turn a zero vector into NaN.
        if (len < 1e-12f) return false;
        unit = direction / len;
        return true;
    }

    /// <summary>
    /// Positive infinity passes, since it stands for an unlimited cast. Callers that check a radius
    /// with this therefore have to refuse infinity separately.
    /// </summary>
    static bool ValidDistance(float d) => !float.IsNaN(d) && d > 0;

    // ---------- rays ----------

    /// <summary>The nearest collider on the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !JitterMath.IsFinite(origin) || !ValidDistance(maxDistance) || !Direction(direction, out var dir)) return false;
        // This does not move static bodies to changed transforms; that waits for the next step or
        // a call to SyncTransforms.
        FlushPending();
        SetQuery(layerMask, includeTriggers);
        // The lambda of a failed search means nothing, so the trigger hit is compared with it only
        // when found is true. At equal distance the solid hit stays, because the comparison is
        // strict.
        bool found = Ray(J.DynamicTree, origin.ToJ(), dir.ToJ(), maxDistance, out var proxy, out var normal, out float lambda);
        // The nearer of the solid hit and the volume hit.
        if (includeTriggers && Ray(TriggerTree, origin.ToJ(), dir.ToJ(), maxDistance, out var tProxy, out var tNormal, out float tLambda) &&
            (!found || tLambda < lambda))
        {
            found = true;
            proxy = tProxy;
            normal = tNormal;
            lambda = tLambda;
        }
        _qIgnore = null;
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Collider, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>
    /// An infinite limit goes to the overload without a distance, so infinity never enters the
    /// tree's arithmetic as a number.
    /// </summary>
    bool Ray(DynamicTree tree, JVector origin, JVector dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out _);

    /// <summary>Every collider on the ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        // Cleared before the input checks, so a refused query leaves an empty list and not the
        // hits of an earlier one.
        results.Clear();
        if (_disposed || !JitterMath.IsFinite(origin) || !ValidDistance(maxDistance) || !Direction(direction, out var dir)) return 0;
        FlushPending();
        SetQuery(layerMask, includeTriggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        // This query takes neither filter nor distance and yields only candidates, so the loop
        // below has to apply the filter, the exact ray test and the limit.
        J.DynamicTree.Query(_candidates, o, d);
        if (includeTriggers) TriggerTree.Query(_candidates, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!AcceptProxy(proxy)) continue;
            var s = (ColliderShape)proxy;
            // Dropping lambda at or below 0 repeats the rule of AcceptRay, which this path does
            // not go through.
            if (!s.RayCast(o, d, out var normal, out float lambda) || lambda <= 0f || lambda > maxDistance) continue;
            InsertByDistance(results, new RaycastHit(s.Collider, origin + dir * lambda, normal.ToN(), lambda));
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Walks back from the end past farther hits: with 2 and 5 in the list, a hit at 3 stops at
    /// index 1 and goes between them. Equal distances are ordered by _physId, so the result does
    /// not depend on the order in which the tree returned its candidates.
    /// </summary>
    static void InsertByDistance(List<RaycastHit> list, RaycastHit hit)
    {
        int i = list.Count;
        while (i > 0 && (list[i - 1].Distance > hit.Distance ||
                         (list[i - 1].Distance == hit.Distance && list[i - 1].Collider._physId > hit.Collider._physId))) i--;
        list.Insert(i, hit);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        var d = end - start;
        float len = d.Length();
        // Endpoints that are not finite give a length that is not finite, so this one test covers
        // them too. A segment shorter than the limit has no usable direction.
        if (!float.IsFinite(len) || len < 1e-9f) return false;
        // The segment's length becomes the ray's limit: from (0,0,0) to (0,0,5) casts along
        // (0,0,1) for at most 5.
        return Raycast(start, d / len, len, layerMask, includeTriggers, out hit);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false) =>
        Linecast(start, end, out _, layerMask, includeTriggers);

    // ---------- sweeps ----------

    /// <summary>Sweeps a sphere along a direction; the hit point is where it first touches a collider.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || !JitterMath.IsFinite(origin) || !ValidDistance(radius) || float.IsInfinity(radius) || !ValidDistance(maxDistance) ||
            !Direction(direction, out var dir)) return false;
        FlushPending();
        SetQuery(layerMask, includeTriggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        // pB is the touch point on the collider that was hit; the matching point on the sphere is
        // discarded in SphereSweep.
        bool found = SphereSweep(J.DynamicTree, radius, o, d, maxDistance, out var proxy, out var pB, out var n, out float lambda);
        if (includeTriggers && SphereSweep(TriggerTree, radius, o, d, maxDistance, out var tProxy, out var tB, out var tN, out float tLambda) &&
            (!found || tLambda < lambda))
        {
            found = true;
            // All four values change together, otherwise the hit would mix one collider with the
            // point or normal of another.
            proxy = tProxy; pB = tB; n = tN; lambda = tLambda;
        }
        return SweepResult(found, proxy, pB, n, lambda, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || !JitterMath.IsFinite(point1) || !JitterMath.IsFinite(point2) || !ValidDistance(radius) || float.IsInfinity(radius) ||
            !ValidDistance(maxDistance) || !Direction(direction, out var dir)) return false;
        FlushPending();
        var axis = point2 - point1;
        float len = axis.Length();
        // Two equal cap centres make the capsule a sphere, for which any orientation will do;
        // identity avoids dividing by a zero length.
        var ori = len > 1e-6f ? JitterMath.FromUpTo(axis / len) : Quaternion.Identity;
        SetQuery(layerMask, includeTriggers);
        // The sweep wants a centre and half the distance between the cap centres, radius not
        // included. Caps at (0,0.5,0) and (0,1.5,0) give centre (0,1,0) and half length 0.5.
        var c = ((point1 + point2) * 0.5f).ToJ();
        var jo = ori.ToJ();
        var d = dir.ToJ();
        bool found = CapsuleSweep(J.DynamicTree, radius, len * 0.5f, jo, c, d, maxDistance, out var proxy, out var pB, out var n, out float lambda);
        if (includeTriggers && CapsuleSweep(TriggerTree, radius, len * 0.5f, jo, c, d, maxDistance, out var tProxy, out var tB, out var tN, out float tLambda) &&
            (!found || tLambda < lambda))
        {
            found = true;
            proxy = tProxy; pB = tB; n = tN; lambda = tLambda;
        }
        return SweepResult(found, proxy, pB, n, lambda, out hit);
    }

    bool SphereSweep(DynamicTree tree, float radius, JVector o, JVector d, float maxDistance, out IDynamicTreeProxy? proxy, out JVector pB, out JVector n, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);

    bool CapsuleSweep(DynamicTree tree, float radius, float halfLength, JQuaternion jo, JVector c, JVector d, float maxDistance,
        out IDynamicTreeProxy? proxy, out JVector pB, out JVector n, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, halfLength, jo, c, d, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda)
            : tree.SweepCastCapsule(radius, halfLength, jo, c, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pB, out n, out lambda);

    /// <summary>
    /// Common end of both public sweeps. The normal is turned round so that it faces the moving
    /// shape: landing on a floor, n is (0,-1,0) and the hit reports (0,1,0).
    /// </summary>
    bool SweepResult(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector n, float lambda, out RaycastHit hit)
    {
        _qIgnore = null;
        hit = default;
        if (!found || proxy is not ColliderShape s) return false;
        // The sweep's normal points from the moving shape into the one it hit.
        hit = new RaycastHit(s.Collider, pointB.ToN(), -n.ToN(), lambda);
        return true;
    }

    /// <summary>Capsule sweep for a character mover: its own body and triggers are left out, touching at the start counts.</summary>
    internal bool SweepMover(Vector3 center, float radius, float halfLength, Vector3 dir, float maxDistance, int layerMask,
        Jitter2.Dynamics.RigidBody? ignore, out RaycastHit hit)
    {
        // The direction is used as given, so it must be a unit vector for maxDistance and the hit
        // distance to be in world units. The capsule stands upright.
        hit = default;
        SetQuery(layerMask, false, ignore);
        // These have to be set before the sweep starts, because the filter reads them while it
        // runs.
        _qRadius = radius;
        _qHalfLength = halfLength;
        _qCenter = center.ToJ();
        _qDir = dir.ToJ();
        bool found = J.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, center.ToJ(), dir.ToJ(), maxDistance,
            _sweepPre, _moverSweepPost, out var proxy, out _, out var pB, out var n, out float lambda);
        if (!found || proxy is not ColliderShape s) { _qIgnore = null; return false; }
        _qIgnore = null;
        var normal = -n.ToN();
        // A unit normal has a squared length of 1 and a missing one 0, so 0.5 tells them apart
        // with room for rounding.
        if (lambda <= 0f || normal.LengthSquared() < 0.5f)
        {
            // Starts touching: the sweep gives no normal, take the separating direction instead.
            var cap = SupportPrimitives.CreateCapsule(radius, halfLength);
            var ob = s.RigidBody!;
            // Takes the tests in the same order as AcceptMoverSweep, so the normal agrees with the
            // one that let the touch count. pB is replaced as well, to keep point and normal from
            // the same test. With no answer from either, the normal simply opposes the move.
            if (NarrowPhase.MprEpa(cap, s, JQuaternion.Identity, ob.Orientation, center.ToJ(), ob.Position, out _, out pB, out var sep, out _))
                normal = -sep.ToN();
            else if (NarrowPhase.Distance(cap, s, JQuaternion.Identity, ob.Orientation, center.ToJ(), ob.Position, out _, out pB, out sep, out _))
                normal = -sep.ToN();
            else normal = -dir;
            // Also set when a small positive lambda came without a normal, so the mover is told it
            // has no room to travel.
            lambda = 0f;
        }
        hit = new RaycastHit(s.Collider, pB.ToN(), normal, lambda);
        return true;
    }

    /// <summary>Ray for a character mover: its own body and triggers are left out.</summary>
    internal bool RayMover(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, Jitter2.Dynamics.RigidBody? ignore, out RaycastHit hit)
    {
        // Like SweepMover, expects a finite origin and a unit direction from its caller.
        hit = default;
        SetQuery(layerMask, false, ignore);
        bool found = J.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        _qIgnore = null;
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Collider, origin + dir * lambda, normal.ToN(), lambda);
        return true;
    }

    /// <summary>Pushes a capsule out of static and kinematic colliders it overlaps; returns the correction.</summary>
    internal Vector3 DepenetrateMover(Vector3 center, float radius, float halfLength, int layerMask, Jitter2.Dynamics.RigidBody? ignore, float skin)
    {
        var cap = SupportPrimitives.CreateCapsule(radius, halfLength);
        var start = center;
        // Leaving one collider can push the capsule into another, as in a corner, so the work is
        // repeated up to three times and stops at the first pass that moves nothing. Some overlap
        // may remain after the third.
        for (int iter = 0; iter < 3; iter++)
        {
            // Half size of the upright capsule's box: radius 0.4 and half length 0.5 give 0.4,
            // 0.9, 0.4. It is rebuilt in each pass around the moved centre.
            var e = new JVector(radius, halfLength + radius, radius);
            var jc = center.ToJ();
            var box = new JBoundingBox(new JVector(jc.X - e.X, jc.Y - e.Y, jc.Z - e.Z), new JVector(jc.X + e.X, jc.Y + e.Y, jc.Z + e.Z));
            _candidates.Clear();
            J.DynamicTree.Query(_candidates, box);
            // Setting the filter after the tree query is fine here, because only AcceptProxy in
            // the loop below reads it.
            SetQuery(layerMask, false, ignore);
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var proxy = _candidates[i];
                if (!AcceptProxy(proxy)) continue;
                var s = (ColliderShape)proxy;
                var rb = s.Collider.AttachedRigidbody;
                if (rb != null && !rb.IsEffectivelyKinematic) continue;   // props are pushed, not pushed against
                var ob = s.RigidBody!;
                // Tests from the centre as already corrected in this pass, so two colliders
                // sharing one surface do not both push for the same depth.
                if (!NarrowPhase.MprEpa(cap, s, JQuaternion.Identity, ob.Orientation, center.ToJ(), ob.Position, out _, out _, out var n, out float pen)) continue;
                // Leaves a trace of overlap alone, so that rounding does not use up the remaining
                // passes.
                if (pen <= 1e-4f) continue;
                // n points from the capsule into the collider, so subtracting it moves the capsule
                // out. The extra half skin leaves a small gap: depth 0.02 with skin 0.02 moves it
                // 0.03.
                center -= n.ToN() * (pen + skin * 0.5f);
                moved = true;
            }
            _qIgnore = null;
            _candidates.Clear();
            if (!moved) break;
        }
        // Only the offset is returned; nothing has been moved, and the caller has to apply it.
        return center - start;
    }

    // ---------- overlaps ----------

    /// <summary>Colliders overlapping a sphere, in registration order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed || !JitterMath.IsFinite(center) || !ValidDistance(radius) || float.IsInfinity(radius)) return 0;
        FlushPending();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var jc = center.ToJ();
        var box = new JBoundingBox(new JVector(jc.X - radius, jc.Y - radius, jc.Z - radius), new JVector(jc.X + radius, jc.Y + radius, jc.Z + radius));
        return Overlap(sphere, JQuaternion.Identity, jc, box, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping a box, in registration order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = LayerMask.Everything, bool includeTriggers = false)
    {
        results.Clear();
        if (_disposed || !JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(orientation) ||
            halfExtents.X <= 0 || halfExtents.Y <= 0 || halfExtents.Z <= 0) return 0;
        FlushPending();
        // A quaternion that is not of unit length would distort the half axes computed from it
        // below.
        orientation = Quaternion.Normalize(orientation);
        var boxShape = SupportPrimitives.CreateBox(halfExtents.ToJ());
        var ax = Vector3.Transform(new Vector3(halfExtents.X, 0, 0), orientation);
        var ay = Vector3.Transform(new Vector3(0, halfExtents.Y, 0), orientation);
        var az = Vector3.Transform(new Vector3(0, 0, halfExtents.Z), orientation);
        // The sum of the absolute half axes is the smallest upright box round the turned one. Half
        // extents (2,1,1) turned 90 degrees about Y give axes of (0,0,-2), (0,1,0) and (1,0,0), so
        // e is (1,1,2).
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        var aabb = new JBoundingBox((center - e).ToJ(), (center + e).ToJ());
        return Overlap(boxShape, orientation.ToJ(), center.ToJ(), aabb, results, layerMask, includeTriggers);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, results, layerMask, includeTriggers);

    /// <summary>Whether anything overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = false)
    {
        _overlapScratch.Clear();
        int n = OverlapSphere(center, radius, _overlapScratch, layerMask, includeTriggers);
        // Emptied again so that the list does not keep colliders alive until the next check.
        _overlapScratch.Clear();
        return n > 0;
    }

    /// <summary>
    /// Separate from _candidates, because Overlap reads that list while it fills this one.
    /// </summary>
    readonly List<Collider> _overlapScratch = new();

    /// <summary>
    /// Shared by the sphere and box queries: the box only narrows the candidates, and the exact
    /// shape test decides. The caller must have cleared the results, and the box must enclose the
    /// whole shape or colliders will be missed.
    /// </summary>
    int Overlap<T>(in T support, in JQuaternion ori, in JVector pos, in JBoundingBox box, List<Collider> results, int layerMask, bool includeTriggers)
        where T : ISupportMappable
    {
        SetQuery(layerMask, includeTriggers);
        _candidates.Clear();
        J.DynamicTree.Query(_candidates, box);
        if (includeTriggers) TriggerTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!AcceptProxy(proxy)) continue;
            var s = (ColliderShape)proxy;
            var b = s.RigidBody!;
            if (!NarrowPhase.Overlap(support, s, ori, b.Orientation, pos, b.Position)) continue;
            var c = s.Collider;
            // Finds the place by _physId, since the tree's order is not the registration order:
            // with ids 3 and 9 in the list, 5 goes between them.
            int k = results.Count;
            while (k > 0 && results[k - 1]._physId > c._physId) k--;
            results.Insert(k, c);
        }
        _candidates.Clear();
        return results.Count;
    }

    // ---------- state questions ----------

    /// <summary>Whether two colliders are inside each other's trigger report right now.</summary>
    public bool AreOverlapping(Collider a, Collider b) => _triggers.IsLive(a, b);

    /// <summary>Whether two colliders are in a reported contact right now.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.IsLive(a, b);

    /// <summary>Every collider in the physics, in registration order (static ones have no attached rigidbody).</summary>
    public int CollectColliders(List<Collider> into)
    {
        into.Clear();
        if (_disposed) return 0;
        FlushPending();
        // Copies the references, so the caller may change its list without touching the world's
        // own.
        into.AddRange(_colliders);
        return into.Count;
    }

    /// <summary>Moves static bodies to their transforms at once (otherwise that happens at the next step).</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        // Flushed before the refresh, the same order in which a query would need them. Call this
        // method before a query that must see transforms changed since the last step.
        FlushPending();
        RefreshColliders();
    }
}
