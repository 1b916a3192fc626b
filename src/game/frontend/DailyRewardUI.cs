using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>One day card of the daily reward window, tinted by its state.</summary>
public sealed class DailyRewardUI : Component
{
    public static readonly Color AvailableTint = new(1f, 1f, 1f, 1f);
    public static readonly Color UnavailableTint = new(1f, 1f, 1f, 144f / 255f);

    public Image? imageRewardBackground;
    /// <summary>The prize number the card stands for, from 1.</summary>
    public int day;
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
    /// <summary>Optional: a frame shown around the card of the prize waiting now.</summary>
    public SceneObject? highlight;
    /// <summary>The card of the prize the countdown runs to, while nothing is waiting.</summary>
    public bool isNext;
    /// <summary>Optional: a tick shown on claimed cards.</summary>
    public SceneObject? claimedMark;

    public void Refresh()
    {
        if (imageRewardBackground != null)
        {
            if (state == DailyRewardState.UNCLAIMED_AVAILABLE) imageRewardBackground.Color = AvailableTint;
            else if (state == DailyRewardState.UNCLAIMED_UNAVAILABLE) imageRewardBackground.Color = UnavailableTint;
        }
        highlight?.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE || isNext);
        claimedMark?.SetActive(state == DailyRewardState.CLAIMED);
    }
}
