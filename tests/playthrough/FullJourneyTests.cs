using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class FullJourneyTests
{
    static World FreshGame(bool consentAnswered)
    {
        var w = Harness.NewWorld();
        if (consentAnswered)
        {
            w.Prefs.SetInt(StoredKeys.ShowConsent, 1);
            w.Prefs.SetInt(StoredKeys.SetConsent, 1);
        }
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Splash);
        return w;
    }

    [Fact]
    public void The_demo_from_the_splash_answers_consent_goes_through_the_menus_and_wins_level_one()
    {
        var w = FreshGame(consentAnswered: false);
        var pilot = Autopilot.Begin(w, level: 0);
        w.RunUntil(() => pilot.Finished, 600f, step: "the demo");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        Assert.StartsWith("level 1 complete in ", pilot.Outcome);
        Assert.Equal(0, w.Prefs.GetInt(StoredKeys.SetConsent, -1));   // the demo says no to analytics
    }

    [Fact]
    public void From_the_level_one_win_next_errand_lands_at_level_selection_with_level_two_open()
    {
        var w = FreshGame(consentAnswered: true);
        GameplayFixture.Play(w, GameplayFixture.Route(bot => MenuJourney.IntoLevel(bot, 1)));
        Assert.Equal(1, PlayState.Of(w).LevelNo);
        var pilot = Autopilot.Begin(w, 1);
        w.RunUntil(() => pilot.Finished, 600f, step: "level 1");
        Assert.True(pilot.AsAsked, pilot.Outcome);
        w.RunFor(1f);
        GameplayFixture.Play(w, GameplayFixture.Route(bot => bot.Click("NextLevelButton")));
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 5f, step: "next errand goes back to the menu");
        var menu = w.FindObjectOfType<MainMenuController>()!;
        w.RunUntil(() => menu.LSPanel!.ActiveInHierarchy && !PlayState.Of(w).IsGPtoLS, 10f, step: "the menu opens at level selection");
        Assert.Equal(2, w.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        Assert.True(w.Find("Level2")!.GetComponent<Button>()!.Interactable);
    }
}
