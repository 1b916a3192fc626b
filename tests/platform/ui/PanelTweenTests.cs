/*
 * Checks how PanelTween opens and closes a panel by sliding, growing and fading it. ClosedPanel
 * supplies an inactive panel with all three effects; the tests toggle it, run the world for part
 * of the duration and read position, scale, alpha and active state. A panel is active while
 * animating in either direction and is deactivated only when the closing animation ends. The
 * timings are chosen to fall clearly before or after the end, not on it.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class PanelTweenTests
{
    /// <summary>
    /// The panel rests at (0, 20), and slideFrom is an offset from there, so the closed position is
    /// (0, 20 - 300) = (0, -280). The object is deactivated last, once the tween is attached.
    /// </summary>
    static (World w, PanelTween tween, UIRect rect) ClosedPanel(float duration = 0.4f)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var panel = Gui.Panel(canvas, "PausePanel", UIPlace.Center(600, 400));
        panel.Owner.Rect()!.AnchoredPosition = new Vector2(0, 20);
        var tween = panel.WithPanelTween(slideFrom: new Vector2(0, -300), growFrom: 0.5f, fade: true, duration: duration);
        panel.Owner.SetActive(false);
        return (w, tween, panel.Owner.Rect()!);
    }

    [Fact]
    public void Toggle_opens_an_inactive_panel_from_its_closed_pose_even_when_paused()
    {
        var (w, tween, rect) = ClosedPanel();
        // Stops game time. The animation must still run, since by default the tween uses unscaled
        // time.
        w.Time.TimeScale = 0;
        Assert.False(tween.IsOpen);

        tween.Toggle();
        var group = rect.Owner.GetComponent<CanvasGroup>()!;
        Assert.True(rect.Owner.ActiveSelf);
        Assert.True(tween.IsOpen);
        // The closed pose applies within Toggle itself, before any frame, so the panel never shows
        // at its resting place first.
        Assert.Equal(new Vector2(0, -280), rect.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), rect.Scale);
        Assert.Equal(0f, group.Alpha);

        w.RunFor(0.2f);
        Assert.True(tween.IsAnimating);
        // Halfway through 0.4 seconds. The wide range leaves the easing curve free and only
        // demands that the fade is under way.
        Assert.InRange(group.Alpha, 0.05f, 0.99f);
        // Brings the total to 0.45 seconds, just past the duration.
        w.RunFor(0.25f);
        Assert.False(tween.IsAnimating);
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, rect.Scale);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Closing_deactivates_after_the_animation_and_leaves_the_resting_pose_for_next_time()
    {
        var (w, tween, rect) = ClosedPanel();
        int opened = 0, closed = 0;
        tween.OnOpened.AddListener(() => opened++);
        tween.OnClosed.AddListener(() => closed++);
        tween.Open();
        w.RunFor(0.5f);
        Assert.Equal(1, opened);

        tween.Toggle();
        Assert.False(tween.IsOpen);
        w.RunFor(0.2f);
        Assert.True(rect.Owner.ActiveSelf);   // still animating out
        w.RunFor(0.25f);
        Assert.False(rect.Owner.ActiveSelf);
        Assert.Equal(1, closed);
        // The pose is restored once the panel is hidden, so code that activates the object
        // directly finds it in place and opaque.
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
        Assert.Equal(1f, rect.Owner.GetComponent<CanvasGroup>()!.Alpha);

        // Closing a closed panel does nothing.
        tween.Close();
        w.RunFor(0.5f);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_toggle_during_the_animation_turns_it_around_without_the_old_ending()
    {
        var (w, tween, rect) = ClosedPanel();
        int closed = 0;
        tween.OnClosed.AddListener(() => closed++);
        tween.Toggle();
        w.RunFor(0.5f);
        tween.Toggle();          // closing...
        w.RunFor(0.2f);
        // Sampled to prove that closing had really begun to move the panel; otherwise the reversal
        // below would test nothing.
        var midway = rect.AnchoredPosition;
        tween.Toggle();          // ...and open again before it ends
        // Long enough for the reopening and for the abandoned close. Were its ending still
        // pending, it would hide the panel and raise closed to 1.
        w.RunFor(1f);
        Assert.NotEqual(new Vector2(0, 20), midway);
        Assert.True(rect.Owner.ActiveSelf);
        Assert.True(tween.IsOpen);
        Assert.Equal(0, closed);
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void Duration_and_time_source_are_settable()
    {
        var (w, tween, rect) = ClosedPanel();
        tween.Duration = 1f;
        tween.UseUnscaledTime = false;
        w.Time.TimeScale = 0;
        tween.Toggle();
        // Twice the new duration of 1 second, so only the stopped game clock can explain an
        // unfinished animation.
        w.RunFor(2f);
        // On game time a paused game holds the panel where it starts.
        Assert.True(tween.IsAnimating);
        Assert.Equal(new Vector2(0, -280), rect.AnchoredPosition);

        w.Time.TimeScale = 1;
        // The paused 2 seconds do not count: 0.9 is still short of 1, and the further 0.15 makes
        // 1.05 and ends it.
        w.RunFor(0.9f);
        Assert.True(tween.IsAnimating);
        w.RunFor(0.15f);
        Assert.False(tween.IsAnimating);
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void A_panel_tween_with_no_animation_just_switches_the_object()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var panel = Gui.Panel(canvas, "panel", UIPlace.Fill);
        var tween = panel.WithPanelTween();
        Assert.True(tween.IsOpen);
        tween.Toggle();
        // With no effects to play, closing takes hold inside Toggle, without waiting for a frame.
        Assert.False(panel.Owner.ActiveSelf);
        tween.Toggle();
        Assert.True(panel.Owner.ActiveSelf);
        // A frame after reopening checks that no ending left from the close hides the panel again.
        w.RunFrames(1);
        Assert.True(panel.Owner.ActiveSelf);
    }
}
