/*
 * Builds carriable things, the zones that receive them and guards' patrol routes out of plain
 * scene objects. Crate and Baby share one pattern: a root named with the carriable fragment holds
 * the collider, the rigidbody and the DynamicObjectScript, while scaled child objects hold the
 * meshes, so the root itself is not scaled. DropZone makes the trigger that counts toward a
 * required number, and Patrol adds a route to a guard that was built beforehand. Each method
 * returns the behaviour component, through which a level can adjust the result further.
 */
using System.Numerics;
using ShadowErrands.Content.Kit;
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
        // Unlike Crate, this takes the point as the object's centre and adds no lift, so the
        // caller must include the height of the basket.
        o.Transform.Position = at;
        var bundle = world.CreateObject("Blanket", o);
        // A capsule stands along Y; the quarter turn about X lays it along Z, the axis on which
        // the head is placed and the collider is longest.
        bundle.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        bundle.Transform.LocalScale = new Vector3(0.28f, 0.26f, 0.28f);
        bundle.AddComponent(new MeshRenderer(PrimitiveShape.Capsule, Blanket));
        var head = world.CreateObject("Head", o);
        head.Transform.LocalPosition = new Vector3(0, 0.05f, 0.27f);
        head.Transform.LocalScale = new Vector3(0.18f);
        head.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, Skin));
        o.AddComponent(new BoxCollider { Size = new Vector3(0.32f, 0.3f, 0.62f) });
        o.AddComponent(new Rigidbody { Mass = 5f, Drag = 0.5f, AngularDrag = 0.5f });
        o.AddComponent(new Animator { Controller = BabyController.Value });
        var dos = o.AddComponent<DynamicObjectScript>();
        dos.HeightLevel = DynamicObjectScript.ObjectHeightLevel.WaistLevel;
        dos.isBaby = true;
        dos.DoNotDrop = true;
        dos.DropParticle = ParticlePresets.Template(ParticlePreset.Dust);
        dos.DropAudio = ProceduralSounds.Get(SoundKind.HeavyHit);
        return dos;
    }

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
