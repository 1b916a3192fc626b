using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>The game's layer on the player's character controller.</summary>
public sealed partial class PlayerScript : Component
{
    public ThirdPersonController? vtdc;
    public AudioSource? audioSource;
    public Animator? animator;
    public GameManager? GM;

    public override void Start()
    {
        vtdc = GetComponent<ThirdPersonController>();
        audioSource = GetComponent<AudioSource>();
        animator = GetComponentInChildren<Animator>();
        var gmObj = World.Find(GameManager.ObjectName);
        GM = gmObj?.GetComponent<GameManager>();
        if (vtdc != null) vtdc.WalkOnly = true;
    }

    /// <summary>End of a one-press action animation: the current interactable's interaction ends.</summary>
    public void InteractionEnd() => GM?.CurrentInteractableObject?.EndInteraction();
}
