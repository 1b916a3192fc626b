using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>The interface's side of the cut scenes: holding play while they run, skipping, and the intro panel after them.</summary>
public sealed partial class UIController
{
    /// <summary>The skip button, shown while cut scenes play.</summary>
    public SceneObject? SkipCutScene_UI;
    /// <summary>Parts of the level interface hidden while cut scenes play (the heads-up display).</summary>
    public SceneObject?[] hiddenDuringCutScenes = Array.Empty<SceneObject?>();

    ICutSceneStarter? CutScenes => gm?.Owner.GetComponent<ICutSceneStarter>();

    /// <summary>The level's cut scenes are playing.</summary>
    public bool CutScenePlaying => CutScenes?.IsPlaying == true;

    /// <summary>The skip button, Escape and the pad's Start: the level goes on as if the scenes had played out.</summary>
    public void SkipCutScenes()
    {
        if (!CutScenePlaying || IsPaused) return;
        Click();
        CutScenes!.SkipCutScenes();
    }

    /// <summary>While cut scenes play the player stands still and the play controls are hidden; the pause button stays.</summary>
    public void HoldForCutScenes(bool hold)
    {
        controls?.SetActive(!hold);
        foreach (var o in hiddenDuringCutScenes) o?.SetActive(!hold);
        SkipCutScene_UI?.SetActive(hold);
        gm?.PlayerController?.PauseGame(hold ? 0 : 1);
    }

    /// <summary>Opens the intro panel after the cut scenes; play begins when it is closed.</summary>
    public void OpenIntroPanel()
    {
        if (Tutorial_Intro_Panel == null || WaitingForIntro) { if (Tutorial_Intro_Panel == null) BeginPlay(); return; }
        gm?.PlayerController?.PauseGame(0);
        TogglePanel(Tutorial_Intro_Panel);
        WaitingForIntro = true;
        if (OpeningOptions.IntroClosesByItself(World))
            StartSequence("CloseIntroByItself", CloseIntroLater());
    }

    IEnumerator CloseIntroLater()
    {
        yield return Wait.Realtime(HeadlessIntroSeconds);
        CloseIntroPanel();
    }
}
