using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// A goal of the level, as a component of its root. The level manager asks every objective of its
/// level whether it is met each time it checks (after a defeat, a cash gain, or when an objective
/// reports); a met objective starts the completion with its own delay.
/// </summary>
public abstract class LevelObjective : Component
{
    /// <summary>The level's manager; found by name when not set.</summary>
    public GameManager? Manager;
    /// <summary>Whole seconds from the objective being met to the success screen.</summary>
    public int CompletionDelay = 1;

    public abstract bool IsMet { get; }

    /// <summary>Adds the objects the player should head for to reach this goal (radar markers show them).</summary>
    public virtual void RadarTargets(List<SceneObject> into) { }

    public override void Awake()
    {
        Manager ??= World.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        Manager?.AddObjective(this);
    }

    public override void OnDestroy() => Manager?.RemoveObjective(this);

    /// <summary>Tells the manager to check now (an objective that became met by itself).</summary>
    protected void Report() => Manager?.CheckObjectives();
}
