/*
 * Fills a world with 2000 objects, steps it unmeasured to warm up, then times further fixed-length
 * steps and prints frames per second and bytes allocated per frame.
 */
using System.Diagnostics;
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>Headless frame cost of the object model: many objects, each with a per-frame component.</summary>
public static class CoreBench
{
    sealed class Spinner : Component
    {
        public float Speed;
        public override void Update() => Transform.RotateYaw(Speed * Time.DeltaTime);
    }

    sealed class Ticker : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    public static void Run(string[] args)
    {
        const int objects = 2000;
        var world = new World();
        world.Build(() =>
        {
            for (int i = 0; i < objects; i++)
            {
                var o = world.CreateObject("obj" + i);
                // Integer division makes rows of 50: object 123 lands at x 23, z 2, and the last
                // one at x 49, z 39.
                o.Transform.Position = new Vector3(i % 50, 0, i / 50);
                o.AddComponent(new Spinner { Speed = 10 + i % 7 });
                // Every tenth object, 200 in all, also carries a fixed-step component.
                if (i % 10 == 0) o.AddComponent<Ticker>();
            }
        });
        const float frame = 1f / 60f;
        for (int i = 0; i < 300; i++) world.Step(frame);   // warm up: JIT, list growth

        // A missing or non-numeric second argument falls back to 3000 frames.
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3000;
        // Counts this thread's allocations only; the stopwatch created next is included, but
        // vanishes when spread over thousands of frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(frame);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"core.objects {objects}");
        Console.WriteLine($"core.headless_fps {fps:F0}");
        Console.WriteLine($"core.bytes_per_frame {bytes / (double)frames:F1}");
    }
}
