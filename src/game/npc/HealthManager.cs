using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>The health of a guard or pedestrian; above 0 means alive.</summary>
public sealed class HealthManager : Component, IHealth
{
    public int maxHealth;
    public int health = 100;

    public bool IsAlive => health > 0;
    int IHealth.health => health;
    int IHealth.maxHealth => maxHealth > 0 ? maxHealth : 100;

    public override void Start() => maxHealth = health;
}

/// <summary>The guard's unarmed kit.</summary>
public sealed class HandToHandCombat : Component
{
    /// <summary>Kept with the kit; reach comes from the navigation stopping distance.</summary>
    public float Hand2Hand_AttackRange = 0.7f;
    /// <summary>Seconds before each punch of the punching sequence.</summary>
    public float Hand2Hand_Attack_Speed = 3f;
}
