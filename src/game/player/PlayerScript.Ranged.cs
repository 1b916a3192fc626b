using System.Numerics;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>Guns and throwables: holding the fire button, and a throw from the button to its release.</summary>
public sealed partial class PlayerScript
{
    public const string WeaponShootIdParameter = "WeaponShootID";
    /// <summary>Metres a throw aims at when no enemy is targeted.</summary>
    public const float UntargetedThrowDistance = 10f;
    /// <summary>A throw that has not ended by itself ends this many seconds after it began.</summary>
    public const float ThrowGiveUpSeconds = 2f;

    // Between the throw's start and its end; a release outside it (the throw state fading out
    // after an early end) would leave the next throw locked.
    bool _throwUnderWay;
    Action? _throwEnd;

    /// <summary>
    /// Binds the fire control (press starts shooting, release stops it) and the throw control.
    /// The fire control needs press and release reports; a plain button is left alone.
    /// </summary>
    internal void BindRangedControls(PlayerControls c)
    {
        if (c.Fire is ControlButton fire)
        {
            fire.OnPress.AddListener(() => { if (IsActiveAndEnabled) Firing(); });
            fire.OnRelease.AddListener(() => { if (IsActiveAndEnabled) StopFiring(); });
        }
        c.Throw?.OnClick.AddListener(() => { if (IsActiveAndEnabled) ThrowWeaponAttack_Start(); });
    }

    // ---------- guns ----------

    /// <summary>Starts the shooting animation with the gun in hand; every shot of it calls <see cref="WeaponFire"/>.</summary>
    public void Firing()
    {
        var gun = currentRangedWeapon;
        if (inDynamicAction || gun == null) return;
        isFiring = true;
        vtdc?.FiringStart(gun.WeaponShootAnim_ID);
    }

    public void StopFiring()
    {
        isFiring = false;
        closestDistance = NoTargetDistance;
        currentFireTarget = null;
        vtdc?.FiringStop();
        // The controller refuses outside its firing states; the shot number is cleared regardless.
        (animator ?? vtdc?.Animator)?.SetInteger(WeaponShootIdParameter, 0);
    }

    /// <summary>One shot of the shooting animation.</summary>
    public void WeaponFire() => currentRangedWeapon?.Fire();

    // ---------- throws ----------

    /// <summary>The throw control: turns to the nearest enemy in sight and plays the throw.</summary>
    public void ThrowWeaponAttack_Start()
    {
        var w = currentThrowWeapon;
        if (isAttacking || w == null || w.roundLeft <= 0 || !InFreeStates) return;
        SetStickInput(false);
        vtdc?.ThrowStart(w.ThrowAnim_ID);
        CheckDistance();
        _throwUnderWay = true;
        Invoke(_throwEnd ??= ThrowWeaponAttack_End, ThrowGiveUpSeconds);
    }

    /// <summary>Releases the throwable once per throw, aimed at the fire target when there is one.</summary>
    public void ThrowBladesFire()
    {
        var w = currentThrowWeapon;
        if (w == null || isAttacking || !_throwUnderWay) return;
        isAttacking = true;
        float distance = UntargetedThrowDistance;
        var target = currentFireTarget;
        if (target != null && target.Alive) distance = Vector3.Distance(target.Transform.Position, Transform.Position);
        w.ThrowBladeAttack(distance);
    }

    /// <summary>Ends the throw; called again and again by the throw state's tail, which is harmless.</summary>
    public void ThrowWeaponAttack_End()
    {
        CancelInvoke(_throwEnd ??= ThrowWeaponAttack_End);
        _throwUnderWay = false;
        isAttacking = false;
        vtdc?.ThrowEnd();
        SetStickInput(true);
    }
}
