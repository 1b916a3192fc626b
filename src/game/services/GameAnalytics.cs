/*
 * Sends the game's analytics through two separate services, one taking custom events and one
 * taking log events with a parameter and a value. The gameplay and menu methods pass fixed
 * strings, plus a level or character number where there is one, to the senders CustomA, CustomB
 * and Log. The service is looked up in the world at each send, and when it is not registered that
 * send does nothing while the other service still gets its part. No state is kept, so a method
 * called twice reports twice, and the order of events is the order in which callers make the
 * calls.
 */
using System.Globalization;
using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>
/// Every analytics event of the game, with its exact name and parameters. Senders call these so
/// the strings live in one place. Sending never fails visibly.
/// </summary>
public static class GameAnalytics
{
    /// <summary>
    /// Shared by all CustomB events, so only the key and value tell them apart.
    /// </summary>
    public const string CustomEventName = "CustomEvent";

    /// <summary>
    /// Null when the service is not registered, which is why senders call it with a null check.
    /// </summary>
    static ICustomEventAnalytics? Custom(World w) => w.Services.Get<ICustomEventAnalytics>();
    static ILogEventAnalytics? LogService(World w) => w.Services.Get<ILogEventAnalytics>();

    /// <summary>Custom-event service with a name only.</summary>
    public static void CustomA(World w, string name) => Custom(w)?.CustomEvent(name);
    /// <summary>The event "CustomEvent" with one key and one value.</summary>
    public static void CustomB(World w, string key, string value) => Custom(w)?.CustomEvent(CustomEventName, key, value);
    public static void Log(World w, string name, string parameter, string value) => LogService(w)?.LogEvent(name, parameter, value);

    /// <summary>
    /// The invariant culture keeps the text the same under any device language. The number is used
    /// as given, without a range check: 3 becomes "Level3".
    /// </summary>
    public static string Level(int levelNo) => "Level" + levelNo.ToString(CultureInfo.InvariantCulture);

    // Gameplay interface.
    public static void GameplayStarted(World w, int level)
    {
        // Closes the "MainMenu" span that MainMenuStart opens with "Start". For level 3 the last
        // event below is "GamePlay:Started:Level3".
        CustomB(w, "MainMenu", "End");
        Log(w, "LevelProgression", "Started", Level(level));
        CustomA(w, "GamePlay:Started:" + Level(level));
    }

    /// <summary>
    /// Carries no level and does not call Paused, so a caller that wants the whole set must call
    /// both.
    /// </summary>
    public static void PauseStart(World w) => CustomB(w, "GamePlay", "PauseClickStart");
    public static void Paused(World w, int level)
    {
        Log(w, "LevelProgression", "Pause", Level(level));
        CustomA(w, "GamePlay:PauseClicked:" + Level(level));
    }

    /// <summary>
    /// The value pairs with "PauseClickStart" from PauseStart, so resuming is recorded as the end
    /// of the pause.
    /// </summary>
    public static void ResumeStart(World w) => CustomB(w, "GamePlay", "PauseClickEnd");
    public static void Resumed(World w, int level)
    {
        Log(w, "LevelProgression", "Resume", Level(level));
        CustomA(w, "GamePlay:ResumeClicked:" + Level(level));
    }

    public static void CompleteStart(World w) => CustomB(w, "GamePlay", "LevelCompleteStart");
    public static void Completed(World w, int level)
    {
        Log(w, "LevelProgression", "Completed", Level(level));
        CustomA(w, "GamePlay:Completed:" + Level(level));
    }

    public static void FailedStart(World w) => CustomB(w, "GamePlay", "LevelFailed");
    public static void Failed(World w, int level)
    {
        Log(w, "LevelProgression", "Failed", Level(level));
        CustomA(w, "GamePlay:Failed:" + Level(level));
    }

    /// <summary>
    /// Ends what CompleteStart began with "LevelCompleteStart"; Restart and BackToMainMenu send no
    /// such closing value.
    /// </summary>
    public static void NextLevelStart(World w) => CustomB(w, "GamePlay", "LevelCompleteEnd");
    public static void NextLevel(World w, int level)
    {
        Log(w, "LevelProgression", "NextLevel", Level(level));
        CustomA(w, "GamePlay:NextLevelClicked:" + Level(level));
    }

    public static void Restart(World w, int level)
    {
        Log(w, "LevelProgression", "Restart", Level(level));
        CustomA(w, "GamePlay:RestartClicked:" + Level(level));
    }

    public static void BackToMainMenu(World w, int level)
    {
        Log(w, "LevelProgression", "BackToMainMenu", Level(level));
        CustomA(w, "GamePlay:MainMenuClicked:" + Level(level));
    }

    // Menus.
    public static void MainMenuStart(World w)
    {
        CustomA(w, "MainMenuStart");
        CustomB(w, "MainMenu", "Start");
    }

    public static void PlayButton(World w)
    {
        Log(w, "MainMenuEvents", "ButtonClicked", "PlayButton");
        CustomA(w, "MainMenuPlayButton");
    }

    public static void SelectButton(World w)
    {
        // A select press also sends both play-button events, so calling PlayButton as well would
        // count it twice.
        PlayButton(w);
        CustomB(w, "MainMenu", "SelectButtonStart");
    }

    public static void MoreGames(World w) => Log(w, "MainMenuEvents", "ButtonClick", "MoreApps");

    public static void Rate(World w)
    {
        Log(w, "MainMenuEvents", "ButtonClicked", "Rate");
        CustomA(w, "MainmenuRateClicked");
    }

    public static void MenuToLevelSelectionFirst(World w) => CustomB(w, "MainMenu", "PlayButtonEnd");
    public static void MenuToLevelSelectionLast(World w) => CustomB(w, "MainMenu", "LevelSelectionStart");
    public static void MenuToCharacterSelectionFirst(World w) => Log(w, "LevelDesignEvents", "ButtonClick", "CharacterSelect");
    public static void CharacterToLevelSelectionFirst(World w) => CustomB(w, "MainMenu", "SelectButtonEnds");
    public static void CharacterToLevelSelectionLast(World w) => CustomB(w, "MainMenu", "CharacterSelectionStart");
    public static void Back(World w) => Log(w, "LevelDesignEvents", "ButtonClick", "Back");
    /// <summary>
    /// The index is joined to the text unchanged: 2 gives "UnlockCharacter-2".
    /// </summary>
    public static void CharacterBought(World w, int characterIndex) =>
        Log(w, "PurchaseEvents", "PurchaseSuccessful", "UnlockCharacter-" + characterIndex.ToString(CultureInfo.InvariantCulture));
    public static void ExitPanelOpened(World w) => Log(w, "MainMenuEvents", "ButtonClick", "Quit");
    public static void TestEvent(World w) => Log(w, "TestEvents", "Test", "T");
}
