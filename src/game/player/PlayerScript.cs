/*
 * Keeps the player's weapon in hand, fire target and on-screen buttons in step with each other.
 * Start finds the collaborators and subscribes to the controller's death, which leads to a level
 * failure request. The switch methods get a candidate from NextOwned, then update meshes, buttons,
 * round counts and slot pictures as one change. The target and firing flag are shared with the
 * shooting and throwing code: CheckDistance runs when a throw starts and on each fixed step while
 * firing. Interface objects and the game manager may be absent, so calls on them are conditional.
 */
using System.Globalization;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// The game's layer on the player's character controller: the three weapon sets and their
/// switching, the nearest-enemy target, the buttons that depend on what is held, and the flags the
/// fighting, carrying and swimming moves share.
/// </summary>
public sealed partial class PlayerScript : Component, IPlayerCharacter
{
    public enum WeaponState { None = 0, Melee = 1 }

    public const float NoTargetDistance = 100f;
    /// <summary>Seconds between the player's death and the failure screen request.</summary>
    public const int DeathFailDelay = 2;

    public ThirdPersonController? vtdc;
    public PlayerAttackCheck? currentMeleeWeapon;
    public PlayerWeaponScript? currentRangedWeapon;
    public PlayerWeaponScript? currentThrowWeapon;
    public SpecialAttackZoneScript? saz;
    /// <summary>
    /// Tells which buttons are shown, not whether a gun is in hand; that is currentRangedWeapon,
    /// and Firing tests only the latter.
    /// </summary>
    public bool isGunEquipped;
    public bool isFiring;
    public bool meleeHitting;
    /// <summary>
    /// Set when a throwable leaves the hand and cleared by ThrowWeaponAttack_End; while true,
    /// neither a new throw nor a second release gets through.
    /// </summary>
    public bool isAttacking;
    public SceneObject? Attack_Button;
    public SceneObject? SpecialAttack_Button;
    public SceneObject? CrouchButton;
    public SceneObject? switchMelee;
    public SceneObject? FireGun_Butt;
    public SceneObject? MeleeAttack_Butt;
    public SceneObject? ThrowAttack_Butt;
    public PlayerAttackCheck[] MeleeWeaponMeshes = Array.Empty<PlayerAttackCheck>();
    public PlayerWeaponScript[] RangedWeaponMeshes = Array.Empty<PlayerWeaponScript>();
    public PlayerWeaponScript[] ThrowWeaponPrefabs = Array.Empty<PlayerWeaponScript>();
    /// <summary>
    /// Where the next search starts, not the slot in hand: after slot 1 is taken this holds 2. The
    /// gun and throwable indexes work the same way.
    /// </summary>
    public int currentMeleeIndex;
    public int currentRangedWeaponsIndex;
    public int currentThrowWeaponIndex;
    /// <summary>
    /// IPlayerCharacter hands out this same list, so changes made through the interface are what
    /// CheckDistance scans. CheckDistance also removes dead enemies from it.
    /// </summary>
    public readonly List<SceneObject> enemiesInSight = new();
    ThirdPersonController? IPlayerCharacter.Controller => vtdc;
    List<SceneObject> IPlayerCharacter.enemiesInSight => enemiesInSight;
    /// <summary>
    /// Working minimum of a target scan, put back to NoTargetDistance afterwards. Its starting
    /// value is also the range limit: an enemy at 100 or farther is not picked.
    /// </summary>
    public float closestDistance = NoTargetDistance;
    public SceneObject? currentFireTarget;
    public WeaponState weaponState = WeaponState.None;
    public AudioSource? audioSource;
    public Animator? animator;
    public bool inDynamicAction;
    public SceneObject? swim_lineRenderer;
    public UIController? uicontroller;
    public GameManager? gm;
    public Transform? _transform;
    public Transform? ObjectCarryPoint;
    public float swimAnimatorValue;
    public bool isDynamicObjectPicked;

    // Slots of the interface's weapon pictures.
    const int MeleeSlot = 0, RangedSlot = 1, ThrowSlot = 2;

    /// <summary>
    /// Reused between scans so that a scan on each fixed step while firing needs no new list.
    /// </summary>
    readonly List<SceneObject> _scan = new();
    /// <summary>
    /// Remembers the controller whose Died event was subscribed. The public vtdc can be reassigned,
    /// and unsubscribing from another controller would leave this handler attached to the first.
    /// </summary>
    ThirdPersonController? _diedSource;

    public override void Start()
    {
        vtdc = GetComponent<ThirdPersonController>();
        audioSource = GetComponent<AudioSource>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        uicontroller = World.Find(ObjectNames.UIController)?.GetComponent<UIController>();
        gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        _transform = Transform;
        // The window host never hides the pointer, so there is nothing to show here.
        saz ??= GetComponentInChildren<SpecialAttackZoneScript>(true);
        if (vtdc != null)
        {
            vtdc.WalkOnly = true;
            vtdc.Died += OnControllerDied;
            _diedSource = vtdc;
        }
    }

    public override void OnDestroy()
    {
        if (_diedSource != null) _diedSource.Died -= OnControllerDied;
        _diedSource = null;
    }

    // A dead player fails the level, the same way the timer does.
    void OnControllerDied()
    {
        World.Log.Write("player died");
        DropCarried();
        gm?.LevelFailed_Direct(DeathFailDelay, FailReason.PlayerBeaten);
    }

    public override void FixedUpdate()
    {
        // A guard left standing over a dead player stops its take-down pose and looks alert.
        var target = saz?.currentTarget;
        // Acts only once the player is dead, and the health test below leaves a target that is
        // itself beaten in its own animation.
        if (target != null && vtdc != null && vtdc.CurrentHealth <= 0)
        {
            var targetHealth = target.GetComponent<IHealth>();
            if (targetHealth != null && targetHealth.health >= 1) AnimatorOf(target)?.CrossFade("Alert", 0.07f);
        }
        // Repeats the target choice while the fire button is held, so the player keeps turning
        // with a moving enemy. Firing sets the flag and StopFiring clears it.
        if (isFiring) CheckDistance();
    }

    /// <summary>Chooses the nearest living enemy in sight as the fire target and turns to it.</summary>
    public void CheckDistance()
    {
        // The loop walks a copy because it removes dead enemies from enemiesInSight; removing from
        // the list being indexed would shift the rest and skip one.
        _scan.Clear();
        _scan.AddRange(enemiesInSight);
        var me = Transform.Position;
        for (int i = 0; i < _scan.Count; i++)
        {
            var enemy = _scan[i];
            if (enemy == null) continue;
            var ai = enemy.GetComponent<IDamageable>();
            if (ai != null && ai.isDead)
            {
                enemiesInSight.Remove(enemy);
                currentFireTarget = null;
                continue;
            }
            float d = Vector3.Distance(enemy.Transform.Position, me);
            // Strictly nearer wins, so a tie keeps the earlier entry: living enemies at 12, 7 and
            // 7 give the second one.
            if (d < closestDistance)
            {
                closestDistance = d;
                currentFireTarget = enemy;
            }
        }
        _scan.Clear();
        if (currentFireTarget != null) FaceHorizontally(currentFireTarget.Transform.Position);
        // Without this reset the next scan would start from the last minimum: a lone enemy that
        // moved from 7 to 9 would fail the test above.
        closestDistance = NoTargetDistance;
    }

    /// <summary>Turns the player about the vertical axis only, toward a point.</summary>
    void FaceHorizontally(Vector3 point)
    {
        var t = Transform;
        var d = point - t.Position;
        // Dropping the height difference keeps the player upright when the target stands higher or
        // lower.
        d.Y = 0;
        // A point straight above or below leaves no horizontal direction: an offset of (0, 3, 0)
        // flattens to zero, which cannot define a rotation. The current facing is kept.
        if (d.LengthSquared() < 1e-10f) return;
        t.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    static Animator? AnimatorOf(SceneObject o) => o.GetComponent<Animator>() ?? o.GetComponentInChildren<Animator>();

    // ---------- weapon switching ----------

    /// <summary>Takes the next owned melee weapon, or none after the last.</summary>
    public void NextMeleeWeapon()
    {
        // Moves the index as well. With slots 0 and 2 owned out of three, successive presses give
        // slot 0 (index 1), slot 2 (index 3), then null, which means bare hands and index 0 again.
        var candidate = NextOwned(MeleeWeaponMeshes, ref currentMeleeIndex);
        if (candidate == null)
        {
            SetAllActive(MeleeWeaponMeshes, false);
            Attack_Button?.SetActive(true);
            MeleeAttack_Butt?.SetActive(false);
            currentMeleeWeapon = null;
            currentMeleeIndex = 0;
            ClearSlot(MeleeSlot);
            return;
        }
        if (candidate == currentMeleeWeapon) return;
        SetAllActive(MeleeWeaponMeshes, false);
        Attack_Button?.SetActive(false);
        // A melee weapon and a gun are never left in hand together by switching. Putting the gun
        // away also resets its index, so the next gun press searches from the first slot.
        if (currentRangedWeapon != null)
        {
            currentRangedWeapon.Owner.SetActive(false);
            SetInteractable(FireGun_Butt, false);
            currentRangedWeapon = null;
            currentRangedWeaponsIndex = 0;
            SetText(uicontroller?.gunAmmo_Count_UI, 0);
            ClearSlot(RangedSlot);
        }
        candidate.Owner.SetActive(true);
        MeleeAttack_Butt?.SetActive(true);
        currentMeleeWeapon = candidate;
        SetSlot(MeleeSlot, candidate.weaponSprite);
    }

    /// <summary>Takes the next owned gun, or none after the last.</summary>
    public void NextRangedWeapon()
    {
        var candidate = NextOwned(RangedWeaponMeshes, ref currentRangedWeaponsIndex);
        if (candidate == null)
        {
            SetAllActive(RangedWeaponMeshes, false);
            // With a melee weapon in hand and no gun owned, the press ends here too; the unarmed
            // button must then stay hidden, since the armed one is showing.
            if (currentMeleeWeapon == null) Attack_Button?.SetActive(true);
            SetInteractable(FireGun_Butt, false);
            currentRangedWeapon = null;
            currentRangedWeaponsIndex = 0;
            SetText(uicontroller?.gunAmmo_Count_UI, 0);
            ClearSlot(RangedSlot);
            return;
        }
        if (candidate == currentRangedWeapon) return;
        SetAllActive(RangedWeaponMeshes, false);
        // The reverse of the exchange in NextMeleeWeapon: the armed button goes and the unarmed
        // one returns, because a gun does not replace the unarmed attack until gun mode is
        // switched on.
        if (currentMeleeWeapon != null)
        {
            currentMeleeWeapon.Owner.SetActive(false);
            MeleeAttack_Butt?.SetActive(false);
            Attack_Button?.SetActive(true);
            currentMeleeIndex = 0;
            currentMeleeWeapon = null;
            ClearSlot(MeleeSlot);
        }
        candidate.Owner.SetActive(true);
        currentRangedWeapon = candidate;
        SetInteractable(FireGun_Butt, true);
        SetText(uicontroller?.gunAmmo_Count_UI, candidate.roundLeft);
        SetSlot(RangedSlot, candidate.weaponSprite);
    }

    /// <summary>Takes the next owned throwable, or none after the last. Melee weapons and guns stay as they are.</summary>
    public void NextThrowableWeapon()
    {
        var candidate = NextOwned(ThrowWeaponPrefabs, ref currentThrowWeaponIndex);
        if (candidate == null)
        {
            SetAllActive(ThrowWeaponPrefabs, false);
            SetInteractable(ThrowAttack_Butt, false);
            SetText(uicontroller?.throw_Count_UI, 0);
            currentThrowWeapon = null;
            currentThrowWeaponIndex = 0;
            ClearSlot(ThrowSlot);
            return;
        }
        if (candidate == currentThrowWeapon) return;
        SetAllActive(ThrowWeaponPrefabs, false);
        candidate.Owner.SetActive(true);
        currentThrowWeapon = candidate;
        // The button starts out disabled in BindControls and is usable only while a throwable is
        // in hand.
        SetInteractable(ThrowAttack_Butt, true);
        SetSlot(ThrowSlot, candidate.weaponSprite);
        SetText(uicontroller?.throw_Count_UI, candidate.roundLeft);
    }

    /// <summary>Gun mode on or off: the fire button in place of the close-combat buttons.</summary>
    public void Equip_Unequip_Gun()
    {
        if (!isGunEquipped)
        {
            isGunEquipped = true;
            SpecialAttack_Button?.SetActive(false);
            Attack_Button?.SetActive(false);
            switchMelee?.SetActive(false);
            SetAllActive(MeleeWeaponMeshes, false);
            MeleeAttack_Butt?.SetActive(false);
            FireGun_Butt?.SetActive(true);
            CrouchButton?.SetActive(false);
            if (RangedWeaponMeshes.Length > 0) RangedWeaponMeshes[0]?.Owner.SetActive(true);
            // The crouch button has just been hidden, so a crouching player is stood up here
            // rather than left without the control for it.
            if (vtdc != null) vtdc.IsCrouching = false;
        }
        else
        {
            isGunEquipped = false;
            SpecialAttack_Button?.SetActive(true);
            Attack_Button?.SetActive(true);
            CrouchButton?.SetActive(true);
            switchMelee?.SetActive(true);
            currentMeleeIndex = 0;
            FireGun_Butt?.SetActive(false);
            if (RangedWeaponMeshes.Length > 0) RangedWeaponMeshes[0]?.Owner.SetActive(false);
        }
    }

    // The search starts one past the current weapon; null means it ran past the end.
    static T? NextOwned<T>(T[] set, ref int index) where T : Component
    {
        // The index moves on before the ownership test, so empty and unowned slots are passed over
        // within one press. On null it is left at the set's length, and the caller must reset it
        // to 0 or later searches would find nothing. Ownership is read on each call, so newly
        // owned weapons need no registration.
        while (index < set.Length)
        {
            var candidate = set[index];
            index++;
            if (candidate != null && IsOwned(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Other component types count as not owned, so a new weapon class needs its own case here
    /// before NextOwned can return it.
    /// </summary>
    static bool IsOwned(Component weapon) => weapon switch
    {
        PlayerAttackCheck m => m.isAvailable,
        PlayerWeaponScript w => w.isAvailable,
        _ => false,
    };

    static void SetAllActive<T>(T[] set, bool active) where T : Component
    {
        // Slots may be null, as Has in the shop operations also allows, hence the conditional
        // access.
        for (int i = 0; i < set.Length; i++) set[i]?.Owner.SetActive(active);
    }

    static void SetInteractable(SceneObject? o, bool on)
    {
        // Works on the Button component and leaves the object's visibility alone; a missing object
        // or component is ignored.
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    static void SetText(Text? t, int value)
    {
        if (t != null) t.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    void SetSlot(int slot, Sprite? sprite)
    {
        var ui = uicontroller;
        // An interface with fewer pictures is tolerated: with two entries, ThrowSlot (2) is
        // skipped while the melee and gun slots still update.
        if (ui == null || slot >= ui.Detail_Section.Length) return;
        var img = ui.Detail_Section[slot];
        if (img != null) img.Sprite = sprite;
    }

    // An empty slot shows the interface's no-weapon picture.
    void ClearSlot(int slot) => SetSlot(slot, uicontroller?.noWeaponImage);

    // ---------- interactions ----------

    /// <summary>End of a one-press action animation: the interaction that is playing ends.</summary>
    public void InteractionEnd() => gm?.EndActingInteraction();
}
