using ShadowErrands.Platform;

namespace ShadowErrands.Content.Animation;

/// <summary>
/// The guards' (and pedestrians') animation controller. Parameters: "Speed" (float, 0 stand,
/// 0.5 walk, 1 run, written by the navigation driver), "StartAnim", "FightStance", "Aim", "Dead"
/// (bools), "GetHit", "PunchA", "PunchB", "Fire", "SwingA", "SwingB" (triggers; the last two are the
/// melee weapon swings, see <see cref="MeleeSwingTriggers"/>). Base layer states:
/// "Locomotion" (default), the start animations "IdleWatch" (reached by "StartAnim"), "Sit", "Talk",
/// "Lean" (played by name; all leave when "StartAnim" goes off), "FightStance", "PunchA", "PunchB",
/// "SwingA", "SwingB", "Aim", "Fire" (fires the event "Fire" for the ranged weapon's burst),
/// "GetHit", "Alert", "GetUp", "Dead" and the take-downs "GetKnockOutAnim1",
/// "GetCounterKnockOutAnim1", "GetCounterKnockOut2Anim1", which end with the event
/// "CallGetHitFromAnimator". Every state carries a <see cref="StateHookSlot"/>.
/// </summary>
public static class GuardAnimation
{
    /// <summary>Trigger names for a melee weapon's two swings.</summary>
    public static readonly string[] MeleeSwingTriggers = { "SwingA", "SwingB" };
    public static readonly string[] StartStates = { "IdleWatch", "Sit", "Talk", "Lean" };
    public static readonly string[] TakeDownStates = ShadowErrands.Npc.GuardStates.TakeDowns;
    public static readonly string[] AttackStates = { "PunchA", "PunchB", "SwingA", "SwingB" };

    public static AnimatorController Build(Func<string, Action<Animator>?>? events = null)
    {
        var c = new AnimatorController("Guard");
        c.AddFloat("Speed");
        c.AddBool("StartAnim");
        c.AddBool("FightStance");
        c.AddBool("Aim");
        c.AddTrigger("GetHit");
        c.AddBool("Dead");
        c.AddTrigger("PunchA");
        c.AddTrigger("PunchB");
        c.AddTrigger("Fire");
        c.AddTrigger("SwingA");
        c.AddTrigger("SwingB");

        var b = c.BaseLayer;
        var loco = b.AddState("Locomotion", 1f, loop: true);
        var watch = b.AddState("IdleWatch", 4f, loop: true);
        var sit = b.AddState("Sit", 4f, loop: true);
        var talk = b.AddState("Talk", 3f, loop: true);
        var lean = b.AddState("Lean", 4f, loop: true);
        var stance = b.AddState("FightStance", 1f, loop: true);
        var aim = b.AddState("Aim", 1f, loop: true);
        var fire = b.AddState("Fire", 0.5f);
        var getHit = b.AddState("GetHit", 0.5f);
        var alert = b.AddState("Alert", 2f, loop: true);
        var getUp = b.AddState("GetUp", 1.6f);
        var dead = b.AddState("Dead", 1.3f);
        float[] takeDownLengths = { 2.6f, 2.0f, 1.6f };
        var takeDowns = new AnimatorState[3];
        for (int i = 0; i < 3; i++)
        {
            takeDowns[i] = b.AddState(TakeDownStates[i], takeDownLengths[i]);
            takeDowns[i].AddEvent(0.92f, "CallGetHitFromAnimator", AnimationEvents.Bind("CallGetHitFromAnimator", events));
        }

        loco.AddTransition(watch).When("StartAnim").Fade(0.3f);
        foreach (var s in new[] { watch, sit, talk, lean })
        {
            s.AddTransition(stance).When("FightStance").Fade(0.2f);
            s.AddTransition(aim).When("Aim").Fade(0.2f);
            s.AddTransition(loco).WhenNot("StartAnim").Fade(0.3f);
        }

        loco.AddTransition(stance).When("FightStance").Fade(0.2f);
        stance.AddTransition(loco).WhenNot("FightStance").Fade(0.2f);
        loco.AddTransition(aim).When("Aim").Fade(0.2f);
        aim.AddTransition(loco).WhenNot("Aim").Fade(0.2f);

        foreach (var name in AttackStates)
        {
            var s = b.AddState(name, name.StartsWith("Swing", StringComparison.Ordinal) ? 0.9f : 0.7f);
            loco.AddTransition(s).When(name).Fade(0.08f);
            stance.AddTransition(s).When(name).Fade(0.08f);
            s.AddTransition(stance).AtExitTime(1f).When("FightStance").Fade(0.15f);
            s.AddTransition(loco).AtExitTime(1f).Fade(0.15f);
        }

        fire.AddEvent(0.3f, "Fire", AnimationEvents.Bind("Fire", events));
        aim.AddTransition(fire).When("Fire").Fade(0.05f);
        loco.AddTransition(fire).When("Fire").Fade(0.1f);
        fire.AddTransition(aim).AtExitTime(1f).When("Aim").Fade(0.1f);
        fire.AddTransition(loco).AtExitTime(1f).Fade(0.15f);

        b.AddAnyStateTransition(dead).When("Dead").NotToSelf().Fade(0.15f);
        // A hit interrupts anything but death and the take-downs, which end in death themselves.
        foreach (var s in new[] { loco, watch, sit, talk, lean, stance, aim, fire, alert, getUp })
            s.AddTransition(getHit).When("GetHit").Fade(0.05f);
        foreach (var name in AttackStates) b.State(name).AddTransition(getHit).When("GetHit").Fade(0.05f);
        getHit.AddTransition(getHit).When("GetHit").Fade(0.05f);
        getHit.AddTransition(loco).AtExitTime(1f).Fade(0.15f);
        getUp.AddTransition(loco).AtExitTime(1f).Fade(0.2f);

        foreach (var s in b.States) AnimationHooks.AddSlot(s);
        c.Seal();
        return c;
    }
}

/// <summary>The raft's rower: one seated state whose strokes follow the float "Speed" (the stick).</summary>
public static class RowerAnimation
{
    public static AnimatorController Build()
    {
        var c = new AnimatorController("Rower");
        c.AddFloat("Speed");
        c.BaseLayer.AddState("Row", 1f, loop: true);
        c.Seal();
        return c;
    }
}

/// <summary>The get-up scene's figure: lying, getting up, stretching ("lie", "getup", "yawn").</summary>
public static class GetUpAnimation
{
    public static AnimatorController Build()
    {
        var c = new AnimatorController("GetUp");
        c.AddFloat("Speed");
        c.BaseLayer.AddState("lie", 1f, loop: true);
        c.BaseLayer.AddState("getup", 0.5f);
        c.BaseLayer.AddState("yawn", 1f, loop: true);
        c.Seal();
        return c;
    }
}

/// <summary>A bystander who stands until told to sit ("Sit"), and then stays sat.</summary>
public static class SittingAnimation
{
    public const string SitParameter = "Sit";

    public static AnimatorController Build()
    {
        var c = new AnimatorController("Sitting");
        c.AddFloat("Speed");
        c.AddBool(SitParameter);
        var stand = c.BaseLayer.AddState("IdleWatch", 4f, loop: true);
        var sit = c.BaseLayer.AddState("Sit", 4f, loop: true);
        stand.AddTransition(sit).When(SitParameter);
        c.Seal();
        return c;
    }
}
