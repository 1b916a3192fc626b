using System.Diagnostics.CodeAnalysis;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>Whose animation state a state hook sits on.</summary>
public enum CharacterType { Player = 0, EnemyAlternate_AI = 1 }

/// <summary>
/// The timings every attack state shares: a window of normalized time in which the attack acts, the
/// time after it, and a later time from which the attacker may move again. One hook serves every
/// character playing the state; the character is found from the animator, once an update.
/// </summary>
public abstract class AttackState<TSelf, TCharacter> : IAnimatorStateHook where TSelf : AttackState<TSelf, TCharacter>, new()
{
    protected float windowStart, windowEnd;
    public float allowMovementAt;
    public CharacterType characterType;

    /// <summary>
    /// Puts one hook with these timings on each named state of a controller (through the states'
    /// hook slots once the controller is in use). Returns how many states took it.
    /// </summary>
    public static int AttachTo(AnimatorController controller, CharacterType who, float windowStart, float windowEnd,
        float allowMovementAt, params string[] states) =>
        AnimationHooks.AttachToStates(controller, new TSelf
        {
            characterType = who, windowStart = windowStart, windowEnd = windowEnd, allowMovementAt = allowMovementAt,
        }, states);

    /// <summary>The player's weapon for this attack sounds as the state begins.</summary>
    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer)
    {
        if (characterType != CharacterType.Player) return;
        Entered(animator);
        WeaponOf(animator.GetComponentInParent<PlayerScript>())?.GetComponent<AudioSource>()?.Play();
    }

    protected virtual void Entered(Animator animator) { }
    protected abstract Component? WeaponOf(PlayerScript? player);

    public void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer)
    {
        if (!Applies(animator, state, layer) || !TryFind(animator, out var who)) return;
        float t = state.NormalizedTime;
        if (t >= windowStart && t <= windowEnd) InWindow(who);
        else if (t > windowEnd) AfterWindow(who);
        if (t > allowMovementAt) MayMove(who);
    }

    /// <summary>Whether this update of the state speaks for the character at all.</summary>
    protected virtual bool Applies(Animator animator, in AnimatorStateInfo state, int layer) => true;
    /// <summary>The character playing the state; false when the animator belongs to none.</summary>
    protected abstract bool TryFind(Animator animator, [NotNullWhen(true)] out TCharacter? who);
    protected abstract void InWindow(TCharacter who);
    protected abstract void AfterWindow(TCharacter who);
    protected abstract void MayMove(TCharacter who);
}
