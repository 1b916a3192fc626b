/*
 * Compares the direct sphere overlap test with the general narrow-phase test on thousands of
 * random shape pairs. Shape and RandomRotation draw the pairs from a seeded generator, so a
 * failing case number can be reproduced. Pairs on which the two tests differ are passed to
 * NearlyTouching, which decides whether the gap is small enough to excuse it. A separate test
 * covers pairs that hold no sphere, for which the direct test gives no answer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

public class SphereOverlapTests
{
    /// <summary>
    /// Fills every dimension whatever the kind: half sizes from 0.2 to 2.2, radius from 0.1 to 3.1,
    /// half length up to 1.5. The order of the draws is part of the sequence, so changing it
    /// changes all later cases.
    /// </summary>
    static ColliderShape Shape(Collider owner, ShapeKind kind, Random rng)
    {
        var s = new ColliderShape(owner);
        var half = new Vector3(0.2f + (float)rng.NextDouble() * 2, 0.2f + (float)rng.NextDouble() * 2, 0.2f + (float)rng.NextDouble() * 2);
        float radius = 0.1f + (float)rng.NextDouble() * 3;
        float halfLength = (float)rng.NextDouble() * 1.5f;
        var local = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
        // About one shape in three keeps an unrotated local frame, so both the plain and the
        // rotated case are exercised.
        var rot = rng.Next(3) == 0 ? Quaternion.Identity : RandomRotation(rng);
        s.SetGeometry(kind, half, radius, halfLength, local, rot);
        return s;
    }

    /// <summary>
    /// Draws four components between -0.5 and 0.5 and scales them to unit length, which a
    /// quaternion needs to stand for a rotation.
    /// </summary>
    static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));

    // The direct sphere test must agree with the general one it stands in for, shape for shape.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_sphere_against_each_shape_agrees_with_the_general_overlap(int kind)
    {
        var other = (ShapeKind)kind;
        var rng = new Random(31 + (int)other);
        var owner = new BoxCollider();
        int agreed = 0, overlapping = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = Shape(owner, ShapeKind.Sphere, rng);
            var b = Shape(owner, other, rng);
            var oriA = RandomRotation(rng).ToJ();
            var oriB = RandomRotation(rng).ToJ();
            // Up to 6 m from the origin on each axis, a spread that gives both overlapping and
            // separate pairs.
            var posA = new JVector(((float)rng.NextDouble() - 0.5f) * 12, ((float)rng.NextDouble() - 0.5f) * 12, ((float)rng.NextDouble() - 0.5f) * 12);
            var posB = JVector.Zero;
            bool general = NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB);
            // Either order of the pair gives the same answer.
            bool? direct = ColliderShape.SphereOverlap(a, oriA, posA, b, oriB, posB);
            bool? swapped = ColliderShape.SphereOverlap(b, oriB, posB, a, oriA, posA);
            Assert.NotNull(direct);
            Assert.Equal(direct, swapped);
            // A pair within a hair of touching may come out either way in the general test.
            if (direct != general && NearlyTouching(a, oriA, posA, b, oriB, posB)) continue;
            Assert.True(direct == general, $"case {i}: direct {direct}, general {general}");
            agreed++;
            if (general) overlapping++;
        }
        // Guards the test itself: at most 99 of the 4000 cases may be skipped as too close to
        // call, and both answers must occur more than 400 times, or agreement would prove little.
        Assert.True(agreed > 3900 && overlapping > 400 && overlapping < agreed - 400, $"{agreed} agreed, {overlapping} overlapping");
    }

    [Fact]
    public void Pairs_without_a_sphere_are_left_to_the_general_test()
    {
        var rng = new Random(5);
        var owner = new BoxCollider();
        var box = Shape(owner, ShapeKind.Box, rng);
        var capsule = Shape(owner, ShapeKind.Capsule, rng);
        // Null means "not decided here" and differs from false, which would claim that the two
        // shapes are apart.
        Assert.Null(ColliderShape.SphereOverlap(box, JQuaternion.Identity, JVector.Zero, capsule, JQuaternion.Identity, JVector.Zero));
    }

    /// <summary>
    /// Repeats the direct test with the radius of a 1 mm larger and 1 mm smaller; differing answers
    /// mean the surfaces lie within that band. With a gap of 0.5 mm, the grown sphere overlaps and
    /// the shrunk one does not. Only the radius of a changes, so a must be the sphere.
    /// </summary>
    static bool NearlyTouching(ColliderShape a, JQuaternion oriA, JVector posA, ColliderShape b, JQuaternion oriB, JVector posB)
    {
        var grown = new ColliderShape(a.Collider);
        grown.SetGeometry(a.Kind, a.Half.ToN(), a.Radius + 1e-3f, a.HalfLength, a.LocalPosition.ToN(), a.LocalRotation.ToN());
        var shrunk = new ColliderShape(a.Collider);
        // The lower limit keeps the radius above zero for spheres thinner than the 1 mm taken off.
        shrunk.SetGeometry(a.Kind, a.Half.ToN(), MathF.Max(1e-4f, a.Radius - 1e-3f), a.HalfLength, a.LocalPosition.ToN(), a.LocalRotation.ToN());
        return ColliderShape.SphereOverlap(grown, oriA, posA, b, oriB, posB) != ColliderShape.SphereOverlap(shrunk, oriA, posA, b, oriB, posB);
    }
}
