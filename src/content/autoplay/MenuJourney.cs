using System.Collections;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>The way from the splash through the menus to a level, as a player clicks it.</summary>
public static class MenuJourney
{
    /// <summary>Answers the consent question if it is asked (no), then plays the level's card.</summary>
    public static IEnumerator IntoLevel(Bot bot, int level)
    {
        var w = bot.World;
        bool Asking() => w.FindObjectOfType<ConsentScript>()?.dialog?.ActiveInHierarchy == true;
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Menu || Asking(),
            "the splash shows the consent question or gives way to the menu", 20f);
        if (Asking())
        {
            yield return bot.Seconds(1f);
            yield return bot.Click("No");
        }
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Menu, "the menu loads", 20f);
        yield return bot.Seconds(6f);
        // A fresh save is greeted by the daily reward; the journey leaves it for later.
        if (w.Find("CloseWindow") != null) yield return bot.Click("CloseWindow");
        yield return bot.Click("PlayButton");
        yield return bot.Seconds(7f);
        yield return bot.Click("Select");
        yield return bot.Seconds(7f);
        var menu = w.FindObjectOfType<MainMenuController>();
        Bot.Expect(menu?.LSPanel?.ActiveInHierarchy == true, "reach level selection");
        yield return bot.Click("Level" + level);
        yield return bot.Until(() => w.Scenes.ActiveIndex == GameScenes.Gameplay, $"level {level} loads from its card", 10f);
    }
}
