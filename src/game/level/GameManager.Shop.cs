using ShadowErrands.Contracts;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The shop point the player stands at and may buy from.</summary>
    public vHealthItem? currentItem;
    /// <summary>Drinks bought in this level, at every drink point.</summary>
    public int HealthConsumed;

    /// <summary>A gain is taken while the cash is at most the ceiling (a pickup refused here stays where it is).</summary>
    public bool CanAddCash => cashEarned <= CashCeiling;

    /// <summary>
    /// The buy control: buys from <see cref="currentItem"/>. The cash is checked again against the
    /// price this sale charges, so nothing is sold on credit.
    /// </summary>
    public void UseItem()
    {
        var item = currentItem;
        if (item == null || item.IsDestroyed) { currentItem = null; return; }
        switch (item.Item_Type)
        {
            case vHealthItem.ItemType.Drink_Item:
            {
                var c = PlayerController;
                if (c == null || c.CurrentHealth >= c.MaxHealth) return;
                if (!Affords(item, item.item_cost)) return;
                HealthConsumed += 1;
                c.CurrentHealth = MathF.Min(c.MaxHealth, c.CurrentHealth + item.value);
                item.hud?.GetComponentInChildren<ControllerHud>(true)?.RefreshHealth();
                RemoveCash(item.item_cost);
                item.CloseSale();
                if (HealthConsumed == item.noOfBought) item.NoOfBought.Invoke();
                item.ThisBought.Invoke();
                break;
            }
            case vHealthItem.ItemType.LockPick:
                if (lockpickCount >= LockPickCeiling) { item.MakeOffer(null); return; }
                if (!Affords(item, item.item_cost)) return;
                AddLockPick((int)item.value);
                RemoveCash(item.item_cost);
                item.CloseSale();
                break;
            case vHealthItem.ItemType.MeleeWeapon:
            {
                var sets = item.Sets;
                if (sets == null || !sets.Has(WeaponSet.Melee, item.buyid) || sets.Owns(WeaponSet.Melee, item.buyid)) return;
                if (!Affords(item, item.item_cost)) return;
                sets.MakeOwned(WeaponSet.Melee, item.buyid);
                RemoveCash(item.item_cost);
                item.CloseSale();
                break;
            }
            default:
            {
                var set = item.Set!.Value;
                var sets = item.Sets;
                if (sets == null || !sets.Has(set, item.buyid)) return;
                bool owned = sets.Owns(set, item.buyid);
                var (left, max) = sets.Rounds(set, item.buyid);
                if (owned && left >= max) return;
                float price = owned ? item.RefillCost : item.item_cost;
                if (!Affords(item, price)) return;
                if (!owned) sets.MakeOwned(set, item.buyid);
                sets.FillRounds(set, item.buyid);
                RemoveCash(price);
                item.CloseSale();
                break;
            }
        }
    }

    bool Affords(vHealthItem item, float price)
    {
        if (cashEarned >= price) return true;
        item.RefuseSale(price);
        return false;
    }
}
