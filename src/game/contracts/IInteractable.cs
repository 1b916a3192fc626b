using ShadowErrands.Platform;

namespace ShadowErrands.Contracts;

/// <summary>An object the player acts on in place, as the level manager keeps the ones in reach.</summary>
public interface IInteractable
{
    Transform Transform { get; }
    bool IsDestroyed { get; }
    /// <summary>Its action is held (working at a table) rather than pressed once.</summary>
    bool IsHeld { get; }
    void ObjectInteraction();
    /// <summary>The action that is playing ends (its animation's end, or the level manager's relay).</summary>
    void EndInteraction();
    void WorkingOnTable_LB_Start(bool isLoading);
    void WorkingOnTable_LB_Complete();
    /// <summary>The hold was let go before the bar filled: its effect and looped sound stop.</summary>
    void WorkingOnTable_LB_Released();
}
