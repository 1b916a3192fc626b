using System.Collections;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>What a watched rewarded video gives.</summary>
public enum RewardType { none = 0, isMoney = 1, isItem = 2, IsLevelUnlocked = 3 }

/// <summary>
/// The gameplay scene's reward giver: asks the ad manager for a video and, when it was watched to
/// the end, pays the level's cash, once per video.
/// </summary>
public sealed class RewardedAdManager : Component, IRewardedVideoListener
{
    public const float CashReward = 50f;

    public RewardType rewardType;
    /// <summary>A watched video waits to be paid.</summary>
    public bool isAdAvailable;
    public GameManager? gm;

    public override void Start() => gm = FindManager();

    GameManager? FindManager() => World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();

    /// <summary>Records what the next watched video pays.</summary>
    public void ShowRewardedAd(RewardType type) => rewardType = type;

    /// <summary>The watch-a-video control: cash for a video.</summary>
    public void WatchVideoForCash()
    {
        ShowRewardedAd(RewardType.isMoney);
        Adverts.Rewarded(World, this);
    }

    public void RewardedVideoComplete()
    {
        isAdAvailable = true;
        StopSequence("GiveReward");
        StartSequence("GiveReward", GiveReward());
    }

    // Real time, so the reward arrives on the pause screen too.
    IEnumerator GiveReward()
    {
        yield return Wait.Realtime(1f);
        if (!isAdAvailable || rewardType != RewardType.isMoney) yield break;
        if (gm == null || gm.IsDestroyed || !gm.IsActiveAndEnabled) gm = FindManager();
        gm?.AddCash(CashReward);
        rewardType = RewardType.none;
        isAdAvailable = false;
    }
}
