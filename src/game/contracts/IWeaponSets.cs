namespace ShadowErrands.Contracts;

/// <summary>The player's three weapon sets.</summary>
public enum WeaponSet { Melee, Throwable, Ranged }

/// <summary>What a shop needs of the player's weapon sets: owning and refilling a weapon by its place in a set.</summary>
public interface IWeaponSets
{
    /// <summary>False when the set has no weapon at that place.</summary>
    bool Has(WeaponSet set, int index);
    bool Owns(WeaponSet set, int index);
    /// <summary>Rounds left and the full load; melee weapons have none.</summary>
    (int left, int max) Rounds(WeaponSet set, int index);
    void MakeOwned(WeaponSet set, int index);
    void FillRounds(WeaponSet set, int index);
}
