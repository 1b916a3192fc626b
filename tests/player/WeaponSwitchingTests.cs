/*
 * Presses the player's weapon switches and checks that the script's fields, the weapon objects,
 * the buttons and the interface agree afterwards. Three sets, melee, guns and throwables, cycle in
 * the same way: a search index moves past weapons that are not owned and wraps to empty hands.
 * Melee and guns exclude each other, while throwables are held alongside either. Gun mode is a
 * separate toggle that changes what is shown without changing what is held.
 */
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

public class WeaponSwitchingTests
{
    /// <summary>
    /// Names other than melee and gun fall through to the throwables, here and in the two helpers
    /// below.
    /// </summary>
    static Component[] SetOf(PlayerRig r, string set) => set switch
    {
        "melee" => r.Ps.MeleeWeaponMeshes,
        "gun" => r.Ps.RangedWeaponMeshes,
        _ => r.Ps.ThrowWeaponPrefabs,
    };

    static Button SwitchOf(PlayerRig r, string set) => set switch
    {
        "melee" => r.SwitchMelee,
        "gun" => r.SwitchGun,
        _ => r.SwitchThrowable,
    };

    /// <summary>
    /// The index is where the next search begins, not the weapon held: 0 with empty hands,
    /// otherwise one past the weapon taken. The slot is the set's place in the interface's
    /// Detail_Section.
    /// </summary>
    static (Component? held, int index, int slot) HeldIn(PlayerRig r, string set) => set switch
    {
        "melee" => (r.Ps.currentMeleeWeapon, r.Ps.currentMeleeIndex, 0),
        "gun" => (r.Ps.currentRangedWeapon, r.Ps.currentRangedWeaponsIndex, 1),
        _ => (r.Ps.currentThrowWeapon, r.Ps.currentThrowWeaponIndex, 2),
    };

    static Sprite? SpriteOf(Component w) => w is PlayerAttackCheck m ? m.weaponSprite : ((PlayerWeaponScript)w).weaponSprite;

    /// <summary>
    /// With "yny", the first press takes weapon 0 and leaves the index at 1. The second skips the
    /// unowned weapon 1 and takes 2, leaving 3. The third finds nothing further and empties the
    /// hand, which resets the index to 0, so the fourth takes weapon 0 again.
    /// </summary>
    [Theory]
    // set, ownership ('y' owned), what each press of the set's switch leaves in hand ('-' none)
    [InlineData("melee", "yny", "0 2 - 0")]
    [InlineData("melee", "nyn", "1 - 1")]
    [InlineData("melee", "nnn", "- -")]
    [InlineData("melee", "", "- -")]
    [InlineData("gun", "yy", "0 1 - 0")]
    [InlineData("gun", "ny", "1 - 1")]
    [InlineData("throw", "yny", "0 2 - 0")]
    [InlineData("throw", "", "- -")]
    public void Each_press_takes_the_next_owned_weapon_and_wraps_to_none(string set, string owned, string presses)
    {
        // Fills just the set under test, so no weapon of another set can affect the buttons
        // checked below.
        var r = new PlayerRig(melee: set == "melee" ? owned : "", guns: set == "gun" ? owned : "", throwables: set == "throw" ? owned : "");
        var weapons = SetOf(r, set);
        foreach (var step in presses.Split(' '))
        {
            Assert.True(SwitchOf(r, set).Click());
            int expect = step == "-" ? -1 : int.Parse(step);
            var (held, index, slot) = HeldIn(r, set);

            Assert.Same(expect < 0 ? null : weapons[expect], held);
            // Holds for empty hands too: -1 + 1 = 0, the start of the set.
            Assert.Equal(expect + 1, index);
            // Checks the whole set, so a weapon left visible from an earlier press would fail
            // here.
            for (int i = 0; i < weapons.Length; i++) Assert.Equal(i == expect, weapons[i].Owner.ActiveSelf);
            Assert.Same(expect < 0 ? r.NoWeapon : SpriteOf(weapons[expect]), r.Ui.Detail_Section[slot]!.Sprite);

            switch (set)
            {
                case "melee":
                    // The unarmed button and the melee button take turns: one shows with empty
                    // hands, the other with a weapon held.
                    Assert.Equal(expect < 0, r.Attack.Owner.ActiveSelf);
                    Assert.Equal(expect >= 0, r.MeleeAttack.Owner.ActiveSelf);
                    break;
                case "gun":
                    Assert.Equal(expect >= 0, r.Fire.Interactable);
                    // The counter shows the rounds left in the weapon in hand, and "0" when there
                    // is none.
                    Assert.Equal(expect < 0 ? "0" : ((PlayerWeaponScript)weapons[expect]).roundLeft.ToString(), r.Ui.gunAmmo_Count_UI!.Value);
                    break;
                default:
                    Assert.Equal(expect >= 0, r.Throw.Interactable);
                    Assert.Equal(expect < 0 ? "0" : ((PlayerWeaponScript)weapons[expect]).roundLeft.ToString(), r.Ui.throw_Count_UI!.Value);
                    break;
            }
        }
    }

    [Fact]
    public void A_melee_weapon_and_a_gun_drop_each_other_and_the_throwable_set_touches_neither()
    {
        var r = new PlayerRig(melee: "y", guns: "y", throwables: "y");
        var ps = r.Ps;
        var bat = ps.MeleeWeaponMeshes[0];
        var gun = ps.RangedWeaponMeshes[0];
        var blade = ps.ThrowWeaponPrefabs[0];

        r.SwitchMelee.Click();
        r.SwitchGun.Click();
        Assert.Same(gun, ps.currentRangedWeapon);
        Assert.Null(ps.currentMeleeWeapon);
        // Being dropped also sends the melee search back to the start. That is why a single press
        // further down brings the bat back instead of wrapping to empty hands.
        Assert.Equal(0, ps.currentMeleeIndex);
        Assert.False(bat.Owner.ActiveSelf);
        Assert.False(r.MeleeAttack.Owner.ActiveSelf);
        Assert.True(r.Attack.Owner.ActiveSelf);
        Assert.Same(r.NoWeapon, r.Ui.Detail_Section[0]!.Sprite);
        Assert.True(r.Fire.Interactable);
        Assert.Equal("5", r.Ui.gunAmmo_Count_UI!.Value);

        r.SwitchThrowable.Click();
        Assert.Same(blade, ps.currentThrowWeapon);
        Assert.Same(gun, ps.currentRangedWeapon);
        Assert.True(gun.Owner.ActiveSelf);

        // The same exchange the other way round: taking the bat drops the gun, resets its index,
        // disables the fire button and clears its count and picture. The throwable stays in hand.
        r.SwitchMelee.Click();
        Assert.Same(bat, ps.currentMeleeWeapon);
        Assert.Null(ps.currentRangedWeapon);
        Assert.Equal(0, ps.currentRangedWeaponsIndex);
        Assert.False(gun.Owner.ActiveSelf);
        Assert.False(r.Fire.Interactable);
        Assert.Equal("0", r.Ui.gunAmmo_Count_UI!.Value);
        Assert.Same(r.NoWeapon, r.Ui.Detail_Section[1]!.Sprite);
        Assert.False(r.Attack.Owner.ActiveSelf);
        Assert.Same(blade, ps.currentThrowWeapon);
        Assert.True(blade.Owner.ActiveSelf);

        // The set holds one weapon, so a second press wraps to none. The bat must not be affected.
        r.SwitchThrowable.Click();
        Assert.Null(ps.currentThrowWeapon);
        Assert.False(r.Throw.Interactable);
        Assert.Same(bat, ps.currentMeleeWeapon);
        Assert.True(bat.Owner.ActiveSelf);
    }

    [Fact]
    public void An_empty_gun_set_wrapping_to_none_keeps_the_unarmed_button_hidden_while_a_melee_weapon_is_held()
    {
        var r = new PlayerRig(melee: "y", guns: "n");
        r.SwitchMelee.Click();
        // The lone gun is not owned, so this press ends with no gun. That path must not bring the
        // unarmed button back, because the bat is still in hand.
        r.SwitchGun.Click();
        Assert.Same(r.Ps.MeleeWeaponMeshes[0], r.Ps.currentMeleeWeapon);
        Assert.False(r.Attack.Owner.ActiveSelf);
        Assert.True(r.MeleeAttack.Owner.ActiveSelf);
        Assert.False(r.Fire.Interactable);
        Assert.Equal("0", r.Ui.gunAmmo_Count_UI!.Value);
    }

    [Fact]
    public void Gun_mode_swaps_the_close_combat_buttons_for_the_fire_button_and_restarts_the_melee_search()
    {
        var r = new PlayerRig(melee: "yy", guns: "y");
        var ps = r.Ps;
        var first = ps.MeleeWeaponMeshes[0];
        r.SwitchMelee.Click();
        // Set beforehand to show that entering gun mode makes the player stand up, as the crouch
        // button is about to disappear.
        r.Ctrl.IsCrouching = true;

        r.GunMode.Click();
        Assert.True(ps.isGunEquipped);
        Assert.False(r.Special.Owner.ActiveSelf);
        Assert.False(r.Attack.Owner.ActiveSelf);
        Assert.False(r.SwitchMelee.Owner.ActiveSelf);
        Assert.False(r.MeleeAttack.Owner.ActiveSelf);
        Assert.False(r.Crouch.Owner.ActiveSelf);
        Assert.True(r.Fire.Owner.ActiveSelf);
        Assert.False(first.Owner.ActiveSelf);
        Assert.True(ps.RangedWeaponMeshes[0].Owner.ActiveSelf);
        Assert.False(r.Ctrl.IsCrouching);
        // Gun mode shows the first gun without taking it: the held weapons stay as they were.
        Assert.Same(first, ps.currentMeleeWeapon);
        Assert.Null(ps.currentRangedWeapon);
        Assert.False(r.SwitchMelee.Click());   // hidden, so it cannot be pressed

        // The second press leaves gun mode. The close combat buttons return, but the melee
        // weapon's object is not shown again, although the field still names it.
        r.GunMode.Click();
        Assert.False(ps.isGunEquipped);
        Assert.True(r.Special.Owner.ActiveSelf);
        Assert.True(r.Attack.Owner.ActiveSelf);
        Assert.True(r.SwitchMelee.Owner.ActiveSelf);
        Assert.True(r.Crouch.Owner.ActiveSelf);
        Assert.False(r.Fire.Owner.ActiveSelf);
        Assert.False(ps.RangedWeaponMeshes[0].Owner.ActiveSelf);
        // The index is back at 0 while the weapon stays marked as held, a pairing that ordinary
        // presses do not leave behind. It explains the press without effect that comes next.
        Assert.Equal(0, ps.currentMeleeIndex);
        Assert.Same(first, ps.currentMeleeWeapon);

        // The search starts again at the first weapon, which is still marked current: nothing changes.
        r.SwitchMelee.Click();
        Assert.Same(first, ps.currentMeleeWeapon);
        Assert.False(first.Owner.ActiveSelf);
        Assert.Equal(1, ps.currentMeleeIndex);

        // The previous press still moved the index to 1, so this one reaches the second weapon and
        // shows it.
        r.SwitchMelee.Click();
        Assert.Same(ps.MeleeWeaponMeshes[1], ps.currentMeleeWeapon);
        Assert.True(ps.MeleeWeaponMeshes[1].Owner.ActiveSelf);
    }

    [Fact]
    public void A_weapon_bought_during_the_level_joins_the_cycle_without_being_equipped()
    {
        var r = new PlayerRig(melee: "yn");
        var ps = r.Ps;
        r.SwitchMelee.Click();
        // Ownership is a flag on the weapon itself. Changing it must not equip anything on the
        // next frame, but the next press, searching from index 1, has to find the weapon.
        ps.MeleeWeaponMeshes[1].isAvailable = true;
        r.W.RunFrames(1);
        Assert.Same(ps.MeleeWeaponMeshes[0], ps.currentMeleeWeapon);
        Assert.False(ps.MeleeWeaponMeshes[1].Owner.ActiveSelf);

        r.SwitchMelee.Click();
        Assert.Same(ps.MeleeWeaponMeshes[1], ps.currentMeleeWeapon);
    }
}
