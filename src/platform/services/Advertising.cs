namespace ShadowErrands.Platform;

public enum BannerPosition { Top, Bottom }

/// <summary>How an icon advert moves to draw the eye.</summary>
public enum IconAnimation { None, Pulse, Wobble }

public enum FullScreenAd { None, Interstitial, Rewarded }

/// <summary>A banner the game created; it shows at a placement until hidden.</summary>
public interface IBannerView
{
    BannerPosition Position { get; }
    /// <summary>The placement of the last <see cref="Show"/>; -1 before.</summary>
    int Placement { get; }
    bool IsVisible { get; }
    void Show(int placement);
    void Hide();
}

/// <summary>
/// The advertising service as the game calls it. Placements are the game's own numbers; the
/// service decides what each shows. Loads report back through the events, never from inside the
/// call that asked, so a handler that reloads on failure cannot recurse.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service once; later calls are ignored. <see cref="Initialized"/> follows.</summary>
    void Initialize(bool userConsent);
    /// <summary>The player changed the answer later: adverts from now on follow it.</summary>
    void SetUserConsent(bool userConsent);
    bool IsInitialized { get; }
    event Action? Initialized;

    void LoadInterstitial();
    bool IsInterstitialReady(int placement);
    /// <summary>Shows the loaded interstitial; false (and nothing shown) when none is ready.</summary>
    bool ShowInterstitial(int placement);
    event Action? InterstitialLoaded;
    event Action? InterstitialFailedToLoad;
    event Action? InterstitialClosed;

    void LoadRewarded();
    bool IsRewardedReady(int placement);
    /// <summary>Shows the loaded rewarded video; false when none is ready.</summary>
    bool ShowRewarded(int placement);
    event Action? RewardedLoaded;
    event Action? RewardedFailedToLoad;
    /// <summary>The video was watched to the end: the moment to reward the player.</summary>
    event Action? RewardedCompleted;
    event Action? RewardedClosed;

    /// <summary>A new banner view, hidden until shown.</summary>
    IBannerView CreateBanner(BannerPosition position = BannerPosition.Bottom);

    /// <summary>Shows an icon advert for <paramref name="slot"/> (the interface object that holds it) in
    /// <paramref name="area"/> (screen pixels), or in a corner when no area is given.</summary>
    void ShowIconAd(object slot, IconAnimation animation, bool loopAnimation, int placement, RectF? area = null);
    void RemoveIconAd(object slot);
    void ShowNativeAd(object slot, int placement, RectF? area = null);
    void HideNativeAd(object slot);
    /// <summary>Moves a shown icon or native advert (its interface object moved).</summary>
    void MoveAd(object slot, RectF area);

    /// <summary>Hides every banner, icon and native advert and closes a full-screen advert.</summary>
    void HideAll();
}
