/*
 * Sets off a grenade and a smoke bomb among placed guards and checks whom they affect. RangedRig
 * supplies the world, with the player at the origin, and the explosives are created directly at
 * Spot without being thrown. The tests run the world up to or just past the explosive's delay,
 * then compare the guards' health and awareness with what was recorded or set before.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player.Ranged;

public class ExplosiveTests
{
    /// <summary>
    /// 12 m from the player, which keeps the player outside the blast, and just above the floor.
    /// </summary>
    static readonly Vector3 Spot = new(0, 0.1f, 12);

    [Fact]
    public void A_grenade_goes_off_after_its_delay_and_hurts_only_the_living_listed_enemies_in_its_blast()
    {
        var r = new RangedRig();
        // offset from the grenade, tag, killed first, damage expected
        var cast = new (Vector3 offset, string tag, bool dead, int damage)[]
        {
            (new Vector3(2, 0, 0), "Enemy", false, GenericExplosionTemplates.GrenadeDamage),
            (new Vector3(0, 0, 3.6f), "Enemy", false, GenericExplosionTemplates.GrenadeDamage),
            (new Vector3(-6, 0, 0), "Enemy", false, 0),
            (new Vector3(-2, 0, 0), "Pedestrian", false, 0),
            (new Vector3(0, 0, -2), "Enemy", true, 0),
        };
        // Filled in the same order as cast, so index i means the same guard in both.
        var guards = new List<GuardParts>();
        foreach (var c in cast) guards.Add(r.Guard((Spot + c.offset) with { Y = 0 }, tag: c.tag));
        r.W.RunFrames(2);
        // 5000 is far more than the guard's 1000 health, so it is dead before the grenade exists.
        for (int i = 0; i < cast.Length; i++) if (cast[i].dead) guards[i].AI.GetHit(5000, false);
        // Both the defeat count and the health values are taken after that kill, so the later
        // comparisons measure the blast alone.
        int before = r.Gm.enemiesDefeated;
        var start = new int[cast.Length];
        for (int i = 0; i < cast.Length; i++) start[i] = guards[i].Health.health;

        var grenade = r.W.Instantiate(GenericExplosionTemplates.Grenade, Spot);
        var bomb = grenade.GetComponent<GenericExplosion>()!;
        // Ends 0.05 s before the delay is over, when nothing may have happened yet; the next run
        // goes 0.15 s past it.
        r.W.RunFor(GenericExplosionTemplates.GrenadeDelay - 0.05f);
        Assert.False(bomb.HasExploded);
        for (int i = 0; i < cast.Length; i++) Assert.Equal(start[i], guards[i].Health.health);

        r.W.RunFor(0.2f);
        Assert.False(grenade.Alive);
        Assert.NotNull(r.W.Find("Blast"));
        // Guards 2 m and 3.6 m away are hurt equally, so damage does not fade with distance there,
        // and the one at 6 m is out of reach. The pedestrian and the dead guard are within reach
        // but unharmed.
        for (int i = 0; i < cast.Length; i++)
            Assert.True(start[i] - cast[i].damage == guards[i].Health.health, $"guard {i}: {guards[i].Health.health} left of {start[i]}");
        Assert.Equal(before, r.Gm.enemiesDefeated);
        Assert.Equal(100f, r.Ctrl.CurrentHealth);
    }

    [Fact]
    public void A_smoke_bomb_blinds_the_fighting_guards_in_its_cloud_and_hurts_nobody()
    {
        var r = new RangedRig();
        // The -0.1 cancels the height of Spot and puts the guard's feet on the floor.
        var nearFighting = r.Guard(Spot + new Vector3(2, -0.1f, 0));
        var nearUnaware = r.Guard(Spot + new Vector3(-2, -0.1f, 0));
        var farFighting = r.Guard(Spot + new Vector3(0, -0.1f, 9));
        r.W.RunFrames(2);
        foreach (var g in new[] { nearFighting, farFighting })
        {
            g.AI.PlayerDetected();
            g.AI.nma!.Speed = 0;   // they stay where they were put rather than chase
        }

        r.W.Instantiate(GenericExplosionTemplates.SmokeBomb, Spot);
        r.W.RunFor(GenericExplosionTemplates.SmokeBombDelay + 0.2f);

        Assert.NotNull(r.W.Find("SmokeCloud"));
        Assert.False(nearFighting.AI.playerDetected);
        // Just the guard that was fighting inside the cloud loses its vision. The unaware one
        // beside it keeps its own, and the fighting one 9 m away still knows of the player.
        Assert.False(nearFighting.Vision.ActiveSelf);
        Assert.False(nearUnaware.AI.playerDetected);
        Assert.True(nearUnaware.Vision.ActiveSelf);
        Assert.True(farFighting.AI.playerDetected);
        foreach (var g in new[] { nearFighting, nearUnaware, farFighting }) Assert.Equal(1000, g.Health.health);
    }
}
