using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

/// <summary>
/// A thrown blade: kills an enemy that has not noticed the player, hurts one that has, hurts the
/// player when a guard's blade reaches him, and stops at walls that keep weapons out.
/// </summary>
public sealed class NinjaBlades : Component, IThrownProjectile
{
    public const string StopLayerName = "IgnoreWallClipping";
    /// <summary>Damage to an enemy that has not detected the player: enough to end any guard.</summary>
    public const int UnawareDamage = 200;
    /// <summary>Damage to the player from a guard's blade.</summary>
    public const int PlayerDamage = 20;

    /// <summary>Damage to an enemy that has already detected the player.</summary>
    public int damageAmnt;

    /// <summary>Whoever threw it; a blade passes through its own thrower.</summary>
    public SceneObject? Thrower { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Owner.Alive) return;   // spent on an earlier hit this step
        var o = other.Owner;
        if (IsThrower(o)) return;
        if (o.Tag == Tags.Enemy)
        {
            var enemy = o.GetComponent<IDamageable>();
            bool alert = o.GetComponent<IWatcher>()?.playerDetected ?? false;
            if (enemy != null && !enemy.isDead) enemy.GetHit(alert ? damageAmnt : UnawareDamage, true);
            Destroy(Owner);
        }
        else if (o.Tag == Tags.Player)
        {
            o.GetComponentInParent<ThirdPersonController>()?.CustomDamage(PlayerDamage);
            Destroy(Owner);
        }
        else if (o.Layer == Layers.NameToLayer(StopLayerName)) Destroy(Owner);
    }

    bool IsThrower(SceneObject o)
    {
        var thrower = Thrower;
        if (thrower == null) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner == thrower) return true;
        return false;
    }
}
