namespace ShadowErrands.Contracts;

/// <summary>A shop point the player stands at, as the level manager's buy control sees it.</summary>
public interface IShopPoint
{
    bool IsDestroyed { get; }
    /// <summary>Sells what the point offers, if the player can take it and pay for it.</summary>
    void Sell();
}
