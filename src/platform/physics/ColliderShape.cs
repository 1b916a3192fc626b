/*
 * Gives the Jitter2 engine the geometry of one collider: its farthest point in a direction, its
 * bounding box, and its mass with inertia. Collider.UpdateShapeGeometry measures the transform and
 * hands the result to SetGeometry, which stores it; the queries only read those fields, so
 * SetGeometry has to run first. They work in the shape's own frame, then apply the local rotation
 * and offset, and after that the body's pose where one is given. SphereOverlap is a separate
 * direct test between two posed shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ShadowErrands.Platform;

/// <summary>
/// Box is the zero value, so a new shape is a box of zero size until SetGeometry runs. The switches
/// below treat anything that is not Box or Sphere as a capsule, so a new kind needs its own case in
/// each of them.
/// </summary>
internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// One collider's shape inside its body: a box, sphere or Y-axis capsule placed at an offset and
/// rotation in the body's frame. It knows its collider, so every tree query maps straight back.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider Collider;
    public ShapeKind Kind;
    /// <summary>
    /// Describe fills this for spheres and capsules too; the maths here reads it for boxes alone,
    /// but SetGeometry compares it for every kind.
    /// </summary>
    public JVector Half;          // box half extents
    public float Radius;          // sphere / capsule
    public float HalfLength;      // capsule: half the straight part
    /// <summary>
    /// Relative to the pose last passed to UpdateShapeGeometry: when Bounds is read on a detached
    /// shape, that is the collider's own transform.
    /// </summary>
    public JVector LocalPosition;
    public JQuaternion LocalRotation = JQuaternion.Identity;
    /// <summary>
    /// False means LocalRotation is exactly the identity, which lets the queries skip the rotation.
    /// </summary>
    public bool Rotated;
    public bool Attached;         // added to a physics body right now
    public int TriggerIndex = -1; // in the physics' list of trigger volumes
    public int Version;           // rises with every change of geometry and every attachment

    public ColliderShape(Collider collider) { Collider = collider; }

    /// <summary>
    /// Stores the box as given, with no check against the geometry, so the caller must pass one
    /// that encloses the shape in world space.
    /// </summary>
    internal void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;

    /// <summary>Sets the geometry; true when anything changed.</summary>
    public bool SetGeometry(ShapeKind kind, Vector3 half, float radius, float halfLength, Vector3 localPos, Quaternion localRot)
    {
        var jh = half.ToJ();
        var jp = localPos.ToJ();
        var jr = localRot.ToJ();
        // W is the cosine of half the angle, so turns under about 0.16 degrees count as none. Abs
        // is needed because q and -q are the same rotation.
        bool rotated = MathF.Abs(localRot.W) < 0.999999f;
        // Exact comparison, so the smallest float difference counts as a change. An unrotated
        // shape compares only the flag, since the incoming near-identity quaternion was never
        // stored.
        if (kind == Kind && jh.Equals(Half) && radius == Radius && halfLength == HalfLength && jp.Equals(LocalPosition) &&
            (rotated ? jr.Equals(LocalRotation) : !Rotated))
            return false;
        Kind = kind;
        Half = jh;
        Radius = radius;
        HalfLength = halfLength;
        LocalPosition = jp;
        LocalRotation = rotated ? jr : JQuaternion.Identity;
        Rotated = rotated;
        Version++;
        return true;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The inverse rotation brings the direction into the shape's frame, where the box and
        // capsule lie along the axes.
        JVector d = Rotated ? JVector.ConjugatedTransform(direction, LocalRotation) : direction;
        JVector s;
        switch (Kind)
        {
            case ShapeKind.Box:
                // CopySign still returns a full half extent when a component is zero, so the
                // result is a corner even for a direction along an axis.
                s = new JVector(MathF.CopySign(Half.X, d.X), MathF.CopySign(Half.Y, d.Y), MathF.CopySign(Half.Z, d.Z));
                break;
            case ShapeKind.Sphere:
                s = Round(d, Radius);
                break;
            default:
                s = Round(d, Radius);
                // Moves the sphere's point to the cap on the direction's side: with radius 0.5 and
                // HalfLength 0.5, straight down gives -0.5, then -1.
                s.Y += MathF.CopySign(HalfLength, d.Y);
                break;
        }
        if (Rotated) s = JVector.Transform(s, LocalRotation);
        result = new JVector(s.X + LocalPosition.X, s.Y + LocalPosition.Y, s.Z + LocalPosition.Z);
    }

    static JVector Round(in JVector d, float r)
    {
        float l2 = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        // A direction of almost no length would divide by zero below; any surface point will do
        // for it.
        if (l2 < 1e-24f) return new JVector(r, 0, 0);
        float k = r / MathF.Sqrt(l2);
        return new JVector(d.X * k, d.Y * k, d.Z * k);
    }

    public override void GetCenter(out JVector point) => point = LocalPosition;

    /// <summary>
    /// Whether two shapes on bodies at these poses overlap, worked out directly when one is a sphere
    /// (a trigger's usual shape); null for the pairs that need the general test.
    /// </summary>
    public static bool? SphereOverlap(ColliderShape a, in JQuaternion oriA, in JVector posA, ColliderShape b, in JQuaternion oriB, in JVector posB)
    {
        if (a.Kind != ShapeKind.Sphere)
        {
            if (b.Kind != ShapeKind.Sphere) return null;
            // Overlap is symmetric, so the arguments are swapped to put the sphere first.
            return SphereAgainst(b, oriB, posB, a, oriA, posA);
        }
        return SphereAgainst(a, oriA, posA, b, oriB, posB);
    }

    static bool SphereAgainst(ColliderShape sphere, in JQuaternion oriS, in JVector posS, ColliderShape other, in JQuaternion oriO, in JVector posO)
    {
        var centre = posS.ToN() + Vector3.Transform(sphere.LocalPosition.ToN(), oriS.ToN());
        var rotO = oriO.ToN();
        var origin = posO.ToN() + Vector3.Transform(other.LocalPosition.ToN(), rotO);
        // Must follow the origin calculation, because LocalPosition is in the body's frame and not
        // the shape's. The product applies the local rotation first, then the body's.
        if (other.Rotated) rotO = rotO * other.LocalRotation.ToN();
        var p = Vector3.Transform(centre - origin, Quaternion.Conjugate(rotO));
        float reach = sphere.Radius;
        Vector3 nearest;
        switch (other.Kind)
        {
            case ShapeKind.Box:
                var h = other.Half.ToN();
                // A centre inside the box clamps to itself, giving distance zero and so an
                // overlap.
                nearest = Vector3.Clamp(p, -h, h);
                break;
            case ShapeKind.Sphere:
                nearest = Vector3.Zero;
                reach += other.Radius;
                break;
            default:
                // The nearest point on the capsule's inner segment. With HalfLength 0.5, radius
                // 0.5 and a sphere of radius 0.25 at p = (0, 1.2, 0), the distance is 0.7 against
                // a reach of 0.75: overlap.
                nearest = new Vector3(0, Math.Clamp(p.Y, -other.HalfLength, other.HalfLength), 0);
                reach += other.Radius;
                break;
        }
        // Squared values avoid a square root, and exact touching counts as overlap.
        return Vector3.DistanceSquared(p, nearest) <= reach * reach;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JVector c = JVector.Transform(LocalPosition, orientation);
        c = new JVector(c.X + position.X, c.Y + position.Y, c.Z + position.Z);
        JVector e;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var ax = Axis(new JVector(Half.X, 0, 0), orientation);
                var ay = Axis(new JVector(0, Half.Y, 0), orientation);
                var az = Axis(new JVector(0, 0, Half.Z), orientation);
                // Summing the absolute parts of the three turned half axes gives the tightest
                // world box: half extents of 1, turned 45 degrees about Z, reach 1.414 along X and
                // Y.
                e = new JVector(MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
                                MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
                                MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
                break;
            }
            case ShapeKind.Sphere:
                e = new JVector(Radius);
                break;
            default:
            {
                var a = Axis(new JVector(0, HalfLength, 0), orientation);
                // The segment's two ends mirror each other about the centre, so one end's absolute
                // offset plus the radius covers both.
                e = new JVector(MathF.Abs(a.X) + Radius, MathF.Abs(a.Y) + Radius, MathF.Abs(a.Z) + Radius);
                break;
            }
        }
        box = new JBoundingBox(new JVector(c.X - e.X, c.Y - e.Y, c.Z - e.Z), new JVector(c.X + e.X, c.Y + e.Y, c.Z + e.Z));
    }

    /// <summary>
    /// Turns a half axis into world directions, shape rotation before body rotation; no position is
    /// added, as the result is an extent.
    /// </summary>
    JVector Axis(in JVector local, in JQuaternion orientation)
    {
        var v = Rotated ? JVector.Transform(local, LocalRotation) : local;
        return JVector.Transform(v, orientation);
    }

    /// <summary>Unit-density mass, centre and inertia about the body origin, in the body frame.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ixx, iyy, izz;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                float x = 2 * Half.X, y = 2 * Half.Y, z = 2 * Half.Z;
                mass = x * y * z;
                ixx = mass / 12f * (y * y + z * z);
                iyy = mass / 12f * (x * x + z * z);
                izz = mass / 12f * (x * x + y * y);
                break;
            }
            case ShapeKind.Sphere:
                mass = 4f / 3f * MathF.PI * Radius * Radius * Radius;
                ixx = iyy = izz = 0.4f * mass * Radius * Radius;
                break;
            default:
            {
                float r = Radius, h = 2 * HalfLength;
                float mc = MathF.PI * r * r * h;
                float ms = 4f / 3f * MathF.PI * r * r * r;
                mass = mc + ms;
                iyy = mc * r * r * 0.5f + ms * 0.4f * r * r;
                // The last bracket shifts the two half-sphere caps out to the ends of the
                // cylinder. With h = 0 the cylinder's mass vanishes and this becomes the sphere's
                // 0.4 * m * r * r.
                ixx = izz = mc * (r * r / 4f + h * h / 12f) + ms * (0.4f * r * r + h * h / 4f + 3f / 8f * h * r);
                break;
            }
        }
        // Rotate the principal inertia into the body frame, then move it to the body origin.
        var ex = Rotated ? JVector.Transform(new JVector(1, 0, 0), LocalRotation) : new JVector(1, 0, 0);
        var ey = Rotated ? JVector.Transform(new JVector(0, 1, 0), LocalRotation) : new JVector(0, 1, 0);
        var ez = Rotated ? JVector.Transform(new JVector(0, 0, 1), LocalRotation) : new JVector(0, 0, 1);
        var t = LocalPosition;
        float t2 = t.X * t.X + t.Y * t.Y + t.Z * t.Z;
        float m = mass;
        // One matrix entry: the principal inertias turned by the axes ex, ey and ez, plus the
        // parallel-axis term for the offset. For an offset of (0, 2, 0), m11 and m33 gain 4m while
        // m22 gains nothing.
        float I(float aj, float ak, float bj, float bk, float cj, float ck, float tj, float tk, bool diag) =>
            ixx * aj * ak + iyy * bj * bk + izz * cj * ck + m * ((diag ? t2 : 0) - tj * tk);
        float m11 = I(ex.X, ex.X, ey.X, ey.X, ez.X, ez.X, t.X, t.X, true);
        float m12 = I(ex.X, ex.Y, ey.X, ey.Y, ez.X, ez.Y, t.X, t.Y, false);
        float m13 = I(ex.X, ex.Z, ey.X, ey.Z, ez.X, ez.Z, t.X, t.Z, false);
        float m22 = I(ex.Y, ex.Y, ey.Y, ey.Y, ez.Y, ez.Y, t.Y, t.Y, true);
        float m23 = I(ex.Y, ex.Z, ey.Y, ey.Z, ez.Y, ez.Z, t.Y, t.Z, false);
        float m33 = I(ex.Z, ex.Z, ey.Z, ey.Z, ez.Z, ez.Z, t.Z, t.Z, true);
        inertia = new JSymmetricMatrix(m11, m12, m13, m22, m23, m33);
        // Each kind is symmetric about its own centre, so the centre of mass is the offset itself,
        // as in GetCenter.
        com = LocalPosition;
    }
}
