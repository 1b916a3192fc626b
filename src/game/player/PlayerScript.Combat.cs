using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>Close combat: the take-downs on the enemy in the special attack zone and the armed melee swing.</summary>
public sealed partial class PlayerScript
{
    public const string AttackBState = "AttackB";
    public const string KnockOutTargetState = "GetKnockOutAnim1";
    public const string CounterKnockOutTargetState = "GetCounterKnockOutAnim1";
    public const string CounterKnockOut2TargetState = "GetCounterKnockOut2Anim1";

    /// <summary>Where the player ends up in front of the target, by take-down.</summary>
    public const float KnockOutGap = 0.6f;
    public const float CounterKnockOutGap = 0.5932034f, CounterKnockOutCrouchGap = 0.3f;
    public const float CounterKnockOut2Gap = 1f, CounterKnockOut2CrouchGap = 0.8f;

    public const float KnockOutSeconds = 5f, CounterKnockOutSeconds = 3f, CounterKnockOut2Seconds = 2f;
    public const float MeleeAttackSeconds = 2f;

    string BaseState => (vtdc?.Animator ?? animator)?.CurrentStateName(0) ?? ThirdPersonController.FreeMovement;

    bool InFreeStates
    {
        get
        {
            var state = BaseState;
            return state == ThirdPersonController.FreeMovement || state == ThirdPersonController.FreeCrouch;
        }
    }

    bool PlayerAlive => vtdc != null && vtdc.CurrentHealth > 0;

    void SetStickInput(bool on)
    {
        if (vtdc != null) vtdc.StickInputEnabled = on;
    }

    // ---------- take-downs ----------

    /// <summary>
    /// Takes down the enemy in the zone: from behind when it looks the same way as the player
    /// (within 90° either side, compared as plain numbers), otherwise from the front.
    /// </summary>
    public void SpecialAttack()
    {
        var target = saz?.currentTarget;
        if (!PlayerAlive || target == null) return;
        FaceHorizontally(target.Transform.Position);
        float a = target.Transform.LocalEulerAngles.Y;
        float p = Transform.LocalEulerAngles.Y;
        if (a <= p + 90f && a >= p - 90f) KnockOutAttackStart();
        else CounterKnockOutAttack1Start();
    }

    /// <summary>Knock-out from behind: the target is turned away and the player steps up to 0.6 m.</summary>
    public void KnockOutAttackStart()
    {
        var target = TakeDownTarget();
        if (target == null) return;
        gm?.Figures.KnockedOut();
        SetStickInput(false);
        FaceHorizontally(target.Transform.Position);
        FaceTargetToPlayer(target, 180f);
        DeactivateChild(target, ObjectNames.EnemyVision);
        if (InFreeStates)
        {
            float d = MathX.FlatDistance(Transform.Position, target.Transform.Position);
            StepForward(d - KnockOutGap, target);
        }
        Subdue(target)?.Play(KnockOutTargetState);
        vtdc?.KnockOutStart();
        Invoke(KnockOutAttackEnd, KnockOutSeconds);
    }

    public void KnockOutAttackEnd()
    {
        vtdc?.KnockOutEnd();
        EndTakeDown();
    }

    /// <summary>Same as <see cref="CounterKnockOutAttack1Start"/>, for a control bound to it.</summary>
    public void CounterKnockOutAttack() => CounterKnockOutAttack1Start();

    /// <summary>Counter knock-out from the front: the target stands 30° off facing the player.</summary>
    public void CounterKnockOutAttack1Start()
    {
        var target = TakeDownTarget();
        if (target == null) return;
        gm?.Figures.KnockedOut();
        SetStickInput(false);
        FaceHorizontally(target.Transform.Position);
        FaceTargetToPlayer(target, 30f);
        DeactivateChild(target, ObjectNames.EnemyVision);
        StepUpTo(target, CounterKnockOutGap, CounterKnockOutCrouchGap);
        Subdue(target)?.CrossFade(CounterKnockOutTargetState, 0.3f);
        vtdc?.CounterKnockOutStart();
        Invoke(CounterKnockOutAttack1End, CounterKnockOutSeconds);
    }

    public void CounterKnockOutAttack1End()
    {
        vtdc?.CounterKnockOutEnd();
        EndTakeDown();
    }

    /// <summary>Second counter knock-out, face to face.</summary>
    public void CounterKnockOutAttack2Start()
    {
        var target = TakeDownTarget();
        if (target == null) { PunchAir(); return; }
        gm?.Figures.KnockedOut();
        SetStickInput(false);
        FaceHorizontally(target.Transform.Position);
        FaceTargetToPlayer(target, 0f);
        DeactivateChild(target, ObjectNames.EnemyVisionFront);
        StepUpTo(target, CounterKnockOut2Gap, CounterKnockOut2CrouchGap);
        Subdue(target)?.CrossFade(CounterKnockOut2TargetState, 0f);
        vtdc?.CounterKnockOut2Start();
        Invoke(CounterKnockOutAttack2End, CounterKnockOut2Seconds);
    }

    public void CounterKnockOutAttack2End()
    {
        vtdc?.CounterKnockOut2End();
        EndTakeDown();
    }

    // The zone's enemy when it is alive and the player stands free to act.
    SceneObject? TakeDownTarget()
    {
        var target = saz?.currentTarget;
        if (target == null) return null;
        var targetHealth = target.GetComponent<IHealth>();
        if (targetHealth == null || targetHealth.health <= 0) return null;
        return InFreeStates ? target : null;
    }

    void EndTakeDown()
    {
        SetStickInput(true);
        if (saz != null && saz.currentTarget != null) saz.currentTarget = null;
    }

    // Characters stand upright: the target turns about the vertical axis to face the player, then
    // turns away by the given yaw.
    void FaceTargetToPlayer(SceneObject target, float turnAway)
    {
        var t = target.Transform;
        var d = Transform.Position - t.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-10f) t.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        if (turnAway == 0f) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y - turnAway, e.Z);
    }

    // Searched through the whole guard: built guards keep the front volume inside their vision
    // holder. The front volume goes dark on every take-down, or the guard would see the player
    // standing in front of it while it is being knocked out.
    static void DeactivateChild(SceneObject target, string name)
    {
        target.Transform.FindDeep(name)?.Owner.SetActive(false);
        if (name != ObjectNames.EnemyVisionFront) target.Transform.FindDeep(ObjectNames.EnemyVisionFront)?.Owner.SetActive(false);
    }

    // Counter knock-outs measure the straight-line distance, heights included.
    void StepUpTo(SceneObject target, float standingGap, float crouchGap)
    {
        var state = BaseState;
        float gap;
        if (state == ThirdPersonController.FreeMovement) gap = standingGap;
        else if (state == ThirdPersonController.FreeCrouch) gap = crouchGap;
        else return;
        float d = Vector3.Distance(Transform.Position, target.Transform.Position);
        StepForward(d - gap, target);
    }

    // The step is placed, not walked: the target's body is still in the way until the end of the frame.
    // It never goes closer than the two bodies' widths, or the fighters would stand inside each other.
    void StepForward(float distance, SceneObject target)
    {
        float room = MathX.FlatDistance(Transform.Position, target.Transform.Position) - BodyRadius(Owner) - BodyRadius(target);
        Transform.Position += Transform.Forward * MathF.Min(distance, room);
    }

    static float BodyRadius(SceneObject o)
    {
        var c = o.GetComponent<CapsuleCollider>();
        if (c == null) return 0f;
        var s = o.Transform.LossyScale;
        return c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    /// <summary>
    /// Takes the target out of play for its take-down animation: it stops where it stands, keeps no
    /// movement or body, and stops fighting. A guard already in a fight ends its attack sequences,
    /// closes its damage window and loses its fist and weapon volumes, so no punch lands or plays
    /// over the take-down. Returns its animator.
    /// </summary>
    static Animator? Subdue(SceneObject target)
    {
        target.GetComponent<IMeleeAttacker>()?.StopAttacks();
        var agent = target.GetComponent<NavAgent>();
        if (agent != null) agent.Speed = 0;
        // The driver goes at the end of the frame; without a target from now on, the guard's fight
        // step finds nothing in reach even with the player standing right in front of it.
        var driver = target.GetComponent<NavDriver>();
        if (driver != null)
        {
            driver.Target = null;
            driver.Enabled = false;
        }
        var w = target.World;
        w.Destroy(driver);
        w.Destroy(target.GetComponent<CharacterMover>());
        w.Destroy(target.GetComponent<CapsuleCollider>());
        w.Destroy(target.GetComponent<Rigidbody>());
        var anim = AnimatorOf(target);
        if (anim != null) anim.ApplyRootMotion = false;
        return anim;
    }

    // ---------- bare fists ----------

    /// <summary>The swing the fists play when nobody stands where a take-down would land.</summary>
    public const int FistAttackId = 1;
    public const float FistSwingSeconds = 0.6f;
    /// <summary>The whoosh of a punch into the air (scene-set).</summary>
    public AudioClip? punchSwing;

    /// <summary>A punch with nobody in reach still swings and sounds, so the press is never lost.</summary>
    public void PunchAir()
    {
        if (!PlayerAlive || isAttacking || swimAnimatorValue != 0 || inDynamicAction || !InFreeStates) return;
        if (IsInvoking(MeleeAttack_End)) return;
        vtdc?.MeleeAttackStart(FistAttackId);
        if (punchSwing != null) GetComponent<AudioSource>()?.PlayOneShot(punchSwing);
        Invoke(MeleeAttack_End, FistSwingSeconds);
        World.Log.Write("punch");
    }

    // ---------- armed melee ----------

    /// <summary>The armed melee attack control.</summary>
    public void SpecialMeleeAttack()
    {
        if (PlayerAlive && !isAttacking) MeleeAttack_Start();
    }

    public void MeleeAttack_Start()
    {
        if (swimAnimatorValue != 0 || inDynamicAction || currentMeleeWeapon == null) return;
        CheckDistance();
        var state = BaseState;
        if (state != ThirdPersonController.FreeMovement && state != ThirdPersonController.FreeCrouch && state != AttackBState) return;
        SetStickInput(false);
        vtdc?.MeleeAttackStart(currentMeleeWeapon.MeleeAttack_ID);
        Invoke(MeleeAttack_End, MeleeAttackSeconds);
    }

    public void MeleeAttack_End()
    {
        CancelInvoke(MeleeAttack_End);
        meleeHitting = false;
        vtdc?.MeleeAttackEnd();
        SetStickInput(true);
    }

    /// <summary>Opens the damage window of the swing (and lights the weapon's trail when it has one).</summary>
    public void SetMeleeHittingTrue()
    {
        if (meleeHitting) return;
        meleeHitting = true;
        SetTrail(true);
    }

    public void SetMeleeHittingFalse()
    {
        if (!meleeHitting) return;
        meleeHitting = false;
        SetTrail(false);
    }

    void SetTrail(bool on)
    {
        var trail = currentMeleeWeapon?.Owner.GetComponentInChildren<TrailRenderer>();
        if (trail != null) trail.Enabled = on;
    }
}
