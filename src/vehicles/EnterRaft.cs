using System.Collections;
using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// The way onto a raft: its trigger offers the interface's enter button, and getting on or off
/// fades the screen out, swaps the walking player for the raft's rower (cameras and minimap follow
/// the raft) and fades back in.
/// </summary>
public sealed class EnterRaft : Component
{
    public const string TransitionSequence = "EnterExit_Car_Transition";
    public const string CameraFollowName = "CameraFollowTransform";
    public const float FadeTime = 0.7f, FadeDurationAfter = 3f;
    static readonly Vector3 MinimapOnPlayer = new(0, 0, 15), MinimapTiltOnPlayer = new(34, 0, 0), MinimapTiltOnRaft = new(90, 0, 0);

    public UIController? uicontroller;
    public GameManager? gm;
    public SceneObject?[] raftControllers = Array.Empty<SceneObject?>();
    public SceneObject?[] enabledObjects_Enter = Array.Empty<SceneObject?>();
    public SceneObject?[] disabledObjects_Enter = Array.Empty<SceneObject?>();
    public SceneObject?[] enabledObjects_Exit = Array.Empty<SceneObject?>();
    public SceneObject?[] disabledObjects_Exit = Array.Empty<SceneObject?>();

    /// <summary>Told when the player has got on (the scene wires what the crossing sets off).</summary>
    public readonly SceneEvent OnBoarded = new();

    /// <summary>The enter button is offered for this raft (the player stands at it).</summary>
    public bool Offered { get; private set; }
    /// <summary>The player is on the raft.</summary>
    public bool Aboard { get; private set; }
    public bool InTransition => IsSequenceRunning(TransitionSequence);

    /// <summary>
    /// The raft: the object of the <see cref="RaftController"/> above this entry point. The topmost
    /// ancestor would be the level's root, since rafts are built inside it.
    /// </summary>
    public SceneObject? Raft => GetComponentInParent<RaftController>()?.Owner;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.Player) && !other.Owner.CompareTag(Tags.PlayerCar)) return;
        if (other.IsTrigger || Aboard) return;
        uicontroller?.EnterCarDoor_UI?.SetActive(true);
        Offered = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.Player) || other.IsTrigger) return;
        uicontroller?.EnterCarDoor_UI?.SetActive(false);
        Offered = false;
    }

    /// <summary>The raft's get-on (true) and get-off (false) controls.</summary>
    public void EnterExitRaft(bool enter)
    {
        if (InTransition || enter == Aboard) return;
        if (enter && !Offered) return;
        StartSequence(TransitionSequence, Transition(enter));
    }

    IEnumerator Transition(bool enter)
    {
        var fade = uicontroller?.FadePanel?.GetComponent<PanelTween>();
        gm?.minimapCam?.SetActive(false);
        if (fade != null) { fade.Duration = FadeTime; fade.Toggle(); }
        yield return Wait.Seconds(FadeTime);

        gm?.minimapCam?.SetActive(true);
        foreach (var o in enter ? enabledObjects_Enter : enabledObjects_Exit) Switch(o, true);
        foreach (var o in enter ? disabledObjects_Enter : disabledObjects_Exit) Switch(o, false);
        fade?.Toggle();
        var player = gm?.player;
        if (enter)
        {
            player?.Transform.SetParent(Transform);
            Offered = false;
            uicontroller?.EnterCarDoor_UI?.SetActive(false);
        }
        else if (player != null)
        {
            player.Transform.SetParent(gm!.Owner.Transform.Parent);   // back into the level, where the entry point now is
            player.Transform.Rotation = MathX.Euler(0, MathX.Yaw(player.Transform.Forward), 0);
        }
        var raft = Raft;
        if (raft != null) DriveMode(raft, enter);
        else World.Log.Warn($"{Name}: no raft above this entry point");
        if (enter) OnBoarded.Invoke();
        yield return Wait.Seconds(FadeTime);
        if (fade != null) fade.Duration = FadeDurationAfter;
    }

    static void Switch(SceneObject? o, bool on)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(on);
    }

    /// <summary>The swap between walking and rowing.</summary>
    public void DriveMode(SceneObject raft, bool enter)
    {
        var m = gm;
        if (m == null) return;
        var follow = raft.Transform.Find(CameraFollowName) ?? raft.Transform;
        var carCam = m.car_Cam?.GetComponent<VehicleFollowCamera>();
        var minimap = m.minimapCam;
        var map = minimap?.GetComponent<MinimapCamera>();
        Aboard = enter;
        if (enter)
        {
            m.player?.SetActive(false);
            SetPlayerCamera(m, false);
            if (carCam != null)
            {
                carCam.Target = follow;
                carCam.Enabled = true;
                carCam.Snap();
            }
            if (minimap != null)
            {
                if (map != null) map.Target = follow;
                minimap.Transform.SetParent(raft.Transform, false);
                minimap.Transform.LocalPosition = Vector3.Zero;
                minimap.Transform.LocalRotation = MathX.Euler(MinimapTiltOnRaft.X, MinimapTiltOnRaft.Y, MinimapTiltOnRaft.Z);
            }
            foreach (var o in raftControllers) o?.SetActive(true);
        }
        else
        {
            m.player?.SetActive(true);
            if (minimap != null && m.player_Cam != null)
            {
                minimap.Transform.SetParent(m.player_Cam.Transform, false);
                minimap.Transform.LocalPosition = MinimapOnPlayer;
                minimap.Transform.LocalRotation = MathX.Euler(MinimapTiltOnPlayer.X, MinimapTiltOnPlayer.Y, MinimapTiltOnPlayer.Z);
                if (map != null && m.player != null) map.Target = m.player.Transform;
            }
            foreach (var o in raftControllers) o?.SetActive(false);
            if (carCam != null) carCam.Enabled = false;
            SetPlayerCamera(m, true);
        }
    }

    // The walking camera stops following and stops drawing, so the follow camera is the one seen.
    static void SetPlayerCamera(GameManager m, bool on)
    {
        var cam = m.player_Cam;
        if (cam == null) return;
        var rig = cam.GetComponent<ThirdPersonCamera>();
        if (rig != null) rig.Enabled = on;
        var view = cam.GetComponent<Camera>();
        if (view != null) view.Enabled = on;
        var ears = cam.GetComponent<AudioListener>();
        if (ears != null) ears.Enabled = on;
    }
}
