/*
 * Passes conversation updates and completion to the played level's manager, dropping them while
 * gameManager is null.
 */
namespace ShadowErrands.Level;

public sealed partial class ControllerScript
{
    public void ConversationComplete() => gameManager?.ConversationComplete();
    public void ConverstaionUpdate() => gameManager?.ConversationUpdate();
}
