/*
 * Checks when trigger volumes report that a collider entered, stayed or left, and to whom. Most
 * tests call Scene, which builds a floor, a trigger zone and one visitor and puts a recorder on
 * each side; stepping the world then fills the recorders, whose event texts are compared in order.
 * "trigger+X" stands for X entering and "trigger-X" for X leaving. The remaining tests build their
 * own worlds to cover kinematic pairs, child triggers, report order and layers. A step lasts 0.02
 * s, so 50 steps make one second.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>How the visitor gets into a static trigger volume at (0, 1, 5), 2 m on a side.</summary>
    public enum Visitor { WalkingMover, FallingCrate, KinematicBodyMovedByTransform, CrateResting_Inside, MoverStandingInside }

    static (World w, SceneObject zone, SceneObject visitor) Scene(Visitor kind)
    {
        var w = Harness.NewWorld();
        SceneObject zone = null!, visitor = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            // The zone fills y = 0 to 2 and z = 4 to 6. It rests on the floor, but both are
            // static, and the tests expect no report about the floor.
            zone = PhysicsFixtures.Box(w, "Zone", new Vector3(0, 1, 5), new Vector3(2), trigger: true);
            switch (kind)
            {
                case Visitor.WalkingMover:
                    visitor = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.05f, 0)).Owner;
                    break;
                case Visitor.FallingCrate:
                    visitor = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 6, 5), 0.5f).Owner;
                    break;
                case Visitor.KinematicBodyMovedByTransform:
                    // The cart's underside is at y = 0.1, clear of the floor. Being kinematic it
                    // does not fall, so it only moves when Drive changes its transform.
                    visitor = PhysicsFixtures.Box(w, "Cart", new Vector3(0, 0.6f, 0), new Vector3(1));
                    visitor.AddComponent(new Rigidbody { IsKinematic = true });
                    break;
                case Visitor.CrateResting_Inside:
                    visitor = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.25f, 5), 0.5f).Owner;
                    break;
                case Visitor.MoverStandingInside:
                    visitor = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.01f, 5)).Owner;
                    break;
            }
        });
        // The recorders go on after building but before the first step, so they also hear the
        // enter of a visitor that starts inside.
        PhysicsFixtures.Record(zone);
        PhysicsFixtures.Record(visitor);
        return (w, zone, visitor);
    }

    /// <summary>
    /// Advances the world and pushes the two kinds that do not get there alone, by 0.04 m a step
    /// along +Z. The push comes before the step, so that step already sees the new place. A falling
    /// or resting visitor needs only the steps.
    /// </summary>
    static void Drive(World w, SceneObject visitor, Visitor kind, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            if (kind == Visitor.WalkingMover) visitor.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, 2f) * GameTime.FixedStep);
            if (kind == Visitor.KinematicBodyMovedByTransform) visitor.Transform.Position += new Vector3(0, 0, 2f) * GameTime.FixedStep;
            w.Step(GameTime.FixedStep);
        }
    }

    [Theory]
    [InlineData(Visitor.WalkingMover)]
    [InlineData(Visitor.FallingCrate)]
    [InlineData(Visitor.KinematicBodyMovedByTransform)]
    [InlineData(Visitor.CrateResting_Inside)]
    [InlineData(Visitor.MoverStandingInside)]
    public void A_static_trigger_reports_each_kind_of_visitor_once_on_both_sides(Visitor kind)
    {
        var (w, zone, visitor) = Scene(kind);
        // Three seconds take a pushed visitor to z = 6, the far face of the zone, so half of its
        // body is still inside and no exit may appear. The falling crate has landed by then.
        Drive(w, visitor, kind, 150);
        var z = zone.GetComponent<PhysicsRecorder>()!;
        var v = visitor.GetComponent<PhysicsRecorder>()!;
        Assert.Equal(new[] { "trigger+" + visitor.Name }, z.Events.Where(e => e.StartsWith("trigger")).ToArray());
        // The filter is needed on the visitor's side, because its recorder can also hold
        // collisions with the floor.
        Assert.Equal(new[] { "trigger+Zone" }, v.Events.Where(e => e.StartsWith("trigger")).ToArray());
        Assert.True(w.Physics.AreOverlapping(zone.GetComponent<Collider>()!, visitor.GetComponent<Collider>()!));
    }

    [Theory]
    [InlineData(Visitor.WalkingMover)]
    [InlineData(Visitor.KinematicBodyMovedByTransform)]
    public void A_visitor_passing_through_enters_then_leaves(Visitor kind)
    {
        var (w, zone, visitor) = Scene(kind);
        Drive(w, visitor, kind, 300);   // 6 m at 2 m/s: in at about z = 3.7, out past z = 6.3
        // 300 steps at 0.04 m make 12 m from z = 0, well clear of the zone's far face at z = 6.
        Assert.True(visitor.Transform.Position.Z > 7.5f);
        Assert.Equal(new[] { "trigger+" + visitor.Name, "trigger-" + visitor.Name }, zone.GetComponent<PhysicsRecorder>()!.Events);
        Assert.Equal(new[] { "trigger+Zone", "trigger-Zone" }, visitor.GetComponent<PhysicsRecorder>()!.Events.Where(e => e.StartsWith("trigger")));
    }

    [Fact]
    public void A_kinematic_trigger_reports_a_kinematic_body()
    {
        var w = Harness.NewWorld();
        SceneObject sensor = null!, cart = null!;
        w.Build(() =>
        {
            // The sensor spans x = -0.5 to 0.5 and the cart 4.5 to 5.5, so they start apart. There
            // is no floor, as kinematic bodies stay where they are put.
            sensor = PhysicsFixtures.Box(w, "Sensor", new Vector3(0, 1, 0), new Vector3(1), trigger: true);
            sensor.AddComponent(new Rigidbody { IsKinematic = true });
            cart = PhysicsFixtures.Box(w, "Cart", new Vector3(5, 1, 0), new Vector3(1));
            cart.AddComponent(new Rigidbody { IsKinematic = true });
        });
        var rec = PhysicsFixtures.Record(sensor);
        w.Steps(5);
        Assert.Empty(rec.Events);
        sensor.Transform.Position = new Vector3(4.5f, 1, 0);   // the trigger moves onto the cart
        // Moved to x = 4.5, the sensor overlaps the cart by half a metre, and a single step must
        // be enough to report it.
        w.Steps(1);
        Assert.Equal(new[] { "trigger+Cart" }, rec.Events);
    }

    [Fact]
    public void Pairs_of_still_colliders_keep_their_state_and_a_change_of_size_alone_is_noticed()
    {
        var w = Harness.NewWorld();
        SceneObject sensor = null!, cart = null!, crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            // The sensor reaches x = 0.5. The cart starts at x = 0 and overlaps it from the
            // beginning, while the crate starts at 2.5 and is out of reach.
            sensor = PhysicsFixtures.Box(w, "Sensor", new Vector3(0, 1, 0), new Vector3(1), trigger: true);
            sensor.AddComponent(new Rigidbody { IsKinematic = true });
            cart = PhysicsFixtures.Box(w, "Cart", new Vector3(0.5f, 1, 0), new Vector3(1));
            cart.AddComponent(new Rigidbody { IsKinematic = true });
            crate = PhysicsFixtures.Box(w, "Crate", new Vector3(3, 1, 0), new Vector3(1));
            crate.AddComponent(new Rigidbody { IsKinematic = true });
        });
        var rec = PhysicsFixtures.Record(sensor);
        w.Steps(50);
        Assert.Equal(new[] { "trigger+Cart" }, rec.Events);

        // Nothing moves: no exit, no second enter.
        w.Steps(50);
        Assert.Equal(new[] { "trigger+Cart" }, rec.Events);

        // The sensor grows where it stands, and shrinks again.
        sensor.GetComponent<BoxCollider>()!.Size = new Vector3(6, 1, 1);
        // At 6 m wide the sensor reaches x = 3 and so takes in the crate. No position changed, so
        // the size alone must cause a fresh check, and the cart, inside all along, must not enter
        // twice.
        w.Steps(2);
        Assert.Equal(new[] { "trigger+Cart", "trigger+Crate" }, rec.Events);
        sensor.GetComponent<BoxCollider>()!.Size = new Vector3(1);
        w.Steps(2);
        Assert.Equal(new[] { "trigger+Cart", "trigger+Crate", "trigger-Crate" }, rec.Events);

        // The still sensor notices the cart leaving it.
        cart.Transform.Position = new Vector3(-5, 1, 0);
        w.Steps(2);
        Assert.Equal(new[] { "trigger+Cart", "trigger+Crate", "trigger-Crate", "trigger-Cart" }, rec.Events);
    }

    [Fact]
    public void Triggers_never_push_what_passes_through_them()
    {
        var w = Harness.NewWorld();
        Rigidbody crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Box(w, "Cloud", new Vector3(0, 5, 0), new Vector3(4, 1, 4), trigger: true);
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 8, 0), 0.5f);
        });
        w.Steps(100);   // 2 s of free fall: about 19.6 m without anything in the way
        // Free fall from y = 8 ends near -11.6. A crate held up by the volume would rest at about
        // y = 5.75, so -10 separates the two outcomes clearly.
        Assert.True(crate.Transform.Position.Y < -10f, $"crate at {crate.Transform.Position}");
        // A push to the side would show here even if the fall were not slowed.
        Assert.True(MathF.Abs(crate.Transform.Position.X) < 1e-3f && MathF.Abs(crate.Transform.Position.Z) < 1e-3f);
    }

    /// <summary>
    /// Three ways of switching off, each applied to the trigger's side and to the visitor's side.
    /// </summary>
    public enum Removal { DisableTriggerCollider, DisableVisitorCollider, DeactivateTriggerObject, DeactivateVisitorObject, DestroyTriggerObject, DestroyVisitorObject }

    [Theory]
    [InlineData(Removal.DisableTriggerCollider)]
    [InlineData(Removal.DisableVisitorCollider)]
    [InlineData(Removal.DeactivateTriggerObject)]
    [InlineData(Removal.DeactivateVisitorObject)]
    [InlineData(Removal.DestroyTriggerObject)]
    [InlineData(Removal.DestroyVisitorObject)]
    public void Switching_either_side_off_reports_left_at_once_to_both(Removal how)
    {
        var (w, zone, visitor) = Scene(Visitor.MoverStandingInside);
        // The visitor must have entered first, since the exits checked below need an enter before
        // them.
        w.Steps(3);
        // The recorders are fetched before the switch and read after it, even when their object
        // has been destroyed.
        var z = zone.GetComponent<PhysicsRecorder>()!;
        var v = visitor.GetComponent<PhysicsRecorder>()!;
        Assert.Equal(1, z.TriggerEnters);
        switch (how)
        {
            case Removal.DisableTriggerCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            // The fixture adds only a CharacterMover, so the capsule found here is one that the
            // mover brings along.
            case Removal.DisableVisitorCollider: visitor.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Removal.DeactivateTriggerObject: zone.SetActive(false); break;
            case Removal.DeactivateVisitorObject: visitor.SetActive(false); break;
            case Removal.DestroyTriggerObject: w.Destroy(zone); w.Step(0); break;   // destruction lands at the end of the frame
            case Removal.DestroyVisitorObject: w.Destroy(visitor); w.Step(0); break;
        }
        // No step has run after disabling or deactivating, so the exit must be reported within
        // that very call. Only destruction needs the empty step.
        Assert.Equal(1, z.TriggerExits);
        Assert.Equal(1, v.TriggerExits);
        Assert.Equal("trigger-" + visitor.Name, z.Events[^1]);
        Assert.Equal("trigger-Zone", v.Events.Last(e => e.StartsWith("trigger")));
        // Later steps must not report the same exit again or let the switched-off side enter anew.
        w.Steps(5);
        Assert.Equal((1, 1), (z.TriggerEnters, z.TriggerExits));
        Assert.Equal((1, 1), (v.TriggerEnters, v.TriggerExits));
    }

    [Fact]
    public void A_collider_switched_back_on_inside_the_volume_enters_again()
    {
        var (w, zone, visitor) = Scene(Visitor.MoverStandingInside);
        w.Steps(2);
        var cap = visitor.GetComponent<CapsuleCollider>()!;
        cap.Enabled = false;
        // The exit came when the capsule was disabled, so these steps must add nothing. Switching
        // it on again then counts as a new enter, although nobody moved.
        w.Steps(2);
        cap.Enabled = true;
        w.Steps(2);
        Assert.Equal(new[] { "trigger+Hero", "trigger-Hero", "trigger+Hero" }, zone.GetComponent<PhysicsRecorder>()!.Events);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_moving_character_tells_the_child_the_character_and_the_other_side()
    {
        var w = Harness.NewWorld();
        CharacterMover hero = null!;
        SceneObject sight = null!, guard = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.05f, 0));
            // The position is local to the hero, so the volume runs from the hero's own z to 4 m
            // ahead and travels along.
            sight = PhysicsFixtures.Box(w, "Sight", new Vector3(0, 1, 2), new Vector3(2, 2, 4), trigger: true, layer: Layers.Sight, parent: hero.Owner);
            guard = PhysicsFixtures.Box(w, "Guard", new Vector3(0, 1, 10), new Vector3(0.6f, 2, 0.6f), tag: "Enemy");
        });
        var onSight = PhysicsFixtures.Record(sight);
        var onHero = PhysicsFixtures.Record(hero.Owner);
        var onGuard = PhysicsFixtures.Record(guard);
        w.Steps(2);
        onHero.Clear();   // the sight volume starts over the floor
        onSight.Clear();
        w.Walk(hero, new Vector3(0, 0, 3), 120);   // 7.2 m: the front of the volume reaches the guard at z ≈ 5.7
        Assert.Contains("trigger+Guard", onSight.Events);
        Assert.Contains("trigger+Guard", onHero.Events);
        // The hero stops at z = 7.2, short of the guard's near face at 9.7, so only the volume
        // touches the guard. The guard is told of the collider's own object, Sight, and not of the
        // character that carries it.
        Assert.Equal(new[] { "trigger+Sight" }, onGuard.Events);
        // The child has no body of its own; its collider belongs to the hero's body, which ties
        // the hero to the child's reports.
        Assert.Same(hero.Body, sight.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(guard.Transform.Position == new Vector3(0, 1, 10), "a trigger must not push the guard");
    }

    [Fact]
    public void Reports_of_one_step_come_in_creation_order()
    {
        var w = Harness.NewWorld();
        var order = new List<string>();
        Rigidbody crate = null!;
        w.Build(() =>
        {
            // Created out of spatial order on purpose.
            foreach (var (name, x) in new[] { ("C", 0.4f), ("A", -0.4f), ("B", 0f) })
            {
                var z = PhysicsFixtures.Box(w, name, new Vector3(x, 5, 0), new Vector3(0.3f, 4, 4), trigger: true);
                z.AddComponent(new Hook { Log = order });
            }
            // At 2 m wide the crate covers x = -1 to 1 and so overlaps all three volumes in the
            // very first step.
            crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 5, 0), 2f);
            crate.Owner.AddComponent(new Hook { Log = order });
            // A kinematic crate does not fall, so the overlaps depend only on where things were
            // placed.
            crate.IsKinematic = true;
        });
        w.Steps(1);
        // The pairs follow the creation of the volumes, C, A, B, and not their x positions. Within
        // a pair the trigger hears first and the crate second.
        Assert.Equal(new[] { "C<Crate", "Crate<C", "A<Crate", "Crate<A", "B<Crate", "Crate<B" }, order);
    }

    /// <summary>
    /// Writes "listener&lt;other" to a list shared by all hooks, so the order of calls across
    /// objects can be read from one place. Log has to be set when the hook is created, as it has no
    /// list of its own.
    /// </summary>
    sealed class Hook : Component
    {
        public List<string> Log = null!;
        public override void OnTriggerEnter(Collider other) => Log.Add($"{Name}<{other.Owner.Name}");
    }

    [Fact]
    public void Layers_that_do_not_collide_do_not_trigger()
    {
        var (w, zone, visitor) = Scene(Visitor.MoverStandingInside);
        // The pair of layers is switched off before the first step, so no enter can have been
        // reported earlier.
        w.Physics.Matrix.Set(Layers.Default, 12, false);
        visitor.Layer = 12;
        w.Steps(3);
        Assert.Equal(0, zone.GetComponent<PhysicsRecorder>()!.TriggerEnters);
        visitor.Layer = Layers.Default;
        // The visitor has not left the volume, so its change of layer alone must bring the enter
        // on the next step.
        w.Steps(1);
        Assert.Equal(1, zone.GetComponent<PhysicsRecorder>()!.TriggerEnters);
    }

    /// <summary>
    /// Counts the calls made through ITriggerStayHandler, which a component implements to be told
    /// again on each step.
    /// </summary>
    sealed class StayCounter : Component, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Stay_handlers_hear_every_step_while_inside()
    {
        var (w, zone, _) = Scene(Visitor.MoverStandingInside);
        var stay = zone.AddComponent(new StayCounter());
        w.Steps(10);
        // Ten stays in ten steps means the step that reports the enter also reports a stay;
        // otherwise the count would be 9.
        Assert.Equal(10, stay.Stays);
    }

    [Fact]
    public void Demo_scene_crate_settles_on_the_floor_and_the_walker_enters_the_zone()
    {
        var w = Harness.NewWorld();
        var demo = PhysicsDemo.Build(w);
        // The test only lets four seconds pass and never moves the walker, so the demo scene
        // itself has to bring it into the zone.
        w.RunFor(4f);
        // A crate at rest has its centre half its size above the floor. The range allows it to
        // sink 3 cm or float 1 cm, as a simulated contact is not exact.
        Assert.InRange(demo.Crate.Transform.Position.Y, PhysicsDemo.CrateSize / 2 - 0.03f, PhysicsDemo.CrateSize / 2 + 0.01f);
        Assert.Contains("collision+Floor#EnvironmentObject", demo.CrateRecorder.Events);
        Assert.Equal(1, demo.ZoneRecorder.TriggerEnters);
        Assert.Contains("trigger+Walker", demo.ZoneRecorder.Events);
        Assert.True(demo.Mover.IsGrounded);
    }
}
