using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// The harbour edge that takes the gang's van: when the vehicle named "Van" rolls in, whoever
/// rides in it (the player, his sight volume, the minimap camera following it) is moved out and
/// the driver put down on the quay first, then the van is gone and this volume switches itself off.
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
        var player = gm?.player;
        foreach (var rider in riders)
        {
            if (rider.CompareTag(Tags.Player)) player ??= rider;
            rider.Transform.SetParent(outside, true);
        }
        // The driver may ride inside the van or wait hidden beside it: either way he gets out here.
        bool driving = player != null && player.Alive && (riders.Contains(player) || !player.ActiveSelf);
        if (!driving) return;
        if (quaySpot != null)
        {
            player!.Transform.Position = quaySpot.Position;
            player.Transform.Rotation = quaySpot.Rotation;
        }
        player!.SetActive(true);
        // The map followed the van, which is gone: back over the player.
        var map = gm?.minimapCam;
        var follow = map?.GetComponent<IMinimapFollower>();
        if (follow != null) follow.MiniMapTarget = player.Transform;
        var mapCamera = map?.GetComponent<MinimapCamera>();
        if (mapCamera != null) mapCamera.Target = player.Transform;
        // His sight volume rode along: it goes back on him.
        foreach (var rider in riders)
            if (rider.Name == ObjectNames.PlayerSight) rider.Transform.SetParent(player.Transform, false);
    }

    static void Collect(SceneObject o, GameManager? gm, List<SceneObject> into)
    {
        foreach (var child in o.Transform.Children)
        {
            var c = child.Owner;
            bool rider = c.CompareTag(Tags.Player) || c.Name == ObjectNames.MinimapCamera || c.Name == ObjectNames.PlayerSight ||
                         (gm != null && (c == gm.player || c == gm.minimapCam || c == gm.player_Cam));
            if (rider) into.Add(c);
            else Collect(c, gm, into);
        }
    }
}
