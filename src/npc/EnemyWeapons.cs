using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>One ranged weapon a guard may carry.</summary>
public sealed class WeaponScript : Component
{
    public int damage = 10;
    public float Weapon_Attack_Range = 8f;
    public int attack_Per_Busts = 3;
    public int remainingBurst = 3;
    public float fireRate = 0.4f;
    public bool hasWeapon;
    public Func<World, SceneObject>? projectile_prefab;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;
}

/// <summary>A guard's guns: which ones it carries and which one it uses.</summary>
public sealed class RangedWeapons : Component
{
    public const string FireTrigger = "Fire";

    public EnemyAI_Alternate? eai;
    public readonly List<WeaponScript> AvailableRangedWeapons = new();
    public WeaponScript? Current_Equipped_Weapon;
    public SceneObject? RayCast_Pos;
    public LineRenderer? weaponAimLineRenderer;
    public List<string> captiveTags = new();
    public List<string> enemyTags = new() { "Player" };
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
}

/// <summary>A guard's melee weapons: which ones it carries and which one it swings.</summary>
public sealed class MeleeWeapons : Component
{
    public EnemyAI_Alternate? eai;
    public readonly List<HitCheck> AvailableMeleeWeapon = new();
    public HitCheck? Current_Equipped_Weapon;

    public override void Awake() => eai = GetComponent<EnemyAI_Alternate>();

    /// <summary>Switches the guard to its melee weapons: every carried one is shown, the last is swung.</summary>
    public void EquipMeleeWeapon()
    {
        var guard = eai ??= GetComponent<EnemyAI_Alternate>();
        if (guard != null) guard.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.MeleeWeapon;
        var agent = guard?.nma ?? GetComponent<NavAgent>();
        for (int i = 0; i < AvailableMeleeWeapon.Count; i++)
        {
            var w = AvailableMeleeWeapon[i];
            if (w == null || !w.hasWeapon) continue;
            Current_Equipped_Weapon = w;
            w.Owner.SetActive(true);
            if (agent != null) agent.StoppingDistance = w.Weapon_Attack_Range;
        }
    }
}
