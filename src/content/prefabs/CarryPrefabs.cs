using System.Numerics;
using ShadowErrands.Content.Kit;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Prefabs;

/// <summary>Things to carry and places to carry them to: crates, the baby, drop zones; and guards' patrol routes.</summary>
public static class CarryPrefabs
{
    public const float CrateSize = 0.6f;
    static readonly Color Blanket = Color.Hex("#F2A7C3");
    static readonly Color Skin = Color.Hex("#F1C9A5");
    static readonly Color BlanketFold = Color.Hex("#F7C6D8"), Bonnet = Color.Hex("#FFF3E6"), Sleep = Color.Hex("#5A3B2E");

    static SceneObject Part(World world, SceneObject parent, string name, PrimitiveShape shape, Color color, Vector3 at, Vector3 size, Quaternion? turn = null)
    {
        var part = world.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = turn ?? Quaternion.Identity;
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer(shape, color));
        return part;
    }
    static readonly Color ZoneMark = new(0.35f, 0.85f, 0.45f, 0.45f);

    /// <summary>A crate to carry, resting on the ground at <paramref name="at"/>; its name carries "D_".</summary>
    public static DynamicObjectScript Crate(World world, SceneObject parent, string name, Vector3 at, float yaw = 0)
    {
        var o = world.CreateObject(ObjectNames.CarriableNameFragment + name, parent);
        // The box is centred on its object, so it is lifted by half its height: with at.Y = 0 the
        // centre lies at 0.3 and the underside touches the ground.
        o.Transform.Position = at + new Vector3(0, CrateSize / 2, 0);
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var mesh = world.CreateObject("Mesh", o);
        mesh.Transform.LocalScale = new Vector3(CrateSize);
        mesh.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.Crate));
        var band = world.CreateObject("Band", o);
        // The band is 2 cm wider than the crate, so it stands out 1 cm on each side and its faces
        // don't coincide with the crate's.
        band.Transform.LocalScale = new Vector3(CrateSize + 0.02f, 0.1f, CrateSize + 0.02f);
        band.AddComponent(new MeshRenderer(PrimitiveShape.Box, Palette.WoodDark));
        o.AddComponent(new BoxCollider { Size = new Vector3(CrateSize) });
        o.AddComponent(new Rigidbody { Mass = 12f });
        var dos = o.AddComponent<DynamicObjectScript>();
        dos.HeightLevel = DynamicObjectScript.ObjectHeightLevel.GroundLevel;
        return dos;
    }

    /// <summary>The baby in her blanket, lying in a basket at waist height; she must not be dropped.</summary>
    public static DynamicObjectScript Baby(World world, SceneObject parent, Vector3 at)
    {
        var o = world.CreateObject(ObjectNames.CarriableNameFragment + "Baby", parent);
        o.Transform.Position = at;
        // A small swaddled figure lying along +Z: the blanket's body with a folded top, the head in a
        // bonnet, closed eyes, and two little arms out over the blanket with the hands together.
        Part(world, o, "Blanket", PrimitiveShape.Capsule, Blanket, new Vector3(0, 0, -0.04f), new Vector3(0.26f, 0.22f, 0.25f), MathX.Euler(90, 0, 0));
        Part(world, o, "Fold", PrimitiveShape.Capsule, BlanketFold, new Vector3(0, 0.045f, 0.12f), new Vector3(0.27f, 0.1f, 0.2f), MathX.Euler(90, 0, 0));
        Part(world, o, "Feet", PrimitiveShape.Sphere, BlanketFold, new Vector3(0, 0.01f, -0.29f), new Vector3(0.17f, 0.15f, 0.12f));
        var head = Part(world, o, "Head", PrimitiveShape.Sphere, Skin, new Vector3(0, 0.035f, 0.27f), new Vector3(0.16f, 0.155f, 0.16f));
        Part(world, head, "Bonnet", PrimitiveShape.Sphere, Bonnet, new Vector3(0, -0.18f, 0.2f), new Vector3(1.12f, 1f, 0.95f));
        foreach (float x in new[] { -0.035f, 0.035f })
        {
            Part(world, o, "Eye", PrimitiveShape.Box, Sleep, new Vector3(x, 0.1f, 0.32f), new Vector3(0.025f, 0.006f, 0.01f));
            Part(world, o, "Arm", PrimitiveShape.Capsule, BlanketFold, new Vector3(x * 2.2f, 0.1f, 0.1f), new Vector3(0.05f, 0.06f, 0.05f), MathX.Euler(70, 0, x > 0 ? -20 : 20));
        }
        Part(world, o, "Hands", PrimitiveShape.Sphere, Skin, new Vector3(0, 0.13f, 0.14f), new Vector3(0.08f, 0.05f, 0.06f));
        o.AddComponent(new BoxCollider { Size = new Vector3(0.32f, 0.3f, 0.62f) });
        o.AddComponent(new Rigidbody { Mass = 5f, Drag = 0.5f, AngularDrag = 0.5f });
        o.AddComponent(new Animator { Controller = BabyController.Value });
        var dos = o.AddComponent<DynamicObjectScript>();
        dos.HeightLevel = DynamicObjectScript.ObjectHeightLevel.WaistLevel;
        dos.isBaby = true;
        dos.Hold = BabyHold;
        dos.DoNotDrop = true;
        dos.DropParticle = ParticlePresets.Template(ParticlePreset.Dust);
        dos.DropAudio = ProceduralSounds.Get(SoundKind.HeavyHit);
        return dos;
    }

    /// <summary>
    /// Cradled: lying across the chest on the folded forearms, her back against the body, head in the
    /// left elbow and a little raised.
    /// </summary>
    public static readonly CarryHold BabyHold = new(new Vector3(0.02f, 0.06f, -0.13f),
        Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f)), Cradled: true);

    /// <summary>
    /// Built when the first baby is made, then shared by all babies. Parameters and states are
    /// added before Seal, which closes the setup.
    /// </summary>
    static readonly Lazy<AnimatorController> BabyController = new(() =>
    {
        var c = new AnimatorController("Baby");
        c.AddBool(PlayerScript.BeingCarriedParameter);
        c.BaseLayer.AddState("Sleep", 2f, loop: true);
        c.Seal();
        return c;
    });

    /// <summary>A drop zone: a trigger box tagged "DO_Zone" over a marked patch of ground.</summary>
    public static DynamicObjectsZone DropZone(World world, SceneObject parent, Vector3 groundCenter, Vector3 size, int required)
    {
        var o = world.CreateObject("DropZone", parent);
        o.Tag = Tags.DropZone;
        // The box is raised by half its height so that it stands on the ground. With size.Y = 2
        // its centre is 1 m up, and the marker at local -0.97 ends up 3 cm above the ground.
        o.Transform.Position = groundCenter + new Vector3(0, size.Y / 2, 0);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var mark = world.CreateObject("Marker", o);
        mark.Transform.LocalPosition = new Vector3(0, -size.Y / 2 + 0.03f, 0);
        mark.Transform.LocalScale = new Vector3(size.X, 0.03f, size.Z);
        mark.AddComponent(new MeshRenderer(PrimitiveShape.Box, ZoneMark));
        var zone = o.AddComponent<DynamicObjectsZone>();
        zone.Requiredcrates = required;
        return zone;
    }

    /// <summary>Puts a guard on patrol along <paramref name="points"/> (looping unless told otherwise).</summary>
    public static RunCirclesNavMesh Patrol(World world, SceneObject parent, GuardParts guard, IReadOnlyList<Vector3> points,
        float speed = 0.5f, bool loop = true)
    {
        // The route hangs under the given parent and not under the guard, whose own movement would
        // otherwise drag the waypoints along. Positions are world positions, visited in list
        // order.
        var route = world.CreateObject(guard.Root.Name + "Route", parent);
        var marks = new SceneObject?[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var w = world.CreateObject("Waypoint" + i, route);
            w.Transform.Position = points[i];
            marks[i] = w;
        }
        var runner = guard.Root.AddComponent<RunCirclesNavMesh>();
        runner.waypoint = marks;
        runner.speed = speed;
        runner.repeatWaypoints = loop;
        return runner;
    }
}
