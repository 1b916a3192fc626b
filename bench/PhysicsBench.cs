/*
 * Measures how fast a crowded World steps its physics and how much it allocates doing so. Run
 * builds the level from a fixed seed inside world.Build, steps it unmeasured until it settles,
 * then reads the byte and step counters on both sides of a timed loop. Pacer components keep the
 * walkers moving throughout, so the load does not die down as the props come to rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// Physics cost of a busy level: 200 dynamic props, 60 walking characters and 100 trigger volumes.
/// Prints steps per second and bytes allocated per step in steady state.
/// Options: --steps N (measured steps, default 2000), --warmup N (default 1500: props settle and the pair tables reach their size).
/// </summary>
public static class PhysicsBench
{
    sealed class Pacer : Component
    {
        public CharacterMover Mover = null!;
        public Vector3 Direction;
        public float Speed;

        public override void FixedUpdate()
        {
            var p = Transform.Position;
            // Past 28 m on either axis the walker is turned towards the origin: from (29, 0, 0) it
            // heads along (-1, 0, 0). One coordinate is large here, so the vector to normalise has
            // length.
            if (MathF.Abs(p.X) > 28 || MathF.Abs(p.Z) > 28) Direction = -Vector3.Normalize(MathX.Flat(p));
            Mover.Move(Direction * Speed * Time.DeltaTime);
        }
    }

    public static void Run(string[] args)
    {
        int steps = Option(args, "--steps", 2000);
        int warmup = Option(args, "--warmup", 1500);
        var world = new World();
        world.Log.Sink = null;
        var rnd = new Random(12345);
        world.Build(() =>
        {
            // The centre lies half the thickness down, which puts the top face at y = 0. It
            // reaches 40 m each way, beyond the 28 m where walkers turn.
            var floor = world.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
            for (int i = 0; i < 8; i++)
            {
                // X runs from -28 to 28 in steps of 8, while Z alternates between 10 and -10.
                var wall = world.CreateObject("Wall" + i).At(new Vector3(-28 + i * 8, 1, (i % 2 == 0 ? 1 : -1) * 10));
                wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2, 8) });
            }
            for (int i = 0; i < 200; i++)
            {
                var o = world.CreateObject("Prop" + i).At(new Vector3(Next(rnd, -25, 25), Next(rnd, 0.5f, 6), Next(rnd, -25, 25)));
                if (i % 3 == 0) o.AddComponent(new SphereCollider { Radius = 0.3f });
                else o.AddComponent(new BoxCollider { Size = new Vector3(0.6f) });
                o.AddComponent(new Rigidbody { Mass = 2 });
            }
            for (int i = 0; i < 60; i++)
            {
                var o = world.CreateObject("Walker" + i).At(new Vector3(Next(rnd, -25, 25), 0.02f, Next(rnd, -25, 25)));
                var mover = o.AddComponent(new CharacterMover());
                float a = Next(rnd, 0, MathF.Tau);
                o.AddComponent(new Pacer { Mover = mover, Direction = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), Speed = Next(rnd, 1, 3) });
            }
            for (int i = 0; i < 100; i++)
            {
                var o = world.CreateObject("Zone" + i).At(new Vector3(Next(rnd, -25, 25), 1, Next(rnd, -25, 25)));
                // Spans y from 0 to 2, where the walkers pass, and as a trigger it has no
                // Rigidbody of its own.
                o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            }
        });

        for (int i = 0; i < warmup; i++) world.Step(GameTime.FixedStep);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int stepsBefore = world.Physics.StepCount;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(GameTime.FixedStep);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Counts the steps physics reports, not the calls made, so both figures stay per physics
        // step even if the two differ.
        int done = world.Physics.StepCount - stepsBefore;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "physics.steps_per_second {0:0}", done / sw.Elapsed.TotalSeconds));
        Console.WriteLine(string.Format(inv, "physics.bytes_per_step {0:0.##}", bytes / (double)Math.Max(1, done)));
    }

    static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    static int Option(string[] args, string name, int fallback)
    {
        // Zero and negative values are passed over like unreadable ones: "--warmup 0" still gives
        // the fallback of 1500.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0)
                return v;
        return fallback;
    }
}
