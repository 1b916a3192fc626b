/*
 * Checks the tween system by starting tweens, running the world for a set time and comparing the
 * values reached. Durations and waits are chosen so that each check falls clearly before, inside
 * or after a tween, never on its edge. The tests cover scaled and unscaled time, delays, stopping
 * by different targets, destroyed objects and loops. The last one samples the easing curves
 * directly, without a world.
 */
using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.UI;

public class TweenTests
{
    [Fact]
    public void Unscaled_tweens_run_to_their_exact_end_while_the_time_scale_is_zero()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var img = Gui.Panel(canvas, "panel", UIPlace.Center(100, 100));
        var rect = img.Owner.Rect()!;
        rect.AnchoredPosition = new Vector2(-50.3f, 10);
        img.Alpha = 0.1f;
        // The end values are uneven fractions and are compared exactly below, so a tween that
        // finished by interpolating, and not by setting its end value, could miss them by a
        // rounding error.
        var endPos = new Vector2(123.456f, -7.77f);
        var endScale = new Vector3(1.3f, 0.7f, 1);
        int completed = 0;
        rect.TweenAnchorPos(endPos, 0.37f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        rect.TweenScale(endScale, 0.37f).SetEase(Ease.OutElastic);
        img.TweenAlpha(0.93f, 0.37f).SetEase(Ease.InOutCubic);
        // This one is told to follow the time scale, while the other three keep the default and
        // run on unscaled time.
        var scaled = w.Tweens.Rotation(rect, 90, 0.37f).SetUnscaled(false);

        w.Time.TimeScale = 0;
        // 0.2 s is inside the 0.37 s tweens and the further 0.3 s passes their end. Both waits
        // happen with the time scale at zero.
        w.RunFor(0.2f);
        Assert.NotEqual(endPos, rect.AnchoredPosition);
        Assert.Equal(0, completed);
        w.RunFor(0.3f);

        Assert.Equal(endPos, rect.AnchoredPosition);
        Assert.Equal(endScale, rect.Scale);
        Assert.Equal(0.93f, img.Alpha);
        Assert.Equal(1, completed);
        // A scaled tween waits for the game to run again.
        Assert.Equal(0f, rect.Rotation);
        Assert.True(scaled.IsActive);
        w.Time.TimeScale = 1;
        w.RunFor(0.5f);
        Assert.Equal(90f, rect.Rotation, 3);
        // Still 1 after more time has passed, so the callback of a finished tween does not run
        // again.
        Assert.Equal(1, completed);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_it_begins()
    {
        var w = Harness.NewWorld();
        float value = 0;
        var o = w.CreateObject("o");
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.TweenAlpha(0, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear);
        w.Tweens.Float(o, 10, 20, 0.2f, v => value = v).SetDelay(0.3f);

        w.RunFor(0.25f);
        group.Alpha = 0.5f; // changed during the delay: the tween starts from here
        Assert.Equal(0f, value);
        // 0.4 s have now passed, 0.1 s of them after the delay, so the 0.2 s tween is half way.
        // From 0.5 that gives an alpha near 0.25, whereas from the original 1 it would be near 0.5
        // and outside the range.
        w.RunFor(0.15f);
        Assert.InRange(group.Alpha, 0.1f, 0.45f);
        Assert.InRange(value, 10.01f, 19.99f);
        w.RunFor(0.2f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(20f, value);
    }

    /// <summary>
    /// Tweens can be stopped through the rectangle, its transform or the whole object. The first
    /// two reach the position and scale tweens, a count of 2, and the object reaches the image's
    /// alpha tween as well, a count of 3.
    /// </summary>
    [Theory]
    [InlineData("rect")]
    [InlineData("transform")]
    [InlineData("object")]
    public void Stop_all_on_a_target_freezes_its_tweens_and_spares_the_others(string stopBy)
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var img = Gui.Panel(canvas, "panel", UIPlace.Center(100, 100));
        var rect = img.Owner.Rect()!;
        rect.TweenAnchorPos(new Vector2(100, 0), 1f);
        rect.TweenScale(new Vector3(2), 1f);
        img.TweenAlpha(0, 1f);
        var other = Gui.Panel(canvas, "other", UIPlace.Center(100, 100)).Owner.Rect()!;
        other.TweenAnchorPos(new Vector2(0, 100), 1f);

        w.RunFor(0.5f);
        int stopped = stopBy switch
        {
            "rect" => w.Tweens.StopAll(rect),
            "transform" => rect.Transform.StopTweens(),
            _ => w.Tweens.StopAll(img.Owner),
        };
        // Taken right after the stop, half way through. The next second would carry any tween
        // still running past its end, so an unchanged value shows that it really stopped.
        var pos = rect.AnchoredPosition;
        var scale = rect.Scale;
        float alpha = img.Alpha;
        w.RunFor(1f);

        Assert.Equal(pos, rect.AnchoredPosition);
        Assert.Equal(scale, rect.Scale);
        Assert.Equal(new Vector2(0, 100), other.AnchoredPosition);
        if (stopBy == "object")
        {
            Assert.Equal(3, stopped);
            Assert.Equal(alpha, img.Alpha);
        }
        else
        {
            // Stopping the rectangle leaves the image's own alpha tween running.
            Assert.Equal(2, stopped);
            Assert.Equal(0f, img.Alpha);
        }
    }

    [Fact]
    public void Stopping_with_complete_jumps_to_the_end_and_calls_back()
    {
        var w = Harness.NewWorld();
        var o = w.CreateObject("o");
        int done = 0;
        o.Transform.TweenLocalPosition(new Vector3(1, 2, 3), 5f).OnComplete(() => done++);
        w.RunFor(0.1f);
        // The tween lasts 5 s and only 0.1 s have run, so the end value and the callback can only
        // come from the forced completion.
        w.Tweens.StopAll(o.Transform, complete: true);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        Assert.Equal(1, done);
        w.RunFor(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_dies_with_its_object()
    {
        var (w, _, canvas) = UiFixture.NewCanvasWorld();
        var rect = Gui.Rect(canvas, "r", UIPlace.Center(10, 10));
        int done = 0;
        rect.TweenAnchorPos(Vector2.One, 0.5f).OnComplete(() => done++);
        w.RunFor(0.1f);
        // Destroyed at 0.1 s of 0.5 s. The tween has to be dropped without its completion
        // callback, and the count of active tweens has to return to zero.
        w.Destroy(rect.Owner);
        w.RunFor(1f);
        Assert.Equal(0, done);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void Yoyo_loops_end_where_their_last_leg_heads()
    {
        var w = Harness.NewWorld();
        float v = -1;
        // Two loops of 0.1 s make one leg up and one back. At 0.15 s the value is near 0.5 on the
        // way down, and after 0.2 s it rests at 0, not at the end value of 1.
        w.Tweens.Float(w, 0, 1, 0.1f, x => v = x).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        w.RunFor(0.15f);
        Assert.InRange(v, 0.3f, 0.7f); // on its way back
        w.RunFor(0.1f);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// Lists the cases from the enum itself, so an ease added later is tested without a change
    /// here. Its name then decides which rules apply, through Back, Elastic and InOut.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_0_to_1_and_only_back_and_elastic_leave_that_range(Ease ease)
    {
        // Starting from 0 and 1 means that these two move only when a sample leaves the range, so
        // they measure overshoot alone.
        float min = 0, max = 1;
        float prev = Easing.Evaluate(ease, 0);
        float maxJump = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(float.IsFinite(v));
            min = MathF.Min(min, v); max = MathF.Max(max, v);
            maxJump = MathF.Max(maxJump, MathF.Abs(v - prev));
            prev = v;
        }
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        // A curve with a wrong constant jumps at a joint; smooth ones move little between samples.
        Assert.True(maxJump < 0.05f, $"{ease} jumps by {maxJump}");
        var name = ease.ToString();
        bool overshoots = name.Contains("Back") || name.Contains("Elastic");
        if (overshoots) Assert.True(min < -0.01f || max > 1.01f, $"{ease} stays within 0..1");
        else Assert.True(min >= -1e-5f && max <= 1 + 1e-5f, $"{ease} leaves 0..1: {min}..{max}");
        // An InOut curve is expected to pass through the middle at half time, within three
        // decimals.
        if (name.StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }
}
