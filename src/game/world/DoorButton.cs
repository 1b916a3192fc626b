using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// The one door button panel of the gameplay interface: shown while the player stands at a door,
/// its button swings that door open. Doors find it through the world.
/// </summary>
public sealed class DoorButton : Component
{
    /// <summary>How far a door swings open, always the same way about its vertical axis.</summary>
    public const float SwingDegrees = 87f;
    public const float SwingSeconds = 1f;

    public SceneObject? openDoorBtn;
    public SceneObject? btn_panel;
    public Transform? currentdoor;
    /// <summary>The current door's local Euler angles when shut (degrees).</summary>
    public Vector3 closedEular;
    /// <summary>Angle between the door's forward and the line from the player to it; kept, not used.</summary>
    public float angle;

    door? _current;

    /// <summary>The panel of this world's gameplay interface, if it has one.</summary>
    public static DoorButton? InstanceOf(World world)
    {
        var p = world.Services.Get<DoorButton>();
        return p != null && !p.IsDestroyed ? p : null;
    }

    /// <summary>The door the panel holds.</summary>
    public door? CurrentDoor => _current;

    public override void Awake()
    {
        World.Services.Set(this);
        openDoorBtn?.SetActive(true);
        btn_panel?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (World.Services.Get<DoorButton>() == this) World.Services.Remove<DoorButton>();
    }

    /// <summary>The player came to a door: hold it and offer its button (unless it already stands open).</summary>
    public void DoorDetails(door d, float angl)
    {
        _current = d;
        currentdoor = d.DOOR;
        closedEular = MathX.ToEuler(d.ClosedRotation);
        angle = angl;
        btn_panel?.SetActive(true);
        openDoorBtn?.SetActive(!d.IsOpen);
    }

    /// <summary>Swings the held door open and lets the player through.</summary>
    public void OpenDoor()
    {
        var d = _current;
        if (d == null || d.DOOR == null || d.IsOpen) return;
        var leaf = d.DOOR;
        leaf.StopTweens();
        leaf.TweenLocalRotation(d.ClosedRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SwingDegrees * MathX.Deg2Rad), SwingSeconds);
        d.IsOpen = true;
        d.GetComponent<AudioSource>()?.Play();
        openDoorBtn?.SetActive(false);
        SetSolid(leaf, false);
    }

    /// <summary>Swings the held door shut.</summary>
    public void CloseDoor()
    {
        if (_current != null) Close(_current);
    }

    /// <summary>
    /// The player left a door's trigger: that door shuts, whichever door the panel holds now, and
    /// the panel goes only when it was holding that door.
    /// </summary>
    public void DoorLeft(door d)
    {
        Close(d);
        if (_current != d) return;
        btn_panel?.SetActive(false);
        openDoorBtn?.SetActive(true);
        _current = null;
        currentdoor = null;
    }

    void Close(door d)
    {
        var leaf = d.DOOR;
        if (leaf == null) return;
        leaf.StopTweens();
        leaf.TweenLocalRotation(d.ClosedRotation, SwingSeconds);
        if (d.IsOpen) d.GetComponent<AudioSource>()?.Play();
        d.IsOpen = false;
        if (d == _current) openDoorBtn?.SetActive(true);
        SetSolid(leaf, true);
    }

    static void SetSolid(Transform leaf, bool solid)
    {
        foreach (var c in leaf.Owner.GetComponentsInChildren<BoxCollider>(true))
            if (!c.IsTrigger) c.Enabled = solid;
    }
}
