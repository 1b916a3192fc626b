using System.Collections;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// The way into and out of a vehicle: walking into its volume offers the enter button, and getting
/// in or out is a fade to black, the swap between the walking player and the vehicle, and a fade
/// back. Cars and rafts differ in the swap and in where the player may get out. One transition runs
/// at a time in a level, and nothing is entered while something is already driven.
/// </summary>
public abstract class VehicleEntry : Component
{
    public const string TransitionSequence = "EnterExit_Car_Transition";
    public const float FadeSeconds = 0.7f;
    /// <summary>The fade panel's duration between transitions (the level's own fades).</summary>
    public const float RestingFadeSeconds = 3f;
    public const string NoRoomMessage = "No room to get out here.";

    public IVehicleScreens? uicontroller;
    public GameManager? gm;
    public SceneObject?[] enabledObjects_Enter = Array.Empty<SceneObject?>();
    public SceneObject?[] disabledObjects_Enter = Array.Empty<SceneObject?>();
    public SceneObject?[] enabledObjects_Exit = Array.Empty<SceneObject?>();
    public SceneObject?[] disabledObjects_Exit = Array.Empty<SceneObject?>();

    Transform? _playerHome;
    readonly List<Collider> _found = new();

    /// <summary>The vehicle itself: the parent of the entry point.</summary>
    public virtual SceneObject Vehicle => Transform.Parent?.Owner ?? Owner;

    /// <summary>Locked vehicles offer the lock-pick button instead of a working enter button.</summary>
    public virtual bool Locked => false;

    /// <summary>The player is in this vehicle.</summary>
    public bool IsDriven => gm != null && gm.drivenVehicle == Vehicle;

    public override void Start()
    {
        gm ??= World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        uicontroller ??= World.Find(ObjectNames.UIController)?.GetComponent<IVehicleScreens>();
        // Left empty by the scene: the usual swap of the on-foot and the drive controls.
        var ui = uicontroller;
        if (ui != null && enabledObjects_Enter.Length == 0 && disabledObjects_Enter.Length == 0 &&
            enabledObjects_Exit.Length == 0 && disabledObjects_Exit.Length == 0)
        {
            enabledObjects_Enter = new[] { ui.vehicleControls };
            disabledObjects_Enter = new[] { ui.controls };
            enabledObjects_Exit = new[] { ui.controls };
            disabledObjects_Exit = new[] { ui.vehicleControls, ui.ExitCarDoor_UI };
        }
        if (gm != null) gm.Ended += OnLevelEnded;
    }

    public override void OnDestroy()
    {
        if (gm != null) gm.Ended -= OnLevelEnded;
    }

    static CarDoorButton? Button(SceneObject? o) => o?.GetComponent<CarDoorButton>();

    public override void OnTriggerEnter(Collider other)
    {
        // Only someone on foot is offered a way in; a driven car passing by is not.
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        if (gm == null || gm.IsDriving || gm.LevelEnded) return;
        var ui = uicontroller;
        if (ui == null) return;
        var enter = Button(ui.EnterCarDoor_UI);
        var pick = Button(ui.LockPick_UI);
        ui.EnterCarDoor_UI?.SetActive(true);
        if (enter != null) enter.currentCar = Owner;
        if (pick != null) pick.currentCar = Owner;
        bool locked = Locked;
        SetInteractable(ui.EnterCarDoor_UI, !locked);
        SetInteractable(ui.LockPick_UI, locked);
        // The pick button is shown at a locked door and only there.
        ui.LockPick_UI?.SetActive(locked);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        var ui = uicontroller;
        if (ui == null) return;
        var enter = Button(ui.EnterCarDoor_UI);
        var pick = Button(ui.LockPick_UI);
        // Another vehicle may have taken the buttons over meanwhile.
        if (enter != null && enter.currentCar != Owner && enter.currentCar != null) return;
        ui.EnterCarDoor_UI?.SetActive(false);
        if (enter != null) enter.currentCar = null;
        pick?.CancelPick();
        ui.LockPick_UI?.SetActive(false);
        if (pick != null) pick.currentCar = null;
    }

    protected static void SetInteractable(SceneObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    void OnLevelEnded(bool success)
    {
        // The door buttons do nothing now; they must not sit over the end screen either.
        uicontroller?.EnterCarDoor_UI?.SetActive(false);
        uicontroller?.ExitCarDoor_UI?.SetActive(false);
        uicontroller?.LockPick_UI?.SetActive(false);
        if (IsDriven) Halt();
    }

    /// <summary>Stops the vehicle where it is for good (the level is over).</summary>
    protected abstract void Halt();

    /// <summary>The swap between walking and driving, at the darkest point of the fade.</summary>
    protected abstract void Swap(bool enter);

    /// <summary>Where the player can stand on getting out; none when there is no room.</summary>
    protected abstract bool TryFindExitSpot(out Vector3 spot);

    /// <summary>
    /// Starts getting in or out. Refused while another transition runs, when something is already
    /// driven (getting in), when this vehicle is not the one driven (getting out), once the level
    /// has ended, and when there is no room beside the vehicle (with a message).
    /// </summary>
    public bool EnterExit(bool enter)
    {
        var m = gm;
        if (m == null || m.vehicleTransitionRunning || m.LevelEnded) return false;
        if (enter ? m.IsDriving : !IsDriven) return false;
        if (!enter && !TryFindExitSpot(out _))
        {
            uicontroller?.ShowVehicleMessage(NoRoomMessage);
            return false;
        }
        m.vehicleTransitionRunning = true;
        StartSequence(TransitionSequence, Transition(enter));
        return true;
    }

    IEnumerator Transition(bool enter)
    {
        var m = gm!;
        var fade = uicontroller?.FadePanel?.GetComponent<PanelTween>();
        m.minimapCam?.SetActive(false);
        if (fade != null) { fade.Duration = FadeSeconds; fade.Toggle(); }
        yield return Wait.Seconds(FadeSeconds);

        m.minimapCam?.SetActive(true);
        foreach (var o in enter ? enabledObjects_Enter : enabledObjects_Exit) Switch(o, true);
        foreach (var o in enter ? disabledObjects_Enter : disabledObjects_Exit) Switch(o, false);
        fade?.Toggle();
        var player = m.player;
        if (enter)
        {
            if (player != null)
            {
                _playerHome = player.Transform.Parent;
                player.Transform.SetParent(Transform, true);
            }
            m.drivenVehicle = Vehicle;
            Swap(true);
        }
        else
        {
            // The spot may have changed while the screen went dark: with no room left the player stays in.
            if (!TryFindExitSpot(out var spot))
            {
                foreach (var o in enabledObjects_Exit) Switch(o, false);
                foreach (var o in disabledObjects_Exit) Switch(o, true);
                uicontroller?.ShowVehicleMessage(NoRoomMessage);
            }
            else
            {
                if (player != null)
                {
                    player.Transform.SetParent(_playerHome, true);
                    PlacePlayer(player, spot);
                }
                m.drivenVehicle = null;
                Swap(false);
            }
        }
        yield return Wait.Seconds(FadeSeconds);
        if (fade != null) fade.Duration = RestingFadeSeconds;
        m.vehicleTransitionRunning = false;
    }

    void PlacePlayer(SceneObject player, Vector3 spot)
    {
        var face = MathX.Flat(Vehicle.Transform.Forward);
        player.Transform.Position = spot;
        if (face.LengthSquared() > 1e-6f) player.Transform.Rotation = MathX.LookRotation(face, Vector3.UnitY);
        player.GetComponent<CharacterMover>()?.Teleport(spot);
    }

    /// <summary>
    /// The ground under <paramref name="p"/> seen from a little above the vehicle, if it is level
    /// enough to stand on and not part of the vehicle; <paramref name="feet"/> is where it was hit.
    /// </summary>
    protected bool TryGroundBelow(Vector3 p, out Vector3 feet)
    {
        var t = Vehicle.Transform;
        var from = new Vector3(p.X, t.Position.Y + 1.5f, p.Z);
        feet = default;
        if (!World.Physics.Raycast(from, -Vector3.UnitY, 4f, LayerMask.DefaultRaycastLayers, false, out var ground)) return false;
        if (ground.Collider.Transform.IsChildOf(t) || ground.Normal.Y < 0.7f) return false;
        feet = ground.Point;
        return true;
    }

    /// <summary>
    /// The first of <paramref name="offsets"/> (in the vehicle's own frame, tried in order) with
    /// dry, level ground and room to stand on it.
    /// </summary>
    protected bool TryDrySpot(ReadOnlySpan<Vector3> offsets, out Vector3 spot)
    {
        var t = Vehicle.Transform;
        foreach (var local in offsets)
        {
            if (!TryGroundBelow(t.TransformPoint(local), out var feet) || InWater(feet) || !HasRoom(feet)) continue;
            spot = feet;
            return true;
        }
        spot = default;
        return false;
    }

    /// <summary>Nothing solid where a person standing at <paramref name="feet"/> would be.</summary>
    protected bool HasRoom(Vector3 feet)
    {
        var pw = World.Physics;
        for (int k = 0; k < 3; k++)
            if (pw.CheckSphere(feet + new Vector3(0, 0.45f + k * 0.5f, 0), 0.35f, LayerMask.DefaultRaycastLayers)) return false;
        return true;
    }

    protected bool InWater(Vector3 feet)
    {
        _found.Clear();
        World.Physics.OverlapSphere(feet + new Vector3(0, 0.3f, 0), 0.3f, _found, LayerMask.Everything, includeTriggers: true);
        foreach (var c in _found)
            if (c.Owner.CompareTag(Tags.Water)) return true;
        return false;
    }

    /// <summary>The minimap rides on the vehicle, looking straight down, centred on <paramref name="target"/>.</summary>
    protected void MinimapOnVehicle(Transform mount, Transform target)
    {
        var cam = gm?.minimapCam;
        if (cam == null) return;
        var map = cam.GetComponent<MinimapCamera>();
        if (map != null) map.Target = target;
        var follow = cam.GetComponent<GameplayUI.miniCameraScript>();
        if (follow != null) follow.MiniMapTarget = target;
        SetMarker(true);
        cam.Transform.SetParent(mount, false);
        cam.Transform.LocalPosition = Vector3.Zero;
        cam.Transform.LocalRotation = MathX.Euler(90, 0, 0);
    }

    /// <summary>The minimap goes back behind the walking player's camera, centred on the player.</summary>
    protected void MinimapOnPlayer()
    {
        var m = gm;
        var cam = m?.minimapCam;
        if (m == null || cam == null) return;
        if (m.player_Cam != null)
        {
            cam.Transform.SetParent(m.player_Cam.Transform, false);
            cam.Transform.LocalPosition = new Vector3(0, 0, 15);
            cam.Transform.LocalRotation = MathX.Euler(34, 0, 0);
        }
        var map = cam.GetComponent<MinimapCamera>();
        if (map != null && m.player != null) map.Target = m.player.Transform;
        var follow = cam.GetComponent<GameplayUI.miniCameraScript>();
        if (follow != null && m.player != null) follow.MiniMapTarget = m.player.Transform;
        SetMarker(false);
    }

    /// <summary>The vehicle's own arrow on the minimap, shown while it is driven (the player's goes with the player).</summary>
    void SetMarker(bool on) => Vehicle.Transform.Find(ObjectNames.MinimapArrow)?.Owner.SetActive(on);

    /// <summary>The walking camera's view and ears on or off.</summary>
    protected static void SetPlayerCamera(SceneObject? cam, bool on)
    {
        if (cam == null) return;
        var c = cam.GetComponent<Camera>();
        if (c != null) c.Enabled = on;
        var ear = cam.GetComponent<AudioListener>();
        if (ear != null) ear.Enabled = on;
    }

    static void Switch(SceneObject? o, bool on)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(on);
    }
}
