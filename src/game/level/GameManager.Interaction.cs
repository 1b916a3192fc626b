using ShadowErrands.Contracts;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The interactable whose one-press action is playing, until its animation ends it.</summary>
    public IInteractable? ActingInteractable;

    /// <summary>
    /// The end of a one-press action animation. It ends the interactable that is acting, never one
    /// that became current meanwhile, and a late or repeated end finds nothing to end.
    /// </summary>
    public void EndActingInteraction() => ActingInteractable?.EndInteraction();
}
