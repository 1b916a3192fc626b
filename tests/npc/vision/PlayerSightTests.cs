/*
 * Checks how the sight volume around the player wakes sleeping guards, puts them back to sleep and
 * keeps the player's enemiesInSight list. Scene attaches the volume to a distant player and
 * settles one sleeping guard at the origin. Each test then moves the player between Near and Far
 * and runs physics steps, because the volume reacts only as the world advances.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using static ShadowErrands.Npc.EnemyAI_Alternate;

namespace ShadowErrands.Tests.Npc.Vision;

public class PlayerSightTests
{
    const float Radius = 10f;
    /// <summary>
    /// With a radius of 10, a player at 6 m has the guard inside the volume and one at 40 m is well
    /// clear of it.
    /// </summary>
    static readonly Vector3 Near = new(0, 0, 6), Far = new(0, 0, 40);

    static (VisionScene v, PlayerScript ps, EnemyAI_Alternate g) Scene()
    {
        var v = new VisionScene(Far, playerScript: true);
        var ps = v.Player.GetComponent<PlayerScript>()!;
        PlayerSight.Attach(ps, Radius);
        // Asleep and facing away, so it never sees the player by itself.
        var g = v.Guard(Vector3.Zero, yaw: 180, setup: a => a.Optimized_AI = OPTIMIZED_AI.YES);
        v.Settle();
        return (v, ps, g);
    }

    /// <summary>
    /// Waking must switch on every one of these parts and free the body, so a half-woken guard
    /// fails here even if it no longer counts as asleep.
    /// </summary>
    static bool Awake(EnemyAI_Alternate g) =>
        g.Enabled && g.nma!.Enabled && g.aicc!.Enabled && g.animator!.Enabled && g.GetComponent<CharacterMover>()!.Enabled &&
        !g.cacheRigibody!.IsKinematic;

    [Fact]
    public void The_sight_volume_wakes_a_guard_it_reaches_and_puts_it_back_to_sleep_when_it_leaves_it_undetected()
    {
        var (v, ps, g) = Scene();
        Assert.True(g.IsAsleep);
        Assert.True(g.cacheRigibody!.IsKinematic);

        v.MovePlayer(Near);
        v.Steps(2);
        Assert.True(Awake(g));
        Assert.Equal(new[] { g.Owner }, ps.enemiesInSight);

        v.MovePlayer(Far);
        v.Steps(2);
        Assert.True(g.IsAsleep);
        Assert.False(g.Enabled || g.aicc!.Enabled || g.animator!.Enabled || g.GetComponent<CharacterMover>()!.Enabled);
        Assert.True(g.cacheRigibody.IsKinematic);
        Assert.Empty(ps.enemiesInSight);

        // And again: the list never holds a guard twice.
        v.MovePlayer(Near);
        v.Steps(2);
        // This spot is about 6.1 m from the guard, still inside the volume, so moving within it
        // must not list the guard again.
        v.MovePlayer(new Vector3(1, 0, 6));
        v.Steps(2);
        Assert.True(Awake(g));
        Assert.Single(ps.enemiesInSight);
    }

    [Fact]
    public void A_guard_that_has_detected_the_player_keeps_coming_after_it_leaves_the_sight_volume_but_leaves_the_list()
    {
        var (v, ps, g) = Scene();
        v.MovePlayer(Near);
        v.Steps(2);
        // The guard faces away and would not notice the player, so detection is set by hand. It is
        // what keeps the guard awake once the volume has left it.
        g.PlayerDetected();
        v.MovePlayer(Far);
        v.Steps(2);

        Assert.True(Awake(g));
        Assert.Empty(ps.enemiesInSight);
        var at = g.Transform.Position;
        v.World.RunFor(1f);
        // The player waits at z = 40, so a guard in pursuit gains z.
        Assert.True(g.Transform.Position.Z > at.Z + 0.5f);
    }

    [Fact]
    public void An_asleep_guard_told_of_the_player_fights_only_once_the_sight_volume_wakes_it()
    {
        var (v, ps, g) = Scene();
        // A sleeping guard only remembers the detection; it must not move at all until the volume
        // wakes it.
        g.PlayerDetected();
        var at = g.Transform.Position;
        v.World.RunFor(1f);
        Assert.True(g.IsAsleep);
        Assert.Equal(at, g.Transform.Position);

        v.MovePlayer(Near);
        v.World.RunFor(1f);
        Assert.True(Awake(g));
        Assert.True(g.Transform.Position.Z > at.Z + 0.5f);
    }

    [Fact]
    public void A_dead_guard_is_neither_woken_nor_listed()
    {
        var (v, ps, g) = Scene();
        g.GetHit(1000, false);
        v.MovePlayer(Near);
        v.Steps(2);
        // The dead guard's navigation must stay off although the volume now reaches it.
        Assert.False(g.nma!.Enabled);
        Assert.Empty(ps.enemiesInSight);
    }

    [Fact]
    public void The_sight_volume_is_not_taken_for_the_player_by_vision_volumes()
    {
        var (v, _, g) = Scene();
        // The sight sphere reaches far into the guard's view while the player stands behind it.
        v.MovePlayer(new Vector3(0, 0, 4));
        // The sphere around z = 4 spans down to z = -6, in front of a guard that faces -Z. Twenty
        // steps give a mistaken detection time to show.
        v.Steps(20);
        var sight = v.Player.Transform.Find(ObjectNames.PlayerSight)!.Owner;
        Assert.Equal(Layers.Sight, sight.Layer);
        Assert.True(Awake(g));
        Assert.False(g.playerDetected);
    }
}
