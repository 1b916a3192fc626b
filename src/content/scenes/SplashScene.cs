/*
 * Builds the splash scene's objects and hands the ones that come and go to the splash component as
 * references. Build puts the pieces on one canvas in drawing order and leaves only the connecting
 * screen active among them. Switching on the loading mark also switches on the title group, whose
 * animation starts when it is enabled. The consent buttons call ConsentScript, while the
 * connection notice's buttons call the splash component, hide the card or open a quit panel on a
 * canvas of its own.
 */
using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.GameServices;
using ShadowErrands.Content.UI;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// Build index 0: the title over the harbour, the "connecting" and "loading" marks, the consent
/// dialog, the no-connection notice and the fade.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// Takes its value from FrontendLinks, so the address is edited in one place. Both are
    /// constants, so an assembly compiled against this one keeps the old address until it is
    /// rebuilt.
    /// </summary>
    public const string PrivacyPolicyUrl = FrontendLinks.PrivacyPolicy;

    /// <summary>
    /// Later children of the canvas draw over earlier ones, so the order of these calls is the
    /// layering: the connecting screen covers the title, the fade covers the dialogs, and the save
    /// notice, made after the fade, can still be read over black. The splash component is added
    /// before the rest because the connection notice binds its Retry button to it.
    /// </summary>
    public static void Build(World world)
    {
        SingleInstances.Ensure(world);
        HarbourBackdrop.Build(world, orbitRadius: 16f, orbitHeight: 5.5f, startAngle: 170f);

        var canvas = Gui.Canvas(world, "SplashCanvas");
        var c = canvas.Owner;
        var s = c.AddComponent<splash>();

        // The title comes in when the loading mark is shown, after the connecting screen.
        var titleGroup = Gui.Rect(c, "TitleGroup", UIPlace.Fill).Owner;
        var band = Gui.Image(titleGroup, "TitleBand", UIPlace.Stretch(0, 0.46f, 1, 0.92f), IconArt.Glow(), new Color(0.05f, 0.07f, 0.11f, 0.45f));
        band.RaycastTarget = false;
        var title = MenuStyle.Title(titleGroup, "Title", UIPlace.At(Anchor.Center, 0, 150, 1100, 170), 98, TextAlign.MiddleCenter);
        var titleAnim = titleGroup.AddComponent<OnEnableUIAnimation>();
        // The title only scales and the band behind it only fades, each over the same 0.6 setting,
        // so the two effects must be kept in step when one is changed.
        titleAnim._transform_scale = new Transform?[] { title.Transform };
        titleAnim._is_scale = true;
        titleAnim._ease_Scale = Ease.OutBack;
        titleAnim.scaleSpeed = 0.6f;
        titleAnim._img_fade = new Image?[] { band };
        titleAnim._is_fade = true;
        titleAnim.fadeSpeed = 0.6f;
        // Hidden only after the animation is set up, because being enabled is what starts it. If
        // the group stayed active here, the later activation would change nothing and the entrance
        // would not play then.
        titleGroup.SetActive(false);

        var loadingMark = MenuStyle.Spinner(c, "loading", "Loading...", UIPlace.At(Anchor.Bottom, 0, 70, 260, 56));
        // This list is the title's only link to the flow: the splash component gets the loading
        // mark but not the title group. Drop the entry and the title stays hidden.
        loadingMark.Owner.AddComponent<ActivateAndDeactiveOnEnable>()._active_onEnable = new SceneObject?[] { titleGroup };
        loadingMark.Owner.SetActive(false);

        var connecting = ConnectingScreen(c);

        var consent = ConsentDialog(c);
        var popup = ConnectionPopup(c, s);

        var fade = MenuStyle.Cover(c, "fadePanel", Color.Black);
        fade.WithPanelTween(fade: true, duration: 0.45f);
        fade.Owner.SetActive(false);

        var notice = MenuStyle.Words(c, "saveNotice", "", UIPlace.At(Anchor.Top, 0, -40, 1160, 90), 26, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        notice.Wrap = true;
        notice.Owner.SetActive(false);
        s.saveNotice = notice;

        s.fadePanel = fade.Owner;
        s.Consent = consent;
        s.loading = loadingMark.Owner;
        s.InternetConnectionPopup = popup;
        s.connecting = connecting;
    }

    /// <summary>The first screen: a quiet card while the game starts up.</summary>
    static SceneObject ConnectingScreen(SceneObject canvas)
    {
        // Alpha 1 hides the harbour behind the card. The emblem, words and spinner are children of
        // this cover, so switching off the returned object removes the whole screen at once. It is
        // returned active, unlike the consent root and the connection notice.
        var cover = MenuStyle.Cover(canvas, "connecting", new Color(0.05f, 0.07f, 0.11f, 1f));
        var o = cover.Owner;
        var coin = Gui.Image(o, "Emblem", UIPlace.Center(120, 120, 0, 70), IconArt.Coin());
        coin.RaycastTarget = false;
        MenuStyle.Words(o, "Presents", "A Brindle Bay story", UIPlace.Center(800, 50, 0, -30), 30, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        MenuStyle.Spinner(o, "Spinner", "Connecting...", UIPlace.At(Anchor.Bottom, 0, 70, 300, 56));
        return o;
    }

    /// <summary>The consent root (hidden until the splash shows it) with its dialog inside.</summary>
    static SceneObject ConsentDialog(SceneObject canvas)
    {
        // There are two levels, and both start inactive: the root carries the script and the
        // dialog carries what the player sees. Activating the root alone shows nothing, so the
        // script is given the dialog to switch on itself.
        var root = Gui.Rect(canvas, "Consent", UIPlace.Fill).Owner;
        var script = root.AddComponent<ConsentScript>();
        script.PrivacyPolicy = FrontendLinks.PrivacyPolicy;

        var dialog = Gui.Rect(root, "Dialog", UIPlace.Fill).Owner;
        var dim = MenuStyle.Cover(dialog, "Dim", new Color(0, 0, 0, 0.5f));
        var window = Gui.Panel(dialog, "Window", UIPlace.Center(700, 430, 0, -10), MenuStyle.Panel, 22);
        var w = window.Owner;
        Gui.Panel(w, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        MenuStyle.Words(w, "Heading", "Before you play", UIPlace.Band(true, 70, 22), 38, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        // The bottom inset of 150 keeps the wrapped text clear of the buttons: the upper row has
        // an offset of 84 and a height of 64, and 84 + 64 = 148. Longer text or taller buttons
        // need these numbers changed together.
        var body = MenuStyle.Words(w, "Body",
            "Shadow Errands keeps a record of how the game is played: which screens you open and which errands you start, " +
            "finish or fail. It helps us make the game better. May we keep it?",
            UIPlace.Inset(50, 104, 50, 150), 23, false, MenuStyle.Muted, TextAlign.UpperCenter);
        body.Wrap = true;

        float y = 84;
        var yes = MenuStyle.Button(w, "Yes", "Yes, I agree", UIPlace.At(Anchor.Bottom, -170, y, 300, 64), script.Yes, MenuStyle.Accent, 28);
        // The focus panel sits on the dialog rather than the root, so it becomes active together
        // with the buttons it steers.
        dialog.AddComponent<FocusPanel>().FirstFocus = yes;
        MenuStyle.Button(w, "No", "No, thanks", UIPlace.At(Anchor.Bottom, 170, y, 300, 64), script.No, MenuStyle.Slate, 28);
        // Decline is the handler for putting the question off; a refusal goes through No. Keep the
        // two apart when changing what either one does.
        MenuStyle.Button(w, "Decline", "Ask me later", UIPlace.At(Anchor.Bottom, -170, 24, 250, 42), script.Decline,
            new Color(1, 1, 1, 0.08f), 20);
        MenuStyle.Button(w, "Privacy", "Privacy policy", UIPlace.At(Anchor.Bottom, 170, 24, 250, 42), script.openPrivacyPolicy,
            new Color(1, 1, 1, 0.08f), 20);

        var anim = dialog.AddComponent<OnEnableUIAnimation>();
        anim._transform_scale = new Transform?[] { window.Transform };
        anim._is_scale = true;
        anim.scaleSpeed = 0.45f;
        anim._img_fade = new Image?[] { dim };
        anim._is_fade = true;
        anim.fadeSpeed = 0.3f;

        dialog.SetActive(false);
        script.dialog = dialog;
        root.SetActive(false);
        return root;
    }

    /// <summary>A corner notice: never modal, so an offline player carries on.</summary>
    static SceneObject ConnectionPopup(SceneObject canvas, splash s)
    {
        var card = Gui.Panel(canvas, "InternetConnectionPopup", UIPlace.At(Anchor.TopRight, -30, -30, 440, 150), MenuStyle.Panel, 16);
        var o = card.Owner;
        // The anchors run from the bottom to the top of the left edge, so a height of 0 means no
        // addition to the card's full height, and 8 is the stripe's width.
        Gui.Panel(o, "Accent", new UIPlace(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(8, 0)),
            new Color(0.9f, 0.35f, 0.3f), 4).RaycastTarget = false;
        MenuStyle.Words(o, "Heading", "No internet connection", UIPlace.Band(true, 50, 10), 26, true, MenuStyle.Cream, TextAlign.MiddleCenter);
        MenuStyle.Words(o, "Body", "You can keep playing offline.", UIPlace.Band(true, 30, 56), 20, false, MenuStyle.Muted);
        MenuStyle.Button(o, "Retry", "Retry", UIPlace.At(Anchor.Bottom, -140, 18, 124, 44), s.RetryConnection, MenuStyle.Accent, 22);
        // Continue only hides the card and does not call the splash component, whereas Retry goes
        // through it.
        MenuStyle.Button(o, "Dismiss", "Continue", UIPlace.At(Anchor.Bottom, 0, 18, 124, 44), () => o.SetActive(false), MenuStyle.Slate, 22);
        var quit = QuitPanel(canvas.World);
        MenuStyle.Button(o, "Quit", "Quit", UIPlace.At(Anchor.Bottom, 140, 18, 124, 44), quit.Exit, new Color(0.62f, 0.24f, 0.24f), 22);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The simple quit question behind the notice's Quit: the game waits while it is open, Yes
    /// closes the game and No carries on. One for the whole run.
    /// </summary>
    static exit QuitPanel(World world)
    {
        // Asking the world's services first keeps repeated builds from stacking quit panels. The
        // IsDestroyed test matters because a reference can outlive its object; in that case a new
        // panel is built.
        var existing = world.Services.Get<exit>();
        if (existing != null && !existing.IsDestroyed) return existing;
        // One step above PanelSortOrder, so the question draws over canvases that use that order.
        var canvas = Gui.Canvas(world, "QuitPanel", SingleInstances.PanelSortOrder + 1);
        var quit = canvas.Owner.AddComponent<exit>();
        var app = canvas.Owner.AddComponent<ApplicationManager>();
        var cover = MenuStyle.Cover(canvas.Owner, "QuitCover", new Color(0.02f, 0.03f, 0.06f, 0.7f)).Owner;
        var card = Gui.Panel(cover, "QuitCard", UIPlace.Center(560, 260), MenuStyle.Panel, 20);
        MenuStyle.Words(card.Owner, "Heading", "Quit Shadow Errands?", UIPlace.Band(true, 70, 30), 38, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        MenuStyle.Button(card.Owner, "QuitYes", "Quit", UIPlace.At(Anchor.Bottom, -120, 40, 200, 64), app.Quit, new Color(0.62f, 0.24f, 0.24f), 26);
        // Focus starts here and Back runs the same handler, so a hasty confirm or a back press
        // carries on instead of quitting.
        var no = MenuStyle.Button(card.Owner, "QuitNo", "Carry on", UIPlace.At(Anchor.Bottom, 120, 40, 200, 64), quit.exitclose, MenuStyle.Accent, 26);
        var focus = card.Owner.AddComponent<FocusPanel>();
        focus.Back = quit.exitclose;
        focus.FirstFocus = no;
        // Only the cover is hidden. The exit component sits on the canvas above it and stays
        // active, so it can be called to show the panel.
        cover.SetActive(false);
        quit.ExitPanel = cover;
        return quit;
    }
}

/// <summary>The configured web addresses the front end opens.</summary>
public static class FrontendLinks
{
    public const string DeveloperPage = "https://shadowerrands.example/games";
    public const string StorePage = "https://shadowerrands.example/rate";
    /// <summary>
    /// Used by both the consent script and SplashScene.PrivacyPolicyUrl.
    /// </summary>
    public const string PrivacyPolicy = "https://shadowerrands.example/privacy";
}
