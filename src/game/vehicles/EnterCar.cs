using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// A car's door: walking into its volume offers the enter button (or, for a locked car, the
/// lock-pick button); getting in hands the controls, cameras and minimap over to the car.
/// Sits on a child of the car, so switching the car's own components off leaves it working.
/// </summary>
public sealed class EnterCar : VehicleEntry
{
    public bool isLocked;
    /// <summary>The car's driving companions (its follow camera), active only while it is driven.</summary>
    public SceneObject?[] carControllers = Array.Empty<SceneObject?>();

    /// <summary>How far beside the car's body the player is put on getting out.</summary>
    public float ExitClearance = 0.75f;
    /// <summary>Half the car's width and length, for finding room beside it.</summary>
    public Vector3 HalfSize = new(0.85f, 0.6f, 2.1f);

    Transform? _sight;

    public override bool Locked => isLocked;

    /// <summary>Unlocks the car (a lock pick has been spent on it): the unlock sound, and the enter button works.</summary>
    public void Unlock()
    {
        isLocked = false;
        GetComponent<AudioSource>()?.Play();
        var ui = uicontroller;
        ui?.LockPick_UI?.SetActive(false);
        SetInteractable(ui?.EnterCarDoor_UI, true);
    }

    protected override void Swap(bool enter) => DriveMode(Vehicle, enter);

    /// <summary>Hands control to the car (getting in) or back to the walking player.</summary>
    public void DriveMode(SceneObject car, bool enter)
    {
        var m = gm;
        if (m == null) return;
        var playerCam = m.player_Cam;
        var controller = car.GetComponent<CarController>();
        if (enter)
        {
            // The player's sight rides with the car, so guards by the road wake (and can be run
            // down) and the pavements keep their walkers.
            _sight = m.player?.Transform.Find(ObjectNames.PlayerSight);
            _sight?.SetParent(car.Transform, false);
            m.player?.SetActive(false);
            SetPlayerCamera(playerCam, false);
            MinimapOnVehicle(car.Transform, car.Transform);
            foreach (var o in carControllers) o?.SetActive(true);
            var body = car.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = false;
            SetCarComponents(car, true);
            if (controller != null)
            {
                controller.ClearOverride();
                var inputs = uicontroller?.CarInputs;
                if (inputs != null)
                    foreach (var i in inputs)
                        if (!controller.Inputs.Contains(i)) controller.Inputs.Add(i);
            }
        }
        else
        {
            if (_sight != null && m.player != null) _sight.SetParent(m.player.Transform, false);
            _sight = null;
            m.player?.SetActive(true);
            MinimapOnPlayer();
            foreach (var o in carControllers) o?.SetActive(false);
            var body = car.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            SetCarComponents(car, false);
            SetPlayerCamera(playerCam, true);
        }
    }

    static void SetCarComponents(SceneObject car, bool on)
    {
        foreach (var c in car.Components)
            // The body and colliders stay; the door's own sound must still play next time.
            if (c is not Rigidbody and not Collider and not AudioSource) c.Enabled = on;
    }

    protected override void Halt()
    {
        var controller = Vehicle.GetComponent<CarController>();
        if (controller != null) controller.Override = new CarInputState { Brake = 1, Handbrake = true };
    }

    /// <summary>
    /// A place to stand beside the car: the driver's side, the other side, behind, in front; each
    /// on solid ground, out of water and clear of walls and people.
    /// </summary>
    protected override bool TryFindExitSpot(out Vector3 spot)
    {
        float side = HalfSize.X + ExitClearance, end = HalfSize.Z + ExitClearance;
        ReadOnlySpan<Vector3> offsets = stackalloc Vector3[]
        {
            new(side, 0, 0.3f), new(-side, 0, 0.3f), new(0, 0, -end), new(0, 0, end),
        };
        return TryDrySpot(offsets, out spot);
    }
}
