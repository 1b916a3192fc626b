namespace ShadowErrands.Platform;

public sealed partial class World
{
    PhysicsWorld? _physics;

    /// <summary>Bodies, colliders, casts, trigger and contact reports of this world.</summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this));
}
