using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>
/// The advert test panel: one button for each kind of advert, and the line that says a rewarded
/// video paid out. For trying the advertising service by hand; only debug runs can open it.
/// </summary>
public sealed class CallAds : Component, IRewardedVideoListener, IOnAdsInitialise
{
    public const string RewardGivenText = "Reward Given via Listener";

    public Text? rewardText;

    public override void OnEnable()
    {
        var ads = AdsManager.Instance(World);
        if (ads != null) ads.AdsInitialiseCallbackObj = this;
    }

    public override void OnDisable()
    {
        var ads = AdsManager.Instance(World);
        if (ads != null && ads.AdsInitialiseCallbackObj == this) ads.AdsInitialiseCallbackObj = null;
    }

    public void Interstitial() => Adverts.Interstitial(World, AdPlacement.MainMenu);
    public void Rewarded() => Adverts.Rewarded(World, this);
    public void Banner() => Adverts.Banner(World, AdPlacement.SelectionScene);
    public void BigBanner() => Adverts.Banner(World, AdPlacement.OnSuccess);

    public void RewardedVideoComplete()
    {
        if (rewardText != null) rewardText.Value = RewardGivenText;
    }

    public void OnAdsInitialise() => Adverts.Banner(World, AdPlacement.MainMenu);
}
