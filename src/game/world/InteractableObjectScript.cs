/*
 * Runs a world object's single use along one of two routes. A press goes through
 * ObjectInteraction, which starts an animation and sets IsActing, and ends in EndInteraction. A
 * hold goes through the WorkingOnTable_LB methods, which leave IsActing alone. Both drive the same
 * two animator parameters, the player's stick input and the effect in AP, and both close in
 * FinishUse, which takes the object off the manager's list and switches its collider off.
 */
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A world object the player acts on in place: a one-press action with a canned animation, or the
/// hold action at a table. Each is used once: its collider goes off when the interaction ends.
/// </summary>
public sealed class InteractableObjectScript : Component, IInteractable
{
    /// <summary>
    /// The order is part of the animation contract: AnimationId derives the animator's number from
    /// each position, so inserting or moving an entry changes which number later kinds send.
    /// </summary>
    public enum ActionType
    {
        PickableObjectOnTable,
        PickableObjectOnGround,
        PickableObjectsOnGround,
        PullObjectOnGroundOnKnees,
        PullObjectOnGroundOnFeet,
        DigAndPlantSeedsOnKnees,
        PlantObjectInGroundOnKnees,
        WaterGroundOnFeet,
        WorkingOnTable,
    }

    public sealed class TriggerEvents : SceneEvent { }


    public GameManager? GM;
    public IWorldScreens? UIC;
    public IPlayerCharacter? PS;
    public Animator? PlayerAnimator;
    public Button? InteractionButton;
    public ThirdPersonController? vTDC;
    public ActionType A_Type;
    /// <summary>Template of the effect shown while the action runs.</summary>
    public Func<World, SceneObject>? ActionParticle;
    public ParticleEmitter? AP;
    public AudioSource? Sound_Fx;
    public AudioSource? Sound_Fx_Looped;
    public TriggerEvents InteractionStartEvents = new();
    public TriggerEvents InteractionEndEvents = new();

    /// <summary>The "VS_ID" animation number of an action kind (0 is no action).</summary>
    public static int AnimationId(ActionType t) => (int)t + 1;

    /// <summary>
    /// Each lookup feeds the next, and a missing link leaves null, which later calls skip. The
    /// player is read from the manager once, here, so PS and PlayerAnimator keep what was found at
    /// this moment.
    /// </summary>
    public override void Start()
    {
        GM = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        UIC = World.Find(ObjectNames.UIController)?.GetComponent<IWorldScreens>();
        PS = GM?.player?.GetComponent<IPlayerCharacter>();
        PlayerAnimator = PS?.Owner.GetComponentInChildren<Animator>();
        InteractionButton = UIC?.InteractionButton?.GetComponent<Button>();
        vTDC = PS?.Controller ?? GM?.player?.GetComponent<ThirdPersonController>();
        // The effect is made with the level and kept out of sight, so the press itself builds nothing.
        if (ActionParticle != null && _readyParticle == null)
        {
            _readyParticle = World.Instantiate(ActionParticle, Transform.Position, Transform.Rotation, Owner);
            _readyParticle.SetActive(false);
        }
    }

    /// <summary>
    /// Held only until MakeParticle first hands it out; null after that.
    /// </summary>
    SceneObject? _readyParticle;

    void SetStickInput(bool on) { if (vTDC != null) vTDC.StickInputEnabled = on; }

    /// <summary>
    /// Hands out the hidden copy once, moved to where this object stands now, and builds a new one
    /// on later calls or if the copy has died. Unparented, the effect is detached so that it no
    /// longer moves or hides with this object.
    /// </summary>
    ParticleEmitter? MakeParticle(bool parented)
    {
        if (ActionParticle == null) return null;
        var o = _readyParticle;
        _readyParticle = null;
        if (o != null && o.Alive)
        {
            if (!parented) o.Transform.SetParent(null, true);
            o.Transform.Position = Transform.Position;
            o.Transform.Rotation = Transform.Rotation;
            o.SetActive(true);
        }
        else o = World.Instantiate(ActionParticle, Transform.Position, Transform.Rotation, parented ? Owner : null);
        var p = o.GetComponentInChildren<ParticleEmitter>();
        // The emitter must outlive its run, because AP is stopped later and the hold route plays
        // the same one again.
        if (p != null) p.DestroyWhenFinished = false;
        return p;
    }

    // ---------- one-press ----------

    /// <summary>A one-press action is playing (from the press to its animation's end).</summary>
    public bool IsActing { get; private set; }

    /// <summary>
    /// A second press during the animation is ignored. IsActing is set before the start events run,
    /// so a handler that presses again returns at once.
    /// </summary>
    public void ObjectInteraction()
    {
        if (IsActing) return;
        IsActing = true;
        if (GM != null) GM.ActingInteractable = this;
        InteractionStartEvents.Invoke();
        SetStickInput(false);
        if (ActionParticle != null)
        {
            AP = MakeParticle(parented: true);
            AP?.Play();
        }
        switch (A_Type)
        {
            case ActionType.PickableObjectOnTable: PickObjectFromTable(); break;
            case ActionType.PickableObjectOnGround: PickObjectFromGround(); break;
            case ActionType.PickableObjectsOnGround: PickObjectsFromGround(); break;
            case ActionType.PullObjectOnGroundOnKnees: PullObjectKnees(); break;
            case ActionType.PullObjectOnGroundOnFeet: PullObjectFeet(); break;
            case ActionType.DigAndPlantSeedsOnKnees: DigPlantSeedsKnees(); break;
            case ActionType.PlantObjectInGroundOnKnees: PlantObjectGroundKnees(); break;
            case ActionType.WaterGroundOnFeet: WaterGroundFeet(); break;
        }
    }

    /// <summary>
    /// Begins the animation only. EndInteraction does nothing unless ObjectInteraction has set
    /// IsActing first, so the kind methods below rely on being reached through it.
    /// </summary>
    void StartAction(ActionType kind)
    {
        if (InteractionButton != null) InteractionButton.Interactable = false;
        // For example, WaterGroundOnFeet is value 7, so VS_ID becomes 8.
        PlayerAnimator?.SetInteger("VS_ID", AnimationId(kind));
        PlayerAnimator?.SetBool("VS_Action", true);
    }

    public void PickObjectFromTable() => StartAction(ActionType.PickableObjectOnTable);
    public void PickObjectFromGround() => StartAction(ActionType.PickableObjectOnGround);
    public void PickObjectsFromGround() => StartAction(ActionType.PickableObjectsOnGround);
    public void PullObjectKnees() => StartAction(ActionType.PullObjectOnGroundOnKnees);
    public void PullObjectFeet() => StartAction(ActionType.PullObjectOnGroundOnFeet);
    public void DigPlantSeedsKnees() => StartAction(ActionType.DigAndPlantSeedsOnKnees);
    public void PlantObjectGroundKnees() => StartAction(ActionType.PlantObjectInGroundOnKnees);
    public void WaterGroundFeet() => StartAction(ActionType.WaterGroundOnFeet);

    public void EndInteraction()
    {
        // Only an action that is playing ends: a late or second end event must not use this object up.
        if (!IsActing) return;
        IsActing = false;
        // Cleared only while it still names this object, so another object's action is not wiped
        // out.
        if (GM != null && GM.ActingInteractable == this) GM.ActingInteractable = null;
        PlayerAnimator?.SetInteger("VS_ID", 0);
        PlayerAnimator?.SetBool("VS_Action", false);
        UIC?.InteractionButton?.SetActive(false);
        // Undoes the lock set in StartAction; the button is shared, so left off it would stay dead
        // for the next object.
        if (InteractionButton != null) InteractionButton.Interactable = true;
        FinishUse();
        SetStickInput(true);
        AP?.Stop();
        Sound_Fx?.Play();
    }

    /// <summary>
    /// Shared ending of both routes. This object leaves the list before the manager is asked to set
    /// the current one, and the end events run while the collider is still on.
    /// </summary>
    void FinishUse()
    {
        if (GM != null)
        {
            GM.InteractableObjectsInRange.Remove(this);
            GM.SetCurrentInteractableObject();
        }
        InteractionEndEvents.Invoke();
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = false;
    }

    // ---------- hold ----------

    public void WorkingOnTable_LB_Start(bool isLoading)
    {
        // Held, the player stays at the table; let go early, the player may walk away and come back.
        SetStickInput(!isLoading);
        if (ActionParticle != null)
        {
            // Made on the first hold and kept, so letting go and holding again replays one effect.
            AP ??= MakeParticle(parented: false);
            AP?.Play();
        }
        Sound_Fx_Looped?.Play();
        UIC?.StartHoldBar(isLoading);
        // With isLoading true this sends 9 (WorkingOnTable is value 8, plus 1); with false it
        // sends 0, which is no action.
        PlayerAnimator?.SetInteger("VS_ID", isLoading ? AnimationId(ActionType.WorkingOnTable) : 0);
        PlayerAnimator?.SetBool("VS_Action", isLoading);
    }

    /// <summary>
    /// Ends a hold that ran its full length: the animator is reset, the object is used up, and the
    /// stick comes back after the end events have run.
    /// </summary>
    public void WorkingOnTable_LB_Complete()
    {
        PlayerAnimator?.SetInteger("VS_ID", 0);
        PlayerAnimator?.SetBool("VS_Action", false);
        UIC?.InteractionButton?.SetActive(false);
        UIC?.ClearHoldBar();
        FinishUse();
        SetStickInput(true);
        AP?.Stop();
        Sound_Fx_Looped?.Stop();
    }

    /// <summary>
    /// Silences the effect and the looped sound only. The stick and animator are given back by
    /// WorkingOnTable_LB_Start(false), and the object stays usable because FinishUse is not called.
    /// </summary>
    public void WorkingOnTable_LB_Released()
    {
        AP?.Stop();
        Sound_Fx_Looped?.Stop();
    }

    /// <summary>
    /// Tells callers working through IInteractable which route applies: true for the table kind,
    /// false for the one-press kinds.
    /// </summary>
    bool IInteractable.IsHeld => A_Type == ActionType.WorkingOnTable;
}
