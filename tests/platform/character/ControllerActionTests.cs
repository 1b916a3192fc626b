/*
 * Runs each controller action from chosen animator states and checks whether it took effect. Ops
 * maps an operation's name to the call, an optional preparation and a test of its animator
 * parameters, while Cases pairs those names with a state and the expected outcome. The theory
 * joins the two, forcing the state with Play instead of waiting for transitions. To cover a new
 * action, add an Ops entry and then its rows in Cases, since a row whose name is missing from Ops
 * fails at the lookup.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Character;

/// <summary>The action operations act only in their base-layer states; elsewhere they change nothing.</summary>
public class ControllerActionTests
{
    /// <summary>
    /// A null Before marks a start operation; otherwise Before starts the action that Run is meant
    /// to end. On reads the animator parameters that show the action is in force.
    /// </summary>
    sealed record Op(Action<ThirdPersonController>? Before, Action<ThirdPersonController> Run, Func<Animator, bool> On);

    static readonly Dictionary<string, Op> Ops = new()
    {
        ["KnockOutStart"] = new(null, c => c.KnockOutStart(), a => a.GetBool("KnockOut")),
        ["CounterKnockOutStart"] = new(null, c => c.CounterKnockOutStart(), a => a.GetBool("CounterKnockOut")),
        ["CounterKnockOut2Start"] = new(null, c => c.CounterKnockOut2Start(), a => a.GetBool("CounterKnockOut2")),
        ["MeleeAttackStart"] = new(null, c => c.MeleeAttackStart(4), a => a.GetInteger("MeleeAttackID") == 4 && a.GetBool("MyMeleeTrigger")),
        ["FiringStart"] = new(null, c => c.FiringStart(2), a => a.GetBool("Firing") && a.GetInteger("WeaponShootID") == 2),
        ["ThrowStart"] = new(null, c => c.ThrowStart(1), a => a.GetBool("throwBlades") && a.GetInteger("ThrowAttackID") == 1),
        // The end operations are tested from a started action: "on" then means "still on".
        ["KnockOutEnd"] = new(c => c.KnockOutStart(), c => c.KnockOutEnd(), a => a.GetBool("KnockOut")),
        ["CounterKnockOutEnd"] = new(c => c.CounterKnockOutStart(), c => c.CounterKnockOutEnd(), a => a.GetBool("CounterKnockOut")),
        ["CounterKnockOut2End"] = new(c => c.CounterKnockOut2Start(), c => c.CounterKnockOut2End(), a => a.GetBool("CounterKnockOut2")),
        ["MeleeAttackEnd"] = new(c => c.MeleeAttackStart(3), c => c.MeleeAttackEnd(), a => a.GetInteger("MeleeAttackID") != 0),
        ["FiringStop"] = new(c => c.FiringStart(1), c => c.FiringStop(), a => a.GetBool("Firing") || a.GetInteger("WeaponShootID") != 0),
        ["ThrowEnd"] = new(c => c.ThrowStart(2), c => c.ThrowEnd(), a => a.GetBool("throwBlades")),
    };

    /// <summary>
    /// The last value tells whether the operation acts in that state, not whether its parameters
    /// end up on. A melee attack may begin during AttackB, but a throw or knockout may not; firing
    /// neither starts nor stops in Free Crouch.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "KnockOutStart", "Free Movement", true }, { "KnockOutStart", "Free Crouch", true }, { "KnockOutStart", "AttackB", false },
        { "CounterKnockOutStart", "Free Crouch", true }, { "CounterKnockOutStart", "Fire", false },
        { "CounterKnockOut2Start", "Free Movement", true }, { "CounterKnockOut2Start", "KnockOutAnim3", false },
        { "MeleeAttackStart", "Free Movement", true }, { "MeleeAttackStart", "Free Crouch", true }, { "MeleeAttackStart", "AttackB", true },
        { "MeleeAttackStart", "AutoRifle", false }, { "MeleeAttackStart", "ThrowBlade", false },
        { "FiringStart", "Free Movement", true }, { "FiringStart", "Free Crouch", false }, { "FiringStart", "Fire", false },
        { "ThrowStart", "Free Movement", true }, { "ThrowStart", "Free Crouch", true }, { "ThrowStart", "AttackB", false },
        { "KnockOutEnd", "KnockOutAnim3", true }, { "KnockOutEnd", "Free Movement", false },
        { "CounterKnockOutEnd", "CounterKnockOutAnim1", true }, { "CounterKnockOutEnd", "KnockOutAnim3", false },
        { "CounterKnockOut2End", "CounterKnockOut2Anim1", true }, { "CounterKnockOut2End", "Free Crouch", false },
        { "MeleeAttackEnd", "Fire", true }, { "MeleeAttackEnd", "KnockOutAnim3", true },
        { "FiringStop", "Fire", true }, { "FiringStop", "AutoRifle", true }, { "FiringStop", "Free Movement", true },
        { "FiringStop", "Free Crouch", false },
        { "ThrowEnd", "AttackB", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_action_acts_only_in_its_states(string op, string state, bool acts)
    {
        var f = new CharacterFixture();
        var o = Ops[op];
        var a = f.A;
        if (o.Before != null)
        {
            // Starts are accepted in free movement, so the action is begun there and the state
            // under test is forced afterwards.
            a.Play(ThirdPersonController.FreeMovement, 0);
            o.Before(f.C);
            // Without this check, an end operation would seem to work when nothing had been
            // started.
            Assert.True(o.On(a), "the action to end did not start");
        }
        a.Play(state, 0);
        Assert.Equal(state, a.CurrentStateName(0));
        // Recorded after the state is forced, because a refused operation must leave exactly this
        // value behind.
        bool busyBefore = f.C.IsBusy;

        o.Run(f.C);

        bool starts = o.Before == null;
        // The sense flips for end operations. KnockOutEnd in KnockOutAnim3 acts, so the flag must
        // be off; in Free Movement it is refused, so the flag set by KnockOutStart must still be
        // on.
        bool expectOn = starts ? acts : !acts;
        Assert.Equal(expectOn, o.On(a));
        bool expectBusy = acts ? starts : busyBefore;
        Assert.Equal(expectBusy, f.C.IsBusy);
        // The animator's IsJumping has to match the busy flag in every case, including refused
        // operations.
        Assert.Equal(f.C.IsBusy, a.GetBool("IsJumping"));
    }

    [Fact]
    public void Melee_start_clears_a_pending_hit_reaction()
    {
        var f = new CharacterFixture();
        f.A.SetTrigger("HitReaction");
        // No frame runs between setting the trigger and reading it, so only the melee start can
        // have cleared it.
        f.C.MeleeAttackStart(1);
        Assert.False(f.A.GetBool("HitReaction"));
    }
}
