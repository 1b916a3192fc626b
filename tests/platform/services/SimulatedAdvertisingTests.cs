/*
 * Drives the simulated advertising service through its whole cycle: initialise, load, wait, show,
 * then close, skip or hide. The constructor installs the service into a new world and counts the
 * events it raises in _raised, which the tests read through Raised. Time is moved on with RunFor
 * and RunUntil, so a test can stop just before and just after a delay ends. StartService has to
 * come before a load can finish. The drawing test replaces the screen with RecordingDraw, which
 * stores calls in order so that position and stacking can be checked.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Services;

public class SimulatedAdvertisingTests
{
    const int OnSuccess = 4, OnReward = 15, MainMenu = 1;

    readonly World _world = Harness.NewWorld();
    readonly SimulatedAdvertising _ads;
    readonly Dictionary<string, int> _raised = new();

    public SimulatedAdvertisingTests()
    {
        // Many tests show an interstitial within seconds of the start, which the pacing limits
        // could refuse. The pacing test sets both limits itself.
        _ads = PlatformServices.Install(_world, null).Advertising.Unpaced();
        _ads.Initialized += () => Count("initialised");
        _ads.InterstitialLoaded += () => Count("interstitial loaded");
        _ads.InterstitialFailedToLoad += () => Count("interstitial failed");
        _ads.InterstitialClosed += () => Count("interstitial closed");
        _ads.RewardedLoaded += () => Count("rewarded loaded");
        _ads.RewardedFailedToLoad += () => Count("rewarded failed");
        _ads.RewardedCompleted += () => Count("rewarded completed");
        _ads.RewardedClosed += () => Count("rewarded closed");
    }

    /// <summary>
    /// A name not yet counted reads as 0, so the first event stores 1 and no entry needs to be
    /// prepared. It also lets a test assert that something was raised 0 times.
    /// </summary>
    void Count(string what) => _raised[what] = Raised(what) + 1;
    int Raised(string what) => _raised.GetValueOrDefault(what);

    /// <summary>
    /// Gives consent and runs the world until the service is ready, for at most 2 seconds. It uses
    /// up some play time, which matters to a test that counts seconds.
    /// </summary>
    void StartService()
    {
        _ads.Initialize(true);
        _world.RunUntil(() => _ads.IsInitialized, 2);
    }

    [Fact]
    public void The_service_initialises_once_and_loads_asked_for_earlier_wait_for_it()
    {
        // This is the only load request in the test. Three seconds pass without a result, yet the
        // advert is ready after initialisation, so the request must be kept and not dropped.
        _ads.LoadInterstitial();
        _world.RunFor(3);
        Assert.False(_ads.IsInterstitialReady(OnSuccess));   // no service yet

        _ads.Initialize(true);
        // The repeated calls, one with the opposite consent and one while the start is still under
        // way, must neither change the first answer nor raise the event again.
        _ads.Initialize(false);
        Assert.False(_ads.IsInitialized);
        _world.RunFor(0.2f);
        _ads.Initialize(true);
        Assert.False(_ads.IsInitialized);
        _world.RunFor(0.4f);
        Assert.True(_ads.IsInitialized);
        Assert.True(_ads.UserConsent);   // the first call's answer
        _world.RunFor(5);
        Assert.Equal(1, Raised("initialised"));
        Assert.True(_ads.IsInterstitialReady(OnSuccess));
        Assert.Equal(1, Raised("interstitial loaded"));
    }

    // Seconds of play at which interstitials are asked for, and which of them the network shows.
    [Theory]
    [InlineData("30 90 119", "")]                   // the first two minutes have none
    [InlineData("121 200 300 302", "121 302")]      // then one, and the next three minutes after it
    [InlineData("130 311 400 492", "130 311 492")]
    public void Interstitials_are_paced_none_early_then_at_most_one_every_three_minutes(string askedAt, string shownAt)
    {
        // An interstitial is allowed from 120 seconds of play and then 180 seconds after the last
        // one. In the third row 130 is shown, 311 comes 181 seconds later and is shown, 400 is
        // only 89 after that and is refused, and 492 is 181 after 311. The wait runs from the
        // showing, not the closing: 302 is allowed after 121 although that advert closed later
        // than 122.
        _ads.FirstAdAfterPlaySeconds = 120;
        _ads.MinSecondsBetweenInterstitials = 180;
        StartService();
        var shown = new List<string>();
        // Counts from the end of StartService, which has already taken a fraction of a second, so
        // the times asked for stay a second clear of the limits.
        float now = 0;
        foreach (var at in askedAt.Split(' ').Select(float.Parse))
        {
            _ads.LoadInterstitial();
            _world.RunFor(at - now);
            now = at;
            // Holds even when the show is then refused: pacing limits showing, not loading, and a
            // refused advert stays loaded.
            Assert.True(_ads.IsInterstitialReady(OnSuccess));
            if (_ads.ShowInterstitial(OnSuccess))
            {
                shown.Add(at.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _world.RunFor(_ads.InterstitialCloseDelay);
                // The close delay has also passed in the world, so it is added here; otherwise the
                // next RunFor would overshoot its time.
                now += _ads.InterstitialCloseDelay;
                Assert.True(_ads.Close());
            }
        }
        Assert.Equal(shownAt, string.Join(' ', shown));
    }

    [Fact]
    public void The_network_runs_the_games_own_adverts_in_turn()
    {
        var pic = new Sprite("Look", 2, 2);
        _ads.HouseAdverts = new[] { new HouseAdvert("New look: Reef", "1,500 coins", pic), new HouseAdvert("Errand 4: Market Day", "Pick a lock", pic) };
        StartService();
        var seen = new List<string>();
        // Three rounds with two adverts, so the last one shows the turn going back to the first.
        for (int i = 0; i < 3; i++)
        {
            _ads.LoadInterstitial();
            _world.RunUntil(() => _ads.IsInterstitialReady(OnSuccess), 5f);
            Assert.True(_ads.ShowInterstitial(OnSuccess));
            seen.Add(_ads.ShowingHouseAdvert!.Headline);
            _world.RunFor(_ads.InterstitialCloseDelay);
            Assert.True(_ads.Close());
            Assert.Null(_ads.ShowingHouseAdvert);
        }
        Assert.Equal(new[] { "New look: Reef", "Errand 4: Market Day", "New look: Reef" }, seen);
    }

    [Fact]
    public void An_interstitial_loads_shows_offers_its_close_control_after_a_delay_and_closes_once()
    {
        StartService();
        Assert.False(_ads.ShowInterstitial(OnSuccess));   // nothing loaded: nothing shown
        _ads.LoadInterstitial();
        // A load takes about a second: it is not ready at 0.9 and is ready at 1.1.
        _world.RunFor(0.9f);
        Assert.False(_ads.IsInterstitialReady(OnSuccess));
        _world.RunFor(0.2f);
        Assert.True(_ads.IsInterstitialReady(OnSuccess));

        Assert.True(_ads.ShowInterstitial(OnSuccess));
        Assert.Equal((FullScreenAd.Interstitial, OnSuccess), (_ads.Showing, _ads.ShowingPlacement));
        Assert.False(_ads.IsInterstitialReady(OnSuccess));   // a shown advert is used up
        Assert.True(_ads.CoversScreen);

        // The close control appears between 1.5 and 2.1 seconds after the show. Until then there
        // is no rectangle to press and Close refuses.
        _world.RunFor(1.5f);
        Assert.Null(_ads.ControlRect);
        Assert.True(_ads.Click(new Vector2(640, 360)));   // the press is taken, nothing closes
        Assert.False(_ads.Close());
        Assert.Equal(FullScreenAd.Interstitial, _ads.Showing);

        _world.RunFor(0.6f);
        var control = Assert.NotNull(_ads.ControlRect);
        Assert.True(_ads.Click(new Vector2(10, _world.Host.ScreenHeight - 10)));   // outside the control
        Assert.Equal(FullScreenAd.Interstitial, _ads.Showing);
        Assert.True(_ads.Click(control.Center));
        Assert.Equal(FullScreenAd.None, _ads.Showing);
        Assert.Equal(1, Raised("interstitial closed"));
        Assert.False(_ads.Close());
        Assert.False(_ads.Click(control.Center));   // no advert: the game gets the press
        Assert.Equal(1, Raised("interstitial closed"));
        // The time is copied from the entry itself, so what this checks is the kind, the placement
        // and that one showing leaves one entry.
        Assert.Equal(new AdShown(AdKind.Interstitial, OnSuccess, _ads.History[0].RealTime), Assert.Single(_ads.History));
    }

    /// <summary>
    /// The ways a rewarded video can leave the screen. The closed event is expected once for each
    /// of them, the completion only for the first.
    /// </summary>
    public enum Ending { WatchedThenClosed, SkippedAtOnce, SkippedJustBeforeTheEnd, ControlPressedEarly, EverythingHidden }

    [Theory]
    [InlineData(Ending.WatchedThenClosed, 1)]
    [InlineData(Ending.SkippedAtOnce, 0)]
    [InlineData(Ending.SkippedJustBeforeTheEnd, 0)]
    [InlineData(Ending.ControlPressedEarly, 0)]
    [InlineData(Ending.EverythingHidden, 0)]
    public void A_rewarded_video_reports_completion_once_at_its_end_and_never_when_left_early(Ending ending, int completions)
    {
        StartService();
        _ads.LoadRewarded();
        _world.RunUntil(() => _ads.IsRewardedReady(OnReward), 2);
        Assert.True(_ads.ShowRewarded(OnReward));
        Assert.False(_ads.ShowRewarded(OnReward));   // a second request while it plays shows nothing

        switch (ending)
        {
            case Ending.WatchedThenClosed:
                // The video lasts 5 seconds: nothing is reported at 4.9 and completion is reported
                // at 5.1. It comes from reaching the end, not from closing, since the advert is
                // still on screen then.
                _world.RunFor(4.9f);
                Assert.Equal(0, Raised("rewarded completed"));
                Assert.False(_ads.Close());            // no closing before the end...
                _world.RunFor(0.2f);
                Assert.Equal(1, Raised("rewarded completed"));
                Assert.False(_ads.Skip());             // ...and no skipping after it
                _world.RunFor(10);
                Assert.Equal(1, Raised("rewarded completed"));
                Assert.True(_ads.Click(Assert.NotNull(_ads.ControlRect).Center));
                break;
            case Ending.SkippedAtOnce:
                Assert.True(_ads.Skip());
                break;
            case Ending.SkippedJustBeforeTheEnd:
                _world.RunFor(4.9f);
                Assert.True(_ads.Skip());
                break;
            case Ending.ControlPressedEarly:
                _world.RunFor(2);
                // The same control works at both stages: pressed at 2 seconds it leaves the video
                // without a reward, pressed after the end it closes an advert already completed.
                Assert.True(_ads.Click(Assert.NotNull(_ads.ControlRect).Center));
                break;
            case Ending.EverythingHidden:
                _world.RunFor(2);
                _ads.HideAll();
                break;
        }
        Assert.Equal(FullScreenAd.None, _ads.Showing);
        // Runs well past the 5 seconds, so a completion still pending from an abandoned video
        // would be counted.
        _world.RunFor(10);
        Assert.Equal(completions, Raised("rewarded completed"));
        Assert.Equal(1, Raised("rewarded closed"));
    }

    [Fact]
    public void Failing_loads_report_later_never_inside_the_call_so_a_reload_on_failure_cannot_recurse()
    {
        _ads.FailInterstitialLoads = true;
        _ads.FailRewardedLoads = true;
        // If a failure were raised inside the load call, this listener would call itself without
        // end.
        _ads.InterstitialFailedToLoad += _ads.LoadInterstitial;   // reload whenever one fails
        StartService();

        _ads.LoadInterstitial();
        _ads.LoadRewarded();
        _ads.LoadRewarded();   // already loading: no second request
        Assert.Equal(0, Raised("interstitial failed"));
        // Five failures fit in 5.05 seconds at one a second, but the last can slip by a frame, so
        // four are accepted too. The rewarded load has no listener to repeat it and fails once.
        _world.RunFor(5.05f);
        // One failure a second: the reload waits its own delay.
        Assert.InRange(Raised("interstitial failed"), 4, 5);
        Assert.Equal(1, Raised("rewarded failed"));
        Assert.False(_ads.ShowInterstitial(OnSuccess));
        Assert.False(_ads.ShowRewarded(OnReward));
        Assert.Equal(FullScreenAd.None, _ads.Showing);
        Assert.Empty(_ads.History);

        _ads.FailInterstitialLoads = false;
        _ads.FailRewardedLoads = false;
        // Only the rewarded advert is asked for again; the failure listener has kept an
        // interstitial load going.
        _ads.LoadRewarded();
        _world.RunFor(1.1f);
        Assert.True(_ads.IsInterstitialReady(OnSuccess));
        Assert.True(_ads.IsRewardedReady(OnReward));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_service_carries_on()
    {
        // With this off, an exception from a listener goes to the world's log, where the test
        // looks for it, instead of stopping the test.
        _world.RethrowErrors = false;
        _ads.RewardedCompleted += () => throw new InvalidOperationException("reward broke");
        StartService();
        _ads.LoadRewarded();
        _world.RunUntil(() => _ads.IsRewardedReady(OnReward), 2);
        _ads.ShowRewarded(OnReward);
        _world.RunFor(5.1f);
        Assert.Contains(_world.Log.Recent, l => l.StartsWith("error: advertising:") && l.Contains("reward broke"));
        // The exception came in the middle of the advert's life, so this checks that it can still
        // be closed and still reports it.
        Assert.True(_ads.Close());
        Assert.Equal(1, Raised("rewarded closed"));
    }

    [Fact]
    public void Adverts_run_on_real_time_while_the_game_is_paused()
    {
        // Game time stands still at 0, as the last assertion confirms, while the loads, the close
        // delay and the video length all run out as usual.
        _world.Time.TimeScale = 0;
        StartService();
        _ads.LoadInterstitial();
        _ads.LoadRewarded();
        _world.RunFor(1.1f);
        Assert.True(_ads.ShowInterstitial(MainMenu));
        _world.RunFor(2.1f);
        Assert.True(_ads.Close());
        Assert.True(_ads.ShowRewarded(OnReward));
        _world.RunFor(5.1f);
        Assert.Equal(1, Raised("rewarded completed"));
        Assert.Equal(0, _world.Time.Time);
    }

    [Fact]
    public void Banners_and_slot_adverts_come_and_go_by_their_own_view_and_slot()
    {
        var first = _ads.CreateBanner();
        first.Show(MainMenu);
        var second = _ads.CreateBanner(BannerPosition.Top);
        // Creating a banner doesn't show it; only Show does, and the placement is given there.
        Assert.False(second.IsVisible);
        first.Hide();
        second.Show(OnSuccess);
        Assert.Equal((BannerPosition.Top, OnSuccess), (Assert.Single(_ads.VisibleBanners).Position, second.Placement));
        first.Hide();   // hiding twice is harmless
        Assert.Single(_ads.VisibleBanners);

        object slotA = new(), slotB = new();
        _ads.ShowIconAd(slotA, IconAnimation.Pulse, true, 27);
        _ads.ShowIconAd(slotA, IconAnimation.Wobble, false, 27);   // the same slot again: still one advert
        // Icon and native adverts are kept apart even under the same slot object, so removing the
        // icon below leaves the native advert in place.
        _ads.ShowNativeAd(slotA, 27);
        _ads.ShowIconAd(slotB, IconAnimation.None, false, 2);
        _ads.RemoveIconAd(slotA);
        Assert.False(_ads.IsIconAdShown(slotA));
        Assert.True(_ads.IsNativeAdShown(slotA));
        Assert.True(_ads.IsIconAdShown(slotB));

        _ads.HideAll();
        Assert.Empty(_ads.VisibleBanners);
        Assert.False(second.IsVisible);
        Assert.False(_ads.IsNativeAdShown(slotA));
        Assert.False(_ads.IsIconAdShown(slotB));
    }

    /// <summary>Records what is drawn: rectangles of every kind, with their colour.</summary>
    sealed class RecordingDraw : IDraw2D
    {
        /// <summary>
        /// Kept in the order of drawing, so a higher index means drawn later and therefore on top.
        /// </summary>
        public readonly List<(string op, RectF r, Color c)> Calls = new();
        public readonly List<string> Texts = new();
        public int ScreenWidth { get; init; } = 1280;
        public int ScreenHeight { get; init; } = 720;
        public void Rect(RectF r, Color c, float rotationDegrees = 0) => Calls.Add(("rect", r, c));
        public void RoundedRect(RectF r, float radius, Color c) => Calls.Add(("rounded", r, c));
        public void RectOutline(RectF r, float thickness, Color c) => Calls.Add(("outline", r, c));
        /// <summary>
        /// Circles, lines and render targets are not recorded, so they can't count as covering an
        /// area.
        /// </summary>
        public void Circle(Vector2 center, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Image(Sprite sprite, RectF r, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1, float rotationDegrees = 0) => Calls.Add(("image", r, tint));
        public void Target(RenderTarget target, RectF r, Color tint) { }
        public void Text(string text, RectF r, float size, Color c, TextAlign align = TextAlign.MiddleCenter, bool wrap = false) => Texts.Add(text);
        /// <summary>
        /// Half the size for each character, with no font needed: 10 characters at size 20 measure
        /// 100 by 20.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(RectF r) { }
        public void PopClip() { }
        /// <summary>
        /// True only when a single recorded call contains the whole area. Several that cover it
        /// together don't count, and colour and transparency are ignored.
        /// </summary>
        public bool Covers(RectF area) => Calls.Exists(c => c.r.X <= area.X && c.r.Y <= area.Y && c.r.Right >= area.Right && c.r.Bottom >= area.Bottom);
    }

    /// <summary>
    /// Runs on a wide and on a tall screen, since the layout is worked out from the width and
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1000)]
    public void Overlays_draw_where_they_belong_above_the_game(int w, int h)
    {
        Assert.Contains(_ads, _world.Drawables.Overlays);
        Assert.True(_ads.SortOrder >= 10_000);
        ((NullHost)_world.Host).ScreenWidth = w;
        ((NullHost)_world.Host).ScreenHeight = h;

        var g = new RecordingDraw { ScreenWidth = w, ScreenHeight = h };
        _ads.Draw(g);
        Assert.Empty(g.Calls);   // nothing to show: nothing drawn

        _ads.CreateBanner(BannerPosition.Top).Show(MainMenu);
        _ads.CreateBanner(BannerPosition.Bottom).Show(OnSuccess);
        var iconArea = new RectF(w - 150, 200, 100, 100);
        _ads.ShowIconAd(this, IconAnimation.None, false, 27, iconArea);
        _ads.Draw(g);
        var top = SimulatedAdvertising.BannerRect(BannerPosition.Top, w, h);
        var bottom = SimulatedAdvertising.BannerRect(BannerPosition.Bottom, w, h);
        Assert.Equal(0, top.Y);
        Assert.Equal(h, bottom.Bottom);
        // A banner must stay under 15 % of the height: 108 on the 720 screen and 150 on the 1000
        // one.
        Assert.True(top.W <= w && top.H < h * 0.15f);
        Assert.True(g.Covers(top) && g.Covers(bottom) && g.Covers(iconArea));
        Assert.False(g.Covers(new RectF(0, 0, w, h)));   // banners leave the game visible

        StartService();
        _ads.LoadRewarded();
        _world.RunFor(1.1f);
        _ads.ShowRewarded(OnReward);
        // Drops the calls of the earlier pass. The banners are still visible and are drawn again,
        // which the stacking check at the end relies on.
        g.Calls.Clear();
        _ads.Draw(g);
        Assert.True(g.Covers(new RectF(0, 0, w, h)));
        var control = Assert.NotNull(_ads.ControlRect);
        Assert.True(control.X >= 0 && control.Y >= 0 && control.Right <= w && control.Bottom <= h);
        Assert.Contains(g.Calls, c => c.r == control);   // the control is drawn where a press finds it
        // No time has run since the show, so the countdown still stands at the full 5 seconds.
        Assert.Contains("Reward in 5 s", g.Texts);
        // The full-screen advert is drawn after, so over, the banners and cards.
        Assert.True(g.Calls.FindIndex(c => c.r == new RectF(0, 0, w, h)) > g.Calls.FindLastIndex(c => c.r == bottom));
    }
}
