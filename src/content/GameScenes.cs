using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Content;

/// <summary>The game's three scenes by build index.</summary>
public static class GameScenes
{
    public const int Splash = 0, Menu = 1, Gameplay = 2;

    public static void Register(World world)
    {
        world.Scenes.Register(Splash, PlaceholderScenes.BuildSplash);
        world.Scenes.Register(Menu, PlaceholderScenes.BuildMenu);
        world.Scenes.Register(Gameplay, Scenes.GameplayScene.Build);
    }

    /// <summary>Chooses the level the next gameplay scene load plays (the menu does this too).</summary>
    public static void SelectLevel(int level) => Level.GameManager.LevelNo = level;
}

/// <summary>Stand-ins until the real splash, menu and gameplay scenes land.</summary>
public static class PlaceholderScenes
{
    public static void BuildSplash(World w)
    {
        var o = w.CreateObject("splash");
        o.AddComponent<SplashTimer>();
    }

    public static void BuildMenu(World w) => w.CreateObject("Menu");


    sealed class SplashTimer : Component
    {
        public override void Start() => StartSequence("StartGame", Run());
        IEnumerator Run()
        {
            yield return Wait.Seconds(4.5f);
            World.Scenes.Load(GameScenes.Menu);
        }
    }
}
