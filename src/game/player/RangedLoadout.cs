namespace ShadowErrands.PlayerCharacter;

/// <summary>The player's guns and throwables as a level gets them: none owned, no rounds.</summary>
public sealed record RangedLoadout(
    PlayerWeaponScript Pistol,
    PlayerWeaponScript Rifle,
    PlayerWeaponScript Blades,
    PlayerWeaponScript Grenade,
    PlayerWeaponScript SmokeBomb)
{
    /// <summary>Positions in the ranged set.</summary>
    public const int PistolSlot = 0, RifleSlot = 1;
    /// <summary>Positions in the throwable set.</summary>
    public const int BladesSlot = 0, GrenadeSlot = 1, SmokeBombSlot = 2;
    /// <summary>Shot animation numbers: the pistol's single shots and the rifle's automatic fire.</summary>
    public const int PistolShootId = 1, RifleShootId = 2;
    /// <summary>Throw animation numbers: the overhand blade throw and the underarm lob.</summary>
    public const int BladeThrowId = 1, LobThrowId = 2;

    /// <summary>The loadout a player was armed with, read back from its weapon sets; none before arming.</summary>
    public static RangedLoadout? Of(PlayerScript ps)
    {
        var guns = ps.RangedWeaponMeshes;
        var throws = ps.ThrowWeaponPrefabs;
        if (guns.Length <= RifleSlot || throws.Length <= SmokeBombSlot) return null;
        return new RangedLoadout(guns[PistolSlot], guns[RifleSlot], throws[BladesSlot], throws[GrenadeSlot], throws[SmokeBombSlot]);
    }

    /// <summary>Makes a weapon owned with a full load, as buying it at a shop point does.</summary>
    public static void Give(PlayerWeaponScript weapon)
    {
        weapon.isAvailable = true;
        weapon.roundLeft = weapon.maxRounds;
    }
}
