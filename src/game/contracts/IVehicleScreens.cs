using ShadowErrands.Platform;

namespace ShadowErrands.Contracts;

/// <summary>What vehicles ask of the gameplay interface: the door buttons, the fade, the drive controls and a short message.</summary>
public interface IVehicleScreens
{
    SceneObject? EnterCarDoor_UI { get; }
    SceneObject? ExitCarDoor_UI { get; }
    SceneObject? LockPick_UI { get; }
    SceneObject? FadePanel { get; }
    /// <summary>The on-foot controls, hidden while a vehicle is driven.</summary>
    SceneObject? controls { get; }
    /// <summary>The drive controls, shown while a vehicle is driven.</summary>
    SceneObject? vehicleControls { get; }
    /// <summary>The ring that fills while a lock is being picked.</summary>
    Image? LockPickRing { get; }
    /// <summary>What shows while a lock is being picked (the ring with its track).</summary>
    SceneObject? LockPickRingPanel { get; }
    /// <summary>The on-screen drive controls, for a vehicle to listen to while it is driven.</summary>
    IReadOnlyList<ICarInput> CarInputs { get; }
    /// <summary>Shows a line to the player for a few seconds.</summary>
    void ShowVehicleMessage(string text);
}
