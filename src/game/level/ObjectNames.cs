namespace ShadowErrands.Level;

/// <summary>
/// Names of scene objects that code finds or recognises by name, in one place. Builders name the
/// objects with these constants and lookups use the same ones.
/// </summary>
public static class ObjectNames
{
    public const string GameManager = "GameManager";
    public const string UIController = "UIController";
    public const string Player = "Player";
    /// <summary>The player's sight volume.</summary>
    public const string PlayerSight = "PlayerSight";
    /// <summary>A player collider that rear vision volumes do not notice.</summary>
    public const string PoliceDisguise = "PoliceDisguise";
    /// <summary>The holder of a guard's vision volumes; take-downs switch it off by this name.</summary>
    public const string EnemyVision = "EnemyVision";
    /// <summary>A guard's front vision volume; take-downs switch it off by this name too.</summary>
    public const string EnemyVisionFront = "EnemyVisionFront";
    public const string EnemyVisionRear = "EnemyVisionRear";
    public const string VisionCone = "VisionCone";
    /// <summary>A guard's marker on the minimap, hidden when it dies.</summary>
    public const string RadarSprite = "radarSprite";
    /// <summary>The tip of a gun, where shots and flashes start.</summary>
    public const string Muzzle = "Muzzle";
    /// <summary>Where a character's shots leave from.</summary>
    public const string GunAim = "GunAim";
    /// <summary>Where the player's throws leave from.</summary>
    public const string ThrowPoint = "ThrowPoint";
    public const string HealthBarHolder = "HealthBarHolder";
    public const string HealthBar = "HealthBar";
    public const string CarCamera = "CarCamera";
    /// <summary>The camera that draws the minimap, above the player.</summary>
    public const string MinimapCamera = "MinimapCamera";
    /// <summary>What the minimap shows the player, or the vehicle being driven, as.</summary>
    public const string MinimapArrow = "MinimapArrow";
    /// <summary>The loading panel's hints child.</summary>
    public const string Hints = "hints";
    /// <summary>Part of the name of every object the player can pick up and carry.</summary>
    public const string CarriableNameFragment = "D_";
    /// <summary>The heads-up text a drop zone writes its count into.</summary>
    public const string DropZoneCount = "DropZoneCount";
    /// <summary>The child of the blocked-area message that holds its text.</summary>
    public const string BlockedAreaText = "Text";
}
