using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Levels;

/// <summary>Small pieces every level's errand line is made of.</summary>
public static class Errands
{
    /// <summary>The level's errand, added to its root the first time it is asked for.</summary>
    public static Errand On(SceneObject root) => root.GetComponent<Errand>() ?? root.AddComponent<Errand>();

    /// <summary>"Knock out ... 1/2": the level's counted enemies; the marker points at the first one still standing.</summary>
    public static ErrandStep KnockOuts(GameManager gm, string text, IReadOnlyList<SceneObject> guards) => new()
    {
        Text = text,
        Count = () => gm.enemiesDefeated,
        Of = gm.levelEnemies,
        Done = () => gm.levelEnemies > 0 && gm.enemiesDefeated >= gm.levelEnemies,
        Place = () => FirstStanding(guards),
    };

    /// <summary>A step done when its objective is met, at one place.</summary>
    public static ErrandStep Goal(string text, LevelObjective objective, SceneObject? place) => new()
    {
        Text = text,
        Done = () => objective.IsMet,
        Place = place == null ? null : () => place,
    };

    static SceneObject? FirstStanding(IReadOnlyList<SceneObject> guards)
    {
        for (int i = 0; i < guards.Count; i++)
            if (guards[i].Alive && guards[i].CompareTag(Tags.Enemy)) return guards[i];
        return null;
    }
}
