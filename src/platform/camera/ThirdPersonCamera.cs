using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Orbits behind a target: mouse drag (the look drag of the input system) and the right stick turn
/// it, a sphere cast keeps it out of walls, and the pivot follows smoothly. It runs on real time,
/// so it can still be turned while the player is frozen. Disabling it switches off the camera on
/// its object (and enabling it switches that camera back on), so camera switching is a matter of
/// enabled flags.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    protected override int UpdateOrder => UpdateOrders.Followers;

    Transform? _target;
    Vector3 _pivot;
    float _distance;
    bool _snapped;
    bool _turnedCameraOff;

    public Transform? Target
    {
        get => _target;
        set { if (_target != value) { _target = value; _snapped = false; } }
    }

    /// <summary>The point looked at, relative to the target's position.</summary>
    public Vector3 PivotOffset { get; set; } = new(0, 1.5f, 0);
    public float Distance { get; set; } = 4.3f;
    /// <summary>
    /// How far to the side of the target the camera looks past (metres, right positive), so the
    /// player stands off the middle of the picture and the way ahead shows; walls pull it in too.
    /// </summary>
    public float Shoulder { get; set; }
    public float MinDistance { get; set; } = 0.6f;
    /// <summary>Degrees about the vertical; 0 looks along +Z.</summary>
    public float Yaw { get; set; }
    /// <summary>Degrees down from level.</summary>
    public float Pitch { get; set; } = 17f;
    public float MinPitch { get; set; } = -20f;
    public float MaxPitch { get; set; } = 65f;
    public float MouseDegreesPerPixel { get; set; } = 0.25f;
    public float StickDegreesPerSecond { get; set; } = 150f;
    public bool ReadLookInput { get; set; } = true;
    /// <summary>How fast the pivot catches up with the target (1/s).</summary>
    public float FollowSharpness { get; set; } = 14f;
    /// <summary>How fast the camera moves back out after a wall has pushed it in (1/s).</summary>
    public float ZoomOutSharpness { get; set; } = 4f;
    public float CollisionRadius { get; set; } = 0.22f;
    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Where the shoulder moved the look point last frame, after walls.</summary>
    public Vector3 SideShift { get; private set; }

    /// <summary>The distance in use after walls.</summary>
    public float CurrentDistance => _distance;

    /// <summary>Jumps to the target at once (after a teleport or a cut).</summary>
    public void Snap() => _snapped = false;

    /// <summary>Puts the camera straight behind the target's heading.</summary>
    public void BehindTarget()
    {
        if (_target != null) Yaw = MathX.Yaw(_target.Forward);
        _snapped = false;
    }

    public override void OnEnable()
    {
        _snapped = false;
        if (_turnedCameraOff)
        {
            var cam = GetComponent<Camera>();
            if (cam != null) cam.Enabled = true;
            _turnedCameraOff = false;
        }
    }

    public override void OnDisable()
    {
        var cam = GetComponent<Camera>();
        if (cam != null && cam.Enabled && Owner.ActiveInHierarchy)
        {
            cam.Enabled = false;
            _turnedCameraOff = true;
        }
    }

    public override void LateUpdate()
    {
        var target = _target;
        if (target == null || !target.Owner.ActiveInHierarchy) return;
        float dt = Time.UnscaledDeltaTime;
        if (ReadLookInput) ReadLook(dt);
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Yaw = MathX.Wrap360(Yaw);

        var wanted = target.Position + PivotOffset;
        if (!_snapped)
        {
            _pivot = wanted;
            _distance = Distance;
        }
        else _pivot += (wanted - _pivot) * (1f - MathF.Exp(-FollowSharpness * dt));

        var rot = MathX.Euler(Pitch, Yaw, 0);
        var back = -Vector3.Transform(Vector3.UnitZ, rot);
        SideShift = SideOffset(_pivot, rot);
        var eye = _pivot + SideShift;
        float free = ClearDistance(eye, back);
        if (free < _distance || !_snapped) _distance = free;
        else _distance += (free - _distance) * (1f - MathF.Exp(-ZoomOutSharpness * dt));
        _snapped = true;

        Transform.Position = eye + back * _distance;
        Transform.Rotation = rot;
    }

    void ReadLook(float dt)
    {
        var input = World.Input;
        var drag = input.LookDragPixels;
        if (drag != Vector2.Zero)
        {
            float k = MouseDegreesPerPixel * input.LookSensitivity;
            Yaw += drag.X * k;
            Pitch += drag.Y * k * (input.InvertLookY ? -1f : 1f);
            return;
        }
        var stick = input.Look;
        Yaw += stick.X * StickDegreesPerSecond * dt;
        Pitch -= stick.Y * StickDegreesPerSecond * 0.6f * dt * (input.InvertLookY ? -1f : 1f);
    }

    Vector3 SideOffset(Vector3 pivot, Quaternion rot)
    {
        if (Shoulder == 0) return Vector3.Zero;
        var side = Vector3.Transform(-Vector3.UnitX, rot);
        side.Y = 0;
        if (side.LengthSquared() < 1e-6f) return Vector3.Zero;
        side = Vector3.Normalize(side) * MathF.Sign(Shoulder);
        float reach = MathF.Abs(Shoulder);
        if (World.Physics.SphereCast(pivot, CollisionRadius, side, out var hit, reach, CollisionMask))
            reach = MathF.Max(0, hit.Distance - 0.05f);
        return side * reach;
    }

    float ClearDistance(Vector3 pivot, Vector3 back)
    {
        if (Distance <= MinDistance) return Distance;
        if (World.Physics.SphereCast(pivot, CollisionRadius, back, out var hit, Distance, CollisionMask))
            return Math.Clamp(hit.Distance - 0.05f, MinDistance, Distance);
        return Distance;
    }
}
