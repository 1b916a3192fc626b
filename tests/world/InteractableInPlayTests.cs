/*
 * Puts interactable objects near the player in level 1, lets a few frames pass so that the
 * player's zone picks them up, then uses them by key or through the manager. Level builds the
 * running scene and Place adds an object whose start and end events append to the test's log, so
 * the order and number of events can be compared exactly. The last test instead plays level 5's
 * own route and watches its two chores.
 */
using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;
using Kind = ShadowErrands.WorldObjects.InteractableObjectScript.ActionType;

namespace ShadowErrands.Tests.WorldObjects;

/// <summary>Interactables in a running level, reached by the player's zone and used through the controls.</summary>
public class InteractableInPlayTests
{
    /// <summary>
    /// Objects are placed at small offsets from this spot, and Level resets the player's rotation,
    /// so they lie in the same relation to him in each test.
    /// </summary>
    static readonly Vector3 Stand = new(-34, 0, 8);

    static GameplayFixture Level()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var p = f.Manager.player!;
        p.Transform.Position = Stand;
        p.Transform.Rotation = MathX.Euler(0, 0, 0);
        f.World.RunFrames(3);
        return f;
    }

    static InteractableObjectScript Place(GameplayFixture f, Kind kind, Vector3 at, List<string> log, string name)
    {
        var o = f.World.CreateObject(name);
        o.Tag = Tags.InteractableObject;
        o.Transform.Position = at;
        // At the 0.4 height the tests pass in, a box 0.8 tall reaches down to the ground at 0.
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.8f, 0.5f), IsTrigger = true });
        var s = o.AddComponent<InteractableObjectScript>();
        s.A_Type = kind;
        s.InteractionStartEvents.AddListener(() => log.Add(name + " start"));
        s.InteractionEndEvents.AddListener(() => log.Add(name + " end"));
        return s;
    }

    static Animator PlayerAnimator(GameplayFixture f) => f.Manager.player!.GetComponentInChildren<Animator>()!;

    /// <summary>
    /// Cases come from the enum itself, so a newly added kind is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => Enum.GetValues<Kind>().Select(k => new object[] { k });

    /// <summary>
    /// Tries the wrong control first and expects nothing, then the right one, and checks the state
    /// during the action and after it. The player must get back his stick input and a usable
    /// button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_plays_its_action_through_the_controls_ends_once_and_gives_the_player_back(Kind kind)
    {
        var f = Level();
        var log = new List<string>();
        var thing = Place(f, kind, Stand + new Vector3(0, 0.4f, 1.0f), log, "Thing");
        f.World.RunFrames(4);
        Assert.Same(thing, f.Manager.CurrentInteractableObject);
        var button = f.UI.InteractionButton!;
        Assert.True(button.ActiveSelf);
        var controller = f.Manager.PlayerController!;
        var pad = f.World.Input.Scripted!;
        // Work at a table is done by holding Space; the other kinds take one press of E.
        bool hold = kind == Kind.WorkingOnTable;

        // The other button of the two does nothing here.
        if (hold) pad.Press(Key.E); else { pad.Hold(Key.Space); f.World.RunFrames(5); pad.Release(Key.Space); }
        f.World.RunFrames(3);
        Assert.Equal(0, PlayerAnimator(f).GetInteger("VS_ID"));
        Assert.Empty(log);

        if (hold) pad.Hold(Key.Space); else pad.Press(Key.E);
        f.World.RunFrames(3);
        // The animator's id is the kind plus one, because 0 is kept for no action: the kind with
        // value 0 sets 1.
        Assert.Equal((int)kind + 1, PlayerAnimator(f).GetInteger("VS_ID"));
        Assert.True(PlayerAnimator(f).GetBool("VS_Action"));
        Assert.False(controller.StickInputEnabled);
        Assert.Equal(hold ? "WorkingOnTable" : ShadowErrands.Content.Animation.PlayerAnimation.InteractionStates[(int)kind + 1],
            PlayerAnimator(f).CurrentStateName(0));
        if (!hold) Assert.False(button.GetComponent<Button>()!.Interactable);

        // For the table, Space stays down until the end event arrives and is released only
        // afterwards.
        f.World.RunUntil(() => log.Contains("Thing end"), 8f, step: "the action ends");
        if (hold) pad.Release(Key.Space);
        // The extra second gives a repeated end event time to reach the log, where the exact
        // comparison would catch it.
        f.World.RunFor(1f);
        // The hold logs an end but no start; a one-press action logs both, once each.
        Assert.Equal(hold ? new[] { "Thing end" } : new[] { "Thing start", "Thing end" }, log);
        Assert.Equal(0, PlayerAnimator(f).GetInteger("VS_ID"));
        // With its collider off the used object can no longer be picked up by the zone, which fits
        // the null current object below.
        Assert.False(thing.GetComponent<Collider>()!.Enabled);
        Assert.False(button.ActiveSelf);
        Assert.True(button.GetComponent<Button>()!.Interactable);
        Assert.True(controller.StickInputEnabled);
        Assert.Null(f.Manager.CurrentInteractableObject);
    }

    // The dust of an action is made with the thing and kept out of sight; the press shows that very one where the
    // thing is (on it for a one-press action, left in the world for the hold at a table).
    [Theory]
    [InlineData(Kind.PickableObjectOnGround)]
    [InlineData(Kind.WorkingOnTable)]
    public void An_actions_effect_is_ready_before_the_press_and_is_the_one_shown(Kind kind)
    {
        var f = Level();
        var log = new List<string>();
        var at = Stand + new Vector3(0, 0.4f, 1.0f);
        var thing = Place(f, kind, at, log, "Thing");
        // Set before the next frames run, because the hidden emitter is expected to exist by the
        // time they are over.
        thing.ActionParticle = ParticlePresets.Template(ParticlePreset.Dust);
        f.World.RunFrames(4);
        // Inactive children must be included, since the prepared effect is hidden at this point.
        var ready = thing.Owner.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        Assert.NotEmpty(ready);
        Assert.All(ready, e => Assert.False(e.Owner.ActiveInHierarchy));

        var pad = f.World.Input.Scripted!;
        if (kind == Kind.WorkingOnTable) pad.Hold(Key.Space); else pad.Press(Key.E);
        f.World.RunFrames(3);
        var shown = thing.AP;
        Assert.NotNull(shown);
        // Comparing with the emitters collected before the press shows that an existing one was
        // revealed, not a new one made.
        Assert.Contains(shown, ready);
        Assert.True(shown!.Owner.ActiveInHierarchy);
        // A one-press puff is over in a few frames; the table's dust keeps going while the button is held.
        if (kind == Kind.WorkingOnTable) Assert.True(shown.IsPlaying);
        Assert.True(Vector3.Distance(at, shown.Transform.Position) < 0.5f, $"the effect is at {shown.Transform.Position}");
        bool onThing = false;
        // Climbs from the effect through its parents to see whether the object is among them: it
        // must be for a one-press action and must not be for the table.
        for (var t = shown.Transform; t != null; t = t.Parent) onThing |= t == thing.Transform;
        Assert.Equal(kind != Kind.WorkingOnTable, onThing);
        if (kind == Kind.WorkingOnTable) pad.Release(Key.Space);
    }

    /// <summary>
    /// Uses two objects so that a stray end event would have something to hit. Near is 0.8 ahead
    /// and Far about 1.36 away, so Near is taken first.
    /// </summary>
    [Fact]
    public void A_late_or_second_end_event_ends_only_the_interaction_that_is_playing()
    {
        var f = Level();
        var log = new List<string>();
        var near = Place(f, Kind.PickableObjectOnGround, Stand + new Vector3(0, 0.4f, 0.8f), log, "Near");
        var far = Place(f, Kind.PullObjectOnGroundOnKnees, Stand + new Vector3(0.4f, 0.4f, 1.3f), log, "Far");
        f.World.RunFrames(4);
        Assert.Same(near, f.Manager.CurrentInteractableObject);
        var ps = f.Manager.player!.GetComponent<PlayerCharacter.PlayerScript>()!;

        ps.InteractionEnd();   // an end with nothing playing
        Assert.Empty(log);

        f.Manager.InteractWithObject();
        ps.InteractionEnd();   // the animation's end
        // Far becomes current as soon as Near ends, so the repeated end arrives with a fresh
        // candidate waiting. It must neither log anything for Far nor disable its collider.
        Assert.Same(far, f.Manager.CurrentInteractableObject);
        ps.InteractionEnd();   // a repeat of it
        f.World.RunFor(3f);    // and the real animation event, late
        Assert.Equal(new[] { "Near start", "Near end" }, log);
        Assert.True(far.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0, PlayerAnimator(f).GetInteger("VS_ID"));
    }

    [Fact]
    public void In_the_garden_Kit_walks_with_the_trowel_in_hand_from_the_table_until_the_seeds_are_dug_in()
    {
        var f = new GameplayFixture(ShadowErrands.Content.Levels.Level5.Number).StartPlaying();
        var anim = PlayerAnimator(f);
        var trowel = f.World.Find(ShadowErrands.Content.Levels.Level5.TrowelChore)!.GetComponent<InteractableObjectScript>()!;
        var seeds = f.World.Find(ShadowErrands.Content.Levels.Level5.SeedsChore)!.GetComponent<InteractableObjectScript>()!;
        var seen = new List<string>();
        // The listeners read Pick at the moment of the event, so the order matters: it must
        // already be on when the trowel chore ends and already off when the seeds chore ends.
        trowel.InteractionEndEvents.AddListener(() => seen.Add("trowel " + anim.GetBool("Pick")));
        seeds.InteractionEndEvents.AddListener(() => seen.Add("seeds " + anim.GetBool("Pick")));
        bool held = false;
        var changes = new List<bool>();
        var route = ShadowErrands.Content.Levels.Level5.Definition.Routes!.Win;
        f.Play((world, pad) => GameplayFixture.Watching(route(world, pad), () =>
        {
            bool now = anim.GetBool("Pick");
            // Only changes are recorded, starting from not held, so the expected true then false
            // means the trowel was taken once and put away once, with no flicker between samples.
            if (now != held) changes.Add(now);
            held = now;
        }));
        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(new[] { "trowel True", "seeds False" }, seen);
    }

}
