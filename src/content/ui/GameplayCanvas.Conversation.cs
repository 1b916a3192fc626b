/*
 * Builds two hidden panels on the gameplay canvas, one for conversations and one for the point
 * text of table triggers. The conversation buttons call the controller, which passes the press on.
 * The point panel closes itself through its PointPanel component, and its NEXT is built without a
 * handler. Both panels are laid out fully, given a slide-in tween and then switched off.
 */
using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    /// <summary>
    /// The conversation panel (speaker, portrait, the typed line, next and OK, relayed to the trigger
    /// the player stands in) and the point-text panel of table triggers (text, next, close).
    /// </summary>
    static void BuildConversationPanels(SceneObject canvas, ControllerScript controller)
    {
        // Opaque: the player stands right behind it on screen.
        var talk = Gui.Panel(canvas, "ConversationPanel", UIPlace.At(Anchor.Bottom, 0, 150, 940, 230), Card with { A = 1f }, 20);
        talk.Owner.AddComponent<ConversationPanel>();
        Gui.Panel(talk, "Stripe", UIPlace.Band(true, 8), Accent, 4).RaycastTarget = false;
        // The portrait, speaker, NEXT and OK take their names from constants on
        // TriggerActionScript_Old, so the panel and that script agree on them. Rename through the
        // constants, not here.
        var portrait = Gui.Panel(talk, TriggerActionScript_Old.PortraitChild, UIPlace.At(Anchor.Left, 36, 0, 120, 120), Color.White, 60);
        portrait.RaycastTarget = false;
        // A simple face on the portrait disc: two eyes.
        Gui.Panel(portrait, "EyeL", UIPlace.At(Anchor.Center, -20, 12, 14, 14), new Color(0.1f, 0.1f, 0.12f), 7).RaycastTarget = false;
        Gui.Panel(portrait, "EyeR", UIPlace.At(Anchor.Center, 20, 12, 14, 14), new Color(0.1f, 0.1f, 0.12f), 7).RaycastTarget = false;
        Gui.Panel(portrait, "Mouth", UIPlace.At(Anchor.Center, 0, -22, 36, 7), new Color(0.1f, 0.1f, 0.12f), 3).RaycastTarget = false;
        Heading(talk, TriggerActionScript_Old.SpeakerChild, "", UIPlace.At(Anchor.TopLeft, 186, -22, 420, 40), 30, Accent, TextAlign.MiddleLeft);
        // The side insets keep the wrapped line between the portrait on the left and the buttons
        // on the right.
        var line = Gui.Label(talk, "Line", "", UIPlace.Inset(186, 72, 200, 20), 27, Color.White, TextAlign.UpperLeft);
        line.Wrap = true;
        line.Owner.AddComponent<AutoType>();
        var next = Gui.Control(talk, TriggerActionScript_Old.NextChild, "NEXT", UIPlace.At(Anchor.Right, -40, 40, 130, 64), GameActions.Talk,
            controller.ConverstaionUpdate, Neutral);
        next.Owner.GetComponent<Image>()!.CornerRadius = 14;
        // OK and NEXT share the Talk action but call different handlers: NEXT advances the
        // conversation and OK completes it.
        var ok = Gui.Control(talk, TriggerActionScript_Old.OkChild, "OK", UIPlace.At(Anchor.Right, -40, -40, 130, 64), GameActions.Talk,
            controller.ConversationComplete, Good);
        ok.Owner.GetComponent<Image>()!.CornerRadius = 14;
        // OK starts disabled while NEXT is enabled, so a freshly built panel cannot be completed
        // before it has been advanced.
        ok.Interactable = false;
        // Slides up from 320 below its resting place, matching its anchor at the bottom; the point
        // panel comes down from above in the same way.
        talk.WithPanelTween(slideFrom: new Vector2(0, -320), duration: 0.3f);
        talk.Owner.SetActive(false);

        var point = Gui.Panel(canvas, "PointUI", UIPlace.At(Anchor.Top, 0, -170, 760, 170), Card with { A = 1f }, 18);
        // Kept in a variable because the CLOSE button binds to this component's own Close method,
        // not to the controller.
        var pointPanel = point.Owner.AddComponent<PointPanel>();
        Gui.Panel(point, "Stripe", UIPlace.Band(true, 8), Accent, 4).RaycastTarget = false;
        var text = Gui.Label(point, TriggerActionScript.PointTextChild, "", UIPlace.Inset(30, 24, 200, 24), 27, Color.White, TextAlign.MiddleLeft);
        text.Wrap = true;
        // Next is bound by the level to its trigger; close gives the player back.
        Gui.Control(point, TriggerActionScript.NextChild, "NEXT", UIPlace.At(Anchor.Right, -95, 34, 130, 56), GameActions.Talk, null, Neutral)
            .Owner.GetComponent<Image>()!.CornerRadius = 14;
        // Unlike NEXT, this control is given no game action, only its click handler.
        Gui.Control(point, "Close", "CLOSE", UIPlace.At(Anchor.Right, -95, -34, 130, 56), null, pointPanel.Close, Bad)
            .Owner.GetComponent<Image>()!.CornerRadius = 14;
        point.WithPanelTween(slideFrom: new Vector2(0, 300), duration: 0.3f);
        point.Owner.SetActive(false);
    }
}
