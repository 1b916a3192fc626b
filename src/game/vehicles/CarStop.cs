using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// A place where the driver may get out: the leave button shows while the player's car stands in
/// the volume. Its event tells the level that the driven car has arrived.
/// </summary>
public sealed class CarStop : Component
{
    public sealed class TriggerEvents : SceneEvent { }

    /// <summary>The leave button shown and hidden here.</summary>
    public SceneObject? carDoorButton;
    /// <summary>Called when the car being driven comes into the stop.</summary>
    public TriggerEvents CarArrived = new();

    readonly List<Collider> _inside = new();
    GameManager? _gm;

    public bool CarInside => _inside.Count > 0;

    public override void Start() => _gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || !other.Owner.CompareTag(Tags.PlayerCar) || _inside.Contains(other)) return;
        bool first = _inside.Count == 0;
        _inside.Add(other);
        if (!first) return;
        carDoorButton?.SetActive(true);
        var driven = _gm?.drivenVehicle;
        if (driven != null && other.Transform.IsChildOf(driven.Transform)) CarArrived.Invoke();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        carDoorButton?.SetActive(false);
    }
}
