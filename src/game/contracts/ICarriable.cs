using System.Numerics;

namespace ShadowErrands.Contracts;

/// <summary>How a carriable sits on the carrier's carry point, and whether it is cradled in both arms.</summary>
public readonly record struct CarryHold(Vector3 Position, Quaternion Rotation, bool Cradled);

/// <summary>What the player reads and writes on a carriable object (its carried-object component implements it).</summary>
public interface ICarriable
{
    /// <summary>Delivered: the player can no longer pick it up or put it down.</summary>
    bool isOnDropZone { get; }
    /// <summary>The player carrying it stands at a drop zone.</summary>
    bool isPlayerNearDropZone { get; set; }
    /// <summary>In hand, or put down and not yet landed.</summary>
    bool isPicked { get; set; }
    /// <summary>A baby: carried in its own pose and told so through its animation controller.</summary>
    bool isBaby { get; }
    /// <summary>Picked up from waist height rather than from the ground.</summary>
    bool PickedFromWaist { get; }
    /// <summary>Its own hold while carried; null: the carrier's usual one.</summary>
    CarryHold? Hold => null;
    /// <summary>Fires the object's picked events.</summary>
    void Picked();
}
