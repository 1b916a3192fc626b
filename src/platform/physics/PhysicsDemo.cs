/*
 * Builds a fixed scene for exercising the physics and supplies the two components it needs.
 * PhysicsDemo.Build creates the objects inside one world.Build callback and returns references to
 * them. As the world runs, DemoWalker moves the character towards the zone on each fixed update,
 * while the recorders on the zone and the crate log what is reported to them. A caller then reads
 * the recorders' counters and event strings, and can clear them between phases.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>Writes the trigger and contact reports its object receives, for tests and demo scenes.</summary>
public sealed class PhysicsRecorder : Component
{
    /// <summary>
    /// Entries are in order of arrival. Trigger entries carry just the name ("trigger+Walker"),
    /// contact entries the tag too ("collision+Floor#EnvironmentObject").
    /// </summary>
    public readonly List<string> Events = new();
    public int TriggerEnters, TriggerExits, CollisionEnters, CollisionExits;
    public Collision? LastCollision;

    public override void OnTriggerEnter(Collider other) { TriggerEnters++; Events.Add("trigger+" + other.Owner.Name); }
    public override void OnTriggerExit(Collider other) { TriggerExits++; Events.Add("trigger-" + other.Owner.Name); }

    public override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision.Copy();
        Events.Add("collision+" + collision.Other.Name + "#" + collision.Other.Tag);
    }

    public override void OnCollisionExit(Collision collision)
    {
        CollisionExits++;
        Events.Add("collision-" + collision.Other.Name + "#" + collision.Other.Tag);
    }

    public void Clear()
    {
        // The log, the counters and the last collision are reset together, so the counters keep
        // matching the entries in Events.
        Events.Clear();
        TriggerEnters = TriggerExits = CollisionEnters = CollisionExits = 0;
        LastCollision = null;
    }
}

/// <summary>Walks a character mover at a steady speed in one direction (demo scenes).</summary>
public sealed class DemoWalker : Component
{
    public Vector3 Direction = Vector3.UnitZ;
    public float Speed = 1.5f;
    CharacterMover? _mover;

    /// <summary>
    /// Looked up once, so the mover has to be on the object by the time Start runs; without one,
    /// FixedUpdate does nothing.
    /// </summary>
    public override void Start() => _mover = GetComponent<CharacterMover>();

    public override void FixedUpdate()
    {
        if (_mover == null || Direction.LengthSquared() < 1e-9f) return;
        // Normalising makes the pace depend on Speed alone: at 1.5 and a DeltaTime of 0.02 the
        // move is 0.03 long, whatever the length of Direction.
        _mover.Move(Vector3.Normalize(MathX.Flat(Direction)) * Speed * Time.DeltaTime);
        Transform.Forward = MathX.Flat(Direction);
    }
}

/// <summary>
/// A small physics scene: a floor, a wall, a crate dropped onto the floor and a character that
/// walks into a trigger volume. Objects are named; the returned record holds what a caller looks at.
/// </summary>
public sealed class PhysicsDemo
{
    public SceneObject Floor { get; private init; } = null!;
    public SceneObject Wall { get; private init; } = null!;
    public SceneObject Crate { get; private init; } = null!;
    public SceneObject Zone { get; private init; } = null!;
    public SceneObject Walker { get; private init; } = null!;
    public CharacterMover Mover { get; private init; } = null!;
    public PhysicsRecorder ZoneRecorder { get; private init; } = null!;
    public PhysicsRecorder CrateRecorder { get; private init; } = null!;

    public const float FloorTop = 0f;
    public const float CrateSize = 0.8f;

    public static PhysicsDemo Build(World world)
    {
        // Assigned inside the callback, so the return at the end relies on world.Build having run
        // it by then.
        PhysicsDemo? demo = null;
        world.Build(() =>
        {
            // Centre -0.25 plus half the 0.5 thickness puts the upper face at y = 0, which is
            // FloorTop; change these together.
            var floor = world.CreateObject("Floor").At(new Vector3(0, -0.25f, 0));
            floor.Tag = "EnvironmentObject";
            floor.AddComponent(new BoxCollider { Size = new Vector3(20, 0.5f, 20) });

            var wall = world.CreateObject("Wall").At(new Vector3(-3, 1, 2));
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2, 6) });

            // Half of CrateSize is 0.4, so the underside starts at 2.1 and the crate has that far
            // to fall.
            var crate = world.CreateObject("D_Crate").At(new Vector3(1.5f, 2.5f, 1));
            crate.AddComponent(new BoxCollider { Size = new Vector3(CrateSize) });
            crate.AddComponent(new Rigidbody { Mass = 5 });
            var crateRec = crate.AddComponent(new PhysicsRecorder());

            // The zone spans z from 3 to 5 and the walker starts at z = -2, so at 1.5 per second
            // its centre reaches the near face after about 3.3 seconds.
            var zone = world.CreateObject("Zone").At(new Vector3(0, 1, 4));
            zone.Tag = "DO_Zone";
            zone.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            var zoneRec = zone.AddComponent(new PhysicsRecorder());

            var walker = world.CreateObject("Walker").At(new Vector3(0, 0.05f, -2));
            walker.Tag = "Player";
            var mover = walker.AddComponent(new CharacterMover());
            walker.AddComponent(new DemoWalker { Direction = Vector3.UnitZ, Speed = 1.5f });

            demo = new PhysicsDemo
            {
                Floor = floor, Wall = wall, Crate = crate, Zone = zone, Walker = walker, Mover = mover,
                ZoneRecorder = zoneRec, CrateRecorder = crateRec,
            };
        });
        return demo!;
    }
}
