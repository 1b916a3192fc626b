using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Physics;

/// <summary>Trigger volumes that only take reports about objects of some tags, as vision volumes do.</summary>
public class TriggerInterestTests
{
    sealed class Watcher : Component
    {
        static readonly string[] PlayerOnly = { "Player" };
        public readonly List<string> Events = new();
        public override IReadOnlyList<string> TriggerReportTags => PlayerOnly;
        public override void OnTriggerEnter(Collider other) => Events.Add("+" + other.Owner.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("-" + other.Owner.Name);
    }

    /// <summary>A guard-like body (kinematic, tagged "Enemy") with a 6 m watching volume around it.</summary>
    static Watcher Guard(World w, string name, Vector3 at)
    {
        var body = PhysicsFixtures.Box(w, name, at + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), tag: "Enemy");
        body.AddComponent(new Rigidbody { IsKinematic = true });
        var volume = PhysicsFixtures.Box(w, name + "Vision", Vector3.Zero, new Vector3(6, 2, 6), trigger: true, parent: body);
        return volume.AddComponent(new Watcher());
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("Untagged", false)]
    public void A_volume_for_players_reports_a_player_walking_through_and_tracks_nobody_else(string tag, bool reported)
    {
        var w = Harness.NewWorld();
        Watcher watcher = null!;
        CharacterMover visitor = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            watcher = Guard(w, "Guard", new Vector3(0, 0, 6));
            visitor = PhysicsFixtures.Mover(w, "Visitor", new Vector3(2, 0.02f, -1), tag);
        });
        w.Walk(visitor, new Vector3(0, 0, 2), 200);   // beside the guard, into its volume (z 3..9) as far as z 7
        int pairsInside = w.Physics.TriggerPairCount;
        w.Walk(visitor, new Vector3(0, 0, 2), 150);   // on past it
        Assert.True(visitor.Transform.Position.Z > 12f);

        Assert.Equal(reported ? new[] { "+Visitor", "-Visitor" } : Array.Empty<string>(), watcher.Events);
        Assert.Equal(reported ? 1 : 0, pairsInside);
    }

    sealed class NodeSeeker : Component
    {
        static readonly string[] Nodes = { "Node" };
        public readonly List<string> Events = new();
        public override IReadOnlyList<string> TriggerReportTags => Nodes;
        public override void OnTriggerEnter(Collider other) => Events.Add("+" + other.Owner.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("-" + other.Owner.Name);
    }

    // A walker that takes reports about path nodes, of which there are far more than a short list holds, so its
    // scan looks along its stretch of the level: it meets each node it passes (and a long one beside the path)
    // once, in order, and none it does not pass.
    [Theory]
    [InlineData(1f)]    // east along the row
    [InlineData(-1f)]   // west, from the far end
    public void A_walker_among_many_path_nodes_meets_exactly_those_it_passes(float heading)
    {
        var w = Harness.NewWorld();
        NodeSeeker seeker = null!;
        CharacterMover walker = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w, size: 120);
            for (int i = 0; i < 40; i++)
                PhysicsFixtures.Box(w, "Node" + i, new Vector3(-40 + i * 2, 0.5f, i % 2 == 0 ? 0 : 6), new Vector3(0.5f, 1, 0.5f), trigger: true, tag: "Node");
            // Longer than any stretch the scan looks along.
            PhysicsFixtures.Box(w, "Quay", new Vector3(0, 0.5f, 1.5f), new Vector3(60, 1, 0.5f), trigger: true, tag: "Node");
            // Shorter: found by where it starts, well behind the walker by the time it leaves it.
            PhysicsFixtures.Box(w, "Plaza", new Vector3(0, 0.5f, 2f), new Vector3(10, 1, 0.5f), trigger: true, tag: "Node");
            walker = PhysicsFixtures.Mover(w, "Walker", new Vector3(heading > 0 ? -42 : 42, 0.02f, 0), "Untagged");
            seeker = walker.Owner.AddComponent(new NodeSeeker());
        });
        w.Walk(walker, new Vector3(4 * heading, 0, 0), 525);   // 42 m at 4 m/s
        Assert.InRange(walker.Transform.Position.X * heading, -0.5f, 0.5f);
        w.Walk(walker, new Vector3(0, 0, 2), 50);                       // off the path, onto the quay and the plaza
        w.Walk(walker, new Vector3(4 * heading, 0, 0), 525);   // on to the far end

        // The even nodes lie on the path (z 0), the one at the turn (x 0) included; the odd ones 6 m off it. Turned,
        // the walker brushes the quay (z 1.5) along its length.
        var passed = Enumerable.Range(0, 40).Where(i => i % 2 == 0 && (heading > 0 ? -40 + i * 2 <= 0 : -40 + i * 2 >= 0))
            .Select(i => "Node" + i);
        if (heading < 0) passed = passed.Reverse();
        var expected = passed.SelectMany(n => new[] { "+" + n, "-" + n }).Concat(new[] { "+Quay", "+Plaza", "-Plaza", "-Quay" }).ToArray();
        Assert.Equal(expected, seeker.Events);
    }

    [Fact]
    public void A_crowd_of_overlapping_volumes_holds_only_the_players_pairs_while_it_moves()
    {
        var w = Harness.NewWorld();
        var guards = new List<Watcher>();
        CharacterMover player = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            // Twelve guards on a 1.5 m ring: every volume covers every body and the player in the middle.
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12;
                guards.Add(Guard(w, "Guard" + i, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.5f));
            }
            player = PhysicsFixtures.Mover(w, "Hero", new Vector3(0, 0.02f, 0));
        });
        for (int step = 0; step < 60; step++)
        {
            // The guards sway, so every volume is scanned again each step.
            foreach (var g in guards) g.Owner.Transform.Parent!.Position += new Vector3(MathF.Sin(step * 0.3f) * 0.01f, 0, 0);
            w.Step(GameTime.FixedStep);
        }
        Assert.Equal(12, w.Physics.TriggerPairCount);
        Assert.All(guards, g => Assert.Equal(new[] { "+Hero" }, g.Events));

        player.Transform.Position = new Vector3(12, 0.02f, 0);   // out of every volume
        w.Steps(3);
        Assert.Equal(0, w.Physics.TriggerPairCount);
        Assert.All(guards, g => Assert.Equal(new[] { "+Hero", "-Hero" }, g.Events));
    }

    [Fact]
    public void A_still_object_given_the_wanted_tag_inside_a_volume_is_reported_and_a_listener_for_anything_on_the_other_side_is_told()
    {
        var w = Harness.NewWorld();
        Watcher watcher = null!;
        SceneObject standing = null!, crate = null!;
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            watcher = Guard(w, "Guard", new Vector3(0, 0, 0));
            standing = PhysicsFixtures.Mover(w, "Stranger", new Vector3(2, 0.02f, 0), "Untagged").Owner;
            crate = PhysicsFixtures.Box(w, "Cart", new Vector3(-6, 0.6f, 0), new Vector3(1));
            crate.AddComponent(new Rigidbody { IsKinematic = true });
            PhysicsFixtures.Record(crate);
        });
        w.Steps(20);
        Assert.Empty(watcher.Events);

        standing.Tag = "Player";
        w.Steps(2);
        Assert.Equal(new[] { "+Stranger" }, watcher.Events);

        // The cart takes reports about anything, so the pair is made; the watcher hears of it too.
        for (int i = 0; i < 60; i++)
        {
            crate.Transform.Position += new Vector3(0.1f, 0, 0);
            w.Step(GameTime.FixedStep);
        }
        Assert.Contains("trigger+GuardVision", crate.GetComponent<PhysicsRecorder>()!.Events);
        Assert.Equal(new[] { "+Stranger", "+Cart" }, watcher.Events);
    }
}
