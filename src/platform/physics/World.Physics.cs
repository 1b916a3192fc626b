namespace ShadowErrands.Platform;

public sealed partial class World
{
    PhysicsWorld? _physics;

    /// <summary>Bodies, colliders, casts, trigger and contact reports of this world.</summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this));

    /// <summary>A tag changed (null) or a component came or went: who takes which trigger reports may have changed.</summary>
    internal void TriggerInterestChanged(Component? component) => _physics?.InterestChanged(component);
}
