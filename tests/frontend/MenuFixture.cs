using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Tests.Frontend;

/// <summary>Records what is asked of the ad manager.</summary>
public sealed class RecordingAds : IAdManagerCalls
{
    public readonly List<string> Calls = new();
    public void SHOW_INTERTITIAL(AdPlacement placement) => Calls.Add("interstitial " + placement);
    public void SHOW_BANNER(AdPlacement placement) => Calls.Add("banner " + placement);
}

/// <summary>The real menu scene on a headless world; the gameplay scene is a stand-in.</summary>
public sealed class MenuFixture
{
    public readonly World World = Harness.NewWorld();
    public readonly MemoryPreferences Prefs = new();
    public readonly AnalyticsRecorder Analytics;
    public readonly NullHost Host;
    public RecordingAds? Ads;
    public MainMenuController Menu = null!;

    public MenuFixture(bool withAds = false)
    {
        World.Prefs = Prefs;
        Host = (NullHost)World.Host;
        Analytics = PlatformServices.Install(World, null).Analytics;
        if (withAds) World.Services.Set<IAdManagerCalls>(Ads = new RecordingAds());
        World.Services.Set(ShadowErrands.Content.Levels.Levels.Registry());
        World.Scenes.Register(1, MenuScene.Build);
        World.Scenes.Register(2, w => w.CreateObject("GameplayStandIn"));
    }

    /// <summary>Opens the menu scene; time 0 is this call, the components start on the next frame.</summary>
    public MainMenuController Open()
    {
        World.Scenes.LoadNow(1);
        Menu = World.FindObjectOfType<MainMenuController>()!;
        return Menu;
    }

    public SceneObject Named(string name)
    {
        SceneObject? found = null;
        World.Visit(o => { if (found == null && o.Name == name) found = o; }, includeInactive: true);
        return found ?? throw new Xunit.Sdk.XunitException($"no object {name}");
    }

    /// <summary>Counts the fade's toggles by the ends of its animations.</summary>
    public (Func<int> opened, Func<int> closed) CountFades()
    {
        var tween = Menu.FadePanel!.GetComponent<PanelTween>()!;
        int o = 0, c = 0;
        tween.OnOpened.AddListener(() => o++);
        tween.OnClosed.AddListener(() => c++);
        return (() => o, () => c);
    }

    /// <summary>Steps frame by frame and notes, per item, the first time its tween turns the given way.</summary>
    public float[] WhenItemsTurn(SceneObject?[] items, bool open, float seconds)
    {
        var at = Enumerable.Repeat(float.NaN, items.Length).ToArray();
        float t = 0;
        while (t < seconds)
        {
            World.Step(Harness.Frame);
            t += Harness.Frame;
            for (int i = 0; i < items.Length; i++)
                if (float.IsNaN(at[i]) && items[i]!.GetComponent<PanelTween>()!.IsOpen == open) at[i] = t;
        }
        return at;
    }

    public static float DelayOf(SceneObject? item) => item!.GetComponent<PlayUIAnim>()!.delay;

    /// <summary>Events as "service name key=value" lines, in the order sent.</summary>
    public List<string> EventLines() => Analytics.Events.Select(e =>
        (e.Service == AnalyticsService.CustomEvent ? "custom " : "log ") + e.Name +
        string.Concat(e.Parameters.Select(p => $" {p.Key}={p.Value}"))).ToList();
}
