/*
 * Follows a melee swing from the press, through the animator state, to the damage on a guard or a
 * breakable prop. Armed supplies a PlayerRig with the bat drawn and a guard parked far off. A test
 * opens the damage window either by playing the attack, whose state hook does it, or directly with
 * SetMeleeHittingTrue, and then uses Put to bring the target onto the weapon. A touch that counts
 * costs the guard 50 health, so the health left tells how many counted.
 */
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

public class MeleeTests
{
    /// <summary>
    /// On the rig's floor, which reaches 150 each way, but far from a weapon held near the origin.
    /// </summary>
    static readonly Vector3 Away = new(40, 0, 40);

    /// <summary>
    /// With one weapon in the set, one click draws the bat and a second puts it away, which the
    /// "unarmed" case below relies on.
    /// </summary>
    static (PlayerRig r, EnemyAI_Alternate guard, HealthManager hm) Armed(int guardHealth = 100)
    {
        var r = new PlayerRig(melee: "y");
        r.SwitchMelee.Click();
        var guard = r.Guard(Away, health: guardHealth);
        r.W.RunFrames(1);
        return (r, guard, guard.GetComponent<HealthManager>()!);
    }

    /// <summary>
    /// The state lasts one second, so normalized time reads as seconds: a touch at 0.1 does
    /// nothing, one between 0.3 and 0.6 hurts, one after 0.6 does nothing, and movement returns
    /// past 0.8.
    /// </summary>
    [Fact]
    public void The_attack_animation_opens_the_damage_window_and_hands_movement_back()
    {
        var (r, guard, hm) = Armed();
        var ps = r.Ps;
        var trail = ps.MeleeWeaponMeshes[0].Owner.GetComponentInChildren<TrailRenderer>(true)!;

        Assert.True(r.MeleeAttack.Click());
        Assert.False(r.Ctrl.StickInputEnabled);
        Assert.True(r.Ctrl.IsBusy);
        r.W.RunFrames(1);
        Assert.Equal(PlayerRig.Attack1State, r.PlayerState);
        Assert.Equal(0, r.Anim.GetInteger("MeleeAttackID"));   // cleared as the state is entered

        // Before the window: touching the guard does nothing.
        r.W.RunUntil(() => r.Anim.NormalizedTime() >= 0.1f, 1f);
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(100, hm.health);
        // Moved off again so that the next Put makes a new touch; a guard left on the weapon would
        // already be overlapping when the window opens.
        r.Put(guard.Owner, Away);

        r.W.RunUntil(() => ps.meleeHitting, 1f);
        Assert.InRange(r.Anim.NormalizedTime(), PlayerRig.WindowStart, PlayerRig.WindowEnd);
        Assert.True(trail.Enabled);
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(50, hm.health);
        Assert.False(guard.canBeHit);
        r.Put(guard.Owner, Away);

        r.W.RunUntil(() => !ps.meleeHitting, 1f);
        Assert.True(r.Anim.NormalizedTime() > PlayerRig.WindowEnd);
        Assert.False(trail.Enabled);
        r.W.RunFor(0.1f);
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(50, hm.health);

        r.W.RunUntil(() => r.Ctrl.StickInputEnabled, 1f);
        Assert.True(r.Anim.NormalizedTime() > PlayerRig.MoveAgainAt);
        Assert.False(r.Ctrl.IsBusy);
        // Movement returns at 0.8 while the state runs on to its exit at 1, so the player is free
        // before the animation ends.
        Assert.Equal(PlayerRig.Attack1State, r.PlayerState);
    }

    [Fact]
    public void Two_touches_of_one_swing_within_0_4_s_hurt_once()
    {
        // Health 200 lets the guard live through both counted hits: 200, 150, 100.
        var (r, guard, hm) = Armed(guardHealth: 200);
        // Opened by hand with no attack playing, so no state hook closes the window between the
        // touches.
        r.Ps.SetMeleeHittingTrue();
        r.Put(guard.Owner, r.WeaponSpot(0));
        r.Put(guard.Owner, Away);
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(150, hm.health);

        // Just past the 0.4 s during which a guard that was hit cannot be hit again.
        r.W.RunFor(0.45f);
        Assert.True(guard.canBeHit);
        // Waiting is not enough: the guard has to leave and come back to make a new touch.
        r.Put(guard.Owner, Away);
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(100, hm.health);
    }

    /// <summary>
    /// The first row is the one that hurts, 100 down to 50; the others each change one condition of
    /// it, which alone must be enough to stop the damage.
    /// </summary>
    [Theory]
    // volume kind, tag of what it touches, window open, health left (from 100)
    [InlineData(PlayerAttackCheck.HittingObject.specialMelee, "Enemy", true, 50)]
    [InlineData(PlayerAttackCheck.HittingObject.rightHand, "Enemy", true, 100)]
    [InlineData(PlayerAttackCheck.HittingObject.leftHand, "Enemy", true, 100)]
    [InlineData(PlayerAttackCheck.HittingObject.rightFoot, "Enemy", true, 100)]
    [InlineData(PlayerAttackCheck.HittingObject.leftFoot, "Enemy", true, 100)]
    [InlineData(PlayerAttackCheck.HittingObject.specialMelee, "Pedestrian", true, 100)]
    [InlineData(PlayerAttackCheck.HittingObject.specialMelee, "Enemy", false, 100)]
    public void Only_a_weapon_volume_with_its_window_open_hurts_a_target_of_its_tags(
        PlayerAttackCheck.HittingObject kind, string tag, bool windowOpen, int healthLeft)
    {
        var (r, guard, hm) = Armed();
        r.Ps.MeleeWeaponMeshes[0].hittingObject = kind;
        guard.Owner.Tag = tag;
        if (windowOpen) r.Ps.SetMeleeHittingTrue();
        r.Put(guard.Owner, r.WeaponSpot(0));
        Assert.Equal(healthLeft, hm.health);
    }

    sealed class Fence : Component, IMeleeBreakable
    {
        /// <summary>
        /// Counts calls, so a touch reported twice would show as 2.
        /// </summary>
        public int Hits;
        public void GetDamage() => Hits++;
    }

    [Fact]
    public void A_breakable_prop_takes_the_swing_in_place_of_an_enemy()
    {
        var (r, _, _) = Armed();
        // The bat's tag list holds just "Enemy", so the prop's tag must be added before the fence
        // can count as a target.
        r.Ps.MeleeWeaponMeshes[0].targetTags.Add("Prop");
        Fence fence = null!;
        r.W.Build(() =>
        {
            var o = r.W.CreateObject("Fence").At(Away);
            o.Tag = "Prop";
            o.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2, 0.4f), Center = new Vector3(0, 1, 0) });
            // Kinematic, so the fence stays where Put places it instead of falling.
            o.AddComponent(new Rigidbody { IsKinematic = true });
            fence = o.AddComponent<Fence>();
        });
        r.Ps.SetMeleeHittingTrue();
        r.Put(fence.Owner, r.WeaponSpot(0));
        Assert.Equal(1, fence.Hits);
    }

    [Theory]
    // situation, whether an attack starts, whether the player turns to the enemy in sight
    [InlineData("standing", true, true)]
    [InlineData("crouching", true, true)]
    [InlineData("swimming", false, false)]
    [InlineData("carrying", false, false)]
    [InlineData("unarmed", false, false)]
    [InlineData("throw released", false, false)]
    [InlineData("dead", false, false)]
    [InlineData("taking down", false, true)]
    public void An_armed_attack_starts_only_when_free_to_swing(string situation, bool starts, bool turns)
    {
        var (r, guard, _) = Armed();
        var ps = r.Ps;
        // Off to the side: the player starts out facing +Z, so facing +X afterwards proves a turn.
        guard.Transform.Position = new Vector3(6, 0, 0);
        ps.enemiesInSight.Add(guard.Owner);
        switch (situation)
        {
            case "crouching":
                r.Ctrl.IsCrouching = true;
                // Waits for the crouch state itself, since the attack has to start from that state
                // and not merely from the flag.
                r.W.RunUntil(() => r.PlayerState == ThirdPersonController.FreeCrouch, 1f);
                break;
            case "swimming": ps.swimAnimatorValue = 0.3f; break;
            case "carrying": ps.inDynamicAction = true; break;
            case "unarmed": r.SwitchMelee.Click(); break;
            case "throw released": ps.isAttacking = true; break;
            case "dead": r.Ctrl.CustomDamage(500); break;
            case "taking down":
                // The flag keeps the state in place: the rig's controller leaves KnockOutAnim3 as
                // soon as KnockOut is false.
                r.Anim.SetBool("KnockOut", true);
                r.Anim.Play("KnockOutAnim3");
                break;
        }
        // Read before the attack because the situation may already have changed it; a refused
        // attack must leave it as it was.
        bool stick = r.Ctrl.StickInputEnabled;

        ps.SpecialMeleeAttack();

        // Checked before a frame runs, while the trigger has not yet been used up by a transition.
        Assert.Equal(starts, r.Anim.GetBool("MyMeleeTrigger"));
        Assert.Equal(starts, r.Ctrl.IsBusy);
        Assert.Equal(starts ? false : stick, r.Ctrl.StickInputEnabled);
        // A dot product above 0.999 means facing within about 2.6 degrees of the enemy.
        Assert.Equal(turns, Vector3.Dot(r.Player.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void A_press_during_AttackB_chains_the_next_attack()
    {
        var (r, _, _) = Armed();
        var bat = r.Ps.MeleeWeaponMeshes[0];
        bat.MeleeAttack_ID = 2;
        r.Ps.SpecialMeleeAttack();
        r.W.RunFrames(2);
        Assert.Equal(PlayerScript.AttackBState, r.PlayerState);

        // The weapon's number picks the state, so changing it on the same bat makes the second
        // press ask for AttackA.
        bat.MeleeAttack_ID = 1;
        // Well inside the one-second swing, so the change of state comes from the chaining
        // transition and not from AttackB running out.
        r.W.RunFor(0.3f);
        r.Ps.SpecialMeleeAttack();
        r.W.RunFrames(1);
        Assert.Equal(PlayerRig.Attack1State, r.PlayerState);
        Assert.True(r.Ctrl.IsBusy);
    }

    [Fact]
    public void Without_an_animation_the_attack_ends_after_2_s_and_an_earlier_end_cancels_that_call()
    {
        var (r, _, _) = Armed();
        var bat = r.Ps.MeleeWeaponMeshes[0];
        r.Ps.SpecialMeleeAttack();              // ended by the state hook near 0.8 s
        r.W.RunUntil(() => r.PlayerState == PlayerRig.Attack1State, 1f);
        r.W.RunUntil(() => r.PlayerState == ThirdPersonController.FreeMovement, 2f);
        Assert.True(r.Ctrl.StickInputEnabled);

        bat.MeleeAttack_ID = 7;                 // no state plays it: only the delayed end can finish it
        r.Ps.SpecialMeleeAttack();
        // The first swing took about one second, so its delayed end would fall about one second
        // into this attack. Still being busy at 1.5 s shows that call was cancelled.
        r.W.RunFor(1.5f);                       // past the first attack's 2 s
        Assert.True(r.Ctrl.IsBusy);
        Assert.False(r.Ctrl.StickInputEnabled);
        // Brings the total to 2.1 s, just past this attack's own delayed end.
        r.W.RunFor(0.6f);
        Assert.False(r.Ctrl.IsBusy);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.Equal(0, r.Anim.GetInteger("MeleeAttackID"));
        Assert.False(r.Ps.meleeHitting);
    }
}
