using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    public const string ShopPanelName = "ShopPanel", BuyButtonName = "BuyButton";

    /// <summary>
    /// The shop panel: the picture and name of what a shop point sells, its offer and the buy control.
    /// Shop points show and fill it while the player stands in them. It sits under the top bar, clear
    /// of the stick, the action buttons and the minimap.
    /// </summary>
    static void BuildShopPanel(UIController ui, UIRect inGame)
    {
        var panel = Gui.Panel(inGame, ShopPanelName, UIPlace.At(Anchor.Top, 0, -150, 470, 136), Card, 18);
        Gui.Panel(panel, "Stripe", UIPlace.Band(true, 6), Accent, 3).RaycastTarget = false;
        var frame = Gui.Panel(panel, "PictureFrame", UIPlace.At(Anchor.Left, 16, -2, 104, 104), new Color(1, 1, 1, 0.1f), 14);
        ui.ShopPicture = Gui.Image(frame, "Picture", UIPlace.Inset(8), null);
        ui.ShopTitle = Heading(panel, "Title", "", UIPlace.At(Anchor.TopLeft, 136, -18, 190, 34), 24, Accent, TextAlign.MiddleLeft);
        var offer = Gui.Label(panel, "Offer", "", UIPlace.At(Anchor.Left, 136, -14, 190, 64), 21, Color.White, TextAlign.MiddleLeft);
        offer.Wrap = true;
        ui.ShopBuyText = offer;
        var buy = Gui.Control(panel, BuyButtonName, "BUY", UIPlace.At(Anchor.Right, -16, -4, 116, 76), GameActions.Buy,
            () => ui.gm?.UseItem(), Good);
        Scenes.MenuStyle.Emphasise(Gui.LabelOf(buy)!);
        ui.ShopBuyButton = buy;
        panel.Owner.SetActive(false);
        ui.ShopPanel = panel.Owner;
    }
}
