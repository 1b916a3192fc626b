/*
 * Fires guns through a RangedRig and checks what each shot costs and whom it hurts. The first test
 * calls WeaponFire itself, one call per shot, so rounds and hits can be counted exactly. The
 * second only presses the fire input and lets frames run, so aiming, cadence and the stop on
 * release come from the player's own scripts.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Player.Ranged;

public class ShootingTests
{
    [Theory]
    // what stands 4 m ahead (in front of a guard at 8 m), rounds loaded; three shots are fired
    [InlineData("nothing", 2)]
    [InlineData("nothing", 5)]
    [InlineData("nothing", 0)]
    [InlineData("nobody at all", 2)]
    [InlineData("wall", 2)]
    [InlineData("pedestrian", 2)]
    public void Every_loaded_shot_uses_a_round_hit_or_miss_and_an_empty_gun_fires_nothing(string inFront, int loaded)
    {
        var r = new RangedRig();
        var pistol = r.Take(r.Kit.Pistol, rounds: loaded);
        var guard = inFront == "nobody at all" ? null : r.Guard(new Vector3(0, 0, 8));
        var bystander = inFront == "pedestrian" ? r.Guard(new Vector3(0, 0, 4), tag: "Pedestrian") : null;
        if (inFront == "wall") r.Wall(new Vector3(0, 1, 4), new Vector3(2, 2, 0.3f));
        r.W.RunFrames(2);
        var flash = pistol.muzzleFlash!;
        // Switched off first, so that finding it active later can only mean a shot turned it on.
        flash.SetActive(false);

        for (int i = 0; i < 3; i++)
        {
            r.Ps.WeaponFire();
            r.W.RunFrames(1);
        }

        // With 2 loaded the third call finds the gun empty: 2 fired, 0 left. With 5 loaded, 3 are
        // fired and 2 left. With 0 loaded the flash must stay off.
        int fired = Math.Min(loaded, 3);
        Assert.Equal(Math.Max(0, loaded - 3), pistol.roundLeft);
        Assert.Equal(pistol.roundLeft.ToString(), r.Ui.gunAmmo_Count_UI!.Value);
        Assert.Equal(fired > 0, flash.ActiveSelf);
        // Anything standing at 4 m stops the shot, so the guard at 8 m keeps all 1000. The
        // pedestrian is hit as well but must lose no health.
        int expected = inFront == "nothing" ? 1000 - fired * pistol.damage : 1000;
        if (guard != null) Assert.Equal(expected, guard.Health.health);
        if (bystander != null) Assert.Equal(1000, bystander.Health.health);
        if (fired > 0 && guard == null) Assert.Null(pistol.hit.Collider);
        else if (fired > 0)
            Assert.Equal(inFront switch { "nothing" => "Enemy", "wall" => "Untagged", _ => "Pedestrian" }, pistol.hit.Collider.Owner.Tag);
    }

    [Theory]
    // weapon, carrying an object, seconds between shots of its animation
    [InlineData("pistol", false, 0.45f)]
    [InlineData("rifle", false, 0.15f)]
    [InlineData("pistol", true, 0f)]
    public void Holding_fire_turns_to_the_nearest_enemy_and_shoots_until_released(string weapon, bool carrying, float cadence)
    {
        var r = new RangedRig();
        var gun = r.Take(weapon == "pistol" ? r.Kit.Pistol : r.Kit.Rifle);
        int full = gun.roundLeft;
        // Behind the player, to the right; a farther one straight ahead.
        var near = r.GuardInSight(new Vector3(-7, 0, -10));
        // The near guard is √(7² + 10²) ≈ 12.2 m away against 30 m here, so choosing by facing
        // instead of distance would pick the wrong one.
        var far = r.GuardInSight(new Vector3(0, 0, 30));
        r.Ps.inDynamicAction = carrying;
        r.W.RunFrames(2);

        var hitTimes = new List<double>();
        int last = near.Health.health;
        Assert.True(r.Fire.Press());
        for (int i = 0; i < 120; i++)
        {
            r.W.RunFrames(1);
            // A hit is noticed by the drop in health, at most one per frame.
            if (near.Health.health != last) { hitTimes.Add(r.W.Time.Time); last = near.Health.health; }
        }

        if (carrying)
        {
            Assert.False(r.Ps.isFiring);
            Assert.Equal(ThirdPersonController.FreeMovement, r.State);
            Assert.Equal(full, gun.roundLeft);
            return;
        }
        var facing = r.Player.Transform.Forward;
        var toNear = Vector3.Normalize(new Vector3(-7, 0, -10));
        Assert.True(Vector3.Dot(facing, toNear) > 0.999f, $"facing {facing}");
        Assert.Same(near.Root, r.Ps.currentFireTarget);
        Assert.True(hitTimes.Count >= 3, $"{hitTimes.Count} hits");
        for (int i = 1; i < hitTimes.Count; i++) Assert.InRange(hitTimes[i] - hitTimes[i - 1], cadence - 0.02, cadence + 0.02);
        // Rounds spent equal hits seen, so a shot that missed would show up here.
        Assert.Equal(full - hitTimes.Count, gun.roundLeft);
        Assert.Equal(1000 - hitTimes.Count * gun.damage, near.Health.health);
        Assert.Equal(1000, far.Health.health);

        r.Fire.Release();
        Assert.False(r.Ps.isFiring);
        Assert.Null(r.Ps.currentFireTarget);
        Assert.Equal(0, r.Anim.GetInteger("WeaponShootID"));
        // One second outlasts both cadences, so a gun still firing would have used another round.
        r.W.RunFor(1f);
        Assert.Equal(ThirdPersonController.FreeMovement, r.State);
        Assert.Equal(full - hitTimes.Count, gun.roundLeft);
    }
}
