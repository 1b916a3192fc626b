/*
 * Steps small worlds and compares the exact list of calls that systems and components record. The
 * first half covers systems set in World.Services: sorted by Order, ties kept in the order they
 * were set, and what replacing or removing one does. The second half does the same for components
 * through UpdateOrder, including one that is enabled in the middle of an update pass. The recorded
 * lists are cleared between steps where a test looks at one frame alone.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

/// <summary>
/// The frame calls systems and components in an order read from the code (their order values),
/// not from how the scene happened to be built.
/// </summary>
public class OrderTests
{
    sealed class Recorder { public readonly List<string> Calls = new(); }

    /// <summary>
    /// Writes its name into the recorder at each phase, so one list shows both the order of the
    /// phases and the order of the systems within them. A and C share order 5 and B has -5, which
    /// gives the tests one clear winner and one tie.
    /// </summary>
    abstract class Step : IWorldSystem
    {
        readonly Recorder _into;
        readonly string _name;
        protected Step(Recorder into, string name, int order) { _into = into; _name = name; Order = order; }
        public int Order { get; }
        public void BeginFrame() => _into.Calls.Add("begin " + _name);
        public void FixedStep(float dt) => _into.Calls.Add("fixed " + _name);
        public void EndFrame() => _into.Calls.Add("end " + _name);
    }
    sealed class A : Step { public A(Recorder r) : base(r, "A", 5) { } }
    sealed class B : Step { public B(Recorder r) : base(r, "B", -5) { } }
    sealed class C : Step { public C(Recorder r) : base(r, "C", 5) { } }

    /// <summary>
    /// Sets one system per letter, from left to right, so the string is the order of registration:
    /// "CA" sets C before A.
    /// </summary>
    static void SetAll(World w, Recorder r, string order)
    {
        foreach (char k in order)
            switch (k)
            {
                case 'A': w.Services.Set(new A(r)); break;
                case 'B': w.Services.Set(new B(r)); break;
                case 'C': w.Services.Set(new C(r)); break;
            }
    }

    [Theory]
    [InlineData("AB")]
    [InlineData("BA")]
    public void Systems_run_by_their_order_whichever_was_set_first(string setOrder)
    {
        var w = new World();
        var r = new Recorder();
        SetAll(w, r, setOrder);
        // A step of one whole fixed step makes the fixed phase run once. The tests that step by
        // 0.001 are too short for it and so see only begin and end.
        w.Step(GameTime.FixedStep);
        Assert.Equal(new[] { "begin B", "begin A", "fixed B", "fixed A", "end B", "end A" }, r.Calls);
    }

    [Fact]
    public void Systems_of_one_order_run_in_the_order_they_were_set_and_once_under_two_names()
    {
        var w = new World();
        var r = new Recorder();
        SetAll(w, r, "CA");
        var c = w.Services.Get<C>()!;
        // Services now finds the same object under C and under IWorldSystem, yet it must be
        // stepped once per frame.
        w.Services.Set<IWorldSystem>(c);   // the same system under a second type
        w.Step(0.001f);
        Assert.Equal(new[] { "begin C", "begin A", "end C", "end A" }, r.Calls);

        // It leaves the frame only when no type finds it any more.
        r.Calls.Clear();
        // IWorldSystem still finds the system, so it keeps running after this first removal.
        w.Services.Remove<C>();
        w.Step(0.001f);
        Assert.Contains("end C", r.Calls);
        r.Calls.Clear();
        w.Services.Remove<IWorldSystem>();
        w.Step(0.001f);
        Assert.Equal(new[] { "begin A", "end A" }, r.Calls);
    }

    [Fact]
    public void A_replaced_system_stops_and_its_replacement_takes_its_place()
    {
        var w = new World();
        var r = new Recorder();
        SetAll(w, r, "AB");
        var second = new Recorder();
        // Setting a second A puts it in the place of the first. The new one writes to its own
        // recorder, so a call still reaching the old one would show up in the first list.
        w.Services.Set(new A(second));
        w.Step(0.001f);
        Assert.Equal(new[] { "begin B", "end B" }, r.Calls);
        Assert.Equal(new[] { "begin A", "end A" }, second.Calls);
    }

    [Fact]
    public void The_engines_own_systems_are_entries_of_the_one_registry_in_their_named_order()
    {
        var w = new World();
        // Asked for in the reverse of their order.
        var audio = w.Audio;
        var physics = w.Physics;
        var input = w.Input;
        // The property and the registry must give the same instance, or game code would use one
        // system while the frame stepped another.
        Assert.Same(audio, w.Services.Get<AudioSystem>());
        Assert.Same(physics, w.Services.Get<PhysicsWorld>());
        Assert.Same(input, w.Services.Get<InputSystem>());
        // The comparison goes by position and length, so another system appearing in this world
        // would fail it as well as a changed order.
        Assert.Equal(new IWorldSystem[] { input, physics, audio }, w.Services.Systems);
    }

    // ---------- components ----------

    sealed class Log { public readonly List<string> Calls = new(); }

    /// <summary>
    /// Leaves UpdateOrder at its default, which the tests expect to fall between Early at -10 and
    /// the followers.
    /// </summary>
    class Mover : Component
    {
        public Log? Into;
        public override void FixedUpdate() => Into!.Calls.Add("fixed " + Name);
        public override void Update() => Into!.Calls.Add("update " + Name);
        public override void LateUpdate() => Into!.Calls.Add("late " + Name);
    }

    sealed class Follower : Mover
    {
        protected override int UpdateOrder => UpdateOrders.Followers;
    }

    sealed class Early : Mover
    {
        protected override int UpdateOrder => -10;
    }

    /// <summary>
    /// Builds one object per letter, from left to right, and returns the calls of a single frame.
    /// The letter c gives a Follower, e an Early and anything else a plain Mover, named after its
    /// letter so that the log can be read back.
    /// </summary>
    static List<string> OneFrame(string buildOrder)
    {
        var w = new World();
        var log = new Log();
        w.Build(() =>
        {
            foreach (char k in buildOrder)
            {
                var o = w.CreateObject(k.ToString());
                Mover m = k switch { 'c' => o.AddComponent<Follower>(), 'e' => o.AddComponent<Early>(), _ => o.AddComponent<Mover>() };
                // The log must be in place before the step below, since the callbacks use it
                // without a null check.
                m.Into = log;
            }
        });
        w.Step(GameTime.FixedStep);
        return log.Calls;
    }

    [Theory]
    [InlineData("cpe")]
    [InlineData("ecp")]
    [InlineData("pce")]
    public void Components_that_say_their_order_run_in_it_however_the_scene_was_built(string buildOrder)
    {
        // e runs early, c (a camera) follows what moved, p has no say.
        Assert.Equal(new[]
        {
            "fixed e", "fixed p", "fixed c",
            "update e", "update p", "update c",
            "late e", "late p", "late c",
        }, OneFrame(buildOrder));
    }

    [Fact]
    public void Components_of_one_order_keep_the_order_they_were_enabled_in()
    {
        // Both letters make plain Movers of equal order, so only the build order can decide
        // between them.
        Assert.Equal(new[] { "update x", "update y" }, OneFrame("xy").Where(c => c.StartsWith("update")));
        Assert.Equal(new[] { "update y", "update x" }, OneFrame("yx").Where(c => c.StartsWith("update")));
    }

    sealed class Enabler : Component
    {
        public Log? Into;
        public Component? Wakes;
        public override void Update()
        {
            Into!.Calls.Add("update " + Name);
            // Clearing Wakes makes this a single switch-on, so later frames show the settled
            // order.
            if (Wakes != null) { Wakes.Enabled = true; Wakes = null; }
        }
    }

    sealed class EarlyEnabler : Component
    {
        public Log? Into;
        protected override int UpdateOrder => -10;
        public override void Update() => Into!.Calls.Add("update " + Name);
    }

    [Fact]
    public void A_component_enabled_mid_pass_ahead_of_the_caller_waits_for_the_next_pass_and_nobody_runs_twice()
    {
        var w = new World();
        var log = new Log();
        EarlyEnabler late = null!;
        Enabler first = null!;
        w.Build(() =>
        {
            first = w.CreateObject("first").AddComponent<Enabler>();
            var second = w.CreateObject("second").AddComponent<Enabler>();
            late = w.CreateObject("early").AddComponent<EarlyEnabler>();
            first.Into = second.Into = late.Into = log;
            late.Enabled = false;
        });
        w.Step(0.001f);   // starts
        log.Calls.Clear();
        first.Wakes = late;
        w.Step(0.001f);
        // The early component's place in this pass has already gone by when it is enabled. Putting
        // it in ahead of the running one must not shift the pass so that "first" runs again or
        // "second" is missed.
        Assert.Equal(new[] { "update first", "update second" }, log.Calls);
        log.Calls.Clear();
        w.Step(0.001f);
        Assert.Equal(new[] { "update early", "update first", "update second" }, log.Calls);
    }
}
