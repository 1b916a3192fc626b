using System.Collections;
using System.Globalization;
using ShadowErrands.Contracts;
using ShadowErrands.GameServices;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The menu scene's controller: main menu, character selection and level selection panels and
/// every change between them, the return from a level, settings, coins, links and the loading of
/// a level. Changes of panel run behind the full-screen fade and the loading screen.
/// </summary>
public sealed class MainMenuController : Component, ICoinDisplay, IBackKeyTaker
{
    public const int GameplayScene = SceneIndex.Gameplay;
    public const string HintsChildName = ObjectNames.Hints;
    /// <summary>The level card's button that starts the level's demo.</summary>
    public const string WatchButtonName = "Watch";
    /// <summary>The level card's button that plays the level's best run again.</summary>
    public const string WatchBestButtonName = "WatchBest";

    /// <summary>The gameplay interface sets this before loading the menu to open at the main menu.</summary>
    public bool isGPtoMM { get => PlayState.Of(World).IsGPtoMM; set => PlayState.Of(World).IsGPtoMM = value; }
    /// <summary>The gameplay interface sets this before loading the menu to open at level selection.</summary>
    public bool isGPtoLS { get => PlayState.Of(World).IsGPtoLS; set => PlayState.Of(World).IsGPtoLS = value; }

    public int LevelsUnlocked;
    public AudioClip? Button_Sound;
    public SceneObject?[] MMItems = Array.Empty<SceneObject?>();
    public SceneObject? MMPanel;
    public SceneObject?[] CSItems = Array.Empty<SceneObject?>();
    public SceneObject? CSPanel;
    public SceneObject? LSPanel;
    public SceneObject? FadePanel;
    public SceneObject?[] allLevels = Array.Empty<SceneObject?>();
    public SceneObject? loading;
    public SceneObject? SettingsPanel;
    /// <summary>The rebinding screen over the settings; it answers the back key itself while open.</summary>
    public SceneObject? RebindPanel;
    public Button? lowQ, highQ;
    public SceneObject? dailyRewardPanel;
    public AudioSource? musicSource;
    public Button? soundBtn, musicBtn;
    /// <summary>The play-data switch; its first child is the "off" mark, like sound and music.</summary>
    public Button? consentBtn;
    public int soundOn = 1, musicOn = 1;
    public Text? menuCoinText, shopCoinText;
    /// <summary>The balance shown on level selection.</summary>
    public Text? levelCoinText;

    /// <summary>Configured addresses of the link controls.</summary>
    public string DeveloperPageUrl = "", StorePageUrl = "", PrivacyPolicyUrl = "";

    static readonly string[] ChangeSequences =
        { "MMToCS", "CSToMM", "direct_mm", "MMToLS", "LSToMM", "CSToLS", "LSToCS", "direct_ls", "LoadingLevel" };

    /// <summary>A change of panel (or the loading of a level) is running; the controls that start one wait for it.</summary>
    public bool IsChangingPanel
    {
        get
        {
            foreach (var name in ChangeSequences) if (IsSequenceRunning(name)) return true;
            return false;
        }
    }

    public override void Start()
    {
        World.Time.TimeScale = 1;
        var prefs = World.Prefs;
        LevelsUnlocked = StoredProgress.LevelsUnlocked(World);
        soundOn = prefs.GetInt(StoredKeys.Sound, StoredKeys.SettingOnDefault);
        musicOn = prefs.GetInt(StoredKeys.Music, StoredKeys.SettingOnDefault);
        CheckAudioSettings();
        ShowConsent();
        UpdateCoins();
        ShowQuality(prefs.GetInt(StoredKeys.Graphics, StoredKeys.GraphicsDefault));

        int open = Math.Min(LevelsUnlocked, allLevels.Length);
        for (int i = 0; i < open; i++)
        {
            var level = allLevels[i];
            if (level == null) continue;
            var button = level.GetComponent<Button>();
            if (button != null) button.Interactable = true;
            if (level.Transform.ChildCount > 0) level.Transform.GetChild(0).Owner.SetActive(false);
            if (World.Services.Has<IDemoPlayer>()) level.Transform.Find(WatchButtonName)?.Owner.SetActive(true);
            if (World.Services.Get<Contracts.IBestRunPlayer>()?.HasBest(i + 1) == true) level.Transform.Find(WatchBestButtonName)?.Owner.SetActive(true);
        }

        bool toMM = isGPtoMM, toLS = isGPtoLS;
        if (!toMM && !toLS)
        {
            Uncover();
            MenuPanels.PlayItems(MMItems);
        }
        else if (toMM && !toLS) StartSequence("direct_mm", direct_mm());
        else if (toLS && !toMM) StartSequence("direct_ls", direct_ls());

        GameAnalytics.MainMenuStart(World);
        Invoke(enableRewardPanel, 2f);
        Adverts.Banner(World, AdPlacement.MainMenu);
    }

    /// <summary>The back key steps back one panel (or closes settings); on the main menu it is the exit panel's.</summary>
    public bool TakeBackKey()
    {
        // The rebinding screen over the settings answers the back key itself.
        if (RebindPanel != null && RebindPanel.ActiveInHierarchy) return true;
        if (SettingsShown) { CloseSettings(); return true; }
        // On its way out already: a second press has nothing more to close.
        if (SettingsPanel != null && SettingsPanel.ActiveSelf) return true;
        // During a change the exit panel opens and the change waits for it, its waits being scaled.
        if (IsChangingPanel) return false;
        if (CSPanel != null && CSPanel.ActiveInHierarchy) { BackToMM(); return true; }
        if (LSPanel != null && LSPanel.ActiveInHierarchy) { BackToCS(); return true; }
        return false;
    }

    // The fade covers the screen when the scene opens; each change says which way it goes.
    void Cover() => MenuPanels.Show(FadePanel, true);
    void Uncover() => MenuPanels.Show(FadePanel, false);
    void Log(string line) => World.Log.Write(line);
    bool AdsAfterFirstLevel => World.Prefs.GetInt(StoredKeys.AdsFrstAttempt, 0) == 1;

    // ---------- controls ----------

    public void PlayButton()
    {
        if (IsChangingPanel) return;
        GameAnalytics.PlayButton(World);
        playClickSound();
        StartSequence("MMToCS", MMToCS());
    }

    public void BackToMM()
    {
        if (IsChangingPanel) return;
        Log("From CharacterSelection to Main Menu");
        playClickSound();
        StartSequence("CSToMM", CSToMM());
    }

    public void SelectButton()
    {
        if (IsChangingPanel) return;
        GameAnalytics.SelectButton(World);
        playClickSound();
        StartSequence("CSToLS", CSToLS());
    }

    public void BackToCS()
    {
        if (IsChangingPanel) return;
        Log("From LevelSelection to CharacterSelection");
        playClickSound();
        StartSequence("LSToCS", LSToCS());
    }

    public void Direct_MM() => StartSequence("direct_mm", direct_mm());
    public void Direct_LS() => StartSequence("direct_ls", direct_ls());

    /// <summary>A level button: <paramref name="levelno"/> is the level number plus 1.</summary>
    public void LoadLevel(int levelno)
    {
        if (IsChangingPanel) return;
        StartSequence("LoadingLevel", LoadingLevel(levelno));
    }

    /// <summary>A level card's watch button: loads the level as <see cref="LoadLevel"/> does, with its bot at the controls.</summary>
    public void WatchLevel(int levelno)
    {
        var demo = World.Services.Get<IDemoPlayer>();
        if (IsChangingPanel || demo == null) return;
        demo.Watch(levelno - 1);
        LoadLevel(levelno);
    }

    /// <summary>A level card's "Watch best" button: loads the level as <see cref="LoadLevel"/> does, playing its best run.</summary>
    public void WatchBest(int levelno)
    {
        var best = World.Services.Get<Contracts.IBestRunPlayer>();
        if (IsChangingPanel || best == null || !best.WatchBest(levelno - 1)) return;
        LoadLevel(levelno);
    }

    /// <summary>The settings control: opens the window, or closes it when it is shown.</summary>
    public void Settings()
    {
        if (SettingsShown) CloseSettings();
        else OpenSettings();
    }

    SceneObject? SettingsBody => SettingsPanel != null && SettingsPanel.Transform.ChildCount > 0 ? SettingsPanel.Transform.GetChild(0).Owner : null;

    /// <summary>The settings window is up, or on its way up (not on its way out).</summary>
    public bool SettingsShown => SettingsPanel != null && SettingsPanel.ActiveSelf && (SettingsBody == null || MenuPanels.IsShown(SettingsBody));

    void OpenSettings()
    {
        if (SettingsPanel == null) return;
        // Opened again while it closes: the cover stays and the window turns back.
        CancelInvoke(disableSettingsPanel);
        SettingsPanel.SetActive(true);
        MenuPanels.Show(SettingsBody, true);
    }

    void CloseSettings()
    {
        if (SettingsPanel == null) return;
        MenuPanels.Show(SettingsBody, false);
        CancelInvoke(disableSettingsPanel);
        Invoke(disableSettingsPanel, 0.5f);
    }

    void disableSettingsPanel() => SettingsPanel?.SetActive(false);

    public void LowQ()
    {
        World.Prefs.SetInt(StoredKeys.Graphics, 0);
        ApplyQuality(World);
        ShowQuality(0);
    }

    public void HighQ()
    {
        World.Prefs.SetInt(StoredKeys.Graphics, 1);
        ApplyQuality(World);
        ShowQuality(1);
    }

    /// <summary>Draws the world as the stored Graphics setting says (0 Low, anything else High).</summary>
    public static void ApplyQuality(World world) =>
        world.Render.Quality = world.Prefs.GetInt(StoredKeys.Graphics, StoredKeys.GraphicsDefault) == 0
            ? GraphicsQuality.Low : GraphicsQuality.High;

    // The chosen quality is the control that cannot be pressed again.
    void ShowQuality(int quality)
    {
        if (lowQ != null) lowQ.Interactable = quality != 0;
        if (highQ != null) highQ.Interactable = quality == 0;
    }

    public void ToggleSound()
    {
        soundOn = soundOn == 1 ? 0 : 1;
        World.Prefs.SetInt(StoredKeys.Sound, soundOn);
        CheckAudioSettings();
    }

    public void ToggleMusic()
    {
        musicOn = musicOn == 1 ? 0 : 1;
        World.Prefs.SetInt(StoredKeys.Music, musicOn);
        CheckAudioSettings();
    }

    /// <summary>Gives or withdraws the consent to keep play data; withdrawing deletes what was kept.</summary>
    public void ToggleConsent()
    {
        ConsentScript.ChangeConsent(World, !ConsentScript.getuserconsent(World.Prefs));
        ShowConsent();
    }

    void ShowConsent() => SetOffMarker(consentBtn, !ConsentScript.getuserconsent(World.Prefs));

    void CheckAudioSettings()
    {
        bool sound = soundOn == 1, music = musicOn == 1;
        var own = GetComponent<AudioSource>();
        if (own != null) own.Volume = sound ? 1 : 0;
        SetOffMarker(soundBtn, !sound);
        if (musicSource != null) musicSource.Volume = music ? 1 : 0;
        SetOffMarker(musicBtn, !music);
        World.Audio.ApplySettings(sound, music);
    }

    static void SetOffMarker(Button? button, bool shown)
    {
        if (button == null || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).Owner.SetActive(shown);
    }

    public void playClickSound()
    {
        if (Button_Sound == null) return;
        GetComponent<AudioSource>()?.PlayOneShot(Button_Sound);
    }

    public void More()
    {
        playClickSound();
        GameAnalytics.MoreGames(World);
        OpenUrl(DeveloperPageUrl);
    }

    public void Rate()
    {
        GameAnalytics.Rate(World);
        playClickSound();
        OpenUrl(StorePageUrl);
    }

    public void PrivacyPolicy()
    {
        playClickSound();
        OpenUrl(PrivacyPolicyUrl);
    }

    public void OpenUrl(string Link)
    {
        if (!World.Host.OpenUrl(Link)) World.Log.Warn($"link refused: {Link}");
    }

    /// <summary>The exit control: the exit panel asks first (without one, the window closes).</summary>
    public void ExitButton()
    {
        var exitPanel = SC_Manager.SC_Instance(World);
        if (exitPanel != null) exitPanel.OnClickExitBtn();
        else World.Host.RequestQuit();
    }

    public void UpdateCoins()
    {
        string coins = StoredProgress.Coins(World.Prefs).ToString(CultureInfo.InvariantCulture);
        if (menuCoinText != null) menuCoinText.Value = coins;
        if (shopCoinText != null) shopCoinText.Value = coins;
        if (levelCoinText != null) levelCoinText.Value = coins;
    }

    Action? _rewardRetry;

    public void enableRewardPanel()
    {
        // A window the player opened first keeps the screen: the prize comes up once it is put away.
        if (SettingsPanel?.ActiveSelf == true || RebindPanel?.ActiveSelf == true) { Invoke(_rewardRetry ??= enableRewardPanel, 0.5f); return; }
        dailyRewardPanel?.SetActive(true);
    }

    // ---------- changes of panel ----------

    IEnumerator MMToCS()
    {
        Log("From Main Menu to CharacterSelection");
        GameAnalytics.MenuToCharacterSelectionFirst(World);
        MenuPanels.PlayItems(MMItems);
        yield return ThroughLoading(MMPanel, CSPanel);
        if (AdsAfterFirstLevel) Adverts.Interstitial(World, AdPlacement.MidScene1);
    }

    IEnumerator CSToMM()
    {
        GameAnalytics.Back(World);
        return Swap(CSPanel, MMPanel, MMItems);
    }

    IEnumerator direct_mm()
    {
        yield return Wait.Seconds(0.1f);
        Uncover();
        yield return Wait.Seconds(0.5f);
        loading?.SetActive(false);
        Cover();
        yield return Wait.Seconds(0.5f);
        MMPanel?.SetActive(true);
        MenuPanels.PlayItems(MMItems);
        isGPtoMM = false;
        SC_Manager.SC_Instance(World)?.AskToRateIfDue();
    }

    IEnumerator CSToLS()
    {
        GameAnalytics.CharacterToLevelSelectionFirst(World);
        yield return ThroughLoading(CSPanel, LSPanel, () => GameAnalytics.CharacterToLevelSelectionLast(World));
        if (Adverts.Manager(World) != null)
        {
            Log("From CharacterSelection to LevelSelection");
            Log("running in CStoLS ad");
            Adverts.Interstitial(World, AdPlacement.SelectionScene);
        }
    }

    IEnumerator LSToCS()
    {
        Log(" From LevelSelection to CharcterController");
        GameAnalytics.Back(World);
        return Swap(LSPanel, CSPanel, CSItems);
    }

    /// <summary>Main menu to level selection; available to the scene, no control of the menu starts it.</summary>
    public IEnumerator MMToLS()
    {
        GameAnalytics.MenuToLevelSelectionFirst(World);
        MenuPanels.PlayItems(MMItems);
        return ThroughLoading(MMPanel, LSPanel, () => GameAnalytics.MenuToLevelSelectionLast(World));
    }

    /// <summary>Level selection to main menu; available to the scene, no control of the menu starts it.</summary>
    public IEnumerator LSToMM() => Swap(LSPanel, MMPanel, MMItems);

    /// <summary>A quick change behind the fade: one second out, the panels swap, the new one's items play in.</summary>
    IEnumerator Swap(SceneObject? from, SceneObject? to, SceneObject?[] items)
    {
        Cover();
        yield return Wait.Seconds(1f);
        from?.SetActive(false);
        to?.SetActive(true);
        MenuPanels.PlayItems(items);
        Uncover();
    }

    /// <summary>
    /// A long change through the loading screen: fade, three seconds of loading in place of
    /// <paramref name="from"/>, fade again into <paramref name="to"/>; <paramref name="revealed"/> runs
    /// as it shows.
    /// </summary>
    IEnumerator ThroughLoading(SceneObject? from, SceneObject? to, Action? revealed = null)
    {
        Cover();
        yield return Wait.Seconds(1f);
        Uncover();
        loading?.SetActive(true);
        from?.SetActive(false);
        yield return Wait.Seconds(3f);
        Cover();
        yield return Wait.Seconds(1f);
        to?.SetActive(true);
        loading?.SetActive(false);
        revealed?.Invoke();
        Uncover();
    }

    IEnumerator direct_ls()
    {
        yield return Wait.Seconds(4f);
        Cover();
        yield return Wait.Seconds(2f);
        loading?.SetActive(false);
        LSPanel?.SetActive(true);
        Uncover();
        isGPtoLS = false;
    }

    IEnumerator LoadingLevel(int levelno)
    {
        Cover();
        yield return Wait.Seconds(1f);
        Uncover();
        LSPanel?.SetActive(false);
        MMPanel?.SetActive(false);
        loading?.SetActive(true);
        var hints = loading?.Transform.Find(HintsChildName)?.Owner.GetComponent<hintLoading>();
        var level = LevelRegistry.Of(World).Get(levelno - 1);
        if (hints != null && level != null) hints.UseLevelHints(level.Hints);
        hints?.StartHints();
        yield return Wait.Seconds(3f);
        if (AdsAfterFirstLevel && Adverts.Manager(World) != null)
        {
            Log("running in MMtoCS ad");
            Adverts.Interstitial(World, AdPlacement.Gameplay);
        }
        PlayState.Of(World).LevelNo = levelno - 1;
        World.Scenes.Load(GameplayScene);
    }
}
