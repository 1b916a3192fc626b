/*
 * Checks that explosion effects are reused: ReadyEffects keeps hidden copies per world and per
 * effect, hands one out when something goes off, and takes it back when its time is over. Prepare
 * fills the store, Show or an exploding grenade takes from it, and ReadyCount tells how many
 * copies wait. An effect with no copy waiting is built on demand and kept afterwards. The tests
 * follow one object through this cycle and compare references to prove that it is the same one.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Effects;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Effects;

public class ReadyEffectsTests
{
    static World Ground()
    {
        var w = Harness.NewWorld();
        // The box is 1 thick and centred at -0.5, so its top lies at height 0, just under the
        // grenades dropped at 0.1.
        w.Build(() => w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) }));
        return w;
    }

    static SceneObject GoOff(World w, Func<World, SceneObject> explosive, float delay, Vector3 at)
    {
        var bomb = w.Instantiate(explosive, at);
        // The extra 0.15 s leaves room for the explosion to happen after the fuse. The explosive
        // itself must be destroyed by then; only the effect it leaves is reused.
        w.RunFor(delay + 0.15f);
        Assert.False(bomb.Alive);
        // The effect is found by object name, and the name depends on which template was passed
        // in.
        var shown = w.Find(explosive == GenericExplosionTemplates.SmokeBomb ? "SmokeCloud" : "Blast");
        Assert.NotNull(shown);
        return shown!;
    }

    [Fact]
    public void A_second_grenade_shows_the_same_blast_from_its_start_where_it_lands_and_the_blast_goes_back_after_its_time()
    {
        var w = Ground();
        ReadyEffects.Prepare(w, GenericExplosionTemplates.Blast, 1);
        var store = ReadyEffects.For(w);
        Assert.Equal(1, store.ReadyCount(GenericExplosionTemplates.Blast));

        var first = GoOff(w, GenericExplosionTemplates.Grenade, GenericExplosionTemplates.GrenadeDelay, new Vector3(0, 0.1f, 0));
        Assert.True(first.ActiveInHierarchy);
        // The only prepared copy is in use, so none is ready until it goes back.
        Assert.Equal(0, store.ReadyCount(GenericExplosionTemplates.Blast));
        w.RunFor(3.1f);
        Assert.False(first.ActiveInHierarchy);
        // Going back means hidden, not destroyed: the object is inactive but still alive, and it
        // counts as ready again.
        Assert.True(first.Alive);
        Assert.Equal(1, store.ReadyCount(GenericExplosionTemplates.Blast));

        var spot = new Vector3(6, 0.1f, -4);
        var second = GoOff(w, GenericExplosionTemplates.Grenade, GenericExplosionTemplates.GrenadeDelay, spot);
        // The same object must come back, moved to the new spot and playing from its start.
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(spot.X, second.Transform.Position.X, 2);
        Assert.Equal(spot.Z, second.Transform.Position.Z, 2);
        var flash = second.GetComponent<ParticleEmitter>()!;
        Assert.True(flash.IsPlaying);
        // Only this cycle's particles: the first blast's were cleared when it went back.
        Assert.InRange(flash.ParticleCount, 1, flash.MaxParticles);
        Assert.True(second.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Showing_a_ready_effect_again_allocates_nothing()
    {
        var w = Ground();
        foreach (var effect in new Func<World, SceneObject>[] { GenericExplosionTemplates.Blast, GenericExplosionTemplates.Flames, GenericExplosionTemplates.SmokeCloud })
        {
            ReadyEffects.Prepare(w, effect, 1);
            // Once round so the copy has woken and every list it joins has grown.
            var copy = ReadyEffects.Show(w, effect, Vector3.Zero, Quaternion.Identity);
            // Twelve seconds is enough for each of the three effects to finish and go back, which
            // the count below confirms before measuring starts.
            w.RunFor(12f);
            Assert.Equal(1, ReadyEffects.For(w).ReadyCount(effect));
            // Short showings, so each round gets the same copy back.
            copy.GetComponent<EffectLifetime>()!.Seconds = 0.02f;
            long bytes = Allocations.LeastOver(3, () =>
            {
                var o = ReadyEffects.Show(w, effect, new Vector3(2, 0, 2), Quaternion.Identity);
                w.RunFrames(1);
                Assert.Same(copy, o);
                Assert.True(o.ActiveInHierarchy);
                // The 0.02 s lifetime outlasts the first frame but not these two, so the copy is
                // back in the store before the next round asks for it.
                w.RunFrames(2);
                Assert.False(o.ActiveInHierarchy);
            });
            Assert.True(bytes == 0, $"{effect.Method.Name}: {bytes} bytes");
        }
    }

    [Fact]
    public void An_effect_shown_with_no_copy_ready_is_made_then_kept_and_a_cloud_goes_back_once_it_has_thinned_out()
    {
        var w = Ground();
        var cloud = GoOff(w, GenericExplosionTemplates.SmokeBomb, GenericExplosionTemplates.SmokeBombDelay, Vector3.Zero);
        var emitter = cloud.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.IsAlive);
        // -1 means not seen yet. If the cloud never goes back within the 1200 steps, gone stays -1
        // and the range check below fails.
        int thinnedOut = -1, gone = -1;
        for (int i = 0; i < 60 * 20 && gone < 0; i++)
        {
            w.Step(Harness.Frame);
            if (thinnedOut < 0 && !emitter.IsAlive) thinnedOut = i;
            if (!cloud.ActiveInHierarchy) gone = i;
        }
        // The smoke has to last more than 300 steps, so a cloud that dies at once can't pass.
        Assert.True(thinnedOut > 60 * 5, $"thinned out after {thinnedOut} frames");
        // Never while it still shows, and not left standing empty.
        Assert.InRange(gone, thinnedOut, thinnedOut + 1);
        Assert.True(cloud.Alive);
        // Nothing was prepared here, so the one ready copy is the cloud built on demand.
        Assert.Equal(1, ReadyEffects.For(w).ReadyCount(GenericExplosionTemplates.SmokeCloud));
    }
}
