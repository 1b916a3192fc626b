using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Effects;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A prop melee weapons break (a fence panel, a crate): every hit while it has health left takes
/// 25 with a puff and a knock; the first hit that finds it at 0 or below breaks it, and it falls.
/// </summary>
public sealed class PropHealth : Component, IMeleeBreakable
{
    public const float HitDamage = 25f;

    public sealed class TriggerEvents : SceneEvent { }

    public float propHealth;
    public bool isDestroyed;
    public AudioClip? hitSound;
    /// <summary>The effect shown at every damaging hit (kept ready with the level).</summary>
    public Func<World, SceneObject>? hitParticle;

    /// <summary>Puffs ready for the props of a level: a few hits in quick succession.</summary>
    public const int ReadyPuffs = 2;

    public override void Start()
    {
        if (hitParticle != null) ReadyEffects.Prepare(World, hitParticle, ReadyPuffs, Owner);
    }
    public Vector3 particleOffset;
    public TriggerEvents AfterDestroyed = new();

    /// <summary>The local rotation it falls by when it breaks (its rotation tween), and how long the fall takes.</summary>
    public Vector3 fallEuler = new(90, 0, 0);
    public float fallSeconds = 0.6f;

    /// <summary>Hits taken, broken or not (for the level's feedback).</summary>
    public int Hits { get; private set; }

    public void GetDamage()
    {
        if (isDestroyed) return;
        Hits++;
        if (propHealth > 0)
        {
            propHealth -= HitDamage;
            if (hitParticle != null) ReadyEffects.Show(World, hitParticle, Transform.Position + particleOffset, Quaternion.Identity, Owner);
            if (hitSound != null) GetComponent<AudioSource>()?.PlayOneShot(hitSound);
            return;
        }
        propHealth = 0;
        isDestroyed = true;
        Transform.StopTweens();
        Transform.TweenLocalRotation(Transform.LocalRotation * MathX.Euler(fallEuler), fallSeconds).SetEase(Ease.InQuad);
        AfterDestroyed.Invoke();
    }
}
