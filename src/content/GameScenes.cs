using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content;

/// <summary>Registers the builders of the game's three scenes under their build indices.</summary>
public static class GameScenes
{
    public const int Splash = SceneIndex.Splash, Menu = SceneIndex.Menu, Gameplay = SceneIndex.Gameplay;

    public static void Register(World world)
    {
        world.Services.Set(Levels.Levels.Registry());
        world.Services.Set<Frontend.IDemoPlayer>(new Autoplay.DemoPlayer(world));
        world.Scenes.Register(Splash, Scenes.SplashScene.Build);
        world.Scenes.Register(Menu, Scenes.MenuScene.Build);
        world.Scenes.Register(Gameplay, Scenes.GameplayScene.Build);
    }

    /// <summary>Chooses the level the next gameplay scene load plays (the menu does this too).</summary>
    public static void SelectLevel(World world, int level) => Level.PlayState.Of(world).LevelNo = level;
}
