using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>Whose animation state a state hook sits on.</summary>
public enum CharacterType { Player = 0, EnemyAlternate_AI = 1 }

/// <summary>
/// On a melee attack state: opens the swing's damage window between two normalized times and lets
/// the attacker move again after a third. One hook serves every character playing the state; the
/// character is found from the animator.
/// </summary>
public sealed class MeleeAttack_StateScript : IAnimatorStateHook
{
    public float startDamage;
    public float endDamage;
    public float allowMovementAt;
    public CharacterType characterType;

    public MeleeAttack_StateScript() { }

    public MeleeAttack_StateScript(CharacterType who, float startDamage, float endDamage, float allowMovementAt)
    {
        characterType = who;
        this.startDamage = startDamage;
        this.endDamage = endDamage;
        this.allowMovementAt = allowMovementAt;
    }

    /// <summary>
    /// Puts one hook with these timings on each named state of a controller (through the states'
    /// hook slots once the controller is in use). Returns how many states took it.
    /// </summary>
    public static int AttachTo(AnimatorController controller, CharacterType who, float startDamage, float endDamage,
        float allowMovementAt, params string[] states)
    {
        return AnimationHooks.AttachToStates(controller, new MeleeAttack_StateScript(who, startDamage, endDamage, allowMovementAt), states);
    }

    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer)
    {
        if (characterType != CharacterType.Player) return;
        // Cleared at once so the attack does not fire again from this state.
        animator.SetInteger("MeleeAttackID", 0);
        var weapon = animator.GetComponentInParent<PlayerScript>()?.currentMeleeWeapon;
        weapon?.GetComponent<AudioSource>()?.Play();
    }

    public void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer)
    {
        float t = state.NormalizedTime;
        if (characterType == CharacterType.Player)
        {
            var ps = animator.GetComponentInParent<PlayerScript>();
            if (ps == null) return;
            if (t >= startDamage && t <= endDamage) ps.SetMeleeHittingTrue();
            else if (t > endDamage) ps.SetMeleeHittingFalse();
            if (t > allowMovementAt) ps.MeleeAttack_End();
        }
        else
        {
            var enemy = animator.GetComponentInParent<IMeleeAttacker>();
            if (enemy == null) return;
            if (t >= startDamage && t <= endDamage) enemy.SetMeleeHittingTrue();
            else if (t > endDamage) enemy.SetMeleeHittingFalse();
            if (t > allowMovementAt) enemy.SetMeleeHittingFalse();
        }
    }
}
