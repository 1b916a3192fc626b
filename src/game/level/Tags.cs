namespace ShadowErrands.Level;

/// <summary>
/// Every tag the game gives its scene objects, in one place. Builders and the code that tests a
/// tag use these constants; the engine's own camera tag stays with the engine's camera.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    /// <summary>Bystanders a shot stops at without hurting.</summary>
    public const string Pedestrian = "Pedestrian";
    /// <summary>A path node pedestrians walk between.</summary>
    public const string PedestrianNode = "PedestrianNode";
    public const string Npc = "NPC";
    public const string InteractableObject = "InteractableObject";
    /// <summary>Where a carried object is delivered.</summary>
    public const string DropZone = "DO_Zone";
    public const string Water = "Water";
    /// <summary>A place the player may not go; the object's name is the message shown.</summary>
    public const string BlockedArea = "blockedArea";
    /// <summary>Ground and fixed scenery: what a put-down object lands on.</summary>
    public const string EnvironmentObject = "EnvironmentObject";
    public const string PlayerCar = "PlayerCar";
    /// <summary>A raft's goal.</summary>
    public const string LevelCompleteTarget = "LevelCompleteTarget";
    public const string Delivery = "Delivery";
    /// <summary>A prop melee weapons break (a fence panel, a crate).</summary>
    public const string Breakable = "Breakable";
    /// <summary>An object with no tag; a dead guard is given it so nothing takes it for an enemy.</summary>
    public const string Untagged = "Untagged";
}
