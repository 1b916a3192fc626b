using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// The player's character controller: movement switches, health, and the action operations that
/// the game's player layer asks for. Each action looks at the base-layer state of the character's
/// animator first and does nothing in any other state. Movement lives in the partial file beside it.
/// </summary>
public sealed partial class ThirdPersonController : Component
{
    public const string FreeMovement = "Free Movement";
    public const string FreeCrouch = "Free Crouch";

    public Animator? Animator { get; set; }

    /// <summary>0 freezes this character only; the game's time scale is separate.</summary>
    public float ControllerTimeScale { get; set; } = 1f;
    /// <summary>No movement from input while set.</summary>
    public bool LockMovement { get; set; }
    /// <summary>Walk speed only; off lets the character run.</summary>
    public bool WalkOnly { get; set; }
    public bool IsCrouching { get; set; }
    /// <summary>Off: the stick does not move the character (while a move plays).</summary>
    public bool StickInputEnabled { get; set; } = true;

    bool _busy;
    /// <summary>The action-busy flag, mirrored in the animator's "IsJumping".</summary>
    public bool IsBusy
    {
        get => _busy;
        private set { _busy = value; Animator?.SetBool("IsJumping", value); }
    }

    public float MaxHealth { get; set; } = 100f;
    public float CurrentHealth { get; set; } = 100f;
    /// <summary>Seconds without damage before health starts to come back.</summary>
    public float HealthRecoveryDelay { get; set; } = 4f;
    /// <summary>Health points recovered per second after the delay.</summary>
    public float HealthRecoveryRate { get; set; } = 2f;
    public float RecoveryDelayLeft { get; private set; }
    public bool IsDead { get; private set; }

    /// <summary>Told of every custom damage with the amount.</summary>
    public event Action<int>? Damaged;
    public event Action? Died;

    public void PauseGame(int value) => ControllerTimeScale = value;

    string BaseState => Animator?.CurrentStateName(0) ?? FreeMovement;
    bool InFreeStates { get { var s = BaseState; return s == FreeMovement || s == FreeCrouch; } }

    public void KnockOutStart()
    {
        if (!InFreeStates) return;
        IsBusy = true;
        Animator?.SetBool("KnockOut", true);
    }

    public void KnockOutEnd()
    {
        if (BaseState != "KnockOutAnim3") return;
        IsBusy = false;
        Animator?.SetBool("KnockOut", false);
    }

    public void CounterKnockOutStart()
    {
        if (!InFreeStates) return;
        IsBusy = true;
        Animator?.SetBool("CounterKnockOut", true);
    }

    public void CounterKnockOutEnd()
    {
        if (BaseState != "CounterKnockOutAnim1") return;
        IsBusy = false;
        Animator?.SetBool("CounterKnockOut", false);
    }

    public void CounterKnockOut2Start()
    {
        if (!InFreeStates) return;
        IsBusy = true;
        Animator?.SetBool("CounterKnockOut2", true);
    }

    public void CounterKnockOut2End()
    {
        if (BaseState != "CounterKnockOut2Anim1") return;
        IsBusy = false;
        Animator?.SetBool("CounterKnockOut2", false);
    }

    public void MeleeAttackStart(int attackId)
    {
        var s = BaseState;
        if (s != FreeMovement && s != FreeCrouch && s != "AttackB") return;
        IsBusy = true;
        Animator?.SetInteger("MeleeAttackID", attackId);
        Animator?.SetTrigger("MyMeleeTrigger");
        Animator?.ResetTrigger("HitReaction");
    }

    public void MeleeAttackEnd()
    {
        IsBusy = false;
        Animator?.SetInteger("MeleeAttackID", 0);
    }

    public void FiringStart(int shootId)
    {
        if (BaseState != FreeMovement) return;
        IsBusy = true;
        Animator?.SetBool("Firing", true);
        Animator?.SetInteger("WeaponShootID", shootId);
    }

    public void FiringStop()
    {
        var s = BaseState;
        if (s != FreeMovement && s != "Fire" && s != "AutoRifle") return;
        IsBusy = false;
        Animator?.SetBool("Firing", false);
        Animator?.SetInteger("WeaponShootID", 0);
    }

    public void ThrowStart(int throwId)
    {
        if (!InFreeStates) return;
        IsBusy = true;
        Animator?.SetBool("throwBlades", true);
        Animator?.SetInteger("ThrowAttackID", throwId);
    }

    public void ThrowEnd()
    {
        IsBusy = false;
        Animator?.SetBool("throwBlades", false);
    }

    /// <summary>Damage from outside: health down, recovery delay restarted, the hit recoil played.</summary>
    public void CustomDamage(int amount)
    {
        if (IsDead) return;
        CurrentHealth -= amount;
        RecoveryDelayLeft = HealthRecoveryDelay;
        Animator?.SetInteger("Recoil_ID", 1);
        Damaged?.Invoke(amount);
        if (CurrentHealth <= 0) Die();
    }

    void Die()
    {
        CurrentHealth = 0;
        IsDead = true;
        IsBusy = false;
        StickInputEnabled = false;
        LockMovement = true;
        Animator?.SetBool("Dead", true);
        Died?.Invoke();
    }

    /// <summary>Turns to face a point about the vertical axis only.</summary>
    public void LookAtPoint(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>Health comes back slowly once the delay after the last damage has passed.</summary>
    internal void TickHealth(float dt)
    {
        if (IsDead || dt <= 0) return;
        if (RecoveryDelayLeft > 0) { RecoveryDelayLeft = MathF.Max(0, RecoveryDelayLeft - dt); return; }
        if (CurrentHealth < MaxHealth) CurrentHealth = MathF.Min(MaxHealth, CurrentHealth + HealthRecoveryRate * dt);
    }
}
