using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>How the opening behaves when nobody is there to press its panel.</summary>
public sealed class OpeningOptions
{
    public bool CloseIntroByItself;

    /// <summary>Whether the intro goes on by itself: as the options say, else only when nobody can press it (no window).</summary>
    public static bool IntroClosesByItself(World world) =>
        world.Services.Get<OpeningOptions>()?.CloseIntroByItself ?? world.Host.IsHeadless;
}

/// <summary>A level's opening with cut scenes (the cut-scene manager on the level manager's object).</summary>
public interface ICutSceneStarter
{
    bool hasCutscene { get; }
    void StartCutScenes(int index);
    /// <summary>A chain is playing now.</summary>
    bool IsPlaying { get; }
    void SkipCutScenes();
}

/// <summary>
/// The in-level interface: opening, pause, end screens and what they store, leaving the level,
/// drive controls, inventory and the hold-interaction progress bar.
/// </summary>
public sealed partial class UIController : Component, ILevelScreens, IWorldScreens, IBackKeyTaker
{
    public const string ObjectName = ObjectNames.UIController;
    public const float OpeningWait = 2.5f;
    public const float HeadlessIntroSeconds = 3f;
    public const int GameplaySceneIndex = SceneIndex.Gameplay;
    public const int MenuSceneIndex = SceneIndex.Menu;

    /// <summary>The car is steered with the steering-wheel controls (kept in the world's play state).</summary>
    public bool isSteering { get => PlayState.Of(World).IsSteering; set => PlayState.Of(World).IsSteering = value; }

    public GameManager? gm;
    public SceneObject? controls;
    public SceneObject? InGameUI;
    public SceneObject? vehicleControls;
    public SceneObject? steerUI_Car;
    public SceneObject? buttonUI_Car;
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
    public SceneObject? PausePanel;
    public SceneObject? FadePanel;
    public SceneObject? levelTitle;
    public SceneObject? Tutorial_Intro_Panel;
    public SceneObject? blockedAreaText;
    public SceneObject? cash_text_UI;
    public SceneObject? people_text_UI;
    public SceneObject? lockPick_Count_UI;
    public Text? throw_Count_UI;
    public Text? gunAmmo_Count_UI;
    public SceneObject? EnterCarDoor_UI;
    public SceneObject? ExitCarDoor_UI;
    public SceneObject? LockPick_UI;
    public SceneObject? InventoryPanel;
    public Image?[] Detail_Section = Array.Empty<Image?>();
    public Sprite? noWeaponImage;
    public AudioClip? buttonPress;
    public SceneObject? InteractionButton;
    public SceneObject? LB_LoadingBarBG;
    public Image? LB_LoadingBarImage;
    public bool LB_Loading;
    public bool LB_LoadingBarFull;
    public float LB_LoadingFillAmount;
    public float LB_tParam;
    public float LB_LoadingBarSpeed = 0.2f;
    /// <summary>The failure card's reason and its hint.</summary>
    public Text? failReasonText, failHintText;
    /// <summary>The win card's coins earned.</summary>
    public Text? winCoinsText;
    /// <summary>Coins the win added (0 before a win, or when nothing was added).</summary>
    public int CoinsEarned { get; private set; }
    /// <summary>The win card's figures of the run (time, sightings, knock-outs, against the records) and its stars.</summary>
    public Text? runFiguresText;
    public Text? runStarsText;
    /// <summary>What the win added to the level's records, once it is won.</summary>
    public RecordNews? Records { get; private set; }

    bool _hasCutscene;
    bool _endShown;
    bool _playing;
    /// <summary>Set while the level waits for the player to close its intro panel.</summary>
    public bool WaitingForIntro { get; private set; }
    /// <summary>The end screen that is open, if any (true: success).</summary>
    public bool? EndScreenShown { get; private set; }

    int LevelNumber => PlayState.Of(World).LevelNo;

    SceneObject? ILevelScreens.cash_text_UI => cash_text_UI;
    SceneObject? ILevelScreens.people_text_UI => people_text_UI;
    SceneObject? ILevelScreens.lockPick_Count_UI => lockPick_Count_UI;
    SceneObject? ILevelScreens.controls => controls;

    SceneObject? IWorldScreens.InGameUI => InGameUI;
    SceneObject? IWorldScreens.InteractionButton => InteractionButton;
    SceneObject? IWorldScreens.ShopPanel => ShopPanel;
    Button? IWorldScreens.ShopBuyButton => ShopBuyButton;
    Text? IWorldScreens.ShopBuyText => ShopBuyText;
    Image? IWorldScreens.ShopPicture => ShopPicture;
    Text? IWorldScreens.ShopTitle => ShopTitle;

    public void StartHoldBar(bool holding)
    {
        LB_LoadingBarFull = false;
        LB_LoadingFillAmount = 0;
        LB_tParam = 0;
        LB_Loading = holding;
        LB_LoadingBarBG?.SetActive(holding);
    }

    public void ClearHoldBar()
    {
        if (LB_LoadingBarImage != null) LB_LoadingBarImage.FillAmount = 0;
        LB_LoadingBarBG?.SetActive(false);
    }

    public override void Start()
    {
        GameAnalytics.GameplayStarted(World, LevelNumber);   // steps 1 and 9 of the start send together
        World.Time.TimeScale = 0;
        World.Prefs.SetInt(StoredKeys.GPToLS, 0);
        gm = World.Find(GameManager.ObjectName)?.GetComponent<GameManager>() ?? gm;
        isSteering = true;
        var title = levelTitle?.GetComponent<Text>();
        if (title != null) title.Value = "Level " + LevelNumber;
        StartSequence("StartingShashka", StartingShashka());
        if (World.Prefs.GetInt(StoredKeys.AdsFrstAttempt, 0) == 0) World.Prefs.SetInt(StoredKeys.AdsFrstAttempt, 1);
    }

    static void TogglePanel(SceneObject? o)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(!o.ActiveSelf);
    }

    void Click()
    {
        if (buttonPress == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(buttonPress, 1f);
    }

    // The start stops the game's clock, so the opening waits in real time; play begins when the
    // player closes the intro panel (or when the cut scenes start).
    IEnumerator StartingShashka()
    {
        var cuts = gm?.Owner.GetComponent<ICutSceneStarter>();
        _hasCutscene = cuts?.hasCutscene ?? false;
        // The title shows over the level itself, dimmed; the cut scenes take the view over when they start.
        SetPlayerCamera(true);
        TogglePanel(levelTitle);
        yield return Wait.Realtime(OpeningWait);
        if (!_hasCutscene)
        {
            TogglePanel(levelTitle);
            levelTitle?.GetComponent<AudioSource>()?.Play();
            yield return Wait.Realtime(OpeningWait);
            TogglePanel(FadePanel);
            SetPlayerCamera(true);
            if (Tutorial_Intro_Panel != null)
            {
                TogglePanel(Tutorial_Intro_Panel);
                WaitingForIntro = true;
                // Nobody can press the panel in a run without a window: go on by itself.
                if (OpeningOptions.IntroClosesByItself(World))
                {
                    yield return Wait.Realtime(HeadlessIntroSeconds);
                    CloseIntroPanel();
                }
            }
            else
            {
                BeginPlay();
            }
        }
        else
        {
            levelTitle?.GetComponent<AudioSource>()?.Play();
            TogglePanel(levelTitle);
            yield return Wait.Realtime(OpeningWait);
            TogglePanel(FadePanel);
            BeginPlay();
            cuts!.StartCutScenes(0);
        }
    }

    void SetPlayerCamera(bool on)
    {
        var cam = gm?.player_Cam?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = on;
    }

    /// <summary>The intro panel's play button: closes it and lets the level run.</summary>
    public void CloseIntroPanel()
    {
        // Under the pause screen the level must not start: its clock would run behind the pause.
        if (!WaitingForIntro || IsPaused) return;
        Click();
        TogglePanel(Tutorial_Intro_Panel);
        WaitingForIntro = false;
        BeginPlay();
    }

    void BeginPlay()
    {
        _playing = true;
        gm?.Figures.Begin(World.Time.Time);
        Adverts.HideBanner(World);
        World.Log.Write("level " + LevelNumber + " playing");
        World.Time.TimeScale = 1;
        gm?.PlayerController?.PauseGame(1);
    }

    // ---------- hold-interaction progress bar ----------

    public override void Update()
    {
        // Keyboard and gamepad players start the level from the intro panel too.
        if (WaitingForIntro && (World.Input.KeyPressed(Key.Enter) || World.Input.Pressed(GameActions.Interact) ||
                                World.Input.Pressed(InputActions.Jump)))
            CloseIntroPanel();
        var cur = gm?.CurrentInteractableObject;
        if (cur == null) return;
        float t = LB_tParam;
        if (LB_Loading)
        {
            if (t < 1 && !LB_LoadingBarFull)
            {
                t += Time.DeltaTime * LB_LoadingBarSpeed;
                LB_tParam = t;
                LB_LoadingFillAmount = MathX.Clamp01(t);
                if (LB_LoadingBarImage != null) LB_LoadingBarImage.FillAmount = LB_LoadingFillAmount;
            }
            else if (t >= 1 && !LB_LoadingBarFull)
            {
                LB_LoadingBarFull = true;
                cur.WorkingOnTable_LB_Complete();
            }
        }
        else if (t <= 0 && !LB_LoadingBarFull)
        {
            LB_LoadingBarBG?.SetActive(false);
            cur.WorkingOnTable_LB_Released();
        }
    }

    // ---------- pause ----------

    /// <summary>The back key pauses a running level; on the pause screen, an end screen or the opening it
    /// belongs to the exit panel.</summary>
    public bool TakeBackKey()
    {
        // During a cut scene the back key skips it.
        if (CutScenePlaying && !IsPaused && !_endShown) { SkipCutScenes(); return true; }
        if (!_playing || WaitingForIntro || _endShown || IsPaused) return false;
        PauseGame();
        return true;
    }

    /// <summary>The pause screen is open.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The pause key and button toggle: a second press resumes rather than stacking a second pause.</summary>
    public void PauseGame()
    {
        if (IsPaused) { ResumeGame(); return; }
        if (_endShown) return;
        IsPaused = true;
        GameAnalytics.PauseStart(World);
        _controlsBeforePause = controls?.ActiveSelf ?? false;
        controls?.SetActive(false);
        World.Time.TimeScale = 0;
        gm?.PlayerController?.PauseGame(0);
        SetCarListener(false);
        Click();
        TogglePanel(PausePanel);
        Adverts.Interstitial(World, AdPlacement.OnPause);
        Adverts.Banner(World, AdPlacement.OnPause);
        GameAnalytics.Paused(World, LevelNumber);
    }

    public void ResumeGame()
    {
        if (!IsPaused) return;
        IsPaused = false;
        GameAnalytics.ResumeStart(World);
        // No banner over the play itself.
        Adverts.HideBanner(World);
        controls?.SetActive(_controlsBeforePause);
        World.Time.TimeScale = 1;
        gm?.PlayerController?.PauseGame(1);
        SetCarListener(true);
        Click();
        TogglePanel(PausePanel);
        if (CutScenePlaying) HoldForCutScenes(true);
        GameAnalytics.Resumed(World, LevelNumber);
    }

    /// <summary>The pause screen's "Save replay": keeps the attempt so far in a file of its own and says where.</summary>
    public void SaveReplay()
    {
        Click();
        var recorder = AttemptRecorder.Of(World);
        string name = "saved-level" + LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-"
                      + WallClocks.Of(World).UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string? error = "nothing is being recorded";
        string? path = recorder?.SaveCopy(name, out error);
        string notice = path != null ? "Replay saved to " + path : "Could not save the replay: " + error;
        LastReplayNotice = notice;
        World.Services.Get<IToast>()?.showToast(notice);
        World.Log.Write(notice);
    }

    /// <summary>What the last "Save replay" said.</summary>
    public string? LastReplayNotice { get; private set; }

    void SetCarListener(bool on)
    {
        var listener = World.Find(ObjectNames.CarCamera)?.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = on;
    }

    // ---------- end screens ----------

    public void LevelComplete()
    {
        if (_endShown) return;   // the first end screen stays; progress is awarded once
        _endShown = true;
        EndScreenShown = true;
        GameAnalytics.CompleteStart(World);
        HideLevelInterface();
        TogglePanel(LevelCompletePanel);

        var prefs = World.Prefs;
        int unlocked = prefs.GetInt(StoredKeys.LevelsUnlocked, StoredKeys.LevelsUnlockedDefaultSuccess);
        if (unlocked <= StoredProgress.UnlockCeiling(World))
            prefs.SetInt(StoredKeys.LevelsUnlocked, Math.Max(unlocked, NextLevelNumber()));
        int coinsBefore = StoredProgress.Coins(prefs);
        if (prefs.HasKey(StoredKeys.EarnedCoins))
            StoredProgress.AddCoins(prefs, 1000);
        CoinsEarned = StoredProgress.Coins(prefs) - coinsBefore;
        // Nothing earned (a save that keeps no coins yet) says nothing rather than "+0".
        if (winCoinsText != null) winCoinsText.Value = CoinsEarned > 0 ? EndCardWords.Coins(CoinsEarned, StoredProgress.Coins(prefs)) : "";
        ShowRecords();

        Adverts.Interstitial(World, AdPlacement.OnSuccess);
        Adverts.Banner(World, AdPlacement.OnSuccess);
        GameAnalytics.Completed(World, LevelNumber);
    }

    public void LevelFailed()
    {
        if (_endShown) return;
        _endShown = true;
        EndScreenShown = false;
        GameAnalytics.FailedStart(World);
        var reason = gm?.FailedBy;
        if (failReasonText != null) failReasonText.Value = EndCardWords.Reason(reason);
        if (failHintText != null) failHintText.Value = EndCardWords.Hint(reason, Errand.Of(gm));
        HideLevelInterface();
        TogglePanel(LevelFailedPanel);
        Adverts.Interstitial(World, AdPlacement.OnFailure);
        Adverts.Banner(World, AdPlacement.OnFailure);
        GameAnalytics.Failed(World, LevelNumber);
    }

    void ShowRecords()
    {
        if (gm == null) return;
        var run = gm.Figures;
        double seconds = run.Seconds(World.Time.Time);
        float par = LevelRegistry.Of(World).Get(LevelNumber)?.ParTime ?? 0;
        // A run a bot or a replay played in part is shown against the records but kept in none.
        var news = run.Assisted
            ? LevelRecords.Beaten(LevelRecords.Read(World.Prefs, LevelNumber), run, seconds, par)
            : LevelRecords.Add(World.Prefs, LevelNumber, run, seconds, par);
        Records = news;
        var (figures, stars) = LevelRecords.WinCard(news, run, seconds);
        if (runFiguresText != null) runFiguresText.Value = figures;
        if (runStarsText != null) runStarsText.Value = stars;
    }

    // The next level of the game; while a number between is not made yet, the one after it.
    int NextLevelNumber()
    {
        var registry = LevelRegistry.Of(World);
        foreach (var level in registry.Levels)
            if (level.Number > LevelNumber) return level.Number;
        return LevelNumber + 1;
    }

    void HideLevelInterface()
    {
        InGameUI?.SetActive(false);
        vehicleControls?.SetActive(false);
        var overlay = gm?.minimapCam?.GetComponent<ShadowErrands.Effects.GUIManager>();
        if (overlay != null) overlay.Enabled = false;
    }

    // ---------- leaving ----------

    public void LoadNextLevel()
    {
        GameAnalytics.NextLevelStart(World);
        Adverts.Banner(World, AdPlacement.MainMenu);
        Click();
        StartSequence("Loading", Leave(toMainMenu: false));
        GameAnalytics.NextLevel(World, LevelNumber);
    }

    IEnumerator Leave(bool toMainMenu)
    {
        var fade = FadePanel?.GetComponent<PanelTween>();
        if (fade != null)
        {
            fade.UseUnscaledTime = true;
            fade.Duration = 1f;
        }
        // The opening only dims the scene; leaving goes fully dark.
        var shade = FadePanel?.GetComponent<Image>();
        if (shade != null) shade.Color = Color.Black;
        TogglePanel(FadePanel);
        yield return Wait.Realtime(2f);
        var state = PlayState.Of(World);
        if (toMainMenu) state.IsGPtoMM = true; else state.IsGPtoLS = true;
        World.Scenes.Load(MenuSceneIndex);
    }

    public void Restart()
    {
        Click();
        Adverts.Banner(World, AdPlacement.MainMenu);
        World.Scenes.Reload();
        GameAnalytics.Restart(World, LevelNumber);
    }

    public void GoToMainMenu()
    {
        Adverts.Banner(World, AdPlacement.MainMenu);
        Click();
        PlayState.Of(World).IsGPtoMM = true;
        World.Scenes.Load(MenuSceneIndex);
        GameAnalytics.BackToMainMenu(World, LevelNumber);
    }

    // ---------- vehicles, inventory, weapon details ----------

    public void ChangeDriveInput()
    {
        if (isSteering)
        {
            isSteering = false;
            steerUI_Car?.SetActive(false);
            buttonUI_Car?.SetActive(true);
        }
        else
        {
            isSteering = true;
            steerUI_Car?.SetActive(true);
            buttonUI_Car?.SetActive(false);
        }
    }

    public void OpenCloseInventory()
    {
        Click();
        if (World.Time.TimeScale != 1)
        {
            gm?.PlayerController?.PauseGame(1);
            World.Time.TimeScale = 1;
        }
        else
        {
            gm?.PlayerController?.PauseGame(0);
            World.Time.TimeScale = 0;
        }
        TogglePanel(InventoryPanel);
    }

    public void CloseAllDetailPanels()
    {
        Click();
        foreach (var img in Detail_Section) img?.Owner.SetActive(false);
    }
}
