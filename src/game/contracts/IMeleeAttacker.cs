namespace ShadowErrands.Contracts;

/// <summary>A fighter whose attack animations open and close its damage window (a guard implements it).</summary>
public interface IMeleeAttacker
{
    void SetMeleeHittingTrue();
    void SetMeleeHittingFalse();
    /// <summary>Ends its attacks at once and switches its fist and weapon volumes off, as a take-down begins.</summary>
    void StopAttacks();
}
