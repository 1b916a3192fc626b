/*
 * Plays level 2 through GameplayFixture to check that the sight volume and guard vision work with
 * the level's own guards. It first compares the player's list with measured distances, then puts
 * the player in front of the nearest guard and waits to be seen.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Npc.Vision;

public class VisionInLevelTests
{
    [Fact]
    public void In_level_2_the_sight_volume_lists_the_guards_near_the_player_and_one_sees_the_player_stepping_into_its_view()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var ps = f.Manager.player!.GetComponent<PlayerScript>()!;
        // Attached only when the player has none, so it never carries two volumes.
        if (ps.Transform.Find(ObjectNames.PlayerSight) == null) PlayerSight.Attach(ps);
        // The volume needs a few frames to find the guards before its list is read.
        f.World.RunFrames(3);

        var guards = f.World.FindObjectsOfType<EnemyAI_Alternate>();
        var me = ps.Transform.Position;
        // Nearest first. The position in me is a copy, so it still holds the starting point after
        // the player is moved.
        guards.Sort((a, b) => Vector3.Distance(a.Transform.Position, me).CompareTo(Vector3.Distance(b.Transform.Position, me)));
        var g = guards[0];
        Assert.All(guards, x => Assert.False(x.playerDetected));
        foreach (var x in guards)
            Assert.Equal(Vector3.Distance(x.Transform.Position, me) < PlayerSight.DefaultRadius, ps.enemiesInSight.Contains(x.Owner));

        // Three metres in front of it, in the open.
        f.Manager.player.Transform.Position = g.Transform.Position + MathX.Flat(g.Transform.Forward) * 3f;
        f.World.RunUntil(() => g.playerDetected, 1f);
        Assert.Equal(ps.Transform, g.aicc!.Target);
        Assert.Contains(g.Owner, ps.enemiesInSight);
        // Being seen by an ordinary guard starts a chase but does not end the level.
        Assert.False(f.Manager.LevelEnded);
    }
}
