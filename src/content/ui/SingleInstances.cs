using System.Numerics;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

/// <summary>
/// The objects every scene carries that live for the whole run: the ad manager and the exit and
/// rate-us panels. Each scene asks for them; once they exist a later scene adds nothing.
/// </summary>
public static class SingleInstances
{
    /// <summary>Above every scene's interface, below the adverts themselves.</summary>
    public const int PanelSortOrder = 20_000;
    // Opaque, so the screen underneath does not show through the question.
    static readonly Color Card = new(0.08f, 0.1f, 0.15f, 1f);

    public static void Ensure(World world)
    {
        // The simulated network runs the game's own adverts.
        var network = world.Services.Get<SimulatedAdvertising>();
        if (network != null && network.HouseAdverts.Count == 0) network.HouseAdverts = HouseAdverts.Make();
        if (world.Services.Get<IAdManagerCalls>() == null)
        {
            var ads = world.CreateObject(AdsManager.ObjectName);
            ads.AddComponent<AdsManager>();
        }
        if (SC_Manager.SC_Instance(world) == null) ExitAndRatePanels(world);
    }

    static SC_Manager ExitAndRatePanels(World world)
    {
        var canvas = Gui.Canvas(world, SC_Manager.ObjectName, PanelSortOrder);
        var manager = canvas.Owner.AddComponent<SC_Manager>();
        manager.RateUrl = FrontendLinks.StorePage;
        var c = canvas.Owner;

        // ----- exit panel -----
        var exitRoot = MenuStyle.Cover(c, "ExitPanel", new Color(0.02f, 0.03f, 0.06f, 0.7f)).Owner;
        var exitCard = Gui.Panel(exitRoot, "ExitCard", UIPlace.Center(620, 330), Card, 22);
        var e = exitCard.Owner;
        Gui.Panel(e, "Accent", UIPlace.Band(true, 8), new Color(0.85f, 0.33f, 0.3f), 4).RaycastTarget = false;
        MenuStyle.Words(e, "Heading", "Leaving already?", UIPlace.Band(true, 70, 30), 42, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        // Two lines: on one it ran past the card.
        MenuStyle.Words(e, "Body", "Your progress is saved. Do you want to quit the game?", UIPlace.Band(true, 70, 100), 24, false,
            MenuStyle.Muted).Wrap = true;
        manager.EP_YesButton = MenuStyle.Button(e, "ExitYes", "Yes, quit", UIPlace.At(Anchor.Bottom, -140, 50, 240, 70), manager.EP_YesEvent,
            new Color(0.62f, 0.24f, 0.24f), 28);
        manager.EP_NoButton = MenuStyle.Button(e, "ExitNo", "No, stay", UIPlace.At(Anchor.Bottom, 140, 50, 240, 70), manager.EP_NoEvent,
            MenuStyle.Accent, 28);
        var exitTween = exitCard.WithPanelTween(growFrom: 0.6f, fade: true, duration: 0.3f);
        exitTween.OpenEase = Ease.OutBack;
        // Escape on the question means No; No is where the focus starts, so a stray Enter keeps the game.
        var exitFocus = e.AddComponent<FocusPanel>();
        exitFocus.Back = manager.EP_NoEvent;
        exitFocus.FirstFocus = manager.EP_NoButton;
        e.SetActive(false);
        exitRoot.SetActive(false);
        manager.EP_Root = exitRoot;
        manager.EP_Panel = e;

        // ----- rate-us panel -----
        var rateRoot = MenuStyle.Cover(c, "RateUsPanel", new Color(0.02f, 0.03f, 0.06f, 0.55f)).Owner;
        var rateCard = Gui.Panel(rateRoot, "RateCard", UIPlace.Center(660, 400), Card, 22);
        var r = rateCard.Owner;
        Gui.Panel(r, "Accent", UIPlace.Band(true, 8), MenuStyle.Teal, 4).RaycastTarget = false;
        MenuStyle.Words(r, "Heading", "Enjoying Shadow Errands?", UIPlace.Band(true, 64, 28), 38, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        MenuStyle.Words(r, "Body", "Tell us how many stars the errands deserve.", UIPlace.Band(true, 36, 96), 23, false, MenuStyle.Muted);
        var stars = new Button?[5];
        for (int i = 0; i < stars.Length; i++)
        {
            int given = i + 1;
            var star = Gui.Button(r, "Star" + given, "", UIPlace.At(Anchor.Center, (i - 2) * 84, 10, 72, 72), () => manager.RPU_SetRating(given),
                new Color(1, 1, 1, 0.06f));
            star.Colors = MenuStyle.ButtonTints;
            // The lit star is the first child, shown up to the rating; the dim one sits behind it.
            var lit = MenuStyle.Words(star.Owner, "Lit", "\u2605", UIPlace.Fill, 58, true, MenuStyle.Accent);
            lit.Owner.SetActive(false);
            MenuStyle.AddCaption(star.Owner, "\u2606", 58, false, MenuStyle.Muted.WithAlpha(0.6f));
            stars[i] = star;
        }
        manager.RPU_Stars = stars;
        manager.RPU_RateButton = MenuStyle.Button(r, "RateNow", "Rate now", UIPlace.At(Anchor.Bottom, 140, 46, 240, 68), manager.RPU_RateUS,
            MenuStyle.Teal, 28);
        manager.RPU_NotNowButton = MenuStyle.Button(r, "NotNow", "Not now", UIPlace.At(Anchor.Bottom, -140, 46, 240, 68), manager.RPU_NotNow,
            MenuStyle.Slate, 28);
        rateCard.WithPanelTween(slideFrom: new Vector2(0, -600), duration: 0.35f);
        var rateFocus = r.AddComponent<FocusPanel>();
        rateFocus.Back = manager.RPU_NotNow;
        rateFocus.FirstFocus = manager.RPU_RateButton;
        r.SetActive(false);
        rateRoot.SetActive(false);
        manager.RPU_Root = rateRoot;
        manager.RPU_Panel = r;
        return manager;
    }
}
