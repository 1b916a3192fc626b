/*
 * Checks the rotating hints on a loading screen by running a small world and reading the label
 * between changes. Rotator builds the component with its label and list, the test calls
 * StartHints, and Periods samples the text once per period.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class HintLoadingTests
{
    static (World w, hintLoading hints, Text label) Rotator(string[] texts, bool linear, int start = 0)
    {
        var w = Harness.NewWorld();
        var o = w.CreateObject("hints");
        var label = w.CreateObject("Hint", o).AddComponent<Text>();
        label.Value = "scene text";
        var h = o.AddComponent<hintLoading>();
        h.hints = texts;
        h.hint_text = label.Owner;
        h.isLinear = linear;
        h.hintsIndex = start;
        // A fixed seed makes the random order the same on each run.
        h.Random = new Random(7);
        return (w, h, label);
    }

    /// <summary>The label at the middle of each of the next periods.</summary>
    static List<string> Periods(World w, Text label, int count)
    {
        var seen = new List<string>();
        // The offset moves each sample away from the moment of change. The first hint appears
        // about 3 s after the start, so the scene's own text is already gone at the first sample.
        w.RunFor(1.5f);
        for (int i = 0; i < count; i++)
        {
            w.RunFor(hintLoading.Period);
            seen.Add(label.Value);
        }
        return seen;
    }

    [Fact]
    public void Linear_hints_run_on_from_the_next_one_hold_the_last_for_a_period_and_wrap()
    {
        var (w, h, label) = Rotator(new[] { "A", "B", "C" }, linear: true);
        h.StartHints();
        // From index 0 the first hint shown is index 1, so A appears only after the wrap.
        Assert.Equal(new[] { "B", "C", "C", "A", "B", "C" }, Periods(w, label, 6));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_hints_the_label_keeps_the_text_the_scene_gave_it(bool linear)
    {
        var (w, h, label) = Rotator(Array.Empty<string>(), linear);
        h.StartHints();
        var seen = Periods(w, label, 3);
        Assert.All(seen, s => Assert.Equal("scene text", s));
        Assert.True(h.IsSequenceRunning(hintLoading.ShowHintsSequence));
    }

    [Fact]
    public void Random_hints_come_from_the_list()
    {
        var texts = new[] { "A", "B", "C", "D" };
        var (w, h, label) = Rotator(texts, linear: false);
        h.StartHints();
        var seen = Periods(w, label, 12);
        Assert.All(seen, s => Assert.Contains(s, texts));
        Assert.True(seen.Distinct().Count() > 1);
    }

    [Fact]
    public void A_paused_game_still_turns_the_hints_on_real_time()
    {
        var (w, h, label) = Rotator(new[] { "A", "B" }, linear: true);
        // The change falls between 2.9 and 3.1 s although game time stands still.
        w.Time.TimeScale = 0;
        h.StartHints();
        w.RunFor(2.9f);
        Assert.Equal("scene text", label.Value);
        w.RunFor(0.2f);
        Assert.Equal("B", label.Value);
    }
}
