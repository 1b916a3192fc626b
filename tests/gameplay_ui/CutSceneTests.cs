/*
 * Exercises the chain of cut scenes that opens or closes a level, and the separate get-up scene.
 * The nested Chain class takes the real gameplay scene, adds cameras, captions and a manager
 * before the first frame, and can describe the result as a single string. Tests run the chain to
 * its first scene, let it play, skip it, pause it or start it again, and compare that string or
 * the elapsed time. A scene lasts nine seconds, so a chain of two takes eighteen and then opens
 * the intro panel.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Content.UI;
using ShadowErrands.Effects;
using ShadowErrands.GameplayUI;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

public class CutSceneTests
{
    /// <summary>The real gameplay scene at level 2, given a chain of cut scenes before its first frame.</summary>
    sealed class Chain
    {
        /// <summary>
        /// Built by a field initializer, so the world exists before the constructor body adds
        /// anything to it.
        /// </summary>
        public readonly GameplayFixture F = new(2);
        public CutSceneManager_New Cuts = null!;
        public SceneObject[] Scenes = null!;
        public SceneObject?[] CamCaptions = Array.Empty<SceneObject?>(), BlackCaptions = Array.Empty<SceneObject?>();
        public SceneObject Props = null!;
        public World W => F.World;

        /// <summary>
        /// The number of captions may differ from the number of scenes; tests use that to check a
        /// scene that has no caption of its own, and captions without any scene.
        /// </summary>
        public Chain(int scenes, int camCaptions, int blackCaptions, bool opening = true, CutSceneEnding ending = CutSceneEnding.OpenIntroPanel)
        {
            W.Build(() =>
            {
                var root = F.Manager.Owner.Transform.Parent!.Owner;
                Scenes = new SceneObject[scenes];
                for (int i = 0; i < scenes; i++)
                {
                    Scenes[i] = W.CreateObject("CutScene" + i, root);
                    Scenes[i].AddComponent<Camera>();
                    // Scenes start switched off, so that an active one can only have been turned
                    // on by the chain.
                    Scenes[i].SetActive(false);
                }
                (_, CamCaptions, BlackCaptions) = GameplayCanvas.CutSceneCaptions(W, root,
                    Enumerable.Range(0, camCaptions).Select(i => "over " + i).ToArray(),
                    Enumerable.Range(0, blackCaptions).Select(i => "black " + i).ToArray());
                Props = W.CreateObject(CutSceneManager_New.CutScenePropsName, root);
                Cuts = F.Manager.Owner.AddComponent(new CutSceneManager_New
                {
                    hasCutscene = opening, Intro_CutScenes = Scenes, cutscenes_Texts_Cam = CamCaptions,
                    cutscenes_Texts_Black = BlackCaptions, ending = ending,
                });
            });
            // Fog is turned on here so that "fog False" in the final state shows a real change and
            // not a value that was false from the start.
            W.Render.Fog = true;
        }

        /// <summary>Runs the opening until the first scene is switched on.</summary>
        public Chain ToFirstScene()
        {
            W.RunUntil(() => Scenes[0].ActiveSelf, 10f);
            return this;
        }

        /// <summary>
        /// An open fade panel means the screen is covered in black.
        /// </summary>
        public bool FadeDown => F.UI.FadePanel!.GetComponent<PanelTween>()!.IsOpen;

        /// <summary>Everything a chain leaves behind, to compare a skipped chain with a played one.</summary>
        public string State()
        {
            // Joining the values into one string lets a single assertion compare them together,
            // and a failure shows which one differs. The counters are included because a skip has
            // to advance them as full play would.
            var ui = F.UI;
            var m = F.Manager;
            return string.Join(" ", new object[]
            {
                $"counters {Cuts.currentCutScene}/{Cuts.currentText}/{Cuts.currentTextCam}",
                $"playing {Cuts.IsPlaying}", $"scenes {string.Concat(Scenes.Select(s => s.ActiveSelf ? '1' : '0'))}",
                $"cam {string.Concat(CamCaptions.Select(s => s!.ActiveSelf ? '1' : '0'))}",
                $"black {string.Concat(BlackCaptions.Select(s => s!.ActiveSelf ? '1' : '0'))}",
                $"fade {FadeDown}", $"intro {ui.Tutorial_Intro_Panel!.ActiveSelf} waiting {ui.WaitingForIntro}",
                $"playerCam {m.player_Cam!.GetComponent<Camera>()!.Enabled}",
                $"minimap {m.minimapCam!.GetComponent<GUIManager>()!.Enabled}", $"props {Props.ActiveSelf}",
                $"fog {W.Render.Fog}", $"controls {ui.controls!.ActiveSelf}", $"skip {ui.SkipCutScene_UI!.ActiveSelf}",
                $"frozen {m.PlayerController!.ControllerTimeScale == 0}",
            });
        }
    }

    [Fact]
    public void Two_scenes_with_one_camera_caption_play_for_nine_seconds_each_then_the_intro_opens()
    {
        var c = new Chain(2, camCaptions: 1, blackCaptions: 0).ToFirstScene();
        // Times are measured from the moment the first scene comes on, which leaves out the
        // level's own start-up before it.
        double on = c.W.Time.Time;
        Assert.True(c.Cuts.IsPlaying);
        Assert.True(c.F.UI.SkipCutScene_UI!.ActiveSelf);
        Assert.False(c.F.UI.controls!.ActiveSelf);
        // The player is held through the controller's own time scale, while the world clock keeps
        // running to time the scene.
        Assert.Equal(0, c.F.Manager.PlayerController!.ControllerTimeScale);
        Assert.False(c.F.Manager.minimapCam!.GetComponent<GUIManager>()!.Enabled);

        c.W.RunFor(1.1f);
        Assert.True(c.CamCaptions[0]!.ActiveSelf);
        c.W.RunFor(4.5f);   // 5.6 s: the caption has closed, the screen fades to black
        Assert.False(c.CamCaptions[0]!.ActiveSelf);
        Assert.True(c.FadeDown);
        c.W.RunUntil(() => c.Scenes[1].ActiveSelf, 5f);
        Assert.InRange(c.W.Time.Time - on, 8.98, 9.08);   // each wait ends on a frame
        Assert.False(c.Scenes[0].ActiveSelf);
        Assert.False(c.FadeDown);
        // Two seconds in is a moment when the first scene's caption was showing, so a caption
        // wrongly reused for the second scene would be caught.
        c.W.RunFor(2f);
        Assert.False(c.CamCaptions[0]!.ActiveSelf);   // the second scene has no caption of its own

        c.W.RunUntil(() => c.F.UI.WaitingForIntro, 12f);
        Assert.InRange(c.W.Time.Time - on, 17.98, 18.15);
        // The caption counters reach 2 although there is one camera caption and no black one: they
        // follow the scenes, not the captions. The player is still frozen at this point, and
        // closing the intro panel is what lets go.
        Assert.Equal("counters 2/2/2 playing False scenes 00 cam 0 black  fade False intro True waiting True playerCam True " +
                     "minimap True props False fog False controls True skip False frozen True", c.State());
        c.F.UI.CloseIntroPanel();
        Assert.Equal(1, c.F.Manager.PlayerController!.ControllerTimeScale);
        c.W.RunFor(5f);
        Assert.False(c.W.Render.Fog);
    }

    [Fact]
    public void A_second_start_during_the_chain_is_ignored()
    {
        var c = new Chain(2, 2, 2).ToFirstScene();
        c.W.RunFor(3f);
        // Asks for the first scene while it is playing; the later call, ten seconds in, asks for
        // the second scene during that scene. Neither may restart or double the chain.
        c.Cuts.StartCutScenes(0);
        c.W.RunFor(7f);
        c.Cuts.StartCutScenes(1);
        c.W.RunUntil(() => c.F.UI.WaitingForIntro, 12f);
        c.W.RunFor(2f);   // a second chain would still be toggling things here
        Assert.Equal("counters 2/2/2 playing False scenes 00 cam 00 black 00 fade False intro True waiting True playerCam True " +
                     "minimap True props False fog False controls True skip False frozen True", c.State());
        // Once the chain has played, a new start must switch nothing on and leave the counter at
        // 2.
        c.Cuts.StartCutScenes(0);   // and after the end, too
        c.W.RunFor(2f);
        Assert.False(c.Scenes[0].ActiveSelf);
        Assert.Equal(2, c.Cuts.currentCutScene);
    }

    [Fact]
    public void An_empty_list_opens_the_intro_panel_as_a_level_without_cut_scenes()
    {
        // No scenes but one caption of either kind: the manager must go straight to the ending
        // without indexing into the empty list.
        var c = new Chain(0, 1, 1);
        c.W.RunUntil(() => c.F.UI.WaitingForIntro, 10f);
        Assert.False(c.Cuts.IsPlaying);
        // An empty chain still counts as played, and the camera, fade and clock must be left as in
        // normal play.
        Assert.True(c.Cuts.HasPlayed);
        Assert.False(c.FadeDown);
        Assert.True(c.F.Manager.player_Cam!.GetComponent<Camera>()!.Enabled);
        c.F.UI.CloseIntroPanel();
        Assert.Equal(1, c.W.Time.TimeScale);
        Assert.Equal(1, c.F.Manager.PlayerController!.ControllerTimeScale);
    }

    /// <summary>
    /// Gives 18 cases, three ways at six moments: before the caption at 0.5 s, during it at 3 s, in
    /// the black at 6 and 8 s, then 10 and 16.5 s, which are 1 and 7.5 s into the second scene.
    /// </summary>
    public static IEnumerable<object[]> Skips()
    {
        // when (s after the first scene is on), how
        foreach (var how in new[] { "escape", "pad start", "button" })
            foreach (var at in new[] { 0.5f, 3f, 6f, 8f, 10f, 16.5f })
                yield return new object[] { at, how };
    }

    [Theory]
    [MemberData(nameof(Skips))]
    public void Skipping_anywhere_leaves_the_level_as_the_played_out_chain_does(float at, string how)
    {
        // The expected state comes from a chain played to its end, not from a fixed text, so the
        // two are always judged by the same rules.
        var played = new Chain(2, 2, 2).ToFirstScene();
        played.W.RunUntil(() => played.F.UI.WaitingForIntro, 20f);
        string expected = played.State();

        var c = new Chain(2, 2, 2).ToFirstScene();
        c.W.RunFor(at);
        // Guards the case itself: if the chain were already over, the press would skip nothing and
        // the comparison would prove little.
        Assert.True(c.Cuts.IsPlaying);
        var pad = c.W.Input.Scripted!;
        switch (how)
        {
            case "escape": pad.Press(Key.Escape); break;
            case "pad start": pad.Press(PadButton.Start); break;
            default:
                pad.Click(c.F.UI.SkipCutScene_UI!.GetComponent<UIRect>()!.ScreenRect.Center);
                break;
        }
        c.W.RunFrames(3);
        // The press that skips must be used up by the skip and not open the pause screen as well.
        Assert.False(c.F.UI.IsPaused);
        c.W.RunFor(1f);   // let the fade and caption tweens settle
        Assert.Equal(expected, c.State());
        // Later on (the headless intro has closed by itself in both) nothing of the stopped chain comes back.
        played.W.RunFor(21f);
        // One second less than the played chain, because this one already ran a second after the
        // skip; both are then equally far past the opening of the intro.
        c.W.RunFor(20f);
        Assert.Equal(played.State(), c.State());
    }

    [Fact]
    public void Pausing_holds_the_chain_the_back_key_asks_to_quit_instead_of_skipping_and_resuming_plays_on()
    {
        var c = new Chain(2, 1, 1).ToFirstScene();
        c.W.RunFor(2f);
        c.W.Input.Scripted!.Press(Key.P);
        c.W.RunFrames(2);
        Assert.True(c.F.UI.IsPaused);
        // Thirty seconds is longer than the whole chain, so the first scene still being on proves
        // that the pause stops its waits.
        c.W.RunFor(30f);
        Assert.True(c.Scenes[0].ActiveSelf);
        Assert.True(c.CamCaptions[0]!.ActiveSelf);
        // The pause screen's advert goes first, as a player closes it.
        var ads = c.W.Services.Get<SimulatedAdvertising>()!;
        // The advert may not be closable at this moment, so it is asked first.
        if (ads.CanClose) ads.Close();
        c.W.RunFrames(2);
        // On the pause screen the back key belongs to the exit question, not to the cut scene.
        c.W.Input.Scripted!.Press(Key.Escape);
        c.W.RunFrames(2);
        var exit = SC_Manager.SC_Instance(c.W)!;
        Assert.True(exit.IsExitPanelOpen);
        Assert.True(c.Cuts.IsPlaying);
        Assert.True(c.Scenes[0].ActiveSelf);
        // Answering no closes only the exit question; the pause under it has to stay until
        // ResumeGame.
        exit.EP_NoEvent();
        c.W.RunFor(1.1f);   // the panel's closing second
        Assert.False(exit.IsExitPanelOpen);
        Assert.True(c.F.UI.IsPaused);
        c.F.UI.ResumeGame();
        c.W.RunFrames(2);
        Assert.False(c.F.UI.IsPaused);
        Assert.True(c.Cuts.IsPlaying);
        Assert.False(c.F.UI.controls!.ActiveSelf);           // resuming keeps the scene's hold
        Assert.Equal(0, c.F.Manager.PlayerController!.ControllerTimeScale);
        double resumed = c.W.Time.Time;
        c.W.RunUntil(() => c.F.UI.WaitingForIntro, 20f);
        // The 30 s spent paused must not count: 18 - 2 leaves 16 s, with a little room because
        // waits end on whole frames.
        Assert.InRange(c.W.Time.Time - resumed, 15.95, 16.15);   // 18 s of play in all, 2 of them before the pause
    }

    [Fact]
    public void A_closing_chain_completes_the_level_instead_of_opening_the_intro()
    {
        // With opening false the chain doesn't run by itself, so StartPlaying gets through the
        // normal intro and the test then starts the chain by hand.
        var c = new Chain(1, 1, 1, opening: false, ending: CutSceneEnding.CompleteLevel);
        c.F.StartPlaying();
        c.Cuts.StartCutScenes(0);
        Assert.True(c.Scenes[0].ActiveSelf);
        // Just past the nine seconds of the single scene: the chain has stopped, and no intro may
        // open in the middle of play. The completion panel is then given another 1.2 s to appear.
        c.W.RunFor(9.2f);
        Assert.False(c.Cuts.IsPlaying);
        Assert.False(c.F.UI.WaitingForIntro);
        c.W.RunFor(1.2f);
        Assert.True(c.F.Manager.EndedInSuccess);
        Assert.True(c.F.UI.LevelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void The_get_up_scene_lies_a_second_gets_up_behind_a_quick_fade_and_hands_over_to_the_final_pose()
    {
        var w = Harness.NewWorld();
        Animator anim = null!;
        SceneObject scene = null!, final = null!;
        Image fade = null!;
        w.Build(() =>
        {
            scene = w.CreateObject("Scene");
            var figure = w.CreateObject("Figure", scene);
            anim = figure.AddComponent<Animator>();
            anim.Controller = ShadowErrands.Content.Animation.GetUpAnimation.Build();
            // The pose has a place of its own at (2, 0, 1), so the later check of equal positions
            // shows that the figure was moved there.
            final = w.CreateObject("FinalPose", scene).At(new System.Numerics.Vector3(2, 0, 1));
            final.SetActive(false);
            fade = Gui.Panel(Gui.Canvas(w, "C"), "Fade", UIPlace.Fill, Color.Black);
            fade.Alpha = 0;
            scene.AddComponent(new CutScenework { playerAnim = anim, PlayerFinalPos = final, FadeImg = fade });
            // The scene is switched off while it is being wired up and on again below, so its
            // timing starts from that moment with the references in place.
            scene.SetActive(false);
        });
        scene.SetActive(true);
        w.RunFor(0.5f);
        Assert.Equal("lie", anim.CurrentStateName());
        w.RunFor(0.75f);   // 1.25 s: getting up behind the fade
        Assert.Equal("getup", anim.CurrentStateName());
        Assert.Equal(1f, fade.Alpha, 2);
        w.RunFor(0.5f);    // 1.75 s: standing at the final pose as the screen clears
        Assert.Equal("yawn", anim.CurrentStateName());
        Assert.Equal(final.Transform.Position, anim.Transform.Position);
        Assert.Equal(0f, fade.Alpha, 2);
        Assert.False(final.ActiveSelf);
        w.RunFor(0.8f);    // 2.55 s
        // The animated figure and the final pose trade places: one is shown as the other is
        // hidden, so two figures are never left standing together.
        Assert.True(final.ActiveSelf);
        Assert.False(anim.Owner.ActiveSelf);
    }
}
