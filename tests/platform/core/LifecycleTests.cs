/*
 * Pins down when a World calls component hooks, and how destruction, fixed steps, errors and
 * parent transforms behave. Most tests attach Recorder components that write to one shared journal
 * list, step the world by hand, and then compare the journal's order or contents. Objects made
 * inside Build or Instantiate wake only when the callback is done, which several tests rely on.
 * FieldProbe and FixedCounter cover what the journal does not: field values seen in Awake, and the
 * number of fixed steps.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    sealed class Recorder : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        public string? PeerName;
        public bool SawPeerAwake;

        public override void Awake() { Journal.Add($"{Id}.awake"); }
        public override void OnEnable() => Journal.Add($"{Id}.enable");
        public override void Start()
        {
            Journal.Add($"{Id}.start");
            // The answer is taken at Start, from the journal as it stands then, so it shows
            // whether the peer had already woken at that moment.
            if (PeerName != null) SawPeerAwake = Journal.Contains($"{PeerName}.awake");
        }
        public override void Update() { Journal.Add($"{Id}.update"); OnUpdate?.Invoke(this); }
        public override void OnDisable() => Journal.Add($"{Id}.disable");
        public override void OnDestroy() => Journal.Add($"{Id}.destroy");
    }

    static Recorder Add(World w, string id, List<string> journal, SceneObject? parent = null)
    {
        var o = w.CreateObject(id, parent);
        // Journal and Id are filled in before the component is attached, because Awake writes to
        // both and must not run ahead of them.
        var r = new Recorder { Journal = journal, Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Objects_built_together_all_wake_before_any_starts_and_start_precedes_update()
    {
        var w = Harness.NewWorld();
        var j = new List<string>();
        // Build holds back waking until both objects exist. They then wake in creation order, each
        // running awake and enable as a pair before the next object's turn.
        w.Build(() =>
        {
            Add(w, "a", j).PeerName = "b";
            Add(w, "b", j);
        });
        Assert.Equal(new[] { "a.awake", "a.enable", "b.awake", "b.enable" }, j);
        // One step runs both starts before either update, so "a" can look for "b" in its Start
        // although "b" was created later.
        w.Step(Harness.Frame);
        Assert.Equal(new[] { "a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start", "a.update", "b.update" }, j);
        Assert.True(((Recorder)w.Find("a")!.Components[0]).SawPeerAwake);
    }

    [Fact]
    public void Components_wired_inside_a_template_see_their_fields_in_awake()
    {
        var w = Harness.NewWorld();
        string? seen = null;
        var root = w.Instantiate(world =>
        {
            var o = world.CreateObject("crate");
            // The fields are set after the component is attached. Had Awake run inside
            // AddComponent, Seen would still be null and the outer variable would stay null.
            var probe = o.AddComponent<FieldProbe>();
            probe.Value = "wired";
            probe.Seen = v => seen = v;
            return o;
        });
        Assert.Equal("wired", seen);
        Assert.True(root.Alive);
    }

    sealed class FieldProbe : Component
    {
        public string Value = "unset";
        public Action<string>? Seen;
        public override void Awake() => Seen?.Invoke(Value);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_disable_enable_pairs_follow_the_active_flag()
    {
        var w = Harness.NewWorld();
        var j = new List<string>();
        Recorder child = null!;
        w.Build(() =>
        {
            var parent = w.CreateObject("p");
            // The parent is switched off before the child is added, so the child is inactive
            // through its parent and nothing reaches the journal.
            parent.SetActive(false);
            child = Add(w, "c", j, parent);
        });
        Assert.Empty(j);
        w.Find("c"); // inactive: not found
        Assert.Null(w.Find("c"));

        // Find skips inactive objects, so the parent is reached through the child's transform
        // instead.
        var p = child.Owner.Transform.Parent!.Owner;
        p.SetActive(true);
        Assert.Equal(new[] { "c.awake", "c.enable" }, j);
        w.Step(Harness.Frame);
        // Switching off and on between steps runs disable and enable at once. Awake and start are
        // not repeated.
        p.SetActive(false);
        p.SetActive(true);
        Assert.Equal(new[] { "c.awake", "c.enable", "c.start", "c.update", "c.disable", "c.enable" }, j);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_disables_before_destroying()
    {
        var w = Harness.NewWorld();
        var j = new List<string>();
        Recorder victim = null!;
        w.Build(() =>
        {
            victim = Add(w, "v", j);
            var killer = Add(w, "k", j);
            killer.OnUpdate = k =>
            {
                // The victim was created first and has already updated when this runs. Its
                // IsDestroyed flag must stay false until the frame ends.
                k.Destroy(victim.Owner);
                // Still there for the rest of this frame.
                k.Journal.Add(victim.Owner.IsDestroyed ? "gone" : "still-there");
            };
        });
        w.Step(Harness.Frame);
        Assert.Contains("still-there", j);
        Assert.True(victim.Owner.IsDestroyed);
        int disable = j.IndexOf("v.disable"), destroy = j.IndexOf("v.destroy");
        Assert.True(disable >= 0 && destroy > disable);
        Assert.Null(w.Find("v"));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var w = Harness.NewWorld();
        var o = w.CreateObject("drop");
        w.Destroy(o, 1f);
        w.RunFor(0.9f);
        Assert.False(o.IsDestroyed);
        // 0.9 s of the 1 s delay has passed. Five seconds at scale zero add nothing, and the last
        // 0.2 s bring the total to 1.1 s.
        w.Time.TimeScale = 0;
        w.RunFor(5f);
        Assert.False(o.IsDestroyed);
        w.Time.TimeScale = 1;
        w.RunFor(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Objects_created_during_update_start_on_a_later_frame_and_disabled_components_never_start()
    {
        var w = Harness.NewWorld();
        var j = new List<string>();
        Recorder? spawned = null;
        var spawner = Add(w, "s", j);
        spawner.OnUpdate = s =>
        {
            // Spawns once only; later updates of the spawner return here.
            if (spawned != null) return;
            spawned = Add(w, "n", j);
        };
        var sleeper = Add(w, "z", j);
        // Disabled before the first step, so its Start is held back until Enabled is set again
        // further down.
        sleeper.Enabled = false;
        w.Step(Harness.Frame);
        Assert.Contains("n.awake", j);
        // The new object wakes in the frame that creates it, but its first update has to wait for
        // a later one.
        Assert.DoesNotContain("n.update", j);
        w.Step(Harness.Frame);
        Assert.True(j.IndexOf("n.start") < j.IndexOf("n.update"));
        Assert.DoesNotContain("z.start", j);
        sleeper.Enabled = true;
        w.Step(Harness.Frame);
        Assert.Contains("z.start", j);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second_and_stop_at_time_scale_zero()
    {
        var w = Harness.NewWorld();
        var counter = w.CreateObject("c").AddComponent<FixedCounter>();
        w.RunFor(1f);
        // Fifty steps are expected for one second, with one either way for how frames and steps
        // line up.
        Assert.InRange(counter.Steps, 49, 51);
        w.Time.TimeScale = 0;
        w.RunFor(1f);
        Assert.InRange(counter.Steps, 49, 51);
        w.Time.TimeScale = 0.5f;
        w.RunFor(1f);
        // Half speed for one second adds about 25 steps to the earlier 50, so the range is centred
        // on 75.
        Assert.InRange(counter.Steps, 73, 77);
    }

    [Fact]
    public void Disabling_and_enabling_again_within_a_frame_keeps_one_call_per_step()
    {
        var w = Harness.NewWorld();
        var counter = w.CreateObject("c").AddComponent<FixedCounter>();
        w.RunFrames(1);
        // Both ways of switching off and on are tried, by component and by owner. If either
        // registered the component twice, the next second would count about 100 steps instead of
        // 50.
        counter.Enabled = false;
        counter.Enabled = true;
        counter.Owner.SetActive(false);
        counter.Owner.SetActive(true);
        int before = counter.Steps;
        w.RunFor(1f);
        Assert.InRange(counter.Steps - before, 49, 51);
    }

    sealed class FixedCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_keep_running()
    {
        var w = new World();
        var j = new List<string>();
        var bad = Add(w, "bad", j);
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Add(w, "good", j);
        w.RunFrames(3);
        Assert.Equal(3, j.Count(s => s == "good.update"));
        // One error per frame shows that the failing component is still called after its first
        // exception, and is not dropped.
        Assert.Equal(3, w.ErrorCount);
        Assert.True(w.Log.Contains("boom"));
    }

    [Fact]
    public void Transform_world_pose_composes_through_parents()
    {
        var w = Harness.NewWorld();
        var parent = w.CreateObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        var child = w.CreateObject("c", parent);
        // The parent's turn carries the local offset (0, 0, 2) to (2, 0, 0), so the world x is 10
        // + 2 = 12.
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 2);
        var p = child.Transform.Position;
        // Yaw 90 turns forward (+Z) to +X.
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(1f, child.Transform.Forward.X, 3);

        // Detaching must keep the world pose, which means the local values are recomputed. The
        // child also becomes a root.
        child.Transform.SetParent(null);
        Assert.Equal(12f, child.Transform.Position.X, 3);
        Assert.Equal(1f, child.Transform.Forward.X, 3);
        Assert.Contains(child, w.Roots);
    }
}
