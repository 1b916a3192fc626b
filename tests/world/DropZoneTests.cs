/*
 * Checks two sides of carrying: a drop zone that fires its events once its required crates and
 * cars are inside, and a baby that reports a drop when she lands elsewhere. Yard combines a
 * CarryRig with one zone and counts the firings in Fired. Its In and Out methods place objects
 * directly, so arrivals and departures happen in a known order without the player carrying them.
 * The baby tests let physics run instead, because the landing itself is what they judge.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Player;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

/// <summary>Drop zones counting what arrives, and objects that must not be dropped.</summary>
public class DropZoneTests
{
    /// <summary>
    /// The zone covers x from 8.5 to 11.5 and z from -1.5 to 1.5, so Outside, at x = 20, is well
    /// clear of it.
    /// </summary>
    static readonly Vector3 ZoneAt = new(10, 0, 0), ZoneSize = new(3, 2.5f, 3);
    static readonly Vector3 Outside = new(20, 0.5f, 8);

    sealed class Yard
    {
        public readonly CarryRig R = new();
        public DynamicObjectsZone Zone = null!;
        public int Fired;

        public Yard(int crates, int cars = 0)
        {
            R.W.Build(() => Zone = CarryPrefabs.DropZone(R.W, R.W.CreateObject("Yard"), ZoneAt, ZoneSize, crates));
            Zone.requiredCars = cars;
            Zone.TriggerEnterEvents.AddListener(() => Fired++);
            R.W.RunFrames(2);
        }

        /// <summary>A crate held still (kinematic) so that only where it is put counts.</summary>
        public DynamicObjectScript Crate(string name)
        {
            DynamicObjectScript c = null!;
            R.W.Build(() => c = CarryPrefabs.Crate(R.W, R.W.CreateObject("Stock"), name, Outside));
            c.GetComponent<Rigidbody>()!.IsKinematic = true;
            R.W.RunFrames(2);
            return c;
        }

        /// <summary>
        /// Spreads crates over a grid with 1 m spacing, three to a row: slot 0 goes to (-1, -1)
        /// from the zone's centre and slot 4 to (0, 0). Slots 0 to 8 stay within the zone; slot 9
        /// would land at z = +2, past its edge.
        /// </summary>
        public void In(DynamicObjectScript c, int slot = 0) => R.Put(c.Owner, ZoneAt + new Vector3(-1 + slot % 3, 0.5f, -1 + slot / 3));
        public void Out(DynamicObjectScript c) => R.Put(c.Owner, Outside);
    }

    [Fact]
    public void The_zone_fires_once_when_its_count_is_first_met_whatever_arrives_or_leaves_after()
    {
        var y = new Yard(crates: 4);
        var crates = Enumerable.Range(1, 5).Select(i => y.Crate("Crate" + i)).ToList();
        // Three of the four required crates: one short, so nothing may fire yet.
        for (int i = 0; i < 3; i++) y.In(crates[i], i);
        Assert.Equal(0, y.Fired);
        y.In(crates[3], 3);
        Assert.Equal(1, y.Fired);
        Assert.True(y.Zone.RequirementMet);
        // From here the count runs 5, 4, 5, 4, 3, 4. It meets the requirement again from above and
        // from below, and neither may fire the events a second time.
        y.In(crates[4], 4);                    // a fifth arrives
        y.Out(crates[0]);                      // one leaves: four again
        y.In(crates[0], 0);                    // and comes back
        y.Out(crates[1]);
        y.Out(crates[2]);
        y.In(crates[1], 1);                    // back to four from below
        Assert.Equal(1, y.Fired);
        Assert.Equal(4, y.Zone.crates.Count);
    }

    [Fact]
    public void A_crate_that_bounces_out_can_be_picked_up_again_and_counts_when_brought_back()
    {
        var y = new Yard(crates: 1);
        var crate = y.Crate("Crate");
        // Remembered because the zone changes a delivered crate's layer and must restore this one
        // when the crate leaves.
        int layer = crate.Owner.Layer;
        y.Zone.TriggerEnterEvents.AddListener(() => { });
        y.In(crate);
        Assert.True(crate.isOnDropZone);
        Assert.Equal(Layers.Sight, crate.Owner.Layer);
        y.Out(crate);
        Assert.False(crate.isOnDropZone);
        Assert.Equal(layer, crate.Owner.Layer);
        Assert.Empty(y.Zone.crates);

        // In reach of the player again, it is offered and lifts.
        y.R.Put(crate.Owner, y.R.Ahead(1.1f, 0.3f));
        Assert.Same(crate.Owner, y.R.Zone.currentTarget_Dynamic);
        // The same button lifts and lets go: this press picks the crate up, and the one after the
        // wait releases it.
        y.R.Gm.DynamicActionButton();
        y.R.W.RunFor(CarryRig.PickSeconds + 0.3f);
        Assert.True(y.R.Ps.inDynamicAction);
        y.R.Gm.DynamicActionButton();
        y.In(crate);
        Assert.True(crate.isOnDropZone);
        Assert.Single(y.Zone.crates);
    }

    [Fact]
    public void Vehicles_that_drive_in_count_toward_the_zones_cars()
    {
        var y = new Yard(crates: 1, cars: 1);
        var crate = y.Crate("Crate");
        SceneObject car = null!;
        y.R.W.Build(() =>
        {
            car = y.R.W.CreateObject("Van").At(Outside);
            car.Tag = Tags.PlayerCar;
            car.AddComponent(new Rigidbody { IsKinematic = true });
            // Two child colliders share the van's one rigidbody, so both enter the zone. The list
            // of cars must still hold the van once.
            var body = y.R.W.CreateObject("Body", car);
            body.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1, 1.5f) });
            var cab = y.R.W.CreateObject("Cab", car);
            cab.Transform.LocalPosition = new Vector3(0, 1, 0);
            cab.AddComponent(new BoxCollider { Size = new Vector3(1, 0.6f, 1) });
        });
        y.In(crate);
        // The crate alone meets only half of the requirement; the events wait until the car is in
        // as well.
        Assert.Equal(0, y.Fired);
        y.R.Put(car, ZoneAt + new Vector3(0, 0.5f, 0));
        Assert.Equal(new[] { car }, y.Zone.cars);
        Assert.Equal(1, y.Fired);
        y.R.Put(car, Outside);
        Assert.Empty(y.Zone.cars);
    }

    static DynamicObjectScript Baby(CarryRig r, Vector3 at)
    {
        DynamicObjectScript baby = null!;
        r.W.Build(() => baby = CarryPrefabs.Baby(r.W, r.W.CreateObject("Nursery"), at));
        // As the carry action leaves it: picked, falling under physics.
        baby.isPicked = true;
        return baby;
    }

    [Fact]
    public void A_must_not_drop_object_reacts_once_per_drop_however_often_it_bounces()
    {
        var r = new CarryRig();
        var baby = Baby(r, new Vector3(-6, 1.2f, -6));
        int dropped = 0, effects = 0;
        baby.OnDropEvents.AddListener(() => dropped++);
        var effect = baby.DropParticle!;
        // Counts the calls and still produces the real effect. The old delegate has to be saved in
        // a local first, since a lambda calling baby.DropParticle would call itself without end.
        baby.DropParticle = w => { effects++; return effect(w); };
        r.W.RunFor(1f);
        Assert.Equal(1, baby.DropsReported);
        Assert.True(baby.isPicked);   // a dropped baby stays marked as picked
        for (int bounce = 0; bounce < 3; bounce++)
        {
            // Lifting her by position alone, without Picked, imitates a bounce: she lands again
            // but it remains the same drop.
            r.Put(baby.Owner, new Vector3(-6, 1.2f, -6));
            r.W.RunFor(0.8f);
        }
        r.W.RunFor(2.5f);
        Assert.Equal(1, baby.DropsReported);
        Assert.Equal(1, dropped);
        Assert.Single(baby.Owner.GetComponents<AudioSource>());
        Assert.Equal(1, effects);

        // Picked up and dropped again is a second drop.
        baby.Picked();
        // Picked, called just before, is what allows a new report; the same fall now counts as the
        // second drop.
        r.Put(baby.Owner, new Vector3(-6, 1.2f, -6));
        r.W.RunFor(3f);
        Assert.Equal(2, baby.DropsReported);
        Assert.Equal(2, dropped);
        Assert.Equal(2, effects);
        // Two drops still leave a single AudioSource, so sources do not pile up on the object.
        Assert.Single(baby.Owner.GetComponents<AudioSource>());
    }

    [Theory]
    // metres past the zone's west edge the baby comes down (positive: inside), whether it counts as dropped
    [InlineData(0.4f, false)]
    [InlineData(-0.4f, true)]
    public void A_baby_let_go_at_the_zones_edge_is_judged_by_where_she_lands(float insideBy, bool droppedExpected)
    {
        var y = new Yard(crates: 1);
        // The west edge is at x = 10 - 1.5 = 8.5, so the two cases fall at x = 8.9, inside, and x
        // = 8.1, outside. The player is marked as near the zone in both, so that flag alone cannot
        // decide the outcome.
        float edge = ZoneAt.X - ZoneSize.X / 2;
        var baby = Baby(y.R, new Vector3(edge + insideBy, 3.2f, ZoneAt.Z));
        // The player stands at the zone as she is let go.
        baby.isPlayerNearDropZone = true;
        int dropped = 0;
        baby.OnDropEvents.AddListener(() => dropped++);
        y.R.W.RunFor(4f);
        // Exactly one outcome may follow. Landing inside delivers her: she fills the one-crate
        // requirement, the zone fires and DoNotDrop is cleared. Landing outside reports a drop,
        // and the zone stays silent.
        Assert.Equal(droppedExpected ? 1 : 0, dropped);
        Assert.Equal(!droppedExpected, baby.isOnDropZone);
        Assert.Equal(droppedExpected, baby.DoNotDrop);
        Assert.Equal(droppedExpected ? 0 : 1, y.Fired);
    }
}
