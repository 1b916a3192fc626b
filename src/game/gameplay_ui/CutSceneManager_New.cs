using System.Collections;
using ShadowErrands.Effects;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>What happens when the last cut scene of a chain has played.</summary>
public enum CutSceneEnding
{
    /// <summary>An opening: the player camera comes on and the intro panel opens.</summary>
    OpenIntroPanel,
    /// <summary>A closing scene: the level is completed.</summary>
    CompleteLevel,
}

/// <summary>
/// Plays a level's chain of cut scenes: each is switched on, shows its caption over its camera,
/// fades to black for its black-screen caption and is switched off; after the last one play begins
/// (or, for a closing chain, the level is completed). The chain can be skipped, and the level then
/// starts in the state the full chain would have left it in.
/// </summary>
public sealed class CutSceneManager_New : Component, ICutSceneStarter
{
    public const string ChainSequence = "PlayCutScene";
    public const float BeforeCaption = 1f, CaptionTime = 4f, FadeTime = 2f, BlackCaptionTime = 2f;
    /// <summary>One cut scene from switched on to switched off.</summary>
    public const float SceneLength = BeforeCaption + CaptionTime + FadeTime + BlackCaptionTime;
    /// <summary>The props that only the cut scenes use, switched off when play begins.</summary>
    public const string CutScenePropsName = "CutScenes_Samaan";
    public const string MiniMapCameraName = "MiniMapCamera";
    public const int CompletionDelay = 1;

    public bool hasCutscene { get; set; }
    public SceneObject?[] Intro_CutScenes = Array.Empty<SceneObject?>();
    public SceneObject?[] cutscenes_Texts_Black = Array.Empty<SceneObject?>();
    public SceneObject?[] cutscenes_Texts_Cam = Array.Empty<SceneObject?>();
    public int currentCutScene;
    public int currentText;
    public int currentTextCam;
    public UIController? uicontroller;
    public CutSceneEnding ending = CutSceneEnding.OpenIntroPanel;

    /// <summary>A chain has started and not yet ended.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>The chain has ended (played out, skipped or empty).</summary>
    public bool HasPlayed { get; private set; }
    /// <summary>Told when the chain ends, however it ended.</summary>
    public event Action? ChainEnded;

    // What the running scene has open, so a skip can close exactly that.
    bool _camCaptionOpen, _blackCaptionOn, _fadedDown;
    GameManager? _gm;

    public override void Start() => Bind();

    void Bind()
    {
        uicontroller ??= World.Find(UIController.ObjectName)?.GetComponent<UIController>();
        _gm ??= GetComponent<GameManager>();
    }

    public void StartCutScenes(int cutSceneNo)
    {
        Bind();
        // A second chain would share the counters and leave a black screen or a closed intro.
        if (IsPlaying || HasPlayed)
        {
            World.Log.Write($"cut scenes asked for again (at {cutSceneNo}); the chain plays once");
            return;
        }
        IsPlaying = true;
        HoldPlay(true);
        if (Intro_CutScenes.Length == 0 || cutSceneNo < 0 || cutSceneNo >= Intro_CutScenes.Length || Intro_CutScenes[cutSceneNo] == null)
        {
            if (Intro_CutScenes.Length > 0) World.Log.Warn($"there is no cut scene {cutSceneNo}; the level starts without them");
            EndChain();
            return;
        }
        StartSequence(ChainSequence, PlayCutScene(cutSceneNo));
    }

    IEnumerator PlayCutScene(int n)
    {
        var scene = Intro_CutScenes[n]!;
        scene.SetActive(true);
        yield return Wait.Seconds(BeforeCaption);

        var caption = CamCaption();
        if (caption != null) { TogglePanel(caption); _camCaptionOpen = !_camCaptionOpen; }
        scene.GetComponent<AudioSource>()?.Play();
        yield return Wait.Seconds(CaptionTime);

        if (caption != null) { TogglePanel(caption); _camCaptionOpen = !_camCaptionOpen; }
        ToggleFade();
        yield return Wait.Seconds(FadeTime);

        var black = BlackCaption();
        if (black != null) { black.SetActive(true); _blackCaptionOn = true; }
        yield return Wait.Seconds(BlackCaptionTime);

        if (black != null) { black.SetActive(false); _blackCaptionOn = false; }
        scene.SetActive(false);
        ToggleFade();
        currentCutScene += 1;
        currentText += 1;
        currentTextCam += 1;

        if (currentCutScene >= Intro_CutScenes.Length || Intro_CutScenes[currentCutScene] == null) EndChain();
        else StartSequence(ChainSequence, PlayCutScene(currentCutScene));
    }

    SceneObject? CamCaption() =>
        currentTextCam >= 0 && currentTextCam < cutscenes_Texts_Cam.Length ? cutscenes_Texts_Cam[currentTextCam] : null;

    SceneObject? BlackCaption() =>
        currentText >= 0 && currentText < cutscenes_Texts_Black.Length ? cutscenes_Texts_Black[currentText] : null;

    void ToggleFade()
    {
        TogglePanel(uicontroller?.FadePanel);
        _fadedDown = !_fadedDown;
    }

    /// <summary>
    /// Ends the chain at once: whatever the running scene has open is closed, every scene still to
    /// come finishes its scripted moves, and the level goes on as after the last scene.
    /// </summary>
    public void SkipCutScenes()
    {
        if (!IsPlaying) return;
        StopSequence(ChainSequence);
        if (_camCaptionOpen) { TogglePanel(CamCaption()); _camCaptionOpen = false; }
        if (_blackCaptionOn) { BlackCaption()?.SetActive(false); _blackCaptionOn = false; }
        if (_fadedDown) ToggleFade();
        for (int i = Math.Max(0, currentCutScene); i < Intro_CutScenes.Length; i++)
        {
            var scene = Intro_CutScenes[i];
            if (scene == null) continue;
            foreach (var work in scene.GetComponentsInChildren<CutScenework>(true)) work.Finish();
            scene.SetActive(false);
        }
        int left = Math.Max(0, Intro_CutScenes.Length - currentCutScene);
        currentCutScene += left;
        currentText += left;
        currentTextCam += left;
        World.Log.Write("cut scenes skipped");
        EndChain();
    }

    void EndChain()
    {
        IsPlaying = false;
        HasPlayed = true;
        HoldPlay(false);
        var cam = _gm?.player_Cam?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        var minimap = _gm?.minimapCam ?? World.Find(MiniMapCameraName);
        var overlay = minimap?.GetComponent<GUIManager>();
        if (overlay != null) overlay.Enabled = true;
        World.Find(CutScenePropsName)?.SetActive(false);
        World.Render.Fog = false;
        if (ending == CutSceneEnding.CompleteLevel) _gm?.LevelComplete_Direct(CompletionDelay);
        else uicontroller?.OpenIntroPanel();
        ChainEnded?.Invoke();
    }

    /// <summary>While the scenes play the player stands still, its controls and the minimap are hidden, and its camera is off.</summary>
    void HoldPlay(bool hold)
    {
        uicontroller?.HoldForCutScenes(hold);
        if (!hold) return;
        var cam = _gm?.player_Cam?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = false;
        var overlay = (_gm?.minimapCam ?? World.Find(MiniMapCameraName))?.GetComponent<GUIManager>();
        if (overlay != null) overlay.Enabled = false;
    }

    static void TogglePanel(SceneObject? o)
    {
        if (o == null) return;
        var tween = o.GetComponent<PanelTween>();
        if (tween != null) tween.Toggle();
        else o.SetActive(!o.ActiveSelf);
    }
}
