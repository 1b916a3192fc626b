using System.Numerics;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Platform.Physics;

public class AllocationTests
{
    readonly ITestOutputHelper _out;
    public AllocationTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Walks back and forth across the floor, through the trigger volumes.</summary>
    sealed class Pacer : Component
    {
        public CharacterMover Mover = null!;
        public float Speed = 2f;
        float _dir = 1;
        public override void FixedUpdate()
        {
            var p = Transform.Position;
            if (p.X > 6) _dir = -1;
            if (p.X < -6) _dir = 1;
            Mover.Move(new Vector3(_dir * Speed * Time.DeltaTime, 0, 0));
        }
    }

    /// <summary>Swings a kinematic body along Z through a stack of props.</summary>
    sealed class Swinger : Component
    {
        float _t;
        public override void FixedUpdate()
        {
            _t += Time.DeltaTime;
            Transform.Position = new Vector3(8, 0.5f, MathF.Sin(_t) * 4);
        }
    }

    [Fact]
    public void Steady_physics_steps_allocate_nothing()
    {
        var w = Harness.NewWorld();
        w.Build(() =>
        {
            PhysicsFixtures.Floor(w);
            for (int i = 0; i < 10; i++)
                PhysicsFixtures.Box(w, "Zone" + i, new Vector3(-5 + i, 1, (i % 3) * 3), new Vector3(0.8f, 2, 2), trigger: true);
            for (int i = 0; i < 20; i++)
                PhysicsFixtures.Crate(w, "Crate" + i, new Vector3(-6 + (i % 5) * 3, 0.5f + (i / 5) * 1.1f, 8), 0.9f);
            for (int i = 0; i < 5; i++)
            {
                var m = PhysicsFixtures.Mover(w, "Walker" + i, new Vector3(-6 + i * 2.5f, 0.02f, (i % 3) * 3));
                m.Owner.AddComponent(new Pacer { Mover = m, Speed = 1.5f + i * 0.3f });
                PhysicsFixtures.Box(w, "Sight" + i, new Vector3(0, 1, 1.5f), new Vector3(1, 1, 2), trigger: true, layer: Layers.Sight, parent: m.Owner);
            }
            var door = PhysicsFixtures.Box(w, "Door", new Vector3(8, 0.5f, 0), new Vector3(0.5f, 1, 1));
            door.AddComponent(new Rigidbody { IsKinematic = true });
            door.AddComponent(new Swinger());
            for (int i = 0; i < 4; i++) PhysicsFixtures.Crate(w, "Prop" + i, new Vector3(8.8f, 0.3f, -3 + i * 2), 0.5f);
        });
        w.Steps(300);   // warm: pair tables and lists have grown to size
        const int steps = 1000;
        long bytes = Allocations.LeastOver(3, () => w.Steps(steps));
        _out.WriteLine($"bytes per step: {(double)bytes / steps:0.###} ({bytes} over {steps} steps)");
        // Measured at 0. Reports that begin or end make a small record only when a component listens
        // (none do here); the slack is for a stray allocation of the runtime on this thread.
        Assert.True(bytes <= 256, $"{bytes} bytes over {steps} steps");
    }
}
