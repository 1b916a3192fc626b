/*
 * Measures path search on a baked NavGrid under a steady load. Run scatters obstacles from a fixed
 * seed, bakes the grid with a callback that tests them, hands it to a World and adds the agents.
 * The frame loop then times the SetDestination calls that fall due, apart from the world step that
 * follows them. The first 120 frames do the same work uncounted, so the totals start warm.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// 60 agents on a 100 m × 100 m grid scattered with crates and walls, each asking for a new path
/// once a second (spread over the frames, as guards re-path in play). Reports how many paths the
/// grid answers per second of query time, and the bytes a path allocates once warm.
/// Options: --seconds S (simulated, default 60), --agents N (default 60).
/// </summary>
public static class NavBench
{
    public static void Run(string[] args)
    {
        float seconds = Arg(args, "--seconds", 60f);
        int agentCount = (int)Arg(args, "--agents", 60f);
        var rng = new Random(1234);

        var obstacles = new List<(Vector2 min, Vector2 max)>();
        for (int i = 0; i < 160; i++)
        {
            var c = new Vector2(rng.NextSingle() * 100, rng.NextSingle() * 100);
            bool wall = i % 4 == 0;
            // Half extents: walls come out 0.3 m thick and 12 to 28 m long, along X or Z; crates
            // measure 1 to 4 m a side.
            var half = wall
                ? (rng.Next(2) == 0 ? new Vector2(6 + rng.NextSingle() * 8, 0.15f) : new Vector2(0.15f, 6 + rng.NextSingle() * 8))
                : new Vector2(0.5f + rng.NextSingle() * 1.5f, 0.5f + rng.NextSingle() * 1.5f);
            obstacles.Add((c - half, c + half));
        }

        var bakeTimer = Stopwatch.StartNew();
        var grid = NavGrid.Bake(Vector3.Zero, new Vector3(100, 0, 100), 0.5f, 0.35f, (p, r) =>
        {
            // Grows the box by r on its sides, so a point nearer than r to a face is blocked. The
            // boxes are Vector2, so their Y is the world's Z.
            foreach (var (min, max) in obstacles)
                if (p.X > min.X - r && p.X < max.X + r && p.Z > min.Y - r && p.Z < max.Y + r) return true;
            return false;
        });
        bakeTimer.Stop();

        var world = new World();
        world.Navigation.Grid = grid;
        var agents = new NavAgent[agentCount];
        for (int i = 0; i < agentCount; i++)
        {
            var o = world.CreateObject("agent" + i).At(RandomWalkable(grid, rng));
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].Speed = 3.5f;
        }

        // Destinations drawn up front so the measured loop does no work of its own.
        int frames = (int)MathF.Round(seconds * 60);
        int warmFrames = 120;
        // Sized to outlast the requests: the defaults give (3600 + 120) / 60 * 60 + 120 = 3840
        // targets for 3720 requests, so the modulo below does not wrap.
        var targets = new Vector3[(frames + warmFrames) / 60 * agentCount + agentCount * 2];
        for (int i = 0; i < targets.Length; i++) targets[i] = RandomWalkable(grid, rng);

        int next = 0;
        long paths = 0, found = 0, ticks = 0, bytes = 0, expanded = 0;
        var frameTimer = new Stopwatch();
        for (int f = 0; f < warmFrames + frames; f++)
        {
            bool measure = f >= warmFrames;
            // Agent i re-paths on frame i of every second.
            for (int i = f % 60; i < agentCount; i += 60)
            {
                var target = targets[next++ % targets.Length];
                // The byte counter is read outside the two timestamps, so its own cost stays out
                // of the ticks.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bool ok = agents[i].SetDestination(target);
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (!measure) continue;
                ticks += t1 - t0;
                bytes += b1 - b0;
                paths++;
                expanded += grid.LastSearchExpanded;
                if (ok) found++;
            }
            // Times the world step alone; the path requests above go into ticks instead.
            if (measure) frameTimer.Start();
            world.Step(1f / 60f);
            if (measure) frameTimer.Stop();
        }

        double pathSeconds = ticks / (double)Stopwatch.Frequency;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "nav.grid_cells {0}", grid.CellCount));
        Console.WriteLine(string.Format(inv, "nav.bake_ms {0:0.0}", bakeTimer.Elapsed.TotalMilliseconds));
        Console.WriteLine(string.Format(inv, "nav.paths {0}", paths));
        Console.WriteLine(string.Format(inv, "nav.paths_found {0}", found));
        Console.WriteLine(string.Format(inv, "nav.paths_per_second {0:0}", pathSeconds > 0 ? paths / pathSeconds : 0));
        Console.WriteLine(string.Format(inv, "nav.bytes_per_path {0:0.0}", paths > 0 ? bytes / (double)paths : 0));
        Console.WriteLine(string.Format(inv, "nav.cells_expanded_per_path {0:0}", paths > 0 ? expanded / (double)paths : 0));
        Console.WriteLine(string.Format(inv, "nav.frame_ms {0:0.000}", frames > 0 ? frameTimer.Elapsed.TotalMilliseconds / frames : 0));
    }

    static Vector3 RandomWalkable(NavGrid grid, Random rng)
    {
        // Draws until a walkable point turns up. The number of draws shifts the shared random
        // sequence, so changing the obstacles also moves later agents and targets.
        for (int tries = 0; tries < 1000; tries++)
        {
            var p = new Vector3(rng.NextSingle() * 100, 0, rng.NextSingle() * 100);
            if (grid.IsWalkable(p)) return p;
        }
        return new Vector3(50, 0, 50);
    }

    static float Arg(string[] args, string name, float fallback)
    {
        // A flag in last place has no value and is skipped; a value that does not parse leaves the
        // search running, so the first readable pair wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                return v;
        return fallback;
    }
}
