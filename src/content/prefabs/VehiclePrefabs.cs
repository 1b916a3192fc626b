using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Content.Prefabs;

/// <summary>The way in and out of vehicles: a car's door volume and the car stops of a level.</summary>
public static class VehiclePrefabs
{
    /// <summary>Size of the door volume on the driver's side.</summary>
    public static readonly Vector3 DoorVolume = new(2.2f, 2f, 3.2f);

    /// <summary>
    /// Gives a built car its entry point: a child "CarDoor" with a trigger at the driver's side,
    /// the unlock sound, and the car's follow camera as its driving companion.
    /// </summary>
    public static EnterCar Entry(World world, CarParts car, bool locked)
    {
        EnterCar? entry = null;
        world.Build(() =>
        {
            var door = world.CreateObject("CarDoor", car.Root);
            door.Transform.LocalPosition = new Vector3(1.2f, 0.4f, 0.2f);
            door.AddComponent(new BoxCollider { Size = DoorVolume, IsTrigger = true });
            door.AddComponent(new AudioSource { PlayOnAwake = false, Clip = ProceduralSounds.Create(SoundKind.UiClick, 7) });
            entry = door.AddComponent<EnterCar>();
            entry.isLocked = locked;
            entry.carControllers = car.Companions;
        });
        return entry!;
    }

    /// <summary>
    /// A car stop: a volume where the driver may get out, marked on the ground. Its leave button is
    /// the interface's, found when the level starts.
    /// </summary>
    public static CarStop Stop(World world, SceneObject parent, string name, Vector3 baseCenter, Vector3 size, float yaw = 0)
    {
        CarStop? stop = null;
        world.Build(() =>
        {
            var o = world.CreateObject(name, parent);
            o.Transform.Position = baseCenter + new Vector3(0, size.Y / 2, 0);
            o.Transform.Rotation = MathX.Euler(0, yaw, 0);
            o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
            stop = o.AddComponent<CarStop>();
            o.AddComponent<FindLeaveButton>().Stop = stop;
            var mark = world.CreateObject("Marker", o);
            mark.Transform.LocalPosition = new Vector3(0, -size.Y / 2 + 0.05f, 0);
            mark.Transform.LocalScale = new Vector3(size.X, 0.02f, size.Z);
            mark.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#F5C542") with { A = 0.45f }));
        });
        return stop!;
    }

    /// <summary>Points a car stop at the shared interface's leave button when the level starts.</summary>
    sealed class FindLeaveButton : Component
    {
        public CarStop? Stop;

        public override void Awake()
        {
            if (Stop == null || Stop.carDoorButton != null) return;
            var ui = World.Find(ObjectNames.UIController)?.GetComponent<ShadowErrands.Contracts.IVehicleScreens>();
            Stop.carDoorButton = ui?.ExitCarDoor_UI;
        }
    }
}
