using System.Collections;
using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

public sealed partial class UIController : IVehicleScreens
{
    public const string VehicleMessageSequence = "VehicleMessage";
    public const float VehicleMessageSeconds = 2.5f;

    /// <summary>The ring that fills while a lock is picked.</summary>
    public Image? lockPickRing;
    /// <summary>What shows and hides with the ring (its track and label); the ring itself when unset.</summary>
    public SceneObject? lockPickRingPanel;
    /// <summary>A short line for the driver ("No room to get out here.").</summary>
    public Text? vehicleMessage;
    /// <summary>What shows and hides with the message (its panel); the text itself when unset.</summary>
    public SceneObject? vehicleMessagePanel;
    public readonly List<ICarInput> carInputs = new();

    // The on-foot controls stay hidden after a pause taken at the wheel.
    bool _controlsBeforePause = true;

    SceneObject? IVehicleScreens.EnterCarDoor_UI => EnterCarDoor_UI;
    SceneObject? IVehicleScreens.ExitCarDoor_UI => ExitCarDoor_UI;
    SceneObject? IVehicleScreens.LockPick_UI => LockPick_UI;
    SceneObject? IVehicleScreens.FadePanel => FadePanel;
    SceneObject? IVehicleScreens.controls => controls;
    SceneObject? IVehicleScreens.vehicleControls => vehicleControls;
    Image? IVehicleScreens.LockPickRing => lockPickRing;
    SceneObject? IVehicleScreens.LockPickRingPanel => lockPickRingPanel ?? lockPickRing?.Owner;
    IReadOnlyList<ICarInput> IVehicleScreens.CarInputs => carInputs;

    /// <summary>The line last shown, while it shows.</summary>
    public string? VehicleMessageShown => vehicleMessage != null && vehicleMessage.Owner.ActiveInHierarchy ? vehicleMessage.Value : null;

    SceneObject? MessageHolder => vehicleMessagePanel ?? vehicleMessage?.Owner;

    public void ShowVehicleMessage(string text)
    {
        if (vehicleMessage == null) return;
        vehicleMessage.Value = text;
        MessageHolder?.SetActive(true);
        StopSequence(VehicleMessageSequence);
        StartSequence(VehicleMessageSequence, HideVehicleMessage());
    }

    IEnumerator HideVehicleMessage()
    {
        yield return Wait.Realtime(VehicleMessageSeconds);
        MessageHolder?.SetActive(false);
    }
}
