using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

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
