using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>The on-screen controls of the player's moves, as the gameplay canvas hands them over.</summary>
public sealed class PlayerControls
{
    /// <summary>Unarmed attack: the face-to-face take-down of the enemy in reach.</summary>
    public Button? Attack;
    /// <summary>Knock-out from behind, or counter knock-out from the front.</summary>
    public Button? SpecialAttack;
    public Button? Crouch;
    public Button? SwitchMelee;
    public Button? SwitchGun;
    public Button? SwitchThrowable;
    public Button? GunMode;
    /// <summary>Armed melee attack with the weapon in hand.</summary>
    public Button? MeleeAttack;
    /// <summary>Held to shoot; its press and release belong to the shooting code.</summary>
    public Button? Fire;
    /// <summary>Throws the throwable in hand; its click belongs to the throwing code.</summary>
    public Button? Throw;
    /// <summary>The carry button, shown by the special attack zone while something carriable is in reach.</summary>
    public Button? Carry;
}

public sealed partial class PlayerScript
{
    /// <summary>
    /// Takes the shared controls: fills the button fields (and the zone's), binds the presses of the
    /// moves this component owns and sets the controls as they stand with nothing held. Several
    /// levels' players may bind the same controls; only the one in play answers.
    /// </summary>
    public void BindControls(PlayerControls c)
    {
        Attack_Button = c.Attack?.Owner;
        SpecialAttack_Button = c.SpecialAttack?.Owner;
        CrouchButton = c.Crouch?.Owner;
        switchMelee = c.SwitchMelee?.Owner;
        FireGun_Butt = c.Fire?.Owner;
        MeleeAttack_Butt = c.MeleeAttack?.Owner;
        ThrowAttack_Butt = c.Throw?.Owner;
        var zone = saz ?? Owner.GetComponentInChildren<SpecialAttackZoneScript>(true);
        if (zone != null)
        {
            if (c.SpecialAttack != null) zone.Special_button = c.SpecialAttack;
            if (c.Carry != null) zone.Action_button = c.Carry;
        }

        Listen(c.Attack, CounterKnockOutAttack2Start);
        Listen(c.SpecialAttack, SpecialAttack);
        Listen(c.MeleeAttack, SpecialMeleeAttack);
        Listen(c.SwitchMelee, NextMeleeWeapon);
        Listen(c.SwitchGun, NextRangedWeapon);
        Listen(c.SwitchThrowable, NextThrowableWeapon);
        Listen(c.GunMode, Equip_Unequip_Gun);
        BindRangedControls(c);

        Attack_Button?.SetActive(true);
        MeleeAttack_Butt?.SetActive(false);
        FireGun_Butt?.SetActive(false);
        SetInteractable(FireGun_Butt, false);
        SetInteractable(ThrowAttack_Butt, false);
        if (c.SpecialAttack != null) c.SpecialAttack.Interactable = false;
        c.Carry?.Owner.SetActive(false);
    }

    void Listen(Button? b, Action move)
    {
        b?.OnClick.AddListener(() =>
        {
            if (IsActiveAndEnabled) move();
        });
    }
}
