using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// A melee weapon of the player and its hit volume. Only the weapon kind deals damage, and only
/// while its owner's swing has the damage window open.
/// </summary>
public sealed class PlayerAttackCheck : Component
{
    public enum HittingObject { rightHand = 0, leftHand = 1, rightFoot = 2, leftFoot = 3, specialMelee = 4 }

    public HittingObject hittingObject;
    public PlayerScript? ps;
    public List<string> targetTags = new();
    public int damage = 50;
    public int MeleeAttack_ID;
    public bool isAvailable;
    public bool showBlood = true;
    public bool activateRagdoll;
    public Sprite? weaponSprite;
    public AudioClip[] attackClips = Array.Empty<AudioClip>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!targetTags.Contains(other.Owner.Tag)) return;
        if (hittingObject != HittingObject.specialMelee) return;
        if (ps == null || !ps.meleeHitting) return;
        ApplyDamage(other);
    }

    /// <summary>Hurts an enemy that is ready to be hit, or damages a breakable prop.</summary>
    public void ApplyDamage(Collider other)
    {
        var obj = other.Owner;
        var enemy = obj.GetComponent<IDamageable>();
        if (enemy != null)
        {
            if (!enemy.canBeHit) return;
            enemy.SetCanBeHit();
            enemy.GetHit(damage, showBlood);
            return;
        }
        obj.GetComponent<IMeleeBreakable>()?.GetDamage();
    }

    /// <summary>Bound in content: the swing's sound, unless it is already playing.</summary>
    public void AttackSound()
    {
        var src = GetComponent<AudioSource>();
        if (src == null || src.IsPlaying) return;
        src.Play();
        World.Log.Write("Sound");
    }
}
