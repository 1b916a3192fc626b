using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// On a throw state: releases the throwable inside a window of normalized time and ends the throw
/// after it. One hook serves every character playing the state; the player is found from the animator.
/// </summary>
public sealed class RangeThrowAttack_StateScript : IAnimatorStateHook
{
    public float startFire;
    public float endFire;
    public float allowMovementAt;
    public CharacterType characterType;

    public RangeThrowAttack_StateScript() { }

    public RangeThrowAttack_StateScript(CharacterType who, float startFire, float endFire, float allowMovementAt)
    {
        characterType = who;
        this.startFire = startFire;
        this.endFire = endFire;
        this.allowMovementAt = allowMovementAt;
    }

    /// <summary>Puts one hook with these timings on each named state (through their hook slots). Returns how many took it.</summary>
    public static int AttachTo(AnimatorController controller, CharacterType who, float startFire, float endFire,
        float allowMovementAt, params string[] states)
    {
        return AnimationHooks.AttachToStates(controller, new RangeThrowAttack_StateScript(who, startFire, endFire, allowMovementAt), states);
    }

    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer)
    {
        if (characterType != CharacterType.Player) return;
        var w = animator.GetComponentInParent<PlayerScript>()?.currentThrowWeapon;
        w?.GetComponent<AudioSource>()?.Play();
    }

    public void StateUpdated(Animator animator, in AnimatorStateInfo state, int layer)
    {
        if (characterType != CharacterType.Player) return;
        // A throw state fading out behind the next move says nothing: its tail would end a new
        // throw begun during the fade.
        if (animator.GetCurrentStateInfo(layer).State != state.State) return;
        var ps = animator.GetComponentInParent<PlayerScript>();
        if (ps == null) return;
        float t = state.NormalizedTime;
        if (t >= startFire && t <= endFire) ps.ThrowBladesFire();
        else if (t > endFire) ps.ThrowWeaponAttack_End();
        if (t > allowMovementAt) ps.ThrowWeaponAttack_End();
    }
}
