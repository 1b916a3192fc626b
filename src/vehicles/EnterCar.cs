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

    readonly List<Collider> _found = new();
    Transform? _sight;

    CarDoorButton? Button(SceneObject? o) => o?.GetComponent<CarDoorButton>();

    public override void OnTriggerEnter(Collider other)
    {
        // Only someone on foot is offered a door; a driven car passing by is not.
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        if (gm == null || gm.IsDriving || gm.LevelEnded) return;
        var ui = uicontroller;
        if (ui == null) return;
        var enter = Button(ui.EnterCarDoor_UI);
        var pick = Button(ui.LockPick_UI);
        ui.EnterCarDoor_UI?.SetActive(true);
        if (enter != null) enter.currentCar = Owner;
        if (pick != null) pick.currentCar = Owner;
        SetInteractable(ui.EnterCarDoor_UI, !isLocked);
        SetInteractable(ui.LockPick_UI, isLocked);
        // The pick button is shown at a locked door and only there.
        ui.LockPick_UI?.SetActive(isLocked);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        var ui = uicontroller;
        if (ui == null) return;
        var enter = Button(ui.EnterCarDoor_UI);
        var pick = Button(ui.LockPick_UI);
        // Another door may have taken the buttons over meanwhile.
        if (enter != null && enter.currentCar != Owner && enter.currentCar != null) return;
        ui.EnterCarDoor_UI?.SetActive(false);
        if (enter != null) enter.currentCar = null;
        pick?.CancelPick();
        ui.LockPick_UI?.SetActive(false);
        if (pick != null) pick.currentCar = null;
    }

    static void SetInteractable(SceneObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    /// <summary>Unlocks the car (a lock pick has been spent on it): the unlock sound, and the enter button works.</summary>
    public void Unlock()
    {
        isLocked = false;
        GetComponent<AudioSource>()?.Play();
        var ui = uicontroller;
        ui?.LockPick_UI?.SetActive(false);
        SetInteractable(ui?.EnterCarDoor_UI, true);
    }

    public bool EnterExitCar(bool enter) => EnterExit(enter);

    protected override void Swap(bool enter) => DriveMode(Vehicle, enter);

    /// <summary>Hands control to the car (getting in) or back to the walking player.</summary>
    public void DriveMode(SceneObject car, bool enter)
    {
        var m = gm;
        if (m == null) return;
        var minimap = m.minimapCam?.GetComponent<MinimapCamera>();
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
            if (m.minimapCam != null)
            {
                if (minimap != null) minimap.Target = car.Transform;
                m.minimapCam.Transform.SetParent(car.Transform, false);
                m.minimapCam.Transform.LocalPosition = Vector3.Zero;
                m.minimapCam.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            }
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
            if (m.minimapCam != null && playerCam != null)
            {
                m.minimapCam.Transform.SetParent(playerCam.Transform, false);
                m.minimapCam.Transform.LocalPosition = new Vector3(0, 0, 15);
                m.minimapCam.Transform.LocalRotation = MathX.Euler(34, 0, 0);
            }
            if (minimap != null && m.player != null) minimap.Target = m.player.Transform;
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

    static void SetPlayerCamera(SceneObject? cam, bool on)
    {
        if (cam == null) return;
        var c = cam.GetComponent<Camera>();
        if (c != null) c.Enabled = on;
        var ear = cam.GetComponent<AudioListener>();
        if (ear != null) ear.Enabled = on;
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
        var t = Vehicle.Transform;
        float side = HalfSize.X + ExitClearance, end = HalfSize.Z + ExitClearance;
        ReadOnlySpan<Vector3> offsets = stackalloc Vector3[]
        {
            new(side, 0, 0.3f), new(-side, 0, 0.3f), new(0, 0, -end), new(0, 0, end),
        };
        var pw = World.Physics;
        foreach (var local in offsets)
        {
            var p = t.TransformPoint(local);
            var from = new Vector3(p.X, t.Position.Y + 1.5f, p.Z);
            if (!pw.Raycast(from, -Vector3.UnitY, 4f, LayerMask.DefaultRaycastLayers, false, out var ground)) continue;
            if (ground.Collider.Transform.IsChildOf(t) || ground.Normal.Y < 0.7f) continue;
            var feet = ground.Point;
            if (InWater(pw, feet)) continue;
            bool blocked = false;
            for (int k = 0; k < 3 && !blocked; k++)
                blocked = pw.CheckSphere(feet + new Vector3(0, 0.45f + k * 0.5f, 0), 0.35f, LayerMask.DefaultRaycastLayers);
            if (blocked) continue;
            spot = feet;
            return true;
        }
        spot = default;
        return false;
    }

    bool InWater(PhysicsWorld pw, Vector3 feet)
    {
        _found.Clear();
        pw.OverlapSphere(feet + new Vector3(0, 0.3f, 0), 0.3f, _found, LayerMask.Everything, includeTriggers: true);
        foreach (var c in _found)
            if (c.Owner.CompareTag(Tags.Water)) return true;
        return false;
    }
}
