using ShadowErrands.Platform;

namespace ShadowErrands.Contracts;

/// <summary>A thrown or fired projectile that must not hit whoever let it go.</summary>
public interface IThrownProjectile
{
    SceneObject? Thrower { get; set; }
}
