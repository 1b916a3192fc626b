/*
 * Logs a fight between an awake guard and the player, noting each hit with its time and animator
 * state, and ends in Assert.Fail so that the log appears in the test output.
 */
using System.Numerics;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
namespace ShadowErrands.Tests.Npc;
public class ZzDebug
{
    [Fact]
    public void Dbg()
    {
        var s = new GuardScene(new Vector3(0, 0, 6));
        var g = GuardPrefab.Build(s.World, null, Vector3.Zero, new GuardOptions { Asleep = false, StartsDetected = true });
        var log = new List<string>();
        s.PlayerController.Damaged += d => log.Add($"dmg {d} at {s.World.Time.Time:0.00} state {g.Figure.Animator.CurrentStateName()} {g.Figure.Animator.NormalizedTime():0.00}");
        string last = "";
        // 720 frames, enough for the approach and several punches.
        for (int i = 0; i < 60*12; i++)
        {
            s.World.RunFrames(1);
            var st = g.Figure.Animator.CurrentStateName();
            // Only state changes are logged, which keeps the list short.
            if (st != last) { log.Add($"{s.World.Time.Time:0.00} {st} hit={g.AI.hitting} d={MathX.FlatDistance(g.Root.Transform.Position, s.Player.Transform.Position):0.00}"); last = st; }
        }
        Assert.Fail(string.Join("\n", log));
    }
}
