/*
 * Checks how a CharacterMover behaves in a small simulated world: settling, sliding, stepping up,
 * climbing, pushing, crouching, jumping, falling and recovering. The usual path is that a scene is
 * built from fixtures, the world steps until the character stands, a walk or a direct change
 * drives it, and its position and ground state are compared with ranges worked out from the
 * geometry. Worlds are created inside the tests, so no state passes between them. Positions are
 * those of the feet, and a fixed step lasts 0.02 s, so 100 steps at 2 m/s cover 4 m.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Builds the scene shared by many of these tests. The optional build action runs last inside
    /// the same Build call, so its extra objects exist before the first step. Without feet, the
    /// character starts 2 cm above the floor, close enough for three steps to ground it; a higher
    /// start needs further steps in the test itself.
    /// </summary>
    static (World w, CharacterMover hero) Ground(Action<World>? build = null, Vector3? feet = null)
    {
        var w = Harness.NewWorld();
        // Filled in by the Build callback, which has to run before the value is returned; the
        // null! only quiets the compiler until then.
        CharacterMover hero = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            hero = PhysicsFixtures.Mover(w, "Hero", feet ?? new Vector3(0, 0.02f, 0));
            build?.Invoke(w);
        });
        w.Steps(3);   // settle onto the floor
        return (w, hero);
    }

    // A character standing still is not pressed onto its ground every step; each way its footing can
    // change under it must still be noticed.
    public static IEnumerable<object[]> ChangesUnderAStandingCharacter() => new[]
    {
        new object[] { "floor switched off", (Action<World, SceneObject>)((w, floor) => floor.SetActive(false)), -50f, -1f },
        new object[] { "floor moved down", (Action<World, SceneObject>)((w, floor) => floor.Transform.Position -= new Vector3(0, 1, 0)), -1.03f, -0.97f },
        new object[] { "floor shrunk away", (Action<World, SceneObject>)((w, floor) => floor.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 1)), -50f, -1f },
        new object[] { "character lifted", (Action<World, SceneObject>)((w, floor) => w.FindWithTag("Player")!.Transform.Position += new Vector3(0, 2, 0)), 0f, 0.03f },
    };

    /// <summary>
    /// The rows give the allowed height one second after the change. Free fall covers about 4.9 m
    /// in that time, so a lost floor leaves the character far below -1, while a floor lowered by 1
    /// m or a 2 m lift (about 0.64 s of falling) leaves time to land.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesUnderAStandingCharacter))]
    public void A_character_standing_still_notices_its_footing_change(string change, Action<World, SceneObject> act, float minY, float maxY)
    {
        SceneObject floor = null!;
        var w = Harness.NewWorld();
        CharacterMover hero = null!;
        w.Build(() =>
        {
            floor = PhysicsFixtures.Floor(w, size: 10);
            // The floor now spans x from -2 to 8 around a centre at x = 3. Shrinking it to 1 m
            // therefore leaves only 2.5 to 3.5, away from the character at x = 0; a centred floor
            // would still hold it up.
            floor.Transform.Position += new Vector3(3, 0, 0);   // the character stands 2 m from its west edge
            hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.02f, 0));
        });
        // A long rest first, so that the change meets a character already at rest and not one that
        // is still settling.
        w.Steps(60);
        Assert.True(hero.IsGrounded, change);
        act(w, floor);
        w.Steps(50);
        Assert.InRange(hero.Transform.Position.Y, minY, maxY);
        // The width of the height range tells which outcome is meant: -50 to -1 is a fall still
        // going on, while the 3 cm and 6 cm ranges mean it has landed and must be grounded.
        if (maxY > minY + 0.1f) Assert.False(hero.IsGrounded, change);   // still falling from where it stood
        else Assert.True(hero.IsGrounded, change);
    }

    [Fact]
    public void A_crate_dropped_onto_a_character_standing_still_does_not_sink_into_it()
    {
        var (w, hero) = Ground();
        w.Steps(30);
        // The crate is added only after the character has come to rest. Its bottom starts at 2.7
        // m, clear of the 1.8 m head, and the 0.2 m sideways offset still makes it hit the capsule
        // but lets it tip off.
        var crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0.2f, 3f, 0), size: 0.6f);
        w.Steps(150);
        // The crate rests on the character's head or slid off beside it, never inside the capsule.
        var c = crate.Transform.Position;
        bool onHead = c.Y > 1.8f;
        // Capsule radius plus slightly less than the crate's half size of 0.3, which leaves 5 cm
        // of tolerance. The distance is horizontal only, because a crate lying on the floor is
        // much lower than the head.
        bool beside = new Vector2(c.X, c.Z).Length() > 0.3f + 0.25f;
        Assert.True(onHead || beside, $"crate at {c}");
        Assert.InRange(hero.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void It_settles_on_the_floor_grounded_with_a_kinematic_capsule_of_its_own()
    {
        var (w, hero) = Ground(feet: new Vector3(0, 0.5f, 0));
        // A fall from 0.5 m takes about 0.32 s, or 16 steps, so the three steps in Ground are not
        // enough to land.
        w.Steps(30);
        Assert.True(hero.IsGrounded);
        Assert.InRange(hero.Transform.Position.Y, 0f, 0.03f);
        Assert.Equal("Floor", hero.GroundCollider!.Owner.Name);
        Assert.True(hero.Body.IsEffectivelyKinematic);
        Assert.Same(hero.Body, hero.Capsule.AttachedRigidbody);
        Assert.Equal(1.8f, hero.Capsule.Height);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        var (w, hero) = Ground(w => PhysicsFixtures.Box(w, "Wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 40)));   // face at x = 1
        var v = new Vector3(2, 0, 2);
        w.Walk(hero, v, 100);   // 4 m along each axis if nothing were in the way
        var p = hero.Transform.Position;
        Assert.InRange(p.X, 1f - 0.3f - 0.03f, 1f - 0.3f);   // held off the wall by its radius (and the skin)
        Assert.InRange(p.Z, 3.8f, 4.01f);                     // the along-wall part of the move is kept
        Assert.True(hero.IsGrounded);
        // One more move made directly, so that LastContact describes a move against wall and floor
        // together. The comparison is exact: an extra flag, such as one for a contact above, would
        // fail it too.
        hero.Move(v * GameTime.FixedStep);
        Assert.Equal(MoveContact.Sides | MoveContact.Below, hero.LastContact);
    }

    [Fact]
    public void Walking_into_a_corner_stops_without_passing_either_wall()
    {
        var (w, hero) = Ground(w =>
        {
            PhysicsFixtures.Box(w, "East", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 10));    // face at x = 1
            PhysicsFixtures.Box(w, "North", new Vector3(0, 1, 1.5f), new Vector3(10, 2, 1));   // face at z = 1
        });
        // Unhindered this would reach x = 6 and z = 4, so both walls are pressed for part of the
        // walk. Sliding along one wall must not carry the character through the other; both axes
        // should end near 1 - 0.3 = 0.7.
        w.Walk(hero, new Vector3(3, 0, 2), 100);
        var p = hero.Transform.Position;
        Assert.InRange(p.X, 0.6f, 0.7f);
        Assert.InRange(p.Z, 0.6f, 0.7f);
    }

    [Fact]
    public void It_lands_and_stands_on_a_box()
    {
        var (w, hero) = Ground(w => PhysicsFixtures.Box(w, "Table", new Vector3(0, 0.5f, 3), new Vector3(2, 1, 2)), new Vector3(0, 3, 3));
        // Dropping 2 m onto the table top at y = 1 takes about 32 steps. The rest of the 60 lets
        // the vertical velocity, checked below, return to zero after landing.
        w.Steps(60);
        Assert.True(hero.IsGrounded);
        Assert.Equal("Table", hero.GroundCollider!.Owner.Name);
        Assert.InRange(hero.Transform.Position.Y, 1f, 1.03f);
        Assert.Equal(0f, hero.VerticalVelocity, 1);
        w.Walk(hero, new Vector3(0, 0, 2), 50);   // walks off the far edge (z = 4) and drops to the floor
        w.Steps(50);
        Assert.InRange(hero.Transform.Position.Y, 0f, 0.03f);
        Assert.Equal("Floor", hero.GroundCollider!.Owner.Name);
    }

    /// <summary>
    /// The rows bracket the step offset between 0.28 and 0.45 without naming it, so changing the
    /// mover's default to a value outside that span breaks a row here.
    /// </summary>
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(1.0f, false)]
    public void It_steps_up_ledges_below_the_step_offset_and_is_stopped_by_higher_ones(float ledge, bool climbs)
    {
        // Centring the box at half its height puts its top exactly at the ledge height. A blocked
        // character stops one radius short of the front, at 2 - 0.3 = 1.7.
        var (w, hero) = Ground(w => PhysicsFixtures.Box(w, "Ledge", new Vector3(0, ledge / 2, 3), new Vector3(4, ledge, 2)));   // front at z = 2
        w.Walk(hero, new Vector3(0, 0, 2), 75);   // 3 m
        var p = hero.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Z, 2.5f, 3.01f);
            Assert.InRange(p.Y, ledge, ledge + 0.03f);
            Assert.Equal("Ledge", hero.GroundCollider!.Owner.Name);
        }
        else
        {
            Assert.InRange(p.Z, 1.6f, 1.71f);
            Assert.InRange(p.Y, 0f, 0.03f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_within_the_limit_only(float degrees, bool climbs)
    {
        var (w, hero) = Ground(w =>
        {
            // A long ramp rising toward +Z, its foot at z = 1.
            float len = 6f;
            var ramp = PhysicsFixtures.Box(w, "Ramp", Vector3.Zero, new Vector3(4, 0.4f, len));
            // The negative pitch lifts the +Z end, so that walking toward +Z goes uphill.
            var rot = MathX.Euler(-degrees, 0, 0);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var along = Vector3.Transform(Vector3.UnitZ, rot);
            ramp.Transform.Rotation = rot;
            // Goes from the foot half the length up the slope, then half the 0.4 m thickness down
            // into the ramp. This places the lower edge of the top surface at y = 0, z = 1, which
            // the height formula below relies on, with no lip to step over.
            ramp.Transform.Position = new Vector3(0, 0, 1) + along * (len / 2) - up * 0.2f;
        });
        w.Walk(hero, new Vector3(0, 0, 2f), 100);   // 4 m of walking
        var p = hero.Transform.Position;
        // Height of the ramp surface straight below the character's centre. At 40 degrees and z =
        // 4 it is 3 * 0.839, about 2.52 m.
        float expectedY = (p.Z - 1) * MathF.Tan(degrees * MathX.Deg2Rad);
        if (climbs)
        {
            Assert.InRange(p.Z, 3.7f, 4.01f);   // slopes keep the walking speed over the ground
            // The rounded bottom rests a little above the surface under the centre.
            Assert.InRange(p.Y, expectedY - 0.05f, expectedY + 0.3f * (1 / MathF.Cos(degrees * MathX.Deg2Rad) - 1) + 0.05f);
            Assert.True(hero.IsGrounded);
            Assert.Equal("Ramp", hero.GroundCollider!.Owner.Name);
        }
        else Assert.True(p.Y < 0.35f && p.Z < 1.2f, $"should not climb, at {p}");
    }

    [Fact]
    public void Walking_into_a_crate_pushes_it_along()
    {
        Rigidbody crate = null!;
        var (w, hero) = Ground(w => crate = PhysicsFixtures.Crate(w, "Crate", new Vector3(0, 0.4f, 1.5f), 0.8f, mass: 10));
        w.Steps(20);
        w.Walk(hero, new Vector3(0, 0, 1.5f), 100);
        // The crate's near face starts at z = 1.1, so the character touches it after about 0.8 m
        // of its 3 m walk. Reaching 2.5 shows a lasting push and not just a nudge.
        Assert.True(crate.Transform.Position.Z > 2.5f, $"crate at {crate.Transform.Position}");
        Assert.True(hero.Transform.Position.Z > 1.5f, $"hero at {hero.Transform.Position}");
        // Touching, the centres are 0.3 + 0.4 = 0.7 m apart; the limit of 0.6 allows for a little
        // overlap.
        Assert.True(hero.Transform.Position.Z < crate.Transform.Position.Z - 0.6f, "the hero stays behind the crate");
        Assert.InRange(crate.Transform.Position.Y, 0.35f, 0.45f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_so_it_passes_under_a_low_bar()
    {
        var (w, hero) = Ground(w => PhysicsFixtures.Box(w, "Bar", new Vector3(0, 1.5f, 2), new Vector3(4, 0.6f, 0.4f)));   // bottom at 1.2 m
        w.Walk(hero, new Vector3(0, 0, 2), 60);
        Assert.InRange(hero.Transform.Position.Z, 1.45f, 1.5f);   // head against the bar
        // Height and Center have to change together. Half of the new height as centre keeps the
        // capsule bottom at the feet, spanning 0 to 1.0 m and so clearing the bar at 1.2 m.
        hero.Height = 1.0f;
        hero.Center = new Vector3(0, 0.5f, 0);
        w.Walk(hero, new Vector3(0, 0, 2), 60);
        Assert.True(hero.Transform.Position.Z > 3.5f, $"hero at {hero.Transform.Position}");
        Assert.Equal(1.0f, hero.Capsule.Height);
        Assert.True(hero.Capsule.Bounds.Max.Y < 1.2f);
    }

    [Fact]
    public void A_jump_rises_to_v_squared_over_2g_and_comes_back_down()
    {
        var (w, hero) = Ground();
        hero.Jump(5f);
        // The peak and the airborne flag are gathered at every step because the flight lasts about
        // 1.02 s, or 51 steps, and the end state looks just like never having jumped. The expected
        // peak is 25 / 19.6, about 1.28 m.
        float top = 0;
        bool airborne = false;
        for (int i = 0; i < 100; i++)
        {
            w.Steps(1);
            top = MathF.Max(top, hero.Transform.Position.Y);
            airborne |= !hero.IsGrounded;
        }
        Assert.True(airborne);
        Assert.InRange(top, 25f / (2 * 9.8f) - 0.1f, 25f / (2 * 9.8f) + 0.05f);
        Assert.True(hero.IsGrounded);
        Assert.InRange(hero.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void The_measured_velocity_follows_the_moves()
    {
        var (w, hero) = Ground();
        w.Walk(hero, new Vector3(1.5f, 0, 0), 10);
        Assert.Equal(1.5f, hero.Velocity.X, 2);
        Assert.Equal(0f, hero.Velocity.Y, 2);
    }

    [Fact]
    public void Non_finite_moves_are_refused_and_logged()
    {
        var (w, hero) = Ground();
        var before = hero.Transform.Position;
        // No step runs between these two calls and the checks, so an exact comparison is possible.
        // A NaN let into the position would spread to whatever is computed from it.
        hero.Move(new Vector3(float.NaN, 0, 1));
        hero.Height = float.PositiveInfinity;
        Assert.Equal(before, hero.Transform.Position);
        Assert.Equal(1.8f, hero.Height);
        Assert.True(w.Log.Contains("physics: refused mover move"));
    }

    [Fact]
    public void A_character_falling_off_the_world_stops_falling_with_a_log_line()
    {
        var w = Harness.NewWorld();
        // There is no floor here, so the character has never stood on ground it could be returned
        // to. It starts 10 m above the limit, which it reaches in about 1.4 s.
        var hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, -190, 0));
        w.RunUntil(() => w.Log.Contains("physics: Hero fell below y=-200"), 10f, GameTime.FixedStep);
        float y = hero.Transform.Position.Y;
        w.Steps(20);
        Assert.Equal(y, hero.Transform.Position.Y);
        hero.Transform.Position = new Vector3(0, 5, 0);   // respawned by game code
        // In 20 steps, or 0.4 s, a fall from rest covers about 0.78 m, which brings it to roughly
        // 4.2, below the 4.5 checked next.
        w.Steps(20);
        Assert.True(hero.Transform.Position.Y < 4.5f, "gravity works again once back in the world");
    }

    [Theory]
    [InlineData(false)]   // walked off the edge of a static floor
    [InlineData(true)]    // pushed down through it (a slip of the physics)
    public void A_character_that_leaves_the_world_is_put_back_on_the_last_static_ground_it_stood_on(bool throughTheFloor)
    {
        var (w, hero) = Ground(w => { }, feet: new Vector3(0, 0.02f, 0));
        w.Steps(5);
        Assert.True(hero.IsGrounded);
        // The teleport puts the feet 3 m below the floor top, so there is nothing left to land on.
        // The walk covers 28.8 m and passes the edge at 20 m; standing on the rim explains the
        // allowance up to 20.5 below.
        if (throughTheFloor) hero.Teleport(new Vector3(2, -3, 0));
        else w.Walk(hero, new Vector3(4, 0, 0), 360);   // the floor ends 20 m out
        w.RunUntil(() => w.Log.Contains("physics: Hero fell out of the world"), 20f, GameTime.FixedStep);
        w.Steps(10);

        var p = hero.Transform.Position;
        Assert.True(hero.IsGrounded);
        Assert.InRange(p.Y, -0.01f, 0.05f);
        Assert.InRange(MathF.Abs(p.X), 0f, 20.5f);
        Assert.Equal("Floor", hero.GroundCollider!.Owner.Name);
    }

    [Fact]
    public void Ground_that_moves_is_not_remembered_as_safe()
    {
        // Ground is not used here, because its static floor could be remembered and hide the
        // result. The only support is a box with a kinematic Rigidbody, whose top is at y = 0.
        var w = Harness.NewWorld();
        CharacterMover hero = null!;
        SceneObject crate = null!;
        w.Build(() =>
        {
            crate = PhysicsFixtures.Box(w, "Crate", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 3));
            crate.AddComponent(new Rigidbody { IsKinematic = true });
            hero = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.02f, 0));
        });
        w.Steps(10);
        Assert.True(hero.IsGrounded);
        Assert.Null(hero.LastSafeGround);
    }

    [Fact]
    public void A_disabled_mover_leaves_its_body_to_the_rigidbody_settings()
    {
        var (w, hero) = Ground();
        // Clearing the body's own setting first leaves the mover as the only reason for it to be
        // kinematic, so the checks below follow Enabled alone.
        hero.Body.IsKinematic = false;
        Assert.True(hero.Body.IsEffectivelyKinematic);   // awake guards are driven by their mover
        hero.Enabled = false;                            // asleep
        Assert.False(hero.Body.IsEffectivelyKinematic);
        hero.Enabled = true;
        Assert.True(hero.Body.IsEffectivelyKinematic);
    }
}

/// <summary>
/// Covers floor contact at the start of a sideways move: feet exactly on the surface must not make
/// the floor block the walk.
/// </summary>
public class CharacterMoverRestingTests
{
    [Theory]
    [InlineData(0f)]      // feet exactly on the floor top
    [InlineData(0.02f)]
    public void A_mover_standing_on_the_floor_walks_off_sideways(float startY)
    {
        var w = Harness.NewWorld();
        var floor = w.CreateObject("Floor");
        floor.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(40, 1, 40) });
        var m = w.CreateObject("Walker").AddComponent<CharacterMover>();
        m.Owner.Transform.Position = new System.Numerics.Vector3(0, startY, 0);
        // With gravity off the start height is not evened out by settling, so the two rows stay
        // distinct cases.
        m.UseGravity = false;
        w.RunFrames(2);
        // Thirty moves of 0.05 m add up to 1.5 m; a mover caught on the floor would stay near x =
        // 0.
        for (int i = 0; i < 30; i++) { m.Move(new System.Numerics.Vector3(0.05f, 0, 0)); w.Step(Harness.Frame); }
        Assert.InRange(m.Owner.Transform.Position.X, 1.3f, 1.6f);
        Assert.InRange(m.Owner.Transform.Position.Y, 0f, 0.1f);
    }
}
