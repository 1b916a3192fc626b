/*
 * Checks which objects are told when contacts begin and end, and what such a report carries. A
 * test builds a small scene through World.Build and PhysicsFixtures, puts a recorder or a counter
 * on the objects of interest, then lets gravity, a velocity, CharacterMover.Move or a direct
 * transform change bring things together or apart. The world is stepped between a change and the
 * assertions on it. Where the recorded events are compared as a whole list, a repeated or missing
 * report fails the test as surely as a wrong one.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

/// <summary>
/// An event string is a sign for begin (+) or end (-), the other object's name, then # and its tag:
/// "collision+Floor#Water" in the crate's list is about the floor, not the crate.
/// </summary>
public class CollisionReportTests
{
    [Fact]
    public void A_crate_landing_on_water_reports_began_to_both_with_tag_point_normal_and_impact_speed()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        SceneObject water = null!;
        w.Build(() =>
        {
            water = PhysicsFixtures.Floor(w, tag: "Water");
            crate = PhysicsFixtures.Crate(w, "D_Crate", new Vector3(0, 3.5f, 0), 1, tag: "Delivery");   // bottom 3 m above the water
        });
        var onCrate = PhysicsFixtures.Record(crate.Owner);
        var onWater = PhysicsFixtures.Record(water);
        // Free fall over 3 m takes √(2·3/9.8) ≈ 0.78 s, so the 2 s limit leaves ample room for the
        // landing.
        w.RunUntil(() => onCrate.CollisionEnters > 0, 2f, GameTime.FixedStep);
        Assert.Equal(new[] { "collision+Floor#Water" }, onCrate.Events);
        Assert.Equal(new[] { "collision+D_Crate#Delivery" }, onWater.Events);

        // Both sides get their own view of one contact: Other and Collider are the opposite party,
        // the normal points from it toward the receiver, and the velocity is the receiver's
        // relative to it. That is why the water's copy must be the exact negative.
        var hit = onCrate.LastCollision!;
        Assert.Same(water, hit.Other);
        Assert.Same(water.GetComponent<Collider>(), hit.Collider);
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal toward the crate, got {hit.Normal}");
        // A 3 m drop meets the ground at about √(2·9.8·3) ≈ 7.7 m/s; the crate moves down relative to the water.
        Assert.InRange(hit.RelativeVelocity.Y, -8.3f, -7.0f);
        var seenByWater = onWater.LastCollision!;
        Assert.True(Vector3.Dot(seenByWater.Normal, -Vector3.UnitY) > 0.99f);
        Assert.Equal(-hit.RelativeVelocity, seenByWater.RelativeVelocity);

        w.Steps(100);   // resting, and later asleep: still one contact, never ended
        Assert.Equal(1, onCrate.CollisionEnters);
        Assert.Equal(0, onCrate.CollisionExits);

        crate.Transform.Position = new Vector3(0, 5, 0);   // lifted away
        // The crate's bottom is now 4.5 m up and two steps of falling cannot bring it back, so the
        // end is the one new event.
        w.Steps(2);
        Assert.Equal(new[] { "collision+Floor#Water", "collision-Floor#Water" }, onCrate.Events);
        Assert.Equal("collision-D_Crate#Delivery", onWater.Events[^1]);
    }

    [Fact]
    public void A_character_touching_a_static_blocked_area_begins_and_ends_a_collision()
    {
        var w = Harness.NewWorld();
        CharacterMover hero = null!;
        SceneObject block = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.02f, 0));
            // The near face is at z = 3 − 0.25 = 2.75, which stops a capsule of radius 0.3 near z
            // = 2.45, although the walk below asks for 2 m/s · 100 steps · 0.02 s = 4 m.
            block = PhysicsFixtures.Box(w, "Gate", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f), tag: "blockedArea");
        });
        var onHero = PhysicsFixtures.Record(hero.Owner);
        var onBlock = PhysicsFixtures.Record(block);
        w.Walk(hero, new Vector3(0, 0, 2), 100);   // walks into the gate and is held against it
        Assert.Contains("collision+Gate#blockedArea", onHero.Events);
        // A single begin, though the hero presses on for many steps: a held contact is not told
        // again.
        Assert.Equal(new[] { "collision+Hero#Player" }, onBlock.Events);
        Assert.Contains("collision+Floor#Untagged", onHero.Events);
        var gateHit = onBlock.LastCollision!;
        Assert.Same(hero.Capsule, gateHit.Collider);

        // Two metres back clears the gate but never leaves the floor, so the gate's contact ends
        // and the floor's goes on.
        w.Walk(hero, new Vector3(0, 0, -2), 50);
        Assert.Equal("collision-Gate#blockedArea", onHero.Events[^1]);
        Assert.Equal(new[] { "collision+Hero#Player", "collision-Hero#Player" }, onBlock.Events);
        Assert.DoesNotContain("collision-Floor#Untagged", onHero.Events);
    }

    // A character standing still, and a kinematic door 3 m away that swings shut against it at x = 0.41.
    static (World w, CharacterMover hero, SceneObject door) HeroBesideADoor()
    {
        var w = Harness.NewWorld();
        CharacterMover hero = null!;
        SceneObject door = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.02f, 0));
            // Half the thickness is 0.1, so with the door at x = 0.41 its face is at 0.31, a
            // hundredth of a metre from the capsule (radius 0.3): touching distance without
            // overlap.
            door = PhysicsFixtures.Box(w, "Door", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 2));
            door.AddComponent(new Rigidbody { IsKinematic = true });
        });
        return (w, hero, door);
    }

    [Fact]
    public void A_character_standing_still_keeps_its_contacts_and_feels_what_moves_into_it()
    {
        var (w, hero, door) = HeroBesideADoor();
        var onHero = PhysicsFixtures.Record(hero.Owner);
        // Move is not called in this test, so the physics step alone has to keep the floor contact
        // and notice the door.
        w.Steps(100);
        Assert.Equal(new[] { "collision+Floor#Untagged" }, onHero.Events);

        // The door swings shut against the still hero, stays, and opens again.
        door.Transform.Position = new Vector3(0.41f, 1, 0);
        w.Steps(20);
        Assert.Equal(new[] { "collision+Floor#Untagged", "collision+Door#Untagged" }, onHero.Events);
        door.Transform.Position = new Vector3(3, 1, 0);
        w.Steps(5);
        Assert.Equal(new[] { "collision+Floor#Untagged", "collision+Door#Untagged", "collision-Door#Untagged" }, onHero.Events);
    }

    // Several characters standing still at once carry their contacts over together: each keeps its own, none is
    // told twice, and one walking off leaves only its own contacts.
    [Fact]
    public void Characters_standing_still_side_by_side_keep_their_own_contacts_until_one_walks_off()
    {
        var w = Harness.NewWorld();
        var heroes = new CharacterMover[3];
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            // 0.62 m apart: each capsule (radius 0.3) is within touching distance of the next one.
            for (int i = 0; i < heroes.Length; i++) heroes[i] = PhysicsFixtures.Mover(w, "Hero" + i, new Vector3(i * 0.62f, 0.02f, 0));
        });
        var records = heroes.Select(h => PhysicsFixtures.Record(h.Owner)).ToArray();
        w.Steps(100);
        // Neighbours have a gap of 0.62 − 0.6 = 0.02 m between them, the outer two one of 1.24 −
        // 0.6 = 0.64 m, so only the middle hero lists two others.
        var expected = new[]
        {
            new[] { "collision+Floor#Untagged", "collision+Hero1#Player" },
            new[] { "collision+Floor#Untagged", "collision+Hero0#Player", "collision+Hero2#Player" },
            new[] { "collision+Floor#Untagged", "collision+Hero1#Player" },
        };
        // Sorted first, since several contacts may begin in the same step and their order is not
        // the point here.
        for (int i = 0; i < heroes.Length; i++) Assert.Equal(expected[i], records[i].Events.OrderBy(e => e, StringComparer.Ordinal));

        // 3 m/s over 60 steps of 0.02 s is 3.6 m along Z, well clear of the row.
        w.Walk(heroes[2], new Vector3(0, 0, 3), 60);
        w.Steps(5);
        Assert.Equal(expected[0], records[0].Events.OrderBy(e => e, StringComparer.Ordinal));
        // Compared unsorted, so the end has to follow the three begins.
        Assert.Equal(new[] { "collision+Floor#Untagged", "collision+Hero0#Player", "collision+Hero2#Player", "collision-Hero2#Player" },
            records[1].Events);
        Assert.Equal("collision-Hero1#Player", records[2].Events[^1]);
        Assert.DoesNotContain("collision-Floor#Untagged", records[2].Events);
        Assert.True(w.Physics.AreTouching(heroes[0].Capsule!, heroes[1].Capsule!));
        Assert.False(w.Physics.AreTouching(heroes[1].Capsule!, heroes[2].Capsule!));
    }

    /// <summary>
    /// Listens without making garbage of its own: it adds to integers and copies the normal, a
    /// struct, where a growing list of event strings would spoil the measurement.
    /// </summary>
    sealed class Counter : Component
    {
        public int Enters, Exits;
        public Vector3 LastNormal;
        public override void OnCollisionEnter(Collision c) { Enters++; LastNormal = c.Normal; }
        public override void OnCollisionExit(Collision c) => Exits++;
    }

    [Fact]
    public void Contacts_that_come_and_go_make_no_garbage()
    {
        var (w, hero, door) = HeroBesideADoor();
        var counter = hero.Owner.AddComponent(new Counter());
        w.Steps(20);
        // One round makes the door contact begin and end and leaves the door where it started, so
        // rounds can be repeated.
        void Swing()
        {
            door.Transform.Position = new Vector3(0.41f, 1, 0);
            w.Steps(5);
            door.Transform.Position = new Vector3(3, 1, 0);
            w.Steps(5);
        }
        // An unmeasured round first, so that one-time costs such as compiling the callbacks stay
        // out of the figure.
        Swing();
        int enters = counter.Enters;
        Assert.Equal(0, Allocations.LeastOver(3, Swing));
        // One more begin for each of the three measured rounds: the zero was measured over real
        // contacts, not idle steps.
        Assert.Equal(enters + 3, counter.Enters);
        Assert.True(counter.LastNormal.X < -0.9f, $"the door pushes from +x: {counter.LastNormal}");
    }

    [Fact]
    public void A_car_driven_into_a_kinematic_guard_reports_to_the_guard_with_the_car_tag()
    {
        var w = Harness.NewWorld();
        Rigidbody car = null!;
        SceneObject guard = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            car = PhysicsFixtures.Crate(w, "Car", new Vector3(0, 0.5f, -4), 1, mass: 800, tag: "PlayerCar");
            guard = w.CreateObject("Guard").At(new Vector3(0, 0, 0));
            guard.Tag = "Enemy";
            guard.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            guard.AddComponent(new Rigidbody { IsKinematic = true });
        });
        var onGuard = PhysicsFixtures.Record(guard);
        w.Steps(5);
        // From the car's front at z = −3.5 to the capsule at z = −0.3 is 3.2 m, about 0.53 s at
        // this speed.
        car.Velocity = new Vector3(0, 0, 6);
        // The guard's capsule stands on the floor, yet the first begin must be the car's: a report
        // about the floor would end the wait early with the wrong tag.
        w.RunUntil(() => onGuard.CollisionEnters > 0, 2f, GameTime.FixedStep);
        Assert.Equal("PlayerCar", onGuard.LastCollision!.Other.Tag);
        Assert.True(onGuard.LastCollision.Normal.Z > 0.9f, $"pushed away from the car, got {onGuard.LastCollision.Normal}");
        // Contacts do not move a kinematic body, so even 800 kg leaves it exactly in place.
        Assert.Equal(Vector3.Zero, guard.Transform.Position);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_child_and_the_body_owner()
    {
        var w = Harness.NewWorld();
        SceneObject body = null!, bumper = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            body = w.CreateObject("Cart").At(new Vector3(0, 2, 0));
            // The body has no collider of its own, so what it hears can only come through the
            // bumper.
            body.AddComponent(new Rigidbody());
            bumper = PhysicsFixtures.Box(w, "Bumper", new Vector3(0, -0.5f, 0), new Vector3(1, 0.4f, 1), parent: body);
        });
        var onBody = PhysicsFixtures.Record(body);
        var onBumper = PhysicsFixtures.Record(bumper);
        w.Steps(60);
        Assert.Equal(new[] { "collision+Floor#Untagged" }, onBody.Events);
        Assert.Equal(new[] { "collision+Floor#Untagged" }, onBumper.Events);
        // The bumper's centre is 0.5 below the body and half its height is 0.2, which puts the
        // resting body at y = 0.7.
        Assert.InRange(body.Transform.Position.Y, 0.68f, 0.71f);   // the bumper's bottom rests on the floor
    }

    [Fact]
    public void Destroying_one_side_ends_the_collision_for_the_other_at_once()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        SceneObject floor = null!;
        w.Build(() =>
        {
            floor = PhysicsFixtures.Floor(w);
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.6f, 0));
        });
        var onFloor = PhysicsFixtures.Record(floor);
        w.Steps(20);
        Assert.Equal(1, onFloor.CollisionEnters);
        w.Destroy(crate.Owner);
        // A frame of zero length is enough to deliver the end, which still carries the destroyed
        // crate's name and tag.
        w.Step(0);
        Assert.Equal(new[] { "collision+Crate#Untagged", "collision-Crate#Untagged" }, onFloor.Events);
    }

    [Fact]
    public void Layers_switched_off_in_the_matrix_pass_through_without_reports()
    {
        var w = Harness.NewWorld();
        w.Physics.Matrix.Set(Layers.Default, 13, false);
        Rigidbody ghost = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            ghost = PhysicsFixtures.Crate(w, "Ghost", new Vector3(0, 1, 0));
            // Crate takes no layer and leaves the object on Layers.Default, so the layer is
            // changed here, before the first step.
            ghost.Owner.Layer = 13;
        });
        var rec = PhysicsFixtures.Record(ghost.Owner);
        w.Steps(60);
        // Held by the floor, the crate would rest at y = 0.5; below −1 its centre has passed the
        // floor's underside.
        Assert.True(ghost.Transform.Position.Y < -1f, $"ghost at {ghost.Transform.Position}");
        Assert.Empty(rec.Events);
    }
}
