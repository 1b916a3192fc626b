using ShadowErrands.Content;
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

    public GameplayFixture(int level, Action<IPreferences>? seed = null)
    {
        World = Harness.NewWorld();
        GameScenes.SelectLevel(World, level);
        seed?.Invoke(World.Prefs);
        PlatformServices.Install(World, null);
        GameScenes.Register(World);
        World.Scenes.LoadNow(GameScenes.Gameplay);
    }

    /// <summary>Runs the opening (title, then the intro panel) and presses the intro's play button.</summary>
    public GameplayFixture StartPlaying()
    {
        World.RunUntil(() => UI.WaitingForIntro, 10f);
        UI.CloseIntroPanel();
        World.RunFrames(2);
        return this;
    }

    public int Count(AnalyticsService service, string name) => Analytics.CountOf(service, name);
}
