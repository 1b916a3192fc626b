/*
 * Drives a player built from the prefab through its controller and animator parameters, and checks
 * which state the base layer reaches and which events fire. Player() sets up the world, a floor,
 * the player and an EventLog, and lets them settle; the tests then set a parameter or call the
 * controller and run time until Base(p) names the expected state. EventLog records event names
 * and, through Then, lets a test answer an event as game logic would. Several states are left just
 * when such an answer or a controller call releases them.
 */
using System.Numerics;
using ShadowErrands.Content.Animation;
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

/// <summary>The player's animation controller as the game drives it through the character controller.</summary>
public class PlayerAnimationTests
{
    /// <summary>Writes down every animation event it hears, by name.</summary>
    sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Runs after the name has been recorded, and may change animator parameters from within
        /// the event.
        /// </summary>
        public Action<string>? Then;
        public void OnAnimationEvent(string name) { Heard.Add(name); Then?.Invoke(name); }
        public int Count(string name) => Heard.Count(h => h == name);
    }

    static (World w, PlayerParts p, EventLog log) Player()
    {
        var w = Harness.NewWorld();
        w.Input.Device = new ScriptedInput();
        PlayerParts p = null!;
        EventLog log = null!;
        w.Build(() =>
        {
            // One unit thick and centred at -0.5, the floor has its top at 0; the player starts
            // 0.05 above it and has 0.2 seconds to settle.
            w.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(50, 1, 50) });
            p = PlayerPrefab.Build(w);
            p.Root.Transform.Position = new Vector3(0, 0.05f, 0);
            log = p.Root.AddComponent<EventLog>();
        });
        w.RunFor(0.2f);
        return (w, p, log);
    }

    static string Base(PlayerParts p) => p.Animator.CurrentStateName(0);

    [Fact]
    public void Crouching_and_a_melee_attack_reach_their_states_and_come_back()
    {
        var (w, p, _) = Player();
        var c = p.Controller;
        c.IsCrouching = true;
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeCrouch, 0.5f);

        c.MeleeAttackStart(1);
        w.RunUntil(() => Base(p) == "AttackB", 0.2f);
        // Entering the attack must use up the trigger, or it could start another swing by itself.
        Assert.False(p.Animator.GetBool("MyMeleeTrigger"));
        // Left crouched, it comes back to the crouch; standing, to free movement.
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeCrouch, 1.5f);
        c.MeleeAttackEnd();

        c.IsCrouching = false;
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 0.5f);
        c.MeleeAttackStart(2);
        w.RunUntil(() => Base(p) == "AttackB", 0.2f);
        // The first swing has to be past a fifth of its length by now, so that a normalized time
        // under 0.2 can mean just one thing, a restarted swing.
        w.RunFor(0.4f);
        c.MeleeAttackStart(2);   // chained while the first swing plays
        float again = w.RunUntil(() => p.Animator.NormalizedTime(0) < 0.2f, 0.2f);
        Assert.True(again < 0.2f);
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 1.5f);
        // The state before free movement was the attack itself, so the chained swing returned
        // directly.
        Assert.Equal("AttackB", p.Animator.GetLayerPose(0).PreviousName);
    }

    [Fact]
    public void A_hook_attached_by_state_name_after_the_controller_is_in_use_sees_the_attack()
    {
        var (w, p, _) = Player();
        var seen = new List<string>();
        var hook = new DelegateStateHook
        {
            Entered = (a, s) => { seen.Add("enter " + s.Name); a.SetInteger("MeleeAttackID", 0); },
            Left = (_, s) => seen.Add("left " + s.Name),
        };
        // Guards the premise of the test: the hook is attached to a controller that is already
        // sealed.
        Assert.True(p.Animator.Controller!.IsSealed);
        Assert.True(AnimationHooks.Attach(p.Animator.Controller, "AttackB", hook));

        p.Controller.MeleeAttackStart(3);
        w.RunFor(1.5f);
        // Compares the whole list, so a second entry or a missing exit fails as well as a wrong
        // order.
        Assert.Equal(new[] { "enter AttackB", "left AttackB" }, seen);
        // The hook cleared the number as the swing began; the figure still swings the bat.
        Assert.Equal(3, p.Poser.AttackVariant);
    }

    [Fact]
    public void Shooting_calls_weapon_fire_once_per_shot_until_firing_stops()
    {
        var (w, p, log) = Player();
        p.Controller.FiringStart(1);
        w.RunFor(0.9f + 0.05f);
        Assert.Equal("Fire", Base(p));
        Assert.Equal(2, log.Count("WeaponFire"));
        p.Controller.FiringStop();
        w.RunFor(0.5f);
        Assert.Equal(ThirdPersonController.FreeMovement, Base(p));
        // Half a second after the stop the count is still 2, so no late shot slipped through.
        Assert.Equal(2, log.Count("WeaponFire"));

        p.Controller.FiringStart(2);
        w.RunFor(1.5f);
        Assert.Equal("AutoRifle", Base(p));
        // Takes off the two single shots counted earlier. Between 8 and 11 events in 1.5 seconds
        // is roughly 5 to 7 shots a second.
        Assert.InRange(log.Count("WeaponFire") - 2, 8, 11);
    }

    [Fact]
    public void Picking_up_a_crate_calls_the_object_action_then_carries_and_a_put_down_returns_to_free_movement()
    {
        var (w, p, log) = Player();
        var a = p.Animator;
        // The game's carry logic answers the event: picking up sets 1, putting down 0.
        bool pickingUp = true;
        // The handler reads pickingUp when the event arrives, so changing the variable later
        // changes the answer without a new handler.
        log.Then = name =>
        {
            if (name != "DynamicObjectAction") return;
            a.SetFloat("PickCrate", pickingUp ? 1 : 0);
            if (!pickingUp) a.SetBool("InDynamicAction", false);
        };
        a.SetBool("InDynamicAction", true);
        // The value picks the state: 0.2 leads to the pick-up from the ground and 0.3, further
        // down, to the one at the waist. The event's answer of 1 then leads on to carrying.
        a.SetFloat("PickCrate", 0.2f);
        w.RunUntil(() => Base(p) == "PickCrateGround", 0.3f);
        w.RunUntil(() => Base(p) == "Carrying", 2f);
        Assert.Equal(1, log.Count("DynamicObjectAction"));

        pickingUp = false;
        // InDynamicAction is still true here, so the new value alone starts the put-down; the
        // event's answer clears the flag and lets the player return to free movement.
        a.SetFloat("PickCrate", 0.3f);
        w.RunUntil(() => Base(p) == "PickCrateWaist", 0.3f);
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 2f);
        Assert.Equal(2, log.Count("DynamicObjectAction"));
    }

    public static TheoryData<int, string> Interactions()
    {
        var d = new TheoryData<int, string>();
        // Ids 1 to 8 end by themselves with an event; id 9 loops and has its own test below.
        for (int id = 1; id <= 8; id++) d.Add(id, PlayerAnimation.InteractionStates[id]);
        return d;
    }

    [Theory]
    [MemberData(nameof(Interactions))]
    public void Each_one_press_interaction_plays_its_state_and_ends_with_the_interaction_end_event(int id, string state)
    {
        var (w, p, log) = Player();
        var a = p.Animator;
        // Clears both parameters when the end event is heard, so the action flag does not stay set
        // once the interaction is over.
        log.Then = name => { if (name == "InteractionEnd") { a.SetInteger("VS_ID", 0); a.SetBool("VS_Action", false); } };
        a.SetInteger("VS_ID", id);
        a.SetBool("VS_Action", true);
        w.RunUntil(() => Base(p) == state, 0.3f);
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 4f);
        Assert.Equal(1, log.Count("InteractionEnd"));
    }

    [Fact]
    public void Working_at_a_table_loops_until_the_action_is_released()
    {
        var (w, p, log) = Player();
        p.Animator.SetInteger("VS_ID", 9);
        p.Animator.SetBool("VS_Action", true);
        // Four seconds is the limit the one-press interactions get to finish, so still being at
        // the table with no end event shows that this one loops.
        w.RunFor(4f);
        Assert.Equal("WorkingOnTable", Base(p));
        Assert.Equal(0, log.Count("InteractionEnd"));
        p.Animator.SetBool("VS_Action", false);
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 0.5f);
    }

    [Theory]
    [InlineData(1, "ThrowBlade")]
    [InlineData(2, "ThrowGrenade")]
    public void A_throw_plays_its_state_while_the_controller_holds_it(int id, string state)
    {
        var (w, p, _) = Player();
        p.Controller.ThrowStart(id);
        w.RunUntil(() => Base(p) == state, 0.3f);
        // Two seconds pass without a call to ThrowEnd, and the state must still hold; the throw
        // does not end on its own.
        w.RunFor(2f);
        Assert.Equal(state, Base(p));
        p.Controller.ThrowEnd();
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 0.5f);
    }

    [Fact]
    public void A_take_down_holds_its_state_until_the_controller_ends_it()
    {
        var (w, p, _) = Player();
        p.Controller.KnockOutStart();
        w.RunUntil(() => Base(p) == "KnockOutAnim3", 0.3f);
        w.RunFor(4.5f);
        p.Controller.KnockOutEnd();
        // Read before another frame runs, so the controller must be free as soon as the call
        // returns, while the animation still has to blend back.
        Assert.False(p.Controller.IsBusy);
        w.RunUntil(() => Base(p) == ThirdPersonController.FreeMovement, 0.5f);
    }
}
