using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Crowds: guards on patrol packed within 14 m of each other (their vision volumes overlapping one another's
/// bodies), then townsfolk spread over a street grid. One line a case: the cost of a fixed step (a frame of
/// 0.02 s with its physics step), the physics' part of it and the trigger pairs held.
/// Options: --steps N (measured steps, default 1500), --warmup N (default 500), --guards N (that crowd alone).
/// </summary>
public static class CrowdBench
{
    const float Radius = 14f;

    public static void Run(string[] args)
    {
        int steps = Option(args, "--steps", 1500);
        int warmup = Option(args, "--warmup", 500);
        int only = Option(args, "--guards", 0);
        foreach (int guards in only > 0 ? new[] { only } : new[] { 32, 64, 128 })
            Measure($"guards={guards}", w => Guards(w, guards), steps, warmup);
        if (only == 0) Measure("pedestrians=200", w => Pedestrians(w, 200), steps, warmup);
    }

    static void Measure(string name, Action<World> fill, int steps, int warmup)
    {
        var world = new World();
        world.Log.Sink = null;
        GameActions.Install(world);
        world.Build(() =>
        {
            var floor = world.CreateObject("Floor").At(new Vector3(0, -0.52f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            var manager = world.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
            // Far from everyone: nobody is alerted, the crowd goes about its rounds.
            var player = world.CreateObject("Player").At(new Vector3(90, 0, 90));
            player.Tag = Tags.Player;
            player.AddComponent<CharacterMover>();
            player.AddComponent<ThirdPersonController>();
            manager.player = player;
            fill(world);
        });
        for (int i = 0; i < warmup; i++) world.Step(GameTime.FixedStep);

        // The fastest third of the measured steps, as the machine is shared.
        int part = Math.Max(1, steps / 3);
        double best = double.MaxValue, bestPhysics = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int p = 0; p < 3; p++)
        {
            long physicsBefore = world.Physics.StepTicks;
            sw.Restart();
            for (int i = 0; i < part; i++) world.Step(GameTime.FixedStep);
            double ms = sw.Elapsed.TotalMilliseconds / part;
            if (ms < best)
            {
                best = ms;
                bestPhysics = (world.Physics.StepTicks - physicsBefore) * 1000.0 / Stopwatch.Frequency / part;
            }
        }
        double bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (3.0 * part);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd {name} step_ms={best:0.000} physics_ms={bestPhysics:0.000} trigger_pairs={world.Physics.TriggerPairCount} bytes_per_step={bytesPerStep:0.0}"));
    }

    /// <summary>Guards awake on small loops, all within <see cref="Radius"/> of the centre.</summary>
    static void Guards(World world, int count)
    {
        var rng = new Random(33);
        var parent = world.CreateObject("Crowd");
        for (int i = 0; i < count; i++)
        {
            var at = InDisc(rng, Radius - 2f);
            var guard = GuardPrefab.Build(world, parent, at, new GuardOptions
            {
                Asleep = false,
                Look = i,
                Yaw = (float)rng.NextDouble() * 360f,
                Name = "Guard" + i,
            });
            var loop = new List<Vector3>();
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2 + (float)rng.NextDouble();
                loop.Add(at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.8f);
            }
            CarryPrefabs.Patrol(world, parent, guard, loop);
        }
    }

    /// <summary>Townsfolk walking a grid of linked nodes 8 m apart over a 96 m square.</summary>
    static void Pedestrians(World world, int count)
    {
        const int Side = 13;
        const float Spacing = 8f;
        var parent = world.CreateObject("Streets");
        var nodes = new Nodes[Side, Side];
        for (int x = 0; x < Side; x++)
            for (int z = 0; z < Side; z++)
            {
                var at = new Vector3((x - Side / 2) * Spacing, 0, (z - Side / 2) * Spacing);
                nodes[x, z] = StreetPrefabs.Node(world, parent, $"Node{x}_{z}", at);
                if (x > 0) StreetPrefabs.Link(nodes[x, z], nodes[x - 1, z]);
                if (z > 0) StreetPrefabs.Link(nodes[x, z], nodes[x, z - 1]);
            }
        var rng = new Random(200);
        for (int i = 0; i < count; i++)
        {
            var parts = StreetPrefabs.Pedestrian(world, i);
            var node = nodes[rng.Next(Side), rng.Next(Side)];
            var offset = new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1) * 3f;
            parts.Root.Transform.Position = new Vector3(node.Transform.Position.X, 0, node.Transform.Position.Z) + offset;
            var walk = parts.Root.GetComponent<PedestrianBehaviour>()!;
            walk.ParentNode = node.Owner;
            walk.Seed(i + 1);
            walk.Select_Target_Node();
        }
    }

    static Vector3 InDisc(Random rng, float radius)
    {
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = radius * MathF.Sqrt((float)rng.NextDouble());
        return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }

    static int Option(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0)
                return v;
        return fallback;
    }
}
