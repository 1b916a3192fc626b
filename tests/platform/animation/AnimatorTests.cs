/*
 * Exercises the animator by building small state graphs in code, giving one to a freshly spawned
 * object, and stepping a harness world before reading the state name, normalized time, pose or
 * hook log. No world or controller is shared between tests, so nothing carries over from one to
 * another. Transitions that hang on parameters or exit times are taken while the world runs,
 * whereas Play and CrossFade change the current state at once. That is why some assertions follow
 * a call directly and others wait for a frame. Times are mostly checked as ranges, because the
 * frame on which a threshold is crossed depends on rounding.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>Writes every hook call as "enter:State@t", "update:State@t", "left:State@t".</summary>
    sealed class HookLog : IAnimatorStateHook
    {
        /// <summary>
        /// Entries are value tuples, so tests can compare a whole call at once. Name and time are
        /// copied out during the call, and the list keeps arrival order, which tests rely on when
        /// they read the first and last entries.
        /// </summary>
        public readonly List<(string kind, string state, float t)> Calls = new();
        public void StateEntered(Animator a, in AnimatorStateInfo s, int layer) => Calls.Add(("enter", s.Name, s.NormalizedTime));
        public void StateUpdated(Animator a, in AnimatorStateInfo s, int layer) => Calls.Add(("update", s.Name, s.NormalizedTime));
        public void StateLeft(Animator a, in AnimatorStateInfo s, int layer) => Calls.Add(("left", s.Name, s.NormalizedTime));
        public int Count(string kind, string state) => Calls.Count(c => c.kind == kind && c.state == state);
    }

    /// <summary>
    /// The controller is assigned after the component is attached, and no frame is run here. A test
    /// that needs the default state to have been entered must step the world itself.
    /// </summary>
    static Animator Spawn(World w, AnimatorController c)
    {
        var o = w.CreateObject("figure");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    /// <summary>Idle (loop) → Punch on the trigger; Punch (0.5 s) back to Idle at its end.</summary>
    static AnimatorController Fighter()
    {
        var c = new AnimatorController("fighter");
        c.AddTrigger("Punch");
        // Starts true, so the trigger alone is enough to punch; a test that wants the trigger held
        // back turns this off first.
        c.AddBool("Ready", true);
        // Added first, which makes it the state the graph starts in; nothing here names a default.
        var idle = c.BaseLayer.AddState("Idle", 1f, loop: true);
        var punch = c.BaseLayer.AddState("Punch", 0.5f);
        // Both conditions must hold in the same evaluation, and the trigger is used up when the
        // transition is taken, not when it is tested.
        idle.AddTransition(punch).When("Punch").When("Ready");
        // Exit time is in normalized units, so 1 means the end of the punch, 0.5 s after it began.
        punch.AddTransition(idle).AtExitTime(1f);
        return c;
    }

    [Fact]
    public void Trigger_fires_its_transition_once_and_is_used_up()
    {
        var w = Harness.NewWorld();
        var a = Spawn(w, Fighter());
        // With Ready already true, these frames also show that the bool alone does not start a
        // punch.
        w.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName());

        a.SetTrigger("Punch");
        w.RunFrames(1);
        Assert.Equal("Punch", a.CurrentStateName());
        // A trigger can be read like a bool: true while it waits, false once a transition has
        // taken it.
        Assert.False(a.GetBool("Punch"));

        // Back to Idle after the punch, and it stays there: the trigger was consumed.
        w.RunFor(0.6f);
        Assert.Equal("Idle", a.CurrentStateName());
        // A further second gives a leftover trigger time to show itself as another punch.
        w.RunFor(1f);
        Assert.Equal("Idle", a.CurrentStateName());
    }

    [Fact]
    public void Trigger_waits_while_the_rest_of_its_transition_is_not_met()
    {
        var w = Harness.NewWorld();
        var a = Spawn(w, Fighter());
        // Set before the first frame, so the transition has no chance to fire on the trigger
        // alone.
        a.SetBool("Ready", false);
        a.SetTrigger("Punch");
        w.RunFor(0.5f);
        Assert.Equal("Idle", a.CurrentStateName());
        // The transition was evaluated for half a second and failed on Ready. A failed evaluation
        // must leave the trigger set, or the punch asked for would be lost.
        Assert.True(a.GetBool("Punch"));

        a.SetBool("Ready", true);
        w.RunFrames(1);
        Assert.Equal("Punch", a.CurrentStateName());

        // Set and withdrawn with no frame between, while Punch is playing. The 0.6 s lets the
        // punch end, and the two extra frames give Idle a chance to react if the trigger had
        // survived the reset.
        a.SetTrigger("Punch");
        a.ResetTrigger("Punch");
        w.RunFor(0.6f);
        w.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName());
    }

    [Fact]
    public void Exit_time_on_a_one_shot_state_switches_at_its_end()
    {
        var w = Harness.NewWorld();
        var a = Spawn(w, Fighter());
        // Jumps straight into the state without a trigger or a frame, so the run below starts at
        // normalized time 0.
        a.Play("Punch");
        Assert.Equal("Punch", a.CurrentStateName());

        w.RunFor(0.45f);
        Assert.Equal("Punch", a.CurrentStateName());
        // 0.45 s of a 0.5 s state is 0.9; the margin allows for about one frame either way.
        Assert.InRange(a.NormalizedTime(), 0.85f, 0.95f);
        // Brings the total to 0.55 s, just past the end where the exit time of 1 is met.
        w.RunFor(0.1f);
        Assert.Equal("Idle", a.CurrentStateName());
    }

    [Fact]
    public void Exit_time_on_a_looping_state_is_met_once_per_loop()
    {
        // Walk loops every second; it may leave for Stop at half way through a loop, if Stop is wanted.
        var c = new AnimatorController("walker");
        c.AddBool("Stop");
        // One second long, so normalized time and elapsed seconds are the same number throughout
        // this test.
        var walk = c.BaseLayer.AddState("Walk", 1f, loop: true);
        c.BaseLayer.AddState("Stand", 1f, loop: true);
        // The condition has to be true on the frame that crosses the half-way mark. Setting Stop
        // at 0.7 is therefore too late for the first loop, and the walk goes on until 1.5.
        walk.AddTransition("Stand").AtExitTime(0.5f).When("Stop");
        var w = Harness.NewWorld();
        var a = Spawn(w, c);

        w.RunFor(0.7f);              // past 0.5 without Stop
        a.SetBool("Stop", true);
        w.RunFor(0.6f);              // 1.3: the next crossing (1.5) has not come
        Assert.Equal("Walk", a.CurrentStateName());
        Assert.InRange(a.NormalizedTime(), 1.25f, 1.35f);   // looping states keep counting
        w.RunFor(0.25f);             // 1.55
        Assert.Equal("Stand", a.CurrentStateName());
    }

    [Fact]
    public void Cross_fade_switches_the_current_state_at_once_and_blends_in_over_its_duration()
    {
        var w = Harness.NewWorld();
        var c = new AnimatorController("fade");
        c.BaseLayer.AddState("A", 2f, loop: true);
        c.BaseLayer.AddState("B", 1f, loop: true);
        var a = Spawn(w, c);
        w.RunFor(0.5f);

        a.CrossFade("B", 0.25f);   // a quarter of A's 2 s: 0.5 s
        Assert.Equal("B", a.CurrentStateName());
        Assert.True(a.IsInTransition());
        // Read before a frame has run, so it shows the very start of the fade: B is current, A is
        // previous, and B has no weight yet.
        var start = a.Pose.Base;
        Assert.Equal("A", start.PreviousName);
        Assert.Equal(0f, start.Blend);

        var weights = new List<float>();
        var previousTimes = new List<float>();
        // The cap makes a fade that does not end fail on the assertion after the loop instead of
        // hanging the test.
        for (int i = 0; i < 30 && a.IsInTransition(); i++)
        {
            w.RunFrames(1);
            var pose = a.Pose.Base;
            weights.Add(pose.Blend);
            // The frame that completes the fade clears the previous state, so this list can be
            // shorter than the list of weights.
            if (pose.Previous != null) previousTimes.Add(pose.PreviousTime);
        }

        Assert.False(a.IsInTransition());
        Assert.Null(a.Pose.Base.Previous);
        Assert.Equal(1f, a.Pose.Base.Blend);
        Assert.InRange(weights.Count, 29, 31);             // 0.5 s of 60 Hz frames
        // Strictly rising: a frame that held or lowered the weight would fail here.
        for (int i = 1; i < weights.Count; i++) Assert.True(weights[i] > weights[i - 1]);
        // With 30 weights this reads index 15, the sixteenth frame, where the blend is about 16/30
        // = 0.53.
        Assert.InRange(weights[weights.Count / 2], 0.4f, 0.6f);
        // The state fading out keeps playing under the new one.
        Assert.True(previousTimes[^1] > previousTimes[0]);
    }

    [Fact]
    public void Cross_fade_to_the_state_already_fading_in_does_not_restart_it()
    {
        var w = Harness.NewWorld();
        var c = new AnimatorController("alert");
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        c.BaseLayer.AddState("Alert", 1f, loop: true);
        var a = Spawn(w, c);
        w.RunFrames(1);

        // Game code asks for the same fade every physics step.
        for (int i = 0; i < 30; i++)
        {
            // 0.07 of Idle's one second is over within about five frames. The remaining calls name
            // a state that is fully faded in, so both cases are covered: still fading and already
            // settled.
            a.CrossFade("Alert", 0.07f);
            w.RunFrames(1);
        }

        Assert.Equal("Alert", a.CurrentStateName());
        // 30 frames at 60 Hz are 0.5 s of a 1 s state. Had the repeated request restarted it, the
        // time would sit near 0.
        Assert.InRange(a.NormalizedTime(), 0.45f, 0.55f);
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void Any_state_transitions_reach_every_state_and_respect_the_self_flag()
    {
        var c = new AnimatorController("guard");
        c.AddBool("Dead");
        c.AddTrigger("GetHit");
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        c.BaseLayer.AddState("Run", 1f, loop: true);
        c.BaseLayer.AddState("Hit", 1f);
        c.BaseLayer.AddState("Dead", 1f);
        // Dead is a bool that stays true, so without the self flag the transition would match
        // again on each frame and hold the state at its start.
        c.BaseLayer.AddAnyStateTransition("Dead").When("Dead").NotToSelf();
        c.BaseLayer.AddAnyStateTransition("Hit").When("GetHit");   // a second hit restarts the hit
        var w = Harness.NewWorld();
        var a = Spawn(w, c);

        // Run has no transitions of its own, so reaching Hit from it proves that the any-state
        // transition applied.
        a.Play("Run");
        a.SetTrigger("GetHit");
        w.RunFrames(1);
        Assert.Equal("Hit", a.CurrentStateName());
        // Takes the first hit to about 0.5, so a time below 0.1 after the second trigger can come
        // from a restart alone.
        w.RunFor(0.5f);
        a.SetTrigger("GetHit");
        w.RunFrames(1);
        Assert.Equal("Hit", a.CurrentStateName());
        Assert.True(a.NormalizedTime() < 0.1f, "a set trigger restarts the state through any state");

        a.SetBool("Dead", true);
        w.RunFrames(1);
        Assert.Equal("Dead", a.CurrentStateName());
        w.RunFor(0.5f);
        // Dead stays true, yet the state is not restarted every frame.
        Assert.InRange(a.NormalizedTime(), 0.45f, 0.6f);
    }

    [Fact]
    public void Hooks_see_normalized_time_rise_to_one_between_a_single_enter_and_leave()
    {
        var hook = new HookLog();
        var c = new AnimatorController("attack");
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        var attack = c.BaseLayer.AddState("AttackB", 0.8f).AddHook(hook);
        attack.AddTransition("Idle").AtExitTime(1f);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        w.RunFrames(1);

        // A fade of 0 switches with no overlap, so Idle is not blended under the attack.
        a.CrossFade("AttackB", 0);
        w.RunFor(1.5f);

        Assert.Equal(1, hook.Count("enter", "AttackB"));
        Assert.Equal(1, hook.Count("left", "AttackB"));
        // The enter call comes before the first update and reports exactly 0, not the time after
        // the first frame's advance.
        Assert.Equal(("enter", "AttackB", 0f), hook.Calls[0]);
        // The 1.5 s run goes well past the 0.8 s attack, so a hook still called after leaving
        // would show up as the last entry.
        Assert.Equal("left", hook.Calls[^1].kind);
        var times = hook.Calls.Where(x => x.kind == "update").Select(x => x.t).ToList();
        // 0.8 s at 60 Hz is 48 updates, with two frames of slack on each side.
        Assert.InRange(times.Count, 46, 50);                 // 0.8 s of frames
        // One frame is (1/60) / 0.8, about 0.021 of the state, so the first update reports
        // progress already made and not 0.
        Assert.True(times[0] > 0 && times[0] < 0.05f);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] > times[i - 1]);
        // Exactly 1 even if the last frame oversteps the end: a one-shot state's time is held at
        // its end, and hooks get that final value before the leave call.
        Assert.Equal(1f, times[^1]);
        Assert.Equal("Idle", a.CurrentStateName());
    }

    [Fact]
    public void Hooks_of_a_state_fading_out_keep_updating_until_the_fade_ends()
    {
        var hook = new HookLog();
        var c = new AnimatorController("fade");
        var swing = c.BaseLayer.AddState("Swing", 1f).AddHook(hook);
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        // Swing lasts one second, so the fade to Idle begins at 0.5 s and is over at about 0.8 s.
        // The checks at 0.6 s and 0.9 s fall inside and after it.
        swing.AddTransition("Idle").AtExitTime(0.5f).Fade(0.3f);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);

        w.RunFor(0.6f);
        Assert.Equal(("enter", "Swing", 0f), hook.Calls[0]);   // the default state is entered on the first update
        Assert.Equal(1, hook.Count("enter", "Swing"));
        Assert.Equal("Idle", a.CurrentStateName());
        // Idle is already the current state here, yet Swing has not been left: leaving belongs to
        // the end of the fade, not to the switch.
        Assert.Equal(0, hook.Count("left", "Swing"));
        w.RunFor(0.3f);
        Assert.Equal(1, hook.Count("left", "Swing"));
        // The last update is near 0.8, where the fade ended. A value near 0.5 would mean Swing
        // froze when the fade began, and one near 0.9 that it kept updating after being left.
        Assert.InRange(hook.Calls.Last(x => x.kind == "update").t, 0.78f, 0.85f);
    }

    [Theory]
    // looping 0.1 s state, event at 0.25: 0.25 s frames cross 2 or 3 loops each; every loop fires once
    [InlineData(true, 0.25f, 4)]
    // one-shot 0.1 s state, event at 0.9: a single frame jumps past the end and it still fires once
    [InlineData(false, 0.9f, 4)]
    public void Events_fire_once_per_loop_even_when_a_frame_is_longer_than_the_state(bool loop, float at, int frames)
    {
        int fired = 0;
        var names = new List<string>();
        var c = new AnimatorController("events");
        // The event is observed in two ways, through its own callback here and through EventFired
        // on the animator, and both must see the same number of firings.
        c.BaseLayer.AddState("Shoot", 0.1f, loop).AddEvent(at, "WeaponFire", _ => fired++);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        a.EventFired += (_, e) => names.Add(e.Name);

        // Four frames of 0.25 s make one second, ten lengths of the 0.1 s state.
        w.RunFrames(frames, 0.25f);

        float t = a.NormalizedTime();
        // Looping: t is 10 and the event sits at 0.25, so it is crossed at 0.25, 1.25 and so on up
        // to 9.25, and floor(9.75) + 1 = 10. The fraction .75 keeps small float errors in t from
        // changing the count. A one-shot passes its event a single time.
        int expected = loop ? (int)MathF.Floor(t - at) + 1 : 1;
        // A looping state goes on counting loops, while a one-shot stops at 1 however long the
        // world runs.
        Assert.Equal(loop ? 10f : 1f, t, 3);
        Assert.Equal(expected, fired);
        Assert.Equal(expected, names.Count);
        Assert.All(names, n => Assert.Equal("WeaponFire", n));
    }

    [Fact]
    public void Event_callback_reaches_a_component_of_the_character()
    {
        var c = new AnimatorController("interact");
        // The callback is handed the animator and looks the component up when it fires, which is
        // why Counter can be added after the animator. An event at 1 sits exactly on the end of
        // the state and must still fire.
        c.BaseLayer.AddState("Pick", 0.5f).AddEvent(1f, "InteractionEnd", an => an.GetComponent<Counter>()!.Calls++);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        var counter = a.Owner.AddComponent<Counter>();
        // Runs four times the state's length, so an event fired again while the pose is held at
        // the end would be counted.
        w.RunFor(2f);
        Assert.Equal(1, counter.Calls);
    }

    sealed class Counter : Component { public int Calls; }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(AnimatorUpdateMode.Physics, 0f)]
    public void Time_scale_zero_freezes_the_animator_unless_it_runs_on_real_time(AnimatorUpdateMode mode, float expected)
    {
        var w = Harness.NewWorld();
        var a = Spawn(w, Fighter());
        a.UpdateMode = mode;
        a.Play("Punch");
        w.Time.TimeScale = 0;
        a.SetTrigger("Punch");

        // The world still steps through 0.25 s of real time. On unscaled time that is half of the
        // 0.5 s punch; the other two modes see no time pass.
        w.RunFor(0.25f);

        Assert.Equal(expected, a.NormalizedTime(), 1);
        Assert.Equal("Punch", a.CurrentStateName());
        w.Time.TimeScale = 1;
        // 0.1 s adds 0.2 of the punch. Even the unscaled case reaches just 0.7, so the exit
        // transition does not interfere with the comparison.
        w.RunFor(0.1f);
        Assert.True(a.NormalizedTime() > expected);
    }

    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.125f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_of_the_animator_and_the_state_multiplier_scale_playback(float animatorSpeed, float multiplier, float expected)
    {
        var c = new AnimatorController("speeds");
        c.AddFloat("AttackSpeed", 1f);
        // The state's own speed of 1 is multiplied by the float parameter, and the animator's
        // speed multiplies the result again.
        c.BaseLayer.AddState("Attack", 2f, loop: true).WithSpeed(1f, "AttackSpeed");
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        a.Speed = animatorSpeed;
        a.SetFloat("AttackSpeed", multiplier);

        w.RunFor(0.5f);

        // 0.5 s of a 2 s state is 0.25 at normal speed, then scaled by both factors: 0.25 × 2 =
        // 0.5 and 0.25 × 0.5 = 0.125. The last argument is a tolerance, not a number of digits; at
        // normal speed a single frame more or less (0.0083) would fail.
        Assert.Equal(expected, a.NormalizedTime(), 0.005f);
    }

    [Fact]
    public void Play_restarts_only_when_asked_and_plays_in_the_layer_that_has_the_state()
    {
        var c = new AnimatorController("layers");
        c.BaseLayer.AddState("Free Movement", 1f, loop: true);
        var arms = c.AddLayer("Arms", 0.5f);
        arms.AddState("Empty", 1f, loop: true);
        arms.AddState("Aim", 1f, loop: true);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        w.RunFor(0.5f);

        // Given no time, Play on the state already current leaves it running where it is.
        a.Play("Free Movement");
        Assert.InRange(a.NormalizedTime(), 0.45f, 0.55f);
        // The layer and start time are given here, and an explicit time restarts even the current
        // state.
        a.Play("Free Movement", 0, 0f);
        Assert.Equal(0f, a.NormalizedTime());

        // Aim exists in the Arms layer alone, so Play finds it there with no layer given and
        // leaves the base layer untouched.
        a.Play("Aim");
        Assert.Equal("Free Movement", a.CurrentStateName());
        Assert.Equal("Aim", a.CurrentStateName(1));
        Assert.Equal(2, a.Pose.LayerCount);
        Assert.Equal(0.5f, a.Pose.Layer(1).LayerWeight);
    }

    [Fact]
    public void Unknown_names_are_refused_with_one_warning_each()
    {
        var w = Harness.NewWorld();
        var a = Spawn(w, Fighter());
        // Each bad name is used once or twice, and the two uses differ where they can: two values
        // for Swim, then Play and CrossFade for Nowhere. They must still share one warning.
        a.SetFloat("Swim", 1);
        a.SetFloat("Swim", 2);
        a.SetInteger("Ready", 3);     // a bool, not an int
        a.Play("Nowhere");
        a.CrossFade("Nowhere", 0.2f);

        // An undeclared float reads as 0, so the refused writes left nothing behind.
        Assert.Equal(0f, a.GetFloat("Swim"));
        Assert.True(a.GetBool("Ready"));
        // No frame is run in this test, so the default state's name can already be read before the
        // first update.
        Assert.Equal("Idle", a.CurrentStateName());
        Assert.Single(w.Log.Recent, l => l.Contains("\"Swim\""));
        Assert.Single(w.Log.Recent, l => l.Contains("\"Nowhere\""));
        Assert.Single(w.Log.Recent, l => l.Contains("\"Ready\""));
    }

    [Fact]
    public void Faulty_graphs_are_refused_when_first_used()
    {
        var noCondition = new AnimatorController("a");
        // Has neither a condition nor an exit time. Building the transition does not throw; the
        // fault comes out when the graph is sealed.
        noCondition.BaseLayer.AddState("X", 1f).AddTransition(noCondition.BaseLayer.AddState("Y", 1f));
        var wrongKind = new AnimatorController("b");
        wrongKind.AddFloat("Speed");
        // A condition without a comparison is met by a bool or a trigger, and Speed is a float.
        wrongKind.BaseLayer.AddState("X", 1f).AddTransition(wrongKind.BaseLayer.AddState("Y", 1f)).When("Speed");
        var missing = new AnimatorController("c");
        missing.BaseLayer.AddState("X", 1f).AddTransition(missing.BaseLayer.AddState("Y", 1f)).When("Nope");

        foreach (var c in new[] { noCondition, wrongKind, missing })
            Assert.Throws<InvalidOperationException>(() => c.Seal());
        var used = Fighter();
        used.Seal();
        // Sealing also closes the graph: a valid controller refuses new parameters afterwards.
        Assert.Throws<InvalidOperationException>(() => used.AddBool("Late"));
    }

    [Fact]
    public void Pose_view_carries_the_float_parameters_figure_builders_read()
    {
        var c = new AnimatorController("player");
        c.AddFloat("Swim");
        c.AddFloat("PickCrate");
        c.BaseLayer.AddState("Free Movement", 1f, loop: true);
        var w = Harness.NewWorld();
        var a = Spawn(w, c);
        a.SetFloat("Swim", 0.3f);
        a.SetFloat("PickCrate", 1f);
        w.RunFor(0.25f);

        var pose = a.Pose;
        // Compared exactly, because the pose hands back the value that was set, without smoothing
        // it over the 0.25 s that ran.
        Assert.Equal(0.3f, pose.Float("Swim"));
        Assert.Equal(1f, pose.Float("PickCrate"));
        Assert.Equal("Free Movement", pose.Base.CurrentName);
        Assert.Equal(a.NormalizedTime(), pose.Base.CurrentTime);
        // No fade has taken place, so the pose names no previous state.
        Assert.Null(pose.Base.PreviousName);
    }
}
