/*
 * Drives two menu popups with scripted keys: the shop's notice of too few coins and the daily
 * prize. Each test brings its screen up, selects the button that opens the popup, and checks that
 * Enter both opens and closes it. The first also checks that other keys don't reach the screen
 * behind.
 */
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>The menu's small popups own the keys while they are up: one Enter answers them, and focus goes back where it was.</summary>
public class PopupKeysTests
{
    /// <summary>
    /// Runs two frames so the key is handled and its effect is in place before the caller looks.
    /// </summary>
    static void Press(MenuFixture f, Key key)
    {
        f.World.Input.Scripted!.Press(key);
        f.World.RunFrames(2);
    }

    [Fact]
    public void Not_enough_coins_closes_on_one_enter_gives_the_focus_back_to_buy_and_keeps_browse_keys_from_the_screen_behind()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.EarnedCoins, 0);
        var menu = f.Open();
        f.World.RunFor(3f);
        f.World.FindObjectOfType<DailyRewardsInterface>()!.CloseWindow();
        menu.MMPanel!.SetActive(false);
        menu.CSPanel!.SetActive(true);
        f.World.RunFor(1f);
        var csc = menu.CSPanel.GetComponent<CharacterSelectionController>()!;
        // Moves from character 0 to 1, which has a Buy button and cannot be bought with 0 coins.
        csc.NextCharacter();
        f.World.RunFor(1f);
        var buy = csc.BuyButtons[0]!.Transform.GetChild(1).Owner.GetComponent<Button>()!;
        f.World.UIEvents.Selected = buy;

        Press(f, Key.Enter);
        Assert.True(csc.NotEnoughCoins!.ActiveSelf);
        Press(f, Key.Q);
        // CharSelected staying at 1 shows that Q did not browse behind the popup.
        Assert.Equal(1, csc.CharSelected);
        Assert.True(csc.NotEnoughCoins.ActiveSelf);

        Press(f, Key.Enter);
        Assert.False(csc.NotEnoughCoins.ActiveSelf);
        Assert.Same(buy, f.World.UIEvents.Selected);
        // The next Enter is buy's again, not a step off the screen.
        Press(f, Key.Enter);
        Assert.True(csc.NotEnoughCoins.ActiveSelf);
        Assert.True(menu.CSPanel.ActiveSelf);
        Press(f, Key.Escape);
        Assert.False(csc.NotEnoughCoins.ActiveSelf);
        // Leaves time for a panel change to finish, had the Escape started one.
        f.World.RunFor(2f);
        Assert.True(menu.CSPanel.ActiveSelf);   // the Escape was the popup's alone
    }

    [Fact]
    public void The_daily_prize_popup_closes_on_one_enter()
    {
        var f = new MenuFixture();
        var menu = f.Open();
        f.World.RunFor(4f);
        var ui = f.Named(DailyRewardPanel.ObjectName).GetComponent<DailyRewardsInterface>()!;
        Assert.True(ui.readyToClaim);
        f.World.UIEvents.Selected = ui.buttonClaim;
        // The first Enter claims and brings up the prize; the second closes it.
        Press(f, Key.Enter);
        Assert.True(ui.panelReward!.ActiveInHierarchy);
        Press(f, Key.Enter);
        Assert.False(ui.panelReward.ActiveInHierarchy);
        Assert.True(menu.MMPanel!.ActiveSelf);
    }
}
