namespace ShadowErrands.Level;

/// <summary>The game's scenes by build index; content registers its builders under these.</summary>
public static class SceneIndex
{
    public const int Splash = 0, Menu = 1, Gameplay = 2;
}
