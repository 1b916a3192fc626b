using System.Diagnostics.CodeAnalysis;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>On a throw state: releases the throwable inside a window of normalized time and ends the throw after it.</summary>
public sealed class RangeThrowAttack_StateScript : AttackState<RangeThrowAttack_StateScript, PlayerScript>
{
    /// <summary>When the throwable may leave the hand, in normalized time of the state.</summary>
    public float startFire { get => windowStart; set => windowStart = value; }
    public float endFire { get => windowEnd; set => windowEnd = value; }

    protected override Component? WeaponOf(PlayerScript? player) => player?.currentThrowWeapon;

    // A throw state fading out behind the next move says nothing: its tail would end a new throw
    // begun during the fade. Only the player throws.
    protected override bool Applies(Animator animator, in AnimatorStateInfo state, int layer) =>
        characterType == CharacterType.Player && animator.GetCurrentStateInfo(layer).State == state.State;

    protected override bool TryFind(Animator animator, [NotNullWhen(true)] out PlayerScript? who) =>
        (who = animator.GetComponentInParent<PlayerScript>()) != null;
    protected override void InWindow(PlayerScript who) => who.ThrowBladesFire();
    protected override void AfterWindow(PlayerScript who) => who.ThrowWeaponAttack_End();
    protected override void MayMove(PlayerScript who) => who.ThrowWeaponAttack_End();
}
