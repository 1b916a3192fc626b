namespace ShadowErrands.Contracts;

/// <summary>A conversation trigger the player can stand in (the level manager holds the current one).</summary>
public interface IConversationArea
{
    void ConversationCompleted_OK();
    void UpdatePointText();
}
