using ShadowErrands.Platform;

namespace ShadowErrands.Contracts;

/// <summary>What watchers and props need of the player (the player's script implements it).</summary>
public interface IPlayerCharacter
{
    SceneObject Owner { get; }
    /// <summary>The player's movement controller, once bound.</summary>
    ThirdPersonController? Controller { get; }
    /// <summary>The enemies the player's sight volume currently holds.</summary>
    List<SceneObject> enemiesInSight { get; }
}
