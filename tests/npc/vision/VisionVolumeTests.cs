using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using static ShadowErrands.Npc.EnemyAI_Alternate;

namespace ShadowErrands.Tests.Npc.Vision;

public class VisionVolumeTests
{
    [Theory]
    // where the player stands (the guard is at the origin facing +Z), a wall between, seen
    [InlineData(0f, 5f, false, true)]      // in the open ahead
    [InlineData(2f, 8.5f, false, true)]    // off the middle of the view, far out
    [InlineData(0f, 5f, true, false)]      // behind a wall inside the volume
    [InlineData(4f, 1.5f, false, false)]   // inside the box, but out to the side of the view
    [InlineData(0f, -4f, false, false)]    // behind the guard
    [InlineData(0f, 11f, false, false)]    // beyond its range
    public void The_front_volume_sees_only_a_player_in_its_view_with_a_clear_line_from_the_eye(float x, float z, bool wall, bool seen)
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        if (wall) v.Wall(new Vector3(0, 1.5f, 2.5f), new Vector3(4, 3, 0.3f));
        v.Settle();
        v.MovePlayer(new Vector3(x, 0, z));
        v.Steps(30);

        Assert.Equal(seen, g.playerDetected);
        Assert.Equal(seen, !g.EnemyVision!.ActiveSelf);
        if (seen)
        {
            Assert.Equal(NPC_STATE.Player_Detected, g.NPCState);
            Assert.Equal(v.Player.Transform, g.aicc!.Target);
        }
    }

    [Fact]
    public void A_player_behind_a_wall_is_seen_on_the_first_physics_step_after_the_wall_goes()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        var wall = v.Wall(new Vector3(0, 1.5f, 2.5f), new Vector3(4, 3, 0.3f));
        v.Settle();
        v.MovePlayer(new Vector3(0, 0, 5));
        v.Steps(30);
        var front = VisionScene.Front(g);
        Assert.True(front.castLine);
        Assert.Equal("Wall", front.hit.Object!.Name);
        Assert.False(g.playerDetected);

        wall.SetActive(false);
        v.Steps(1);
        Assert.True(g.playerDetected);
        Assert.Equal("Player", front.hit.Object!.Name);
    }

    [Fact]
    public void Leaving_the_front_volume_stops_the_line_test()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        v.Wall(new Vector3(0, 1.5f, 2.5f), new Vector3(4, 3, 0.3f));
        v.Settle();
        var front = VisionScene.Front(g);
        v.MovePlayer(new Vector3(0, 0, 5));
        v.Steps(3);
        Assert.True(front.castLine);

        v.MovePlayer(new Vector3(0, 0, -20));
        v.Steps(3);
        Assert.False(front.castLine);
        // With nobody inside, no line runs even though the wall is gone.
        v.World.Find("Wall")!.SetActive(false);
        front.hit = default;
        v.Steps(5);
        Assert.Null(front.hit.Collider);
        Assert.False(g.playerDetected);
    }

    [Theory]
    // volume the player stands in, crouching, name of the player's collider object, noticed
    [InlineData(VisionType.RearVision, false, "Player", true)]
    [InlineData(VisionType.RearVision, true, "Player", false)]
    [InlineData(VisionType.RearVision, false, "PoliceDisguise", false)]
    [InlineData(VisionType.FrontVision, false, "PoliceDisguise", true)]
    [InlineData(VisionType.FrontVision, true, "Player", true)]
    public void Rear_volumes_hear_an_upright_player_without_a_line_of_sight_but_not_a_crouching_or_disguised_one(
        VisionType where, bool crouching, string colliderName, bool noticed)
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero, rear: true);
        // A wall between the guard's back and the player: hearing needs no line.
        v.Wall(new Vector3(0, 1.5f, -0.6f), new Vector3(3, 3, 0.2f));
        v.Settle();
        v.Player.Name = colliderName;
        v.Scene.PlayerController.IsCrouching = crouching;
        v.MovePlayer(where == VisionType.RearVision ? new Vector3(0, 0, -1.5f) : new Vector3(0, 0, 4));
        v.Steps(30);

        Assert.Equal(noticed, g.playerDetected);
        Assert.Equal(noticed, !g.EnemyVision!.ActiveSelf);
    }

    [Fact]
    public void An_upright_player_is_heard_on_the_physics_step_it_enters_the_rear_volume()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero, rear: true);
        v.Scene.PlayerController.IsCrouching = true;
        v.Settle();
        v.MovePlayer(new Vector3(0, 0, -1.5f));
        v.Steps(20);
        Assert.False(g.playerDetected);

        v.Scene.PlayerController.IsCrouching = false;
        v.Steps(1);
        Assert.True(g.playerDetected);
    }

    [Theory]
    // the first guard's setting, partners (and their partners) that join
    [InlineData(AlertPartnersAfter.PlayerDetected, true)]
    [InlineData(AlertPartnersAfter.Both, true)]
    [InlineData(AlertPartnersAfter.Killed, false)]
    [InlineData(AlertPartnersAfter.None, false)]
    public void A_guard_that_sees_the_player_calls_in_its_partners_and_theirs_only_when_its_setting_allows(
        AlertPartnersAfter setting, bool join)
    {
        var v = new VisionScene();
        // B and C stand far off, facing away; only A can see the player.
        var c = v.Guard(new Vector3(20, 0, 0), yaw: 180, name: "C");
        var b = v.Guard(new Vector3(12, 0, 0), yaw: 180, name: "B");
        var a = v.Guard(Vector3.Zero, name: "A");
        VisionKit.LinkPartners(setting, a, b);
        b.partners = new SceneObject?[] { a.Owner, c.Owner };
        v.Settle();
        v.MovePlayer(new Vector3(0, 0, 5));
        v.Steps(10);

        Assert.True(a.playerDetected);
        Assert.Equal(join, b.playerDetected);
        Assert.Equal(join, c.playerDetected);
        Assert.Equal(join, a.partnersAlerted);
        // Partners join the chase; their own eyes stay open until they see for themselves.
        if (join) Assert.Equal(v.Player.Transform, c.aicc!.Target);
        Assert.True(c.EnemyVision!.ActiveSelf);
    }

    [Theory]
    // kind of volume, watched by a guard (else a bare post), seconds to the failure, volume still watching afterwards
    [InlineData(VisionType.Camera, false, 1f, false)]
    [InlineData(VisionType.Camera, true, 1f, false)]
    [InlineData(VisionType.RunOnSight, true, 2f, true)]
    public void Cameras_and_run_on_sight_watchers_fail_the_level_after_their_delay_even_when_the_player_leaves_the_view(
        VisionType kind, bool guard, float delay, bool stillWatching)
    {
        var v = new VisionScene();
        var target = v.World.CreateObject("AlarmPoint").At(new Vector3(-15, 0, 0));
        var caught = v.World.CreateObject("CaughtText");
        caught.SetActive(false);
        EnemyAI_Alternate? enemy = null;
        PlayerDetected volume;
        if (guard)
        {
            enemy = v.Guard(Vector3.Zero, front: kind);
            volume = VisionScene.Front(enemy);
        }
        else volume = v.Post(Vector3.Zero, kind);
        volume.caughtText = caught;
        volume.runOnSightTarget = target.Transform;
        v.Settle();

        v.MovePlayer(new Vector3(0, 0, 5));
        v.World.RunUntil(() => volume.HasCaught, 1f);
        Assert.True(caught.ActiveSelf);
        Assert.Equal(stillWatching, volume.Owner.ActiveInHierarchy);
        v.World.RunFor(0.2f);
        // Leaving the view does not call the failure off.
        v.MovePlayer(new Vector3(0, 0, -25));
        v.World.RunFor(delay - 0.3f);
        Assert.False(v.Scene.Manager.LevelEnded);
        v.World.RunFor(0.2f);
        Assert.True(v.Scene.Manager.LevelEnded);
        Assert.False(v.Scene.Manager.EndedInSuccess);

        if (kind == VisionType.Camera && enemy != null) Assert.True(enemy.playerDetected);
        if (kind == VisionType.RunOnSight)
        {
            Assert.False(enemy!.playerDetected);
            Assert.Equal(target.Transform, enemy.aicc!.Target);
            Assert.Equal(RunSpeed, enemy.nma!.Speed);
        }
    }

    [Fact]
    public void A_run_on_sight_watcher_keeps_raising_the_alarm_every_step_it_sees_the_player()
    {
        var v = new VisionScene();
        var target = v.World.CreateObject("AlarmPoint").At(new Vector3(-15, 0, 0));
        var g = v.Guard(Vector3.Zero, front: VisionType.RunOnSight);
        var volume = VisionScene.Front(g);
        volume.runOnSightTarget = target.Transform;
        v.Settle();
        v.MovePlayer(new Vector3(0, 0, 5));
        v.World.RunUntil(() => volume.HasCaught, 1f);

        // A scene event sends it back to watching; the next clear step sends it off again.
        g.IdleWatch();
        Assert.Null(g.aicc!.Target);
        v.Steps(1);
        Assert.Equal(target.Transform, g.aicc.Target);
        Assert.True(volume.Owner.ActiveInHierarchy);
    }
}
