/*
 * Runs a raft built from its prefab through a simulated river and checks how it floats, rows and
 * steers. Each test calls River for a new world, steps simulated time with RunFor and then reads
 * the raft's transform and body. The rowing test is one long sequence, so its later checks depend
 * on the stick and rower state set earlier.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Vehicles;

public class RaftTests
{
    const float Water = 0.5f;

    static (World w, ScriptedInput input, RaftParts raft) River()
    {
        var w = Harness.NewWorld();
        var input = new ScriptedInput();
        w.Input.Device = input;
        RaftParts raft = null!;
        w.Build(() =>
        {
            // The box is 1 high and centred at -4, so its top lies at -3.5, far below the heights
            // the tests accept around 0.5. A raft resting on the bottom would fail.
            var bed = w.CreateObject("Bed").At(new Vector3(0, -4, 0));
            bed.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            raft = RaftPrefab.Build(w, Water, new Vector3(0, 0, 0));
        });
        return (w, input, raft);
    }

    [Fact]
    public void The_raft_floats_at_the_water_line_and_stays_level()
    {
        var (w, _, raft) = River();
        raft.Root.Transform.Position = new Vector3(0, Water + 1.5f, 0);   // dropped in from above
        w.RunFor(6f);
        float y = raft.Root.Transform.Position.Y;
        Assert.InRange(y, Water - 0.3f, Water + 0.1f);
        Assert.True(raft.Root.Transform.Up.Y > 0.98f);
        Assert.True(raft.Body.Velocity.Length() < 0.1f);
        Assert.True(raft.Floating.Submerged > 0);
    }

    [Fact]
    public void The_stick_rows_it_forward_and_turns_it_only_while_someone_rows()
    {
        var (w, input, raft) = River();
        w.RunFor(2f);
        // This start point serves both halves: less than 0.3 of drift while the rower is inactive,
        // then more than 2 along Z once active, with the stick held forward throughout.
        var at = raft.Root.Transform.Position;
        input.SetAxis(PadAxis.LeftY, -1);
        w.RunFor(3f);
        Assert.True(MathX.FlatDistance(raft.Root.Transform.Position, at) < 0.3f, "drifted with nobody aboard");

        raft.Rower.SetActive(true);
        w.RunFor(4f);
        var p = raft.Root.Transform.Position;
        Assert.True(p.Z - at.Z > 2f, $"at {p}");
        Assert.InRange(p.Y, Water - 0.3f, Water + 0.1f);
        Assert.Equal(1f, raft.RowerAnimator.GetFloat("Speed"), 3);

        // Forward is released first, so the turn has to come from the X axis alone.
        input.SetAxis(PadAxis.LeftY, 0);
        input.SetAxis(PadAxis.LeftX, 1);
        w.RunFor(3f);
        float yaw = MathX.DeltaAngle(0, MathX.Yaw(raft.Root.Transform.Forward));
        Assert.True(yaw < -15f, $"heading {yaw}: stick right turns right");
    }

    [Fact]
    public void The_raft_offers_the_cameras_their_follow_point()
    {
        var (_, _, raft) = River();
        Assert.Same(raft.Root.Transform, raft.CameraFollow.Parent);
        Assert.Equal("CameraFollowTransform", raft.CameraFollow.Owner.Name);
    }
}
