/*
 * Checks how the consent dialog asks, stores and applies the player's answer, and that analytics
 * reach the disk only under a yes. Fixture joins a world to given preferences and installs the
 * services once. Start then builds the dialog's scene, and Restart replaces that scene while
 * preferences, services and recorder live on, like coming back to it later. Two stored numbers
 * carry the state: ShowConsent tells whether the question is settled and SetConsent holds the
 * answer. An open question keeps the clock at 0, so the tests read TimeScale together with the
 * dialog.
 */
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Services;

public class ConsentTests
{
    sealed class Fixture
    {
        public readonly World World = Harness.NewWorld();
        public readonly List<string> Log = new();
        /// <summary>
        /// Script and Dialog are filled by Start, so they may not be used before it. Recorder is
        /// ready as soon as the constructor returns.
        /// </summary>
        public ConsentScript Script = null!;
        public SceneObject Dialog = null!;
        public AnalyticsRecorder Recorder = null!;

        public Fixture(MemoryPreferences prefs, string? dataDir = null)
        {
            // The preferences are swapped in before the services are installed, so both the
            // recorder and the dialog work from the test's own values.
            World.Prefs = prefs;
            World.Log.Sink = Log.Add;
            Recorder = PlatformServices.Install(World, dataDir).Analytics;
        }

        /// <summary>One start of the dialog's scene.</summary>
        public void Start()
        {
            World.Build(() =>
            {
                var root = World.CreateObject("Consent");
                Dialog = World.CreateObject("Dialog", root);
                // The dialog starts out hidden, so finding it active later proves that the script
                // opened it.
                Dialog.SetActive(false);
                Script = root.AddComponent<ConsentScript>();
                Script.dialog = Dialog;
                Script.PrivacyPolicy = "https://example.org/privacy";
            });
            World.RunFrames(1);
        }

        public void Restart()
        {
            // Destroying the root takes its child dialog along. The clock goes back to 1 and the
            // log is emptied, so a clock at 0 or a new line afterwards comes from the new start.
            World.DestroyImmediate(Script.Owner);
            World.Time.TimeScale = 1;
            Log.Clear();
            Start();
        }
    }

    [Fact]
    public void A_first_start_shows_the_dialog_and_holds_the_game_clock()
    {
        var f = new Fixture(new MemoryPreferences());
        f.Start();
        Assert.True(f.Dialog.ActiveSelf);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(new[] { "Initailizing start called..." }, f.Log);
        Assert.False(f.Recorder.WriteToDisk);
    }

    /// <summary>
    /// No and Decline both leave the answer at 0 but differ in ShowConsent. No stores 1 and settles
    /// the question, while Decline leaves 0, so the dialog returns at the next start.
    /// </summary>
    [Theory]
    [InlineData("Yes", 1f, false, 1, 1, "Consent: Yes pressed Consent Given 1", false)]
    [InlineData("No", 1f, false, 1, 0, "Consent: No pressed Consent Given 0", false)]
    [InlineData("Decline", 1f, false, 0, 0, "Consent: Decline pressed Consent Given 0", true)]
    // Reading the policy answers nothing: the question stays open and comes back at the next start.
    [InlineData("Privacy", 0f, true, 0, 0, null, true)]
    public void Each_button_stores_and_shows_what_it_should(string button, float timeScale, bool dialogOpen, int showConsent,
        int setConsent, string? logLine, bool askedAgain)
    {
        var prefs = new MemoryPreferences();
        var f = new Fixture(prefs);
        f.Start();
        f.Log.Clear();
        switch (button)
        {
            case "Yes": f.Script.Yes(); break;
            case "No": f.Script.No(); break;
            case "Decline": f.Script.Decline(); break;
            default: f.Script.openPrivacyPolicy(); break;
        }
        Assert.Equal(timeScale, f.World.Time.TimeScale);
        Assert.Equal(dialogOpen, f.Dialog.ActiveSelf);
        // With a default of 0, a key that was never written and one holding 0 pass alike.
        Assert.Equal(showConsent, prefs.GetInt(StoredKeys.ShowConsent, 0));
        Assert.Equal(setConsent, prefs.GetInt(StoredKeys.SetConsent, 0));
        // A null line in the table means the button must log nothing at all.
        Assert.Equal(logLine == null ? Array.Empty<string>() : new[] { logLine }, f.Log);

        f.Restart();
        Assert.Equal(askedAgain, f.Dialog.ActiveSelf);
        Assert.Equal(askedAgain ? 0f : 1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Opening_the_policy_first_keeps_the_game_paused_until_an_answer()
    {
        var prefs = new MemoryPreferences();
        var f = new Fixture(prefs);
        f.Start();
        f.Script.openPrivacyPolicy();
        // The test host keeps a list of opened addresses, so the address given in Start can be
        // checked without a browser.
        Assert.Equal(new[] { "https://example.org/privacy" }, ((NullHost)f.World.Host).OpenedUrls);
        // Time is run on to show that nothing restarts the clock later while the question is open.
        f.World.RunFor(2f);
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Script.Yes();
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Dialog.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Consent Given as True")]
    [InlineData(0, "Consent Given as False")]
    public void A_settled_question_leaves_the_dialog_closed_and_logs_the_answer(int consent, string line)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(StoredKeys.ShowConsent, 1);
        prefs.SetInt(StoredKeys.SetConsent, consent);
        var f = new Fixture(prefs);
        // The clock is stopped beforehand, so the 1 below shows that the script sets it running
        // and does not just leave it alone.
        f.World.Time.TimeScale = 0;
        f.Start();
        Assert.False(f.Dialog.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        // The order matters: the stored answer is reported before the start message.
        Assert.Equal(new[] { line, "Initailizing start called..." }, f.Log);
        Assert.Equal(consent == 1, f.Recorder.WriteToDisk);
    }

    /// <summary>
    /// The values lie on both sides of the valid pair 0 and 1, with both ends of the integer range,
    /// so a test such as "not zero" or "greater than zero" for a yes would fail.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Any_stored_answer_but_an_explicit_yes_writes_nothing_and_asks_again(int stored)
    {
        // Each run gets its own directory, removed in the finally block even when a check fails,
        // so no events file leaks into another test.
        var dir = Directory.CreateTempSubdirectory("consent").FullName;
        try
        {
            var prefs = new MemoryPreferences();
            // The question is marked as settled, so only the unusable answer can be the cause of
            // asking again.
            prefs.SetInt(StoredKeys.ShowConsent, 1);
            prefs.SetInt(StoredKeys.SetConsent, stored);
            var f = new Fixture(prefs, dir);
            f.Start();
            Assert.True(f.Dialog.ActiveSelf);
            Assert.Equal(0f, f.World.Time.TimeScale);
            Assert.False(ConsentScript.getuserconsent(prefs));
            // An event is sent while the question is open; the missing file shows that it was not
            // written.
            GameAnalytics.PlayButton(f.World);
            Assert.False(File.Exists(Path.Combine(dir, AnalyticsRecorder.FileName)));

            f.Script.Yes();
            GameAnalytics.PlayButton(f.World);
            Assert.True(File.Exists(Path.Combine(dir, AnalyticsRecorder.FileName)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_answer_stored_as_text_is_no_answer()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(StoredKeys.ShowConsent, 1);
        // The key holds a string where a number is read, so the read gives no usable yes or no.
        prefs.SetString(StoredKeys.SetConsent, "yes");
        var f = new Fixture(prefs);
        f.Start();
        Assert.True(f.Dialog.ActiveSelf);
        Assert.False(f.Recorder.WriteToDisk);
    }

    [Theory]
    // The skip mark passes over the settled answer's logging, but an open question is always asked:
    // a dialog held back with the clock at 0 would freeze the splash with nothing on screen.
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 1f)]
    public void Coming_from_another_scene_clears_the_mark_and_still_asks_an_open_question(bool answered, bool asked, float clock)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(StoredKeys.ComingFromOtherScene, 1);
        // Only the settled mark is stored, without an answer, and with the skip mark set that is
        // enough to keep the dialog closed.
        if (answered) prefs.SetInt(StoredKeys.ShowConsent, 1);
        var f = new Fixture(prefs);
        f.Start();
        Assert.Equal(asked, f.Dialog.ActiveSelf);
        Assert.Equal(clock, f.World.Time.TimeScale);
        Assert.Empty(f.Log);
        // The default of -1 tells a stored 0 from a missing key: the mark is overwritten, not
        // removed.
        Assert.Equal(0, prefs.GetInt(StoredKeys.ComingFromOtherScene, -1));
    }

    [Fact]
    public void Quitting_clears_the_skip_mark()
    {
        var prefs = new MemoryPreferences();
        var f = new Fixture(prefs);
        f.Start();
        // Set after Start, because starting the scene clears the mark itself and would hide what
        // quitting does.
        prefs.SetInt(StoredKeys.ComingFromOtherScene, 1);
        f.World.NotifyQuitting();
        Assert.Equal(0, prefs.GetInt(StoredKeys.ComingFromOtherScene, -1));
    }

    [Fact]
    public void Analytics_reach_the_disk_only_after_a_yes()
    {
        var dir = Directory.CreateTempSubdirectory("consent").FullName;
        try
        {
            var f = new Fixture(new MemoryPreferences(), dir);
            var file = Path.Combine(dir, AnalyticsRecorder.FileName);
            f.Start();
            GameAnalytics.MainMenuStart(f.World);
            f.Script.No();
            GameAnalytics.MainMenuStart(f.World);
            Assert.False(File.Exists(file));
            Assert.Equal(4, f.Recorder.Events.Count);   // memory keeps them all

            f.Script.Yes();
            GameAnalytics.PlayButton(f.World);
            var lines = File.ReadAllLines(file);
            // The file holds only the two lines that follow the yes. The four earlier events stay
            // in memory and are not written afterwards.
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"MainMenuEvents\"", lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("withdrawn in settings")]
    [InlineData("declined at the next question")]
    public void Withdrawing_consent_stops_the_writing_and_deletes_the_stored_events(string how)
    {
        var dir = Directory.CreateTempSubdirectory("consent").FullName;
        try
        {
            var prefs = new MemoryPreferences();
            var f = new Fixture(prefs, dir);
            var file = Path.Combine(dir, AnalyticsRecorder.FileName);
            f.Start();
            f.Script.Yes();
            GameAnalytics.PlayButton(f.World);
            Assert.True(File.Exists(file));

            if (how == "withdrawn in settings") ConsentScript.ChangeConsent(f.World, false);
            else
            {
                // Clearing ShowConsent reopens the question while the stored yes is still there,
                // so No has to overwrite it.
                prefs.SetInt(StoredKeys.ShowConsent, 0);
                f.Restart();
                f.Script.No();
            }
            Assert.False(f.Recorder.WriteToDisk);
            Assert.False(File.Exists(file));
            // One more event after the deletion shows that the file is not simply created again.
            GameAnalytics.PlayButton(f.World);
            Assert.False(File.Exists(file));
            Assert.Equal(0, prefs.GetInt(StoredKeys.SetConsent, -1));

            ConsentScript.ChangeConsent(f.World, true);   // and given again
            // The settings path also marks the question as settled, so the dialog does not ask
            // again after it.
            Assert.Equal(1, prefs.GetInt(StoredKeys.ShowConsent, -1));
            GameAnalytics.PlayButton(f.World);
            Assert.True(File.Exists(file));
        }
        finally { Directory.Delete(dir, true); }
    }
}
