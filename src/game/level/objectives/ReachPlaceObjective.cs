using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// Met when something with <see cref="ArrivingTag"/> is in this object's trigger while
/// <see cref="Condition"/> holds: the exit reached with the cousin freed, a vehicle at its goal.
/// </summary>
public sealed class ReachPlaceObjective : LevelObjective
{
    public string ArrivingTag = "Player";
    /// <summary>What must also be true; none means arriving is enough.</summary>
    public Func<bool>? Condition;

    readonly List<Collider> _inside = new();

    public bool Reached { get; private set; }
    public override bool IsMet => Reached;

    public override void OnTriggerEnter(Collider other)
    {
        // A body counts, not a reach zone or sight sphere riding on it.
        if (other.IsTrigger || !other.Owner.CompareTag(ArrivingTag) || _inside.Contains(other)) return;
        _inside.Add(other);
        TryReach();
    }

    public override void OnTriggerExit(Collider other) => _inside.Remove(other);

    public override void RadarTargets(List<SceneObject> into) => into.Add(Owner);

    // Standing in the place while the condition comes true counts too.
    public override void Update() => TryReach();

    void TryReach()
    {
        if (Reached || _inside.Count == 0) return;
        if (Condition != null && !Condition()) return;
        Reached = true;
        Report();
    }
}
