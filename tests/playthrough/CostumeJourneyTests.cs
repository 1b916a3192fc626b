/*
 * Follows one save through the menus and two levels to show that coins earned in play can buy a
 * costume and that the player then wears it. ClickOn presses a button by name at its place on
 * screen, and PlayLevel waits until a level is running before it calls the given action. The
 * stages depend on each other: the daily prize and the win of level 1 pay for the jacket, and that
 * win opens level 2. Along the way the stored coins are compared with the texts on screen, so the
 * two can't drift apart unseen.
 */
using ShadowErrands.Content;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Levels;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class CostumeJourneyTests
{
    static void ClickOn(World w, string name)
    {
        // An advert left open would take the click meant for the button under it.
        w.CloseAdverts();
        var o = w.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active \"{name}\" to click");
        w.Input.Scripted!.Click(o.GetComponent<UIRect>()!.ScreenRect.Center);
        w.RunFrames(3);
    }

    static void PlayLevel(World w, Action play)
    {
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Gameplay, 10f);
        var ui = w.Find(UIController.ObjectName)!.GetComponent<UIController>()!;
        // A level may open with an intro or run straight away, so either state ends the wait; the
        // Play button is clicked only if the intro is waiting.
        w.RunUntil(() => ui.WaitingForIntro || w.Time.TimeScale == 1, 10f);
        if (ui.WaitingForIntro) ClickOn(w, "PlayButton");
        w.RunUntil(() => w.Time.TimeScale == 1, 5f);
        play();
    }

    [Fact]
    public void A_fresh_save_claims_day_one_wins_level_one_buys_a_jacket_and_wears_it_in_level_two()
    {
        var w = Harness.NewWorld();
        w.Services.Set<IWallClock>(new ManualWallClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc)));
        // With the consent answer already stored, the splash goes on to the menu without anyone
        // answering it.
        w.Prefs.SetInt(StoredKeys.ShowConsent, 1);
        w.Prefs.SetInt(StoredKeys.SetConsent, 1);
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Splash);
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 15f);

        // Day 1 of the daily reward.
        var menu = w.FindObjectOfType<MainMenuController>()!;
        w.RunUntil(() => w.Find("ClaimButton") != null, 5f);
        ClickOn(w, "ClaimButton");
        const int dayOne = 100;   // the first day's prize
        Assert.Equal(dayOne, w.Prefs.GetInt(StoredKeys.EarnedCoins));
        Assert.Equal(dayOne.ToString(), menu.menuCoinText!.Value);
        ClickOn(w, "Collect");
        Assert.Null(w.Find("RewardWindow"));

        // Level 1 in the first t-shirt, owned from the start.
        ClickOn(w, "PlayButton");
        w.RunFor(6f);
        ClickOn(w, "Select");
        w.RunFor(7f);
        ClickOn(w, "Level1");
        PlayLevel(w, () => GameplayFixture.Play(w, Level1.Definition.Routes!.Win));
        var ui = w.Find(UIController.ObjectName)!.GetComponent<UIController>()!;
        w.RunUntil(() => ui.EndScreenShown == true, 5f);
        w.RunFor(1f);
        int afterLevel = dayOne + 1000;
        Assert.Equal(afterLevel, w.Prefs.GetInt(StoredKeys.EarnedCoins));
        ClickOn(w, "NextLevelButton");

        // Back at level selection, back to the characters, and the courier's jacket bought.
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 5f);
        // The menu scene has been loaded again since, so the earlier controller can't be used.
        menu = w.FindObjectOfType<MainMenuController>()!;
        w.RunUntil(() => menu.LSPanel!.ActiveInHierarchy && !PlayState.Of(w).IsGPtoLS, 10f);
        Assert.Equal(afterLevel.ToString(), menu.levelCoinText!.Value);
        Assert.Null(w.Find("RewardWindow"));   // claimed today: the window stays shut
        w.RunFor(1f);   // the last fade of the return
        ClickOn(w, "Back");
        w.RunFor(2f);
        Assert.True(menu.CSPanel!.ActiveInHierarchy);
        ClickOn(w, "TabJacket");
        var csc = menu.CSPanel.GetComponent<CharacterSelectionController>()!;
        Assert.Equal(("Courier", false), (csc.characterName!.Value, csc.ShownIsOwned));
        ClickOn(w, "Select");   // not owned yet: nothing happens
        Assert.False(menu.IsChangingPanel);
        ClickOn(w, "Buy0");
        // 2 and 0 are the costume and character indices that Select stores below. The price comes
        // from the panel itself, so the sums hold for any price the 1100 coins can cover.
        int price = CharacterPanel.PriceOf(2, 0);
        Assert.True(csc.ShownIsOwned);
        Assert.Equal(afterLevel - price, w.Prefs.GetInt(StoredKeys.EarnedCoins));
        Assert.Equal((afterLevel - price).ToString(), menu.shopCoinText!.Value);
        ClickOn(w, "OK");
        ClickOn(w, "Select");
        Assert.Equal(2, w.Prefs.GetInt(StoredKeys.SelectedCostumeIndex));
        Assert.Equal(0, w.Prefs.GetInt(StoredKeys.SelectedCharIndex));
        w.RunFor(7f);
        ClickOn(w, "Level2");

        // The player of level 2 is the courier.
        PlayLevel(w, () => w.RunFrames(5));
        Assert.Equal(2, PlayState.Of(w).LevelNo);
        var rig = w.FindWithTag("Player")!.GetComponentInChildren<FigureRig>()!;
        var courier = Costumes.Get(2, 0);
        // The rig must hold the very object Costumes returns; the checks after it show that its
        // colour, hat and hair reached the figure, with the forearm coloured like the torso.
        Assert.Same(courier, rig.Costume);
        Assert.Equal(courier.Shirt, rig.Transform.FindDeep("Torso")!.Owner.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(courier.Shirt, rig.Transform.FindDeep("RightForeArmMesh")!.Owner.GetComponent<MeshRenderer>()!.Color);
        Assert.True(rig.Transform.FindDeep("Hat")!.Owner.ActiveSelf);
        Assert.True(rig.Transform.FindDeep("HatPeak")!.Owner.ActiveSelf);
        Assert.Equal((int)courier.HairCut, rig.ActiveHair);
    }
}
