using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Figures;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>A built car: the car object and its companions.</summary>
public sealed record CarParts(
    SceneObject Root,
    Rigidbody Body,
    CarController Controller,
    CarEngineSound Engine,
    AudioSource DoorAudio,
    VehicleFollowCamera Camera)
{
    /// <summary>Objects that are active only while the car is driven (its follow camera).</summary>
    public SceneObject[] Companions => new[] { Camera.Owner };

    /// <summary>
    /// The swap of a car entry for demos and tests: body dynamic and driving parts on, or the
    /// reverse. The game's own entry point does the same steps itself.
    /// </summary>
    public void SetDriven(bool driven)
    {
        Camera.Owner.SetActive(driven);
        Body.IsKinematic = !driven;
        Controller.Enabled = driven;
        Engine.Enabled = driven;
    }
}

/// <summary>
/// A low-poly car tagged "PlayerCar": a dynamic-capable body (kinematic while parked) with box
/// colliders on a child, four raycast wheels, the engine sound on a child source, the car's own
/// audio source (door and unlock sounds), and its follow camera "CarCamera" as a separate,
/// inactive object. It is built parked: kinematic, controller and engine sound disabled.
/// The body's centre of mass (the root) sits <see cref="RestHeight"/> above the ground.
/// </summary>
public static class CarPrefab
{
    public const float RestHeight = 0.58f;
    static readonly Color Glass = new(0.55f, 0.7f, 0.8f), Tyre = Color.Hex("#25262A"), Hub = Color.Hex("#C8CCD2"),
        Lamp = Color.Hex("#FFF4C2"), Tail = Color.Hex("#D23B2E"), Trim = Color.Hex("#2F3136");

    public static CarParts Build(World world, Color colour, Vector3? groundPosition = null, float yawDegrees = 0, string name = "Car")
    {
        CarParts? parts = null;
        world.Build(() =>
        {
            var root = world.CreateObject(name).At((groundPosition ?? Vector3.Zero) + new Vector3(0, RestHeight, 0));
            root.Transform.Rotation = MathX.Euler(0, yawDegrees, 0);
            root.Tag = Tags.PlayerCar;
            // Shown on the minimap while the car is driven.
            NavigationAids.MinimapArrow(world, root).SetActive(false);
            var body = root.AddComponent(new Rigidbody { Mass = 1200f, IsKinematic = true, AngularDrag = 0.6f, Drag = 0.02f });

            var shell = world.CreateObject("Body", root);
            shell.Tag = Tags.PlayerCar;
            shell.AddComponent(new BoxCollider { Center = new Vector3(0, 0.05f, 0), Size = new Vector3(1.7f, 0.5f, 4.2f) });
            shell.AddComponent(new BoxCollider { Center = new Vector3(0, 0.55f, -0.25f), Size = new Vector3(1.46f, 0.5f, 2.2f) });
            var darker = colour * 0.8f;
            Part(world, shell, PrimitiveShape.Box, colour, new Vector3(0, 0.07f, 0), new Vector3(1.66f, 0.46f, 4.15f));
            Part(world, shell, PrimitiveShape.Box, darker, new Vector3(0, 0.52f, -0.25f), new Vector3(1.46f, 0.5f, 2.15f));
            Part(world, shell, PrimitiveShape.Box, Glass, new Vector3(0, 0.56f, -0.25f), new Vector3(1.48f, 0.32f, 2.17f));
            Part(world, shell, PrimitiveShape.Box, Trim, new Vector3(0, -0.14f, 2.1f), new Vector3(1.7f, 0.16f, 0.12f));
            Part(world, shell, PrimitiveShape.Box, Trim, new Vector3(0, -0.14f, -2.1f), new Vector3(1.7f, 0.16f, 0.12f));
            Part(world, shell, PrimitiveShape.Box, Lamp, new Vector3(0.6f, 0.12f, 2.08f), new Vector3(0.34f, 0.12f, 0.06f));
            Part(world, shell, PrimitiveShape.Box, Lamp, new Vector3(-0.6f, 0.12f, 2.08f), new Vector3(0.34f, 0.12f, 0.06f));
            Part(world, shell, PrimitiveShape.Box, Tail, new Vector3(0.62f, 0.14f, -2.08f), new Vector3(0.3f, 0.1f, 0.06f));
            Part(world, shell, PrimitiveShape.Box, Tail, new Vector3(-0.62f, 0.14f, -2.08f), new Vector3(0.3f, 0.1f, 0.06f));

            root.AddComponent(new BlobShadow { HalfSize = new Vector2(1.05f, 2.35f), Offset = new Vector3(0, -RestHeight, 0), Darkness = 0.75f });
            var car = root.AddComponent<CarController>();
            car.Body = body;
            (string n, float x, float z, bool front)[] mounts =
            {
                ("WheelFL", 0.8f, 1.35f, true), ("WheelFR", -0.8f, 1.35f, true),
                ("WheelRL", 0.8f, -1.35f, false), ("WheelRR", -0.8f, -1.35f, false),
            };
            foreach (var (n, x, z, front) in mounts)
            {
                var wheel = new CarWheel { Name = n, Mount = new Vector3(x, 0, z), Steers = front, Driven = !front, Radius = 0.36f, SuspensionLength = 0.3f };
                var pivot = world.CreateObject(n, root);
                pivot.Transform.LocalPosition = wheel.Mount - new Vector3(0, 0.22f, 0);
                var tyre = world.CreateObject(n + "Tyre", pivot);
                tyre.Transform.LocalPosition = new Vector3(x > 0 ? 0.08f : -0.08f, 0, 0);
                tyre.Transform.LocalRotation = MathX.Euler(0, 0, 90);
                tyre.Transform.LocalScale = new Vector3(0.72f, 0.28f, 0.72f);
                tyre.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Tyre));
                var hub = world.CreateObject(n + "Hub", pivot);
                hub.Transform.LocalPosition = new Vector3(x > 0 ? 0.22f : -0.22f, 0, 0);
                hub.Transform.LocalScale = new Vector3(0.1f, 0.42f, 0.12f);
                hub.AddComponent(new MeshRenderer(PrimitiveShape.Box, Hub));
                wheel.Visual = pivot.Transform;
                car.Wheels.Add(wheel);
            }

            var engineObj = world.CreateObject("EngineSound", root);
            var engineSource = engineObj.AddComponent(new AudioSource { PlayOnAwake = false, Spatial = true, MinDistance = 3, MaxDistance = 40 });
            var engine = root.AddComponent(new CarEngineSound { Car = car, Source = engineSource });
            var door = root.AddComponent(new AudioSource { PlayOnAwake = false, Clip = ProceduralSounds.Get(SoundKind.Door) });

            var cam = CameraRigs.Vehicle(world, root.Transform, enabled: true, ObjectNames.CarCamera);
            cam.Owner.SetActive(false);

            car.Enabled = false;
            engine.Enabled = false;
            parts = new CarParts(root, body, car, engine, door, cam);
        });
        return parts!;
    }

    static void Part(World w, SceneObject parent, PrimitiveShape shape, Color c, Vector3 local, Vector3 scale)
    {
        var o = w.CreateObject(parent.Name + "Mesh", parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(shape, c));
    }
}
