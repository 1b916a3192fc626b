using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Effects;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The exit panel on the back key in every scene, and the rate-us panel. One per world, kept
/// across scene loads; a later copy removes itself. While the exit panel is open the game is
/// frozen; No puts back exactly what was there before it opened.
/// </summary>
public sealed class SC_Manager : Component
{
    public const string ObjectName = "SC_Manager";
    /// <summary>Levels unlocked before the player is first asked to rate the game.</summary>
    public const int AskToRateFromLevel = 3;

    /// <summary>The world's manager, or null while there is none.</summary>
    public static SC_Manager? SC_Instance(World world) => world.Services.Get<SC_Manager>();

    public SceneObject? RPU_Root;
    public SceneObject? RPU_Panel;
    public Button? RPU_RateButton;
    public Button? RPU_NotNowButton;
    /// <summary>The rate-us panel's stars, lowest first.</summary>
    public Button?[] RPU_Stars = Array.Empty<Button?>();
    public int LevelsUnlocked;
    public int RPU_LevelsPlayed;
    public bool ShowRateUs = true;
    /// <summary>Stars the player gave, 0 before a star is pressed.</summary>
    public int RPU_Rating;
    public SceneObject? EP_Root;
    public SceneObject? EP_Panel;
    public Button? EP_YesButton;
    public Button? EP_NoButton;
    public GameManager? GM;
    public ThirdPersonController? Player_vTDC;
    public bool isExitCall;
    /// <summary>The store page the Rate control opens.</summary>
    public string RateUrl = "";

    bool _isInstance, _closing;
    // What the exit panel covered, put back by No.
    QuitFreeze? _freeze;
    QuitFreeze Freeze => _freeze ??= new QuitFreeze(World, PutAwayForNewScene);
    bool _controlsShownBefore, _minimapOnBefore;

    public bool IsInstance => _isInstance;
    public bool IsExitPanelOpen => isExitCall;
    public bool IsRateUsOpen => RPU_Root != null && RPU_Root.ActiveSelf;

    public override void Awake()
    {
        if (World.Services.Get<SC_Manager>() != null)
        {
            World.Destroy(Owner);
            return;
        }
        _isInstance = true;
        World.Services.Set(this);
        World.KeepAcrossLoads(Owner);
        RateUsPanelEvent();
    }

    public override void OnDestroy()
    {
        _freeze?.Release();
        if (_isInstance && ReferenceEquals(World.Services.Get<SC_Manager>(), this)) World.Services.Remove<SC_Manager>();
    }

    // The panel asked about a scene that is gone, and its freeze went with it.
    void PutAwayForNewScene()
    {
        StopSequence("ExitAdCall");
        StopSequence("EP_NoEventDelay");
        Adverts.HideBanner(World);
        EP_Panel?.GetComponent<PanelTween>()?.SetOpenImmediate(false);
        EP_Root?.SetActive(false);
        SetExitButtons(false);
        isExitCall = false;
        _closing = false;
        GM = null;
        Player_vTDC = null;
    }

    public override void Update()
    {
        if (!_isInstance || !World.Input.BackPressed) return;
        if (isExitCall) { GameAnalytics.ExitPanelOpened(World); return; }
        if (IsRateUsOpen) { RPU_NotNow(); return; }
        foreach (var taker in World.FindObjectsOfType<IBackKeyTaker>())
            if (taker.TakeBackKey()) return;
        ExitPanelEvent();
    }

    // ---------- exit panel ----------

    public void OnClickExitBtn() => ExitPanelEvent();

    void ExitPanelEvent()
    {
        GameAnalytics.ExitPanelOpened(World);
        if (isExitCall) return;
        isExitCall = true;
        _closing = false;
        EP_Root?.SetActive(true);
        EP_Panel?.GetComponent<PanelTween>()?.Open();
        SetExitButtons(true);
        StartSequence("ExitAdCall", ExitAdCall());

        if (GM == null || !GM.IsActiveAndEnabled) GM = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        var controls = GM?.uicontroller?.controls;
        _controlsShownBefore = controls != null && controls.ActiveSelf;
        controls?.SetActive(false);
        var overlay = Minimap();
        _minimapOnBefore = overlay != null && overlay.Enabled;
        if (overlay != null) overlay.Enabled = false;

        if (Player_vTDC == null || Player_vTDC.IsDestroyed) Player_vTDC = GM?.PlayerController;
        Freeze.Hold(Player_vTDC);
    }

    GUIManager? Minimap() => GM != null && !GM.IsDestroyed ? GM.minimapCam?.GetComponent<GUIManager>() : null;

    void SetExitButtons(bool on)
    {
        if (EP_YesButton != null) EP_YesButton.Interactable = on;
        if (EP_NoButton != null) EP_NoButton.Interactable = on;
    }

    IEnumerator ExitAdCall()
    {
        yield return Wait.Realtime(1f);
        Adverts.Interstitial(World, AdPlacement.AppExit);
        Adverts.Banner(World, AdPlacement.AppExit);
    }

    /// <summary>Yes: the stored progress is written out, then the game closes.</summary>
    public void EP_YesEvent()
    {
        if (!isExitCall) return;
        World.Prefs.Save();
        World.Host.RequestQuit();
    }

    /// <summary>No: the panel closes and the game is as it was before the panel opened.</summary>
    public void EP_NoEvent()
    {
        if (!isExitCall || _closing) return;
        _closing = true;
        SetExitButtons(false);
        // The advert the panel asked for is no longer wanted.
        StopSequence("ExitAdCall");
        Adverts.HideBanner(World);
        EP_Panel?.GetComponent<PanelTween>()?.Close();
        StartSequence("EP_NoEventDelay", EP_NoEventDelay());
    }

    IEnumerator EP_NoEventDelay()
    {
        yield return Wait.Realtime(1f);
        EP_Root?.SetActive(false);
        isExitCall = false;
        _closing = false;
        Freeze.Release();
        if (GM != null && !GM.IsDestroyed)
        {
            if (_controlsShownBefore) GM.uicontroller?.controls?.SetActive(true);
            var overlay = Minimap();
            if (overlay != null && _minimapOnBefore) overlay.Enabled = true;
        }
    }

    // ---------- rate-us panel ----------

    /// <summary>Reads the stored copies again.</summary>
    public void RateUsPanelEvent()
    {
        var prefs = World.Prefs;
        ShowRateUs = prefs.GetInt(StoredKeys.IsShowRateUs, 1) != 0;
        LevelsUnlocked = StoredProgress.LevelsUnlocked(World);
        RPU_LevelsPlayed = prefs.GetInt(StoredKeys.PlayedLevelsCount, 0);
    }

    /// <summary>Shows the rate-us panel when the player may still be asked and has played a few errands.</summary>
    public bool AskToRateIfDue()
    {
        RateUsPanelEvent();
        if (!ShowRateUs || LevelsUnlocked < AskToRateFromLevel || IsRateUsOpen || isExitCall) return false;
        ShowRateUsPanel();
        return true;
    }

    public void ShowRateUsPanel()
    {
        if (RPU_Root == null) return;
        RPU_Rating = 0;
        ShowStars();
        RPU_Root.SetActive(true);
        RPU_Panel?.GetComponent<PanelTween>()?.Open();
        SetRateButtons(true);
    }

    /// <summary>A star of the panel: the rating it gives.</summary>
    public void RPU_SetRating(int stars)
    {
        RPU_Rating = Math.Clamp(stars, 0, RPU_Stars.Length == 0 ? 5 : RPU_Stars.Length);
        ShowStars();
    }

    void ShowStars()
    {
        for (int i = 0; i < RPU_Stars.Length; i++)
        {
            var star = RPU_Stars[i];
            if (star == null || star.Transform.ChildCount == 0) continue;
            // The first child is the lit star.
            star.Transform.GetChild(0).Owner.SetActive(i < RPU_Rating);
        }
    }

    void SetRateButtons(bool on)
    {
        if (RPU_RateButton != null) RPU_RateButton.Interactable = on;
        if (RPU_NotNowButton != null) RPU_NotNowButton.Interactable = on;
    }

    public void RPU_NotNow()
    {
        if (IsSequenceRunning("RPU_NotNowWait") || IsSequenceRunning("RPU_RateUsWait")) return;
        SetRateButtons(false);
        RPU_Panel?.GetComponent<PanelTween>()?.Close();
        StartSequence("RPU_NotNowWait", RPU_NotNowWait());
    }

    IEnumerator RPU_NotNowWait()
    {
        yield return Wait.Realtime(1f);
        RPU_Root?.SetActive(false);
        SetRateButtons(true);
    }

    public void RPU_RateUS()
    {
        if (IsSequenceRunning("RPU_NotNowWait") || IsSequenceRunning("RPU_RateUsWait")) return;
        SetRateButtons(false);
        RPU_Panel?.GetComponent<PanelTween>()?.Close();
        StartSequence("RPU_RateUsWait", RPU_RateUsWait());
    }

    IEnumerator RPU_RateUsWait()
    {
        ShowRateUs = false;
        World.Prefs.SetInt(StoredKeys.IsShowRateUs, 0);
        yield return Wait.Realtime(1f);
        RPU_Root?.SetActive(false);
        SetRateButtons(true);
        Rate();
    }

    void Rate()
    {
        if (!World.Host.OpenUrl(RateUrl)) World.Log.Warn($"link refused: {RateUrl}");
    }
}
