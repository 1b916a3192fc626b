using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>
/// The one ad manager of a world: starts the advertising service (once the consent question is
/// settled, with the stored answer) and the log-event analytics service, keeps an interstitial and
/// a rewarded video loaded, shows adverts at the game's placements and tells the requester of a
/// rewarded video, once, when it was watched to the end. It lives across scene loads; a later copy
/// removes itself.
/// </summary>
public sealed class AdsManager : Component, IAdManagerCalls
{
    public const string ObjectName = "AdsManager";
    public const string LogPrefix = "AdsManager: ";
    public const string NoVideoMessage = "No Video is Availble, Please Try Later.";
    /// <summary>Waits before loading again after a failed load: doubling from the first to the longest.</summary>
    public const float FirstRetryDelay = 2f, LongestRetryDelay = 60f;

    /// <summary>The world's ad manager, or null while there is none.</summary>
    public static AdsManager? Instance(World world) => world.Services.Get<IAdManagerCalls>() as AdsManager;

    /// <summary>Who is told when the rewarded video on screen completes.</summary>
    public IRewardedVideoListener? RewardedcallbackObj;
    /// <summary>Who is told when the service has started.</summary>
    public IOnAdsInitialise? AdsInitialiseCallbackObj;
    /// <summary>The banner shown last, or none.</summary>
    public IBannerView? bannerView;

    IAdvertisingService? _service;
    bool _isInstance, _subscribed, _initRequested;
    readonly Backoff _interstitialRetry = new(), _rewardedRetry = new();
    volatile string? _analyticsError;
    const float ConsentCheckInterval = 0.25f;
    float _consentCheckIn;

    Action? _onInitialised, _onInterstitialLoaded, _onInterstitialFailed, _onInterstitialClosed;
    Action? _onRewardedLoaded, _onRewardedFailed, _onRewardedCompleted, _onRewardedClosed;

    /// <summary>This manager is the world's one (a copy that found another is not).</summary>
    public bool IsInstance => _isInstance;
    /// <summary>The service was asked to start.</summary>
    public bool InitialiseRequested => _initRequested;
    /// <summary>Seconds until the next interstitial load after a failure; 0 when none is waiting.</summary>
    public float InterstitialRetryIn => _interstitialRetry.Left;
    public float RewardedRetryIn => _rewardedRetry.Left;

    /// <summary>What a run depends on here (the service asked to start, the waits before the next loads); a replay starts from it.</summary>
    public byte[] SaveState()
    {
        var w = new ByteWriter(32);
        w.Bool(_initRequested); w.Float(_consentCheckIn);
        var (a, b) = _interstitialRetry.State; w.Float(a); w.Float(b);
        (a, b) = _rewardedRetry.State; w.Float(a); w.Float(b);
        return w.ToArray();
    }

    public bool RestoreState(byte[] state)
    {
        try
        {
            var r = new ByteReader(state);
            bool requested = r.Bool(); float check = r.Float();
            var interstitial = (r.Float(), r.Float());
            var rewarded = (r.Float(), r.Float());
            (_initRequested, _consentCheckIn) = (requested, check);
            _interstitialRetry.State = interstitial;
            _rewardedRetry.State = rewarded;
            return true;
        }
        catch (EndOfStreamException) { return false; }
    }

    public override void Awake()
    {
        if (World.Services.Get<IAdManagerCalls>() != null)
        {
            World.Destroy(Owner);
            return;
        }
        _isInstance = true;
        World.Services.Set<IAdManagerCalls>(this);
        World.KeepAcrossLoads(Owner);
        _service = World.Services.Get<IAdvertisingService>();
    }

    public override void OnEnable()
    {
        if (!_isInstance || _service == null || _subscribed) return;
        _onInitialised ??= InitialiseAds;
        _onInterstitialLoaded ??= _interstitialRetry.Reset;
        _onInterstitialFailed ??= () => _interstitialRetry.Failed();
        _onInterstitialClosed ??= LOAD_INTERSTITIAL;
        _onRewardedLoaded ??= _rewardedRetry.Reset;
        _onRewardedFailed ??= () => _rewardedRetry.Failed();
        _onRewardedCompleted ??= RewardedVideoCompleted;
        _onRewardedClosed ??= RewardedVideoClosed;
        _service.Initialized += _onInitialised;
        _service.InterstitialLoaded += _onInterstitialLoaded;
        _service.InterstitialFailedToLoad += _onInterstitialFailed;
        _service.InterstitialClosed += _onInterstitialClosed;
        _service.RewardedLoaded += _onRewardedLoaded;
        _service.RewardedFailedToLoad += _onRewardedFailed;
        _service.RewardedCompleted += _onRewardedCompleted;
        _service.RewardedClosed += _onRewardedClosed;
        _subscribed = true;
    }

    public override void OnDisable()
    {
        if (!_subscribed || _service == null) return;
        _service.Initialized -= _onInitialised;
        _service.InterstitialLoaded -= _onInterstitialLoaded;
        _service.InterstitialFailedToLoad -= _onInterstitialFailed;
        _service.InterstitialClosed -= _onInterstitialClosed;
        _service.RewardedLoaded -= _onRewardedLoaded;
        _service.RewardedFailedToLoad -= _onRewardedFailed;
        _service.RewardedCompleted -= _onRewardedCompleted;
        _service.RewardedClosed -= _onRewardedClosed;
        _subscribed = false;
    }

    public override void OnDestroy()
    {
        if (_isInstance && ReferenceEquals(World.Services.Get<IAdManagerCalls>(), this)) World.Services.Remove<IAdManagerCalls>();
    }

    public override void Start()
    {
        if (!_isInstance) return;
        var analytics = World.Services.Get<ILogEventAnalytics>();
        if (analytics == null) return;
        // The continuation may run on another thread: it only starts the service or notes the error.
        analytics.CheckDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : AnalyticsDependencyStatus.UnavailableOther;
            if (status == AnalyticsDependencyStatus.Available) analytics.Start();
            else _analyticsError = "Could not resolve all analytics dependencies: " + status;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    public override void Update()
    {
        if (!_isInstance) return;
        if (_analyticsError is { } error) { _analyticsError = null; World.Log.Error(error); }
        if (_service == null) return;
        // The service starts once the player has answered, so it is told the answer. The scene is
        // searched for the question a few times a second, not every frame.
        if (!_initRequested && (_consentCheckIn -= Time.UnscaledDeltaTime) <= 0)
        {
            _consentCheckIn = ConsentCheckInterval;
            if (!ConsentScript.QuestionPending(World)) StartService();
        }
        float dt = Time.UnscaledDeltaTime;
        if (_interstitialRetry.Tick(dt)) LOAD_INTERSTITIAL();
        if (_rewardedRetry.Tick(dt)) LOAD_REWARDED();
    }

    void StartService()
    {
        _initRequested = true;
        _service!.Initialize(ConsentScript.getuserconsent(World.Prefs));
        if (_service.IsInitialized) InitialiseAds();
    }

    // ---------- loads ----------

    public void InitialiseAds()
    {
        LOAD_INTERSTITIAL();
        LOAD_REWARDED();
        AdsInitialiseCallbackObj?.OnAdsInitialise();
    }

    public void LOAD_INTERSTITIAL() => _service?.LoadInterstitial();
    public void LOAD_REWARDED() => _service?.LoadRewarded();

    // ---------- showing ----------

    // Nothing covers the consent question while it is asked.
    bool MayShow => _service != null && !ConsentScript.IsAsking(World);

    public void SHOW_INTERTITIAL(AdPlacement placement) => SHOW_INTERTITIAL((int)placement);

    public void SHOW_INTERTITIAL(int placement)
    {
        if (MayShow && _service!.IsInterstitialReady(placement)) _service.ShowInterstitial(placement);
    }

    public void SHOW_REWARDED(int placement)
    {
        if (MayShow && _service!.IsRewardedReady(placement)) _service.ShowRewarded(placement);
    }

    public void SHOW_BANNER(AdPlacement placement) => SHOW_BANNER((int)placement);

    public void SHOW_BANNER(int placement)
    {
        if (!MayShow) return;
        if (bannerView != null) { bannerView.Hide(); bannerView = null; }
        bannerView = _service!.CreateBanner();
        bannerView.Show(placement);
    }

    public void HIDE_BANNER() => bannerView?.Hide();
    public void HIDE_ALL_ADS() => _service?.HideAll();

    public void CallInterstitialAd(int placement) => SHOW_INTERTITIAL(placement);
    public void CallBannerAd(int placement) => SHOW_BANNER(placement);

    public void ShowIconAd() => IconAdSlot.First(World)?.ShowAd();
    public void HideIconAd() => IconAdSlot.First(World)?.HideAd();

    // ---------- rewarded videos ----------

    /// <summary>
    /// Shows a rewarded video for <paramref name="callingScript"/> when one is ready; otherwise asks
    /// for one and tells the player there is none yet.
    /// </summary>
    public void CallRewardedAd(object? callingScript)
    {
        log("Rewarded Button Clicked... showRewardedVideo");
        int placement = (int)AdPlacement.onReward;
        if (MayShow && _service!.IsRewardedReady(placement))
        {
            if (callingScript != null) RewardedcallbackObj = callingScript as IRewardedVideoListener;
            SHOW_REWARDED(placement);
            return;
        }
        LOAD_REWARDED();
        log("Rewarded Button Clicked... NotRewardedVideoAvailable 4");
        World.Services.Get<IToast>()?.showToast(NoVideoMessage);
    }

    // The listener is paid once for the video it asked for, then forgotten; the next video loads
    // whether or not anyone was listening.
    void RewardedVideoCompleted()
    {
        log("Rewarded Video Complete User Shall be rewarded");
        var listener = RewardedcallbackObj;
        RewardedcallbackObj = null;
        if (listener == null) log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
        else listener.RewardedVideoComplete();
        LOAD_REWARDED();
    }

    // A video left before its end pays nothing and is replaced.
    void RewardedVideoClosed()
    {
        RewardedcallbackObj = null;
        LOAD_REWARDED();
    }

    public void onRewardedVideoCompleted() => World.Log.Write("Reward Given!");

    /// <summary>The test button's analytics event.</summary>
    public void SendTestEvent() => GameAnalytics.TestEvent(World);

    public void log(string message) => World.Log.Write(LogPrefix + message);

    /// <summary>A reload after a failed load waits, longer after each failure in a row, so an offline game does not spin.</summary>
    sealed class Backoff
    {
        float _next = FirstRetryDelay;
        public float Left { get; private set; }
        public (float next, float left) State { get => (_next, Left); set => (_next, Left) = value; }

        public void Failed()
        {
            Left = _next;
            _next = MathF.Min(_next * 2, LongestRetryDelay);
        }

        public void Reset()
        {
            _next = FirstRetryDelay;
            Left = 0;
        }

        /// <summary>True on the frame the wait runs out.</summary>
        public bool Tick(float dt)
        {
            if (Left <= 0) return false;
            Left -= dt;
            if (Left > 0) return false;
            Left = 0;
            return true;
        }
    }
}

/// <summary>Shows an icon advert on its interface object while the object is enabled and the service has started.</summary>
public sealed class IconAdSlot : Component
{
    public AdPlacement placeholderName = AdPlacement.Default;
    public IconAnimation animationType = IconAnimation.Pulse;
    public bool isAnimationInfinite;

    /// <summary>The first icon slot of the world still alive.</summary>
    public static IconAdSlot? First(World world)
    {
        foreach (var s in world.FindObjectsOfType<IconAdSlot>(includeInactive: true)) return s;
        return null;
    }

    IAdvertisingService? Service => World.Services.Get<IAdvertisingService>();

    bool _shown;
    RectF _area;

    public override void OnEnable() => ShowAd();
    public override void OnDisable() => HideAd();

    public void ShowAd()
    {
        var s = Service;
        if (s == null || !s.IsInitialized || Covered()) return;
        _area = Owner.Rect()?.ScreenRect ?? default;
        s.ShowIconAd(this, animationType, isAnimationInfinite, (int)placeholderName, Owner.Rect() != null ? _area : null);
        _shown = true;
    }

    public void HideAd()
    {
        var s = Service;
        _shown = false;
        if (s == null || !s.IsInitialized) return;
        s.RemoveIconAd(this);
    }

    // The service draws over the whole interface, so the advert steps aside while a window opened
    // over its panel covers it, and follows its place when the window is resized.
    public override void LateUpdate()
    {
        var s = Service;
        if (s == null || !s.IsInitialized) return;
        bool covered = Covered();
        if (_shown && covered) HideAd();
        else if (!_shown && !covered) ShowAd();
        else if (_shown && Owner.Rect() is UIRect rect && rect.ScreenRect is var r && r != _area)
        {
            _area = r;
            s.MoveAd(this, r);
        }
    }

    /// <summary>Something outside the slot's own panel takes the pointer somewhere on the slot.</summary>
    bool Covered()
    {
        var rect = Owner.Rect();
        var panel = Owner.Transform.Parent?.Owner;
        if (rect == null || panel == null) return false;
        var r = rect.ScreenRect;
        Span<Vector2> points = stackalloc Vector2[]
        {
            new(r.X + r.W / 2, r.Y + r.H / 2), new(r.X + 1, r.Y + 1), new(r.Right - 1, r.Y + 1),
            new(r.X + 1, r.Bottom - 1), new(r.Right - 1, r.Bottom - 1),
        };
        foreach (var p in points)
        {
            var hit = World.UIEvents.Raycast(p);
            if (hit != null && !hit.Owner.Transform.IsChildOf(panel.Transform)) return true;
        }
        return false;
    }
}

/// <summary>Shows a native advert on its interface object while the object is enabled.</summary>
public sealed class NativeAdSlot : Component
{
    public AdPlacement placeholderName = AdPlacement.Default;

    public override void OnEnable() => World.Services.Get<IAdvertisingService>()?.ShowNativeAd(this, (int)placeholderName, Owner.Rect()?.ScreenRect);
    public override void OnDisable() => World.Services.Get<IAdvertisingService>()?.HideNativeAd(this);
}
