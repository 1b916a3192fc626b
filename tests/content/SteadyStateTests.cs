using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

public class SteadyStateTests
{
    [Fact]
    public void A_running_player_a_driven_car_and_a_rowed_raft_allocate_nothing_frame_after_frame()
    {
        var w = Harness.NewWorld();
        var input = new ScriptedInput();
        w.Input.Device = input;
        PlayerParts player = null!;
        CarParts car = null!;
        RaftParts raft = null!;
        w.Build(() =>
        {
            w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
            player = PlayerPrefab.Build(w);
            player.Root.Transform.Position = new Vector3(0, 0.05f, 0);
            CameraRigs.Player(w, player.Root.Transform);
            car = CarPrefab.Build(w, Color.Blue, new Vector3(20, 0, 0));
            raft = RaftPrefab.Build(w, 3f, new Vector3(-30, 0, 0));
        });
        car.SetDriven(true);
        car.Controller.ReadKeyboard = false;
        car.Controller.Override = new CarInputState { Throttle = 0.4f, Steer = 0.5f };
        raft.Rower.SetActive(true);
        player.Controller.WalkOnly = false;
        input.SetAxis(PadAxis.LeftX, 0.5f);
        input.SetAxis(PadAxis.LeftY, -1f);
        w.RunFor(5f);   // first contacts, first paths, pools filled

        // The least of a few rounds, so a first-time cost of a busy process (a late tier-up, a lazy cache) is left out.
        Assert.Equal(0, Allocations.LeastOver(3, () => w.RunFrames(100)));
        Assert.True(car.Controller.Speed > 1f && player.Controller.IsRunning && raft.Body.Velocity.Length() > 0.2f);
    }
}

public class LevelSteadyStateTests
{
    public static IEnumerable<object[]> AllLevels() =>
        ShadowErrands.Content.Levels.Levels.All.Select(l => new object[] { l.Number });

    // Every registered level, the interface, timer and guards included: once it has settled, a frame makes no garbage.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_in_play_allocates_nothing_frame_after_frame(int level)
    {
        var game = new GameplayFixture(level).StartPlaying();
        game.World.RunFor(3f);   // first contacts, first paths, pools and labels made
        long allocated = Allocations.LeastOver(3, () => game.World.RunFrames(120));
        Assert.Equal(0, allocated);
        Assert.False(game.Manager.LevelEnded);
    }

    // Things that come round every few seconds (the harbour's thunder) make no garbage either.
    [Fact]
    public void The_harbour_storm_flashes_again_and_again_without_garbage()
    {
        var game = new GameplayFixture(3).StartPlaying();
        int flashes = 0;
        game.Manager.ThunderFlash += () => flashes++;
        game.World.RunFor(6f);
        // Each stretch holds a flash and its flicker; the least of three leaves out first-time costs.
        Assert.Equal(0, Allocations.LeastOver(3, () => game.World.RunFor(5.5f)));
        Assert.InRange(flashes, 4, 5);
    }
}
