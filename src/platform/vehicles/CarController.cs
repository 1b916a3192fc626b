using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>One wheel of a car: where its suspension is mounted and what it does.</summary>
public sealed class CarWheel
{
    public string Name { get; init; } = "Wheel";
    /// <summary>Top of the suspension in the car's frame.</summary>
    public Vector3 Mount { get; init; }
    public float Radius { get; init; } = 0.36f;
    public float SuspensionLength { get; init; } = 0.3f;
    public bool Steers { get; init; }
    public bool Driven { get; init; }
    /// <summary>Turned and spun to show the wheel (a child of the car).</summary>
    public Transform? Visual { get; set; }

    public bool Grounded { get; internal set; }
    /// <summary>How far the spring is pushed in (m).</summary>
    public float Compression { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;
    /// <summary>Spring force last step (N).</summary>
    public float Load { get; internal set; }
    public float SpinDegrees { get; internal set; }
    /// <summary>Tyre forces last step, sideways and along the heading (N).</summary>
    public float SideForce { get; internal set; }
    public float DriveForce { get; internal set; }
    internal float PreviousCompression;
}

/// <summary>What the driver asks for: throttle −1..1 (negative reverses or brakes), steer −1..1 (right positive), brake 0..1.</summary>
public struct CarInputState
{
    public float Throttle, Steer, Brake;
    public bool Handbrake;
}

/// <summary>Something that drives a car: on-screen controls, a bot.</summary>
public interface ICarInput
{
    /// <summary>Adds this source's wishes; sources that nobody touches add nothing.</summary>
    void Accumulate(ref CarInputState state);
}

/// <summary>
/// A car on a dynamic body with raycast wheels: springs and dampers hold it up, tyres grip
/// sideways and push or brake along their heading, front wheels steer. It drives only while this
/// component is enabled and the body is dynamic (a parked car is kinematic). Input comes from the
/// keyboard and gamepad axes (<see cref="ReadKeyboard"/>) and from every source in <see cref="Inputs"/>,
/// added together. The body's centre of mass is the car object's origin.
/// </summary>
public sealed class CarController : Component
{
    public Rigidbody? Body { get; set; }
    public List<CarWheel> Wheels { get; } = new();
    public List<ICarInput> Inputs { get; } = new();

    /// <summary>Drive force at full throttle, shared by the driven wheels (N).</summary>
    public float EngineForce { get; set; } = 9000f;
    public float ReverseForce { get; set; } = 5000f;
    public float BrakeForce { get; set; } = 14000f;
    /// <summary>Forward top speed (m/s).</summary>
    public float TopSpeed { get; set; } = 22f;
    public float ReverseTopSpeed { get; set; } = 7f;
    public float MaxSteerAngle { get; set; } = 32f;
    /// <summary>Degrees per second the front wheels turn toward the wish.</summary>
    public float SteerSpeed { get; set; } = 140f;
    /// <summary>Share of the steering left at top speed.</summary>
    public float SteerAtTopSpeed { get; set; } = 0.4f;
    public float SpringStiffness { get; set; } = 36000f;
    public float SpringDamping { get; set; } = 4200f;
    /// <summary>Friction coefficient of the tyres: the largest force is this times the wheel's load.</summary>
    public float Grip { get; set; } = 1.15f;
    /// <summary>Share of the sideways slide a tyre takes out in one step.</summary>
    public float SideGrip { get; set; } = 0.55f;
    public float AntiRoll { get; set; } = 9000f;
    /// <summary>Rolling resistance as a share of the car's weight (a steady force against the motion).</summary>
    public float RollingResistance { get; set; } = 0.04f;
    /// <summary>Drag of the engine while the throttle is off, N per m/s for the whole car.</summary>
    public float EngineBraking { get; set; } = 350f;
    public float AirDrag { get; set; } = 0.45f;
    public int GroundMask { get; set; } = LayerMask.DefaultRaycastLayers;
    public bool ReadKeyboard { get; set; } = true;

    /// <summary>Speed along the car's heading (m/s), negative in reverse.</summary>
    public float Speed { get; private set; }
    public float SteerAngle { get; private set; }
    public CarInputState LastInput { get; private set; }
    public int GroundedWheels { get; private set; }
    /// <summary>Set by code for a step instead of reading the sources (bots, tests); cleared with <see cref="ClearOverride"/>.</summary>
    public CarInputState? Override { get; set; }
    public void ClearOverride() => Override = null;

    public override void Awake() => Body ??= GetComponent<Rigidbody>();

    public override void OnDisable()
    {
        LastInput = default;
        foreach (var w in Wheels) { w.Grounded = false; w.Load = 0; }
    }

    CarInputState ReadInput()
    {
        if (Override is { } o) return o;
        var s = new CarInputState();
        if (ReadKeyboard)
        {
            var input = World.Input;
            s.Throttle += input.GetAxis("Vertical");
            s.Steer += input.GetAxis("Horizontal");
            // Gamepad triggers: right is the gas, left the brake (and reverse from standstill).
            s.Throttle += Trigger(input, PadAxis.RightTrigger) - Trigger(input, PadAxis.LeftTrigger);
            if (input.Held(InputActions.Jump)) s.Handbrake = true;
        }
        for (int i = 0; i < Inputs.Count; i++) Inputs[i].Accumulate(ref s);
        s.Throttle = Math.Clamp(s.Throttle, -1f, 1f);
        s.Steer = Math.Clamp(s.Steer, -1f, 1f);
        s.Brake = MathX.Clamp01(s.Brake);
        return s;
    }

    static float Trigger(InputSystem input, PadAxis axis)
    {
        float v = input.GetPadAxis(axis);
        return v < input.PadDeadZone ? 0 : v;
    }

    public override void FixedUpdate()
    {
        var rb = Body;
        if (rb == null || rb.IsEffectivelyKinematic || !rb.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var input = ReadInput();
        LastInput = input;

        var t = Transform;
        var up = t.Up;
        var fwd = t.Forward;
        float mass = rb.Mass;
        Speed = Vector3.Dot(rb.Velocity, fwd);

        float speedShare = MathX.Clamp01(MathF.Abs(Speed) / MathF.Max(1f, TopSpeed));
        float wantSteer = input.Steer * MaxSteerAngle * MathX.Lerp(1f, SteerAtTopSpeed, speedShare);
        SteerAngle = MathX.MoveTowards(SteerAngle, wantSteer, SteerSpeed * dt);

        // Springs first: the loads they give bound what each tyre can do.
        int grounded = 0, driven = 0;
        var pw = World.Physics;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            var origin = t.TransformPoint(w.Mount);
            float reach = w.SuspensionLength + w.Radius;
            w.PreviousCompression = w.Compression;
            if (pw.Raycast(origin, -up, reach, GroundMask, false, out var hit) && !hit.Collider.Transform.IsChildOf(t))
            {
                w.Grounded = true;
                w.Compression = MathF.Min(w.SuspensionLength, reach - hit.Distance);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                float rate = (w.Compression - w.PreviousCompression) / dt;
                w.Load = MathF.Max(0, SpringStiffness * w.Compression + SpringDamping * rate);
                grounded++;
                if (w.Driven) driven++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0;
                w.Load = 0;
            }
        }
        GroundedWheels = grounded;
        ApplyAntiRoll();

        float perWheelMass = mass / MathF.Max(1, Wheels.Count);
        // Every tyre works from the motion at the start of the step: the impulses change it at once,
        // and wheels reading each other's corrections would fight instead of settling.
        var v0 = rb.Velocity;
        var w0 = rb.AngularVelocity;
        var com = t.Position;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!w.Grounded) continue;
            var mount = t.TransformPoint(w.Mount);
            rb.AddForceAtPosition(up * w.Load, mount);

            var n = w.ContactNormal;
            var heading = w.Steers ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathX.Deg2Rad)) : fwd;
            heading -= n * Vector3.Dot(heading, n);
            if (heading.LengthSquared() < 1e-6f) continue;
            heading = Vector3.Normalize(heading);
            var side = Vector3.Normalize(Vector3.Cross(n, heading));
            var v = v0 + Vector3.Cross(w0, w.ContactPoint - com);
            float vLong = Vector3.Dot(v, heading), vSide = Vector3.Dot(v, side);

            float sideGrip = input.Handbrake && !w.Steers ? SideGrip * 0.25f : SideGrip;
            float fSide = -vSide * perWheelMass * sideGrip / dt;
            float wheels = MathF.Max(1, Wheels.Count);
            float resist = RollingResistance * mass * 9.8f / wheels + (input.Throttle == 0 ? EngineBraking * MathF.Abs(vLong) / wheels : 0);
            float fLong = -MathF.Sign(vLong) * MathF.Min(resist, MathF.Abs(vLong) * perWheelMass / dt);

            float throttle = input.Throttle;
            float brake = input.Brake;
            // Pushing against the motion brakes first; only near standstill does it reverse.
            if (throttle < 0 && Speed > 1f) { brake = MathF.Max(brake, -throttle); throttle = 0; }
            else if (throttle > 0 && Speed < -1f) { brake = MathF.Max(brake, throttle); throttle = 0; }
            if (input.Handbrake && !w.Steers) brake = 1;

            if (w.Driven && driven > 0 && throttle != 0)
            {
                bool forward = throttle > 0;
                float top = forward ? TopSpeed : ReverseTopSpeed;
                float room = MathX.Clamp01(1f - MathF.Abs(Speed) / MathF.Max(0.1f, top));
                fLong += throttle * (forward ? EngineForce : ReverseForce) / driven * MathF.Sqrt(room);
            }
            if (brake > 0)
            {
                float stop = MathF.Abs(vLong) * perWheelMass / dt;
                fLong -= MathF.Sign(vLong) * MathF.Min(stop, brake * BrakeForce / MathF.Max(1, Wheels.Count));
            }

            float limit = Grip * w.Load;
            float total = MathF.Sqrt(fSide * fSide + fLong * fLong);
            if (total > limit && total > 1e-4f)
            {
                float k = limit / total;
                fSide *= k; fLong *= k;
            }
            w.SideForce = fSide;
            w.DriveForce = fLong;
            rb.AddForceAtPosition(side * fSide + heading * fLong, w.ContactPoint);
        }

        var vel = rb.Velocity;
        float speed = vel.Length();
        if (speed > 0.01f) rb.AddForce(-vel * speed * AirDrag);
    }

    void ApplyAntiRoll()
    {
        var rb = Body!;
        // Wheels come in left/right pairs by the sign of the mount's x and its z.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            if (a.Mount.X <= 0) continue;
            for (int j = 0; j < Wheels.Count; j++)
            {
                var b = Wheels[j];
                if (b.Mount.X >= 0 || MathF.Abs(b.Mount.Z - a.Mount.Z) > 0.05f) continue;
                float diff = (a.Compression - b.Compression) * AntiRoll;
                if (diff == 0) break;
                var up = Transform.Up;
                if (a.Grounded) rb.AddForceAtPosition(up * diff, Transform.TransformPoint(a.Mount));
                if (b.Grounded) rb.AddForceAtPosition(-up * diff, Transform.TransformPoint(b.Mount));
                break;
            }
        }
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (w.Visual == null) continue;
            float drop = w.Grounded ? w.SuspensionLength - w.Compression : w.SuspensionLength;
            w.Visual.LocalPosition = w.Mount - Vector3.UnitY * drop;
            w.SpinDegrees = MathX.Wrap360(w.SpinDegrees + Speed / MathF.Max(0.05f, w.Radius) * MathX.Rad2Deg * dt);
            w.Visual.LocalRotation = MathX.Euler(w.SpinDegrees, w.Steers ? -SteerAngle : 0, 0);
        }
    }
}
