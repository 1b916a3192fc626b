using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>What the level manager asks of the gameplay interface: its three texts and the end screens.</summary>
public interface ILevelScreens
{
    SceneObject? cash_text_UI { get; }
    SceneObject? people_text_UI { get; }
    SceneObject? lockPick_Count_UI { get; }
    /// <summary>The on-screen controls of the level, hidden while a panel covers the game.</summary>
    SceneObject? controls { get; }
    void LevelComplete();
    void LevelFailed();
}
