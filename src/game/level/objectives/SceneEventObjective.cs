using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// Met once a scene event calls <see cref="Achieve"/>: the last task of a level (the ledger copied,
/// a drop zone's requirement met, the car stopped at its goal).
/// </summary>
public sealed class SceneEventObjective : LevelObjective
{
    bool _achieved;

    /// <summary>Where the task that achieves it is done, for the radar; none when it has no one place.</summary>
    public SceneObject? Place;

    public override void RadarTargets(List<SceneObject> into)
    {
        if (Place != null) into.Add(Place);
    }

    public override bool IsMet => _achieved;

    public void Achieve()
    {
        _achieved = true;
        Report();
    }
}
