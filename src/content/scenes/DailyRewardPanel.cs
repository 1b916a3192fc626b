/*
 * Assembles the daily reward window in code and hands its pieces to the component that runs it.
 * Build puts DailyRewards and DailyRewardsInterface on one panel object, then fills the
 * interface's fields with labels, buttons, cards and sub-panels as it creates them. Card makes one
 * day's card with its highlight and claimed mark switched off. Prizes feeds both the reward list
 * and the cards, so entry i of either belongs to day i + 1. The finished panel is returned
 * inactive, so the caller has to activate it.
 */
using ShadowErrands.Content.UI;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// The daily reward panel: the reward, its window with a row of seven day cards, the claim and
/// close controls, the countdown and the pop-up that names the prize.
/// </summary>
public static class DailyRewardPanel
{
    public const string ObjectName = "DailyRewardPanel";
    public const string CoinUnit = "coins";

    /// <summary>Coins for days 1 to 7 in a row.</summary>
    public static readonly int[] Prizes = { 100, 150, 200, 250, 300, 400, 750 };

    /// <summary>
    /// The root must already belong to a world, because the debug setting is read through
    /// root.World.
    /// </summary>
    public static SceneObject Build(SceneObject root)
    {
        var panel = Gui.Rect(root, ObjectName, UIPlace.Fill).Owner;
        var rewards = panel.AddComponent<DailyRewards>();
        // Rewards are added in day order, matching the card loop below that walks the same array;
        // reordering one without the other would show a prize that is not the one listed for that
        // day.
        foreach (int amount in Prizes) rewards.rewards.Add(new Reward { unit = CoinUnit, reward = amount, sprite = IconArt.Coin() });
        var ui = panel.AddComponent<DailyRewardsInterface>();
        ui.dailyRewards = rewards;

        var dim = MenuStyle.Cover(panel, "RewardWindow", new Color(0, 0, 0, 0.55f));
        ui.canvas = dim.Owner;
        // Escape puts the window away for later, as its X does.
        dim.Owner.AddComponent<FocusPanel>().Back = ui.CloseWindow;
        var window = Gui.Panel(dim.Owner, "Window", UIPlace.Center(1060, 500), MenuStyle.Panel.WithAlpha(0.97f), 24);
        window.RaycastTarget = false;
        var w = window.Owner;
        Gui.Panel(w, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        MenuStyle.Words(w, "Heading", "Daily Reward", UIPlace.Band(true, 70, 22), 44, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        MenuStyle.Words(w, "Subtitle", "Come back every day for a bigger prize. Miss a day and it starts again.",
            UIPlace.Band(true, 30, 92), 20, false, MenuStyle.Muted, TextAlign.MiddleCenter);
        ui.Coinstext = MenuStyle.CoinBar(w, "CoinBar", UIPlace.At(Anchor.TopLeft, 26, -24, 190, 52));
        var close = MenuStyle.Button(w, "CloseWindow", "X", UIPlace.At(Anchor.TopRight, -22, -24, 54, 54), null, MenuStyle.Slate, 26);
        ui.buttonCloseWindow = close;

        const float cardW = 124, cardH = 178, gap = 16;
        var cards = new List<DailyRewardUI>();
        for (int i = 0; i < Prizes.Length; i++)
        {
            // Centres the row on the window: with seven cards i - 3 runs from -3 to 3, and a step
            // of 124 + 16 = 140 puts the centres at -420 to 420. The row is then 964 wide inside a
            // 1060 window; an eighth prize would make it 1104 and spill over the sides.
            float x = (i - (Prizes.Length - 1) / 2f) * (cardW + gap);
            cards.Add(Card(w, i + 1, Prizes[i], UIPlace.Center(cardW, cardH, x, 14)));
        }
        ui.dailyRewardsUI = cards;

        // Starts empty, since the countdown text depends on the reward clock and not on anything
        // known while building.
        ui.textTimeDue = Gui.Label(w, "TimeDue", "", UIPlace.At(Anchor.Bottom, 0, 106, 900, 36), 24, MenuStyle.Cream, TextAlign.MiddleCenter);
        var claim = MenuStyle.Button(w, "ClaimButton", "CLAIM", UIPlace.At(Anchor.Bottom, 0, 24, 300, 76), null, MenuStyle.Accent, 38);
        ui.buttonClaim = claim;
        // Takes exactly the same rectangle as the claim button, so only one of the two should be
        // active at a time or they overlap.
        var later = MenuStyle.Button(w, "CloseButton", "Close", UIPlace.At(Anchor.Bottom, 0, 24, 300, 76), null, MenuStyle.Slate, 32);
        ui.buttonClose = later;

        // The pop-up over the window.
        var pop = MenuStyle.Cover(dim.Owner, "RewardPopup", new Color(0, 0, 0, 0.4f));
        var box = Gui.Panel(pop.Owner, "Box", UIPlace.Center(520, 330), MenuStyle.PanelLight.WithAlpha(1f), 24);
        box.RaycastTarget = false;
        Gui.Panel(box.Owner, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        var picture = Gui.Image(box.Owner, "Prize", UIPlace.At(Anchor.Top, 0, -34, 110, 110), IconArt.Coin());
        picture.RaycastTarget = false;
        ui.imageReward = picture;
        ui.textReward = Gui.Label(box.Owner, "PrizeText", "", UIPlace.At(Anchor.Center, 0, -28, 460, 50), 34, MenuStyle.Cream, TextAlign.MiddleCenter);
        ui.textReward.ShadowColor = MenuStyle.Shadow;
        ui.buttonCloseReward = MenuStyle.Button(box.Owner, "Collect", "GREAT!", UIPlace.At(Anchor.Bottom, 0, 26, 240, 70), null, MenuStyle.Accent, 32);
        ui.panelReward = pop.Owner;
        // The pop-up has a focus panel of its own, so that going back from it calls CloseReward
        // and not the window's CloseWindow. Focus starts on its single button.
        var popFocus = pop.Owner.AddComponent<FocusPanel>();
        popFocus.FirstFocus = ui.buttonCloseReward;
        popFocus.Back = ui.CloseReward;
        pop.Owner.SetActive(false);

        // Moves the reward's clock for trying the days by hand; shown only in a debug run.
        var debug = Gui.Rect(dim.Owner, "RewardDebug", UIPlace.At(Anchor.Bottom, 0, 84, 860, 44));
        // Four buttons of 200 with gaps of 20 fill the row exactly: 4 * 200 + 3 * 20 = 860.
        // Another button needs a wider row.
        var d = debug.Owner;
        ui.buttonAdvanceDay = MenuStyle.Button(d, "AdvanceDay", "+1 day", UIPlace.At(Anchor.Left, 0, 0, 200, 44), null, MenuStyle.Slate, 20);
        ui.buttonAdvanceHour = MenuStyle.Button(d, "AdvanceHour", "+1 hour", UIPlace.At(Anchor.Left, 220, 0, 200, 44), null, MenuStyle.Slate, 20);
        ui.buttonReset = MenuStyle.Button(d, "ResetRewards", "Reset", UIPlace.At(Anchor.Left, 440, 0, 200, 44), null, MenuStyle.Slate, 20);
        ui.buttonReloadScene = MenuStyle.Button(d, "ReloadScene", "Reload menu", UIPlace.At(Anchor.Left, 660, 0, 200, 44), null, MenuStyle.Slate, 20);
        ui.panelDebug = d;
        // Read once, while building; the row itself starts hidden whatever the answer, and the
        // interface gets both the flag and the object.
        ui.isDebug = GameServices.DebugTools.On(root.World);
        d.SetActive(false);

        // The running total of everything claimed, kept beside the coins.
        panel.AddComponent<IntegrationDailyRewards>().dailyRewards = rewards;

        // Switched off last, when the components and the interface's references are all in place.
        panel.SetActive(false);
        return panel;
    }

    static DailyRewardUI Card(SceneObject window, int day, int amount, UIPlace place)
    {
        // A fully transparent holder that gives the card its position and carries the
        // DailyRewardUI. The ring and the face are its children, so the ring can be toggled
        // without touching the face. The invariant culture keeps the object names the same under
        // any system language.
        var glow = Gui.Panel(window, "Day" + day.ToString(CultureInfo.InvariantCulture), place, Color.Clear, 18);
        glow.RaycastTarget = false;
        var o = glow.Owner;
        // The negative inset makes the ring 7 larger than the card on each side, 138 by 192 around
        // 124 by 178, so a rim shows outside the face. Two neighbouring rings need 14 of the 16
        // gap and do not touch.
        var ring = Gui.Panel(o, "Highlight", UIPlace.Inset(-7, -7, -7, -7), MenuStyle.Accent, 22);
        ring.RaycastTarget = false;
        var face = Gui.Panel(o, "Face", UIPlace.Fill, Color.White, 16);
        face.RaycastTarget = false;
        var label = MenuStyle.AddCaption(face.Owner, "DAY " + day.ToString(CultureInfo.InvariantCulture), 20, true, MenuStyle.AccentDark, TextAlign.UpperCenter);
        label.Padding = new Vector4(0, 12, 0, 0);
        var coin = face.Owner.AddComponent<Glyph>();
        coin.Sprite = IconArt.Coin();
        coin.Size = new Vector2(62, 62);
        coin.Offset = new Vector2(0, 4);
        var value = MenuStyle.AddCaption(face.Owner, amount.ToString(CultureInfo.InvariantCulture), 28, true, MenuStyle.Ink, TextAlign.LowerCenter);
        value.Padding = new Vector4(0, 0, 0, 12);
        // A child of the face that covers it entirely; at 0.62 alpha the day and amount still show
        // through under the tick.
        var done = Gui.Panel(face.Owner, "Claimed", UIPlace.Fill, new Color(0.05f, 0.07f, 0.1f, 0.62f), 16);
        done.RaycastTarget = false;
        MenuStyle.AddCaption(done.Owner, "\u2713", 64, true, Color.Hex("#7BD88F"), TextAlign.MiddleCenter, true);

        var card = o.AddComponent<DailyRewardUI>();
        // Days count from 1 here, while the lists in Build count from 0.
        card.day = day;
        card.imageRewardBackground = face;
        card.highlight = ring.Owner;
        card.claimedMark = done.Owner;
        ring.Owner.SetActive(false);
        done.Owner.SetActive(false);
        return card;
    }
}
