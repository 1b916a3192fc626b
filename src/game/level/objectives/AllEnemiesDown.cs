using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>Met when the level's counted enemies are all defeated.</summary>
public sealed class AllEnemiesDown : LevelObjective
{
    public override void Awake()
    {
        base.Awake();
        if (Manager != null) Manager.allKilledComplete = true;
    }

    /// <summary>The level's enemies: everything tagged as one with a health record, under the level's root.</summary>
    public override void RadarTargets(List<SceneObject> into)
    {
        var root = Manager?.Owner.Transform.Parent?.Owner;
        if (root == null) return;
        foreach (var h in root.GetComponentsInChildren<IHealth>(true))
        {
            var o = ((Component)h).Owner;
            if (o.CompareTag(Tags.Enemy) && !into.Contains(o)) into.Add(o);
        }
    }

    public override bool IsMet => Manager != null && Manager.allKilledComplete && Manager.enemiesDefeated == Manager.levelEnemies;
}
