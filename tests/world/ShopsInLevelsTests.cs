/*
 * Checks in running levels that shops sell and refill what they should and that there is cash to
 * pay for it. The purchase tests move the player onto a sale point with StandIn, which has to come
 * before UseItem, and then compare ownership, rounds or cash with the values from before. The last
 * test only builds the levels and counts objects.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Contracts;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

/// <summary>What the levels' shops sell and the cash that pays for it, in play.</summary>
public class ShopsInLevelsTests
{
    /// <summary>
    /// Teleports the player to the point's X and Z just above the ground, then runs four frames so
    /// that the point can register him before it is used.
    /// </summary>
    static void StandIn(GameplayFixture f, vHealthItem point)
    {
        var player = f.Manager.player!;
        var at = point.Transform.Position with { Y = 0.05f };
        player.GetComponent<CharacterMover>()!.Teleport(at);
        f.World.RunFrames(4);
    }

    [Theory]
    // level, the throwable set's slot its shop refills
    [InlineData(2, RangedLoadout.SmokeBombSlot)]
    [InlineData(7, RangedLoadout.GrenadeSlot)]
    [InlineData(12, RangedLoadout.BladesSlot)]
    public void The_throwables_a_level_starts_with_are_refilled_at_its_shop_for_half_the_price(int level, int slot)
    {
        var f = new GameplayFixture(level).StartPlaying();
        var ps = f.Manager.player!.GetComponent<PlayerScript>()!;
        IWeaponSets sets = ps;
        Assert.True(sets.Owns(WeaponSet.Throwable, slot), "the level starts with it");
        // Single also checks the level: the test fails if no throwable sale point, or more than
        // one, serves this slot.
        var point = f.World.FindObjectsOfType<vHealthItem>().Single(p => p.Item_Type == vHealthItem.ItemType.ThrowWeapon && p.buyid == slot);
        // Emptied first, so that a full count afterwards can only come from the refill.
        ps.ThrowWeaponPrefabs[slot].roundLeft = 0;
        StandIn(f, point);
        // The invariant culture keeps the decimal point the same on any machine: a cost of 25
        // reads "Refill for 12.5".
        Assert.Equal("Refill for " + (point.item_cost * 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture), point.buyText!.Value);
        float cash = f.Manager.cashEarned;
        f.Manager.UseItem();
        var (left, max) = sets.Rounds(WeaponSet.Throwable, slot);
        Assert.Equal(max, left);
        Assert.Equal(cash - point.item_cost * 0.5f, f.Manager.cashEarned);
    }

    [Fact]
    public void The_knife_is_sold_in_the_break_in_and_the_rifle_comes_with_the_showdown()
    {
        var f = new GameplayFixture(Level11.Number).StartPlaying();
        IWeaponSets sets = f.Manager.player!.GetComponent<PlayerScript>()!;
        var knife = f.World.FindObjectsOfType<vHealthItem>().Single(p => p.Item_Type == vHealthItem.ItemType.MeleeWeapon);
        // Asserted before buying, so that ownership afterwards is down to the purchase.
        Assert.False(sets.Owns(WeaponSet.Melee, knife.buyid));
        StandIn(f, knife);
        f.Manager.UseItem();
        Assert.True(sets.Owns(WeaponSet.Melee, knife.buyid));
        // The same buyid indexes the melee meshes, so this ties the slot that was bought to an
        // actual knife.
        Assert.Contains("Knife", f.Manager.player!.GetComponent<PlayerScript>()!.MeleeWeaponMeshes[knife.buyid].Owner.Name, StringComparison.OrdinalIgnoreCase);

        var showdown = new GameplayFixture(Level12.Number).StartPlaying();
        IWeaponSets bag = showdown.Manager.player!.GetComponent<PlayerScript>()!;
        Assert.True(bag.Owns(WeaponSet.Ranged, RangedLoadout.RifleSlot));
    }

    [Fact]
    public void Every_level_with_a_shop_has_cash_to_find()
    {
        foreach (var level in Levels.All)
        {
            var f = new GameplayFixture(level.Number);
            f.World.RunFrames(2);
            bool shop = f.World.FindObjectsOfType<vHealthItem>().Count > 0;
            int cash = f.World.FindObjectsOfType<MoneyScript>().Count;
            // A level without a shop passes whatever its cash; one with a shop needs at least one
            // MoneyScript after two frames.
            Assert.True(!shop || cash > 0, $"level {level.Number} has a shop and no cash to find");
        }
    }
}
