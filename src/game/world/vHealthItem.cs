using System.Globalization;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A shop point: a trigger volume that sells one kind of item. While the player stands in it the
/// shop panel states the offer, or why nothing can be bought; the buy control calls
/// <see cref="GameManager.UseItem"/>.
/// </summary>
public sealed class vHealthItem : Component, IShopPoint
{
    public enum ItemType { Drink_Item = 0, LockPick = 1, MeleeWeapon = 2, ThrowWeapon = 3, RangedWeapon = 4 }

    public sealed class TriggerEvents : SceneEvent { }

    /// <summary>Health a drink restores; lock picks a lock-pick item gives (whole number).</summary>
    public float value;
    public ItemType Item_Type;
    public float item_cost;
    /// <summary>Carries the heads-up display whose health bar a drink refreshes; the shared one when unset.</summary>
    public SceneObject? hud;
    /// <summary>The shop panel with the buy control; the shared one when unset.</summary>
    public SceneObject? buyButton;
    public Text? buyText;
    /// <summary>Index of the weapon in the player's set of this point's kind.</summary>
    public int buyid;
    public GameManager? gm;
    public TriggerEvents ThisBought = new();
    public TriggerEvents NoOfBought = new();
    public int noOfBought;
    /// <summary>What the point's name on the shop panel says, and the picture of what it sells.</summary>
    public string Title = "";
    public Sprite? Picture;

    Button? _button;
    Image? _picture;
    Text? _title;
    Collider? _volume;
    readonly List<Collider> _inside = new();

    public static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Player body colliders inside (sight spheres and reach zones do not count).</summary>
    public bool PlayerInside => _inside.Count > 0;

    public override void Start()
    {
        gm = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        var ui = World.Find(ObjectNames.UIController)?.GetComponent<IWorldScreens>();
        buyButton ??= ui?.ShopPanel;
        buyText ??= ui?.ShopBuyText;
        hud ??= ui?.InGameUI;
        _button = ui?.ShopBuyButton ?? buyButton?.GetComponentInChildren<Button>(true);
        _picture = ui?.ShopPicture;
        _title = ui?.ShopTitle;
        _volume = GetComponent<Collider>();
    }

    public WeaponSet? Set => Item_Type switch
    {
        ItemType.MeleeWeapon => WeaponSet.Melee,
        ItemType.ThrowWeapon => WeaponSet.Throwable,
        ItemType.RangedWeapon => WeaponSet.Ranged,
        _ => null,
    };

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player) || _inside.Contains(other)) return;
        _inside.Add(other);
        MakeOffer(other.Owner.GetComponentInParent<ThirdPersonController>());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        Withdraw();
    }

    public override void OnDisable()
    {
        if (_inside.Count == 0) return;
        _inside.Clear();
        Withdraw();
    }

    // ---------- the offer ----------

    /// <summary>Shows the panel with the offer (or the reason there is none) for this character.</summary>
    public void MakeOffer(ThirdPersonController? character)
    {
        if (gm == null) return;
        buyButton?.SetActive(true);
        if (_picture != null) _picture.Sprite = Picture;
        if (_title != null) _title.Value = Title;
        var sets = Sets;
        switch (Item_Type)
        {
            case ItemType.Drink_Item:
                if (character != null && character.CurrentHealth < character.MaxHealth) PriceCheck("Buy Drink for ", item_cost);
                else Refuse("Health is full !");
                break;
            case ItemType.LockPick:
                // Picks bought at the cap would be lost with the cash.
                if (gm.lockpickCount >= GameManager.LockPickCeiling) Refuse("Lock picks full");
                else PriceCheck("Buy LockPick for ", item_cost);
                break;
            case ItemType.MeleeWeapon:
                if (sets != null && sets.Owns(WeaponSet.Melee, buyid)) Refuse("Weapon already have");
                else PriceCheck("Buy for ", item_cost);
                break;
            default:
                var set = Set!.Value;
                if (sets != null && sets.Owns(set, buyid))
                {
                    var (left, max) = sets.Rounds(set, buyid);
                    if (left >= max) Refuse("Rounds Full");
                    else if (gm.cashEarned < RefillCost) Refuse(NeedText(RefillCost));
                    else Offer("Refill for " + RefillCost.ToString("G7", Invariant));
                }
                else PriceCheck("Buy for ", item_cost);
                break;
        }
    }

    /// <summary>What a refill of an owned gun or throwable costs.</summary>
    public float RefillCost => item_cost * 0.5f;

    public static string NeedText(float cost) => "Need " + GameManager.FormatCash(cost) + " to buy";

    void PriceCheck(string prefix, float cost)
    {
        if (gm!.cashEarned < cost) Refuse(NeedText(cost));
        else Offer(prefix + GameManager.FormatCash(cost));
    }

    void Offer(string text)
    {
        SetText(text);
        if (_button != null) _button.Interactable = true;
        gm!.currentItem = this;
    }

    void Refuse(string text)
    {
        SetText(text);
        if (_button != null) _button.Interactable = false;
        if (gm != null && gm.currentItem == this) gm.currentItem = null;
    }

    void SetText(string text)
    {
        if (buyText != null) buyText.Value = text;
    }

    void Withdraw()
    {
        buyButton?.SetActive(false);
        SetText("");
        if (gm != null && gm.currentItem == this) gm.currentItem = null;
    }

    /// <summary>Refuses a sale the level manager found the cash no longer covers, and says why.</summary>
    internal void RefuseSale(float cost) => Refuse(NeedText(cost));

    internal IWeaponSets? Sets => gm?.player != null && gm.player.Alive ? gm.player.GetComponent<IWeaponSets>() : null;

    // ---------- the sale ----------

    /// <summary>
    /// Sells what this point offers to the level manager's player. The cash is checked again against
    /// the price this sale charges, so nothing is sold on credit.
    /// </summary>
    public void Sell()
    {
        // The level manager may call before this point's first frame.
        gm ??= World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        if (gm == null) return;
        switch (Item_Type)
        {
            case ItemType.Drink_Item:
            {
                var c = gm.PlayerController;
                if (c == null || c.CurrentHealth >= c.MaxHealth) return;
                if (!Affords(item_cost)) return;
                gm.HealthConsumed += 1;
                c.CurrentHealth = MathF.Min(c.MaxHealth, c.CurrentHealth + value);
                hud?.GetComponentInChildren<ControllerHud>(true)?.RefreshHealth();
                gm.RemoveCash(item_cost);
                CloseSale();
                if (gm.HealthConsumed == noOfBought) NoOfBought.Invoke();
                ThisBought.Invoke();
                break;
            }
            case ItemType.LockPick:
                if (gm.lockpickCount >= GameManager.LockPickCeiling) { MakeOffer(null); return; }
                if (!Affords(item_cost)) return;
                gm.AddLockPick((int)value);
                gm.RemoveCash(item_cost);
                CloseSale();
                break;
            case ItemType.MeleeWeapon:
            {
                var sets = Sets;
                if (sets == null || !sets.Has(WeaponSet.Melee, buyid) || sets.Owns(WeaponSet.Melee, buyid)) return;
                if (!Affords(item_cost)) return;
                sets.MakeOwned(WeaponSet.Melee, buyid);
                gm.RemoveCash(item_cost);
                CloseSale();
                break;
            }
            default:
            {
                var set = Set!.Value;
                var sets = Sets;
                if (sets == null || !sets.Has(set, buyid)) return;
                bool owned = sets.Owns(set, buyid);
                var (left, max) = sets.Rounds(set, buyid);
                if (owned && left >= max) return;
                float price = owned ? RefillCost : item_cost;
                if (!Affords(price)) return;
                if (!owned) sets.MakeOwned(set, buyid);
                sets.FillRounds(set, buyid);
                gm.RemoveCash(price);
                CloseSale();
                break;
            }
        }
    }

    bool Affords(float price)
    {
        if (gm!.cashEarned >= price) return true;
        RefuseSale(price);
        return false;
    }

    /// <summary>Sound, collider off for a second, panel hidden; the offer is made afresh when it comes back.</summary>
    internal void CloseSale()
    {
        GetComponent<AudioSource>()?.Play();
        if (_volume != null) _volume.Enabled = false;
        buyButton?.SetActive(false);
        SetText("");
        if (gm != null && gm.currentItem == this) gm.currentItem = null;
        Invoke(ActivateItemUse, 1f);
    }

    public void ActivateItemUse()
    {
        if (_volume != null) _volume.Enabled = true;
    }
}
