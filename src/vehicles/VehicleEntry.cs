using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// The way into and out of a vehicle: a fade to black, the swap between the walking player and the
/// vehicle, and a fade back. Cars and rafts differ only in the swap. One transition runs at a time
/// in a level, and nothing is entered while something is already driven.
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

    /// <summary>The vehicle itself: the parent of the entry point.</summary>
    public SceneObject Vehicle => Transform.Parent?.Owner ?? Owner;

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
    protected abstract bool TryFindExitSpot(out System.Numerics.Vector3 spot);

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
            if (player != null)
            {
                // The spot may have changed while the screen went dark.
                bool found = TryFindExitSpot(out var spot);
                player.Transform.SetParent(_playerHome, true);
                if (found) PlacePlayer(player, spot);
            }
            m.drivenVehicle = null;
            Swap(false);
        }
        yield return Wait.Seconds(FadeSeconds);
        if (fade != null) fade.Duration = RestingFadeSeconds;
        m.vehicleTransitionRunning = false;
    }

    void PlacePlayer(SceneObject player, System.Numerics.Vector3 spot)
    {
        var face = MathX.Flat(Vehicle.Transform.Forward);
        player.Transform.Position = spot;
        if (face.LengthSquared() > 1e-6f) player.Transform.Rotation = MathX.LookRotation(face, System.Numerics.Vector3.UnitY);
        player.GetComponent<CharacterMover>()?.Teleport(spot);
    }

    static void Switch(SceneObject? o, bool on)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(on);
    }
}
