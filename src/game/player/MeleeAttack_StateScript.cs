using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// On a melee attack state: opens the swing's damage window between two normalized times and lets
/// the attacker move again after a third.
/// </summary>
public sealed class MeleeAttack_StateScript : AttackState<MeleeAttack_StateScript>
{
    /// <summary>The damage window, in normalized time of the state.</summary>
    public float startDamage { get => windowStart; set => windowStart = value; }
    public float endDamage { get => windowEnd; set => windowEnd = value; }

    // Cleared at once so the attack does not fire again from this state.
    protected override void Entered(Animator animator) => animator.SetInteger("MeleeAttackID", 0);
    protected override Component? WeaponOf(PlayerScript? player) => player?.currentMeleeWeapon;

    // The player's swing is the player script's; a guard's goes through the guard's melee contract.
    PlayerScript? Player(Animator animator) => animator.GetComponentInParent<PlayerScript>();
    IMeleeAttacker? Guard(Animator animator) => animator.GetComponentInParent<IMeleeAttacker>();

    protected override void InWindow(Animator animator)
    {
        if (characterType == CharacterType.Player) Player(animator)?.SetMeleeHittingTrue();
        else Guard(animator)?.SetMeleeHittingTrue();
    }

    protected override void AfterWindow(Animator animator)
    {
        if (characterType == CharacterType.Player) Player(animator)?.SetMeleeHittingFalse();
        else Guard(animator)?.SetMeleeHittingFalse();
    }

    protected override void MayMove(Animator animator)
    {
        if (characterType == CharacterType.Player) Player(animator)?.MeleeAttack_End();
        else Guard(animator)?.SetMeleeHittingFalse();
    }
}
