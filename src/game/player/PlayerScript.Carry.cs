using System.Collections;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// Swimming, carrying and the areas the player stands in: water blends the swim animation in and
/// out, blocked areas name themselves, conversation triggers become the level manager's current
/// area, and the carry control picks up and puts down what the reach zone holds.
/// </summary>
public sealed partial class PlayerScript : ICarrier
{
    public const string SwimParameter = "Swim";
    public const string PickCrateParameter = "PickCrate";
    public const string InDynamicActionParameter = "InDynamicAction";
    public const string BeingCarriedParameter = "BeingCarried";
    /// <summary>On while the carried object asks to be held in both arms against the chest.</summary>
    public const string CradleParameter = "Cradle";
    public const string SwimTo1Sequence = "SetSwimTo1";
    public const string SwimTo0Sequence = "SetSwimTo0";
    public const float GroundPick = 0.2f, WaistPick = 0.3f, Carrying = 1f;

    public static readonly Vector3 BabyCarryPosition = new(-0.0462f, -0.2186f, -0.0295f);
    public static readonly Vector3 BabyCarryEuler = new(-6.00354f, -67.77155f, -4.118896f);

    static readonly Wait SwimStep = Wait.Seconds(0.01f);

    // Volumes the player's own capsule is inside, counted so that overlapping ones do not end each other.
    readonly List<Collider> _waterVolumes = new(4);
    readonly List<Collider> _blockedAreas = new(4);
    readonly List<(Collider volume, IConversationArea area)> _conversationAreas = new(4);

    SceneObject? _carried;          // the object being picked up, carried or put down
    Transform? _carriedParent;      // where it lived before it was picked up
    bool _carryActing;              // from the press until the object is taken or let go
    bool _inCarryState;             // the pick-up or put-down animation is playing

    /// <summary>The object in hand (or being picked up or put down), if any.</summary>
    public SceneObject? CarriedObject => _carried;
    /// <summary>Inside at least one water volume.</summary>
    public bool InWater => _waterVolumes.Count > 0;
    /// <summary>A pick-up or put-down is under way.</summary>
    public bool CarryActionPlaying => _carryActing || _inCarryState;

    Collider? OwnCapsule => GetComponent<CapsuleCollider>();

    // ---------- swimming and blocked areas ----------

    public override void OnCollisionEnter(Collision collision) => AreaEntered(collision.Collider, touching: true);
    public override void OnCollisionExit(Collision collision) => AreaLeft(collision.Collider, touching: true);

    public override void OnTriggerEnter(Collider other)
    {
        AreaEntered(other, touching: false);
        var area = ConversationAreaOf(other);
        if (area == null || !IsMine(other, false)) return;
        _conversationAreas.Add((other, area));
        if (gm != null) gm.currentAreaOfBreak = area;
    }

    public override void OnTriggerExit(Collider other)
    {
        AreaLeft(other, touching: false);
        int i = IndexOf(_conversationAreas, other);
        if (i < 0 || StillMine(other, false)) return;
        var area = _conversationAreas[i].area;
        _conversationAreas.RemoveAt(i);
        // Only the area the player stands in is cleared, and only once none of its volumes holds the player.
        if (gm != null && gm.currentAreaOfBreak == area && !HoldsArea(area)) gm.currentAreaOfBreak = null;
    }

    static IConversationArea? ConversationAreaOf(Collider c)
    {
        var list = c.Owner.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IConversationArea a && list[i].Enabled) return a;
        return null;
    }

    bool HoldsArea(IConversationArea area)
    {
        for (int i = 0; i < _conversationAreas.Count; i++)
            if (_conversationAreas[i].area == area) return true;
        return false;
    }

    static int IndexOf(List<(Collider volume, IConversationArea area)> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].volume == c) return i;
        return -1;
    }

    // The reach zone and the sight volume ride on the player's body too; only the capsule counts.
    bool IsMine(Collider other, bool touching)
    {
        var capsule = OwnCapsule;
        if (capsule == null) return true;
        return touching ? World.Physics.AreTouching(capsule, other) : World.Physics.AreOverlapping(capsule, other);
    }

    bool StillMine(Collider other, bool touching)
    {
        var capsule = OwnCapsule;
        if (capsule == null || !capsule.IsInPhysics) return false;
        return touching ? World.Physics.AreTouching(capsule, other) : World.Physics.AreOverlapping(capsule, other);
    }

    void AreaEntered(Collider other, bool touching)
    {
        var tag = other.Owner.Tag;
        if (tag != Tags.BlockedArea && tag != Tags.Water) return;
        if (!IsMine(other, touching)) return;
        if (tag == Tags.BlockedArea)
        {
            if (!_blockedAreas.Contains(other)) _blockedAreas.Add(other);
            ShowBlockedArea(other.Owner.Name);
            return;
        }
        if (!_waterVolumes.Contains(other)) _waterVolumes.Add(other);
        if (vtdc != null) vtdc.IsCrouching = false;
        StopSequence(SwimTo0Sequence);
        StopSequence(SwimTo1Sequence);
        StartSequence(SwimTo1Sequence, SetSwimTo1());
    }

    void AreaLeft(Collider other, bool touching)
    {
        var tag = other.Owner.Tag;
        if (tag == Tags.BlockedArea)
        {
            if (!_blockedAreas.Contains(other) || StillMine(other, touching)) return;
            _blockedAreas.Remove(other);
            if (_blockedAreas.Count > 0) ShowBlockedArea(_blockedAreas[^1].Owner.Name);
            else HideBlockedArea();
            return;
        }
        if (tag != Tags.Water || !_waterVolumes.Contains(other) || StillMine(other, touching)) return;
        _waterVolumes.Remove(other);
        if (vtdc != null) vtdc.IsCrouching = false;
        if (_waterVolumes.Count > 0) return;   // still in another volume of water
        StopSequence(SwimTo0Sequence);
        StopSequence(SwimTo1Sequence);
        StartSequence(SwimTo0Sequence, SetSwimTo0());
    }

    void ShowBlockedArea(string name)
    {
        var box = uicontroller?.blockedAreaText;
        if (box == null) return;
        box.SetActive(true);
        var text = box.Transform.Find(ObjectNames.BlockedAreaText)?.Owner.GetComponent<Text>();
        if (text != null) text.Value = name;
    }

    void HideBlockedArea()
    {
        var box = uicontroller?.blockedAreaText;
        if (box == null) return;
        box.SetActive(false);
        var text = box.Transform.Find(ObjectNames.BlockedAreaText)?.Owner.GetComponent<Text>();
        if (text != null) text.Value = "";
    }

    /// <summary>Blends "Swim" up to 1 in steps of a tenth; the player may run while swimming.</summary>
    public IEnumerator SetSwimTo1()
    {
        swimAnimatorValue = CurrentSwim();
        while (swimAnimatorValue < 1)
        {
            yield return SwimStep;
            swimAnimatorValue = Tenths(swimAnimatorValue + 0.1f);
            animator?.SetFloat(SwimParameter, swimAnimatorValue);
            if (vtdc != null) vtdc.WalkOnly = false;
        }
        if (swimAnimatorValue > 1)
        {
            swimAnimatorValue = 1;
            animator?.SetFloat(SwimParameter, 1);
        }
    }

    /// <summary>Blends "Swim" back down to 0.</summary>
    public IEnumerator SetSwimTo0()
    {
        swimAnimatorValue = CurrentSwim();
        while (swimAnimatorValue > 0)
        {
            yield return SwimStep;
            swimAnimatorValue = Tenths(swimAnimatorValue - 0.1f);
            animator?.SetFloat(SwimParameter, swimAnimatorValue);
        }
        if (swimAnimatorValue < 0)
        {
            swimAnimatorValue = 0;
            animator?.SetFloat(SwimParameter, 0);
        }
    }

    float CurrentSwim() => animator != null && animator.HasParameter(SwimParameter) ? animator.GetFloat(SwimParameter) : swimAnimatorValue;

    // Ten steps of a tenth land on exactly 1 and 0, not a float's rounding short of them.
    static float Tenths(float v) => MathF.Round(v * 10f) / 10f;

    public override void Update()
    {
        // Nobody crouches in the water.
        if (_waterVolumes.Count > 0 && vtdc != null && vtdc.IsCrouching) vtdc.IsCrouching = false;
    }

    // ---------- carrying ----------

    /// <summary>The carry control: put down what is carried, otherwise pick up what is in reach.</summary>
    public void DynamicActionButton()
    {
        // A second press while the pick-up or put-down plays would restart it.
        if (CarryActionPlaying) return;
        bool pick;
        if (inDynamicAction) pick = false;
        else if (vtdc != null && vtdc.IsCrouching) return;
        else pick = true;
        if (saz != null && saz.interactionType == SpecialAttackZoneScript.InteractionType.allowPick) CratePickDrop(pick);
    }

    /// <summary>Starts picking up (true) or putting down (false) the reach zone's carriable object.</summary>
    public void CratePickDrop(bool isPicked)
    {
        var obj = inDynamicAction && _carried != null ? _carried : saz?.currentTarget_Dynamic;
        var dos = obj?.GetComponent<ICarriable>();
        if (obj == null || dos == null || dos.isOnDropZone) return;
        _carried = obj;
        if (vtdc != null) vtdc.StickInputEnabled = false;
        if (dos.isPicked && !(saz?.isNearDynamicObjectsZone ?? false))
        {
            // Away from a drop zone it is let go on the spot, without an animation.
            isDynamicObjectPicked = isPicked;
            DynamicObjectAction();
            return;
        }
        float blend = dos.PickedFromWaist ? WaistPick : GroundPick;
        _carryActing = true;
        animator?.SetBool(InDynamicActionParameter, true);
        animator?.SetFloat(PickCrateParameter, blend);
        isDynamicObjectPicked = isPicked;
        // Without an animation to call back, the object is taken or let go at once.
        if (animator == null || !animator.IsActiveAndEnabled) DynamicObjectAction();
    }

    /// <summary>Takes the object onto the carry point, or lets it go under physics.</summary>
    public void DynamicObjectAction()
    {
        var obj = _carried;
        _carryActing = false;
        if (obj == null || !obj.Alive)
        {
            _carried = null;
            GiveControlBack();
            return;
        }
        var dos = obj.GetComponent<ICarriable>();
        var body = obj.GetComponent<Rigidbody>();
        var collider = obj.GetComponent<Collider>();
        if (isDynamicObjectPicked)
        {
            // Carrying before the collider goes, so the reach zone keeps the object as its target.
            inDynamicAction = true;
            if (body != null) body.IsKinematic = true;
            if (collider != null) collider.Enabled = false;
            if (dos != null)
            {
                dos.isPicked = true;
                dos.Picked();
            }
            bool baby = dos?.isBaby ?? false;
            if (baby) SetBeingCarried(obj, true);
            _carriedParent = obj.Transform.Parent;
            var point = ObjectCarryPoint ?? Transform;
            obj.Transform.SetParent(point, false);
            var hold = dos?.Hold;
            obj.Transform.LocalPosition = hold?.Position ?? (baby ? BabyCarryPosition : Vector3.Zero);
            obj.Transform.LocalRotation = hold?.Rotation
                ?? (baby ? MathX.Euler(BabyCarryEuler.X, BabyCarryEuler.Y, BabyCarryEuler.Z) : Quaternion.Identity);
            animator?.SetBool(CradleParameter, hold?.Cradled ?? false);
            animator?.SetFloat(PickCrateParameter, Carrying);
        }
        else
        {
            obj.Transform.SetParent(_carriedParent != null && _carriedParent.Owner.Alive ? _carriedParent : null, true);
            _carriedParent = null;
            if (body != null) body.IsKinematic = false;
            if (collider != null) collider.Enabled = true;
            if (dos?.isBaby ?? false) SetBeingCarried(obj, false);
            inDynamicAction = false;
            animator?.SetBool(InDynamicActionParameter, false);
            animator?.SetFloat(PickCrateParameter, 0);
            animator?.SetBool(CradleParameter, false);
            _carried = null;
        }
        GiveControlBack();
    }

    void GiveControlBack()
    {
        // A dead player gets nothing back.
        if (vtdc == null || vtdc.IsDead) return;
        vtdc.WalkOnly = true;
        vtdc.StickInputEnabled = true;
    }

    static void SetBeingCarried(SceneObject obj, bool on)
    {
        var a = obj.GetComponent<Animator>() ?? obj.GetComponentInChildren<Animator>(true);
        if (a != null && a.HasParameter(BeingCarriedParameter)) a.SetBool(BeingCarriedParameter, on);
    }

    /// <summary>The pick-up or put-down animation began (its state hook tells).</summary>
    public void CarryStateEntered() => _inCarryState = true;

    /// <summary>
    /// The pick-up or put-down animation ended. If it never took or let go of the object, the stick
    /// comes back and the carry parameters return to what the player really holds.
    /// </summary>
    public void CarryStateLeft()
    {
        _inCarryState = false;
        if (!_carryActing) return;
        _carryActing = false;
        if (!inDynamicAction) _carried = null;
        animator?.SetFloat(PickCrateParameter, inDynamicAction ? Carrying : 0);
        animator?.SetBool(InDynamicActionParameter, inDynamicAction);
        GiveControlBack();
    }

    /// <summary>Lets go of whatever is carried at once (the player died or left on foot for a car).</summary>
    public void DropCarried()
    {
        _inCarryState = false;
        if (_carried == null || !inDynamicAction)
        {
            if (_carryActing) CarryStateLeft();
            return;
        }
        isDynamicObjectPicked = false;
        DynamicObjectAction();
    }

    public void HideCarryButton() => saz?.Action_button?.Owner.SetActive(false);

    public override void OnDisable()
    {
        if (Owner.Alive) DropCarried();
    }
}
