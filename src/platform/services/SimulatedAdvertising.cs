using System.Globalization;
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>What the simulated service has put on screen, for tests and the developer.</summary>
public enum AdKind { Interstitial, Rewarded, Banner, Icon, Native }

/// <summary>
/// RealTime is the world's unscaled time when the advert was shown, so entries keep advancing while
/// the game is paused.
/// </summary>
public readonly record struct AdShown(AdKind Kind, int Placement, double RealTime);

/// <summary>An advert the game runs for itself (a costume, an errand): what it says and its picture.</summary>
public sealed record HouseAdvert(string Headline, string Line, Sprite? Picture);

/// <summary>
/// The advertising service of this build: adverts are overlays drawn by the game itself. Loads and
/// start-up take a short simulated delay; an interstitial offers its close control after a few
/// seconds; a rewarded video counts down and then reports completion. Everything runs on real
/// (unscaled) time, so adverts work while the game is paused at time scale 0.
/// Pointer input reaches it through <see cref="Click"/> (or <see cref="Close"/> and <see cref="Skip"/>).
/// </summary>
public sealed class SimulatedAdvertising : IAdvertisingService, IWorldSystem, IDrawable2D, IInputOverlay
{
    /// <summary>Above the game's interface.</summary>
    public const int OverlaySortOrder = 30_000;
    const int HistoryLength = 1000;

    /// <summary>
    /// A load moves from Empty to Loading, then to Ready, or back to Empty when it fails. Showing
    /// the advert empties the slot again, so one load serves one show.
    /// </summary>
    enum Slot { Empty, Loading, Ready }

    readonly World _world;
    readonly List<SimulatedBanner> _banners = new();
    readonly List<Card> _cards = new();
    readonly List<AdShown> _history = new();

    /// <summary>
    /// Set by the first Initialize, before the delay has run; IsInitialized follows only when the
    /// delay ends. Two flags are needed so that a second call during the delay does not restart it.
    /// </summary>
    bool _initStarted;
    float _initLeft;
    Slot _interstitial, _rewarded;
    /// <summary>
    /// Seconds left of a load; they mean something only while the matching slot is Loading.
    /// </summary>
    float _interstitialLeft, _rewardedLeft;
    FullScreenAd _showing;
    float _shownFor;
    int _showingPlacement = -1;
    /// <summary>
    /// Turns CanSkip into CanClose for a rewarded video. End leaves it as it was, which is harmless
    /// to both properties because they also test _showing, and Begin clears it for the next advert.
    /// </summary>
    bool _rewardEarned;
    /// <summary>
    /// Built once in Begin, so drawing does not join strings on each frame.
    /// </summary>
    string _placementLabel = "";
    float _clock;
    /// <summary>
    /// The whole second that _countdownText was built for. Countdown never yields a negative
    /// number, so -1 matches nothing and forces a rebuild.
    /// </summary>
    int _countdownCached = -1;
    string _countdownText = "";

    public SimulatedAdvertising(World world)
    {
        _world = world;
        // Registers for drawing only; the caller registers the object for frames and input.
        world.Drawables.Add(this);
    }

    // ---------- a run's starting point ----------

    /// <summary>
    /// What a run depends on here: whether the service has started, what is loaded or loading and
    /// for how long yet, the advert on screen and the pacing clock. A replay starts from it.
    /// </summary>
    public byte[] SaveState()
    {
        var w = new ByteWriter(64);
        w.Bool(_initStarted); w.Float(_initLeft); w.Bool(IsInitialized); w.Bool(UserConsent);
        w.Byte((byte)_interstitial); w.Byte((byte)_rewarded); w.Float(_interstitialLeft); w.Float(_rewardedLeft);
        w.Byte((byte)_showing); w.Float(_shownFor); w.Int(_showingPlacement); w.Bool(_rewardEarned);
        w.Float(_clock); w.Float(_lastInterstitialAt);
        return w.ToArray();
    }

    /// <summary>Takes back a state <see cref="SaveState"/> gave; false (changing nothing) when it cannot be one.</summary>
    public bool RestoreState(byte[] state)
    {
        try
        {
            var r = new ByteReader(state);
            bool initStarted = r.Bool(); float initLeft = r.Float(); bool initialized = r.Bool(); bool consent = r.Bool();
            var interstitial = (Slot)r.Byte(); var rewarded = (Slot)r.Byte(); float iLeft = r.Float(); float rLeft = r.Float();
            var showing = (FullScreenAd)r.Byte(); float shownFor = r.Float(); int placement = r.Int(); bool earned = r.Bool();
            float clock = r.Float(); float last = r.Float();
            if (!Enum.IsDefined(interstitial) || !Enum.IsDefined(rewarded) || !Enum.IsDefined(showing)) return false;
            (_initStarted, _initLeft, IsInitialized, UserConsent) = (initStarted, initLeft, initialized, consent);
            (_interstitial, _rewarded, _interstitialLeft, _rewardedLeft) = (interstitial, rewarded, iLeft, rLeft);
            (_showing, _shownFor, _showingPlacement, _rewardEarned) = (showing, shownFor, placement, earned);
            (_clock, _lastInterstitialAt) = (clock, last);
            _countdownCached = -1;
            _placementLabel = "A simulated advert  ·  placement " + placement.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        catch (EndOfStreamException) { return false; }
    }

    // ---------- tuning (seconds of real time) ----------

    public float InitializeDelay { get; set; } = 0.5f;
    /// <summary>
    /// Copied into the timer when a load is requested, so a change affects the next load. The close
    /// delay and rewarded duration below are read as the advert runs, so changing them also affects
    /// one already on screen.
    /// </summary>
    public float LoadDelay { get; set; } = 1f;
    public float InterstitialCloseDelay { get; set; } = 2f;
    public float RewardedDuration { get; set; } = 5f;
    /// <summary>Every interstitial load fails ("no fill").</summary>
    public bool FailInterstitialLoads { get; set; }
    /// <summary>Every rewarded load fails: the "no video available" path.</summary>
    public bool FailRewardedLoads { get; set; }

    // Networks pace interstitials so a player is not worn out: none early on, then a gap between them.
    /// <summary>Seconds of play, counted from the service's start, before the first interstitial.</summary>
    public float FirstAdAfterPlaySeconds { get; set; } = 120f;
    /// <summary>Least seconds between two interstitials.</summary>
    public float MinSecondsBetweenInterstitials { get; set; } = 180f;
    float _lastInterstitialAt = float.NegativeInfinity;

    /// <summary>What this build's network runs: the game's own adverts, in turn. None leaves the plain card.</summary>
    public IReadOnlyList<HouseAdvert> HouseAdverts { get; set; } = Array.Empty<HouseAdvert>();
    int _houseNext;
    HouseAdvert? _house;

    /// <summary>The house advert on the full-screen card now, if any.</summary>
    public HouseAdvert? ShowingHouseAdvert => _showing == FullScreenAd.None ? null : _house;

    /// <summary>An interstitial asked for now would be held back by the pacing (it stays loaded for later).</summary>
    public bool InterstitialPaced => _clock < FirstAdAfterPlaySeconds - Epsilon
                                     || _clock - _lastInterstitialAt < MinSecondsBetweenInterstitials - Epsilon;

    // ---------- start-up ----------

    public bool IsInitialized { get; private set; }
    public bool UserConsent { get; private set; }
    public event Action? Initialized;

    public void SetUserConsent(bool userConsent) => UserConsent = userConsent;

    /// <summary>
    /// Only the first call counts, and the consent passed to a later one is dropped with it;
    /// SetUserConsent is the way to change the answer. Completion is reported by BeginFrame, even
    /// with a delay of zero.
    /// </summary>
    public void Initialize(bool userConsent)
    {
        if (_initStarted) return;
        _initStarted = true;
        UserConsent = userConsent;
        _initLeft = InitializeDelay;
    }

    // ---------- interstitials and rewarded videos ----------

    public event Action? InterstitialLoaded, InterstitialFailedToLoad, InterstitialClosed;
    public event Action? RewardedLoaded, RewardedFailedToLoad, RewardedCompleted, RewardedClosed;

    /// <summary>
    /// Does nothing while a load is running or an advert is waiting, so repeated requests cannot
    /// restart the timer. A request made before start-up has finished is kept, but its delay does
    /// not run until IsInitialized is true: with the default 0.5 s and 1 s it is ready about 1.5 s
    /// after Initialize.
    /// </summary>
    public void LoadInterstitial()
    {
        if (_interstitial != Slot.Empty) return;
        _interstitial = Slot.Loading;
        _interstitialLeft = LoadDelay;
    }

    public void LoadRewarded()
    {
        if (_rewarded != Slot.Empty) return;
        _rewarded = Slot.Loading;
        _rewardedLeft = LoadDelay;
    }

    /// <summary>
    /// The placement is ignored: there is one slot per kind of full-screen advert, and whatever it
    /// holds can be shown at any placement.
    /// </summary>
    public bool IsInterstitialReady(int placement) => _interstitial == Slot.Ready;
    public bool IsRewardedReady(int placement) => _rewarded == Slot.Ready;
    public bool IsInterstitialLoading => _interstitial == Slot.Loading;
    public bool IsRewardedLoading => _rewarded == Slot.Loading;

    public bool ShowInterstitial(int placement)
    {
        if (_interstitial != Slot.Ready || _showing != FullScreenAd.None || InterstitialPaced) return false;
        _interstitial = Slot.Empty;
        _lastInterstitialAt = _clock;
        Begin(FullScreenAd.Interstitial, placement);
        return true;
    }

    public bool ShowRewarded(int placement)
    {
        if (_rewarded != Slot.Ready || _showing != FullScreenAd.None) return false;
        _rewarded = Slot.Empty;
        Begin(FullScreenAd.Rewarded, placement);
        return true;
    }

    void Begin(FullScreenAd kind, int placement)
    {
        _showing = kind;
        _shownFor = 0;
        _showingPlacement = placement;
        _rewardEarned = false;
        _countdownCached = -1;
        _placementLabel = "A simulated advert  ·  placement " + placement.ToString(CultureInfo.InvariantCulture);
        _house = HouseAdverts.Count > 0 ? HouseAdverts[_houseNext++ % HouseAdverts.Count] : null;
        Remember(kind == FullScreenAd.Interstitial ? AdKind.Interstitial : AdKind.Rewarded, placement);
    }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenAd Showing => _showing;
    public int ShowingPlacement => _showing == FullScreenAd.None ? -1 : _showingPlacement;
    /// <summary>A full-screen advert is up: it takes every pointer press.</summary>
    public bool CoversScreen => _showing != FullScreenAd.None;
    /// <summary>
    /// The tolerance lets a sum of frame times such as 1.99995 count as the full 2 seconds. A
    /// rewarded video becomes closable through the flag instead, so RewardedCompleted is raised
    /// before the player can close it.
    /// </summary>
    public bool CanClose => (_showing == FullScreenAd.Interstitial && _shownFor >= InterstitialCloseDelay - Epsilon)
                            || (_showing == FullScreenAd.Rewarded && _rewardEarned);
    /// <summary>A rewarded video may be left before its end, without the reward.</summary>
    public bool CanSkip => _showing == FullScreenAd.Rewarded && !_rewardEarned;
    /// <summary>Seconds until the close control (interstitial) or the reward (rewarded video); 0 when reached.</summary>
    public float SecondsLeft => _showing switch
    {
        FullScreenAd.Interstitial => MathF.Max(0, InterstitialCloseDelay - _shownFor),
        FullScreenAd.Rewarded => MathF.Max(0, RewardedDuration - _shownFor),
        _ => 0,
    };

    // Frame times summed over a few seconds fall a hair short of the exact total.
    const float Epsilon = 1e-4f;

    /// <summary>Presses the close control; false when none is offered now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        // The kind is kept because End clears _showing. End runs before the event so that a
        // listener can show another advert straight away; ShowInterstitial and ShowRewarded would
        // refuse while this one still counted as showing.
        var kind = _showing;
        End();
        Raise(kind == FullScreenAd.Interstitial ? InterstitialClosed : RewardedClosed, "advert closed");
        return true;
    }

    /// <summary>Leaves a rewarded video before its end: it closes and completion is never reported.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End();
        Raise(RewardedClosed, "rewarded video closed");
        return true;
    }

    void End()
    {
        _showing = FullScreenAd.None;
        _showingPlacement = -1;
        _shownFor = 0;
    }

    /// <summary>The close or skip control on screen, in pixels of the host's screen; null when none is offered.</summary>
    public RectF? ControlRect => CanClose || CanSkip ? ControlRectFor(_world.Host.ScreenWidth, _world.Host.ScreenHeight) : null;

    /// <summary>A pointer press at <paramref name="screenPoint"/>: presses the control when it is hit.
    /// True when the press was taken by a full-screen advert (the game must not see it).</summary>
    public bool Click(Vector2 screenPoint)
    {
        // True is returned even when the press misses the control or nothing can be closed yet, as
        // in an interstitial's first seconds. The hit area comes from ControlRectFor, which
        // DrawFullScreen also uses, so change the control's shape there and both follow.
        if (_showing == FullScreenAd.None) return false;
        if (ControlRect is RectF r && r.Contains(screenPoint))
        {
            if (CanClose) Close();
            else Skip();
        }
        return true;
    }

    /// <summary>
    /// While a full-screen advert is up it has the whole device: a press on its control (or the back
    /// key) closes or skips it, and nothing reaches the game underneath.
    /// </summary>
    public bool TakeInput(IInputDevice device, Vector2 pointer)
    {
        if (_showing == FullScreenAd.None) return false;
        // When the mouse and a key are pressed in the same frame, only the mouse press is handled.
        // Skip refuses by itself when an interstitial cannot be closed yet.
        if (device.IsMousePressed(MouseButton.Left)) Click(pointer);
        else if (device.IsKeyPressed(Key.Escape) || (device.IsPadConnected && device.IsPadPressed(PadButton.East)))
        {
            if (CanClose) Close();
            else Skip();
        }
        // Returned with or without a press, and also in the frame that closed the advert, so the
        // closing press does not fall through to the game.
        return true;
    }

    // ---------- banners, icon and native adverts ----------

    public IBannerView CreateBanner(BannerPosition position = BannerPosition.Bottom) => new SimulatedBanner(this, position);

    int _bannersMade;
    internal int NextBannerIndex() => _bannersMade++;

    /// <summary>
    /// A live view of the service's own list: it changes as banners are shown and hidden, so do not
    /// show or hide banners while enumerating it.
    /// </summary>
    public IReadOnlyList<IBannerView> VisibleBanners => _banners;

    public void ShowIconAd(object slot, IconAnimation animation, bool loopAnimation, int placement, RectF? area = null)
    {
        // Replaces the slot's icon, if any, so a slot holds at most one icon and one native
        // advert. The new card takes the current clock as its start, so showing an icon again
        // restarts its animation.
        RemoveCard(slot, native: false);
        _cards.Add(new Card(slot, false, placement, animation, loopAnimation, area, _clock));
        Remember(AdKind.Icon, placement);
    }

    public void RemoveIconAd(object slot) => RemoveCard(slot, native: false);

    public void ShowNativeAd(object slot, int placement, RectF? area = null)
    {
        RemoveCard(slot, native: true);
        _cards.Add(new Card(slot, true, placement, IconAnimation.None, false, area, _clock));
        Remember(AdKind.Native, placement);
    }

    public void HideNativeAd(object slot) => RemoveCard(slot, native: true);

    public void MoveAd(object slot, RectF area)
    {
        // Moves both the icon and the native advert of a slot when it holds both. An unknown slot
        // changes nothing.
        foreach (var c in _cards) if (ReferenceEquals(c.Slot, slot)) c.Area = area;
    }

    public bool IsIconAdShown(object slot) => FindCard(slot, false) != null;
    public bool IsNativeAdShown(object slot) => FindCard(slot, true) != null;
    /// <summary>Where a shown icon advert was placed; null when it is not shown or has no place of its own.</summary>
    public RectF? IconAdArea(object slot) => FindCard(slot, false)?.Area;

    /// <summary>
    /// Slots are compared by reference, so two distinct objects that are equal by value are still
    /// separate slots.
    /// </summary>
    Card? FindCard(object slot, bool native)
    {
        foreach (var c in _cards) if (ReferenceEquals(c.Slot, slot) && c.Native == native) return c;
        return null;
    }

    void RemoveCard(object slot, bool native)
    {
        var c = FindCard(slot, native);
        if (c != null) _cards.Remove(c);
    }

    public void HideAll()
    {
        // Runs backwards because Hide calls back into BannerHidden, which removes the banner from
        // this list.
        for (int i = _banners.Count - 1; i >= 0; i--) _banners[i].Hide();
        _cards.Clear();
        if (_showing == FullScreenAd.None) return;
        // Loaded adverts stay Ready. A rewarded video closed here before its end raises
        // RewardedClosed without RewardedCompleted.
        var kind = _showing;
        End();
        Raise(kind == FullScreenAd.Interstitial ? InterstitialClosed : RewardedClosed, "advert closed");
    }

    /// <summary>Every advert shown, oldest first (the last thousand).</summary>
    public IReadOnlyList<AdShown> History => _history;

    /// <summary>
    /// Keeps at most HistoryLength entries by dropping the oldest before adding one.
    /// </summary>
    void Remember(AdKind kind, int placement)
    {
        if (_history.Count >= HistoryLength) _history.RemoveAt(0);
        _history.Add(new AdShown(kind, placement, _world.Time.UnscaledTime));
    }

    internal void BannerShown(SimulatedBanner b)
    {
        // A visible banner may be shown again at another placement: it stays in the list once, but
        // the history gains an entry for each call.
        if (!_banners.Contains(b)) _banners.Add(b);
        Remember(AdKind.Banner, b.Placement);
    }

    internal void BannerHidden(SimulatedBanner b) => _banners.Remove(b);

    // ---------- the clock ----------

    public int Order => SystemOrder.Adverts;

    // Before the components' updates, so a request made during frame N starts counting in frame N + 1.
    public void BeginFrame()
    {
        float dt = _world.Time.UnscaledDeltaTime;
        // Card animations are timed against this clock, so it advances whether or not the service
        // has started.
        _clock += dt;

        if (_initStarted && !IsInitialized)
        {
            _initLeft -= dt;
            if (_initLeft <= Epsilon)
            {
                IsInitialized = true;
                Raise(Initialized, "service initialised");
            }
        }

        if (IsInitialized)
        {
            // The subtraction sits behind the Loading test, so an idle slot's timer is left alone.
            // Start-up is handled first, so a waiting load already counts the frame in which the
            // service became ready.
            if (_interstitial == Slot.Loading && (_interstitialLeft -= dt) <= Epsilon)
            {
                bool fail = FailInterstitialLoads;
                // The slot settles before the event is raised. A failure listener therefore finds
                // it Empty and can request a new load, which starts with a fresh delay in a later
                // frame instead of looping here.
                _interstitial = fail ? Slot.Empty : Slot.Ready;
                Raise(fail ? InterstitialFailedToLoad : InterstitialLoaded, "interstitial load");
            }
            if (_rewarded == Slot.Loading && (_rewardedLeft -= dt) <= Epsilon)
            {
                bool fail = FailRewardedLoads;
                _rewarded = fail ? Slot.Empty : Slot.Ready;
                Raise(fail ? RewardedFailedToLoad : RewardedLoaded, "rewarded load");
            }
        }

        if (_showing != FullScreenAd.None)
        {
            _shownFor += dt;
            if (_showing == FullScreenAd.Rewarded && !_rewardEarned && _shownFor >= RewardedDuration - Epsilon)
            {
                // Set before the event so that it is raised once per video and a listener already
                // sees CanClose as true. The video stays up until it is closed.
                _rewardEarned = true;
                Raise(RewardedCompleted, "rewarded video completed");
            }
        }
    }

    /// <summary>
    /// Callers finish their state changes before calling this, so a throwing listener leaves the
    /// service consistent. With RethrowErrors the exception reaches the caller; otherwise it is
    /// logged and the frame goes on.
    /// </summary>
    void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        if (_world.RethrowErrors) { handler(); return; }
        try { handler(); }
        catch (Exception e) { _world.Log.Error($"advertising: a listener of \"{what}\" failed: {e}"); }
    }

    // ---------- drawing ----------

    public int SortOrder => OverlaySortOrder;

    static readonly Color Dim = new(0.03f, 0.04f, 0.07f, 0.9f);
    static readonly Color Paper = Color.Hex("#F4EEE2");
    static readonly Color Ink = Color.Hex("#2B2B35");
    static readonly Color Muted = Color.Hex("#7A7468");
    static readonly Color Accent = Color.Hex("#E8743B");
    static readonly Color Strip = Color.Hex("#2F3A56");
    static readonly Color StripText = Color.Hex("#EDE7DA");
    static readonly Color Track = Color.Hex("#D9D0C0");

    /// <summary>
    /// 8% of the screen height, held between 36 and 80 pixels; the limits take over below a height
    /// of 450 and above 1000.
    /// </summary>
    static float ControlHeight(int h) => Math.Clamp(h * 0.08f, 36f, 80f);

    /// <summary>
    /// Anchored to the top right corner, and wider for the longer skip label. At 1280 by 720 the
    /// height is 57.6 and the margin 23.04, so the close control is 172.8 wide and starts at x =
    /// 1084.16, while the skip control is 241.92 wide.
    /// </summary>
    RectF ControlRectFor(int w, int h)
    {
        float ch = ControlHeight(h);
        float cw = ch * (CanSkip ? 4.2f : 3f);
        float m = ch * 0.4f;
        return new RectF(w - m - cw, m, cw, ch);
    }

    /// <summary>Where a banner at <paramref name="position"/> is drawn on a screen of that size.</summary>
    public static RectF BannerRect(BannerPosition position, int w, int h)
    {
        // At 1280 by 720 this gives a height of 64.8 and a width of 518.4, starting at x = 380.8.
        // On a screen narrower than eight banner heights the banner spans the full width.
        float bh = Math.Clamp(h * 0.09f, 40f, 90f);
        float bw = MathF.Min(w, bh * 8f);
        return new RectF((w - bw) / 2, position == BannerPosition.Top ? 0 : h - bh, bw, bh);
    }

    /// <summary>
    /// Used when no area was given. An icon goes near the right edge with a gap of a quarter of its
    /// size. A native advert goes bottom left, raised by the height of a bottom banner whether or
    /// not one is showing, so the two do not overlap.
    /// </summary>
    static RectF DefaultArea(bool native, int w, int h)
    {
        if (!native)
        {
            float s = Math.Clamp(h * 0.14f, 56f, 128f);
            return new RectF(w - s * 1.25f, h * 0.22f, s, s);
        }
        float nw = MathF.Min(w * 0.34f, 420f), nh = nw * 0.32f;
        float m = nh * 0.15f;
        return new RectF(m, h - BannerRect(BannerPosition.Bottom, w, h).H - nh - m, nw, nh);
    }

    public void Draw(IDraw2D g)
    {
        int w = g.ScreenWidth, h = g.ScreenHeight;
        foreach (var b in _banners)
        {
            var r = BannerRect(b.Position, w, h);
            g.Rect(r, Strip);
            var ad = HouseAdverts.Count > 0 ? HouseAdverts[b.Index % HouseAdverts.Count] : null;
            if (ad?.Picture != null) g.Image(ad.Picture, new RectF(r.X + r.H * 1.15f, r.Y + r.H * 0.05f, r.H * 0.9f, r.H * 0.9f), Color.White);
            g.Text(ad?.Headline ?? "Sponsored  ·  a simulated banner", new RectF(r.X + r.H * 2.1f, r.Y, r.W - r.H * 2.3f, r.H),
                r.H * 0.32f, StripText);
            DrawBadge(g, new RectF(r.X + r.H * 0.2f, r.Y + r.H * 0.25f, r.H * 0.8f, r.H * 0.5f));
        }
        foreach (var c in _cards) DrawCard(g, c, w, h);
        if (_showing != FullScreenAd.None) DrawFullScreen(g, w, h);
    }

    static void DrawBadge(IDraw2D g, RectF r)
    {
        g.RoundedRect(r, r.H * 0.3f, Accent);
        g.Text("AD", r, r.H * 0.7f, Paper);
    }

    void DrawCard(IDraw2D g, Card c, int w, int h)
    {
        // Worked out at each draw, so a card without an area follows a change of screen size.
        var r = c.Area ?? DefaultArea(c.Native, w, h);
        if (c.Native)
        {
            g.RoundedRect(r, r.H * 0.12f, Paper);
            g.RectOutline(r, 2, Track);
            float pad = r.H * 0.12f;
            var icon = new RectF(r.X + pad, r.Y + pad, r.H - 2 * pad, r.H - 2 * pad);
            g.RoundedRect(icon, icon.H * 0.2f, Accent);
            // The upper half of the space right of the icon, with one pad on either side; the
            // second text reuses it moved down by its own height.
            var text = new RectF(icon.Right + pad, r.Y + pad, r.Right - icon.Right - 2 * pad, (r.H - 2 * pad) / 2);
            g.Text("Sponsored", text, text.H * 0.7f, Ink, TextAlign.MiddleLeft);
            g.Text("A simulated native advert", text with { Y = text.Bottom }, text.H * 0.5f, Muted, TextAlign.MiddleLeft);
            return;
        }
        float t = _clock - c.ShownAt;
        // Without looping the motion lasts two seconds, then wave becomes 0 and the icon rests at
        // its plain size and angle. The wave makes 1.2 swings a second, so it first peaks about
        // 0.21 s after the icon is shown.
        bool moving = c.Animation != IconAnimation.None && (c.Loop || t < 2f);
        float wave = moving ? MathF.Sin(t * MathF.Tau * 1.2f) : 0f;
        if (c.Animation == IconAnimation.Pulse) r = r.Inflate(r.W * 0.05f * wave);
        float angle = c.Animation == IconAnimation.Wobble ? 7f * wave : 0f;
        if (angle != 0) g.Rect(r, Accent, angle);
        else g.RoundedRect(r, r.H * 0.22f, Accent);
        g.Text("AD", r, r.H * 0.34f, Paper);
    }

    void DrawFullScreen(IDraw2D g, int w, int h)
    {
        g.Rect(new RectF(0, 0, w, h), Dim);
        float cw = w * 0.62f, chh = h * 0.62f;
        var card = new RectF((w - cw) / 2, (h - chh) / 2, cw, chh);
        g.RoundedRect(card, chh * 0.05f, Paper);
        float line = chh * 0.12f;
        g.Text(_showing == FullScreenAd.Rewarded ? "Rewarded video" : "Advertisement",
            new RectF(card.X, card.Y + line * 0.8f, card.W, line), line * 0.7f, Ink);
        DrawBadge(g, new RectF(card.X + line * 0.4f, card.Y + line * 0.4f, line * 1.1f, line * 0.6f));
        if (_house != null)
        {
            // The game's own advert: its picture on the left, its words beside it.
            float side = MathF.Min(card.H * 0.5f, card.W * 0.34f);
            var pic = new RectF(card.X + card.W * 0.06f, card.Y + line * 1.8f, side, side);
            g.RoundedRect(pic, side * 0.06f, Track);
            if (_house.Picture != null) g.Image(_house.Picture, pic, Color.White);
            var words = new RectF(pic.Right + card.W * 0.05f, pic.Y, card.Right - pic.Right - card.W * 0.09f, side);
            g.Text(_house.Headline, words with { H = line * 1.2f }, line * 0.5f, Ink, TextAlign.UpperLeft, true);
            g.Text(_house.Line, new RectF(words.X, words.Y + line * 1.4f, words.W, side - line * 1.4f), line * 0.36f, Muted, TextAlign.UpperLeft, true);
        }
        else g.Text(_placementLabel, new RectF(card.X, card.Y + line * 1.9f, card.W, line * 0.6f), line * 0.38f, Muted);

        var info = new RectF(card.X, card.Bottom - line * 2.6f, card.W, line);
        if (_showing == FullScreenAd.Rewarded)
        {
            var bar = new RectF(card.X + card.W * 0.1f, card.Bottom - line * 1.2f, card.W * 0.8f, line * 0.22f);
            g.RoundedRect(bar, bar.H / 2, Track);
            float k = RewardedDuration > 0 ? Math.Clamp(_shownFor / RewardedDuration, 0f, 1f) : 1f;
            if (k > 0) g.RoundedRect(bar with { W = bar.W * k }, bar.H / 2, Accent);
            g.Text(_rewardEarned ? "Reward earned!" : Countdown("Reward in "), info, line * 0.5f, Ink);
        }
        else if (!CanClose)
        {
            g.Text(Countdown("You can close this in "), info, line * 0.42f, Muted);
        }

        if (CanClose || CanSkip)
        {
            var r = ControlRectFor(w, h);
            g.RoundedRect(r, r.H * 0.3f, CanClose ? Accent : Muted);
            g.Text(CanClose ? "Close" : "Skip (no reward)", r, r.H * 0.42f, Paper);
        }
    }

    // Rebuilt only when the whole second changes, so a running countdown does not allocate each frame.
    string Countdown(string prefix)
    {
        // Rounds up, so 1.5 s left reads as 2 and 0 appears only at the end. Taking Epsilon off
        // first keeps a remainder such as 1.00005 from reading as 2.
        int s = (int)MathF.Ceiling(SecondsLeft - Epsilon);
        if (s != _countdownCached)
        {
            _countdownCached = s;
            _countdownText = prefix + s.ToString(CultureInfo.InvariantCulture) + " s";
        }
        return _countdownText;
    }

    sealed class Card
    {
        public readonly object Slot;
        public readonly bool Native;
        public readonly int Placement;
        public readonly IconAnimation Animation;
        public readonly bool Loop;
        /// <summary>
        /// Null means the default place, chosen when drawing; MoveAd fills it in later.
        /// </summary>
        public RectF? Area;
        /// <summary>
        /// The service clock when the card was made; animation time is measured from it, so each
        /// icon starts its motion from rest.
        /// </summary>
        public readonly float ShownAt;

        public Card(object slot, bool native, int placement, IconAnimation animation, bool loop, RectF? area, float shownAt)
        {
            Slot = slot; Native = native; Placement = placement; Animation = animation; Loop = loop; Area = area; ShownAt = shownAt;
        }
    }
}

/// <summary>A banner of the simulated service.</summary>
public sealed class SimulatedBanner : IBannerView
{
    readonly SimulatedAdvertising _service;
    internal SimulatedBanner(SimulatedAdvertising service, BannerPosition position)
    {
        _service = service;
        Position = position;
        Index = service.NextBannerIndex();
    }

    /// <summary>Which of the house adverts this banner runs.</summary>
    public int Index { get; }

    public BannerPosition Position { get; }
    /// <summary>
    /// Keeps the last placement after Hide.
    /// </summary>
    public int Placement { get; private set; } = -1;
    public bool IsVisible { get; private set; }

    public void Show(int placement)
    {
        // Must be set before BannerShown, which reads it for the history.
        Placement = placement;
        IsVisible = true;
        _service.BannerShown(this);
    }

    public void Hide()
    {
        // Hiding twice, or before the first Show, does nothing. The same object can be shown again
        // afterwards, since Show adds it back to the service's list.
        if (!IsVisible) return;
        IsVisible = false;
        _service.BannerHidden(this);
    }
}
