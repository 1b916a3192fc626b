using ShadowErrands.Content;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>The simple quit question (<see cref="exit"/>) and the freeze it shares with the exit panel.</summary>
public class QuitPanelTests
{
    static SceneObject Named(World w, string name)
    {
        SceneObject? found = null;
        w.Visit(o => { if (found == null && o.Name == name) found = o; }, includeInactive: true);
        return found ?? throw new Xunit.Sdk.XunitException($"no object {name}");
    }

    static void Click(World w, string name) => Named(w, name).GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    [InlineData(false, true)]    // asked over the open consent question, whose clock is at 0; Carry on in the menu
    [InlineData(false, false)]   // never answered
    [InlineData(true, true)]     // asked over a running splash
    public void A_scene_loaded_under_the_open_quit_question_runs_on_its_own_clock(bool consentAnswered, bool carryOn)
    {
        var w = Harness.NewWorld();
        w.Prefs = new MemoryPreferences();
        if (consentAnswered) w.Prefs.SetInt(StoredKeys.ShowConsent, 1);
        ((NullHost)w.Host).IsNetworkReachable = false;
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        w.Scenes.LoadNow(GameScenes.Splash);
        w.RunFor(1.5f);
        Click(w, "Quit");
        var cover = Named(w, "QuitCover");
        Assert.True(cover.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);

        w.Scenes.Load(GameScenes.Menu);
        w.RunUntil(() => w.Scenes.ActiveIndex == GameScenes.Menu, 1f);
        w.RunFrames(2);
        if (carryOn) Click(w, "QuitNo");
        var menu = w.FindObjectOfType<MainMenuController>()!;
        w.RunFor(6f);

        Assert.False(cover.ActiveSelf);
        Assert.False(w.FindObjectOfType<exit>()!.exitcall);
        Assert.Equal(1f, w.Time.TimeScale);
        // The menu's entry waits on the game clock: it only gets here if that clock runs.
        Assert.True(menu.MMPanel!.ActiveInHierarchy);
        Assert.False(menu.IsChangingPanel);
    }

    public enum Under { Play, Pause, FailScreen }

    [Theory]
    [InlineData(Under.Play)]
    [InlineData(Under.Pause)]
    [InlineData(Under.FailScreen)]   // the player is held still on the screen while the clock runs
    public void Carry_on_gives_back_the_clock_and_the_player_it_found(Under under)
    {
        var f = new GameplayFixture(1).StartPlaying();
        var w = f.World;
        var quit = w.CreateObject("QuitQuestion").AddComponent<exit>();
        w.RunFrames(1);
        if (under == Under.Pause) f.UI.PauseGame();
        if (under == Under.FailScreen)
        {
            f.Manager.LevelFailed_Direct(0, FailReason.Timer);
            w.RunUntil(() => f.UI.EndScreenShown != null, 3f);
        }
        w.RunFrames(2);
        var player = f.Manager.PlayerController!;
        var before = (w.Time.TimeScale, player.ControllerTimeScale);
        if (under == Under.FailScreen) Assert.Equal(0f, before.ControllerTimeScale);

        quit.Exit();
        Assert.Equal((0f, 0f), (w.Time.TimeScale, player.ControllerTimeScale));
        w.RunFor(0.5f);
        quit.exitclose();
        Assert.Equal(before, (w.Time.TimeScale, player.ControllerTimeScale));
        // A second close has nothing more to give back.
        w.Time.TimeScale = 0.5f;
        quit.exitclose();
        Assert.Equal(0.5f, w.Time.TimeScale);
    }
}
