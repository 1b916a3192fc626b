using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// The harbour edge that takes the gang's van: when the vehicle named "Van" rolls in, whoever
/// rides in it (the player, the minimap camera following it) is moved out onto the quay first,
/// then the van is gone and this volume switches itself off.
/// </summary>
public sealed class DestroyObjectCollision : Component
{
    public const string VanName = "Van";

    /// <summary>Where the player is put down when the van goes.</summary>
    public Transform? quaySpot;
    /// <summary>Calls made once the van is gone (a level's goal).</summary>
    public SceneEvent AfterRemoved = new();

    public bool Removed { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Removed) return;
        // The van's colliders may sit on a child of its body.
        var van = other.Owner.Name == VanName ? other.Owner
            : other.AttachedRigidbody?.Owner is { Name: VanName } body ? body : null;
        if (van == null || !van.Alive) return;
        Removed = true;
        MoveRidersOut(van);
        World.Destroy(van);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        AfterRemoved.Invoke();
    }

    void MoveRidersOut(SceneObject van)
    {
        var gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        var riders = new List<SceneObject>();
        Collect(van, gm, riders);
        var outside = van.Transform.Parent;
        foreach (var rider in riders)
        {
            rider.Transform.SetParent(outside, true);
            if (!rider.CompareTag(Tags.Player)) continue;
            if (quaySpot != null)
            {
                rider.Transform.Position = quaySpot.Position;
                rider.Transform.Rotation = quaySpot.Rotation;
            }
            rider.SetActive(true);
        }
    }

    static void Collect(SceneObject o, GameManager? gm, List<SceneObject> into)
    {
        foreach (var child in o.Transform.Children)
        {
            var c = child.Owner;
            bool rider = c.CompareTag(Tags.Player) || c.Name == ObjectNames.MinimapCamera ||
                         (gm != null && (c == gm.player || c == gm.minimapCam || c == gm.player_Cam));
            if (rider) into.Add(c);
            else Collect(c, gm, into);
        }
    }
}

/// <summary>Sets the pose of a character named with "Cousin" as he arrives, and holds him there.</summary>
public sealed class Rotate_Axis : Component
{
    public const string CousinFragment = "Cousin";

    public float x, y, z;
    public bool changeRotation;

    public override void OnTriggerEnter(Collider other)
    {
        if (!changeRotation) return;
        var o = other.AttachedRigidbody?.Owner ?? other.Owner;
        if (!o.Name.Contains(CousinFragment, StringComparison.Ordinal))
        {
            o = other.Owner;
            if (!o.Name.Contains(CousinFragment, StringComparison.Ordinal)) return;
        }
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var body = o.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}

/// <summary>
/// A police uniform left lying about: the player walking over it puts it on. The player's body
/// collider then goes by the name rear vision volumes do not notice.
/// </summary>
public sealed class DisguisePickup : Component
{
    /// <summary>Calls made as the disguise goes on (dressing the figure).</summary>
    public SceneEvent PutOn = new();
    public bool Taken { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Taken || other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        Taken = true;
        other.Owner.Name = ObjectNames.PoliceDisguise;
        PutOn.Invoke();
        Owner.SetActive(false);
    }
}

/// <summary>A volume that tells the level when the player walks in and out (a board to read, a place to stand).</summary>
public sealed class PlayerTrigger : Component
{
    public SceneEvent Entered = new();
    public SceneEvent Left = new();
    int _inside;

    public bool PlayerInside => _inside > 0;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        if (_inside++ == 0) Entered.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player) || _inside == 0) return;
        if (--_inside == 0) Left.Invoke();
    }

    public override void OnDisable() => _inside = 0;
}
