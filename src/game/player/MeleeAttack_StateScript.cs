using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// On a melee attack state: opens the swing's damage window between two normalized times and lets
/// the attacker move again after a third.
/// </summary>
public sealed class MeleeAttack_StateScript : AttackState<MeleeAttack_StateScript, MeleeAttack_StateScript.Swinger>
{
    /// <summary>Who swings: the player, or a guard through the guard's melee contract.</summary>
    public readonly record struct Swinger(PlayerScript? Player, IMeleeAttacker? Guard);

    /// <summary>The damage window, in normalized time of the state.</summary>
    public float startDamage { get => windowStart; set => windowStart = value; }
    public float endDamage { get => windowEnd; set => windowEnd = value; }

    // Cleared at once so the attack does not fire again from this state.
    protected override void Entered(Animator animator) => animator.SetInteger("MeleeAttackID", 0);
    protected override Component? WeaponOf(PlayerScript? player) => player?.currentMeleeWeapon;

    protected override bool TryFind(Animator animator, out Swinger who)
    {
        who = characterType == CharacterType.Player
            ? new(animator.GetComponentInParent<PlayerScript>(), null)
            : new(null, animator.GetComponentInParent<IMeleeAttacker>());
        return who.Player != null || who.Guard != null;
    }

    protected override void InWindow(Swinger who)
    {
        who.Player?.SetMeleeHittingTrue();
        who.Guard?.SetMeleeHittingTrue();
    }

    protected override void AfterWindow(Swinger who)
    {
        who.Player?.SetMeleeHittingFalse();
        who.Guard?.SetMeleeHittingFalse();
    }

    // The player's swing ends and frees its moves; a guard's only stops hurting.
    protected override void MayMove(Swinger who)
    {
        who.Player?.MeleeAttack_End();
        who.Guard?.SetMeleeHittingFalse();
    }
}
