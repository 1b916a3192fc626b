using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Vehicles;

/// <summary>
/// A door button of the interface: enter, leave, or pick the lock of the vehicle it was last
/// pointed at. Picking takes a moment, shown by a filling ring; walking away cancels it.
/// </summary>
public sealed class CarDoorButton : Component
{
    public const string PickSequence = "PickingLock";
    public const string NoPicksMessage = "You need a lock pick. The shop sells them.";

    /// <summary>The entry point the button acts on.</summary>
    public SceneObject? currentCar;
    public GameManager? gm;
    /// <summary>Seconds a pick takes.</summary>
    public float pickSeconds = 1.5f;

    IVehicleScreens? _ui;
    bool _picking;

    public bool IsPicking => _picking;

    public override void Start()
    {
        gm ??= World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        _ui ??= World.Find(ObjectNames.UIController)?.GetComponent<IVehicleScreens>();
    }

    GameManager? Manager
    {
        get
        {
            if (gm == null || gm.IsDestroyed) gm = World.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
            return gm;
        }
    }

    /// <summary>The enter button (true) and the leave button (false).</summary>
    public void enterexit(bool val)
    {
        var m = Manager;
        if (m == null) return;
        if (val)
        {
            var entry = currentCar?.GetComponent<VehicleEntry>();
            if (entry == null || m.IsDriving || m.vehicleTransitionRunning) return;
            if (entry.Locked) return;
            m.currentCar = currentCar;
            if (entry.EnterExit(true)) entry.Vehicle.GetComponent<AudioSource>()?.Play();
        }
        else
        {
            // Whichever car was entered last, wherever this button pointed.
            currentCar = m.currentCar;
            currentCar?.GetComponent<VehicleEntry>()?.EnterExit(false);
        }
    }

    /// <summary>Starts picking the lock of the car at hand; needs a lock pick, which is spent when the ring fills.</summary>
    public void PickCarLock()
    {
        var m = Manager;
        var car = currentCar?.GetComponent<EnterCar>();
        if (m == null || car == null || !car.isLocked || _picking) return;
        if (m.lockpickCount <= 0)
        {
            _ui?.ShowVehicleMessage(NoPicksMessage);
            return;
        }
        StartSequence(PickSequence, Pick(car));
    }

    IEnumerator Pick(EnterCar car)
    {
        _picking = true;
        var ring = _ui?.LockPickRing;
        var panel = _ui?.LockPickRingPanel;
        if (ring != null) ring.FillAmount = 0;
        panel?.SetActive(true);
        float t = 0;
        while (t < pickSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
            if (ring != null) ring.FillAmount = MathX.Clamp01(t / pickSeconds);
        }
        panel?.SetActive(false);
        _picking = false;
        var m = Manager;
        // The car must still be the one at hand, and a pick still held.
        if (m == null || currentCar != car.Owner || m.lockpickCount <= 0 || !car.isLocked) yield break;
        m.RemoveLockPick(1);
        car.Unlock();
    }

    /// <summary>Stops a pick under way (the player walked away from the door).</summary>
    public void CancelPick()
    {
        if (!_picking) return;
        StopSequence(PickSequence);
        _picking = false;
        _ui?.LockPickRingPanel?.SetActive(false);
    }
}
