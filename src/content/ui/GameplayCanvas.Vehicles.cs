/*
 * Finishes the vehicle part of the gameplay interface on top of objects that Build has already
 * created. BuildVehicleControls attaches door behaviour to the enter, exit and lock-pick buttons,
 * then adds the lock-pick ring, the message line and the two drive layouts. It reads those buttons
 * and the layout roots from the UIController, so they must be set before it runs, and it stores
 * what it makes back there for other code to show and update. RingSprite draws the ring picture
 * once, and both the ring's track and its fill use it.
 */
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
        // The enter and exit buttons share one component type; only this flag tells the two
        // directions apart.
        enterButton.OnClick.AddListener(() => enter.enterexit(true));

        var exit = ui.ExitCarDoor_UI!.AddComponent<CarDoorButton>();
        var exitButton = ui.ExitCarDoor_UI.GetComponent<ControlButton>()!;
        exitButton.Action = GameActions.EnterExit;
        exitButton.OnClick.AddListener(() => exit.enterexit(false));

        var pick = ui.LockPick_UI!.AddComponent<CarDoorButton>();
        var pickButton = ui.LockPick_UI.GetComponent<ControlButton>()!;
        pickButton.Action = GameActions.EnterExit;
        pickButton.OnClick.AddListener(pick.PickCarLock);

        // The ring fills beside the pick button while the lock gives.
        var track = Gui.Image(canvas, "LockPickRing", UIPlace.At(Anchor.Right, -360, 170, 110, 110), RingSprite(), new Color(0.05f, 0.06f, 0.08f, 0.55f));
        track.RaycastTarget = false;
        var ring = Gui.Image(track, "Fill", UIPlace.Fill, RingSprite(), Accent);
        ring.FillMethod = FillMethod.Radial360;
        // Starts empty, over a dark track of the same shape, so the accent colour shows only as
        // the amount rises.
        ring.FillAmount = 0;
        ring.RaycastTarget = false;
        Gui.Label(track, "Text", "PICKING", UIPlace.Fill, 18, Color.White).RaycastTarget = false;
        track.Owner.SetActive(false);
        ui.lockPickRing = ring;
        ui.lockPickRingPanel = track.Owner;

        var message = Gui.Panel(canvas, "VehicleMessage", UIPlace.At(Anchor.Top, 0, -160, 620, 56), new Color(0.1f, 0.12f, 0.16f, 0.9f), 14);
        var line = Gui.Label(message, "Text", "", UIPlace.Fill, 26, Color.White);
        message.Owner.SetActive(false);
        ui.vehicleMessage = line;
        ui.vehicleMessagePanel = message.Owner;

        var wheel = CarControls.SteeringWheel(ui.steerUI_Car!);
        var buttons = CarControls.Buttons(ui.buttonUI_Car!);
        // Wheel first, matching Build, which leaves the steering root active and hides the button
        // root.
        ui.carInputs.Add(wheel);
        ui.carInputs.Add(buttons);
        var swap = Gui.Control(ui.vehicleControls!, "ChangeDriveInput", "WHEEL /\nBUTTONS", UIPlace.At(Anchor.TopRight, -100, -300, 150, 76), null,
            ui.ChangeDriveInput, new Color(0.1f, 0.12f, 0.16f, 0.8f));
        var words = Gui.LabelOf(swap);
        if (words != null) words.FontSize = 18;
        // Wheel or buttons is a choice for fingers; keys and pads steer with their own.
        swap.Owner.AddComponent<TouchOnly>();
    }

    static Sprite? _ring;

    /// <summary>A soft-edged ring, white, for tinting and radial filling.</summary>
    static Sprite RingSprite()
    {
        if (_ring != null) return _ring;
        const int n = 96;
        var s = new Sprite("Ring", n, n);
        // With n = 96, outer is 47, inner is 33.84 and the centre is 47.5, midway between pixels
        // 47 and 48, which keeps the ring symmetric.
        float outer = n / 2f - 1, inner = outer * 0.72f, c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Each factor ramps over one pixel at its edge: d = 40 gives 1, d = 46.5 gives
                // 0.5, and d beyond 47 or under 33.84 gives 0.
                float a = MathX.Clamp01(outer - d) * MathX.Clamp01(d - inner);
                s.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return _ring = s;
    }
}
