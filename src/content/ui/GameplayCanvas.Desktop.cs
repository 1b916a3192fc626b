using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    /// <summary>
    /// Key and pad prompts for the shared controls, and the level start: the title over the dimmed
    /// scene with the level's name under it.
    /// </summary>
    static void BuildDesktop(World world, Canvas canvas, Controls c, Image fade, Text title, SceneObject vehicle, SceneObject? lockPick)
    {
        // The pick-lock control sat on the punch; above the weapon switches it is clear of the cluster.
        lockPick?.GetComponent<UIRect>()?.Apply(UIPlace.At(Anchor.Bottom, 90, 130, 150, 64));
        // Run and crouch keys are read by the character controller; their chips show those keys.
        c.Run.PromptAction = InputActions.Run;
        c.Crouch.PromptAction = InputActions.Crouch;
        // The switch and the throw itself both read "THROW" on their circles.
        c.SwitchThrowable.PromptName = "Throwable";

        var rowPlace = new UIPlace(new(0, 0), new(1, 0), new(1, 0), new(-24, 24), new(-48, 200));
        var row = Gui.Rect(canvas, "PromptRow", rowPlace);
        row.Owner.AddComponent<PromptRow>();
        row.Owner.Transform.SetSiblingIndex(vehicle.Transform.GetSiblingIndex() + 1);
        c.Prompts = row.Owner.GetComponent<PromptRow>()!;

        // The title shows over the scene, dimmed; leaving for the menus darkens it fully.
        fade.Color = new Color(0, 0, 0, 0.62f);
        c.LevelName = Gui.Label(title.Owner, "LevelName", "", UIPlace.At(Anchor.Bottom, 0, -56, 900, 56), 40, Accent);
        c.LevelName.ShadowColor = new Color(0, 0, 0, 0.6f);
    }
}
