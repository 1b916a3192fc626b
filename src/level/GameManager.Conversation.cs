using ShadowErrands.Contracts;

namespace ShadowErrands.Level;

public sealed partial class GameManager
{
    /// <summary>The conversation trigger the player stands in, if any.</summary>
    public IConversationArea? currentAreaOfBreak;

    public void ConversationComplete() => currentAreaOfBreak?.ConversationCompleted_OK();
    public void ConversationUpdate() => currentAreaOfBreak?.UpdatePointText();
}
