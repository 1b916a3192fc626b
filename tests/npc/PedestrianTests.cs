/*
 * Checks how PedestrianManager hands out pooled walkers and how those walkers behave once placed.
 * Street builds a floor, a manager, a pool and four nodes; a test links nodes as it needs, calls
 * Shoot with a node's object to place a walker there, and runs the world. Return gives a walker
 * back so that a later Shoot can use it again. PedestrianPlacementTests builds its own smaller
 * world to test placing a walker on an occupied spot.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Npc;

public class PedestrianTests
{
    sealed class Street
    {
        public readonly World World = Harness.NewWorld();
        public PedestrianManager Pool = null!;
        /// <summary>
        /// They stand 8 m apart along X, at 0, 8, 16 and 24, and have no links until a test adds
        /// some.
        /// </summary>
        public readonly Nodes[] Nodes = new Nodes[4];

        public Street(int pedestrians, float speed = 0.3f)
        {
            World.Build(() =>
            {
                World.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
                World.CreateObject(GameManager.ObjectName).AddComponent<GameManager>();
                var o = World.CreateObject(PedestrianManager.ObjectName);
                Pool = o.AddComponent<PedestrianManager>();
                // Size and templates are set inside World.Build, so they are ready before the pool
                // starts and fills itself.
                Pool.noOfPeds = pedestrians;
                Pool.pedsToPool = new[] { With(StreetPrefabs.PedestrianTemplate(0), speed), With(StreetPrefabs.PedestrianTemplate(1), speed) };
                for (int i = 0; i < Nodes.Length; i++) Nodes[i] = StreetPrefabs.Node(World, o, "Node" + i, new Vector3(i * 8, 0, 0));
            });
            World.RunFrames(2);
        }

        /// <summary>
        /// Wraps a template so that every walker the pool creates from it gets the given speed at
        /// creation, before its first outing.
        /// </summary>
        static Func<World, SceneObject> With(Func<World, SceneObject> template, float speed) => w =>
        {
            var o = template(w);
            o.GetComponent<PedestrianBehaviour>()!.speed = speed;
            return o;
        };

        /// <summary>
        /// Each call builds a new list from the current state, so a list taken earlier does not
        /// change when walkers come or go.
        /// </summary>
        public List<SceneObject> Active => Pool.pooledObjects.Where(p => p.ActiveSelf).ToList();
    }

    [Fact]
    public void An_exhausted_pool_places_nothing_and_the_dead_are_never_placed_again()
    {
        var s = new Street(2);
        StreetPrefabs.Link(s.Nodes[0], s.Nodes[1]);
        // Three requests meet a pool of two, so the third finds nobody free and must pass without
        // placing or creating anyone.
        for (int i = 0; i < 3; i++) s.Pool.Shoot(s.Nodes[i].Owner);
        s.World.RunFrames(2);
        Assert.Equal(2, s.Active.Count);
        Assert.Null(s.Pool.GetPooledObject());

        var dead = s.Active[0].GetComponent<EnemyAI_Alternate>()!;
        dead.GetHit(EnemyAI_Alternate.KillingBlow, false);
        s.World.RunFor(6f);   // the body is cleared away after five seconds
        Assert.False(dead.Owner.ActiveSelf);
        // Returning the one living walker leaves a single candidate for the two requests below. If
        // the dead one were reused, two would be active.
        PedestrianManager.Return(s.Active.Single());
        s.Pool.Shoot(s.Nodes[2].Owner);
        s.Pool.Shoot(s.Nodes[3].Owner);
        s.World.RunFrames(2);
        var placed = Assert.Single(s.Active);
        Assert.NotSame(dead.Owner, placed);
    }

    [Fact]
    public void A_pedestrian_walks_at_its_own_speed_on_every_outing()
    {
        var s = new Street(1, speed: 0.3f);
        StreetPrefabs.Link(s.Nodes[0], s.Nodes[1]);
        // A pool of one means the same object goes out each time, so a speed that drifted or was
        // scaled again on reuse would show from the second outing.
        for (int outing = 1; outing <= 3; outing++)
        {
            s.Pool.Shoot(s.Nodes[0].Owner);
            s.World.RunFor(0.5f);
            var ped = Assert.Single(s.Active);
            Assert.Equal(0.3f, ped.GetComponent<NavAgent>()!.Speed);
            Assert.Equal(PedestrianBehaviour.WalkStoppingDistance, ped.GetComponent<NavAgent>()!.StoppingDistance);
            PedestrianManager.Return(ped);
            s.World.RunFrames(1);
        }
    }

    [Theory]
    [InlineData(0)]   // a node without links
    [InlineData(1)]   // a node linked to one other
    public void A_placed_pedestrian_heads_for_a_linked_node_or_stays_when_there_is_none(int links)
    {
        var s = new Street(1);
        // The link is added to node 0 alone, which leaves exactly one possible target.
        if (links == 1) s.Nodes[0].connect_Nodes.Add(s.Nodes[3].Owner);
        s.Pool.Shoot(s.Nodes[0].Owner);
        s.World.RunFor(1f);
        var walk = Assert.Single(s.Active).GetComponent<PedestrianBehaviour>()!;
        Assert.Same(s.Nodes[0].Owner, walk.ParentNode);
        var target = links == 0 ? null : s.Nodes[3].Owner;
        Assert.Same(target, walk.currentTargetNode);
        // Without a link both sides are null: the walker is placed and keeps its ParentNode, but
        // has nowhere to go.
        Assert.Same(target?.Transform, walk.aicc!.Target);
    }

    [Fact]
    public void A_pedestrian_that_is_hit_stops_wandering_and_fights()
    {
        var s = new Street(1);
        StreetPrefabs.Link(s.Nodes[0], s.Nodes[1]);
        s.Pool.Shoot(s.Nodes[0].Owner);
        s.World.RunFrames(2);
        var ped = s.Active.Single();
        ped.GetComponent<EnemyAI_Alternate>()!.GetHit(10, false);
        // No frame runs after the hit, so wandering must end and the tag must change within
        // GetHit.
        Assert.False(ped.GetComponent<PedestrianBehaviour>()!.Enabled);
        Assert.Equal(Tags.Enemy, ped.Tag);
    }
}

public class PedestrianPlacementTests
{
    [Fact]
    public void A_walker_placed_where_someone_stands_is_put_on_the_ground_beside_them()
    {
        var w = Harness.NewWorld();
        PedestrianManager pool = null!;
        Nodes node = null!;
        w.Build(() =>
        {
            w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var stander = w.CreateObject("Stander").At(new Vector3(0, 0, 0));
            // With a height of 1.8 and its centre at 0.9, the stander's feet are at ground level,
            // right on the node where the walker is to be placed.
            stander.AddComponent(new CharacterMover { Height = 1.8f, Radius = 0.3f, Center = new Vector3(0, 0.9f, 0) });
            var o = w.CreateObject(PedestrianManager.ObjectName);
            pool = o.AddComponent<PedestrianManager>();
            pool.noOfPeds = 1;
            pool.pedsToPool = new[] { StreetPrefabs.PedestrianTemplate(2) };
            node = StreetPrefabs.Node(w, o, "Node", Vector3.Zero);
        });
        w.RunFrames(2);
        pool.Shoot(node.Owner);
        w.RunFor(1f);
        var ped = pool.pooledObjects.Single(p => p.ActiveSelf);
        // A height near zero rules out a walker standing on the other's head at about 1.8.
        Assert.InRange(ped.Transform.Position.Y, -0.1f, 0.3f);
        // The lower bound of 0.6 is twice the stander's radius, and the upper one keeps the walker
        // close to its node.
        Assert.InRange(MathX.FlatDistance(ped.Transform.Position, Vector3.Zero), 0.6f, 1.5f);
    }
}
