namespace ShadowErrands.Contracts;

/// <summary>What the zone reads and writes on a carriable object (its carried-object component implements it).</summary>
public interface ICarriable
{
    /// <summary>Delivered: the player can no longer pick it up or put it down.</summary>
    bool isOnDropZone { get; }
    /// <summary>The player carrying it stands at a drop zone.</summary>
    bool isPlayerNearDropZone { get; set; }
}
