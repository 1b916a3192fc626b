using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Npc;

/// <summary>Level 4's street around the player: walkers placed in sight and returned out of it, lamps lit nearby.</summary>
public class StreetInLevelTests
{
    [Fact]
    public void Walkers_appear_at_nodes_in_sight_and_go_back_to_the_pool_out_of_it()
    {
        var f = new GameplayFixture(Level4.Number).StartPlaying();
        var pool = f.World.FindObjectOfType<PedestrianManager>()!;
        f.World.RunFor(2f);
        var sight = f.World.Find(ObjectNames.PlayerSight)!.GetComponent<SphereCollider>()!;
        var near = pool.pooledObjects.Where(p => p.ActiveSelf).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, p => Assert.NotNull(p.GetComponent<PedestrianBehaviour>()!.ParentNode));

        // Off to the far end of the street: the walkers left behind return, new ones appear ahead.
        f.Manager.player!.GetComponent<CharacterMover>()!.Teleport(new Vector3(46, 0.12f, -4.6f));
        f.World.RunFrames(3);
        var centre = sight.Transform.Position;
        foreach (var p in pool.pooledObjects)
        {
            bool inSight = Vector3.Distance(p.Transform.Position, centre) < sight.Radius - 1f;
            if (p.ActiveSelf) Assert.True(inSight || p.CompareTag(Tags.Enemy), $"{p.Transform.Position} is out of sight but walking");
            else Assert.Null(p.GetComponent<PedestrianBehaviour>()!.ParentNode);
        }
        // Those by the start went back to the pool (and may already walk again at the east end).
        Assert.All(near, p => Assert.True(!p.ActiveSelf || p.Transform.Position.X > 15f, $"still walking at {p.Transform.Position}"));

        // Walking back west, the nodes that come into sight get walkers from the pool again.
        f.Manager.player!.GetComponent<CharacterMover>()!.Teleport(new Vector3(20, 0.12f, -4.6f));
        f.World.RunFrames(3);
        Assert.Contains(pool.pooledObjects, p => p.ActiveSelf && MathX.FlatDistance(p.Transform.Position, new Vector3(6, 0, 4.5f)) < 1.5f);
    }

    [Fact]
    public void Street_lights_light_up_while_the_player_is_near_and_go_dark_after()
    {
        var f = new GameplayFixture(Level4.Number).StartPlaying();
        var lights = f.World.FindObjectsOfType<streetLight>();
        var player = f.Manager.player!;
        var lamp = lights.OrderBy(l => Vector3.Distance(l.Transform.Position, new Vector3(0, 0, 5.3f))).First();
        player.GetComponent<CharacterMover>()!.Teleport(lamp.Transform.Position + new Vector3(1, 0, -1.5f));
        f.World.RunFrames(3);
        Assert.True(lamp.IsLit);
        Assert.True(lamp.lamp!.Color.R > 0.9f);
        player.GetComponent<CharacterMover>()!.Teleport(lamp.Transform.Position + new Vector3(30, 0, -1.5f));
        f.World.RunFrames(3);
        Assert.False(lamp.IsLit);
        Assert.Contains(lights, l => l.IsLit);
        Assert.DoesNotContain(lights, l => l.IsLit && Vector3.Distance(l.Transform.Position, player.Transform.Position) > 12f);
    }
}
