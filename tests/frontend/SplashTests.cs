/*
 * Plays the splash scene on a simulated clock and checks what is shown and when the next scene
 * loads. Splash() sets up preferences, network state and services, registers the real splash as
 * scene 0 and an almost empty scene as 1, and loads scene 0; reaching index 1 therefore means the
 * splash has finished. Tests then advance time, press buttons by object name and look at the
 * active flags and the time scale. Exact moments are checked by bracketing them between two short
 * runs.
 */
using ShadowErrands.Content.Scenes;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

/// <summary>
/// Several tests depend on who holds the clock: the consent question and the quit question both set
/// the time scale to 0, and the sequence that leads to the menu waits on that clock.
/// </summary>
public class SplashTests
{
    /// <summary>The real splash scene; the menu scene is a stand-in so the splash is tested alone.</summary>
    static (World w, NullHost host, MemoryPreferences prefs) Splash(bool answered, bool online = true, bool skipMark = false)
    {
        // Preferences, network state and services must be in place before LoadNow, because the
        // splash decides from them what to show.
        var w = Harness.NewWorld();
        var prefs = new MemoryPreferences();
        if (answered) prefs.SetInt(StoredKeys.ShowConsent, 1);
        if (skipMark) prefs.SetInt(StoredKeys.ComingFromOtherScene, 1);
        w.Prefs = prefs;
        var host = (NullHost)w.Host;
        host.IsNetworkReachable = online;
        PlatformServices.Install(w, null);
        w.Scenes.Register(0, SplashScene.Build);
        w.Scenes.Register(1, world => world.CreateObject("MenuStandIn"));
        w.Scenes.LoadNow(0);
        return (w, host, prefs);
    }

    static SceneObject Named(World w, string name)
    {
        // Takes the first object with the name and includes inactive ones, since many tests ask
        // for a dialog or notice precisely to see that it is hidden. A missing name throws instead
        // of giving null.
        SceneObject? found = null;
        w.Visit(o => { if (found == null && o.Name == name) found = o; }, includeInactive: true);
        return found ?? throw new Xunit.Sdk.XunitException($"no object {name}");
    }

    [Fact]
    public void A_later_run_passes_the_opening_screens_and_loads_the_menu_at_four_and_a_half_seconds()
    {
        var (w, _, _) = Splash(answered: true);
        var connecting = Named(w, "connecting");
        var loading = Named(w, "loading");
        Assert.True(connecting.ActiveSelf);
        Assert.False(loading.ActiveSelf);
        // The connecting screen gives way to the loading one within the first 1.1 s.
        w.RunFor(1.1f);
        Assert.False(connecting.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Assert.True(Named(w, "Consent").ActiveSelf);
        Assert.False(Named(w, "Dialog").ActiveSelf);
        // Brackets the change of scene: 1.1 + 3.3 = 4.4 s is still the splash, and 0.2 s later, at
        // 4.6 s, the menu must be active.
        w.RunFor(3.3f);
        Assert.Equal(0, w.Scenes.ActiveIndex);
        w.RunFor(0.2f);
        Assert.Equal(1, w.Scenes.ActiveIndex);
    }

    [Fact]
    public void Offline_the_notices_Quit_asks_first_holds_the_game_and_carry_on_gives_back_the_clock_it_found()
    {
        var (w, host, _) = Splash(answered: false, online: false);
        w.RunFor(1.5f);
        Assert.Equal(0f, w.Time.TimeScale);   // the consent question holds the clock
        Named(w, "Quit").GetComponent<Button>()!.OnClick.Invoke();
        var cover = Named(w, "QuitCover");
        Assert.True(cover.ActiveSelf);
        Named(w, "QuitNo").GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(cover.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);   // still the consent's, not set running by the quit panel
        Assert.False(host.QuitRequested);
        // Answering the consent question releases its hold, so the zero asserted after the next
        // Quit comes from the quit panel itself.
        w.FindObjectOfType<ConsentScript>(includeInactive: true)!.Yes();
        Named(w, "Quit").GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(0f, w.Time.TimeScale);
        Named(w, "QuitYes").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_quit_question_only_closes_it()
    {
        var (w, host, _) = Splash(answered: true, online: false);
        w.RunFor(1.5f);
        Named(w, "Quit").GetComponent<Button>()!.OnClick.Invoke();
        // One frame passes between opening the question and pressing Escape, so the two don't fall
        // in the same frame.
        w.RunFrames(1);
        w.Input.Scripted!.Press(Key.Escape);
        w.RunFrames(2);
        Assert.False(Named(w, "QuitCover").ActiveSelf);
        Assert.False(SC_Manager.SC_Instance(w)!.IsExitPanelOpen, "the same press does not open the other exit panel");
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void A_skip_mark_left_in_the_save_still_shows_the_open_question_and_its_answer_goes_on_to_the_menu()
    {
        // The unanswered question has to win over the skip mark; were it passed over, Dialog would
        // not be active in the hierarchy here.
        var (w, _, _) = Splash(answered: false, skipMark: true);
        w.RunFor(1.5f);
        Assert.True(Named(w, "Dialog").ActiveInHierarchy);
        w.FindObjectOfType<ConsentScript>(includeInactive: true)!.Yes();
        w.RunFor(5f);
        Assert.Equal(1, w.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The first row's key is an escape for half a surrogate pair, which is not valid text, so that
    /// save counts as damaged; the second is an ordinary save and must raise no notice.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"\\ud800\": 1}}", true)]
    [InlineData("{\"ints\": {\"LevelsUnlocked\": 3}}", false)]
    public void Saves_set_aside_at_start_up_are_told_on_the_splash(string file, bool damaged)
    {
        using var dir = new ShadowErrands.Tests.Platform.Storage.TempDir();
        // Written before Install, which reads the folder and sets a damaged file aside.
        File.WriteAllText(dir.Prefs, file);
        var w = Harness.NewWorld();
        FilePreferences.Install(w, dir.Path);
        PlatformServices.Install(w, null);
        w.Scenes.Register(0, SplashScene.Build);
        w.Scenes.LoadNow(0);
        w.RunFor(0.5f);
        var notice = Named(w, "saveNotice");
        Assert.Equal(damaged, notice.ActiveSelf);
        // The notice has to name the copy that was put aside, so that a player can find the old
        // save.
        if (damaged) Assert.Contains("prefs.json.corrupt-", notice.GetComponent<Caption>()!.Value);
    }

    [Fact]
    public void A_first_run_holds_at_the_consent_dialog_until_the_player_answers()
    {
        var (w, _, prefs) = Splash(answered: false);
        w.RunFor(1.2f);
        var dialog = Named(w, "Dialog");
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        // A minute of frames passes with the time scale at 0, so the splash can't move on however
        // long the player waits.
        w.RunFor(60f);
        Assert.Equal(0, w.Scenes.ActiveIndex);

        Named(w, "Yes").GetComponent<Button>()!.Click();
        Assert.Equal(1, prefs.GetInt(StoredKeys.SetConsent));
        Assert.False(dialog.ActiveSelf);
        // The sequence carries on from where it stopped and doesn't start over: of the 4.5 s in
        // all, roughly 1.1 s had passed when the dialog froze the clock, which leaves about 3.4 s.
        float t = w.RunUntil(() => w.Scenes.ActiveIndex == 1, 10f);
        Assert.InRange(t, 3.3f, 3.6f);
    }

    [Fact]
    public void Offline_the_notice_shows_but_the_game_goes_on()
    {
        var (w, host, _) = Splash(answered: true, online: false);
        w.RunFrames(1);
        var popup = Named(w, "InternetConnectionPopup");
        Assert.True(popup.ActiveSelf);

        // Retrying while still offline keeps the notice and starts nothing new.
        popup.SetActive(false);
        // The notice was hidden by hand just before, so finding it active again proves that the
        // retry put it back.
        w.FindObjectOfType<splash>()!.RetryConnection();
        Assert.True(popup.ActiveSelf);
        Assert.False(w.FindObjectOfType<splash>()!.IsSequenceRunning(splash.ConnectingSequenceName));

        // The usual 4.5 s still applies offline, as the notice doesn't hold the clock.
        w.RunFor(4.6f);
        Assert.Equal(1, w.Scenes.ActiveIndex);
    }

    [Fact]
    public void Retrying_once_back_online_hides_the_notice_behind_the_fade()
    {
        var (w, host, _) = Splash(answered: true, online: false);
        w.RunFrames(1);
        var s = w.FindObjectOfType<splash>()!;
        s.StopSequence(splash.StartSequenceName);   // only the connecting sequence runs from here
        host.IsNetworkReachable = true;
        s.RetryConnection();
        var popup = Named(w, "InternetConnectionPopup");
        // Brackets the hiding at two seconds: still shown at 1.95 s, gone at 2.05 s. The closing
        // range counts from there, so 2.05 + 4.45 gives the 6.5 s.
        w.RunFor(1.95f);
        Assert.True(popup.ActiveSelf);
        w.RunFor(0.1f);
        Assert.False(popup.ActiveSelf);
        float t = w.RunUntil(() => w.Scenes.ActiveIndex == 1, 10f);
        Assert.InRange(t, 4.35f, 4.6f);   // 6.5 s from the retry
    }
}
