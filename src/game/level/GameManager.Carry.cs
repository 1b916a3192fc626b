using ShadowErrands.Contracts;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The conversation trigger the player stands in; the player script sets and clears it.</summary>
    public IConversationArea? currentAreaOfBreak;

    /// <summary>The carry control: the player picks up or puts down.</summary>
    public void DynamicActionButton()
    {
        if (player == null || !player.Alive) return;
        player.GetComponent<ICarrier>()?.DynamicActionButton();
    }

    public void ConversationComplete() => currentAreaOfBreak?.ConversationCompleted_OK();
    public void ConversationUpdate() => currentAreaOfBreak?.UpdatePointText();
}
