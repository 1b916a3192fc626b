using ShadowErrands.Contracts;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The shop point the player stands at and may buy from.</summary>
    public IShopPoint? currentItem;
    /// <summary>Drinks bought in this level, at every drink point.</summary>
    public int HealthConsumed;

    /// <summary>A gain is taken while the cash is at most the ceiling (a pickup refused here stays where it is).</summary>
    public bool CanAddCash => cashEarned <= CashCeiling;

    /// <summary>The buy control: buys from <see cref="currentItem"/>, the shop point's own sale.</summary>
    public void UseItem()
    {
        var item = currentItem;
        if (item == null || item.IsDestroyed) { currentItem = null; return; }
        item.Sell();
    }
}
