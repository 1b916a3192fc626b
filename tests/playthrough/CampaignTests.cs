/*
 * Plays the game once from an empty save to the last level, driven by a bot that clicks through
 * the menus. The test method prepares the world and hands Campaign, a coroutine, to
 * GameplayFixture.Play; its yielded waits end when their condition holds or their time runs out.
 * Campaign keeps its own count of the coins and levels the save should hold and compares it with
 * the stored values after each level. The order is strict: a later level's card opens through the
 * win before it, so one failure stops the levels behind it.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>
/// The whole game from a fresh save: the splash and its consent question, the menus, and every
/// level in order through the level cards, each won by its own winning route, with the progress
/// that should be stored after each.
/// </summary>
public class CampaignTests
{
    readonly ITestOutputHelper _output;
    public CampaignTests(ITestOutputHelper output) { _output = output; }

    /// <summary>Coins a completed level adds.</summary>
    const int LevelCoins = 1000;

    [Fact]
    public void A_fresh_save_plays_every_level_in_order_through_the_menus_and_wins_each()
    {
        var w = Harness.NewWorld();
        // The fixed clock makes the daily reward see the same day on every run; it is set before
        // the services are installed and the splash is loaded.
        w.Services.Set<IWallClock>(new ManualWallClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc)));
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Splash);
        var levels = LevelRegistry.Of(w).Levels;
        var report = new List<string>();
        var wall = Stopwatch.StartNew();

        GameplayFixture.Play(w, (world, pad) => Campaign(new Bot(world, pad), levels, report), timeout: 3600f);

        wall.Stop();
        foreach (var line in report) _output.WriteLine(line);
        string total = $"campaign: {levels.Count} levels won in {w.Time.UnscaledTime.ToString("F0", CultureInfo.InvariantCulture)} s simulated, " +
                       $"{wall.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s wall";
        _output.WriteLine(total);
        // A line joins the report only after a level's checks have passed, so the counts match
        // just when the route got through every level.
        Assert.Equal(levels.Count, report.Count);
    }

    IEnumerator Campaign(Bot bot, IReadOnlyList<LevelDefinition> levels, List<string> report)
    {
        var w = bot.World;
        var prefs = w.Prefs;

        // The splash asks first: the player answers.
        bool Asking() => w.FindObjectOfType<GameServices.ConsentScript>()?.dialog?.ActiveInHierarchy == true;
        // Asking is false, not an error, while the consent script or its dialog doesn't exist yet,
        // so the wait can start straight after the splash loads.
        yield return bot.Until(Asking, "a fresh save is asked for consent at the splash", 20f);
        yield return bot.Seconds(1f);
        yield return bot.Click("Yes");
        Bot.Expect(prefs.GetInt(StoredKeys.ShowConsent) == 1 && prefs.GetInt(StoredKeys.SetConsent) == 1, "the answer is stored");

        // The menu greets a fresh save with day one of the daily reward: claimed, it starts the purse.
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Menu, "the menu loads", 20f);
        yield return bot.Until(() => w.Find("ClaimButton") != null, "the daily reward offers day one", 10f);
        yield return bot.Click("ClaimButton");
        yield return bot.Click("Collect");
        // The expected purse, kept apart from the stored one: 100 now, 1100 after the first level,
        // 2100 after the second.
        int coins = 100;
        Bot.Expect(StoredProgress.Coins(prefs) == coins, $"day one's 100 coins are stored (stored {StoredProgress.Coins(prefs)})");
        yield return bot.Click("PlayButton");
        yield return bot.Seconds(7f);
        yield return bot.Click("Select");
        yield return bot.Seconds(7f);

        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int n = level.Number;
            double simStart = w.Time.UnscaledTime;

            // Looked up on every pass, because going into a level and back loads the menu scene
            // anew and the previous controller is gone with it.
            var menu = w.FindObjectOfType<MainMenuController>();
            yield return bot.Until(() => menu?.LSPanel?.ActiveInHierarchy == true && !menu.IsChangingPanel, "level selection shows", 20f);
            // The fade over the change lifts.
            yield return bot.Seconds(1f);
            Bot.Expect(w.Find("Level" + n)?.GetComponent<Button>()?.Interactable == true, $"level {n}'s card is open");
            yield return bot.Click("Level" + n);
            yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Gameplay, $"level {n} loads from its card", 15f);
            Bot.Expect(PlayState.Of(w).LevelNo == n, $"the card plays level {n}");

            // The level's own winning route, started once play begins, by the demo's own pilot.
            var pilot = Autopilot.Begin(w, n);
            // Waits a minute beyond the pilot's own limit, so a route that runs out of time ends
            // with the pilot's outcome rather than this step's timeout.
            yield return bot.Until(() => pilot.Finished, $"level {n} is played", Autopilot.LevelTimeout + 60f);
            // Finished only means the run is over; AsAsked tells whether it ended in the win that
            // was asked for.
            Bot.Expect(pilot.AsAsked, pilot.Outcome);
            var ui = w.Find(UIController.ObjectName)?.GetComponent<UIController>();
            yield return bot.Until(() => ui?.LevelCompletePanel?.ActiveInHierarchy == true, "the success screen opens", 10f);
            w.Destroy(pilot.Owner);

            coins += LevelCoins;
            int unlocked = n + 1;   // the next errand opens
            Bot.Expect(prefs.GetInt(StoredKeys.LevelsUnlocked) == unlocked,
                $"after level {n}: {unlocked} levels unlocked (stored {prefs.GetInt(StoredKeys.LevelsUnlocked)})");
            Bot.Expect(StoredProgress.Coins(prefs) == coins, $"after level {n}: {coins} coins (stored {StoredProgress.Coins(prefs)})");
            Bot.Expect(prefs.GetInt(StoredKeys.AdsFrstAttempt) == 1, "the first level marks the first attempt made");
            Bot.Expect(prefs.GetInt(StoredKeys.ShowConsent) == 1 && prefs.GetInt(StoredKeys.SetConsent) == 1, "the consent answer stays");
            // The default of -1 tells a stored 0 from a flag that was never written.
            Bot.Expect(prefs.GetInt(StoredKeys.GPToLS, -1) == 0, "the level resets the return flag");
            report.Add($"{pilot.Outcome} ({level.Title}), " +
                       $"{(w.Time.UnscaledTime - simStart).ToString("F1", CultureInfo.InvariantCulture)} s from its card; " +
                       $"{unlocked} unlocked, {coins} coins");

            // After the last level there is no card to go on to, so the campaign ends on its
            // success screen.
            if (i + 1 < levels.Count)
            {
                yield return bot.Seconds(1f);
                yield return bot.Click("NextLevelButton");
                yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Menu, "next errand goes back to the menu", 10f);
            }
        }
    }
}
