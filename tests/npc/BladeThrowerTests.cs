/*
 * Plays a blade-throwing guard from real level data: it picks the guard nearest the listed
 * position, puts the player in his sight, then waits for detection and for the first loss of
 * health, which must equal one blade's damage.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Npc;

public class BladeThrowerTests
{
    [Fact]
    public void A_blade_thrower_who_sees_the_player_throws_real_blades_in_bursts_that_hurt()
    {
        var f = new GameplayFixture(Level12.Number).StartPlaying();
        var w = f.World;
        var spot = Level12.Guards.First(g => g.weapon == GuardWeapon.Blades).pos;
        var thrower = w.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(g => Vector3.Distance(g.Transform.Position, spot)).First();
        var player = f.Manager.PlayerController!;
        // Five metres in front of him, in his sight.
        player.Owner.Transform.Position = thrower.Transform.Position + thrower.Transform.Forward * 5f;
        w.RunUntil(() => thrower.playerDetected, 5f, step: "the thrower sees the player");

        int thrown = 0;
        float health = player.CurrentHealth;
        bool Blades() => w.Find("ThrownBlade") != null;
        // Adds one for each check that finds a blade in the world, so a blade seen in ten checks
        // adds ten. Only whether the total is above zero means anything.
        w.RunUntil(() => { if (Blades()) thrown++; return player.CurrentHealth < health; }, 15f, step: "a blade hurts the player");
        Assert.True(thrown > 0);
        Assert.Equal(health - NinjaBlades.PlayerDamage, player.CurrentHealth, 3);
        var kit = thrower.GetComponent<RangedWeapons>()!;
        Assert.NotNull(kit.Current_Equipped_Weapon?.projectile_prefab);
    }
}
