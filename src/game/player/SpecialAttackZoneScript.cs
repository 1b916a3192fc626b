/*
 * Trigger callbacks sort whatever touches the volume by tag first and by name second, and record
 * it in public fields and in the level manager's list. Objects with a listed tag become an
 * interactable in range, a drop zone flag or the attack target. Others count only if their name
 * marks them as carriable; they join a private reach list and are offered for pick-up one at a
 * time. Update retries that list while nothing is offered, because crouching or carrying can
 * refuse an offer on entry. Exit undoes what entry recorded, except while an object is being
 * carried.
 */
using ShadowErrands.Contracts;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// The trigger volume the player carries in front of it: the enemy a special attack would take
/// down, the carriable object within reach, the drop zone it stands at, and the interactables in
/// reach (kept in the level manager's list).
/// </summary>
public sealed class SpecialAttackZoneScript : Component
{
    public enum InteractionType { None = 0, allowPick = 1 }


    public GameManager? GM;
    public UIController? UIC;
    /// <summary>
    /// A tag missing from this list gets no tag handling on entry, not even an interactable or a
    /// drop zone; exit does not consult the list.
    /// </summary>
    public List<string> targetTags = new();
    public Button? Special_button;
    public Button? Action_button;
    public SceneObject? currentTarget;
    public SceneObject? currentTarget_Dynamic;
    public SceneObject? Player_parent;
    /// <summary>
    /// Doubles as the gate for offers: while it is allowPick, TryOffer refuses every other object
    /// and Update does nothing.
    /// </summary>
    public InteractionType interactionType = InteractionType.None;
    public bool isNearDynamicObjectsZone;

    public override void Start()
    {
        GM = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        UIC = World.Find(ObjectNames.UIController)?.GetComponent<UIController>();
    }

    PlayerScript? Player => Player_parent != null ? Player_parent.GetComponent<PlayerScript>() : GetComponentInParent<PlayerScript>();

    /// <summary>
    /// A missing player counts as not carrying.
    /// </summary>
    bool PlayerCarrying => Player?.inDynamicAction ?? false;

    bool PlayerCrouching
    {
        get
        {
            var c = Player_parent != null ? Player_parent.GetComponent<ThirdPersonController>() : GetComponentInParent<ThirdPersonController>();
            return c != null && c.IsCrouching;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        var tag = obj.Tag;
        if (targetTags.Contains(tag))
        {
            if (tag == Tags.InteractableObject)
            {
                var interactable = obj.GetComponent<InteractableObjectScript>();
                // Added at most once, so the single Remove on exit takes it out.
                if (GM != null && interactable != null && !GM.InteractableObjectsInRange.Contains(interactable)) GM.InteractableObjectsInRange.Add(interactable);
                UIC?.InteractionButton?.SetActive(true);
                GM?.SetCurrentInteractableObject();
                return;
            }
            if (tag != Tags.DropZone)
            {
                currentTarget = obj;
                if (Special_button != null) Special_button.Interactable = true;
                return;
            }
            isNearDynamicObjectsZone = true;
            var carried = CarriableOf(currentTarget_Dynamic);
            if (carried != null) carried.isPlayerNearDropZone = true;
            return;
        }
        // Reached only by objects whose tag is not listed; the name match is case-sensitive.
        if (!obj.Name.Contains(ObjectNames.CarriableNameFragment, StringComparison.Ordinal)) return;
        // Kept while in reach, so one that came into reach while crouched is offered on standing up.
        if (!_carriablesInReach.Contains(obj)) _carriablesInReach.Add(obj);
        TryOffer(obj);
    }

    /// <summary>
    /// Holds each object once, in order of entry, which is also the order in which Update offers
    /// them.
    /// </summary>
    readonly List<SceneObject> _carriablesInReach = new(4);

    bool TryOffer(SceneObject obj)
    {
        // An object without an ICarriable cannot be on a drop zone, so that test does not refuse
        // it.
        if (interactionType != InteractionType.None || PlayerCarrying || PlayerCrouching || (CarriableOf(obj)?.isOnDropZone ?? false)) return false;
        interactionType = InteractionType.allowPick;
        Action_button?.Owner.SetActive(true);
        currentTarget_Dynamic = obj;
        return true;
    }

    public override void Update()
    {
        if (_carriablesInReach.Count == 0 || interactionType != InteractionType.None) return;
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // entry 2 to index 1, and it has already been checked.
        for (int i = _carriablesInReach.Count - 1; i >= 0; i--)
        {
            var o = _carriablesInReach[i];
            if (!o.Alive || !o.ActiveInHierarchy) _carriablesInReach.RemoveAt(i);
        }
        for (int i = 0; i < _carriablesInReach.Count; i++)
            if (TryOffer(_carriablesInReach[i])) return;
    }

    public override void OnTriggerExit(Collider other)
    {
        var obj = other.Owner;
        _carriablesInReach.Remove(obj);
        if (obj == currentTarget)
        {
            currentTarget = null;
            if (Special_button != null) Special_button.Interactable = false;
        }
        // Only the object in reach going out of reach ends the reach; a delivered one too, or the
        // zone would hold it for good and no other object could come into reach.
        if (obj == currentTarget_Dynamic && interactionType == InteractionType.allowPick && !PlayerCarrying)
        {
            // Skipped while carrying, so currentTarget_Dynamic still names the carried object when
            // a drop zone is entered or left.
            Action_button?.Owner.SetActive(false);
            interactionType = InteractionType.None;
            currentTarget_Dynamic = null;
        }
        if (obj.Tag == Tags.InteractableObject)
        {
            var interactable = obj.GetComponent<InteractableObjectScript>();
            if (GM != null && interactable != null) GM.InteractableObjectsInRange.Remove(interactable);
            UIC?.InteractionButton?.SetActive(false);
            GM?.SetCurrentInteractableObject();
        }
        if (obj.Tag == Tags.DropZone)
        {
            isNearDynamicObjectsZone = false;
            var carried = CarriableOf(currentTarget_Dynamic);
            if (carried != null) carried.isPlayerNearDropZone = false;
        }
    }

    static ICarriable? CarriableOf(SceneObject? o) => o?.GetComponent<ICarriable>();
}
