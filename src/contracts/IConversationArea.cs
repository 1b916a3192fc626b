namespace ShadowErrands.Contracts;

/// <summary>A conversation trigger the player can stand in; the shared conversation buttons reach it.</summary>
public interface IConversationArea
{
    /// <summary>The player confirmed the end of the conversation.</summary>
    void ConversationCompleted_OK();
    /// <summary>Types the next line.</summary>
    void UpdatePointText();
}
