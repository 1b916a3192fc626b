/*
 * Exercises sequences, which are iterators that a component runs across frames, together with
 * delayed calls made by Invoke. Host supplies routines that write to a log at each stage, and the
 * tests advance the world by frames or seconds and then read that log. They cover waiting on
 * scaled and real time, stopping by name or through the owner, and nesting. Two further tests
 * demand that a running sequence allocates nothing per frame, which the waits must keep to as
 * well.
 */
using System.Collections;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class SequenceTests
{
    sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int Calls;
        public void Ping() => Calls++;
        /// <summary>
        /// Adds 100 where Ping adds 1, so the total tells which of them ran: 1 is a single Ping,
        /// and 101 would mean the cancelled Pong ran too.
        /// </summary>
        public void Pong() => Calls += 100;

        public IEnumerator Waits(string tag, float seconds, bool real)
        {
            Log.Add(tag + ".begin");
            yield return real ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
            Log.Add(tag + ".end");
        }

        /// <summary>
        /// Logs n numbered entries with a frame between them, then done. With n = 2 that takes two
        /// frames after the start: f.0 at once, f.1 after one, f.done after the second.
        /// </summary>
        public IEnumerator Frames(string tag, int n)
        {
            for (int i = 0; i < n; i++) { Log.Add($"{tag}.{i}"); yield return null; }
            Log.Add(tag + ".done");
        }

        public IEnumerator Nested()
        {
            Log.Add("outer.begin");
            // Yielding another iterator runs it to its end before this one goes on, so outer.end
            // has to come after inner.done.
            yield return Frames("inner", 2);
            Log.Add("outer.end");
        }
    }

    static Host NewHost(out World w)
    {
        w = Harness.NewWorld();
        return w.CreateObject("host").AddComponent<Host>();
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_resumes_after_its_seconds()
    {
        var h = NewHost(out var w);
        h.StartSequence("Open", h.Waits("open", 1f, false));
        Assert.Equal(new[] { "open.begin" }, h.Log);
        // The checks at 0.95 and 1.05 seconds straddle the one-second wait, which leaves room for
        // it to end on a frame boundary.
        w.RunFor(0.95f);
        Assert.DoesNotContain("open.end", h.Log);
        w.RunFor(0.1f);
        Assert.Contains("open.end", h.Log);
        Assert.False(h.IsSequenceRunning("Open"));
    }

    [Fact]
    public void Stopping_by_name_stops_every_instance_of_that_name_only()
    {
        var h = NewHost(out var w);
        h.StartSequence("Fail", h.Waits("f1", 1f, false));
        h.StartSequence("Fail", h.Waits("f2", 1f, false));
        h.StartSequence("Other", h.Waits("o", 1f, false));
        // Two sequences may run under one name, and stopping that name ends both.
        h.StopSequence("Fail");
        w.RunFor(1.5f);
        Assert.DoesNotContain("f1.end", h.Log);
        Assert.DoesNotContain("f2.end", h.Log);
        Assert.Contains("o.end", h.Log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences()
    {
        var h = NewHost(out var w);
        h.StartSequence("A", h.Waits("a", 0.5f, false));
        h.Owner.SetActive(false);
        w.RunFor(1f);
        // Switching the owner back on must not revive the sequence: another second passes, twice
        // what the wait needed, and its end still does not come.
        h.Owner.SetActive(true);
        w.RunFor(1f);
        Assert.DoesNotContain("a.end", h.Log);

        h.StartSequence("B", h.Waits("b", 0.5f, false));
        w.Destroy(h.Owner);
        w.RunFor(1f);
        Assert.DoesNotContain("b.end", h.Log);
    }

    [Fact]
    public void At_time_scale_zero_scaled_waits_freeze_while_real_time_waits_finish()
    {
        var h = NewHost(out var w);
        w.Time.TimeScale = 0;
        h.StartSequence("Scaled", h.Waits("scaled", 1f, false));
        h.StartSequence("Real", h.Waits("real", 1f, true));
        w.RunFor(2f);
        Assert.Contains("real.end", h.Log);
        Assert.DoesNotContain("scaled.end", h.Log);
        w.Time.TimeScale = 1;
        // The two seconds at scale zero counted for nothing, so the scaled wait still needs its
        // full second here.
        w.RunFor(1.05f);
        Assert.Contains("scaled.end", h.Log);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame_and_nested_routines_finish_first()
    {
        var h = NewHost(out var w);
        h.StartSequence("F", h.Frames("f", 2));
        Assert.Equal(new[] { "f.0" }, h.Log);
        w.Step(Harness.Frame);
        Assert.Equal(new[] { "f.0", "f.1" }, h.Log);
        w.Step(Harness.Frame);
        Assert.Equal(new[] { "f.0", "f.1", "f.done" }, h.Log);

        h.Log.Clear();
        h.StartSequence("N", h.Nested());
        w.RunFrames(3);
        Assert.Equal(new[] { "outer.begin", "inner.0", "inner.1", "inner.done", "outer.end" }, h.Log);
    }

    [Fact]
    public void Delayed_calls_fire_once_can_be_cancelled_and_freeze_at_time_scale_zero()
    {
        var h = NewHost(out var w);
        h.Invoke(h.Ping, 1f);
        h.Invoke(h.Pong, 1f);
        h.CancelInvoke(h.Pong);
        Assert.True(h.IsInvoking(h.Ping));
        Assert.False(h.IsInvoking(h.Pong));
        w.Time.TimeScale = 0;
        w.RunFor(3f);
        Assert.Equal(0, h.Calls);
        w.Time.TimeScale = 1;
        w.RunFor(1.05f);
        Assert.Equal(1, h.Calls);
        // Two more seconds, to show that the call does not repeat.
        w.RunFor(2f);
        Assert.Equal(1, h.Calls);
    }

    /// <summary>
    /// Never ends, so it can be measured for as long as needed. The pause is made once, before the
    /// loop, which leaves the stepping and the switching as the only possible sources of garbage.
    /// </summary>
    static IEnumerator EveryFrame(SceneObject target, bool toggle)
    {
        var pause = Wait.Seconds(0.05f);
        while (true)
        {
            if (toggle) target.SetActive(!target.ActiveSelf);
            yield return null;
            yield return pause;
        }
    }

    // A sequence that waits frame after frame (and switches an object on and off) makes no garbage.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_running_sequence_allocates_nothing_per_step(bool toggle)
    {
        var w = Harness.NewWorld();
        var target = w.CreateObject("Target");
        // A component on a child makes each toggle pass down the hierarchy to something that has
        // to be enabled or disabled.
        w.CreateObject("Child", target).AddComponent<Host>();
        var h = w.CreateObject("H").AddComponent<Host>();
        h.StartSequence("loop", EveryFrame(target, toggle));
        // Lets the first-time allocations happen before anything is measured.
        w.RunFrames(30);
        long bytes = Allocations.LeastOver(3, () => w.RunFrames(60));
        Assert.Equal(0, bytes);
        // Guards against a false pass: a sequence that had ended would allocate nothing either.
        Assert.True(w.Sequences.Count > 0);
    }

    static IEnumerator Pauses(float scaled, float real)
    {
        while (true)
        {
            yield return Wait.Seconds(scaled);
            yield return Wait.Realtime(real);
        }
    }

    // Game code asks for its pause anew each time round; the same length again costs nothing, and a
    // shared wait still keeps its own kind of time.
    [Fact]
    public void Asking_again_for_a_wait_of_the_same_length_allocates_nothing_and_keeps_its_clock()
    {
        // Equal lengths share one wait object, but scaled and real time must not share with each
        // other. Since a wait may serve several sequences at once, it cannot hold the progress of
        // any one of them.
        Assert.Same(Wait.Seconds(0.125f), Wait.Seconds(0.125f));
        Assert.NotSame(Wait.Seconds(0.125f), Wait.Realtime(0.125f));
        Assert.True(((WaitSeconds)Wait.Realtime(0.125f)).IsRealtime);
        Assert.False(((WaitSeconds)Wait.Seconds(0.125f)).IsRealtime);

        var w = Harness.NewWorld();
        w.CreateObject("H").AddComponent<Host>().StartSequence("pauses", Pauses(0.05f, 0.03f));
        w.RunFrames(30);
        Assert.Equal(0, Allocations.LeastOver(3, () => w.RunFrames(60)));

        var h = w.CreateObject("Timed").AddComponent<Host>();
        h.StartSequence("scaled", h.Waits("s", 0.125f, false));
        h.StartSequence("real", h.Waits("r", 0.125f, true));
        // Both waits use the length already shared above. With scaled time stopped, 0.2 real
        // seconds outlast the 0.125 of the real one, while the scaled one stays where it began.
        w.Time.TimeScale = 0;
        w.RunFor(0.2f);
        Assert.Equal(new[] { "s.begin", "r.begin", "r.end" }, h.Log);
    }
}
