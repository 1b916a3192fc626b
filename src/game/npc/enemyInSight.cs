using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Npc;

/// <summary>
/// The player's sight volume: guards wake as it reaches them and fall asleep again when it leaves
/// them behind undetected; it keeps the player's list of enemies in sight for targeting; path nodes
/// it reaches get a pedestrian from the pool, and pedestrians it leaves behind go back to it.
/// </summary>
public sealed class enemyInSight : Component
{
    public IPlayerCharacter? playerscript;
    public PedestrianManager? pm;

    public override void Start() => pm ??= World.Find(PedestrianManager.ObjectName)?.GetComponent<PedestrianManager>();

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(Tags.PedestrianNode))
        {
            pm?.Shoot(o);
            return;
        }
        if (!o.CompareTag(Tags.Enemy)) return;
        var enemy = o.GetComponent<EnemyAI_Alternate>();
        if (enemy == null) return;
        // Patrols are never put to sleep, so they need no waking either.
        if (o.GetComponent<RunCirclesNavMesh>() == null) enemy.Wake();
        var list = playerscript?.enemiesInSight;
        if (list != null && !enemy.isDead && !list.Contains(o)) list.Add(o);
    }

    public override void OnTriggerExit(Collider other)
    {
        var o = other.Owner;
        if (o.CompareTag(Tags.Pedestrian))
        {
            // Only the walker's body; its node volumes and hit boxes are not it.
            if (o.GetComponent<PedestrianBehaviour>() != null) PedestrianManager.Return(o);
            return;
        }
        if (!o.CompareTag(Tags.Enemy)) return;
        var enemy = o.GetComponent<EnemyAI_Alternate>();
        if (enemy == null) return;
        // A guard that has seen the player keeps coming.
        if (!enemy.playerDetected && o.GetComponent<RunCirclesNavMesh>() == null) enemy.Sleep();
        playerscript?.enemiesInSight.Remove(o);
    }
}
