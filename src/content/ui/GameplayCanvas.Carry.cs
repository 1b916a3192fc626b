using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    /// <summary>The carry control's relay and the drop zone's count, hidden until a level's zone shows it.</summary>
    static void BuildCarry(SceneObject hud, Controls c, ControllerScript controller)
    {
        c.Carry.OnClick.AddListener(controller.DynamicActionbtn);
        // Right of the punch, below the minimap.
        c.Carry.Owner.GetComponent<UIRect>()!.Apply(UIPlace.At(Anchor.Center, 270, 5, 96, 96));
        var box = Gui.Panel(hud, "DropZoneBox", UIPlace.At(Anchor.TopLeft, 594, -70, 170, 46), Card, 12);
        Gui.Label(box, "Icon", "DROP", UIPlace.At(Anchor.Left, 8, 0, 56, 30), 15, Accent);
        Gui.Label(box, ObjectNames.DropZoneCount, "0 / 0", UIPlace.Inset(66, 0, 8, 0), 24, Color.White, TextAlign.MiddleLeft);
        box.Owner.SetActive(false);
        hud.GetComponent<PackedRow>()?.Items.Add(box.Owner.Rect()!);
    }
}
