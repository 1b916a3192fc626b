/*
 * Plays parts of levels 5 and 9 through a GameplayFixture to check when the garden clock runs and
 * how Ned behaves around the gate. The tests set state directly, such as a position, the in-range
 * list or IsFreed, and then run the world so that its components react. Every test starts its own
 * fixture, but the steps inside one build on each other and must keep their order.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Content;

/// <summary>What levels 5 and 9 add on top of the mechanics they use.</summary>
public class ErrandMechanicsTests
{
    [Fact]
    public void The_garden_clock_holds_at_its_full_time_until_the_first_chore_is_begun()
    {
        var f = new GameplayFixture(Level5.Number).StartPlaying();
        f.World.RunFor(5f);
        Assert.False(f.Manager.allowTimer);
        Assert.Equal(Level5.TimeLimit, f.Manager.Level_clockTime);
        Assert.Equal("04:00", f.Manager.timertext!.Value);

        var rake = f.World.Find("Rake")!.GetComponent<InteractableObjectScript>()!;
        // The rake is put in range by hand, with no walk up to it. The current object is then
        // picked from that list before the interaction is asked for.
        f.Manager.InteractableObjectsInRange.Add(rake);
        f.Manager.SetCurrentInteractableObject();
        f.Manager.InteractWithObject();
        f.World.RunFor(2f);
        Assert.True(f.Manager.allowTimer);
        // Two seconds have run since the chore began, so the clock should be about 2 below its
        // limit, with half a second allowed either way.
        Assert.InRange(f.Manager.Level_clockTime, Level5.TimeLimit - 2.5f, Level5.TimeLimit - 1.5f);
    }

    [Fact]
    public void Ned_takes_his_pose_as_kit_arrives_and_the_gate_only_counts_once_he_is_free()
    {
        var f = new GameplayFixture(Level9.Number).StartPlaying();
        var player = f.Manager.player!;
        var ned = f.World.Find(Level9.NedName)!.GetComponentInChildren<Animator>()!;
        Assert.Equal("Sit", ned.CurrentStateName());

        // Straight to the gate, Ned still tied: nothing.
        player.Transform.Position = Level9.WestGate;
        // Two seconds give a wrong ending time to show. EndedInSuccess stays null, neither true
        // nor false, while the errand is undecided.
        f.World.RunFor(2f);
        Assert.False(f.Manager.LevelEnded);
        Assert.Null(f.Manager.EndedInSuccess);

        // Into the yard in front of him: he looks up, turned to Kit.
        player.Transform.Position = Level9.Ned + new Vector3(0, 0, -5);
        f.World.RunFor(0.5f);
        Assert.Equal("Talk", ned.CurrentStateName());
        // Kit stands 5 units along -Z from Ned, so a dot product above 0.9 means Ned faces within
        // about 26 degrees of that direction.
        Assert.True(Vector3.Dot(ned.Owner.Transform.Forward, -Vector3.UnitZ) > 0.9f);

        // Freed, he follows Kit to the gate, and the errand is done.
        f.World.FindObjectOfType<Level9.Freed>()!.IsFreed = true;
        f.World.Find(Level9.NedName)!.GetComponent<EnemyAI_Alternate>()!.RunToPoint(player.Transform);
        player.Transform.Position = Level9.WestGate;
        f.World.RunUntil(() => f.Manager.LevelEnded, 5f, step: "the errand ends at the gate");
        Assert.True(f.Manager.EndedInSuccess);
    }

    [Fact]
    public void Ned_reaching_the_gate_stops_in_it_looking_out_along_the_road()
    {
        var f = new GameplayFixture(Level9.Number).StartPlaying();
        var ned = f.World.Find(Level9.NedName)!;
        Assert.True(Vector3.Dot(ned.Transform.Forward, Vector3.UnitX) < 0.5f, "he is not looking out of the gate before he gets there");
        // Teleporting him to 0.8 from the gate point tests the arrival alone, without the walk or
        // the player.
        ned.GetComponent<CharacterMover>()!.Teleport(Level9.WestGate + new Vector3(0.8f, 0, 0));
        f.World.RunFrames(4);
        // Looking west, out through the gateway; held there.
        Assert.Equal(270f, ned.Transform.LocalEulerAngles.Y, 1);
        Assert.True(ned.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
