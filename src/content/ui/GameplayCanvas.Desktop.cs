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
        c.Prompts.ShowAllAction = GameActions.ShowControls;
        // The pad pauses a running level with its back button.
        c.Pause.PromptFallbackAction = InputActions.Back;
        // The prompts keep to what matters now; the rest wait for the show-all key.
        foreach (var b in new[] { c.Run, c.Crouch, c.SwitchMelee, c.SwitchGun, c.SwitchThrowable, c.GunMode, c.Inventory })
            b.Prompt = PromptShow.OnRequest;
        // A take-down only with a guard's back in reach, a shot or a throw only with something to fire.
        foreach (var b in new[] { c.SpecialAttack, c.Fire, c.Throw }) b.Prompt = PromptShow.WhenUsable;
        // Its chip says how to see them all; under a finger it has no size.
        var help = Gui.Control(c.Hud, "ControlsHelp", "", UIPlace.At(Anchor.BottomRight, 0, 0, 0, 0), GameActions.ShowControls, null, Color.Clear);
        help.PromptName = "All controls";

        // The title shows over the scene, dimmed; leaving for the menus darkens it fully.
        fade.Color = new Color(0, 0, 0, 0.62f);
        c.LevelName = Gui.Label(title.Owner, "LevelName", "", UIPlace.At(Anchor.Bottom, 0, -56, 900, 56), 40, Accent);
        c.LevelName.ShadowColor = new Color(0, 0, 0, 0.6f);
    }
}
