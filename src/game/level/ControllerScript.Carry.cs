/*
 * Relays the action button to the played level's manager; without one, presses do nothing.
 */
namespace ShadowErrands.Level;

public sealed partial class ControllerScript
{
    public void DynamicActionbtn() => gameManager?.DynamicActionButton();
}
