namespace ShadowErrands.Contracts;

/// <summary>Something the player's fists, weapons, blades and blasts can hurt (a guard implements it).</summary>
public interface IDamageable
{
    bool isDead { get; }
    /// <summary>False for a moment after a punch lands, so one swing counts once.</summary>
    bool canBeHit { get; }
    /// <summary>Starts the pause after a landed punch.</summary>
    void SetCanBeHit();
    void GetHit(int damage, bool showBlood);
}
