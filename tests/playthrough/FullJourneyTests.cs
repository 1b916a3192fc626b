/*
 * Plays one continuous journey as a user would: splash scene, menu, level selection, level 1, its
 * end screen, and back to level selection. The test alternates between waiting for a scene or
 * state and pressing the next button through ClickOn, so a step relies on the screen left by the
 * one before. Both consent keys are stored first, then the services are installed and the scenes
 * registered, and only then is the splash loaded.
 */
using ShadowErrands.Content;
using ShadowErrands.Frontend;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// CrossScene is static and this test resets and reads it.
/// </summary>
[Collection("CrossScene")]
public class FullJourneyTests
{
    /// <summary>
    /// Presses the centre of the object's rectangle through the scripted pointer instead of calling
    /// the button, then runs three frames so the click has taken effect on return.
    /// </summary>
    static void ClickOn(World w, ScriptedInput pad, string name)
    {
        var o = w.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active \"{name}\" to click");
        var rect = o.GetComponent<UIRect>()!.ScreenRect;
        pad.Click(rect.Center);
        w.RunFrames(3);
    }

    [Fact]
    public void From_the_splash_through_the_menus_into_level_one_and_back_to_level_selection_with_level_two_open()
    {
        CrossScene.Reset();
        var w = Harness.NewWorld();
        w.Prefs.SetInt(StoredKeys.ShowConsent, 1);
        w.Prefs.SetInt(StoredKeys.SetConsent, 1);
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Splash);
        var pad = w.Input.Scripted!;

        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 15f);
        w.RunFor(6f);
        // A fresh save is greeted by the daily reward; this journey leaves it for later.
        ClickOn(w, pad, "CloseWindow");
        ClickOn(w, pad, "PlayButton");
        w.RunFor(7f);
        ClickOn(w, pad, "Select");
        w.RunFor(7f);
        var menu = w.FindObjectOfType<MainMenuController>()!;
        Assert.True(menu.LSPanel!.ActiveInHierarchy);
        // Level 2 starts locked, so the last assertion proves that the win opened it.
        Assert.False(w.Find("Level2")!.GetComponent<Button>()!.Interactable);
        ClickOn(w, pad, "Level1");
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Gameplay, 10f);
        Assert.Equal(1, GameManager.LevelNo);

        var ui = w.Find(UIController.ObjectName)!.GetComponent<UIController>()!;
        w.RunUntil(() => ui.WaitingForIntro || w.Time.TimeScale == 1, 10f);
        // The intro is clicked only if it is waiting; otherwise play has already begun at time
        // scale 1.
        if (ui.WaitingForIntro) ClickOn(w, pad, "PlayButton");
        w.RunUntil(() => w.Time.TimeScale == 1, 5f);
        Level1Bot.KnockOutBothThugs(w, new PlayerBot(w));
        w.RunUntil(() => ui.EndScreenShown == true, 5f);
        w.RunFor(1f);
        ClickOn(w, pad, "NextLevelButton");
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 5f);
        menu = w.FindObjectOfType<MainMenuController>()!;
        w.RunUntil(() => menu.LSPanel!.ActiveInHierarchy && !CrossScene.IsGPtoLS, 10f);
        Assert.Equal(2, w.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        Assert.True(w.Find("Level2")!.GetComponent<Button>()!.Interactable);
    }
}
