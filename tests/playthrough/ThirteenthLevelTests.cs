using System.Collections;
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Frontend;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Frontend;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>
/// A level added the way a developer adds one (a level's file renumbered, one more line in the list):
/// the game unlocks it, lists it on a card on the screen, its bot plays it and the campaign reaches it.
/// </summary>
public class ThirteenthLevelTests
{
    static LevelDefinition Thirteenth()
    {
        var copied = Level10.Definition;
        return new LevelDefinition
        {
            Number = 13, Title = "Thirteenth Errand", Goal = copied.Goal, Hints = copied.Hints, StartingCash = copied.StartingCash,
            TimeLimit = copied.TimeLimit, HasCutScenes = copied.HasCutScenes, CameraFog = copied.CameraFog, ClayLook = copied.ClayLook,
            Loadout = copied.Loadout, Build = copied.Build, Routes = copied.Routes,
        };
    }

    static LevelRegistry ThirteenLevels() => new(Levels.All.Append(Thirteenth()));

    [Fact]
    public void Winning_level_12_opens_level_13_on_a_card_on_screen_and_its_bot_wins_it()
    {
        var w = Harness.NewWorld();
        w.Services.Set<IWallClock>(new ManualWallClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc)));
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Services.Set(ThirteenLevels());
        w.Prefs.SetInt(StoredKeys.LevelsUnlocked, 12);
        GameScenes.SelectLevel(w, 12);
        w.Scenes.LoadNow(GameScenes.Gameplay);

        GameplayFixture.Play(w, (world, pad) => FromTwelveToThirteen(new Bot(world, pad)), timeout: 1800f);

        // The last level's success stores one past it; the menus still read the last level.
        Assert.Equal(14, w.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        Assert.Equal(13, StoredProgress.LevelsUnlocked(w));
    }

    IEnumerator FromTwelveToThirteen(Bot bot)
    {
        var w = bot.World;
        yield return WinWithItsBot(bot, 12);
        Bot.Expect(w.Prefs.GetInt(StoredKeys.LevelsUnlocked) == 13, "winning level 12 unlocks level 13");

        yield return bot.Seconds(1f);
        yield return bot.Click("NextLevelButton");
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Menu, "next errand goes back to the menu", 10f);
        var menu = w.FindObjectOfType<MainMenuController>()!;
        yield return bot.Until(() => menu.LSPanel?.ActiveInHierarchy == true && !menu.IsChangingPanel, "level selection shows", 20f);
        yield return bot.Seconds(1f);   // the fade over the change lifts
        // This save never claimed a daily reward: the menu offers day one first.
        yield return bot.Until(() => w.Find("ClaimButton") != null, "the daily reward offers day one", 10f);
        yield return bot.Click("ClaimButton");
        yield return bot.Until(() => w.Find("Collect") != null, "the claimed prize is shown", 10f);
        yield return bot.Click("Collect");
        yield return bot.Seconds(3f);   // every card has grown in
        Bot.Expect(w.Find("Level13")?.GetComponent<Button>()?.Interactable == true, "level 13's card is open");
        Bot.Expect(w.Find("Level13")!.Transform.GetChild(0).Owner.ActiveSelf == false, "level 13's card has no lock");
        var misplaced = LevelCards.Misplaced(w, menu, 13);
        Bot.Expect(misplaced.Count == 0, string.Join("\n", misplaced));

        yield return bot.Click("Level13");
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Gameplay, "level 13 loads from its card", 15f);
        Bot.Expect(PlayState.Of(w).LevelNo == 13, "the card plays level 13");
        yield return WinWithItsBot(bot, 13);
    }

    static IEnumerator WinWithItsBot(Bot bot, int level)
    {
        var w = bot.World;
        var pilot = Autopilot.Begin(w, level);
        yield return bot.Until(() => pilot.Finished, $"level {level} is played", Autopilot.LevelTimeout + 60f);
        Bot.Expect(pilot.AsAsked && pilot.Outcome.StartsWith($"level {level} complete", StringComparison.Ordinal), pilot.Outcome);
        var ui = w.Find(UIController.ObjectName)?.GetComponent<UIController>();
        yield return bot.Until(() => ui?.LevelCompletePanel?.ActiveInHierarchy == true, "the success screen opens", 10f);
        w.Destroy(pilot.Owner);
    }
}
