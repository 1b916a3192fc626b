/*
 * Tests Rigidbody and the colliders attached to it in a stepped physics world. A test creates its
 * objects inside Build, runs fixed steps of 0.02 s to let them fall or settle, disturbs a body
 * through its component or transform, steps again and compares where things end up. The floor's
 * top lies at y = 0 unless a test moves it, so a 1 m crate at rest has its centre near 0.5.
 * Transform writes made between steps are picked up by the simulation, and its results are written
 * back, so positions are read after stepping.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_switched_off_and_on_again_is_reused_and_leaves_the_simulation_with_its_component()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.5f, 0), 1);
        });
        w.Steps(20);
        // Baseline for the two counts below: equal after the cycles means no body was left behind,
        // one fewer after the destroy means the crate's was released.
        int bodies = w.Physics.J.RigidBodies.Count;
        void Cycle()
        {
            crate.Owner.SetActive(false);
            w.Steps(1);
            crate.Transform.Position = new Vector3(0, 4, 0);
            crate.Owner.SetActive(true);
            w.Steps(100);
        }
        Cycle();
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);   // fell back down to the floor
        // Every cycle would make a body if none were kept; the least of a few leaves out first-time costs.
        Assert.Equal(0, Allocations.LeastOver(3, Cycle));
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(bodies, w.Physics.J.RigidBodies.Count);

        // Destroyed while inactive, so a body kept for reuse has to be released as well.
        crate.Owner.SetActive(false);
        w.Destroy(crate.Owner);
        w.Steps(1);
        Assert.Equal(bodies - 1, w.Physics.J.RigidBodies.Count);
    }

    /// <summary>
    /// None is the control case: it shows that the crate does not move by itself, so movement in
    /// the others comes from the disturbance.
    /// </summary>
    public enum Disturbance { None, FloorSwitchedOff, FloorMovedAway, KinematicPusher, CratePutElsewhere }

    [Theory]
    [InlineData(Disturbance.None)]
    [InlineData(Disturbance.FloorSwitchedOff)]
    [InlineData(Disturbance.FloorMovedAway)]
    [InlineData(Disturbance.KinematicPusher)]
    [InlineData(Disturbance.CratePutElsewhere)]
    public void A_crate_asleep_stays_put_until_something_disturbs_it(Disturbance how)
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        SceneObject floor = null!, pusher = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w, size: 100).Transform.Position = new Vector3(0, -20, 0);   // far below, to land on
            // Its top is at y = 0; with the lower floor at -20, a crate that loses the shelf falls
            // well past the -5 checked below.
            floor = PhysicsFixtures.Box(w, "Shelf", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.5f, 0), 1);
            // Its front face starts at x = -3.5 and the crate's near face is at -0.5. At 2 m/s the
            // 3 m gap takes 75 of the 150 steps, leaving 75 for pushing.
            pusher = PhysicsFixtures.Box(w, "Pusher", new Vector3(-4, 0.5f, 0), new Vector3(1));
            pusher.AddComponent(new Rigidbody { IsKinematic = true });
        });
        w.Steps(400);   // settled and asleep
        var rested = crate.Transform.Position;
        switch (how)
        {
            case Disturbance.FloorSwitchedOff: floor.SetActive(false); break;
            case Disturbance.FloorMovedAway: floor.Transform.Position = new Vector3(30, -0.5f, 0); break;
            // Written to the transform of a sleeping body; if the write did not wake it, the crate
            // would hang at y = 3.
            case Disturbance.CratePutElsewhere: crate.Transform.Position = new Vector3(0, 3, 0); break;
        }
        for (int i = 0; i < 150; i++)
        {
            if (how == Disturbance.KinematicPusher) pusher.Transform.Position += new Vector3(2f * GameTime.FixedStep, 0, 0);
            w.Step(GameTime.FixedStep);
        }
        var now = crate.Transform.Position;
        switch (how)
        {
            case Disturbance.None: Assert.Equal(rested, now); break;
            case Disturbance.KinematicPusher: Assert.True(now.X > 0.5f, $"pushed along: {now}"); break;
            case Disturbance.CratePutElsewhere: Assert.InRange(now.Y, 0.3f, 0.7f); break;   // fell back onto the shelf
            default: Assert.True(now.Y < -5f, $"fell: {now}"); break;
        }
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(10f)]
    [InlineData(14f)]
    public void A_ball_thrown_at_45_degrees_lands_at_v_squared_over_g(float v)
    {
        var w = Harness.NewWorld();
        Rigidbody ball = null!;
        SceneObject ground = null!;
        w.Build(() =>
        {
            ground = PhysicsFixtures.Floor(w, size: 100);
            // Centre at height 0.1 with radius 0.1: the ball starts and lands at the same height,
            // as v squared over g requires. The touch at the start must not be reported, or the
            // run would end with a range near zero.
            var o = w.CreateObject("Ball").At(new Vector3(0, 0.1f, 0));
            o.AddComponent(new SphereCollider { Radius = 0.1f });
            // The formula knows no air resistance, hence no drag; with mass 1 an impulse of size v
            // gives a speed of v.
            ball = o.AddComponent(new Rigidbody { Mass = 1, Drag = 0 });
        });
        var rec = PhysicsFixtures.Record(ball.Owner);
        // The way the game throws: an impulse along a direction tilted 45° up, on a body of mass 1.
        var dir = Vector3.Normalize(new Vector3(1, 1, 0));
        ball.AddForce(dir * v, ForceMode.Impulse);
        w.RunUntil(() => rec.CollisionEnters > 0, 5f, GameTime.FixedStep);
        float range = rec.LastCollision!.Point.X;
        float expected = v * v / PhysicsWorld.DefaultGravity;
        // Fixed 0.02 s steps land the ball late by about two steps of horizontal travel (one from the
        // integration, one before the contact is found), never early: allow 2.5 steps, 5 cm short.
        float step = v * MathF.Cos(MathF.PI / 4) * GameTime.FixedStep;
        // For v = 10 one step is 10 x 0.707 x 0.02 = 0.14 m, so the upper slack is about 0.35 m.
        Assert.InRange(range, expected - 0.05f, expected + 2.5f * step);
        Assert.Equal(1, rec.CollisionEnters);
    }

    [Fact]
    public void A_body_switched_kinematic_stops_and_follows_its_transform_then_falls_again_when_dynamic()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 10, 0));
        });
        w.Steps(25);   // falling
        Assert.True(crate.Velocity.Y < -3f);
        crate.IsKinematic = true;   // picked up
        w.Steps(1);
        // Read after the step in which the switch takes effect; from here on the height must not
        // change at all, so the falling speed has to be gone.
        float heldAt = crate.Transform.Position.Y;
        w.Steps(10);
        Assert.Equal(heldAt, crate.Transform.Position.Y);
        crate.Transform.Position = new Vector3(2, 3, 0);   // carried somewhere
        w.Steps(2);
        Assert.Equal(new Vector3(2, 3, 0), crate.Transform.Position);
        crate.IsKinematic = false;   // put down
        w.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(2f, crate.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_moved_through_props_pushes_them_without_being_pushed()
    {
        var w = Harness.NewWorld();
        Rigidbody pusher = null!, prop = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            pusher = PhysicsFixtures.Box(w, "Door", new Vector3(-2, 0.6f, 0), new Vector3(0.4f, 1.2f, 2)).AddComponent(new Rigidbody { IsKinematic = true });
            prop = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.25f, 0), 0.5f);
        });
        w.Steps(10);
        // 75 steps of 0.04 m carry the door 3 m, from x = -2 to 1.
        for (int i = 0; i < 75; i++)
        {
            pusher.MovePosition(pusher.Transform.Position + new Vector3(2f * GameTime.FixedStep, 0, 0));
            w.Steps(1);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // The door's front face is then at 1.2; the crate's centre must be ahead of it.
        Assert.True(prop.Transform.Position.X > 1.2f, $"prop at {prop.Transform.Position}");
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_of_their_nearest_rigidbody_parent()
    {
        var w = Harness.NewWorld();
        SceneObject cart = null!, wheel = null!, statue = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w, size: 100);
            cart = w.CreateObject("Cart").At(new Vector3(0, 1, 0));
            cart.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 2) });
            cart.AddComponent(new Rigidbody { Mass = 10 });
            wheel = w.CreateObject("Wheel", cart);
            // The wheel's lowest point is at 1 - 0.3 - 0.25 = 0.45, below the underside of the
            // cart box at 0.9, so it reaches the floor first.
            wheel.Transform.LocalPosition = new Vector3(0.6f, -0.3f, 0);
            wheel.AddComponent(new SphereCollider { Radius = 0.25f });
            statue = w.CreateObject("Statue").At(new Vector3(5, 0.5f, 0));
            statue.AddComponent(new BoxCollider());
        });
        w.Steps(2);
        // The wheel has no Rigidbody of its own, so it belongs to the cart's; the statue has none
        // on itself or above it and stays static.
        Assert.Same(cart.GetComponent<Rigidbody>(), wheel.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Null(statue.GetComponent<Collider>()!.AttachedRigidbody);
        cart.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);
        w.Steps(30);
        Assert.True(cart.Transform.Position.X > 0.5f);
        // The wheel, not the cart box, carries the cart on one side: it tilts, and the wheel stays on the floor.
        Assert.InRange(wheel.GetComponent<Collider>()!.Bounds.Min.Y, -0.05f, 0.05f);
        Assert.Equal(new Vector3(5, 0.5f, 0), statue.Transform.Position);
    }

    [Fact]
    public void A_child_collider_whose_rigidbody_is_removed_becomes_static_where_it_is()
    {
        var w = Harness.NewWorld();
        SceneObject crate = null!, lid = null!;
        w.Build(() =>
        {
            crate = w.CreateObject("Crate").At(new Vector3(0, 5, 0));
            crate.AddComponent(new Rigidbody());
            lid = PhysicsFixtures.Box(w, "Lid", new Vector3(0, 0.5f, 0), new Vector3(1, 0.1f, 1), parent: crate);
        });
        // The crate falls a little first, so the lid must become static at the place it has
        // reached, not where it was built.
        w.Steps(5);
        w.Destroy(crate.GetComponent<Rigidbody>());
        w.Step(0);
        w.Steps(20);
        var y = crate.Transform.Position.Y;
        Assert.Null(lid.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(w.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(lid, hit.Collider.Owner);
        // The lid's centre is 0.5 above the crate's and half its thickness is 0.05, so its top is
        // at y + 0.55.
        Assert.Equal(y + 0.55f, hit.Point.Y, 2);
    }

    [Fact]
    public void Freeze_rotation_keeps_a_body_upright_through_an_off_centre_hit()
    {
        var w = Harness.NewWorld();
        Rigidbody free = null!, upright = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            free = PhysicsFixtures.Crate(w, "Free", new Vector3(0, 0.5f, 0));
            upright = PhysicsFixtures.Crate(w, "Upright", new Vector3(5, 0.5f, 0));
            upright.FreezeRotation = true;
        });
        w.Steps(5);
        // The spin is set directly and is the same for both crates, so FreezeRotation is what
        // tells them apart.
        foreach (var rb in new[] { free, upright })
            rb.AngularVelocity = new Vector3(0, 0, 8);
        w.Steps(20);
        // The dot product is the cosine of half the angle turned, so below 0.99 means more than
        // about 16 degrees.
        Assert.True(Quaternion.Dot(free.Transform.Rotation, Quaternion.Identity) < 0.99f, "the free crate tumbles");
        Assert.Equal(Quaternion.Identity, upright.Transform.Rotation);
    }

    public enum Poison { Velocity, AngularVelocity, Force, Impulse, Position, Mass }

    [Theory]
    [InlineData(Poison.Velocity)]
    [InlineData(Poison.AngularVelocity)]
    [InlineData(Poison.Force)]
    [InlineData(Poison.Impulse)]
    [InlineData(Poison.Position)]
    [InlineData(Poison.Mass)]
    public void Non_finite_input_is_refused_with_a_log_line_and_the_body_carries_on(Poison what)
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 3, 0));
        });
        w.Steps(5);
        var nan = new Vector3(float.NaN, 1, float.PositiveInfinity);
        switch (what)
        {
            case Poison.Velocity: crate.Velocity = nan; break;
            case Poison.AngularVelocity: crate.AngularVelocity = nan; break;
            case Poison.Force: crate.AddForce(nan); break;
            case Poison.Impulse: crate.AddImpulse(nan); break;
            case Poison.Position: crate.Transform.Position = nan; break;
            case Poison.Mass: crate.Mass = float.NaN; break;
        }
        // Refused input must leave the previous state usable: the crate still falls 2.5 m and
        // comes to rest within these 2 s.
        w.Steps(100);
        Assert.True(w.Log.Contains("physics: refused"), string.Join("\n", w.Log.Recent));
        var p = crate.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"crate at {p}");
        Assert.InRange(p.Y, 0.47f, 0.51f);   // it still fell and landed
        Assert.Equal(1f, crate.Mass);
    }

    [Fact]
    public void A_body_falling_out_of_the_world_is_frozen_with_a_log_line_and_revived_when_put_back()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        w.Build(() => crate = PhysicsFixtures.Crate(w, "Lost", new Vector3(0, -150, 0)));
        w.RunUntil(() => crate.IsOutOfWorld, 10f, GameTime.FixedStep);
        Assert.True(w.Log.Contains("physics: Lost fell below y=-200"));
        float y = crate.Transform.Position.Y;
        // With Earth's gravity the crate arrives at about 31 m/s, 0.6 m per step, so it is caught
        // a little past the limit and not exactly on it.
        Assert.InRange(y, -205f, -200f);
        w.Steps(50);
        Assert.Equal(y, crate.Transform.Position.Y);
        // Writing the transform is enough to revive the body; no other call is made.
        crate.Transform.Position = new Vector3(0, 10, 0);   // respawned
        w.Steps(10);
        Assert.False(crate.IsOutOfWorld);
        Assert.True(crate.Transform.Position.Y < 10f);
    }

    [Fact]
    public void An_impulse_given_before_the_body_exists_is_kept()
    {
        var w = Harness.NewWorld();
        Rigidbody shot = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("Shot");
            o.AddComponent(new SphereCollider { Radius = 0.1f });
            shot = o.AddComponent(new Rigidbody { UseGravity = false });
            shot.AddImpulse(new Vector3(0, 0, 20));   // same frame as creation, as a copied projectile is
        });
        w.Steps(50);
        // 50 steps are 1 s, and 20 m in that time means the full impulse arrived; a lost one would
        // leave z at 0.
        Assert.Equal(20f, shot.Transform.Position.Z, 1);
    }
}
