using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// On the player's pick-up and put-down states: tells the player script when the animation begins
/// and ends, so a press is ignored while it plays and the stick comes back if it never took or let
/// go of the object.
/// </summary>
public sealed class CratePick_StateScript : IAnimatorStateHook
{
    public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer) => Player(animator)?.CarryStateEntered();

    public void StateLeft(Animator animator, in AnimatorStateInfo state, int layer) => Player(animator)?.CarryStateLeft();

    static PlayerScript? Player(Animator a) => a.GetComponent<PlayerScript>() ?? a.GetComponentInParent<PlayerScript>();

    /// <summary>Attaches one hook to the named states of the player's controller.</summary>
    public static int AttachTo(AnimatorController controller, params string[] states) =>
        AnimationHooks.AttachToStates(controller, new CratePick_StateScript(), states);
}
