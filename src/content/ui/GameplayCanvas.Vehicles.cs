using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.Vehicles;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    /// <summary>
    /// The door buttons with their actions, the lock-pick ring, the driver's message line, and the
    /// drive controls: a steering wheel or four buttons, swapped by a small control.
    /// </summary>
    static void BuildVehicleControls(UIController ui, Canvas canvas)
    {
        var enter = ui.EnterCarDoor_UI!.AddComponent<CarDoorButton>();
        var enterButton = ui.EnterCarDoor_UI.GetComponent<ControlButton>()!;
        enterButton.Action = GameActions.EnterExit;
        enterButton.OnClick.AddListener(() => enter.enterexit(true));

        var exit = ui.ExitCarDoor_UI!.AddComponent<CarDoorButton>();
        var exitButton = ui.ExitCarDoor_UI.GetComponent<ControlButton>()!;
        exitButton.Action = GameActions.EnterExit;
        exitButton.OnClick.AddListener(() => exit.enterexit(false));

        var pick = ui.LockPick_UI!.AddComponent<CarDoorButton>();
        var pickButton = ui.LockPick_UI.GetComponent<ControlButton>()!;
        pickButton.Action = GameActions.EnterExit;
        pickButton.OnClick.AddListener(pick.PickCarLock);

        // The ring fills round the middle of the screen while the lock gives.
        var ring = Gui.Panel(canvas, "LockPickRing", UIPlace.At(Anchor.Center, 0, 40, 150, 150), Accent, 75);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0;
        ring.RaycastTarget = false;
        Gui.Panel(ring, "Hole", UIPlace.Inset(16), new Color(0.05f, 0.06f, 0.08f, 0.85f), 59).RaycastTarget = false;
        Gui.Label(ring, "Text", "PICKING", UIPlace.Fill, 22, Color.White).RaycastTarget = false;
        ring.Owner.SetActive(false);
        ui.lockPickRing = ring;

        var message = Gui.Panel(canvas, "VehicleMessage", UIPlace.At(Anchor.Top, 0, -160, 620, 56), new Color(0.1f, 0.12f, 0.16f, 0.9f), 14);
        var line = Gui.Label(message, "Text", "", UIPlace.Fill, 26, Color.White);
        message.Owner.SetActive(false);
        ui.vehicleMessage = line;
        ui.vehicleMessagePanel = message.Owner;

        var wheel = CarControls.SteeringWheel(ui.steerUI_Car!);
        var buttons = CarControls.Buttons(ui.buttonUI_Car!);
        ui.carInputs.Add(wheel);
        ui.carInputs.Add(buttons);
        Gui.Control(ui.vehicleControls!, "ChangeDriveInput", "WHEEL /\nBUTTONS", UIPlace.At(Anchor.TopRight, -90, -300, 110, 70), null,
            ui.ChangeDriveInput, new Color(0.1f, 0.12f, 0.16f, 0.8f));
    }
}
