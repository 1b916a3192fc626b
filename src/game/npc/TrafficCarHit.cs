using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// On a passing traffic car: walking into its path hurts. The car does not stop for anyone; one
/// knock a pass, so standing against its side is not a hit every frame.
/// </summary>
public sealed class TrafficCarHit : Component
{
    public int damage = 25;
    /// <summary>Seconds before the same car can hurt again.</summary>
    public float rehit = 1.5f;

    /// <summary>Half the car's width: a knocked player ends up beside it, not inside it.</summary>
    public float halfWidth = 0.85f;

    double _lastHit = double.NegativeInfinity;
    Collider? _struck;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.Player)) return;
        _struck = other;
        if (Time.Time - _lastHit < rehit) return;
        var controller = other.Owner.GetComponentInParent<ThirdPersonController>();
        if (controller == null || controller.IsDead) return;
        _lastHit = Time.Time;
        controller.CustomDamage(damage);
        GetComponent<AudioSource>()?.Play();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other == _struck) _struck = null;
    }

    // The conveyor moves the car by hand: nothing in physics pushes a standing player out of its way, so the car does.
    public override void FixedUpdate()
    {
        var struck = _struck;
        if (struck == null) return;
        if (!struck.Owner.ActiveInHierarchy) { _struck = null; return; }
        var mover = struck.Owner.GetComponent<CharacterMover>();
        if (mover == null) return;
        var car = Transform.Parent ?? Transform;
        var local = car.InverseTransformPoint(struck.Owner.Transform.Position);
        float clear = halfWidth + mover.Radius + 0.05f;
        if (MathF.Abs(local.X) >= clear) return;
        float side = local.X < 0 ? -1f : 1f;
        var to = car.TransformPoint(new System.Numerics.Vector3(side * clear, local.Y, local.Z));
        var from = struck.Owner.Transform.Position;
        mover.Move(new System.Numerics.Vector3(to.X - from.X, 0, to.Z - from.Z));
    }
}
