/*
 * Serves ownership and ammunition requests through IWeaponSets, working on the same weapon objects
 * that the switching code cycles through, so a weapon made owned here joins the cycle at the next
 * press. Has guards the other public operations: an index outside the set or an empty slot gives
 * false, (0, 0) or no change.
 */
using ShadowErrands.Contracts;

namespace ShadowErrands.PlayerCharacter;

public sealed partial class PlayerScript : IWeaponSets
{
    /// <summary>
    /// The cast to uint folds the negative check into the upper bound: -1 becomes 4294967295, which
    /// is not below any array length.
    /// </summary>
    public bool Has(WeaponSet set, int index) => set switch
    {
        WeaponSet.Melee => (uint)index < (uint)MeleeWeaponMeshes.Length && MeleeWeaponMeshes[index] != null,
        WeaponSet.Throwable => (uint)index < (uint)ThrowWeaponPrefabs.Length && ThrowWeaponPrefabs[index] != null,
        _ => (uint)index < (uint)RangedWeaponMeshes.Length && RangedWeaponMeshes[index] != null,
    };

    public bool Owns(WeaponSet set, int index)
    {
        if (!Has(set, index)) return false;
        return set == WeaponSet.Melee ? MeleeWeaponMeshes[index].isAvailable : Ranged(set, index).isAvailable;
    }

    public (int left, int max) Rounds(WeaponSet set, int index)
    {
        if (set == WeaponSet.Melee || !Has(set, index)) return (0, 0);
        var w = Ranged(set, index);
        return (w.roundLeft, w.maxRounds);
    }

    public void MakeOwned(WeaponSet set, int index)
    {
        if (!Has(set, index)) return;
        if (set == WeaponSet.Melee) MeleeWeaponMeshes[index].isAvailable = true;
        else Ranged(set, index).isAvailable = true;
    }

    public void FillRounds(WeaponSet set, int index)
    {
        if (set == WeaponSet.Melee || !Has(set, index)) return;
        var w = Ranged(set, index);
        w.roundLeft = w.maxRounds;
        // The count on its button, if it is the one in hand.
        if (set == WeaponSet.Ranged && w == currentRangedWeapon) SetText(uicontroller?.gunAmmo_Count_UI, w.roundLeft);
        if (set == WeaponSet.Throwable && w == currentThrowWeapon) SetText(uicontroller?.throw_Count_UI, w.roundLeft);
    }

    /// <summary>
    /// Indexes without a check, so callers must pass Has first and keep Melee out.
    /// </summary>
    PlayerWeaponScript Ranged(WeaponSet set, int index) =>
        set == WeaponSet.Throwable ? ThrowWeaponPrefabs[index] : RangedWeaponMeshes[index];
}
