/*
 * Tests lifting, carrying and letting go of objects, driven through the game manager's action
 * button in the yard that CarryRig builds. Most tests begin with CrateInReach, call Press, and let
 * the world run past the length of the pick-up before looking at the result. What is checked right
 * after Press, with no frame between, must be done by the press itself. AssertCarried holds the
 * full state of a finished lift.
 */
using System.Numerics;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player;

/// <summary>Picking up, carrying and putting down through the carry control.</summary>
public class CarryTests
{
    /// <summary>
    /// The crate stands 1.1 ahead, inside the reach zone, and 0.3 s gives physics time to report
    /// it. The check on the target makes a test stop here if the crate was never offered.
    /// </summary>
    static DynamicObjectScript CrateInReach(CarryRig r)
    {
        DynamicObjectScript crate = null!;
        r.W.Build(() => crate = CarryPrefabs.Crate(r.W, r.W.CreateObject("Yard"), "Crate", new Vector3(0, 0, 1.1f)));
        r.W.RunFor(0.3f);
        Assert.Same(crate.Owner, r.Zone.currentTarget_Dynamic);
        return crate;
    }

    /// <summary>
    /// Calls the manager directly instead of clicking the button, so a press arrives even while the
    /// button is hidden.
    /// </summary>
    static void Press(CarryRig r) => r.Gm.DynamicActionButton();

    /// <summary>
    /// Valid only once the animation is over, since the stick is off while it plays. It fits crates
    /// alone: a baby is cradled and has a hold of her own.
    /// </summary>
    static void AssertCarried(CarryRig r, DynamicObjectScript crate)
    {
        Assert.True(r.Ps.inDynamicAction);
        Assert.True(crate.isPicked);
        Assert.Same(r.Ps.ObjectCarryPoint, crate.Transform.Parent);
        Assert.Equal(Vector3.Zero, crate.Transform.LocalPosition);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1f, r.PickCrate);
        Assert.False(r.Cradling);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.True(r.Ctrl.WalkOnly);
    }

    [Fact]
    public void A_pick_up_plays_its_animation_then_the_crate_rides_on_the_carry_point()
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        int picked = 0;
        crate.OnPickedEvents.AddListener(() => picked++);
        Press(r);
        // The stick is taken away at once, so the player cannot walk off during the lift.
        Assert.False(r.Ctrl.StickInputEnabled);
        Assert.Equal(PlayerScript.GroundPick, r.PickCrate);
        Assert.True(r.Anim.GetBool(PlayerScript.InDynamicActionParameter));
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        Assert.Equal("Carrying", r.Anim.CurrentStateName());
        AssertCarried(r, crate);
        Assert.Equal(1, picked);
    }

    [Fact]
    public void Presses_while_the_pick_up_plays_are_ignored()
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        Press(r);
        r.W.RunFor(0.2f);
        Press(r);   // before the crate is taken
        // Now 0.65 s in: past the callback at 0.5 s that takes the crate, and before the state
        // ends at 0.95 s.
        r.W.RunFor(0.45f);
        Assert.True(r.Ps.inDynamicAction);
        Press(r);   // taken, but the animation still plays: this would start the put-down mid-lift
        Assert.Equal(1f, r.PickCrate);
        r.W.RunFor(CarryRig.PickSeconds);
        Assert.Equal("Carrying", r.Anim.CurrentStateName());
        AssertCarried(r, crate);
    }

    [Fact]
    public void An_animation_that_never_calls_back_gives_the_stick_back_as_it_ends()
    {
        var r = new CarryRig(pickCallsBack: false);
        var crate = CrateInReach(r);
        Press(r);
        // Nothing will take the crate in this rig, so the end of the animation is what must undo
        // the press.
        Assert.False(r.Ctrl.StickInputEnabled);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.False(r.Ps.inDynamicAction);
        Assert.Equal(0f, r.PickCrate);
        Assert.False(r.Anim.GetBool(PlayerScript.InDynamicActionParameter));
        Assert.Null(crate.Transform.Parent?.Owner.GetComponent<PlayerScript>());
        // And the control works again.
        Press(r);
        Assert.Equal(PlayerScript.GroundPick, r.PickCrate);
    }

    [Fact]
    public void Crouched_the_control_does_nothing_and_standing_up_it_lifts()
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        r.Ctrl.IsCrouching = true;
        Press(r);
        // The stick still works and the value is 0, so the press started nothing that would need
        // undoing.
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.Equal(0f, r.PickCrate);
        r.Ctrl.IsCrouching = false;
        Press(r);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        AssertCarried(r, crate);
    }

    [Fact]
    public void A_crate_that_comes_into_reach_while_crouched_is_offered_on_standing_up()
    {
        var r = new CarryRig();
        r.Ctrl.IsCrouching = true;
        // Switched off by hand, so that finding it on later proves the offer turned it on.
        r.Carry.Owner.SetActive(false);
        DynamicObjectScript crate = null!;
        r.W.Build(() => crate = CarryPrefabs.Crate(r.W, r.W.CreateObject("Yard"), "Crate", new Vector3(0, 0, 1.1f)));
        r.W.RunFor(0.3f);
        Assert.Null(r.Zone.currentTarget_Dynamic);
        Assert.False(r.Carry.Owner.ActiveSelf);
        r.Ctrl.IsCrouching = false;
        // The crate has not moved since it came into reach, so standing up alone must bring the
        // offer, without a new entry into the zone.
        r.W.RunFor(0.1f);
        Assert.Same(crate.Owner, r.Zone.currentTarget_Dynamic);
        Assert.True(r.Carry.Owner.ActiveSelf);
        Press(r);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        AssertCarried(r, crate);
    }

    [Fact]
    public void Away_from_a_drop_zone_the_control_lets_go_at_once_and_the_crate_stays_where_it_lands()
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        int dropped = 0;
        crate.OnDropEvents.AddListener(() => dropped++);
        Press(r);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        Press(r);
        Assert.False(r.Ps.inDynamicAction);
        Assert.True(r.Ctrl.StickInputEnabled);
        Assert.Equal(0f, r.PickCrate);
        Assert.Null(crate.Transform.Parent?.Owner.GetComponent<PlayerScript>());
        // The body is given back to physics so that the crate can fall, and it counts as picked
        // until it lands, when it is made kinematic again.
        Assert.False(crate.GetComponent<Rigidbody>()!.IsKinematic);
        r.W.RunUntil(() => !crate.isPicked, 2f, step: "the crate lands");
        Assert.True(crate.GetComponent<Rigidbody>()!.IsKinematic);
        var landed = crate.Transform.Position;
        // The drop event counts its delay from the landing: 0.1 s before the end it has not come,
        // and 0.2 s later, 0.1 s past the end, it has come once.
        r.W.RunFor(DynamicObjectScript.DropEventsDelay - 0.1f);
        Assert.Equal(0, dropped);
        r.W.RunFor(0.2f);
        Assert.Equal(1, dropped);
        Assert.Equal(landed, crate.Transform.Position);
    }

    /// <summary>
    /// The texts serve both as case names and as the choice in the test, which looks for the words
    /// "the player dies" and takes any other text as switching the script off. Changing a text can
    /// change what is tested.
    /// </summary>
    public static IEnumerable<object[]> WaysOfLeavingOnFoot() => new[]
    {
        new object[] { "the player dies" },
        new object[] { "the player script is switched off, as when getting into a car" },
    };

    [Theory]
    [MemberData(nameof(WaysOfLeavingOnFoot))]
    public void A_carried_crate_is_let_go_when(string how)
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        Press(r);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        AssertCarried(r, crate);
        if (how.StartsWith("the player dies", StringComparison.Ordinal)) r.Ctrl.CustomDamage(1000);
        else r.Ps.Enabled = false;
        r.W.RunFor(1f);
        Assert.False(r.Ps.inDynamicAction);
        Assert.Null(crate.Transform.Parent?.Owner.GetComponent<PlayerScript>());
        Assert.True(crate.GetComponent<Collider>()!.Enabled);
        Assert.False(crate.isPicked);   // landed on the floor
        // Letting go normally gives the stick back, but a dead player must not get it.
        if (how.StartsWith("the player dies", StringComparison.Ordinal)) Assert.False(r.Ctrl.StickInputEnabled);
    }

    [Fact]
    public void At_a_drop_zone_the_put_down_plays_its_animation_and_the_crate_is_delivered()
    {
        var r = new CarryRig();
        var crate = CrateInReach(r);
        Press(r);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        DynamicObjectsZone zone = null!;
        // The zone is built after the lift, around a point 1.2 ahead, so the player is near it
        // without having to walk.
        r.W.Build(() => zone = CarryPrefabs.DropZone(r.W, r.W.CreateObject("Bay"), new Vector3(0, 0, 1.2f), new Vector3(2, 2.5f, 1.5f), 1));
        r.W.RunFor(0.2f);
        Assert.True(r.Zone.isNearDynamicObjectsZone);
        Press(r);
        Assert.Equal(PlayerScript.GroundPick, r.PickCrate);   // the put-down animation, not a drop on the spot
        Assert.True(r.Ps.inDynamicAction);
        // Longer than the usual wait, as the crate must still come to rest in the zone after the
        // animation.
        r.W.RunFor(CarryRig.PickSeconds + 1f);
        Assert.False(r.Ps.inDynamicAction);
        Assert.True(crate.isOnDropZone);
        Assert.True(zone.RequirementMet);
        Assert.False(r.Carry.Owner.ActiveSelf);
        // Delivered, it can no longer be lifted.
        Press(r);
        // Press gets past the hidden button, so it is the game's own rule that refuses a delivered
        // crate.
        Assert.Equal(0f, r.PickCrate);
        Assert.True(r.Ctrl.StickInputEnabled);
    }

    [Fact]
    public void A_baby_is_lifted_from_waist_height_held_in_her_pose_and_told_she_is_carried()
    {
        var r = new CarryRig();
        DynamicObjectScript baby = null!;
        r.W.Build(() =>
        {
            // The bench is 0.7 high with its top at 0.7, and the baby starts just above it at
            // 0.86, which is what calls for the waist pick-up and not the ground one.
            var bench = r.W.CreateObject("Bench").At(new Vector3(0, 0.35f, 1.3f));
            bench.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.7f, 0.6f) });
            baby = CarryPrefabs.Baby(r.W, r.W.CreateObject("Nursery"), new Vector3(0, 0.86f, 1.2f));
        });
        r.W.RunFor(0.5f);
        Assert.Same(baby.Owner, r.Zone.currentTarget_Dynamic);
        var being = baby.GetComponent<Animator>()!;
        Press(r);
        Assert.Equal(PlayerScript.WaistPick, r.PickCrate);
        r.W.RunFor(CarryRig.PickSeconds + 0.3f);
        Assert.True(being.GetBool(PlayerScript.BeingCarriedParameter));
        // Her own hold, cradled, rather than the carrier's usual one.
        Assert.Equal(CarryPrefabs.BabyHold.Position, baby.Transform.LocalPosition);
        Assert.Equal(CarryPrefabs.BabyHold.Rotation, baby.Transform.LocalRotation);
        Assert.True(r.Cradling);
        // No drop zone is near, so she is let go at once, and both her own flag and the carrier's
        // cradle pose must end with the press.
        Press(r);
        Assert.False(being.GetBool(PlayerScript.BeingCarriedParameter));
        Assert.False(r.Cradling);
    }
}
