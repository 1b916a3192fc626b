/*
 * Shows the state that DailyRewards works out and pays for a claimed prize. UpdateUI has
 * DailyRewards check the stored claim again, then sets the cards, buttons and readyToClaim from
 * the result. While readyToClaim is false, Countdown compares the time left on every Update and
 * calls UpdateUI once it runs out. Claim goes through DailyRewards.ClaimPrize, which calls back
 * into OnClaimPrize, where the coins are added, before it saves the preferences. Subscriptions
 * follow OnEnable and OnDisable, so dailyRewards has to be set before the component is enabled.
 */
using System.Globalization;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The daily reward window: the row of day cards, the claim button, the countdown to the next
/// prize and the pop-up naming the prize; it credits the coins. It opens by itself half a second
/// after the reward has read the clock when a prize is waiting.
/// </summary>
public sealed class DailyRewardsInterface : Component, ICoinDisplay
{
    public const string ReadyText = "You can claim your reward!";
    public const string ComeBackFormat = "Come back in {0} for your next reward";

    public SceneObject? canvas;
    public Text? Coinstext;
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay, buttonAdvanceHour, buttonReset, buttonReloadScene;
    public SceneObject? panelReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose, buttonCloseWindow;
    public Text? textTimeDue;
    /// <summary>
    /// While true, Countdown does nothing; UpdateUI sets it again from the cards.
    /// </summary>
    public bool readyToClaim;
    public bool isRewardAvailableNow;
    public List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards? dailyRewards;
    public int days;

    /// <summary>
    /// Whole seconds last written to textTimeDue; long.MinValue matches no countdown, so it forces
    /// the next write.
    /// </summary>
    long _shownSeconds = long.MinValue;
    /// <summary>
    /// Set when OpenWindow is called before DailyRewards is initialized; OnInitialize then opens
    /// the window and clears it.
    /// </summary>
    bool _openOnInitialize;

    public override void Awake()
    {
        canvas?.SetActive(false);
        dailyRewards ??= GetComponent<DailyRewards>();
    }

    public override void OnEnable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onInitialize += OnInitialize;
        dailyRewards.onClaimPrize += OnClaimPrize;
    }

    public override void OnDisable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onInitialize -= OnInitialize;
        dailyRewards.onClaimPrize -= OnClaimPrize;
    }

    public override void Start()
    {
        panelDebug?.SetActive(isDebug);
        UpdateCoins();
        buttonClose?.Owner.SetActive(false);
        buttonClaim?.OnClick.AddListener(Claim);
        buttonCloseReward?.OnClick.AddListener(CloseReward);
        buttonClose?.OnClick.AddListener(CloseWindow);
        buttonCloseWindow?.OnClick.AddListener(CloseWindow);
        buttonAdvanceDay?.OnClick.AddListener(AdvanceDay);
        buttonAdvanceHour?.OnClick.AddListener(AdvanceHour);
        buttonReset?.OnClick.AddListener(ResetRewards);
        buttonReloadScene?.OnClick.AddListener(() => World.Scenes.Reload());
        UpdateUI();
    }

    public override void Update() => Countdown();

    public bool WindowShown => canvas != null && canvas.ActiveSelf;

    public void UpdateCoins()
    {
        if (Coinstext != null) Coinstext.Value = StoredProgress.Coins(World.Prefs).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Checks the reward again and shows every card, the claim button and the ready text to match.</summary>
    public void UpdateUI()
    {
        if (dailyRewards == null) return;
        dailyRewards.CheckRewards();
        days = dailyRewards.days;
        isRewardAvailableNow = false;
        int count = dailyRewards.rewards.Count;
        // The card the countdown runs to; 0 matches no card, as days count from 1. In a list of 7
        // with nothing waiting, a last prize of 3 gives 4, and a last prize of 7 wraps to 1.
        int next = dailyRewards.availableReward > 0 ? 0 : dailyRewards.lastReward >= count ? 1 : dailyRewards.lastReward + 1;
        foreach (var card in dailyRewardsUI)
        {
            if (card == null) continue;
            card.isNext = card.day == next;
            // With prize 3 waiting and 2 the last claimed, cards 1 and 2 are claimed, 3 is
            // available and the rest are unavailable. After a missed day lastReward is 0, so no
            // card shows as claimed.
            if (card.day == dailyRewards.availableReward)
            {
                card.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                isRewardAvailableNow = true;
            }
            else if (card.day > dailyRewards.lastReward) card.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            else card.state = DailyRewardState.CLAIMED;
            card.Refresh();
        }
        buttonClaim?.Owner.SetActive(isRewardAvailableNow);
        buttonClose?.Owner.SetActive(!isRewardAvailableNow);
        if (isRewardAvailableNow && textTimeDue != null) textTimeDue.Value = ReadyText;
        readyToClaim = isRewardAvailableNow;
        // The ready text may have replaced the countdown, so the next one is written even if its
        // second is unchanged.
        _shownSeconds = long.MinValue;
    }

    void OnInitialize(bool error, string message)
    {
        if (error)
        {
            World.Log.Warn("daily reward: " + message);
            return;
        }
        UpdateUI();
        if (_openOnInitialize)
        {
            _openOnInitialize = false;
            canvas?.SetActive(true);
        }
        else if (readyToClaim)
        {
            // Initialization is announced again on each return to the foreground; cancelling first
            // keeps a single opening pending.
            CancelInvoke(ShowWindowIfReady);
            Invoke(ShowWindowIfReady, 0.5f);
        }
        Countdown();
    }

    void ShowWindowIfReady()
    {
        // Checked again because the prize may have been claimed during the delay.
        if (readyToClaim) canvas?.SetActive(true);
    }

    void Countdown()
    {
        // An empty list never has a prize due, but its unset claim time would read as overdue and
        // run UpdateUI every frame.
        if (readyToClaim || dailyRewards == null || !dailyRewards.isInitialized || dailyRewards.rewards.Count == 0) return;
        var left = dailyRewards.GetTimeDifference();
        // Tested before the window check, so a prize that falls due behind a closed window still
        // updates the cards.
        if (left <= TimeSpan.Zero)
        {
            readyToClaim = true;
            UpdateUI();
            return;
        }
        // The text changes once a second, so it is only built then, and only for an open window.
        if (!WindowShown) return;
        long seconds = (long)left.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (textTimeDue != null)
            textTimeDue.Value = string.Format(CultureInfo.InvariantCulture, ComeBackFormat, DailyRewards.GetFormattedTime(left));
    }

    // ---------- buttons ----------

    public void Claim()
    {
        if (dailyRewards == null) return;
        dailyRewards.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    public void CloseReward()
    {
        panelReward?.SetActive(false);
        canvas?.SetActive(false);
    }

    public void CloseWindow() => canvas?.SetActive(false);

    /// <summary>The menu's daily control: shows the window whether or not a prize is waiting (the countdown then).</summary>
    public void OpenWindow()
    {
        Owner.SetActive(true);
        // The debug offset is loaded in DailyRewards.Start, so until then the request is only
        // remembered.
        if (dailyRewards == null || !dailyRewards.isInitialized)
        {
            _openOnInitialize = true;
            return;
        }
        canvas?.SetActive(true);
        UpdateUI();
        Countdown();
    }

    public void AdvanceDay()
    {
        // Moves the clock but not the stored claim: 5 hours after a claim, one press makes 29
        // hours and the next prize is due; a second makes 53 and the list restarts.
        dailyRewards?.AddDebugTime(TimeSpan.FromDays(1));
        UpdateUI();
    }

    public void AdvanceHour()
    {
        dailyRewards?.AddDebugTime(TimeSpan.FromHours(1));
        UpdateUI();
    }

    public void ResetRewards()
    {
        dailyRewards?.Reset();
        // Lets Countdown run again; with the claim time cleared it finds a prize overdue and
        // refreshes the cards through UpdateUI.
        readyToClaim = false;
    }

    void OnClaimPrize(int day)
    {
        panelReward?.SetActive(true);
        var prize = dailyRewards?.GetReward(day);
        if (prize == null) return;
        if (imageReward != null) imageReward.Sprite = prize.sprite;
        // A prize without an amount is only named; no coins are added.
        if (prize.reward >= 1)
        {
            if (textReward != null) textReward.Value = string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", prize.reward, prize.unit);
            // Stored before the refresh, since UpdateCoins reads the total back from the
            // preferences.
            StoredProgress.AddCoins(World.Prefs, prize.reward);
            CoinDisplays.Refresh(World);
        }
        else
        {
            if (textReward != null) textReward.Value = string.Format(CultureInfo.InvariantCulture, "You got {0}!", prize.unit);
            World.Log.Write("Idhar");
        }
    }
}
