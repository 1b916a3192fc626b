using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    public const string DoorPanelName = "DoorButtonPanel", OpenDoorButtonName = "OpenDoorButton";

    /// <summary>
    /// The one door button panel: shown while the player stands at a door, its button (or the use
    /// key) opens it. It sits at the left edge, clear of the minimap, the action buttons and the car buttons.
    /// </summary>
    static DoorButton BuildDoorPanel(UIRect inGame)
    {
        var holder = Gui.Rect(inGame, "DoorButton", UIPlace.Fill);
        var panel = Gui.Rect(holder, DoorPanelName, UIPlace.At(Anchor.Left, 90, 10, 120, 120));
        var doors = holder.Owner.AddComponent<DoorButton>();
        var open = Gui.Control(panel, OpenDoorButtonName, "OPEN", UIPlace.Center(104, 104), GameActions.Interact, doors.OpenDoor,
            new Color(0.55f, 0.38f, 0.22f, 0.85f));
        doors.openDoorBtn = open.Owner;
        doors.btn_panel = panel.Owner;
        panel.Owner.SetActive(false);
        return doors;
    }
}
