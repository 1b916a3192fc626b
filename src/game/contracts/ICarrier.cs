namespace ShadowErrands.Contracts;

/// <summary>The player's carry moves, as the level manager's carry control relay reaches them.</summary>
public interface ICarrier
{
    /// <summary>Picks up what is in reach, or puts down what is carried.</summary>
    void DynamicActionButton();
    /// <summary>Lets go of a carried object at once, where the player stands.</summary>
    void DropCarried();
    /// <summary>Hides the carry control (a delivered object can no longer be carried).</summary>
    void HideCarryButton();
}
