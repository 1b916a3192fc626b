using System.Globalization;
using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.WorldObjects;

/// <summary>
/// A drop zone (a trigger volume tagged "DO_Zone"): counts the carriable objects delivered into it
/// and the player's vehicles parked in it, and fires its event once, when both counts are met.
/// </summary>
public sealed class DynamicObjectsZone : Component
{
    public sealed class TriggerEvents : SceneEvent { }

    public GameManager? GM;
    public readonly List<SceneObject> crates = new();
    public readonly List<SceneObject> cars = new();
    public int Requiredcrates;
    public int requiredCars;
    public TriggerEvents TriggerEnterEvents = new();

    /// <summary>The requirement has been met and its event fired.</summary>
    public bool RequirementMet { get; private set; }

    readonly Dictionary<SceneObject, int> _carVolumes = new();
    Text? _countText;

    public override void Start()
    {
        GM = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        // The count's box waits hidden, so it is looked for among inactive objects too.
        SceneObject? label = null;
        World.Visit(o => { if (label == null && o.Name == ObjectNames.DropZoneCount) label = o; }, true);
        _countText = label?.GetComponent<Text>();
        // The count's box is shown only in levels with a zone that counts crates (a garage bay counts cars).
        if (Requiredcrates > 0) label?.Transform.Parent?.Owner.SetActive(true);
        ShowCount();
    }

    /// <summary>Whether a point lies inside the zone's volume.</summary>
    public bool Contains(Vector3 point)
    {
        var c = GetComponent<Collider>();
        if (c == null || !c.IsInPhysics) return false;
        var b = c.Bounds;
        return point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y &&
               point.Z >= b.Min.Z && point.Z <= b.Max.Z;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsCarriable(other.Owner)) AddCrates(other);
        // A car's own trigger volumes (its door) reach out past its body: only the body counts it in.
        else if (!other.IsTrigger && VehicleOf(other) is { } car) AddCar(car);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsCarriable(other.Owner)) RemoveCrates(other);
        else if (!other.IsTrigger && VehicleOf(other) is { } car) RemoveCar(car);
    }

    static bool IsCarriable(SceneObject o) => o.Name.Contains(ObjectNames.CarriableNameFragment, StringComparison.Ordinal);

    static SceneObject? VehicleOf(Collider c)
    {
        // The car is the body its colliders ride on, however many of its parts are tagged.
        var body = c.AttachedRigidbody?.Owner;
        if (body != null && body.Tag == Tags.PlayerCar) return body;
        return c.Owner.Tag == Tags.PlayerCar ? c.Owner : null;
    }

    public void AddCrates(Collider col)
    {
        var obj = col.Owner;
        var dos = obj.GetComponent<DynamicObjectScript>();
        if (dos != null) dos.DoNotDrop = false;
        if (!crates.Contains(obj)) crates.Add(obj);
        CheckZoneRequirements();
        if (dos == null) return;
        dos.isOnDropZone = true;
        GM?.player?.GetComponent<ICarrier>()?.HideCarryButton();
        if (dos.LayerBeforeZone < 0) dos.LayerBeforeZone = obj.Layer;
        obj.Layer = Layers.Sight;
    }

    /// <summary>
    /// An object that leaves (a crate bouncing out) is no longer delivered: it can be picked up and
    /// brought back, and counted again when it is.
    /// </summary>
    public void RemoveCrates(Collider col)
    {
        var obj = col.Owner;
        crates.Remove(obj);
        ShowCount();
        var dos = obj.GetComponent<DynamicObjectScript>();
        if (dos == null || !obj.Alive) return;
        dos.isOnDropZone = false;
        if (dos.LayerBeforeZone >= 0)
        {
            obj.Layer = dos.LayerBeforeZone;
            dos.LayerBeforeZone = -1;
        }
    }

    void AddCar(SceneObject car)
    {
        _carVolumes.TryGetValue(car, out int n);
        _carVolumes[car] = n + 1;
        if (!cars.Contains(car)) cars.Add(car);
        CheckZoneRequirements();
    }

    void RemoveCar(SceneObject car)
    {
        if (!_carVolumes.TryGetValue(car, out int n)) return;
        if (n > 1) { _carVolumes[car] = n - 1; return; }
        _carVolumes.Remove(car);
        cars.Remove(car);
    }

    /// <summary>Fires the zone's event the first time enough objects and vehicles are inside.</summary>
    public void CheckZoneRequirements()
    {
        ShowCount();
        if (RequirementMet) return;
        if (crates.Count < Requiredcrates || cars.Count < requiredCars) return;
        RequirementMet = true;
        TriggerEnterEvents.Invoke();
    }

    void ShowCount()
    {
        if (_countText == null || Requiredcrates <= 0) return;
        _countText.Value = Math.Min(crates.Count, Requiredcrates).ToString(CultureInfo.InvariantCulture) + " / " +
                           Requiredcrates.ToString(CultureInfo.InvariantCulture);
    }
}
