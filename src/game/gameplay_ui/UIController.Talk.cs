namespace ShadowErrands.GameplayUI;

public sealed partial class UIController
{
    /// <summary>The interface's click, for controls that live outside it (point texts, conversations).</summary>
    public void PlayClick() => Click();
}
