using System.Collections;
using ShadowErrands.Content;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests;

/// <summary>The real gameplay scene at a chosen level, headless, with in-memory services.</summary>
public sealed class GameplayFixture
{
    public World World { get; }
    public GameManager Manager => World.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
    public UIController UI => World.Find(UIController.ObjectName)!.GetComponent<UIController>()!;
    public AnalyticsRecorder Analytics => World.Services.Get<AnalyticsRecorder>()!;
    public MemoryPreferences Prefs => (MemoryPreferences)World.Prefs;

    public GameplayFixture(int level, Action<IPreferences>? seed = null, LevelRegistry? registry = null)
    {
        World = Harness.NewWorld();
        GameScenes.SelectLevel(World, level);
        seed?.Invoke(World.Prefs);
        PlatformServices.Install(World, null);
        GameScenes.Register(World);
        if (registry != null) World.Services.Set(registry);
        World.Scenes.LoadNow(GameScenes.Gameplay);
    }

    /// <summary>Runs the opening (title, any cut scenes, then the intro panel) and presses the intro's play button.</summary>
    public GameplayFixture StartPlaying()
    {
        World.RunUntil(() => UI.WaitingForIntro, 60f);
        UI.CloseIntroPanel();
        World.RunFrames(2);
        return this;
    }

    public int Count(AnalyticsService service, string name) => Analytics.CountOf(service, name);

    /// <summary>Plays a bot's route from now until it is done; a step that fails fails the test with its name.</summary>
    public GameplayFixture Play(BotRoute route, float timeout = 600f, float frame = Harness.Frame)
    {
        Play(World, route, timeout, frame);
        return this;
    }

    public static void Play(World world, BotRoute route, float timeout = 600f, float frame = Harness.Frame)
    {
        // Kept across loads: a route may go from one scene to the next.
        var holder = world.CreateObject("RouteRunner");
        world.KeepAcrossLoads(holder);
        var runner = holder.AddComponent<RouteRunner>();
        runner.Run(route(world, world.Input.Scripted!));
        world.RunUntil(() => runner.Done, timeout, frame, step: "the bot's route");
        world.Destroy(holder);
        if (runner.Failure != null) throw new Xunit.Sdk.XunitException("bot: " + runner.Failure);
    }

    /// <summary>Runs <paramref name="route"/> and calls <paramref name="everyFrame"/> on each of its frames and once after it ends.</summary>
    public static IEnumerator Watching(IEnumerator route, Action everyFrame)
    {
        while (route.MoveNext())
        {
            everyFrame();
            yield return route.Current;
        }
        everyFrame();
    }

    /// <summary>A route written here in the test, with a bot on the world's scripted controls.</summary>
    public static BotRoute Route(Func<Bot, IEnumerator> route) => (w, pad) => route(new Bot(w, pad));
}
