using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>One ranged weapon a guard may carry: its damage, reach, bursts and what a shot looks and sounds like.</summary>
public sealed class WeaponScript : Component
{
    /// <summary>Damage to the player per hit.</summary>
    public int damage;
    /// <summary>Becomes the guard's stopping distance when equipped.</summary>
    public float Weapon_Attack_Range;
    /// <summary>Hits per burst.</summary>
    public int attack_Per_Busts;
    /// <summary>Hits left in the current burst.</summary>
    public int remainingBurst;
    /// <summary>Seconds between shots within a burst.</summary>
    public float fireRate;
    public bool hasWeapon;
    /// <summary>What <see cref="RangedWeapons.Instantiate_Projectile"/> throws.</summary>
    public Func<World, SceneObject>? projectile_prefab;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;

    /// <summary>The sound and flash of one shot.</summary>
    public void Fire()
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.PlayOneShot(fireSound);
        if (muzzleFlash != null)
        {
            muzzleFlash.SetActive(true);
            muzzleFlash.GetComponent<ParticleEmitter>()?.Restart();
        }
    }
}
