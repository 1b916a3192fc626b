/*
 * Checks scene loading and object search in a World. TwoScenes registers two small scenes and
 * records the index passed to each Loaded event. Load and Reload only queue a request that takes
 * effect when the frame ends, while LoadNow acts at once, so the tests step the world after the
 * first two. The search tests need no scene: they build objects directly and look at activity,
 * names, tags and order.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class SceneTests
{
    sealed class Loader : Component
    {
        public int Target = -1;
        public bool SawOwnSceneAfterRequest;
        public override void Update()
        {
            // A negative Target means no request. It is reset after the call, so one assignment
            // asks for one load.
            if (Target < 0) return;
            World.Scenes.Load(Target);
            // The load waits for the end of the frame: this object is still alive.
            SawOwnSceneAfterRequest = World.Find(Owner.Name) == Owner;
            Target = -1;
        }
    }

    static World TwoScenes(List<int> loads)
    {
        var w = Harness.NewWorld();
        // Registering only stores the builder under its index; the objects appear when that index
        // is loaded.
        w.Scenes.Register(0, world => world.CreateObject("first").AddComponent<Loader>());
        w.Scenes.Register(1, world => world.CreateObject("second"));
        w.Scenes.Loaded += loads.Add;
        return w;
    }

    [Fact]
    public void A_load_takes_effect_after_the_frame_and_keeps_survivors()
    {
        var loads = new List<int>();
        var w = TwoScenes(loads);
        w.Scenes.LoadNow(0);
        var survivor = w.CreateObject("AdsManager");
        // Without this the object would go with the old scene, as "first" does.
        w.KeepAcrossLoads(survivor);
        var loader = w.Find("first")!.GetComponent<Loader>()!;
        loader.Target = 1;
        w.Step(Harness.Frame);
        Assert.True(loader.SawOwnSceneAfterRequest);
        Assert.Equal(1, w.Scenes.ActiveIndex);
        Assert.Null(w.Find("first"));
        Assert.NotNull(w.Find("second"));
        Assert.Same(survivor, w.Find("AdsManager"));
        // The immediate load and the queued one both raise Loaded, in that order.
        Assert.Equal(new[] { 0, 1 }, loads);
    }

    [Fact]
    public void Reload_rebuilds_the_same_scene_and_unknown_indices_are_refused()
    {
        var loads = new List<int>();
        var w = TwoScenes(loads);
        w.Scenes.LoadNow(1);
        var before = w.Find("second");
        w.Scenes.Reload();
        w.Step(Harness.Frame);
        // The name is the same but the object is not: a reload runs the builder again and destroys
        // the old instance.
        Assert.NotSame(before, w.Find("second"));
        Assert.True(before!.IsDestroyed);

        // Index 7 was not registered. The request leaves scene 1 active and writes a log line
        // instead of throwing.
        w.Scenes.Load(7);
        w.Step(Harness.Frame);
        Assert.Equal(1, w.Scenes.ActiveIndex);
        Assert.True(w.Log.Contains("scene 7 does not exist"));
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects()
    {
        var w = Harness.NewWorld();
        var a = w.CreateObject("GameManager"); a.Tag = "Player";
        // It shares the tag with the visible object, so only its inactive state can keep it out of
        // the tag search.
        var hidden = w.CreateObject("Hidden"); hidden.Tag = "Player";
        hidden.SetActive(false);
        var child = w.CreateObject("UIController", a);
        Assert.Same(child, w.Find("UIController"));
        Assert.Null(w.Find("Hidden"));
        Assert.Equal(new[] { a }, w.FindAllWithTag("Player"));
        Assert.Same(a, w.FindWithTag("Player"));
    }

    [Fact]
    public void Find_follows_renames_destruction_and_the_scene_order_of_namesakes()
    {
        var w = Harness.NewWorld();
        var first = w.CreateObject("Root A");
        var second = w.CreateObject("Root B");
        var deep = w.CreateObject("Twin", w.CreateObject("Holder", first));
        // This namesake is nearer to a root but comes second, because the walk finishes everything
        // under "Root A" first. A search level by level would return this one.
        var shallow = w.CreateObject("Twin", second);
        // Several reachable namesakes: the first in the walk from the roots, depth first.
        Assert.Same(deep, w.Find("Twin"));
        // Switching off the holder hides the deeper twin although its own flag is still on.
        deep.Transform.Parent!.Owner.SetActive(false);
        Assert.Same(shallow, w.Find("Twin"));

        shallow.Name = "Renamed";
        Assert.Null(w.Find("Twin"));
        Assert.Same(shallow, w.Find("Renamed"));

        w.Destroy(shallow);
        Assert.Null(w.Find("Renamed"));   // queued for the end of the frame: already gone to a search
        w.Step(Harness.Frame);
        Assert.Null(w.Find("Renamed"));
        // A name freed by destruction can be used again, and the search must return the new
        // object.
        var again = w.CreateObject("Renamed");
        Assert.Same(again, w.Find("Renamed"));
        var unnamed = w.CreateObject("");
        Assert.Same(unnamed, w.Find(""));
    }
}
