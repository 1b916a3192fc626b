using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Prefabs;

/// <summary>The blade that leaves the hand when a throwing star is thrown.</summary>
public static class ThrowProjectiles
{
    /// <summary>Damage of a blade to an enemy that has already seen the player.</summary>
    public const int BladeDamage = 50;
    /// <summary>A blade that meets nothing is cleared away after this many seconds.</summary>
    public const float BladeLifetime = 3f;
    public const float BladeRadius = 0.15f;

    /// <summary>A spinning blade with a small trigger volume, flying straight without gravity.</summary>
    public static SceneObject Blade(World w)
    {
        var o = w.CreateObject("ThrownBlade");
        o.AddComponent(new Rigidbody { Mass = 0.2f, UseGravity = false, FreezeRotation = true });
        o.AddComponent(new SphereCollider { Radius = BladeRadius, IsTrigger = true });
        o.AddComponent(new NinjaBlades { damageAmnt = BladeDamage });
        var spinner = w.CreateObject("Spin", o);
        var model = Weapons.Build(w, WeaponKind.Blade, spinner.Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        spinner.AddComponent<ThrowSpin>();
        w.Destroy(o, BladeLifetime);
        return o;
    }
}
