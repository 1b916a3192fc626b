using System.Numerics;
using ShadowErrands.Level;
using ShadowErrands.Content.Kit;
using ShadowErrands.Effects;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.Prefabs;

/// <summary>Explosives ready to throw or place, and the effects they leave when they go off.</summary>
public static class GenericExplosionTemplates
{
    public const float GrenadeDelay = 2.2f, SmokeBombDelay = 1.6f;
    public const float GrenadeBlastRadius = 4f, SmokeBlastRadius = 5f;
    public const int GrenadeDamage = 120;
    public const float C4Delay = 4f, C4BlastRadius = 4.5f;
    public const int C4Damage = 150;
    public const float MoltovDelay = 0.8f, MoltovBlastRadius = 2f;

    static readonly Color Olive = Color.Hex("#4F5B3A"), Gunmetal = Color.Hex("#2E3238"), Ash = Color.Hex("#8D9299");

    /// <summary>A hand grenade: bounces, rolls, and blows up after its delay, hurting the guards near it.</summary>
    public static SceneObject Grenade(World w) =>
        Explosive(w, "Grenade", GenericExplosion.ItemType.Grenade, GrenadeDelay, GrenadeBlastRadius, GrenadeDamage, Blast, Olive);

    /// <summary>A smoke bomb: a cloud that makes the guards in it lose the player.</summary>
    public static SceneObject SmokeBomb(World w) =>
        Explosive(w, "SmokeBomb", GenericExplosion.ItemType.SmokeBomb, SmokeBombDelay, SmokeBlastRadius, 0, SmokeCloud, Ash);

    /// <summary>A firebomb: the bottle bursts into flames where it lands; the flames hurt nobody.</summary>
    public static SceneObject Moltov(World w) =>
        Explosive(w, "Moltov", GenericExplosion.ItemType.Moltov, MoltovDelay, MoltovBlastRadius, 0, Flames, Color.Hex("#6B8E3A"));

    /// <summary>
    /// A placed charge: no body to roll, a blinking light while its fuse burns, then the blast.
    /// Copied where the player sets it down.
    /// </summary>
    public static SceneObject C4(World w)
    {
        var o = w.CreateObject("C4");
        o.AddComponent(new SphereCollider { Radius = C4BlastRadius, IsTrigger = true, Enabled = false });
        var e = o.AddComponent(new GenericExplosion
        {
            itemType = GenericExplosion.ItemType.C4,
            ExplosionParticle = Blast,
            damage = C4Damage,
            detonateDelay = C4Delay,
        });
        e.HitObjectTags.Add(Tags.Enemy);
        MeshPart.Add(w, o, "C4Mesh", PrimitiveShape.Box, Color.Hex("#C9B37E"), new Vector3(0, 0.08f, 0), new Vector3(0.32f, 0.16f, 0.2f));
        MeshPart.Add(w, o, "C4Lamp", PrimitiveShape.Sphere, Color.Hex("#FF3B30"), new Vector3(0.08f, 0.18f, 0), new Vector3(0.05f, 0.05f, 0.05f));
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.UiClick), Loop = true, Spatial = true, MinDistance = 2f, MaxDistance = 20f });
        return o;
    }

    static SceneObject Explosive(World w, string name, GenericExplosion.ItemType type, float delay, float radius, int damage,
        Func<World, SceneObject> effect, Color body)
    {
        var o = w.CreateObject(name);
        o.AddComponent(new Rigidbody { Mass = 1f, AngularDrag = 1.5f });
        o.AddComponent(new SphereCollider { Radius = 0.08f });
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true, Enabled = false });
        var e = o.AddComponent(new GenericExplosion
        {
            itemType = type,
            ExplosionParticle = effect,
            damage = damage,
            detonateDelay = delay,
        });
        e.HitObjectTags.Add(Tags.Enemy);
        var shell = w.CreateObject(name + "Mesh", o);
        shell.Transform.LocalScale = new Vector3(0.14f, 0.17f, 0.14f);
        shell.AddComponent(new MeshRenderer(PrimitiveShape.Sphere, body));
        var cap = w.CreateObject(name + "Cap", o);
        cap.Transform.LocalPosition = new Vector3(0, 0.09f, 0);
        cap.Transform.LocalScale = new Vector3(0.05f, 0.04f, 0.05f);
        cap.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Gunmetal));
        return o;
    }

    /// <summary>The flash and bang of a grenade.</summary>
    public static SceneObject Blast(World w)
    {
        var o = w.CreateObject("Blast");
        var emitter = ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.Explosion);
        // The bang outlasts the flash; the object goes when both are done.
        emitter.DestroyWhenFinished = false;
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Explosion), Spatial = true, MinDistance = 4f, MaxDistance = 60f });
        var dust = w.CreateObject("Dust", o);
        ParticlePresets.Apply(dust.AddComponent<ParticleEmitter>(), ParticlePreset.Dust).DestroyWhenFinished = false;
        o.AddComponent(new EffectLifetime { Seconds = 3f });
        return o;
    }

    /// <summary>A burst of fire that burns down over a few seconds, with its smoke.</summary>
    public static SceneObject Flames(World w)
    {
        var o = w.CreateObject("Flames");
        var fire = ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.Flames);
        var smoke = w.CreateObject("FlameSmoke", o);
        ParticlePresets.Apply(smoke.AddComponent<ParticleEmitter>(), ParticlePreset.FlameSmoke);
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Whoosh), Spatial = true, MinDistance = 3f, MaxDistance = 30f });
        // The last puffs of smoke drift on after the fire is out.
        o.AddComponent(new EffectLifetime { Seconds = fire.Duration + 2f });
        return o;
    }

    /// <summary>A cloud that billows for a few seconds and thins out.</summary>
    public static SceneObject SmokeCloud(World w)
    {
        var o = w.CreateObject("SmokeCloud");
        // The cloud goes once it has thinned out.
        ParticlePresets.Apply(o.AddComponent<ParticleEmitter>(), ParticlePreset.SmokeCloud).DestroyWhenFinished = false;
        o.AddComponent(new AudioSource { Clip = ProceduralSounds.Get(SoundKind.Whoosh), Spatial = true, MinDistance = 3f, MaxDistance = 30f });
        o.AddComponent(new EffectLifetime());
        return o;
    }
}
