namespace ShadowErrands.Contracts;

/// <summary>Something that watches for the player and can lose it again (a guard implements it).</summary>
public interface IWatcher
{
    bool playerDetected { get; }
    /// <summary>Loses the player for a while, as in a smoke cloud.</summary>
    void ResetDetection();
}
