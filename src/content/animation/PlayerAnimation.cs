using ShadowErrands.Content.Figures;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Animation;

/// <summary>
/// The player's animation controller. Base layer states and how they are reached:
/// <list type="bullet">
/// <item>"Free Movement" (default; walk and run by "InputMagnitude", swim blend by "Swim", holding an item by "Pick")
/// and "Free Crouch" (by "IsCrouching").</item>
/// <item>"AttackB": trigger "MyMeleeTrigger" with "MeleeAttackID" ≠ 0, from both free states and from itself (chains).
/// Attack numbers: 1 right punch, 2 left hook, 3 two-handed overhead swing (bat), 4 stab (knife), 5 kick.</item>
/// <item>"Fire" ("Firing" with "WeaponShootID" other than 2, one shot per 0.45 s) and "AutoRifle"
/// ("WeaponShootID" 2, one shot per 0.15 s), from "Free Movement"; each shot fires the event "WeaponFire".</item>
/// <item>"KnockOutAnim3", "CounterKnockOutAnim1", "CounterKnockOut2Anim1": while the bools "KnockOut",
/// "CounterKnockOut", "CounterKnockOut2" are on.</item>
/// <item>"ThrowBlade" ("throwBlades" with "ThrowAttackID" other than 2) and "ThrowGrenade" ("ThrowAttackID" 2).</item>
/// <item>Interactions while "VS_Action" with "VS_ID" 1–9 (<see cref="InteractionStates"/>); 1–8 fire
/// "InteractionEnd" at their end and stay until "VS_Action" goes off; 9 loops.</item>
/// <item>"PickCrateGround" ("PickCrate" 0.2) and "PickCrateWaist" (0.3), from the free states and from
/// "Carrying"; both fire "DynamicObjectAction" half way; "Carrying" while "PickCrate" is 1.</item>
/// <item>"Dead" from any state while "Dead" is on.</item>
/// </list>
/// The layer "Reactions" plays "HitRecoil" when "Recoil_ID" is set (and sets it back to 0) and
/// "HitReaction" on its trigger, over whatever the base layer does. Every state carries a
/// <see cref="StateHookSlot"/> so the game can attach its hooks later by state name.
/// </summary>
public static class PlayerAnimation
{
    /// <summary>Interaction state for each "VS_ID" (index 1 to 9).</summary>
    public static readonly string[] InteractionStates =
    {
        "", "PickFromTable", "PickFromGround", "PickObjectsFromGround", "PullOnKnees", "PullOnFeet",
        "DigAndPlantOnKnees", "PlantOnKnees", "WaterGround", "WorkingOnTable",
    };

    public static readonly string[] ThrowStates = { "ThrowBlade", "ThrowGrenade" };
    public static readonly string[] TakeDownStates = { "KnockOutAnim3", "CounterKnockOutAnim1", "CounterKnockOut2Anim1" };

    const float Fade = 0.15f;

    /// <summary>
    /// Builds the controller. Animation events go to <paramref name="events"/> when it has a callback
    /// for the name, otherwise to the <see cref="IAnimationEventReceiver"/>s of the character.
    /// </summary>
    public static AnimatorController Build(Func<string, Action<Animator>?>? events = null)
    {
        var c = new AnimatorController("Player");
        c.AddFloat(ThirdPersonController.InputMagnitudeParameter);
        c.AddBool(ThirdPersonController.IsCrouchingParameter);
        c.AddBool(ThirdPersonController.IsGroundedParameter, true);
        c.AddBool("IsJumping");
        c.AddInt("MeleeAttackID");
        c.AddTrigger("MyMeleeTrigger");
        c.AddTrigger("HitReaction");
        c.AddBool("Firing");
        c.AddInt("WeaponShootID");
        c.AddBool("KnockOut");
        c.AddBool("CounterKnockOut");
        c.AddBool("CounterKnockOut2");
        c.AddBool("throwBlades");
        c.AddInt("ThrowAttackID");
        c.AddInt("VS_ID");
        c.AddBool("VS_Action");
        c.AddFloat("PickCrate");
        c.AddBool("InDynamicAction");
        c.AddBool(PlayerScript.CradleParameter);
        c.AddFloat("Swim");
        c.AddBool("Pick");
        c.AddInt("Recoil_ID");
        c.AddBool("Dead");

        var b = c.BaseLayer;
        var free = b.AddState(ThirdPersonController.FreeMovement, 1f, loop: true);
        var crouch = b.AddState(ThirdPersonController.FreeCrouch, 1f, loop: true);
        var attack = b.AddState("AttackB", 0.85f);
        var fire = b.AddState("Fire", 0.45f, loop: true);
        var rifle = b.AddState("AutoRifle", 0.15f, loop: true);
        var knockOut = b.AddState("KnockOutAnim3", 2.2f);
        var counter = b.AddState("CounterKnockOutAnim1", 1.8f);
        var counter2 = b.AddState("CounterKnockOut2Anim1", 1.4f);
        var blade = b.AddState("ThrowBlade", 0.9f);
        var grenade = b.AddState("ThrowGrenade", 1.1f);
        var pickGround = b.AddState("PickCrateGround", 1.4f);
        var pickWaist = b.AddState("PickCrateWaist", 1.1f);
        var carrying = b.AddState("Carrying", 1f, loop: true);
        var dead = b.AddState("Dead", 1.3f);

        attack.AddHook(new AttackLatch());
        // A shot only while the trigger is held: the state keeps playing through its fade-out.
        var shoot = AnimationEvents.Bind("WeaponFire", events);
        Action<Animator> shot = a => { if (a.GetBool("Firing")) shoot(a); };
        fire.AddEvent(0.15f, "WeaponFire", shot);
        rifle.AddEvent(0.1f, "WeaponFire", shot);
        pickGround.AddEvent(0.5f, "DynamicObjectAction", AnimationEvents.Bind("DynamicObjectAction", events));
        pickWaist.AddEvent(0.5f, "DynamicObjectAction", AnimationEvents.Bind("DynamicObjectAction", events));

        free.AddTransition(crouch).When(ThirdPersonController.IsCrouchingParameter).Fade(0.2f);
        crouch.AddTransition(free).WhenNot(ThirdPersonController.IsCrouchingParameter).Fade(0.2f);

        foreach (var from in new[] { free, crouch, attack })
            from.AddTransition(attack).When("MyMeleeTrigger").WhenNotEqual("MeleeAttackID", 0).Fade(0.08f);
        attack.AddTransition(crouch).AtExitTime(1f).When(ThirdPersonController.IsCrouchingParameter).Fade(Fade);
        attack.AddTransition(free).AtExitTime(1f).Fade(Fade);

        free.AddTransition(rifle).When("Firing").WhenEquals("WeaponShootID", 2).Fade(0.1f);
        free.AddTransition(fire).When("Firing").WhenNotEqual("WeaponShootID", 2).WhenNotEqual("WeaponShootID", 0).Fade(0.1f);
        fire.AddTransition(free).WhenNot("Firing").Fade(Fade);
        rifle.AddTransition(free).WhenNot("Firing").Fade(Fade);

        (AnimatorState state, string flag)[] takeDowns = { (knockOut, "KnockOut"), (counter, "CounterKnockOut"), (counter2, "CounterKnockOut2") };
        foreach (var (state, flag) in takeDowns)
        {
            free.AddTransition(state).When(flag).Fade(0.1f);
            crouch.AddTransition(state).When(flag).Fade(0.1f);
            state.AddTransition(crouch).WhenNot(flag).When(ThirdPersonController.IsCrouchingParameter).Fade(0.25f);
            state.AddTransition(free).WhenNot(flag).Fade(0.25f);
        }

        foreach (var from in new[] { free, crouch })
        {
            from.AddTransition(grenade).When("throwBlades").WhenEquals("ThrowAttackID", 2).Fade(0.1f);
            from.AddTransition(blade).When("throwBlades").WhenNotEqual("ThrowAttackID", 2).Fade(0.1f);
        }
        blade.AddTransition(free).WhenNot("throwBlades").Fade(Fade);
        grenade.AddTransition(free).WhenNot("throwBlades").Fade(Fade);

        float[] lengths = { 0, 1.6f, 1.6f, 2.4f, 2.2f, 2.0f, 3.0f, 2.6f, 2.6f, 1.0f };
        for (int id = 1; id <= 9; id++)
        {
            var s = b.AddState(InteractionStates[id], lengths[id], loop: id == 9);
            if (id < 9) s.AddEvent(0.97f, "InteractionEnd", AnimationEvents.Bind("InteractionEnd", events));
            free.AddTransition(s).When("VS_Action").WhenEquals("VS_ID", id).Fade(0.2f);
            crouch.AddTransition(s).When("VS_Action").WhenEquals("VS_ID", id).Fade(0.2f);
            s.AddTransition(free).WhenNot("VS_Action").Fade(0.25f);
            if (id == 9) s.AddTransition(free).WhenNotEqual("VS_ID", 9).Fade(0.25f);
        }

        foreach (var from in new[] { free, crouch, carrying })
        {
            from.AddTransition(pickGround).WhenGreater("PickCrate", 0.15f).WhenLess("PickCrate", 0.25f).Fade(0.15f);
            from.AddTransition(pickWaist).WhenGreater("PickCrate", 0.25f).WhenLess("PickCrate", 0.35f).Fade(0.15f);
        }
        foreach (var pick in new[] { pickGround, pickWaist })
        {
            pick.AddTransition(carrying).AtExitTime(0.92f).WhenGreater("PickCrate", 0.9f).Fade(0.15f);
            pick.AddTransition(free).AtExitTime(0.9f).WhenLess("PickCrate", 0.1f).Fade(0.2f);
        }
        carrying.AddTransition(free).WhenLess("PickCrate", 0.1f).Fade(0.2f);

        b.AddAnyStateTransition(dead).When("Dead").NotToSelf().Fade(0.12f);

        var reactions = c.AddLayer("Reactions");
        var none = reactions.AddState("None", 1f, loop: true);
        var recoil = reactions.AddState("HitRecoil", 0.45f);
        var hitReaction = reactions.AddState("HitReaction", 0.5f);
        recoil.AddHook(new DelegateStateHook { Entered = static (a, _) => a.SetInteger("Recoil_ID", 0) });
        reactions.AddAnyStateTransition(recoil).WhenNotEqual("Recoil_ID", 0).Fade(0.05f);
        reactions.AddAnyStateTransition(hitReaction).When("HitReaction").Fade(0.05f);
        recoil.AddTransition(none).AtExitTime(1f).Fade(0.1f);
        hitReaction.AddTransition(none).AtExitTime(1f).Fade(0.1f);

        foreach (var layer in c.Layers)
            foreach (var s in layer.States) AnimationHooks.AddSlot(s);
        c.Seal();
        return c;
    }

    /// <summary>Tells the figure which attack began, before the game's hook clears the number.</summary>
    sealed class AttackLatch : IAnimatorStateHook
    {
        public void StateEntered(Animator animator, in AnimatorStateInfo state, int layer) =>
            animator.Owner.GetComponent<FigurePoser>()?.LatchAttack(animator.GetInteger("MeleeAttackID"));
    }
}
