using ShadowErrands.Platform;

namespace ShadowErrands.Contracts;

/// <summary>What interactables and shop points ask of the gameplay interface.</summary>
public interface IWorldScreens
{
    /// <summary>The in-level interface, hidden while a panel covers the game.</summary>
    SceneObject? InGameUI { get; }
    SceneObject? InteractionButton { get; }
    /// <summary>Starts the hold bar empty; shown only while the hold is down.</summary>
    void StartHoldBar(bool holding);
    /// <summary>Empties and hides the hold bar.</summary>
    void ClearHoldBar();
    SceneObject? ShopPanel { get; }
    Button? ShopBuyButton { get; }
    Text? ShopBuyText { get; }
    Image? ShopPicture { get; }
    Text? ShopTitle { get; }
}

/// <summary>A minimap camera that follows a target (the player, or what the player rides).</summary>
public interface IMinimapFollower
{
    Transform? MiniMapTarget { get; set; }
}
