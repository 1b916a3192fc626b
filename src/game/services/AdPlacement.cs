namespace ShadowErrands.GameServices;

/// <summary>Where in the game an advert is shown; the numbers are what the service receives.</summary>
public enum AdPlacement
{
    Default = 27,
    MainMenu = 1,
    SelectionScene = 2,
    FinalScene = 3,
    OnSuccess = 4,
    OnFailure = 5,
    OnPause = 6,
    StoreScene = 7,
    Gameplay = 8,
    MidScene1 = 9,
    MidScene2 = 10,
    MidScene3 = 11,
    AppExit = 12,
    LoadingScene1 = 13,
    LoadingScene2 = 14,
    onReward = 15,
}

/// <summary>What callers ask of the single ad manager.</summary>
public interface IAdManagerCalls
{
    void SHOW_INTERTITIAL(AdPlacement placement);
    void SHOW_BANNER(AdPlacement placement);
    void HIDE_BANNER() { }
    /// <summary>Asks for a rewarded video for <paramref name="callingScript"/>, told through <see cref="IRewardedVideoListener"/> when it was watched.</summary>
    void CallRewardedAd(object? callingScript) { }
}

/// <summary>Told when a rewarded video it asked for has been watched to the end.</summary>
public interface IRewardedVideoListener
{
    void RewardedVideoComplete();
}

/// <summary>Told when the advertising service has started.</summary>
public interface IOnAdsInitialise
{
    void OnAdsInitialise();
}

/// <summary>Advert calls that are skipped while no ad manager exists.</summary>
public static class Adverts
{
    public static IAdManagerCalls? Manager(ShadowErrands.Platform.World world) => world.Services.Get<IAdManagerCalls>();

    public static void Interstitial(ShadowErrands.Platform.World world, AdPlacement p) => Manager(world)?.SHOW_INTERTITIAL(p);
    public static void Banner(ShadowErrands.Platform.World world, AdPlacement p) => Manager(world)?.SHOW_BANNER(p);
    public static void HideBanner(ShadowErrands.Platform.World world) => Manager(world)?.HIDE_BANNER();
    public static void Rewarded(ShadowErrands.Platform.World world, object? callingScript) => Manager(world)?.CallRewardedAd(callingScript);
}
