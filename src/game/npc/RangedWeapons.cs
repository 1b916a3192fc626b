using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// A guard's guns: which ones it carries and which one it uses, and the bursts it fires at the
/// player. A burst goes on shot after shot until enough of them have hit, then pauses.
/// </summary>
public sealed class RangedWeapons : Component
{
    public const string FireTrigger = "Fire";
    public const string FireSequence = "FireWeapon";
    public const string ResetBurstSequence = "ResetBurstLimit";
    /// <summary>Radius of a shot's sphere cast, metres.</summary>
    public const float ShotRadius = 0.2f;
    public const float ShotRange = 100f;
    /// <summary>Seconds a guard waits after a full burst of hits.</summary>
    public const float BurstPause = 3f;
    public const float ProjectileSpeed = 20f;

    public EnemyAI_Alternate? eai;
    public readonly List<WeaponScript> AvailableRangedWeapons = new();
    public WeaponScript? Current_Equipped_Weapon;
    /// <summary>The muzzle: shots and projectiles leave from it along its forward direction.</summary>
    public SceneObject? RayCast_Pos;
    public LineRenderer? weaponAimLineRenderer;
    public List<string> captiveTags = new();
    public List<string> enemyTags = new();
    public bool lookingAtCaptive;
    public bool lookingAtEnemy = true;
    /// <summary>A burst is under way: set by the guard, cleared when the burst is done.</summary>
    public bool isFiring;
    public SceneObject? lastTarget;
    public RaycastHit hit;

    public override void Awake() => eai = GetComponent<EnemyAI_Alternate>();

    /// <summary>Switches the guard to its guns: every carried one is shown, the last is used.</summary>
    public void EquipRangedWeapon()
    {
        var guard = eai ??= GetComponent<EnemyAI_Alternate>();
        if (guard != null) guard.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.RangedWeapon;
        var agent = guard?.nma ?? GetComponent<NavAgent>();
        for (int i = 0; i < AvailableRangedWeapons.Count; i++)
        {
            var w = AvailableRangedWeapons[i];
            if (w == null || !w.hasWeapon) continue;
            Current_Equipped_Weapon = w;
            w.Owner.SetActive(true);
            if (agent != null) agent.StoppingDistance = w.Weapon_Attack_Range;
        }
    }

    /// <summary>Asks the guard's animation for a shot; the fire animation runs the burst.</summary>
    public void FireButton()
    {
        var animator = eai?.animator ?? GetComponent<Animator>();
        animator?.SetTrigger(FireTrigger);
    }

    /// <summary>Starts a burst (the guard's fire animation calls this).</summary>
    public void Fire() => StartSequence(FireSequence, FireWeapon());

    // Each shot is its own sequence that starts the next, so a burst ends only on enough hits or
    // when the guard's object goes inactive.
    IEnumerator FireWeapon()
    {
        var w = Current_Equipped_Weapon;
        if (w == null) yield break;
        w.Fire();
        var muzzle = RayCast_Pos != null ? RayCast_Pos.Transform : Transform;
        if (w.projectile_prefab != null)
        {
            // A thrown weapon: each throw counts against the burst, whether or not its blade lands.
            Instantiate_Projectile();
            w.remainingBurst--;
        }
        else if (World.Physics.SphereCast(muzzle.Position, ShotRadius, muzzle.Forward, out hit, ShotRange))
        {
            var struck = hit.Collider.Owner;
            if (enemyTags.Contains(struck.Tag) && struck.Tag == Tags.Player)
            {
                struck.GetComponentInParent<ThirdPersonController>()?.CustomDamage(w.damage);
                w.remainingBurst--;
            }
        }
        if (w.remainingBurst <= 0)
        {
            yield return Wait.Seconds(BurstPause);
            isFiring = false;
            w.remainingBurst = w.attack_Per_Busts;
            yield break;
        }
        yield return Wait.Seconds(w.fireRate);
        Fire();
    }

    /// <summary>Throws the equipped weapon's projectile from the muzzle.</summary>
    public void Instantiate_Projectile()
    {
        var template = Current_Equipped_Weapon?.projectile_prefab;
        if (template == null) return;
        var muzzle = RayCast_Pos != null ? RayCast_Pos.Transform : Transform;
        var copy = World.Instantiate(template, muzzle.Position, muzzle.Rotation);
        var blade = copy.GetComponent<IThrownProjectile>();
        if (blade != null) blade.Thrower = Owner;
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = copy.Transform.Forward * ProjectileSpeed;
    }

    /// <summary>After a pause, bursts end after a single hit and the guard forgets its target.</summary>
    public void ResetBurstLimit() => StartSequence(ResetBurstSequence, ResetBurst());

    IEnumerator ResetBurst()
    {
        yield return Wait.Seconds(BurstPause);
        if (Current_Equipped_Weapon != null) Current_Equipped_Weapon.attack_Per_Busts = 1;
        if (lookingAtEnemy) lastTarget = null;
        lookingAtEnemy = false;
    }

    /// <summary>
    /// Animation event bindings for a guard's graph: the fire animation's "Fire" (and content's
    /// "Instantiate_Projectile" and "ResetBurstLimit") reach the guard's gun kit; other names are
    /// left to the guard's event receivers.
    /// </summary>
    public static Action<Animator>? AnimationEvent(string name) => name switch
    {
        nameof(Fire) => s_fire,
        nameof(Instantiate_Projectile) => s_throw,
        nameof(ResetBurstLimit) => s_reset,
        _ => null,
    };

    static readonly Action<Animator> s_fire = a => Of(a)?.Fire();
    static readonly Action<Animator> s_throw = a => Of(a)?.Instantiate_Projectile();
    static readonly Action<Animator> s_reset = a => Of(a)?.ResetBurstLimit();

    static RangedWeapons? Of(Animator a)
    {
        var kit = a.GetComponentInParent<RangedWeapons>();
        return kit != null && kit.IsActiveAndEnabled ? kit : null;
    }
}
