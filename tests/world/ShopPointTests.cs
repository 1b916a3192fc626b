/*
 * Plays level 1 with shop points and cash pickups placed around the player, and checks offers,
 * prices and refusals. ShopScene starts the level and reads the manager, the player and the shop
 * panel; its Point method sets the cash, builds a point and runs frames until the offer stands. A
 * test then buys through UseItem or the buy key and compares cash and goods. Health, lock picks
 * and rounds have to be set before Point, because the offer is worked out from them as the frames
 * run.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;
using static ShadowErrands.WorldObjects.vHealthItem;

namespace ShadowErrands.Tests.WorldObjects;

/// <summary>Level 1 with a shop point of the case's kind built where the player stands.</summary>
sealed class ShopScene
{
    public readonly GameplayFixture F = new GameplayFixture(1).StartPlaying();
    public GameManager Gm => F.Manager;
    public ThirdPersonController Me => Gm.PlayerController!;
    public PlayerScript Ps => Gm.player!.GetComponent<PlayerScript>()!;
    public string Offer => F.UI.ShopBuyText!.Value;
    /// <summary>
    /// An enabled button on a hidden panel does not count as a chance to buy.
    /// </summary>
    public bool CanBuy => F.UI.ShopPanel!.ActiveSelf && F.UI.ShopBuyButton!.Interactable;

    public ShopScene()
    {
        Me.HealthRecoveryRate = 0;   // nothing but the shop changes health here
    }

    /// <summary>A point whose volume holds the player once a physics step has run.</summary>
    public vHealthItem Point(ShopOffer offer, float cash, string name = "ShopPoint", float dx = 0)
    {
        // Set before the frames run, since the offer text depends on whether the cash covers the
        // price.
        Gm.cashEarned = cash;
        var at = Gm.player!.Transform.Position + new Vector3(dx, 0, -1.6f);
        // The manager's parent serves as the level root, so the point is built under the same
        // object as the rest of the level.
        var item = ShopPointPrefab.Build(F.World, Gm.Owner.Transform.Parent!.Owner, at, 0, offer, name);
        F.World.RunFrames(3);
        return item;
    }

    /// <summary>
    /// Teleports the player 8 units away and back, with frames at each end so that the exit is seen
    /// before the new entry. Anything that acts on entry gets a second chance this way.
    /// </summary>
    public void LeaveAndReturn()
    {
        var p = Gm.player!.GetComponent<CharacterMover>()!;
        var home = Gm.player.Transform.Position;
        p.Teleport(home + new Vector3(0, 0, 8));
        F.World.RunFrames(3);
        p.Teleport(home);
        F.World.RunFrames(3);
    }
}

public class ShopPointTests
{
    /// <summary>
    /// A drink adds 25 but stops at 100: from 90 the sum would be 115, yet the full 100$ is still
    /// charged. The price must be covered, so 100 cash is enough and 99 is not.
    /// </summary>
    [Theory]
    // cash, health before, offer text, can buy, cash after, health after
    [InlineData(500f, 60f, "Buy Drink for 100$", true, 400f, 85f)]
    [InlineData(100f, 60f, "Buy Drink for 100$", true, 0f, 85f)]       // exactly the price
    [InlineData(99f, 60f, "Need 100$ to buy", false, 99f, 60f)]        // one short
    [InlineData(500f, 90f, "Buy Drink for 100$", true, 400f, 100f)]    // never past the maximum
    [InlineData(500f, 100f, "Health is full !", false, 500f, 100f)]
    public void A_drink_is_offered_and_sold_as_the_cash_and_health_allow(float cash, float health, string offer, bool canBuy,
        float cashAfter, float healthAfter)
    {
        var s = new ShopScene();
        s.Me.CurrentHealth = health;
        s.Point(ShopOffer.Drink(100, 25), cash);
        Assert.Equal(offer, s.Offer);
        Assert.Equal(canBuy, s.CanBuy);
        // The manager holds a current item only while the offer can be bought, which is why
        // UseItem below changes nothing in the refused rows.
        Assert.Equal(canBuy, s.Gm.currentItem != null);

        s.Gm.UseItem();
        Assert.Equal(cashAfter, s.Gm.cashEarned);
        Assert.Equal(healthAfter, s.Me.CurrentHealth);
        Assert.Equal(canBuy ? 1 : 0, s.Gm.HealthConsumed);
    }

    [Fact]
    public void The_buy_control_buys_hides_the_panel_and_the_point_offers_again_a_second_later()
    {
        var s = new ShopScene();
        s.Me.CurrentHealth = 40;
        var point = s.Point(ShopOffer.Drink(100, 25), 500);
        // Goes through the input path instead of calling UseItem, so the key binding is covered
        // too.
        s.F.World.Input.Scripted!.Press(Key.B);
        s.F.World.RunFrames(2);
        Assert.Equal(400f, s.Gm.cashEarned);
        Assert.Equal(65f, s.Me.CurrentHealth);
        Assert.Null(s.Gm.currentItem);            // a second press cannot buy on the old offer
        Assert.False(s.F.UI.ShopPanel!.ActiveSelf);

        // Called within the pause after a sale, while no item is current, so cash has to stay at
        // 400.
        s.Gm.UseItem();
        Assert.Equal(400f, s.Gm.cashEarned);

        // Just over the one-second pause. The player has not moved, so the offer returns without a
        // new entry into the volume.
        s.F.World.RunFor(1.1f);
        Assert.True(s.F.UI.ShopPanel.ActiveSelf);
        Assert.Equal("Buy Drink for 100$", s.Offer);
        Assert.Same(point, s.Gm.currentItem);
    }

    [Fact]
    public void Cash_spent_after_the_offer_is_checked_again_at_the_purchase()
    {
        var s = new ShopScene();
        s.Me.CurrentHealth = 40;
        s.Point(ShopOffer.Drink(100, 25), 150);
        Assert.True(s.CanBuy);
        // Leaves 90, below the price of 100, while the earlier offer still shows as affordable.
        // The purchase has to compare again, refuse, and replace the offer with the refusal.
        s.Gm.RemoveCash(60);   // spent elsewhere while the offer stands
        s.Gm.UseItem();
        Assert.Equal(90f, s.Gm.cashEarned);
        Assert.Equal(40f, s.Me.CurrentHealth);
        Assert.Equal("Need 100$ to buy", s.Offer);
        Assert.False(s.CanBuy);
        Assert.Null(s.Gm.currentItem);
    }

    /// <summary>
    /// The cap is compared with the picks held before the sale, not with the result: 99 is under
    /// 100, so three more are sold and the count ends at 102.
    /// </summary>
    [Theory]
    // picks held, cash, offer, picks after, cash after
    [InlineData(0, 300f, "Buy LockPick for 50$", 3, 250f)]
    [InlineData(99, 300f, "Buy LockPick for 50$", 102, 250f)]
    [InlineData(100, 300f, "Lock picks full", 100, 300f)]   // at the cap nothing is taken
    [InlineData(0, 49f, "Need 50$ to buy", 0, 49f)]
    public void Lock_picks_are_sold_up_to_the_cap(int held, float cash, string offer, int after, float cashAfter)
    {
        var s = new ShopScene();
        s.Gm.lockpickCount = held;
        var point = s.Point(ShopOffer.LockPicks(50, 3), cash);
        Assert.Equal(offer, s.Offer);
        // Fills in the point only where the offer was refused, so the purchase itself has to turn
        // the sale down.
        s.Gm.currentItem ??= point;   // even a press that got past the panel buys nothing it should not
        s.Gm.UseItem();
        Assert.Equal(after, s.Gm.lockpickCount);
        Assert.Equal(cashAfter, s.Gm.cashEarned);
    }

    /// <summary>
    /// An owned pistol is refilled at half the price of 200, so 150 cash pays 100 and leaves 50.
    /// One that is not owned costs the full 200, and 199 is refused.
    /// </summary>
    [Theory]
    // rounds left (-1: not owned), cash, offer, cash after
    [InlineData(-1, 300f, "Buy for 200$", 100f)]
    [InlineData(3, 500f, "Refill for 100", 400f)]
    [InlineData(3, 150f, "Refill for 100", 50f)]      // between the half and the full price: the refill is affordable
    [InlineData(3, 100f, "Refill for 100", 0f)]
    [InlineData(3, 99f, "Need 100$ to buy", 99f)]
    [InlineData(12, 500f, "Rounds Full", 500f)]
    [InlineData(-1, 199f, "Need 200$ to buy", 199f)]
    public void A_gun_is_sold_or_refilled_by_the_price_it_costs(int roundsLeft, float cash, string offer, float cashAfter)
    {
        var s = new ShopScene();
        var pistol = s.Ps.RangedWeaponMeshes[RangedLoadout.PistolSlot];
        if (roundsLeft >= 0) { pistol.isAvailable = true; pistol.roundLeft = roundsLeft; }
        // The point's name says nothing of its kind: what it sells is its item type.
        s.Point(ShopOffer.Pistol(200), cash, name: "CornerStall");
        Assert.Equal(offer, s.Offer);
        s.Gm.UseItem();
        Assert.Equal(cashAfter, s.Gm.cashEarned);
        // Every sale in the rows costs something, so a change in cash is enough to tell that one
        // took place.
        bool sold = cashAfter != cash;
        Assert.Equal(roundsLeft >= 0 || sold, pistol.isAvailable);
        if (sold) Assert.Equal(pistol.maxRounds, pistol.roundLeft);
    }

    [Fact]
    public void A_melee_weapon_is_bought_once()
    {
        var s = new ShopScene();
        var point = s.Point(ShopOffer.Bat(150), 500, name: "BatStall");
        Assert.Equal("Buy for 150$", s.Offer);
        s.Gm.UseItem();
        Assert.Equal(350f, s.Gm.cashEarned);
        Assert.True(((IWeaponSets)s.Ps).Owns(WeaponSet.Melee, 0));

        // Waits out the pause after the sale so that the point has worked out its offer again.
        s.F.World.RunFor(1.1f);
        Assert.Equal("Weapon already have", s.Offer);
        Assert.False(s.CanBuy);
        // Put back by hand, so the refusal must come from the ownership check and not from an
        // empty current item.
        s.Gm.currentItem = point;
        s.Gm.UseItem();
        Assert.Equal(350f, s.Gm.cashEarned);
    }

    [Fact]
    public void Drinks_are_counted_over_every_drink_point_of_the_level()
    {
        var s = new ShopScene();
        s.Me.CurrentHealth = 10;
        var first = s.Point(ShopOffer.Drink(50, 10), 500);
        int fired = 0, bought = 0;
        // Built directly because Point would set the cash again. It lies 10 units off, away from
        // the player, and is later sold from by making it the current item.
        var second = ShopPointPrefab.Build(s.F.World, s.Gm.Owner.Transform.Parent!.Owner,
            s.Gm.player!.Transform.Position + new Vector3(0, 0, 10), 0, ShopOffer.Drink(50, 10), "SecondStall");
        // The threshold is compared with the level's total, not with this point's own sales. The
        // first drink comes from the other point and fires nothing here; the second brings the
        // total to 2 and fires both events once.
        second.noOfBought = 2;
        second.NoOfBought.AddListener(() => fired++);
        second.ThisBought.AddListener(() => bought++);
        s.Gm.UseItem();
        Assert.Equal(0, fired);
        s.Gm.currentItem = second;
        s.Gm.UseItem();
        Assert.Equal(2, s.Gm.HealthConsumed);
        Assert.Equal((1, 1), (fired, bought));
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The ceiling is tested against the cash before the pickup is added, so 999 is accepted and
    /// ends at 1049, while 1000 is refused.
    /// </summary>
    [Theory]
    [InlineData(500f, true, 550f)]
    [InlineData(999f, true, 1049f)]
    [InlineData(1000f, false, 1000f)]   // refused above the ceiling: it stays for later
    public void A_cash_pickup_is_taken_only_when_its_cash_is_added(float cash, bool taken, float after)
    {
        var s = new ShopScene();
        s.Gm.cashEarned = cash;
        var pickup = CashPickupPrefab.Build(s.F.World, s.Gm.Owner.Transform.Parent!.Owner, s.Gm.player!.Transform.Position, 50);
        s.F.World.RunFrames(3);
        Assert.Equal(after, s.Gm.cashEarned);
        Assert.Equal(taken, pickup.Taken);
        // A taken pickup is gone from the world by now, while a refused one must still be there.
        s.F.World.RunFor(2.1f);
        Assert.Equal(!taken, pickup.Owner.Alive);
        if (taken) return;

        // Only the refused row gets here. With cash back under the ceiling, a fresh entry takes
        // the same pickup and adds its 50.
        s.Gm.cashEarned = 900;
        s.LeaveAndReturn();
        Assert.Equal(950f, s.Gm.cashEarned);
        Assert.True(pickup.Taken);
    }
}
