using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

/// <summary>Level 4's traffic in play: the cars are solid and one that hits the player hurts.</summary>
public class TrafficHitTests
{
    [Fact]
    public void A_passing_car_knocks_the_player_standing_in_its_lane_and_nobody_walks_through_it()
    {
        var f = new GameplayFixture(Level4.Number).StartPlaying();
        var w = f.World;
        var player = f.Manager.player!;
        var controller = player.GetComponent<ThirdPersonController>()!;
        var car = w.FindObjectsOfType<PooledTrack>().Where(t => t.Owner.ActiveInHierarchy).OrderBy(t => t.Transform.Position.X).First();
        // A few metres ahead of the car, in the middle of its lane.
        var ahead = car.Transform.Position + car.Transform.Forward * 8f;
        player.GetComponent<CharacterMover>()!.Teleport(ahead with { Y = 0.05f });
        int health = (int)controller.CurrentHealth;
        float closest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            w.RunFrames(1);
            var d = player.Transform.Position - car.Transform.Position;
            // Inside the car's outline means walked through it.
            var local = new Vector3(Vector3.Dot(d, car.Transform.Right), 0, Vector3.Dot(d, car.Transform.Forward));
            closest = MathF.Min(closest, MathF.Max(MathF.Abs(local.X) - 0.85f, MathF.Abs(local.Z) - 2.05f));
        }
        Assert.True(controller.CurrentHealth < health, $"health {controller.CurrentHealth} of {health} after the car came through");
        Assert.True(closest > -0.2f, $"the player stood {-closest:0.00} m inside the car");
    }
}
