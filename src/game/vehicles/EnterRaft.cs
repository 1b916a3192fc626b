using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// The way onto a raft, through the same buttons, key and fade as a car's door: getting on swaps
/// the walking player for the raft's rower (cameras and minimap follow the raft); getting off puts
/// the player on dry ground beside it, or in the water to swim when there is none.
/// </summary>
public sealed class EnterRaft : VehicleEntry
{
    public const string CameraFollowName = "CameraFollowTransform";

    /// <summary>The raft's rowing companions (its rower), active only while it is rowed.</summary>
    public SceneObject?[] raftControllers = Array.Empty<SceneObject?>();

    /// <summary>How far beside the raft the player is put on getting off.</summary>
    public float ExitClearance = 0.6f;
    /// <summary>Half the raft's width and length, for finding room beside it.</summary>
    public Vector2 HalfSize = new(0.95f, 1.5f);

    /// <summary>Told when the player has got on (the scene wires what the crossing sets off).</summary>
    public readonly SceneEvent OnBoarded = new();

    /// <summary>
    /// The raft: the object of the <see cref="RaftController"/> above this entry point. The topmost
    /// ancestor would be the level's root, since rafts are built inside it.
    /// </summary>
    public override SceneObject Vehicle => GetComponentInParent<RaftController>()?.Owner ?? base.Vehicle;

    protected override void Swap(bool enter)
    {
        DriveMode(Vehicle, enter);
        if (enter) OnBoarded.Invoke();
    }

    protected override void Halt() => Vehicle.GetComponent<RaftController>()?.Halt();

    /// <summary>
    /// Dry ground beside the raft if any side has it (the jetty, a bank); otherwise open water
    /// beside it to swim in. None when rocks or a wall hem the raft in on every side.
    /// </summary>
    protected override bool TryFindExitSpot(out Vector3 spot)
    {
        var t = Vehicle.Transform;
        float side = HalfSize.X + ExitClearance, end = HalfSize.Y + ExitClearance;
        ReadOnlySpan<Vector3> offsets = stackalloc Vector3[]
        {
            new(side, 0, 0), new(-side, 0, 0), new(0, 0, -end), new(0, 0, end),
        };
        if (TryDrySpot(offsets, out spot)) return true;
        foreach (var local in offsets)
        {
            var p = t.TransformPoint(local);
            // A swimmer starts where the rower sat, at the height of the entry point.
            var afloat = new Vector3(p.X, Transform.Position.Y, p.Z);
            if (!TryGroundBelow(p, out var bed) || !InWater(bed) || !HasRoom(afloat)) continue;
            spot = afloat;
            return true;
        }
        spot = default;
        return false;
    }

    /// <summary>The swap between walking and rowing.</summary>
    public void DriveMode(SceneObject raft, bool enter)
    {
        var m = gm;
        if (m == null) return;
        var follow = raft.Transform.Find(CameraFollowName) ?? raft.Transform;
        var carCam = m.car_Cam?.GetComponent<VehicleFollowCamera>();
        if (enter)
        {
            m.player?.SetActive(false);
            SetWalkingCamera(m, false);
            if (carCam != null)
            {
                carCam.Target = follow;
                carCam.Enabled = true;
                carCam.Snap();
            }
            MinimapOnVehicle(raft.Transform, follow);
            foreach (var o in raftControllers) o?.SetActive(true);
        }
        else
        {
            m.player?.SetActive(true);
            MinimapOnPlayer();
            foreach (var o in raftControllers) o?.SetActive(false);
            if (carCam != null) carCam.Enabled = false;
            SetWalkingCamera(m, true);
        }
    }

    // The walking camera also stops following, so the follow camera is the one seen.
    static void SetWalkingCamera(GameManager m, bool on)
    {
        var rig = m.player_Cam?.GetComponent<ThirdPersonCamera>();
        if (rig != null) rig.Enabled = on;
        SetPlayerCamera(m.player_Cam, on);
    }
}
