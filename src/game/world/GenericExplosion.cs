using System.Collections;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Effects;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A thrown or placed explosive: after its delay it plays its effect and opens its blast volume
/// for a tenth of a second, which hurts (or, for smoke, blinds) the listed enemies inside, then
/// it is gone.
/// </summary>
public sealed class GenericExplosion : Component
{
    public enum ItemType { Grenade = 0, SmokeBomb = 1, Moltov = 2, C4 = 3 }

    public const string DetonateSequence = "Detonate";
    /// <summary>Seconds the blast volume stays open before the explosive is removed.</summary>
    public const float BlastSeconds = 0.1f;

    public ItemType itemType;
    /// <summary>The effect shown where it goes off (a ready copy when the level made some).</summary>
    public Func<World, SceneObject>? ExplosionParticle;
    public int damage;
    public float detonateDelay;
    public List<string> HitObjectTags = new();
    Transform? _transform;
    /// <summary>Calls made at the moment of the blast (a placed charge opening a wall).</summary>
    public SceneEvent Exploded = new();

    SphereCollider? _blast;
    bool _blasting;

    /// <summary>The blast volume: the sphere trigger on this object, switched off until it goes off.</summary>
    public SphereCollider? BlastVolume => _blast ??= FindBlastVolume();

    /// <summary>True from the blast until the explosive is removed.</summary>
    public bool HasExploded => _blasting;

    public override void Awake()
    {
        _transform = Transform;
        var v = BlastVolume;
        if (v != null) v.Enabled = false;
    }

    public override void Start() => StartSequence(DetonateSequence, Detonate(detonateDelay));

    IEnumerator Detonate(float delay)
    {
        yield return Wait.Seconds(delay);
        var at = (_transform ??= Transform).Position;
        if (ExplosionParticle != null) ReadyEffects.Show(World, ExplosionParticle, at, Quaternion.Identity, Owner);
        _blasting = true;
        var v = BlastVolume;
        if (v != null) v.Enabled = true;
        else World.Log.Warn($"{Owner.Name}: no blast volume");
        Exploded.Invoke();
        yield return Wait.Seconds(BlastSeconds);
        Destroy(Owner);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // The explosive's own body also reports the trigger volumes it rolls through.
        if (!_blasting) return;
        var o = other.Owner;
        if (!HitObjectTags.Contains(o.Tag)) return;
        var enemy = o.GetComponent<IDamageable>();
        if (enemy == null || enemy.isDead) return;
        switch (itemType)
        {
            case ItemType.Grenade:
            case ItemType.C4:
                enemy.GetHit(damage, true);
                break;
            case ItemType.SmokeBomb:
                o.GetComponent<IWatcher>()?.ResetDetection();
                break;
        }
    }

    SphereCollider? FindBlastVolume()
    {
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SphereCollider s && s.IsTrigger) return s;
        return null;
    }
}
