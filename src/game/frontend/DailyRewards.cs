using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>One prize of the daily list.</summary>
public sealed class Reward
{
    public string unit = "";
    /// <summary>Coins the prize adds; 0 for a prize without an amount.</summary>
    public int reward;
    public Sprite? sprite;
}

public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE = 0,
    UNCLAIMED_UNAVAILABLE = 1,
    CLAIMED = 2,
}

/// <summary>
/// The daily reward: one prize a day, in list order on consecutive days, back to the first after a
/// missed day or the end of the list. Claims are stored in UTC. The clock is the world's
/// <see cref="IWallClock"/>, read every frame and at each check and claim: a claim's stored time and
/// every later comparison come from the one clock, so frames that ran faster or slower than the
/// device's clock can never put a claim ahead of the next start.
/// </summary>
public sealed class DailyRewards : Component
{
    public const string TimeFormat = "O";
    static readonly TimeSpan Day = TimeSpan.FromHours(24);
    /// <summary>
    /// How far ahead a stored claim may be and still count as just now: a device clock corrected
    /// back a little (a time sync) right after a claim.
    /// </summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromMinutes(2);
    /// <summary>Debug offsets beyond this many hours (either way) are taken as this.</summary>
    public const int MaxDebugHours = 24 * 366;

    public DateTime now;
    public bool isInitialized;
    public bool isErrorConnect;
    public string errorMessage = "";
    /// <summary>Told (error, message) once the clock has been read, and again after each return to the foreground.</summary>
    public event Action<bool, string>? onInitialize;
    public List<Reward> rewards = new();
    public DateTime lastRewardTime = DateTime.MinValue;
    public int availableReward;
    public int lastReward;
    /// <summary>Told the number of a prize as it is claimed.</summary>
    public event Action<int>? onClaimPrize;
    public TimeSpan debugTime;
    /// <summary>Whole days since the last claim, from the last check.</summary>
    public int days;

    public override void OnEnable() => World.Focus.Regained += OnFocusRegained;
    public override void OnDisable() => World.Focus.Regained -= OnFocusRegained;

    public override void Start()
    {
        ReadClock();
        isInitialized = true;
        if (isErrorConnect)
        {
            onInitialize?.Invoke(true, errorMessage);
            return;
        }
        int hours = Math.Clamp(World.Prefs.GetInt(StoredKeys.DebugTime, 0), -MaxDebugHours, MaxDebugHours);
        debugTime = TimeSpan.FromHours(hours);
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    public override void Update() => TickTime();

    public void TickTime()
    {
        if (isInitialized) ReadClock();
    }

    void ReadClock() => now = WallClocks.Of(World).UtcNow;

    void OnFocusRegained()
    {
        if (!isInitialized || isErrorConnect) return;
        ReadClock();
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    /// <summary>The reward's clock with the debug offset.</summary>
    public DateTime Clock => SafeAdd(now, debugTime);

    public void CheckRewards()
    {
        ReadClock();
        var prefs = World.Prefs;
        string stored = prefs.GetString(StoredKeys.LastRewardTime, "");
        lastReward = prefs.GetInt(StoredKeys.LastReward, 0);
        if (lastReward < 0 || lastReward > rewards.Count)
        {
            // A history longer than today's list starts the list again.
            World.Log.Warn($"last daily prize {lastReward} is not in the list of {rewards.Count}; starting again");
            lastReward = 0;
        }
        days = 0;
        if (rewards.Count == 0) { availableReward = 0; return; }
        if (string.IsNullOrEmpty(stored))
        {
            // No claim time is no claim, whatever number was left beside it.
            lastRewardTime = DateTime.MinValue;
            lastReward = 0;
            availableReward = 1;
            return;
        }
        bool readable = TryParseTime(stored, out lastRewardTime);
        if (readable && lastRewardTime > Clock && lastRewardTime - Clock <= ClockSlack) lastRewardTime = Clock;
        // Further ahead the claim cannot have happened (a damaged save, or a clock set back):
        // kept, it would hold every prize back until that day comes.
        if (!readable || lastRewardTime > Clock)
        {
            World.Log.Warn($"{(readable ? "last daily claim time in the future" : "unreadable last daily claim time")} \"{LogText.Escape(stored)}\"; treated as never claimed");
            lastRewardTime = DateTime.MinValue;
            lastReward = 0;
            availableReward = 1;
            return;
        }

        var elapsed = Clock - lastRewardTime;
        World.Log.Write(" Last claim was " + ((long)elapsed.TotalHours).ToString(CultureInfo.InvariantCulture) + " hours ago.");
        days = (int)Math.Min(int.MaxValue, Math.Floor(elapsed.TotalHours / 24));
        if (days == 0) availableReward = 0;
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                World.Log.Write(" Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            World.Log.Write(" Prize reset ");
        }
    }

    public void ClaimPrize()
    {
        if (availableReward > 0)
        {
            int day = availableReward;
            ReadClock();
            // The claim is stored before anyone is told, so no listener can be paid twice for it.
            World.Prefs.SetInt(StoredKeys.LastReward, day);
            World.Prefs.SetString(StoredKeys.LastRewardTime, FormatTime(Clock));
            World.Prefs.SetInt(StoredKeys.DebugTime, (int)debugTime.TotalHours);
            World.Log.Write(" Reward [" + day.ToString(CultureInfo.InvariantCulture) + "] Claimed!");
            onClaimPrize?.Invoke(day);
            // Once every listener has paid out: the claim never reaches the disk without its coins.
            World.Prefs.Save();
        }
        else
        {
            World.Log.Error("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>Prize <paramref name="day"/>, counted from 1; null outside the list.</summary>
    public Reward? GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : null;

    /// <summary>Time left until the next prize; at or below zero when one is due.</summary>
    public TimeSpan GetTimeDifference() => Day - (Clock - lastRewardTime);

    /// <summary>Debug controls: move the reward's clock on.</summary>
    public void AddDebugTime(TimeSpan span)
    {
        var limit = TimeSpan.FromHours(MaxDebugHours);
        var t = debugTime + span;
        debugTime = t > limit ? limit : t < -limit ? -limit : t;
    }

    /// <summary>Forgets the claim history (the store cannot delete keys, so they are emptied).</summary>
    public void Reset()
    {
        World.Prefs.SetString(StoredKeys.LastRewardTime, "");
        World.Prefs.SetInt(StoredKeys.LastReward, 0);
        World.Prefs.SetInt(StoredKeys.DebugTime, 0);
        debugTime = TimeSpan.Zero;
        lastRewardTime = DateTime.MinValue;
        lastReward = 0;
    }

    /// <summary>Hours (all of them, not only within the day), minutes and seconds, two digits each.</summary>
    public static string GetFormattedTime(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        long hours = Math.Min(9999, (long)span.TotalHours);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, span.Minutes, span.Seconds);
    }

    public static string FormatTime(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored claim time, with or without an offset, as UTC.</summary>
    public static bool TryParseTime(string text, out DateTime utc)
    {
        if (DateTimeOffset.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t))
        {
            utc = t.UtcDateTime;
            return true;
        }
        utc = DateTime.MinValue;
        return false;
    }

    static DateTime SafeAdd(DateTime t, TimeSpan span)
    {
        if (span > TimeSpan.Zero && t > DateTime.MaxValue - span) return DateTime.MaxValue;
        if (span < TimeSpan.Zero && t < DateTime.MinValue - span) return DateTime.MinValue;
        return t + span;
    }
}
