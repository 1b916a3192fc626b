/*
 * Checks the entrance and exit animations that a panel plays on its elements: slides from four
 * sides, scaling and fading. Panel builds a hidden panel with one sliding group and returns it
 * with its world, so a test enables it, steps the world and compares positions with Rest.
 * Entrances, their delays and the exit movement run on real time, while hiding the target after an
 * exit waits on game time; several tests set the time scale to 0 to tell the two apart.
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Tests.UIAnim;

public class OnEnableUIAnimationTests
{
    /// <summary>
    /// Neither coordinate is zero, so an element that ended at the origin would not pass as being
    /// at rest.
    /// </summary>
    static readonly Vector2 Rest = new(100, 40);

    /// <summary>A panel with one element in the named group (two for "left2"), resting at <see cref="Rest"/>.</summary>
    static (World w, SceneObject panel, OnEnableUIAnimation anim, UIRect[] rects) Panel(string group, bool startActive = false)
    {
        var w = Harness.NewWorld();
        var canvas = Gui.Canvas(w, "Canvas");
        var panel = Gui.Rect(canvas, "Panel", UIPlace.Fill).Owner;
        // The panel is switched off before the component is added, so the first enabling finds its
        // fields already filled in.
        panel.SetActive(false);
        int n = group == "left2" ? 2 : 1;
        var rects = new UIRect[n];
        for (int i = 0; i < n; i++) rects[i] = Gui.Panel(panel, "E" + i, UIPlace.Center(80, 40, Rest.X, Rest.Y), Color.White).Owner.Rect()!;
        var anim = panel.AddComponent<OnEnableUIAnimation>();
        // With 0.4 a slide is under way after 0.2 seconds and finished by 0.5, which the waiting
        // times in the tests rely on.
        anim.moveSpeed = anim.scaleSpeed = anim.fadeSpeed = 0.4f;
        switch (group)
        {
            // Only the left groups get a delay between elements. For "left2" the second element
            // starts at 0.5 seconds and arrives at about 0.9.
            case "left": case "left2": anim._rect_left = rects; anim._is_left = true; anim._left_delay = 0.5f; break;
            case "right": anim._rect_right = rects; anim._is_right = true; break;
            case "up": anim._rect_Up = rects; anim._is_up = true; break;
            case "down": anim._rect_down = rects; anim._is_down = true; break;
        }
        if (startActive) panel.SetActive(true);
        return (w, panel, anim, rects);
    }

    /// <summary>
    /// The offsets give the starting point relative to Rest at (100, 40): left starts at (50, 40),
    /// right at (150, 40), up at (100, 90) and down at (100, -10).
    /// </summary>
    [Theory]
    [InlineData("left", -50f, 0f, 1f)]
    [InlineData("right", 50f, 0f, 1f)]
    [InlineData("up", 0f, 50f, 1f)]
    [InlineData("down", 0f, -50f, 1f)]
    [InlineData("left", -50f, 0f, 0f)]   // the game paused: it still plays
    [InlineData("up", 0f, 50f, 0f)]
    public void Every_enabling_slides_the_elements_in_from_their_side(string group, float dx, float dy, float timeScale)
    {
        var (w, panel, _, rects) = Panel(group);
        w.Time.TimeScale = timeScale;
        var shifted = Rest + new Vector2(dx, dy);
        // The second round would reveal a shift that adds up, or a resting place wrongly taken
        // from the shifted position.
        for (int round = 0; round < 2; round++)
        {
            panel.SetActive(true);
            // No frame has run yet, so enabling itself must move the element; otherwise it could
            // be seen at rest first.
            Assert.Equal(shifted, rects[0].AnchoredPosition);
            w.RunFor(0.2f);
            var mid = rects[0].AnchoredPosition;
            // The bounds only ask that the element has left its start and come nearer to Rest, so
            // they do not tie the test to one easing curve.
            Assert.True(Vector2.Distance(mid, Rest) < 50 && Vector2.Distance(mid, shifted) > 1, $"round {round}: {mid}");
            w.RunFor(0.3f);
            Assert.Equal(Rest, rects[0].AnchoredPosition);
            panel.SetActive(false);
        }
    }

    [Fact]
    public void Elements_of_a_group_start_one_after_another_by_the_group_delay_in_real_time()
    {
        var (w, panel, _, rects) = Panel("left2");
        w.Time.TimeScale = 0;
        panel.SetActive(true);
        // At 0.45 seconds the first slide of 0.4 is over and the second, due at 0.5, has not
        // begun.
        w.RunFor(0.45f);
        Assert.Equal(Rest, rects[0].AnchoredPosition);
        Assert.Equal(Rest - new Vector2(50, 0), rects[1].AnchoredPosition);   // still waiting its turn
        w.RunFor(0.5f);
        Assert.Equal(Rest, rects[1].AnchoredPosition);
    }

    [Fact]
    public void Resting_values_are_captured_once_so_a_moved_element_returns_to_the_first_ones()
    {
        var (w, panel, _, rects) = Panel("right", startActive: true);
        w.RunFor(0.6f);
        panel.SetActive(false);
        // Moved while hidden. The next entrance must still start at (150, 40), which is Rest plus
        // 50, and not be worked out from -300.
        rects[0].AnchoredPosition = new Vector2(-300, -300);
        panel.SetActive(true);
        Assert.Equal(Rest + new Vector2(50, 0), rects[0].AnchoredPosition);
        w.RunFor(0.6f);
        Assert.Equal(Rest, rects[0].AnchoredPosition);
    }

    [Fact]
    public void Scale_and_fade_groups_grow_from_nothing_and_fade_up_to_their_own_alpha()
    {
        var w = Harness.NewWorld();
        var canvas = Gui.Canvas(w, "Canvas");
        var panel = Gui.Rect(canvas, "Panel", UIPlace.Fill).Owner;
        panel.SetActive(false);
        var box = Gui.Panel(panel, "Box", UIPlace.Center(80, 80), Color.White);
        // A resting scale other than 1 shows that the animation returns to the element's own scale
        // and not to a fixed one.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        var glass = Gui.Panel(panel, "Glass", UIPlace.Fill, new Color(0, 0, 0, 0.6f));
        var anim = panel.AddComponent<OnEnableUIAnimation>();
        anim._transform_scale = new Transform?[] { box.Transform };
        anim._is_scale = true;
        anim._img_fade = new Image?[] { glass };
        anim._is_fade = true;
        anim.scaleSpeed = anim.fadeSpeed = 0.4f;

        panel.SetActive(true);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        Assert.Equal(0f, glass.Alpha);
        Assert.Equal(0f, glass.Color.R);   // only the alpha changes
        w.RunFor(0.5f);
        Assert.Equal(new Vector3(2, 2, 1), box.Transform.LocalScale);
        Assert.Equal(0.6f, glass.Alpha, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Disable_plays_the_exit_and_hides_the_target_after_its_delay_of_game_time(float timeScale)
    {
        var (w, panel, anim, rects) = Panel("left", startActive: true);
        w.RunFor(0.6f);
        w.Time.TimeScale = timeScale;
        anim._Disable(panel);
        w.RunFor(0.45f);
        Assert.Equal(Rest - new Vector2(50, 0), rects[0].AnchoredPosition);   // the exit plays even when paused
        Assert.True(panel.ActiveSelf);
        // This brings the time since the call to 0.55 seconds, so with a running clock the panel
        // is hidden somewhere between 0.45 and 0.55. With the clock stopped it stays active, and
        // needs its delay in full once time runs again.
        w.RunFor(0.1f);
        Assert.Equal(timeScale > 0, !panel.ActiveSelf);
        if (timeScale > 0) return;
        w.Time.TimeScale = 1;
        w.RunFor(0.55f);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData("left", 1)]    // its entrance tween is stopped
    [InlineData("right", 1)]
    [InlineData("up", 2)]      // the exit runs beside the entrance
    [InlineData("down", 2)]
    public void Leaving_during_the_entrance_stops_the_entrance_tweens_of_the_sideways_groups_only(string group, int tweensRunning)
    {
        var (w, panel, anim, rects) = Panel(group, startActive: true);
        // At 0.1 of 0.4 seconds the entrance is still running, which the count of one active tween
        // confirms.
        w.RunFor(0.1f);
        Assert.Equal(1, w.Tweens.ActiveCount);
        // With a null target only the exit movement is under test, and nothing has to be hidden.
        anim._Disable(null);
        w.RunFrames(1);
        Assert.Equal(tweensRunning, w.Tweens.ActiveCount);
        w.RunFor(0.6f);
        // By now both tweens have had time to end. In the up and down groups they move the same
        // element, so the test asks only that it is away from Rest and names no exact place.
        Assert.NotEqual(Rest, rects[0].AnchoredPosition);
    }
}
