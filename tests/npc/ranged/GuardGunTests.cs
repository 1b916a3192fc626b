/*
 * Runs gunmen built from the guard prefab through simulated time and checks when their shots land.
 * Gunman sets up the scene, the guard and a list of hit times, which the player's Damaged event
 * fills while a test advances the world. The tests then compare gaps between those times with the
 * gun's fire rate and with RangedWeapons.BurstPause. Where a test inspects or calls RangedWeapons
 * directly, it first runs two frames so the guard has its weapon in hand.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Npc.Ranged;

public class GuardGunTests
{
    /// <summary>A gunman at the origin, already after the player, who stands 5 m ahead of it.</summary>
    static (GuardScene scene, GuardParts guard, List<double> hits) Gunman(GuardWeapon kind, Action<GuardScene>? extra = null)
    {
        var scene = new GuardScene(new Vector3(0, 0, 5));
        // The large health pool leaves room for many hits, so the player's death does not cut a
        // timing run short.
        scene.PlayerController.MaxHealth = scene.PlayerController.CurrentHealth = 1000;
        // Extra scenery goes in before the guard is built, so it already stands in the way when
        // the first shot is fired.
        extra?.Invoke(scene);
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero,
            new GuardOptions { Asleep = false, StartsDetected = true, Weapon = kind, Vision = false });
        var hits = new List<double>();
        // The handler reads guard.Gun on each hit, so the weapon kind must be one that gives the
        // guard a gun. Times are appended as the world runs, which keeps the list in ascending
        // order.
        scene.PlayerController.Damaged += d =>
        {
            Assert.Equal(guard.Gun!.damage, d);
            hits.Add(scene.World.Time.Time);
        };
        return (scene, guard, hits);
    }

    [Theory]
    [InlineData(GuardWeapon.Pistol)]
    [InlineData(GuardWeapon.Rifle)]
    public void A_gunman_fires_until_a_burst_of_hits_has_landed_then_pauses_3_seconds(GuardWeapon kind)
    {
        var (scene, guard, hits) = Gunman(kind);
        var gun = guard.Gun!;
        var ranged = guard.Root.GetComponent<RangedWeapons>()!;
        scene.World.RunFrames(2);
        Assert.Same(gun, ranged.Current_Equipped_Weapon);
        Assert.True(gun.Owner.ActiveInHierarchy);
        Assert.Equal(gun.Weapon_Attack_Range, guard.AI.nma!.StoppingDistance);

        // NaN means the end of the pause has not been seen yet, so only the first one is recorded.
        double pauseEnded = double.NaN;
        int refilled = -1;
        bool wasFiring = false;
        scene.World.RunUntil(() =>
        {
            // isFiring stays true through the pause and drops when it is over, so this falling
            // edge marks the end of the pause and not the last shot. The burst counter is read in
            // the same frame to show it is refilled by then.
            if (wasFiring && !ranged.isFiring && double.IsNaN(pauseEnded))
            {
                pauseEnded = scene.World.Time.Time;
                refilled = gun.remainingBurst;
            }
            wasFiring = ranged.isFiring;
            // One hit more than a burst holds is needed, because hits[n] below is the first hit of
            // the second burst.
            return hits.Count > gun.attack_Per_Busts;
        }, 4f + gun.attack_Per_Busts * gun.fireRate + RangedWeapons.BurstPause);

        int n = gun.attack_Per_Busts;
        // Hits and flags are seen once a frame, so the gaps get 0.03 s of leeway either way.
        for (int i = 1; i < n; i++) Assert.InRange(hits[i] - hits[i - 1], gun.fireRate - 0.03, gun.fireRate + 0.03);
        Assert.InRange(pauseEnded - hits[n - 1], RangedWeapons.BurstPause - 0.03, RangedWeapons.BurstPause + 0.03);
        Assert.Equal(gun.attack_Per_Busts, refilled);
        // The next burst waits for the fire animation asked for once the pause is over.
        Assert.InRange(hits[n] - pauseEnded, 0, 1);
    }

    [Fact]
    public void A_gunman_whose_shots_miss_keeps_firing_without_a_pause()
    {
        var (scene, guard, hits) = Gunman(GuardWeapon.Pistol, sc =>
        {
            // The wall stands halfway between the gunman at z = 0 and the player at z = 5, and
            // reaches from the ground to 2.4 m.
            var wall = sc.World.CreateObject("Wall").At(new Vector3(0, 1.2f, 2.5f));
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 2.4f, 0.3f) });
        });
        var gun = guard.Gun!;
        // Shots that miss raise no Damaged event, so each moment the muzzle flash switches on is
        // counted as a shot.
        var flash = gun.muzzleFlash!.GetComponent<ParticleEmitter>()!;
        var shots = new List<double>();
        bool was = false;
        for (int i = 0; i < 60 * 9; i++)
        {
            scene.World.RunFrames(1);
            if (flash.IsEmitting && !was) shots.Add(scene.World.Time.Time);
            was = flash.IsEmitting;
        }

        Assert.Empty(hits);
        Assert.True(shots.Count >= 8, $"{shots.Count} shots");
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], gun.fireRate - 0.03, gun.fireRate + 0.03);
        // Only hits use up the burst: after at least eight misses the counter is still full, which
        // is why no pause comes.
        Assert.Equal(gun.attack_Per_Busts, gun.remainingBurst);
        Assert.True(guard.AI.rangedWeapons!.isFiring);
        Assert.Equal("Wall", guard.AI.rangedWeapons.hit.Collider.Owner.Name);
    }

    [Fact]
    public void After_the_burst_limit_reset_every_later_burst_ends_on_its_first_hit()
    {
        var (scene, guard, hits) = Gunman(GuardWeapon.Pistol);
        var ranged = guard.Root.GetComponent<RangedWeapons>()!;
        scene.World.RunFrames(2);
        // A target is set by hand so that finding null later proves the reset cleared it.
        ranged.lastTarget = scene.Player;
        ranged.ResetBurstLimit();
        // The reset finishes only after a delay as long as the burst pause, hence the wait just
        // beyond it.
        scene.World.RunFor(RangedWeapons.BurstPause + 0.05f);
        Assert.Equal(1, guard.Gun!.attack_Per_Busts);
        Assert.Null(ranged.lastTarget);
        Assert.False(ranged.lookingAtEnemy);

        scene.World.RunUntil(() => hits.Count >= 6, 20f);
        // The burst running at the reset keeps its three; refilled bursts hold one.
        Assert.InRange(hits[2] - hits[1], 0.6, 0.8);
        // Hits 0 to 2 belong to the running burst. From hit 3 on each burst holds one hit, so
        // every gap contains a whole pause.
        for (int i = 3; i < 6; i++) Assert.True(hits[i] - hits[i - 1] >= RangedWeapons.BurstPause, $"hit {i} after {hits[i] - hits[i - 1]:0.00} s");
    }

    [Fact]
    public void A_guards_thrown_blade_hurts_the_player_and_not_the_guard_that_threw_it()
    {
        var scene = new GuardScene(new Vector3(0, 0, 5));
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { Asleep = false, Weapon = GuardWeapon.Pistol, Vision = false });
        // The gun launches whatever this field names, so swapping it turns the next projectile
        // into a blade.
        guard.Gun!.projectile_prefab = ThrowProjectiles.Blade;
        scene.World.RunFrames(2);
        // Calling this directly skips the firing sequence and releases one blade, so the health
        // lost must equal exactly one blade's damage.
        guard.AI.rangedWeapons!.Instantiate_Projectile();
        scene.World.RunFor(0.5f);
        Assert.Equal(100 - NinjaBlades.PlayerDamage, scene.PlayerController.CurrentHealth);
        Assert.Equal(100, guard.Health.health);
        // The blade must also have removed itself from the world within the half second.
        Assert.Empty(scene.World.FindObjectsOfType<NinjaBlades>());
    }

    [Fact]
    public void A_guard_with_no_gun_fires_nothing()
    {
        var scene = new GuardScene(new Vector3(0, 0, 3));
        // The options name no weapon, so both calls below have to return quietly and start no
        // sequence.
        var guard = GuardPrefab.Build(scene.World, null, Vector3.Zero, new GuardOptions { Asleep = false, Vision = false });
        scene.World.RunFrames(2);
        var ranged = guard.Root.GetComponent<RangedWeapons>()!;
        ranged.Fire();
        ranged.Instantiate_Projectile();
        Assert.False(ranged.IsSequenceRunning(RangedWeapons.FireSequence));
        scene.World.RunFor(1f);
        Assert.Equal(100, scene.PlayerController.CurrentHealth);
    }
}
