using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class NestedWakeTests
{
    sealed class Probe : Component { }

    /// <summary>Copies a template while waking (which wakes the copy at once), then adds a component to itself.</summary>
    sealed class Maker : Component
    {
        public Probe? Made, Own;
        public override void Awake()
        {
            var copy = World.Instantiate(w => { var o = w.CreateObject("Made"); o.AddComponent<Probe>(); return o; });
            Made = copy.GetComponent<Probe>();
            Own = Owner.AddComponent<Probe>();
        }
    }

    sealed class Spawner : Component
    {
        public Maker? Spawned;
        public override void Update()
        {
            if (Spawned == null) Spawned = World.CreateObject("Maker").AddComponent<Maker>();
        }
    }

    [Fact]
    public void A_component_added_after_a_copy_made_while_waking_still_wakes()
    {
        var w = Harness.NewWorld();
        // Made between frames, and during a frame's update (woken by the frame's own flush).
        var between = w.CreateObject("Maker").AddComponent<Maker>();
        var spawner = w.CreateObject("Spawner").AddComponent<Spawner>();
        w.RunFrames(3);
        foreach (var maker in new[] { between, spawner.Spawned! })
        {
            Assert.True(maker.Made!.IsActiveAndEnabled);
            Assert.True(maker.Own!.IsActiveAndEnabled);
        }
    }
}
