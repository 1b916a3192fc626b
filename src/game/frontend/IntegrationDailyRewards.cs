/*
 * Listens for daily reward claims while enabled and adds each prize's amount to an integer kept in
 * the preferences.
 */
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Keeps a running total of every amount claimed from the daily reward, under a key of its own.</summary>
public sealed class IntegrationDailyRewards : Component
{
    public DailyRewards? dailyRewards;

    public override void OnEnable()
    {
        // An assigned source wins, then one on this object, then any in the world, inactive
        // included.
        dailyRewards ??= GetComponent<DailyRewards>() ?? World.FindObjectOfType<DailyRewards>(includeInactive: true);
        if (dailyRewards != null) dailyRewards.onClaimPrize += OnClaimPrize;
    }

    public override void OnDisable()
    {
        if (dailyRewards != null) dailyRewards.onClaimPrize -= OnClaimPrize;
    }

    void OnClaimPrize(int day)
    {
        var prize = dailyRewards?.GetReward(day);
        if (prize == null) return;
        World.Log.Write($"daily prize: {prize.unit} {prize.reward}");
        // Summed as long so a full total stays at the int limit: 2147483647 plus 5 stores
        // 2147483647, not a negative number.
        long total = (long)World.Prefs.GetInt(StoredKeys.MyRewardKey, 0) + prize.reward;
        World.Prefs.SetInt(StoredKeys.MyRewardKey, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }
}
