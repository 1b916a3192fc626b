/*
 * Checks the player's throws from the button press to the projectile's flight, blast and round
 * count. Apart from the speed formula, tested alone, the scenarios put a throwable in a
 * RangedRig's hand, tap Throw and run the simulated world. A projectile appears only when the
 * animation reaches its release window, so the flight tests wait for it before measuring. Refused
 * or expired throws are judged by the stick, the throwBlades flag and the rounds left.
 * SlowThrowGraph supplies a throw state too slow to release in time.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player.Ranged;

public class ThrowTests
{
    /// <summary>
    /// At 45 degrees a lob covers v² / 9.8 before it is back at its starting height, so v is the
    /// root of (distance − 1.5) × 9.8. At 1.5 m the product is zero and below that negative, where
    /// a plain root would give NaN; those distances, and the non-finite ones, must yield 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 9.127f)]     // √(8.5 × 9.8)
    [InlineData(11.5f, 9.899f)]   // √(10 × 9.8)
    [InlineData(1.5f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Launch_speed_lands_a_45_degree_lob_1_5_m_short_and_is_never_a_non_number(float distance, float speed)
    {
        float v = PlayerWeaponScript.LaunchSpeed(distance);
        Assert.True(float.IsFinite(v));
        Assert.Equal(speed, v, 3);
    }

    [Theory]
    // distance of the targeted guard straight ahead (0: nobody in sight, the throw aims at 10 m)
    [InlineData(0f, 9.127f)]
    [InlineData(11.5f, 9.899f)]
    [InlineData(16f, 11.921f)]
    public void A_grenade_leaves_at_45_degrees_and_comes_back_to_hand_height_1_5_m_short(float targetAt, float speed)
    {
        var r = new RangedRig();
        var grenade = r.Take(r.Kit.Grenade);
        int full = grenade.roundLeft;
        var guard = targetAt > 0 ? r.GuardInSight(new Vector3(0, 0, targetAt)) : null;
        float aimed = targetAt > 0 ? targetAt : PlayerScript.UntargetedThrowDistance;

        Assert.True(r.Throw.Tap());
        var bomb = r.AwaitProjectile<GenericExplosion>();
        var body = bomb.GetComponent<Rigidbody>()!;
        var start = bomb.Transform.Position;
        Assert.Equal(full - 1, grenade.roundLeft);
        Assert.Equal((full - 1).ToString(), r.Ui.throw_Count_UI!.Value);

        // Horizontal speed is untouched by gravity: v·cos 45°, along the player's facing.
        do r.W.RunFrames(1); while (r.W.FixedStepsLastFrame == 0);
        // A frame may hold no physics step, so the loop above runs until one does and the velocity
        // read here has been through the physics. The player faces +Z: a launch at 9.127 gives
        // 6.454 there and nothing on X.
        var vel = body.Velocity;
        Assert.Equal(speed * MathF.Cos(MathF.PI / 4), vel.Z, 2);
        Assert.Equal(0f, vel.X, 3);

        // Where it sinks back through the height it left from.
        var prev = bomb.Transform.Position;
        float crossedAt = float.NaN;
        // The condition doubles as a recorder: it keeps the last position in prev, which has to be
        // updated after the crossing test, or the two heights compared would be the same.
        r.W.RunUntil(() =>
        {
            var p = bomb.Transform.Position;
            if (p.Y < start.Y && prev.Y >= start.Y)
            {
                // Interpolates between the samples on either side of the start height: 0.1 m
                // above, then 0.3 m below, gives f = 0.1 / 0.4 = 0.25. The condition above keeps
                // the divisor positive.
                float f = (prev.Y - start.Y) / (prev.Y - p.Y);
                crossedAt = prev.Z + (p.Z - prev.Z) * f - start.Z;
            }
            prev = p;
            return !float.IsNaN(crossedAt);
        }, 3f);
        // Fixed physics steps carry it a little farther than the smooth arc.
        Assert.Equal(aimed - PlayerWeaponScript.ThrowShortfall, crossedAt, 0.25f);

        if (guard == null) return;
        r.W.RunUntil(() => !bomb.Owner.Alive, 3f);
        Assert.Equal(1000 - GenericExplosionTemplates.GrenadeDamage, guard.Health.health);
        Assert.Equal(100f, r.Ctrl.CurrentHealth);
    }

    [Fact]
    public void A_grenade_thrown_at_an_enemy_closer_than_1_5_m_is_dropped_at_the_feet()
    {
        var r = new RangedRig();
        r.Take(r.Kit.Grenade);
        // 1.1 m is under the 1.5 m shortfall, so the launch speed is 0 and only gravity moves the
        // grenade.
        var guard = r.GuardInSight(new Vector3(0, 0, 1.1f));
        Assert.True(r.Throw.Tap());
        var bomb = r.AwaitProjectile<GenericExplosion>();
        var start = bomb.Transform.Position;
        do r.W.RunFrames(1); while (r.W.FixedStepsLastFrame == 0);
        var vel = bomb.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(float.IsFinite(vel.X) && float.IsFinite(vel.Y) && float.IsFinite(vel.Z), $"{vel}");
        Assert.Equal(0f, new Vector2(vel.X, vel.Z).Length(), 3);

        r.W.RunFor(1f);
        var rest = bomb.Transform.Position;
        Assert.True(MathX.FlatDistance(rest, start) < 0.5f, $"came to rest at {rest}, left the hand at {start}");
        Assert.True(rest.Y < 0.3f);
        r.W.RunUntil(() => !bomb.Owner.Alive, 3f);
        Assert.Equal(1000 - GenericExplosionTemplates.GrenadeDamage, guard.Health.health);
        Assert.Equal(100f, r.Ctrl.CurrentHealth);
        Assert.False(r.W.Log.Contains("NaN"));
    }

    [Theory]
    // throwable, horizontal speed it leaves with
    [InlineData("blades", 20f)]
    [InlineData("smoke", 0f)]
    public void A_blade_flies_straight_at_20_m_s_and_a_smoke_bomb_just_falls(string kind, float speed)
    {
        var r = new RangedRig();
        // Turned away from +Z, so a blade launched along a fixed world axis instead of the
        // player's facing would fail.
        r.Player.Transform.Rotation = MathX.Euler(0, 90, 0);
        bool blade = kind == "blades";
        r.Take(blade ? r.Kit.Blades : r.Kit.SmokeBomb);
        Assert.True(r.Throw.Tap());
        Component thrown = blade ? r.AwaitProjectile<NinjaBlades>() : r.AwaitProjectile<GenericExplosion>();
        var body = thrown.GetComponent<Rigidbody>()!;
        // At least five physics steps, enough for gravity to show in the smoke bomb's fall and be
        // seen missing from the blade's level flight.
        for (int i = 0; i < 5; i++) { do r.W.RunFrames(1); while (r.W.FixedStepsLastFrame == 0); }

        var v = body.Velocity;
        var heading = r.Player.Transform.Forward;
        Assert.Equal(speed, Vector3.Dot(new Vector3(v.X, 0, v.Z), heading), 2);
        Assert.Equal(0f, Vector3.Cross(heading, new Vector3(v.X, 0, v.Z)).Length(), 2);
        if (blade) Assert.Equal(0f, v.Y, 3);
        else Assert.True(v.Y < -0.5f, $"falling at {v.Y}");
    }

    [Fact]
    public void A_throw_releases_once_uses_one_round_and_hands_movement_back_after_its_window()
    {
        var r = new RangedRig();
        var blades = r.Take(r.Kit.Blades);
        int full = blades.roundLeft;
        // Blades are gathered by identity over the frames watched: one seen many times counts
        // once, and a second release shows even if the first blade has gone.
        var released = new HashSet<NinjaBlades>();
        void Track() { foreach (var b in r.Blades()) released.Add(b); }

        Assert.True(r.Throw.Tap());
        Assert.False(r.Ctrl.StickInputEnabled);
        Assert.True(r.Anim.GetBool("throwBlades"));
        r.W.RunUntil(() => r.State == "ThrowBlade", 0.5f);
        Assert.True(blades.GetComponent<AudioSource>()!.IsPlaying);

        r.W.RunUntil(() => { Track(); return released.Count > 0; }, 1.5f);
        Assert.True(r.Ps.isAttacking);
        Assert.False(r.Ctrl.StickInputEnabled);
        // A press while the released throw has not ended is refused.
        Assert.True(r.Throw.Tap());
        // Tap returned true for the refused press too, so its result doesn't tell whether a throw
        // began. The refusal shows below: one blade seen and one round spent.
        r.W.RunUntil(() => { Track(); return r.Ctrl.StickInputEnabled; }, 1.5f);
        Assert.Single(released);
        Assert.Equal(full - 1, blades.roundLeft);
        Assert.Equal((full - 1).ToString(), r.Ui.throw_Count_UI!.Value);
        Assert.False(r.Ps.isAttacking);
        Assert.False(r.Anim.GetBool("throwBlades"));
        // No end call may stay scheduled once the throw is over, or it could cut short the next
        // one, started below.
        Assert.False(r.Ps.IsInvoking(r.Ps.ThrowWeaponAttack_End));

        r.W.RunUntil(() => r.State == ThirdPersonController.FreeMovement, 1f);
        Assert.True(r.Throw.Tap());
        r.W.RunUntil(() => { Track(); return released.Count == 2; }, 1.5f);
        Assert.Equal(full - 2, blades.roundLeft);
    }

    [Theory]
    [InlineData("no rounds")]
    [InlineData("no throwable")]
    [InlineData("shooting")]
    [InlineData("released throw not ended")]
    public void A_refused_throw_changes_nothing(string why)
    {
        var r = new RangedRig();
        var blades = r.Take(r.Kit.Blades, rounds: why == "no rounds" ? 0 : 3);
        if (why == "no throwable") r.Ps.NextThrowableWeapon();   // past the last: none in hand
        if (why == "shooting")
        {
            r.Take(r.Kit.Pistol);
            Assert.True(r.Fire.Press());
            r.W.RunUntil(() => r.State == "Fire", 0.5f);
        }
        if (why == "released throw not ended") r.Ps.isAttacking = true;
        bool stick = r.Ctrl.StickInputEnabled;

        r.Throw.Tap();
        Assert.Equal(stick, r.Ctrl.StickInputEnabled);
        Assert.False(r.Anim.GetBool("throwBlades"));
        Assert.False(r.Ps.IsInvoking(r.Ps.ThrowWeaponAttack_End));
        r.W.RunFor(1.5f);
        Assert.Empty(r.Blades());
        Assert.Equal(why == "no rounds" ? 0 : 3, blades.roundLeft);
        Assert.NotEqual("ThrowBlade", r.State);
    }

    /// <summary>
    /// The release is due at startFire × length: 5 × 0.9 = 4.5 s and 2.5 × 0.85 = 2.125 s, both
    /// beyond the 2 s limit.
    /// </summary>
    [Theory]
    // length of the throw state, its window start, the fade out of it
    [InlineData(5f, 0.9f, 0f)]      // the window is never reached
    [InlineData(2.5f, 0.85f, 0.5f)] // the window comes while the ended throw fades out
    public void A_throw_that_never_reaches_its_window_ends_after_2_s_with_nothing_thrown(float length, float startFire, float fade)
    {
        var r = new RangedRig(SlowThrowGraph(length, startFire, fade));
        var blades = r.Take(r.Kit.Blades);
        int full = blades.roundLeft;

        Assert.True(r.Throw.Tap());
        // The two runs bracket the limit: still throwing at 1.9 s, ended by 2.05 s.
        r.W.RunFor(1.9f);
        Assert.Equal("ThrowBlade", r.State);
        Assert.False(r.Ctrl.StickInputEnabled);
        r.W.RunFor(0.15f);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.False(r.Anim.GetBool("throwBlades"));

        // Carries on to about 4 s, past the 2.125 s at which the fading state reaches its window,
        // so a release during the fade would be noticed.
        r.W.RunFor(2f);
        Assert.Empty(r.Blades());
        Assert.Equal(full, blades.roundLeft);
        Assert.False(r.Ps.isAttacking);
        Assert.Equal(ThirdPersonController.FreeMovement, r.State);
        Assert.True(r.Throw.Tap());
        Assert.True(r.Anim.GetBool("throwBlades"));
    }

    [Fact]
    public void A_release_asked_for_after_the_throw_ended_throws_nothing()
    {
        var r = new RangedRig();
        var blades = r.Take(r.Kit.Blades);
        int full = blades.roundLeft;
        Assert.True(r.Throw.Tap());
        r.Ps.ThrowWeaponAttack_End();
        // Called by hand after the end, as a late animation hook would: the release must spend no
        // round and must not leave isAttacking set.
        r.Ps.ThrowBladesFire();
        r.W.RunFrames(2);
        Assert.Empty(r.Blades());
        Assert.Equal(full, blades.roundLeft);
        Assert.False(r.Ps.isAttacking);
    }

    /// <summary>Free movement and one throw state of a given length with the release hook.</summary>
    static AnimatorController SlowThrowGraph(float length, float startFire, float fade)
    {
        var c = new AnimatorController("slow throw");
        foreach (var b in new[] { "IsJumping", "IsCrouching", "IsGrounded", "Firing", "throwBlades", "Dead", "Pick" }) c.AddBool(b);
        foreach (var i in new[] { "WeaponShootID", "ThrowAttackID", "Recoil_ID", "MeleeAttackID" }) c.AddInt(i);
        foreach (var f in new[] { "InputMagnitude", "Swim", "PickCrate" }) c.AddFloat(f);
        var l = c.BaseLayer;
        var free = l.AddState(ThirdPersonController.FreeMovement, 1f, loop: true);
        l.AddState(ThirdPersonController.FreeCrouch, 1f, loop: true);
        var t = l.AddState("ThrowBlade", length);
        free.AddTransition(t).When("throwBlades");
        // The state has no exit at its end, so only clearing throwBlades leaves it; the 2 s limit,
        // not the animation's length, then decides when the throw is over.
        t.AddTransition(free).WhenNot("throwBlades").Fade(fade);
        // startFire, endFire and allowMovementAt are fractions of the state's length, so startFire
        // has to stay under 0.95 for a window to exist.
        t.AddHook(new RangeThrowAttack_StateScript { characterType = CharacterType.Player, startFire = startFire, endFire = 0.95f, allowMovementAt = 0.97f });
        return c;
    }
}
