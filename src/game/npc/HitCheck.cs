using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The damage volume of a guard's fist or melee weapon: while its owner's swing is open it hurts
/// the first living character it touches, once per swing.
/// </summary>
public sealed class HitCheck : Component
{
    public enum AttackType { Hand2Hand = 0, MeleeWeapon = 1 }

    public AttackType Attack_Type;
    /// <summary>Seconds before each swing of the melee sequence.</summary>
    public float Weapon_ReHit_Time = 2f;
    /// <summary>Becomes the guard's stopping distance when this weapon is equipped.</summary>
    public float Weapon_Attack_Range = 1f;
    /// <summary>Animation triggers of the two swings.</summary>
    public string[] MeleeWeapon_Animation = Array.Empty<string>();
    public bool hasWeapon;
    public EnemyAI_Alternate? eai;
    public List<string> HitObjectTags = new() { Tags.Player };
    public int damage = 10;

    public override IReadOnlyList<string> TriggerReportTags => HitObjectTags;

    public override void OnTriggerEnter(Collider other)
    {
        var target = other.Owner;
        if (!HitObjectTags.Contains(target.Tag)) return;
        var owner = eai;
        if (owner == null || !owner.hitting) return;
        var controller = target.GetComponentInParent<ThirdPersonController>();
        if (controller == null || controller.CurrentHealth <= 0) return;
        if (!Matches(owner.Current_Attack_Type)) return;
        controller.CustomDamage(damage);
        owner.hitting = false;
    }

    /// <summary>A fist only hurts for an unarmed guard, a weapon only for an armed one; guns never here.</summary>
    public bool Matches(EnemyAI_Alternate.ATTACK_TYPE ownerType) => ownerType switch
    {
        EnemyAI_Alternate.ATTACK_TYPE.HandToHand => Attack_Type == AttackType.Hand2Hand,
        EnemyAI_Alternate.ATTACK_TYPE.MeleeWeapon => Attack_Type == AttackType.MeleeWeapon,
        _ => false,
    };
}
