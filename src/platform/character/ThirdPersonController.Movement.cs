using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Movement of the player's character: the left stick relative to the main camera's heading,
/// walk, run and crouched walk, turning toward the motion, gravity and the ground through the
/// <see cref="CharacterMover"/>, health recovery and death. Everything here runs on the game's
/// time multiplied by <see cref="ControllerTimeScale"/>, so 0 freezes this character alone.
/// Every frame it writes the animator's "InputMagnitude" (0 standing, 0.5 full walk, 1 full run,
/// crouched walk counts as walk), "IsCrouching" and "IsGrounded".
/// </summary>
public sealed partial class ThirdPersonController
{
    public const string InputMagnitudeParameter = "InputMagnitude";
    public const string IsCrouchingParameter = "IsCrouching";
    public const string IsGroundedParameter = "IsGrounded";

    /// <summary>The on-screen stick; when it reads zero the input system's movement axes are used.</summary>
    public TouchStick? Stick { get; set; }
    /// <summary>Found on the object when left unset.</summary>
    public CharacterMover? Mover { get; set; }
    /// <summary>Heading that the stick is relative to; the main camera's when unset.</summary>
    public Transform? CameraTransform { get; set; }

    public float WalkSpeed { get; set; } = 1.8f;
    public float RunSpeed { get; set; } = 4.6f;
    public float CrouchSpeed { get; set; } = 1.3f;
    /// <summary>Speed multiplier at a full "Swim" blend.</summary>
    public float SwimSpeedFactor { get; set; } = 0.8f;
    /// <summary>Degrees per second the character turns toward its motion.</summary>
    public float TurnSpeed { get; set; } = 720f;
    /// <summary>How quickly the speed follows the stick (1/s).</summary>
    public float Acceleration { get; set; } = 12f;
    /// <summary>Stick magnitude from which a character free to run runs.</summary>
    public float RunThreshold { get; set; } = 0.75f;

    public float StandingHeight { get; set; } = 1.8f;
    public float CrouchHeight { get; set; } = 1.15f;

    /// <summary>Reads the "Run" (held) and "Crouch" (toggle) actions of the input system.</summary>
    public bool ReadActionInput { get; set; } = true;

    /// <summary>The stick this step, after the switches (zero while locked or switched off).</summary>
    public Vector2 MoveInput { get; private set; }
    /// <summary>Horizontal velocity the controller asks of the mover (m/s).</summary>
    public Vector3 DesiredVelocity => _velocity;
    /// <summary>Whether the last step moved at run speed.</summary>
    public bool IsRunning { get; private set; }
    public bool IsGrounded => Mover?.IsGrounded ?? false;
    /// <summary>Crouched capsule in use (the flag, or kept low under a ceiling).</summary>
    public bool CapsuleCrouched => _capsuleCrouched;

    Vector3 _velocity;
    float _magnitude;
    bool _capsuleCrouched;
    bool _gravityHeld;
    bool _gravityWas;

    public override void Start()
    {
        Animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        Mover ??= GetComponent<CharacterMover>();
        if (Mover != null)
        {
            Mover.Height = StandingHeight;
            Mover.Center = new Vector3(0, StandingHeight / 2, 0);
        }
    }

    public void ToggleCrouch() => IsCrouching = !IsCrouching;

    public override void FixedUpdate()
    {
        var mover = Mover;
        if (mover == null || !mover.IsActiveAndEnabled) return;
        float k = MathF.Max(0, ControllerTimeScale);
        HoldGravity(mover, k <= 0);
        ApplyCapsule(mover);
        float dt = Time.DeltaTime * k;
        if (dt <= 0) return;

        var input = ReadStick();
        MoveInput = input;
        float mag = MathF.Min(1f, input.Length());
        var wish = Vector3.Zero;
        if (mag > 1e-3f)
        {
            HeadingAxes(out var fwd, out var right);
            wish = fwd * input.Y + right * input.X;
            float len = wish.Length();
            wish = len > 1e-6f ? wish / len : Vector3.Zero;
        }

        float speed = TargetSpeed(mag, out bool running);
        IsRunning = running && mag > 1e-3f;
        var target = wish * speed;
        float blend = 1f - MathF.Exp(-Acceleration * dt);
        _velocity += (target - _velocity) * blend;
        if (target == Vector3.Zero && _velocity.LengthSquared() < 1e-4f) _velocity = Vector3.Zero;

        if (_velocity != Vector3.Zero) mover.Move(_velocity * dt);
        if (wish != Vector3.Zero)
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(wish, Vector3.UnitY), TurnSpeed * dt);
    }

    public override void Update()
    {
        float k = MathF.Max(0, ControllerTimeScale);
        float dt = Time.DeltaTime * k;
        TickHealth(dt);
        if (!IsDead && CurrentHealth <= 0) Die();

        if (ReadActionInput && !IsDead && !LockMovement && k > 0 && World.Input.Pressed(InputActions.Crouch)) ToggleCrouch();

        var anim = Animator;
        if (anim == null || anim.IsDestroyed) return;
        anim.Speed = k;
        if (dt > 0)
        {
            float target = MagnitudeOfSpeed(PlanarSpeed());
            _magnitude += (target - _magnitude) * (1f - MathF.Exp(-10f * dt));
            if (MathF.Abs(_magnitude - target) < 1e-3f) _magnitude = target;
        }
        anim.SetFloat(InputMagnitudeParameter, _magnitude);
        anim.SetBool(IsCrouchingParameter, IsCrouching);
        anim.SetBool(IsGroundedParameter, IsGrounded);
    }

    public override void OnDisable()
    {
        if (Mover != null) HoldGravity(Mover, false);
        _velocity = Vector3.Zero;
    }

    Vector2 ReadStick()
    {
        if (IsDead || LockMovement || !StickInputEnabled) return Vector2.Zero;
        var stick = Stick;
        Vector2 v = stick != null && stick.IsActiveAndEnabled ? stick.Axis : Vector2.Zero;
        if (v == Vector2.Zero) v = World.Input.Move;
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    float TargetSpeed(float mag, out bool running)
    {
        running = false;
        if (mag <= 1e-3f) return 0;
        float swim = SwimBlend();
        float swimScale = 1f + (SwimSpeedFactor - 1f) * swim;
        if (IsCrouching && swim <= 0) return CrouchSpeed * mag;
        bool runHeld = ReadActionInput && World.Input.Held(InputActions.Run);
        running = !WalkOnly && (mag >= RunThreshold || runHeld);
        float speed = running ? MathX.Lerp(WalkSpeed, RunSpeed, runHeld ? 1f : MathX.InverseLerp(RunThreshold, 1f, mag))
                              : WalkSpeed * mag;
        return speed * swimScale;
    }

    float SwimBlend() => Animator != null && Animator.HasParameter("Swim") ? MathX.Clamp01(Animator.GetFloat("Swim")) : 0f;

    // What the mover really did: pressing into a wall reads as standing.
    float PlanarSpeed()
    {
        var v = Mover != null && Mover.IsActiveAndEnabled ? Mover.Velocity : _velocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    /// <summary>0 standing, 0.5 at walk speed (or crouched walk speed), 1 at run speed.</summary>
    public float MagnitudeOfSpeed(float speed)
    {
        if (speed <= 1e-3f) return 0;
        float walk = IsCrouching ? CrouchSpeed : WalkSpeed;
        if (speed <= walk || RunSpeed <= walk) return 0.5f * MathX.Clamp01(speed / MathF.Max(1e-3f, walk));
        return 0.5f + 0.5f * MathX.Clamp01((speed - walk) / (RunSpeed - walk));
    }

    void HeadingAxes(out Vector3 forward, out Vector3 right)
    {
        var cam = CameraTransform ?? World.Render.Scene.MainCamera?.Transform;
        forward = cam != null ? MathX.Flat(cam.Forward) : Vector3.UnitZ;
        if (forward.LengthSquared() < 1e-6f && cam != null) forward = MathX.Flat(cam.Up);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // Right of a viewer looking along forward (the engine's right is -X for +Z forward).
        right = Vector3.Cross(forward, Vector3.UnitY);
    }

    void HoldGravity(CharacterMover mover, bool hold)
    {
        if (hold == _gravityHeld) return;
        if (hold)
        {
            _gravityWas = mover.UseGravity;
            mover.UseGravity = false;
        }
        else mover.UseGravity = _gravityWas;
        _gravityHeld = hold;
    }

    void ApplyCapsule(CharacterMover mover)
    {
        bool low = IsCrouching || (_capsuleCrouched && CeilingAbove(mover));
        if (low == _capsuleCrouched && MathF.Abs(mover.Height - (low ? CrouchHeight : StandingHeight)) < 1e-4f) return;
        _capsuleCrouched = low;
        float h = low ? CrouchHeight : StandingHeight;
        mover.Height = h;
        mover.Center = new Vector3(0, h / 2, 0);
    }

    bool CeilingAbove(CharacterMover mover)
    {
        float r = mover.Radius * 0.9f;
        var from = Transform.Position + Vector3.UnitY * (CrouchHeight - r);
        return World.Physics.SphereCast(from, r, Vector3.UnitY, out _, StandingHeight - CrouchHeight + 0.02f);
    }
}
