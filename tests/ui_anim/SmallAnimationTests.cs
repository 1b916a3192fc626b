/*
 * Checks a set of small interface components: typed text, timed hiding, delayed opening,
 * activation lists, a spinning loader and a panel that toggles in and out. Most tests take a world
 * and an object from Object, set up the component while the object is inactive, then enable it and
 * step the world. Enabling is what starts most of these behaviours, so fields have to be set
 * before SetActive(true).
 */
using System.Numerics;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Tests.UIAnim;

public class SmallAnimationTests
{
    static (World w, SceneObject o) Object(bool active = true)
    {
        var w = Harness.NewWorld();
        var o = w.CreateObject("Thing");
        if (!active) o.SetActive(false);
        return (w, o);
    }

    [Fact]
    public void AutoType_types_its_story_one_letter_at_a_time()
    {
        var (w, o) = Object(active: false);
        var label = o.AddComponent<Text>();
        label.Value = "old text";
        o.AddComponent<AutoType>().story = "Hi you";
        o.SetActive(true);

        // The list opens with what is visible straight after enabling. Since "H" is expected
        // first, the old text must be gone and the first letter shown before any frame runs.
        var seen = new List<string> { label.VisibleText };
        float t = 0;
        // The one-second limit ends the loop if the text never completes, so the test fails on the
        // comparison and does not hang.
        while (label.VisibleText != "Hi you" && t < 1)
        {
            w.Step(1f / 60f);
            t += 1f / 60f;
            if (label.VisibleText != seen[^1]) seen.Add(label.VisibleText);
        }
        Assert.Equal(new[] { "H", "Hi", "Hi ", "Hi y", "Hi yo", "Hi you" }, seen);
        // Six letters need only five pauses, because the first one appears at once. The 0.05
        // seconds of slack are about three frames.
        Assert.InRange(t, 5 * AutoType.LetterPause, 5 * AutoType.LetterPause + 0.05f);
    }

    [Fact]
    public void AutoType_waits_on_game_time_and_types_nothing_for_an_empty_story()
    {
        var (w, o) = Object(active: false);
        var label = o.AddComponent<Text>();
        var typer = o.AddComponent<AutoType>();
        typer.story = "Pause";
        w.Time.TimeScale = 0;
        o.SetActive(true);
        // A whole second at time scale 0 adds nothing to the first letter, so the pauses are
        // counted in game time.
        w.RunFor(1f);
        Assert.Equal("P", label.VisibleText);
        w.Time.TimeScale = 1;
        w.RunFor(0.5f);
        Assert.Equal("Pause", label.VisibleText);

        typer.Retype("");
        w.RunFor(0.5f);
        Assert.Equal("", label.VisibleText);
    }

    [Fact]
    public void AutoType_retyped_mid_line_starts_the_new_story_from_an_empty_label()
    {
        var (w, o) = Object(active: false);
        var label = o.AddComponent<Text>();
        var typer = o.AddComponent<AutoType>();
        typer.story = "A long first line";
        o.SetActive(true);
        w.RunFor(0.1f);
        typer.Retype("Go");
        // Checked without a step in between: Retype itself drops the half-typed line and shows the
        // first new letter.
        Assert.Equal("G", label.VisibleText);
        w.RunFor(0.5f);
        Assert.Equal("Go", label.VisibleText);
    }

    [Fact]
    public void AutoType_holds_the_whole_line_while_showing_a_growing_part_and_makes_no_string_per_letter()
    {
        var (w, o) = Object(active: false);
        var label = o.AddComponent<Text>();
        // Eight repeats of 39 characters make 312, enough for typing to go on through the measured
        // frames; the check on VisibleCharacters after the loop confirms it.
        string story = string.Concat(Enumerable.Repeat("a line long enough to type for a while ", 8));
        o.AddComponent<AutoType>().story = story;
        o.SetActive(true);
        w.RunFor(0.2f);

        // The label gets the full story at once and only the visible count grows, which is how
        // typing avoids building a string for each letter.
        Assert.Equal(story, label.Value);
        Assert.InRange(label.VisibleCharacters, 2, 20);
        Assert.Equal(story[..label.VisibleCharacters], label.VisibleText);

        // Least of a few rounds: a first-time cost may land in any one of them.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The counter covers this thread only. The limit of 512 bytes for 30 frames leaves
            // about 17 bytes a frame, too little for a new string with each letter.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) w.Step(1f / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least < 512, $"{least} bytes over 30 frames of typing");
        Assert.True(label.VisibleCharacters < story.Length);

        // Text set from elsewhere during typing must show in full at once, and the typing still in
        // progress must not cut or replace it in the next ten seconds.
        label.Value = "set by hand";
        Assert.Equal("set by hand", label.VisibleText);
        w.RunFor(10f);
        Assert.Equal("set by hand", label.VisibleText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisableMe_switches_off_or_destroys_its_object_after_its_time_counted_from_each_enabling(bool destroy)
    {
        var (w, o) = Object(active: false);
        var d = o.AddComponent<DisableMe>();
        d.time = 1f;
        d.destroy = destroy;
        o.SetActive(true);
        w.RunFor(0.6f);
        o.SetActive(false);
        o.SetActive(true);   // a new countdown
        // By now 1.5 seconds have passed since the first enabling but 0.9 since the second, so an
        // object still active proves that the countdown restarted. The next 0.2 seconds bring it
        // to 1.1, past the limit of 1.
        w.RunFor(0.9f);
        Assert.True(o.ActiveSelf && !o.IsDestroyed);
        w.RunFor(0.2f);
        Assert.Equal(destroy, o.IsDestroyed);
        Assert.False(o.ActiveSelf && !o.IsDestroyed);
    }

    [Fact]
    public void OpenDelay_shows_the_first_child_a_second_after_its_panel()
    {
        var (w, o) = Object(active: false);
        var child = w.CreateObject("Child", o);
        o.AddComponent<OpenDelay>();
        o.SetActive(true);
        // The test never hides the child, so enabling the panel must have done it.
        Assert.False(child.ActiveSelf);
        w.RunFor(0.95f);
        Assert.False(child.ActiveSelf);
        w.RunFor(0.1f);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void ActivateAndDeactiveOnEnable_activates_its_first_list_and_leaves_the_second_alone()
    {
        var (w, o) = Object(active: false);
        var a = w.CreateObject("A");
        var b = w.CreateObject("B");
        a.SetActive(false);
        var c = o.AddComponent<ActivateAndDeactiveOnEnable>();
        // The null entry checks that an empty slot in the list is passed over without an
        // exception.
        c._active_onEnable = new SceneObject?[] { a, null };
        c._Deactive_onEnable = new SceneObject?[] { b };
        o.SetActive(true);
        Assert.True(a.ActiveSelf);
        // Although b is in the list named for deactivation, enabling leaves it active, and this
        // check holds the component to that.
        Assert.True(b.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void RotateLoading_turns_by_speed_over_75_degrees_each_frame_whatever_the_frame_length(float frame)
    {
        var (w, o) = Object();
        o.AddComponent<UIRect>();
        // 150 / 75 gives 2 degrees a frame, so 30 frames turn 60 degrees whether they last half a
        // second or a quarter. The turn depends on the number of frames and not on elapsed time.
        o.AddComponent<RotateLoading>().speed = 150f;   // 2 degrees a frame
        w.RunFrames(30, frame);
        Assert.Equal(60f, o.Rect()!.Rotation, 2);
    }

    [Fact]
    public void PlayUIAnim_plays_its_panel_in_and_then_out()
    {
        var w = Harness.NewWorld();
        var canvas = Gui.Canvas(w, "Canvas");
        var item = Gui.Panel(canvas, "Item", UIPlace.Center(50, 50), Color.White);
        var tween = item.WithPanelTween(growFrom: 0f, duration: 0.2f);
        var anim = item.Owner.AddComponent<PlayUIAnim>();
        item.Owner.SetActive(false);

        // PlayAnim works as a toggle: the first call shows the hidden item and grows it to full
        // scale, the second closes it. Each wait of 0.3 seconds outlasts the 0.2 of the tween, and
        // only after closing is the object inactive again.
        anim.PlayAnim();
        w.RunFor(0.3f);
        Assert.True(item.Owner.ActiveSelf);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        anim.PlayAnim();
        w.RunFor(0.3f);
        Assert.False(item.Owner.ActiveSelf);
        Assert.False(tween.IsOpen);
    }
}
