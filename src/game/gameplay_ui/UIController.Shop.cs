using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

public sealed partial class UIController
{
    /// <summary>The shop panel a shop point shows while the player stands in it.</summary>
    public SceneObject? ShopPanel;
    /// <summary>Its buy control; pressing it buys from the level manager's current shop point.</summary>
    public Button? ShopBuyButton;
    public Text? ShopBuyText;
    /// <summary>The picture of what the point sells.</summary>
    public Image? ShopPicture;
    public Text? ShopTitle;
}
