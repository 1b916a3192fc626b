using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.GameplayUI;

/// <summary>One owner per press in a level: adverts, the exit question, the pause card and the HUD.</summary>
public class InputOwnershipTests
{
    static SC_Manager Exit(World w) => SC_Manager.SC_Instance(w)!;
    static SimulatedAdvertising Ads(World w) => w.Services.Get<SimulatedAdvertising>()!;

    static void Tap(World w, Key k)
    {
        w.Input.Scripted!.Press(k);
        w.RunFrames(2);
    }

    static GameplayFixture Playing()
    {
        var f = new GameplayFixture(1).StartPlaying();
        // A player past the first minutes, so the pause card brings its advert.
        Ads(f.World).Unpaced();
        f.World.RunUntil(() => Ads(f.World).IsInterstitialReady((int)AdPlacement.OnPause), 5f);
        return f;
    }

    // Paused, the card, the frozen clock and the hidden chips always agree.
    static void AssertConsistent(GameplayFixture f, bool paused)
    {
        Assert.Equal(paused, f.UI.IsPaused);
        Assert.Equal(paused, f.UI.PausePanel!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, f.World.Time.TimeScale);
        Assert.Equal(!paused, f.UI.controls!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, f.Manager.PlayerController!.ControllerTimeScale);
        Assert.False(Exit(f.World).IsExitPanelOpen);
    }

    [Theory]
    [InlineData("P", true)]
    [InlineData("P P", false)]
    [InlineData("P P P", true)]
    [InlineData("P P P P", false)]
    [InlineData("Esc", true)]
    [InlineData("Esc P", false)]
    [InlineData("P Esc Esc", true)]         // the exit question, answered No by its back key
    [InlineData("P Esc Esc P", false)]
    [InlineData("P Esc P Esc P", false)]    // P while the question is open belongs to the question: nothing
    public void Any_run_of_pause_resume_and_escape_leaves_one_consistent_state(string keys, bool paused)
    {
        var f = Playing();
        foreach (var k in keys.Split(' '))
        {
            Tap(f.World, k == "P" ? Key.P : Key.Escape);
            f.World.CloseAdverts();
            // The question's own second, in real time, and the advert it asks for then.
            if (k == "Esc") { f.World.RunFor(1.2f); f.World.CloseAdverts(); }
        }
        f.World.RunFor(1.2f);
        f.World.CloseAdverts();
        AssertConsistent(f, paused);
    }

    [Fact]
    public void The_escape_that_closes_an_advert_does_nothing_else()
    {
        var f = Playing();
        Tap(f.World, Key.P);
        Assert.True(Ads(f.World).CoversScreen);
        f.World.RunFor(Ads(f.World).InterstitialCloseDelay + 0.1f);

        // Held over several frames, as a person's key press is.
        var keys = f.World.Input.Scripted!;
        keys.Hold(Key.Escape);
        f.World.RunFrames(6);
        keys.Release(Key.Escape);
        f.World.RunFrames(2);
        Assert.False(Ads(f.World).CoversScreen);
        Assert.False(Exit(f.World).IsExitPanelOpen);
        Assert.True(f.UI.IsPaused);

        // The next press is the game's again.
        Tap(f.World, Key.Escape);
        Assert.True(Exit(f.World).IsExitPanelOpen);
    }

    [Fact]
    public void The_exit_question_in_a_level_is_answered_by_keys_from_its_safe_answer()
    {
        var f = Playing();
        Tap(f.World, Key.P);
        f.World.CloseAdverts();
        Tap(f.World, Key.Escape);
        var exit = Exit(f.World);
        Assert.True(exit.IsExitPanelOpen);
        f.World.RunFrames(1);
        Assert.Same(exit.EP_NoButton, f.World.UIEvents.Selected);
        Tap(f.World, Key.Left);
        Assert.Same(exit.EP_YesButton, f.World.UIEvents.Selected);
        Tap(f.World, Key.Right);
        Assert.Same(exit.EP_NoButton, f.World.UIEvents.Selected);
        // The arrows were the question's: the player did not walk.
        Tap(f.World, Key.Enter);
        f.World.RunFor(1.2f);
        Assert.False(exit.IsExitPanelOpen);
        Assert.True(f.UI.IsPaused);
        // Back on the pause card its first control has the focus again.
        Assert.Equal("ResumeButton", f.World.UIEvents.Selected?.Name);
        Tap(f.World, Key.Enter);
        f.World.RunFor(0.5f);   // the card slides away
        AssertConsistent(f, paused: false);
    }

    [Fact]
    public void A_card_on_top_keeps_the_keys_of_the_controls_under_it()
    {
        var f = Playing();
        var attack = f.World.Find("AttackButton")!.GetComponent<ControlButton>()!;
        var keys = f.World.Input.Scripted!;
        Tap(f.World, Key.P);
        f.World.CloseAdverts();
        keys.Hold(Key.J);
        f.World.RunFrames(3);
        Assert.False(attack.IsHeld);
        keys.Release(Key.J);
        Tap(f.World, Key.P);
        keys.Hold(Key.J);
        f.World.RunFrames(2);
        Assert.True(attack.IsHeld);
    }

    [Fact]
    public void A_punch_with_nobody_in_reach_swings_and_sounds()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var player = f.Manager.player!;
        var audio = player.GetComponent<AudioSource>()!;
        var animator = player.GetComponent<Animator>()!;
        Tap(f.World, Key.J);
        Assert.Equal(1, audio.OneShotCount);

        f.World.RunUntil(() => animator.CurrentStateName(0) == "AttackB", 1f, step: "the swing");
        // It ends and the player is free again, ready for the next one.
        f.World.RunUntil(() => animator.CurrentStateName(0) == ThirdPersonController.FreeMovement, 3f, step: "back to free movement");
        f.World.RunFor(0.5f);
        int sounding = audio.OneShotCount;
        Tap(f.World, Key.J);
        Assert.Equal(sounding + 1, audio.OneShotCount);
        f.World.RunUntil(() => animator.CurrentStateName(0) == "AttackB", 1f, step: "a second swing");
    }
}
