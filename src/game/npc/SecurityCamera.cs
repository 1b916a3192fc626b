using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// A wall or pole camera whose head sweeps back and forth about the vertical, pausing at each end.
/// Once it has caught the player it stops sweeping, follows the player and lights its lamp.
/// </summary>
public sealed class SecurityCamera : Component
{
    /// <summary>The part that turns; its local yaw is the sweep.</summary>
    public Transform? Head;
    public PlayerDetected? Volume;
    /// <summary>Degrees to each side of the mount's heading.</summary>
    public float SweepAngle = 45f;
    /// <summary>Degrees per second.</summary>
    public float SweepSpeed = 22f;
    /// <summary>Seconds the head rests at each end of its sweep.</summary>
    public float PauseSeconds = 1.2f;
    public MeshRenderer? Lamp;
    public Color LampWatching = Color.Hex("#3FBF5A");
    public Color LampCaught = Color.Hex("#FF2D2D");

    float _angle;
    int _direction = 1;
    float _rest;

    /// <summary>The head's yaw from the mount's heading, degrees.</summary>
    public float CurrentAngle => _angle;

    public bool HasCaught => Volume != null && Volume.HasCaught;

    public override void Start()
    {
        if (Lamp != null) Lamp.Color = LampWatching;
        Apply();
    }

    public override void FixedUpdate()
    {
        var head = Head;
        if (head == null) return;
        float dt = Time.FixedDeltaTime;
        if (HasCaught)
        {
            if (Lamp != null) Lamp.Color = LampCaught;
            Follow(head);
            return;
        }
        if (_rest > 0)
        {
            _rest -= dt;
            return;
        }
        _angle += _direction * SweepSpeed * dt;
        float limit = MathF.Abs(SweepAngle);
        if (_angle >= limit || _angle <= -limit)
        {
            _angle = Math.Clamp(_angle, -limit, limit);
            _direction = -_direction;
            _rest = PauseSeconds;
        }
        Apply();
    }

    void Apply()
    {
        if (Head != null) Head.LocalRotation = MathX.Euler(0, _angle, 0);
    }

    // Turns the head toward the player it caught, as far as the mount lets it.
    void Follow(Transform head)
    {
        var player = Volume?.playerScript?.Owner.Transform ?? World.FindWithTag(Tags.Player)?.Transform;
        var mount = head.Parent;
        if (player == null || mount == null) return;
        var local = mount.InverseTransformPoint(player.Position) - head.LocalPosition;
        if (local.X * local.X + local.Z * local.Z < 1e-6f) return;
        float want = MathF.Atan2(local.X, local.Z) / MathX.Deg2Rad;
        float limit = MathF.Abs(SweepAngle) + 30f;
        want = Math.Clamp(want, -limit, limit);
        float stepMax = SweepSpeed * 3f * Time.FixedDeltaTime;
        _angle += Math.Clamp(want - _angle, -stepMax, stepMax);
        Apply();
    }
}
