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

        var seen = new List<string> { label.Value };
        float t = 0;
        while (label.Value != "Hi you" && t < 1)
        {
            w.Step(1f / 60f);
            t += 1f / 60f;
            if (label.Value != seen[^1]) seen.Add(label.Value);
        }
        Assert.Equal(new[] { "H", "Hi", "Hi ", "Hi y", "Hi yo", "Hi you" }, seen);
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
        w.RunFor(1f);
        Assert.Equal("P", label.Value);
        w.Time.TimeScale = 1;
        w.RunFor(0.5f);
        Assert.Equal("Pause", label.Value);

        typer.Retype("");
        w.RunFor(0.5f);
        Assert.Equal("", label.Value);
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
        Assert.Equal("G", label.Value);
        w.RunFor(0.5f);
        Assert.Equal("Go", label.Value);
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
        c._active_onEnable = new SceneObject?[] { a, null };
        c._Deactive_onEnable = new SceneObject?[] { b };
        o.SetActive(true);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void RotateLoading_turns_by_speed_over_75_degrees_each_frame_whatever_the_frame_length(float frame)
    {
        var (w, o) = Object();
        o.AddComponent<UIRect>();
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
