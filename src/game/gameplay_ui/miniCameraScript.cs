using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>
/// Keeps the minimap camera over its target (the player, or the vehicle being driven), turned with
/// the target's heading and held at its height above it; the tilt never changes.
/// </summary>
public sealed class miniCameraScript : Component, IMinimapFollower
{
    protected override int UpdateOrder => UpdateOrders.Followers;

    /// <summary>What the minimap follows; the player whenever it is unset or gone.</summary>
    public Transform? MiniMapTarget;
    Transform? IMinimapFollower.MiniMapTarget { get => MiniMapTarget; set => MiniMapTarget = value; }
    public Transform? _transform;
    /// <summary>Its Euler angles when it started, in degrees.</summary>
    public Vector3 _rot;
    /// <summary>Metres above the target, so the camera looks down on roofs rather than from inside them.</summary>
    public float Height = 40f;

    Transform? _player;

    public override void Start()
    {
        _transform = Transform;
        // It moves in world space: a parent that moves would carry it away.
        var parent = _transform.Parent;
        if (parent != null && parent.Parent != null) _transform.SetParent(null);
        _rot = MathX.ToEuler(_transform.Rotation);
        // Straight down, roll and yaw are one turn and the decomposition may put it in either; the
        // yaw is replaced every frame, so the turn is kept there and the roll dropped.
        if (MathF.Abs(MathF.Cos(_rot.X * MathF.PI / 180f)) < 1e-3f) _rot.Z = 0;
    }

    /// <summary>The transform followed this frame.</summary>
    public Transform? Followed
    {
        get
        {
            var t = MiniMapTarget;
            if (t != null && t.Owner.Alive && t.Owner.ActiveInHierarchy) return t;
            if (_player == null || !_player.Owner.Alive)
                _player = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>()?.player?.Transform;
            return _player != null && _player.Owner.Alive ? _player : null;
        }
    }

    public override void LateUpdate()
    {
        var t = Followed;
        if (t == null || _transform == null) return;
        _transform.Position = t.Position + Vector3.UnitY * Height;
        _transform.Rotation = MathX.Euler(_rot.X, MathX.Yaw(t.Forward), _rot.Z);
    }
}
