/*
 * Checks what the trigger zone in front of the player does with the things that enter and leave
 * it: enemies become the special-attack target, interactables go to the level manager, and
 * carriable objects and drop zones steer the carry button. The tests use a PlayerRig without melee
 * weapons, park objects at Away, and bring them into reach and out again with Put, so the zone
 * gets its reports from physics. They then read the zone's fields, the manager's list and the
 * state of the buttons.
 */
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.Player;

public class SpecialAttackZoneTests
{
    static readonly Vector3 Away = new(40, 0, 40);

    /// <summary>A carriable object as the zone sees it.</summary>
    sealed class Crate : Component, ICarriable
    {
        /// <summary>
        /// The interface property can only be read, so a test marks the crate as delivered through
        /// this field.
        /// </summary>
        public bool OnDropZone;
        /// <summary>
        /// Written by the zone through the interface property and read back by the tests.
        /// </summary>
        public bool NearDropZone;
        public bool isOnDropZone => OnDropZone;
        public bool isPlayerNearDropZone { get => NearDropZone; set => NearDropZone = value; }
        public bool isPicked { get; set; }
        public bool isBaby => false;
        public bool PickedFromWaist => false;
        public void Picked() { }
    }

    /// <summary>
    /// The collider spans heights 0.3 to 0.7, well inside the zone. Tag and collider are set within
    /// Build; callers attach further components to the returned object.
    /// </summary>
    static SceneObject Thing(PlayerRig r, string name, string tag, Vector3 at)
    {
        SceneObject o = null!;
        r.W.Build(() =>
        {
            o = r.W.CreateObject(name).At(at);
            o.Tag = tag;
            o.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), Center = new Vector3(0, 0.5f, 0) });
        });
        return o;
    }

    [Fact]
    public void The_last_enemy_to_enter_is_the_target_until_it_leaves()
    {
        var r = new PlayerRig(melee: "");
        var a = r.Guard(Away, name: "A");
        // Parked five units from the first guard so that the two do not overlap while waiting.
        var b = r.Guard(Away + new Vector3(5, 0, 0), name: "B");
        r.W.RunFrames(1);
        Assert.False(r.Special.Interactable);

        // The guards go 0.3 to either side of the centre line, so both fit within the zone's 0.7
        // without sharing a spot.
        r.Put(a.Owner, r.Ahead(1.2f) + new Vector3(0.3f, 0, 0));
        Assert.Same(a.Owner, r.Zone.currentTarget);
        Assert.True(r.Special.Interactable);
        r.Put(b.Owner, r.Ahead(1.2f) - new Vector3(0.3f, 0, 0));
        Assert.Same(b.Owner, r.Zone.currentTarget);

        // The replaced enemy leaving changes nothing; the target leaving clears it.
        r.Put(a.Owner, Away);
        Assert.Same(b.Owner, r.Zone.currentTarget);
        Assert.True(r.Special.Interactable);
        r.Put(b.Owner, Away + new Vector3(5, 0, 0));
        Assert.Null(r.Zone.currentTarget);
        Assert.False(r.Special.Interactable);
    }

    [Fact]
    public void Interactables_in_reach_go_to_the_level_manager_and_any_leaving_hides_the_button()
    {
        var r = new PlayerRig(melee: "");
        var near = Thing(r, "Seeds", Tags.InteractableObject, Away).AddComponent<InteractableObjectScript>();
        var far = Thing(r, "Can", Tags.InteractableObject, Away).AddComponent<InteractableObjectScript>();
        r.W.RunFrames(1);

        // The farther object enters first, so the choice of the nearer one below must come from
        // distance, not from the order of arrival.
        r.Put(far.Owner, r.Ahead(1.6f));
        r.Put(near.Owner, r.Ahead(0.6f));
        Assert.Equal(new[] { far, near }, r.Gm.InteractableObjectsInRange);
        Assert.True(r.Ui.InteractionButton!.ActiveSelf);
        Assert.Same(near, r.Gm.CurrentInteractableObject);

        r.Put(near.Owner, Away);
        Assert.Equal(new[] { far }, r.Gm.InteractableObjectsInRange);
        // The button hides even though the farther object is still listed and has become the
        // current one.
        Assert.False(r.Ui.InteractionButton.ActiveSelf);
        Assert.Same(far, r.Gm.CurrentInteractableObject);

        // A second collider of a listed interactable adds no second entry.
        r.Put(near.Owner, r.Ahead(0.6f));
        // Calls the handler directly with the same collider, standing in for a second one on the
        // same object.
        r.Zone.OnTriggerEnter(near.Owner.GetComponent<BoxCollider>()!);
        Assert.Equal(new[] { far, near }, r.Gm.InteractableObjectsInRange);
    }

    [Theory]
    // crouching, carrying, whether the crate in reach may be picked up
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_carriable_in_reach_offers_the_carry_button_unless_crouching_or_carrying(bool crouching, bool carrying, bool offered)
    {
        var r = new PlayerRig(melee: "");
        // Untagged and without an ICarriable component, so neither of these can be what makes the
        // zone treat it as carriable.
        var crate = Thing(r, "D_Crate", "Untagged", Away);
        // Set before the crate arrives, because the offer is decided as it comes into reach.
        r.Ctrl.IsCrouching = crouching;
        r.Ps.inDynamicAction = carrying;
        r.Put(crate, r.Ahead(1f));
        Assert.Equal(offered, r.Zone.interactionType == SpecialAttackZoneScript.InteractionType.allowPick);
        Assert.Equal(offered, r.Carry.Owner.ActiveSelf);
        Assert.Same(offered ? crate : null, r.Zone.currentTarget_Dynamic);

        // Back to standing and empty-handed, so the crate leaves under the same conditions in
        // every row.
        r.Ctrl.IsCrouching = false;
        r.Ps.inDynamicAction = false;
        r.Put(crate, Away);
        Assert.Equal(SpecialAttackZoneScript.InteractionType.None, r.Zone.interactionType);
        Assert.False(r.Carry.Owner.ActiveSelf);
        Assert.Null(r.Zone.currentTarget_Dynamic);
    }

    [Fact]
    public void Drop_zones_tell_the_crate_in_reach_and_a_delivered_crate_frees_the_reach_as_it_leaves()
    {
        var r = new PlayerRig(melee: "");
        var crateObj = Thing(r, "D_Crate", "Untagged", Away);
        var crate = crateObj.AddComponent<Crate>();
        var zone = Thing(r, "DropZone", Tags.DropZone, Away);
        r.Put(crateObj, r.Ahead(1f));

        // With colliders 0.4 deep, the drop zone covers 1.3 to 1.7 ahead and the crate 0.8 to 1.2:
        // both are in reach without touching each other.
        r.Put(zone, r.Ahead(1.5f));
        Assert.True(r.Zone.isNearDynamicObjectsZone);
        Assert.True(crate.NearDropZone);
        // When the drop zone leaves, both the zone's own flag and the one on the crate must be
        // cleared.
        r.Put(zone, Away);
        Assert.False(r.Zone.isNearDynamicObjectsZone);
        Assert.False(crate.NearDropZone);

        // Held on to, a delivered crate would keep every other crate out of reach for good.
        crate.OnDropZone = true;
        r.Put(crateObj, Away);
        Assert.Equal(SpecialAttackZoneScript.InteractionType.None, r.Zone.interactionType);
        Assert.Null(r.Zone.currentTarget_Dynamic);
        // A second crate becoming the target proves the reach was really freed, beyond the fields
        // reading as empty.
        var next = Thing(r, "D_Crate2", "Untagged", Away);
        next.AddComponent<Crate>();
        r.Put(next, r.Ahead(1f));
        Assert.Same(next, r.Zone.currentTarget_Dynamic);

        // A delivered crate coming into reach is not offered, and another crate leaving does not end the reach.
        r.Put(crateObj, r.Ahead(1f));
        Assert.Same(next, r.Zone.currentTarget_Dynamic);
        r.Put(crateObj, Away);
        Assert.Same(next, r.Zone.currentTarget_Dynamic);
        // The button belongs to the crate still in reach, so the delivered one passing through
        // must not hide it.
        Assert.True(r.Carry.Owner.ActiveSelf);
    }
}
