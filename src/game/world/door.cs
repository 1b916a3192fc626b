using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// The trigger volume at a door. The player stepping in offers the shared door button; stepping
/// out swings this door shut again. The leaf remembers how it stood closed when the level began,
/// so a player who comes back while it is still swinging cannot make a half-open pose the new "closed".
/// </summary>
public sealed class door : Component
{
    /// <summary>The door leaf, turned about its own vertical axis.</summary>
    public Transform? DOOR;
    /// <summary>The panel this door talks to; the world's one panel when not set.</summary>
    public DoorButton? Panel;

    Quaternion _closed = Quaternion.Identity;
    bool _closedKnown;
    int _playerInside;

    /// <summary>The leaf's local rotation when shut.</summary>
    public Quaternion ClosedRotation => _closed;
    public bool IsOpen { get; internal set; }

    public override void Awake() => Remember();

    void Remember()
    {
        if (_closedKnown || DOOR == null) return;
        _closed = DOOR.LocalRotation;
        _closedKnown = true;
    }

    DoorButton? FindPanel() => Panel != null && !Panel.IsDestroyed ? Panel : DoorButton.InstanceOf(World);

    // The player's body counts, not its reach zone or sight sphere.
    static bool IsPlayerBody(Collider c) => !c.IsTrigger && c.Owner.CompareTag(Tags.Player);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayerBody(other) || DOOR == null) return;
        Remember();
        if (_playerInside++ > 0) return;
        var panel = FindPanel();
        if (panel == null) return;
        var toDoor = DOOR.Position - other.Owner.Transform.Position;
        float angle = toDoor.LengthSquared() > 1e-8f
            ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(DOOR.Forward), Vector3.Normalize(toDoor)), -1f, 1f)) * MathX.Rad2Deg
            : 0f;
        panel.DoorDetails(this, angle);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayerBody(other) || _playerInside == 0) return;
        if (--_playerInside > 0) return;
        FindPanel()?.DoorLeft(this);
    }

    public override void OnDisable() => _playerInside = 0;
}
