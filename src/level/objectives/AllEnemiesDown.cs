namespace ShadowErrands.Level;

/// <summary>Met when the level's counted enemies are all defeated.</summary>
public sealed class AllEnemiesDown : LevelObjective
{
    public override void Awake()
    {
        base.Awake();
        if (Manager != null) Manager.allKilledComplete = true;
    }

    public override bool IsMet => Manager != null && Manager.allKilledComplete && Manager.enemiesDefeated == Manager.levelEnemies;
}
