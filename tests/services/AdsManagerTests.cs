/*
 * Drives the ad manager against the simulated advertising service and checks when adverts load,
 * show, pay and give input back. Fixture stores a consent answer, installs the platform services
 * and sets the failure flags. Started then creates the single instances and runs the world until
 * the service is initialised and both kinds of full-screen advert are loaded. Tests that need a
 * failing load or an open consent question skip Started, because its wait could not be met. All
 * timing is simulated: nothing loads, closes or pays until a test runs the world forward. The last
 * test uses the gameplay fixture to follow a reward into the level's cash.
 */
using ShadowErrands.Content.UI;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Services;

public class AdsManagerTests
{
    /// <summary>
    /// The manager is called with the enum, while the service reports placements as plain numbers,
    /// so the cast is made once here.
    /// </summary>
    const int OnReward = (int)AdPlacement.onReward;

    /// <summary>
    /// Counts payments instead of setting a flag, so that being paid twice shows as 2.
    /// </summary>
    sealed class Listener : Component, IRewardedVideoListener
    {
        public int Paid;
        public void RewardedVideoComplete() => Paid++;
    }

    /// <summary>
    /// A valid component without the reward interface, for asking for a video that has nobody to
    /// pay.
    /// </summary>
    sealed class NotAListener : Component { }

    /// <summary>A world with the simulated services and its ad manager, the consent question settled unless asked.</summary>
    sealed class Fixture
    {
        public readonly World World = Harness.NewWorld();
        public readonly SimulatedAdvertising Service;
        public readonly SimulatedToast Toast;
        public readonly List<string> Log = new();
        /// <summary>
        /// Looked up afresh at each use, so a test sees whichever manager is the instance at that
        /// moment. It is usable only once SingleInstances.Ensure has run.
        /// </summary>
        public AdsManager Ads => AdsManager.Instance(World)!;

        /// <summary>
        /// A null consent leaves both keys unwritten, which is the state of a first run. A number
        /// marks the question as settled with that answer.
        /// </summary>
        public Fixture(int? consent = 1, bool failInterstitials = false, bool failRewarded = false)
        {
            World.Log.Sink = Log.Add;
            if (consent is int c)
            {
                World.Prefs.SetInt(StoredKeys.ShowConsent, 1);
                World.Prefs.SetInt(StoredKeys.SetConsent, c);
            }
            var installed = PlatformServices.Install(World, null);
            Service = installed.Advertising.Unpaced();
            // The flags are set before any manager exists, so even its first load meets them.
            Service.FailInterstitialLoads = failInterstitials;
            Service.FailRewardedLoads = failRewarded;
            Toast = World.Services.Get<SimulatedToast>()!;
        }

        public Fixture Started()
        {
            World.Build(() => SingleInstances.Ensure(World));
            // The limit is five simulated seconds. Waiting for both kinds of advert lets tests
            // show either one straight away.
            World.RunUntil(() => Service.IsInitialized && Service.IsRewardedReady(OnReward) && Service.IsInterstitialReady(0), 5f);
            return this;
        }

        public T Requester<T>() where T : Component, new()
        {
            T made = null!;
            World.Build(() => made = World.CreateObject(typeof(T).Name).AddComponent<T>());
            return made;
        }

        /// <summary>Lets the video on screen run to its end and closes it.</summary>
        public void WatchToTheEnd()
        {
            // The limit is the video's own length plus a second of slack, so a video that never
            // becomes closable cannot hold the test up for ever.
            World.RunUntil(() => Service.CanClose, Service.RewardedDuration + 1f);
            Assert.True(Service.Close());
            World.RunFrames(1);
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_one_subscription()
    {
        var f = new Fixture().Started();
        var first = f.Ads;
        // A scene that carries its own copy, as every scene does.
        AdsManager copy = null!;
        // The copy gets the same object name as the real manager, so neither a lookup by name nor
        // one by type could tell the two apart while both exist.
        f.World.Build(() => copy = f.World.CreateObject(AdsManager.ObjectName).AddComponent<AdsManager>());
        f.World.RunFrames(2);
        Assert.True(copy.IsDestroyed);
        Assert.False(copy.IsInstance);
        Assert.Same(first, f.Ads);
        Assert.Single(f.World.FindObjectsOfType<AdsManager>());

        var listener = f.Requester<Listener>();
        // Asking twice before watching still pays once for the one video.
        f.Ads.CallRewardedAd(listener);
        // The second request arrives while the first video is on screen. A leftover subscription
        // from the removed copy, or a request counted twice, would make Paid 2.
        f.Ads.CallRewardedAd(listener);
        f.WatchToTheEnd();
        Assert.Equal(1, listener.Paid);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_service_is_started_with_the_stored_answer(int consent, bool personalised)
    {
        // Stored 1 must reach the service as true and stored 0 as false. Both rows then flip the
        // answer, so the change is checked in each direction.
        var f = new Fixture(consent).Started();
        Assert.Equal(personalised, f.Service.UserConsent);
        // Changed later in the settings, the service follows.
        ConsentScript.ChangeConsent(f.World, !personalised);
        Assert.Equal(!personalised, f.Service.UserConsent);
    }

    [Fact]
    public void On_a_first_run_the_service_waits_for_the_answer_and_nothing_covers_the_question()
    {
        // Started is not used here: it waits for an initialised service, and that is not requested
        // until the question is answered.
        var f = new Fixture(consent: null);
        SceneObject dialog = null!;
        ConsentScript consent = null!;
        f.World.Build(() =>
        {
            SingleInstances.Ensure(f.World);
            var root = f.World.CreateObject("Consent");
            dialog = f.World.CreateObject("Dialog", root);
            consent = root.AddComponent<ConsentScript>();
            consent.dialog = dialog;
        });
        // Three seconds give the manager ample time to start the service by mistake before the
        // checks.
        f.World.RunFor(3f);
        Assert.True(dialog.ActiveSelf);
        Assert.False(f.Ads.InitialiseRequested);
        // The banner request is dropped, not shown over the dialog.
        f.Ads.SHOW_BANNER(AdPlacement.MainMenu);
        Assert.Empty(f.Service.VisibleBanners);

        consent.Yes();
        f.World.RunUntil(() => f.Service.IsInterstitialReady(0), 5f);
        Assert.True(f.Service.UserConsent);
        f.Ads.SHOW_INTERTITIAL(AdPlacement.MainMenu);
        Assert.Equal(FullScreenAd.Interstitial, f.Service.Showing);
    }

    [Fact]
    public void Failed_loads_back_off_from_two_seconds_doubling_to_a_minute_and_a_fill_resets_it()
    {
        var f = new Fixture(failInterstitials: true);
        var waits = new List<float>();
        f.World.Build(() => SingleInstances.Ensure(f.World));
        f.World.RunFrames(1);
        // Read after the manager's own handler, which subscribed first.
        f.Service.InterstitialFailedToLoad += () => waits.Add(f.Ads.InterstitialRetryIn);
        // With waits of 2, 4, 8, 16 and 32 seconds, the sixth failure falls at about 62 seconds.
        // From there one comes each minute, at about 122, 182 and 242, which makes nine in 300
        // seconds, a little later for the loading time.
        f.World.RunFor(300f, 0.05f);
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 60f, 60f, 60f }, waits.Take(8));
        // Five minutes offline: a handful of loads, not one a frame.
        Assert.InRange(waits.Count, 8, 10);

        f.Service.FailInterstitialLoads = false;
        // The manager may have just begun a full 60-second wait, so the limit is that wait plus
        // two seconds for the load itself.
        f.World.RunUntil(() => f.Service.IsInterstitialReady(0), 62f, 0.05f);
        // Failure is switched back on while a loaded advert is in hand, so showing still works and
        // the load that replaces it fails.
        f.Service.FailInterstitialLoads = true;
        f.Ads.SHOW_INTERTITIAL(AdPlacement.MainMenu);
        f.World.RunUntil(() => f.Service.CanClose, 5f);
        f.Service.Close();
        waits.Clear();
        f.World.RunFor(3f, 0.05f);
        // A wait of 2 and not 60 proves that the successful load put the doubling back to its
        // start.
        Assert.Equal(new[] { 2f }, waits);
    }

    [Fact]
    public void A_watched_video_pays_its_requester_once_and_the_next_one_loads()
    {
        var f = new Fixture().Started();
        var listener = f.Requester<Listener>();
        f.Ads.CallRewardedAd(listener);
        Assert.Equal(FullScreenAd.Rewarded, f.Service.Showing);
        Assert.Equal(OnReward, f.Service.ShowingPlacement);
        f.WatchToTheEnd();
        Assert.Equal(1, listener.Paid);
        // Closing the video is enough to get the next one loaded; the test makes no request of its
        // own.
        f.World.RunUntil(() => f.Service.IsRewardedReady(OnReward), 3f);

        // A video asked for by nobody in particular pays nobody, and the one before is not paid again.
        f.Ads.CallRewardedAd(null);
        f.WatchToTheEnd();
        Assert.Equal(1, listener.Paid);
        Assert.Contains(AdsManager.LogPrefix + "Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.", f.Log);
        // Even then a new video is loaded.
        f.World.RunUntil(() => f.Service.IsRewardedReady(OnReward), 3f);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_is_replaced()
    {
        var f = new Fixture().Started();
        var listener = f.Requester<Listener>();
        f.Ads.CallRewardedAd(listener);
        // One second in, the video is still running, so this is a skip and not a close after the
        // end.
        f.World.RunFor(1f);
        Assert.True(f.Service.Skip());
        f.World.RunUntil(() => f.Service.IsRewardedReady(OnReward), 3f);
        Assert.Equal(0, listener.Paid);
        // The next video, watched, is not paid to the one who skipped.
        f.Ads.CallRewardedAd(f.Requester<NotAListener>());
        f.WatchToTheEnd();
        Assert.Equal(0, listener.Paid);
    }

    [Fact]
    public void Without_a_video_the_player_is_told_and_another_is_asked_for()
    {
        // Started would wait in vain for a rewarded video here, so the instances are built by
        // hand.
        var f = new Fixture(failRewarded: true);
        f.World.Build(() => SingleInstances.Ensure(f.World));
        f.World.RunFor(2f);
        Assert.False(f.Service.IsRewardedReady(OnReward));
        // Loads are allowed again just before the button is used, so the request made by
        // CallRewardedAd can be seen still in progress below.
        f.Service.FailRewardedLoads = false;
        f.Ads.CallRewardedAd(f.Requester<Listener>());
        Assert.Equal(FullScreenAd.None, f.Service.Showing);
        Assert.Equal(AdsManager.NoVideoMessage, f.Toast.Showing);
        Assert.Equal("No Video is Availble, Please Try Later.", AdsManager.NoVideoMessage);
        Assert.Contains(AdsManager.LogPrefix + "Rewarded Button Clicked... NotRewardedVideoAvailable 4", f.Log);
        Assert.True(f.Service.IsRewardedLoading);
        // The message goes away by itself; the extra tenth of a second steps past the exact end of
        // its time.
        f.World.RunFor(SimulatedToast.ShownFor + 0.1f);
        Assert.Null(f.Toast.Showing);
    }

    [Fact]
    public void Banners_replace_each_other_and_show_again_after_a_hide()
    {
        var f = new Fixture().Started();
        f.Ads.SHOW_BANNER(AdPlacement.MainMenu);
        f.Ads.SHOW_BANNER(AdPlacement.OnPause);
        // Comparing the whole list shows that the first banner was taken down and not merely
        // covered.
        Assert.Equal(new[] { (int)AdPlacement.OnPause }, f.Service.VisibleBanners.Select(b => b.Placement));
        f.Ads.HIDE_BANNER();
        Assert.Empty(f.Service.VisibleBanners);
        f.Ads.SHOW_BANNER(AdPlacement.AppExit);
        Assert.Equal(new[] { (int)AdPlacement.AppExit }, f.Service.VisibleBanners.Select(b => b.Placement));
    }

    [Fact]
    public void A_full_screen_advert_takes_every_press_until_its_close_control_is_pressed()
    {
        var f = new Fixture().Started();
        var pad = f.World.Input.Scripted!;
        f.Ads.SHOW_INTERTITIAL(AdPlacement.OnSuccess);
        f.World.RunFrames(1);

        // A key and a stick are both held, so the advert has to block buttons and axes alike.
        pad.Hold(Key.J);
        pad.SetAxis(PadAxis.LeftY, -1f);
        f.World.RunFrames(1);
        Assert.False(f.World.Input.Pressed(GameActions.Attack));
        Assert.Equal(0f, f.World.Input.GetAxis("Vertical"));
        Assert.False(f.World.Input.KeyDown(Key.J));
        // J is let go so that pressing it later counts as a new press. The stick stays pushed,
        // which is why the vertical axis reads 1 at the end without being set again.
        pad.Release(Key.J);
        // Escape before the close delay does not close an interstitial.
        pad.Press(Key.Escape);
        f.World.RunFrames(1);
        Assert.False(f.World.Input.BackPressed);
        Assert.Equal(FullScreenAd.Interstitial, f.Service.Showing);

        f.World.RunFor(f.Service.InterstitialCloseDelay);
        // The rectangle is nullable, so it is read only after the close delay has run out.
        var control = f.Service.ControlRect!.Value;
        pad.Click(control.Center);
        f.World.RunFrames(1);
        Assert.Equal(FullScreenAd.None, f.Service.Showing);
        // The game has its input back.
        pad.Press(Key.J);
        f.World.RunFrames(1);
        Assert.True(f.World.Input.Pressed(GameActions.Attack));
        Assert.Equal(1f, f.World.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void The_pause_screen_video_pays_fifty_cash_once_a_second_after_it_was_watched()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var service = f.World.Services.Get<SimulatedAdvertising>()!;
        f.World.RunUntil(() => service.IsRewardedReady(OnReward), 5f);
        f.UI.PauseGame();
        f.World.CloseAdverts();
        // Read after pausing, so only what the video adds is compared.
        float before = f.Manager.cashEarned;
        var button = f.World.Find(ShadowErrands.Content.UI.GameplayCanvas.WatchVideoButtonName)!.GetComponent<Button>()!;
        Assert.True(button.Click());
        Assert.Equal(FullScreenAd.Rewarded, service.Showing);
        f.World.RunUntil(() => service.CanClose, service.RewardedDuration + 1f);
        // Half a second after the end nothing is paid yet; 0.6 more makes 1.1 seconds and passes
        // the one-second mark. The video is still open then, so the payment does not depend on
        // closing it.
        f.World.RunFor(0.5f);
        Assert.Equal(before, f.Manager.cashEarned);
        f.World.RunFor(0.6f);
        Assert.Equal(before + RewardedAdManager.CashReward, f.Manager.cashEarned);
        service.Close();
        // Three more seconds after the close would reveal a second payment.
        f.World.RunFor(3f);
        Assert.Equal(before + RewardedAdManager.CashReward, f.Manager.cashEarned);
        Assert.True(f.UI.IsPaused);
    }
}
