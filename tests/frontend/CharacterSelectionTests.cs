/*
 * Tests the character panel inside the real menu scene: browsing, buying, confirming and the
 * turning 3D preview. Panel opens the menu with chosen coins and owned characters in the
 * preferences, then swaps the main panel for the character panel by hand. Tests then call the
 * controller directly or send scripted input, and check the preferences, the on-screen controls
 * and the logged events together. Category and character indexes are shared by the previews, the
 * buy buttons and the stored ownership keys, so they have to stay in step.
 */
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class CharacterSelectionTests
{
    /// <summary>The real menu scene with the character panel shown straight away.</summary>
    static (MenuFixture f, CharacterSelectionController csc) Panel(int coins = -1, params (int c, int j)[] owned)
    {
        var f = new MenuFixture();
        // A negative amount leaves the coin key absent, as for a new player. Coins and ownership
        // are stored before the menu opens so that it starts with them.
        if (coins >= 0) f.Prefs.SetInt(StoredKeys.EarnedCoins, coins);
        foreach (var (c, j) in owned) f.Prefs.SetInt(StoredKeys.Costume(c, j), 1);
        var menu = f.Open();
        // The menu gets a second to settle before the panels are swapped, and the two frames after
        // the swap let the character panel start up.
        f.World.RunFor(1f);
        menu.MMPanel!.SetActive(false);
        menu.CSPanel!.SetActive(true);
        f.World.RunFrames(2);
        return (f, menu.CSPanel.GetComponent<CharacterSelectionController>()!);
    }

    static List<int> ShownPreviews(CharacterSelectionController csc, int category)
    {
        // Child order is the character index. Each active child is listed, so two previews left
        // showing at once would fail a comparison with a single index.
        var group = csc.Costumes[category]!.Transform;
        var shown = new List<int>();
        for (int j = 0; j < group.ChildCount; j++) if (group.GetChild(j).Owner.ActiveSelf) shown.Add(j);
        return shown;
    }

    [Fact]
    public void Opening_the_panel_owns_the_first_t_shirt_shows_it_and_lets_it_be_confirmed()
    {
        var (f, csc) = Panel();
        // Nothing was stored beforehand, so opening the panel must itself grant character 0 of
        // category 0. Without that a new player would have nothing to confirm.
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.Costume(0, 0)));
        Assert.Equal(new[] { 0 }, ShownPreviews(csc, 0));
        Assert.True(csc.GoButton!.GetComponent<Button>()!.Interactable);
        Assert.False(csc.CSleft!.ActiveSelf);
        Assert.True(csc.CSright!.ActiveSelf);
        Assert.Equal("Sunny", csc.characterName!.Value);
        Assert.Equal("0", csc.earnedCoinsText!.Value);
    }

    [Fact]
    public void Next_stops_at_the_last_character_and_previous_stops_at_the_first()
    {
        var (_, csc) = Panel();
        csc.ChangeCategory(2);
        // The button of the open category is disabled while the others stay usable.
        Assert.False(csc.costumeBtns[2]!.Interactable);
        Assert.True(csc.costumeBtns[0]!.Interactable && csc.costumeBtns[1]!.Interactable && csc.costumeBtns[3]!.Interactable);
        // The end is taken from the controller's own count, so the test holds if the category
        // grows. It takes that many presses to get from 0 to the last index.
        int last = csc.currentCostumeLenth - 1;
        for (int i = 0; i < last; i++) csc.NextCharacter();
        Assert.Equal(last, csc.CharSelected);
        Assert.False(csc.CSright!.ActiveSelf);

        csc.NextCharacter();   // one more press at the end
        Assert.Equal(last, csc.CharSelected);
        Assert.Equal(new[] { last }, ShownPreviews(csc, 2));
        // The last character isn't owned, so its buy control has to be showing still after the
        // extra press.
        Assert.True(csc.BuyButtons[2]!.Transform.GetChild(last).Owner.ActiveSelf);

        // Two presses more than needed, to show that the index stops at 0 and doesn't wrap or go
        // negative.
        for (int i = 0; i < last + 2; i++) csc.PreviousCharacter();
        Assert.Equal(0, csc.CharSelected);
        Assert.False(csc.CSleft!.ActiveSelf);
        Assert.True(csc.CSright!.ActiveSelf);
        Assert.Equal(new[] { 0 }, ShownPreviews(csc, 2));
    }

    [Theory]
    // balance, price, already owned -> owned after, balance after, "not enough" shown, congratulations shown
    [InlineData(600, 600, false, true, 0, false, true)]
    [InlineData(599, 600, false, false, 599, true, false)]
    [InlineData(5000, 600, true, true, 5000, false, false)]
    [InlineData(5000, 0, false, false, 5000, false, false)]
    [InlineData(5000, -50, false, false, 5000, false, false)]
    public void Buying_takes_the_coins_first_and_grants_once(int balance, int price, bool ownedBefore,
        bool ownedAfter, int balanceAfter, bool notEnough, bool congratulated)
    {
        // Character 1 of the first category is used because character 0 is granted on opening. A
        // balance equal to the price is enough and leaves 0, while 599 against 600 is refused with
        // the "not enough" notice. Prices of 0 and -50 are refused with no notice, no grant and no
        // change in coins.
        var (f, csc) = Panel(balance, ownedBefore ? new[] { (0, 1) } : Array.Empty<(int, int)>());
        csc.NextCharacter();
        csc.BuyCharacter(price);

        Assert.Equal(ownedAfter, csc.ShownIsOwned);
        Assert.Equal(balanceAfter, f.Prefs.GetInt(StoredKeys.EarnedCoins));
        Assert.Equal(notEnough, csc.NotEnoughCoins!.ActiveSelf);
        Assert.Equal(congratulated, csc.congratulationPanel!.ActiveSelf);
        Assert.Equal(ownedAfter, csc.GoButton!.GetComponent<Button>()!.Interactable);
        // Exactly one of the two is offered: the buy control while the character isn't owned, the
        // go button and owned mark once it is.
        Assert.Equal(!ownedAfter, csc.BuyButtons[0]!.Transform.GetChild(1).Owner.ActiveSelf);
        Assert.Equal(ownedAfter, csc.ownedMark!.ActiveSelf);
        // The balance appears on this panel and in two places on the menu, and a purchase must
        // update all three.
        string shown = balanceAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, csc.earnedCoinsText!.Value);
        Assert.Equal(shown, f.Menu.menuCoinText!.Value);
        Assert.Equal(shown, f.Menu.levelCoinText!.Value);
        var bought = f.EventLines().Where(e => e.StartsWith("log PurchaseEvents", StringComparison.Ordinal)).ToList();
        // The purchase event is logged for a real sale only, not when the character was owned
        // already or the purchase was refused.
        Assert.Equal(congratulated ? new[] { "log PurchaseEvents PurchaseSuccessful=UnlockCharacter-1" } : Array.Empty<string>(), bought);
    }

    [Fact]
    public void Buying_twice_spends_once()
    {
        var (f, csc) = Panel(2000);
        csc.ChangeCategory(1);
        csc.BuyCharacter(CharacterPanel.PriceOf(1, 0));
        // The second call finds the character owned and must not charge again, even if coins
        // remain.
        csc.BuyCharacter(CharacterPanel.PriceOf(1, 0));
        Assert.Equal(2000 - CharacterPanel.PriceOf(1, 0), f.Prefs.GetInt(StoredKeys.EarnedCoins));
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.Costume(1, 0)));
    }

    [Fact]
    public void Only_an_owned_character_is_confirmed_and_its_hair_piece_goes_with_it()
    {
        var (f, csc) = Panel(0, (2, 1));
        csc.ChangeCategory(2);   // character 0 of the jackets: not owned
        // Confirming a character that isn't owned must store neither index and must not leave the
        // panel.
        Assert.False(csc.GetSelectedCostume());
        csc.Confirm();
        Assert.False(f.Prefs.HasKey(StoredKeys.SelectedCostumeIndex));
        Assert.False(f.Prefs.HasKey(StoredKeys.SelectedCharIndex));
        Assert.False(f.Menu.IsChangingPanel);

        csc.NextCharacter();     // character 1: owned
        csc.Confirm();
        Assert.Equal(2, f.Prefs.GetInt(StoredKeys.SelectedCostumeIndex));
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.SelectedCharIndex));
        // The hair piece is stored as the number of the costume's HairCut, next to the two
        // indexes, so the figure's look is kept as three values.
        Assert.Equal((int)Costumes.Get(2, 1).HairCut, f.Prefs.GetInt(StoredKeys.EnabledMesh));
        Assert.True(f.Menu.IsChangingPanel);   // on its way to level selection
    }

    [Fact]
    public void The_preview_alternates_its_two_animations_and_the_stand_turns()
    {
        var (f, csc) = Panel();
        var stand = f.Named("Stand").GetComponent<Turntable>()!;
        float before = stand.Angle;
        csc.NextCharacter();
        // Each character has its own Animator, so the two values are read from two figures,
        // children 1 and 2, as each is shown in turn.
        var first = csc.Costumes[0]!.Transform.GetChild(1).Owner.GetComponent<Animator>()!;
        int a = first.GetInteger(CharacterSelectionController.AnimationParameter);
        csc.NextCharacter();
        var second = csc.Costumes[0]!.Transform.GetChild(2).Owner.GetComponent<Animator>()!;
        int b = second.GetInteger(CharacterSelectionController.AnimationParameter);
        Assert.NotEqual(a, b);
        Assert.InRange(a, 0, 1);
        Assert.InRange(b, 0, 1);
        f.World.RunFor(0.5f);
        Assert.NotEqual(before, stand.Angle);
        Assert.True(f.Named("PreviewCamera").GetComponent<Camera>()!.Enabled);
        // Hiding the panel must switch its camera off at once; no frame runs before the check.
        f.Menu.CSPanel!.SetActive(false);
        Assert.False(f.Named("PreviewCamera").GetComponent<Camera>()!.Enabled);
    }

    [Theory]
    [InlineData("pad RightBumper", 1)]
    [InlineData("key E", 1)]
    [InlineData("pad LeftBumper", 0)]
    public void A_bumper_or_key_browses(string press, int expected)
    {
        var (f, csc) = Panel();
        var input = f.World.Input.Scripted!;
        var parts = press.Split(' ');
        // The first word picks the device and the second is parsed as the enum name. The left
        // bumper row expects 0 because browsing back from the first character stays there.
        if (parts[0] == "pad") input.Press(Enum.Parse<PadButton>(parts[1])); else input.Press(Enum.Parse<Key>(parts[1]));
        f.World.RunFrames(2);
        Assert.Equal(expected, csc.CharSelected);
    }

    [Fact]
    public void The_turning_preview_with_the_reward_counting_down_behind_allocates_nothing_frame_after_frame()
    {
        var (f, csc) = Panel();
        // The last claim is set six hours before this clock, so the reward isn't ready and its
        // countdown is on show behind the preview.
        f.World.Services.Set<IWallClock>(new ManualWallClock(new DateTime(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc)));
        f.Prefs.SetString(StoredKeys.LastRewardTime, "2026-01-05T06:00:00.0000000Z");
        f.Menu.enableRewardPanel();
        csc.NextCharacter();
        // Three seconds run before measuring, so allocations from start-up and from changing
        // character aren't counted.
        f.World.RunFor(3f);
        Assert.False(f.Named(DailyRewardPanel.ObjectName).GetComponent<DailyRewardsInterface>()!.readyToClaim);
        Assert.Equal(0, Allocations.LeastOver(3, () => f.World.RunFrames(120)));
    }

    [Fact]
    public void Keyboard_navigation_reaches_the_buy_control_and_enter_buys()
    {
        var (f, csc) = Panel(1000);
        csc.NextCharacter();
        f.World.RunFor(1f);   // the screen's controls slide in from below; one not on screen yet cannot be pressed
        var buy = csc.BuyButtons[0]!.Transform.GetChild(1).Owner.GetComponent<Button>()!;
        // The control is selected directly and then Enter is sent as input, so the purchase runs
        // through the UI's event handling rather than a call to BuyCharacter.
        f.World.UIEvents.Selected = buy;
        f.World.Input.Scripted!.Press(Key.Enter);
        f.World.RunFrames(2);
        Assert.True(csc.ShownIsOwned);
        Assert.Equal(1000 - CharacterPanel.PriceOf(0, 1), f.Prefs.GetInt(StoredKeys.EarnedCoins));
    }

    [Fact]
    public void The_preview_shows_the_whole_figure_with_its_feet_clear_of_the_name_tag()
    {
        var (f, csc) = Panel();
        var panel = csc.Owner.Transform;
        var preview = panel.FindDeep("Preview")!.Owner.GetComponent<UIRect>()!.ScreenRect;
        var tag = panel.FindDeep("NameTag")!.Owner.GetComponent<UIRect>()!.ScreenRect;
        var camera = f.World.FindObjectsOfType<Camera>().Single(c => c.Owner.Name == "PreviewCamera");
        var figure = csc.Costumes[0]!.Transform.GetChild(0);
        // The tag's edge is turned into a share of the preview's height and scaled to the camera's
        // picture. With a preview 400 high, its bottom at 500 and the tag's top at 440, that is 60
        // / 400 = 0.15, or 120 px of a picture 800 high.
        int w = camera.Target!.Width, h = camera.Target.Height;
        // Picture pixels from the bottom to where the tag's top edge falls on it.
        float tagTop = (preview.Bottom - tag.Y) / preview.H * h;
        foreach (var joint in new[] { "LeftFoot", "RightFoot" })
        {
            var feet = camera.WorldToScreenPoint(figure.FindDeep(joint)!.Position + new System.Numerics.Vector3(0, -0.05f, 0), w, h);
            // A clear gap, not feet standing on the tag's edge.
            Assert.True(feet.Y > tagTop + 0.08f * h, $"{joint} at {feet.Y:0} px, the tag reaches {tagTop:0} px");
        }
        // The joints lie inside the body, so 0.35 is added above the head and 0.05 taken off below
        // the feet to reach past the figure's outline.
        var head = camera.WorldToScreenPoint(figure.FindDeep("Head")!.Position + new System.Numerics.Vector3(0, 0.35f, 0), w, h);
        Assert.InRange(head.Y, tagTop, h);
    }
}
