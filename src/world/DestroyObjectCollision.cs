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
