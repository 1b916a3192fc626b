/*
 * Throws one blade at one target per test row and checks the damage and whether the blade stops.
 * The world is built without a player rig: the target stands 5 m along +Z, the blade is created at
 * the origin at chest height and given its speed directly. After half a second, a blade that
 * stopped must be gone and one that passed must be well beyond the target.
 */
using ShadowErrands.Content.Prefabs;
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player.Ranged;

public class BladeHitTests
{
    /// <summary>
    /// The unaware enemy loses 200 of its 300 health, the alert one just BladeDamage, and the dead
    /// one nothing, though it still stops the blade. The -1 on the wall rows is never compared,
    /// since they have neither enemy nor player.
    /// </summary>
    [Theory]
    // what the blade flies into, health it leaves there (from 300; the player from 100), the blade stops
    [InlineData("unaware enemy", 100, true)]
    [InlineData("alert enemy", 300 - ThrowProjectiles.BladeDamage, true)]
    [InlineData("dead enemy", 300, true)]
    [InlineData("player", 100 - NinjaBlades.PlayerDamage, true)]
    [InlineData("its thrower", 100, false)]
    [InlineData("weapon-proof wall", -1, true)]
    [InlineData("plain wall", -1, false)]
    public void A_blade_kills_the_unaware_hurts_the_alert_and_the_player_and_stops_where_it_should(string target, int healthLeft, bool stops)
    {
        var w = Harness.NewWorld();
        EnemyAI_Alternate? enemy = null;
        ThirdPersonController? player = null;
        SceneObject struck = null!;
        w.Build(() =>
        {
            var at = new Vector3(0, 0, 5);
            struck = w.CreateObject(target).At(at);
            switch (target)
            {
                // Both rows build the same player; what sets them apart is the Thrower assigned to
                // the blade later.
                case "player":
                case "its thrower":
                    struck.Tag = "Player";
                    struck.AddComponent<CharacterMover>();
                    player = struck.AddComponent<ThirdPersonController>();
                    break;
                case "weapon-proof wall":
                case "plain wall":
                    // Raised by 1 m so that the 2 m high box reaches from the ground to 2 m,
                    // across the blade's path at 1.2 m. The two walls differ in their layer alone.
                    struck.Transform.Position = at + new Vector3(0, 1, 0);
                    struck.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.2f) });
                    if (target == "weapon-proof wall") struck.Layer = Layers.NameToLayer(NinjaBlades.StopLayerName);
                    break;
                default:
                    struck.Tag = "Enemy";
                    struck.AddComponent<CharacterMover>();
                    struck.AddComponent(new HealthManager { health = 300 });
                    struck.AddComponent<AudioSource>().PlayOnAwake = false;
                    enemy = struck.AddComponent<EnemyAI_Alternate>();
                    enemy.Optimized_AI = EnemyAI_Alternate.OPTIMIZED_AI.NO;
                    break;
            }
        });
        // Lets the new components start up before their flags are forced.
        w.RunFrames(2);
        if (target == "alert enemy") enemy!.playerDetected = true;
        // Marks the enemy dead without taking health, so a remaining 300 shows that the blade did
        // no damage.
        if (target == "dead enemy") enemy!.isDead = true;

        var blade = w.Instantiate(ThrowProjectiles.Blade, new Vector3(0, 1.2f, 0), Quaternion.Identity);
        if (target == "its thrower") blade.GetComponent<NinjaBlades>()!.Thrower = struck;
        blade.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitZ * PlayerWeaponScript.BladeSpeed;
        w.RunFor(0.5f);

        Assert.Equal(stops, !blade.Alive);
        // The target is at 5 m, so being past 6 m shows that the blade flew through and did not
        // merely stay alive in front of it.
        if (!stops) Assert.True(blade.Transform.Position.Z > 6f, $"blade at {blade.Transform.Position}");
        if (enemy != null) Assert.Equal(healthLeft, enemy.hm!.health);
        if (player != null) Assert.Equal(healthLeft, player.CurrentHealth);
    }
}
