/*
 * Checks what ResetDetection does to a guard that is fighting, unaware or already blinded. The
 * guard loses its target and stance at once, its vision holder is switched off, and a timed
 * sequence switches it on again after seven seconds. The tests step the world to just before and
 * just after that moment.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using static ShadowErrands.Npc.EnemyAI_Alternate;

namespace ShadowErrands.Tests.Npc.Vision;

public class ResetDetectionTests
{
    [Fact]
    public void A_smoke_bomb_stops_a_fighting_guard_at_once_blinds_it_for_seven_seconds_then_it_sees_again()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        v.Settle();
        v.MovePlayer(new Vector3(0, 0, 3));
        // The guard sees the player 3 m ahead by itself and needs time to close in before it takes
        // its stance.
        v.World.RunUntil(() => g.inFightingStance, 5f);
        Assert.True(g.IsSequenceRunning(PunchingSequence));

        g.ResetDetection();
        // No step is run between the reset and these checks, so all of it must happen inside the
        // call.
        Assert.False(g.playerDetected);
        Assert.Equal(NPC_STATE.Idle_Watch, g.NPCState);
        Assert.Null(g.aicc!.Target);
        Assert.Equal(0f, g.nma!.Speed);
        Assert.False(g.inFightingStance);
        Assert.False(g.animator!.GetBool(FightStanceParam));
        Assert.False(g.IsSequenceRunning(PunchingSequence));
        Assert.False(g.EnemyVision!.ActiveSelf);
        Assert.False(VisionScene.Front(g).castLine);
        // What stays: partners are not called again, the tag stays.
        Assert.Equal(Tags.Enemy, g.Owner.Tag);

        var at = g.Transform.Position;
        // 6.9 s here and 0.2 s below bracket the seven-second spell.
        v.World.RunFor(6.9f);
        Assert.False(g.playerDetected);
        Assert.False(g.EnemyVision.ActiveSelf);
        Assert.True(Vector3.Distance(at, g.Transform.Position) < 0.05f);

        // Its eyes open again and, the player still standing in front, it sees anew (and stops watching).
        v.World.RunFor(0.2f);
        Assert.True(g.playerDetected);
        // The holder is off again for another reason than before: a guard that detects the player
        // closes its own eyes.
        Assert.False(g.EnemyVision.ActiveSelf);
        Assert.Equal(v.Player.Transform, g.aicc.Target);
    }

    [Fact]
    public void A_smoke_bomb_on_an_undetected_guard_changes_nothing()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        v.Settle();

        g.ResetDetection();
        // An unaware guard ignores the reset, so no blind spell starts and its eyes stay open.
        Assert.False(g.IsSequenceRunning(ResetDetectionSequence));
        Assert.True(g.EnemyVision!.ActiveSelf);
        v.MovePlayer(new Vector3(0, 0, 4));
        v.Steps(5);
        Assert.True(g.playerDetected);
    }

    [Fact]
    public void A_second_smoke_bomb_during_the_blind_spell_does_not_stretch_it()
    {
        var v = new VisionScene();
        var g = v.Guard(Vector3.Zero);
        v.Settle();
        g.PlayerDetected();
        g.ResetDetection();
        v.World.RunFor(3f);
        g.ResetDetection();
        // 3 + 4.1 = 7.1 s after the first bomb. Had the second restarted the spell, it would last
        // until 10 s and the holder would still be off. The player is far behind the guard, so
        // nothing closes its eyes again.
        v.World.RunFor(4.1f);
        Assert.True(g.EnemyVision!.ActiveSelf);
    }
}
