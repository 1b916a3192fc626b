/*
 * Places the camera once per LateUpdate from the target's position and flattened forward
 * direction. A smoothed heading sets the wanted point behind and above the target, a sphere cast
 * shortens the distance to it, and the camera eases there and turns to the look point. Enabling,
 * changing the target or calling Snap clears one shared flag, so the next update with an active
 * target jumps instead of easing.
 */
using System.Numerics;

namespace ShadowErrands.Platform;

/// <summary>
/// Follows a vehicle from behind and above, smoothly, keeping out of walls. While enabled it keeps
/// the camera and the audio listener on its object switched on; disabling it switches them off.
/// </summary>
public sealed class VehicleFollowCamera : Component
{
    protected override int UpdateOrder => UpdateOrders.Followers;

    Transform? _target;
    /// <summary>
    /// False until a placement has been made; while false, heading and position are taken over
    /// without easing.
    /// </summary>
    bool _snapped;
    Vector3 _heading = Vector3.UnitZ;

    public Transform? Target
    {
        get => _target;
        set { if (_target != value) { _target = value; _snapped = false; } }
    }

    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.6f;
    /// <summary>Height above the target that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.0f;
    public float PositionSharpness { get; set; } = 6f;
    public float HeadingSharpness { get; set; } = 3f;
    public float CollisionRadius { get; set; } = 0.25f;
    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;
    /// <summary>Also switch the object's camera and listener with this component.</summary>
    public bool ManageCamera { get; set; } = true;

    public override void OnEnable()
    {
        _snapped = false;
        if (!ManageCamera) return;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        var ear = GetComponent<AudioListener>();
        if (ear != null) ear.Enabled = true;
    }

    public override void OnDisable()
    {
        // When the object itself is inactive, the camera and listener keep their own enabled
        // flags.
        if (!ManageCamera || !Owner.ActiveInHierarchy) return;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.Enabled = false;
        var ear = GetComponent<AudioListener>();
        if (ear != null) ear.Enabled = false;
    }

    public void Snap() => _snapped = false;

    public override void LateUpdate()
    {
        var t = _target;
        if (t == null || !t.Owner.ActiveInHierarchy) return;
        float dt = Time.UnscaledDeltaTime;
        var fwd = MathX.Flat(t.Forward);
        // A target pointing straight up or down has no flat direction, so the last heading stands.
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd); else fwd = _heading;
        if (!_snapped) _heading = fwd;
        else
        {
            _heading += (fwd - _heading) * (1f - MathF.Exp(-HeadingSharpness * dt));
            // Blending near-opposite headings can give almost zero length, which cannot be
            // normalized.
            _heading = _heading.LengthSquared() > 1e-6f ? Vector3.Normalize(_heading) : fwd;
        }

        var look = t.Position + Vector3.UnitY * LookHeight;
        var wanted = t.Position - _heading * Distance + Vector3.UnitY * Height;
        var toWanted = wanted - look;
        float len = toWanted.Length();
        // Cast from the look point outward: a hit at 3 puts the camera 2.95 away, never nearer
        // than 0.5.
        if (len > 1e-4f && World.Physics.SphereCast(look, CollisionRadius, toWanted / len, out var hit, len, CollisionMask))
            wanted = look + toWanted / len * MathF.Max(0.5f, hit.Distance - 0.05f);

        // The exponential keeps easing independent of frame rate: sharpness 6 over 1/60 s covers
        // about 9.5% of the gap.
        var pos = _snapped ? Transform.Position + (wanted - Transform.Position) * (1f - MathF.Exp(-PositionSharpness * dt)) : wanted;
        _snapped = true;
        Transform.Position = pos;
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }
}
