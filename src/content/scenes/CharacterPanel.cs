/*
 * Builds the menu screen where the player browses, buys and confirms a costume. Build lays out the
 * controls and wires them to a CharacterSelectionController, whose methods the tabs, arrows, buy
 * and select buttons call. Stage sets up the 3D side in the same world, calling Preview for each
 * costume in the catalogue, and films it into a render target that the panel shows as a picture.
 * Category and character numbers tie the two sides together, so tabs, prices, preview groups and
 * buy buttons must keep the same order. Build returns the panel hidden, for its caller to
 * activate.
 */
using ShadowErrands.Content.UI;
using System.Globalization;
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// The character selection panel: category tabs, the turning stand seen through its own camera,
/// the arrows, the buy control of each character with its price, the confirm control and the two
/// message windows. The stand stands far off the harbour so the menu's camera never sees it.
/// </summary>
public static class CharacterPanel
{
    /// <summary>
    /// The position of a name is the category number its tab passes to ChangeCategory. A new
    /// category therefore needs an entry at the same index here, in Prices and in Costumes.Catalog.
    /// </summary>
    public static readonly string[] CategoryNames = { "T-Shirt", "Shirt", "Jacket", "Frock" };

    /// <summary>Coins for each character, by category; the first t-shirt is everyone's from the start.</summary>
    public static readonly int[][] Prices =
    {
        new[] { 0, 600, 900 },
        new[] { 700, 1000, 1300 },
        new[] { 800, 1100, 1500 },
        new[] { 900, 1200, 1600 },
    };

    /// <summary>
    /// World position, used both to place the stage and to aim its camera, so moving it keeps the
    /// framing.
    /// </summary>
    public static readonly Vector3 StagePosition = new(600, 0, 600);

    /// <summary>
    /// Looks the price up with both indices checked, so a costume outside the table costs 0 instead
    /// of throwing: PriceOf(1, 2) gives 1300, while PriceOf(4, 0) and PriceOf(0, 3) give 0. A
    /// costume added to the catalogue without a price would thus get a buy button reading 0.
    /// </summary>
    public static int PriceOf(int category, int character) =>
        category >= 0 && category < Prices.Length && character >= 0 && character < Prices[category].Length ? Prices[category][character] : 0;

    /// <summary>
    /// Creates the whole screen under root and returns its top object, inactive. It also fills in
    /// fields of mmc and of the new controller, so both depend on the objects made here.
    /// </summary>
    public static SceneObject Build(World world, SceneObject root, MainMenuController mmc)
    {
        var panel = Gui.Rect(root, "CSPanel", UIPlace.Fill).Owner;
        var shade = MenuStyle.Cover(panel, "Shade", new Color(0.04f, 0.05f, 0.09f, 0.45f));
        shade.RaycastTarget = false;
        var header = MenuStyle.Words(panel, "Header", "Choose Your Look", UIPlace.At(Anchor.Top, 0, -34, 700, 64), 48, true,
            MenuStyle.Cream, TextAlign.MiddleCenter, true);
        var back = MenuStyle.Button(panel, "Back", "Back", UIPlace.At(Anchor.TopLeft, 40, -40, 160, 62), mmc.BackToMM, MenuStyle.Slate, 26);
        var coins = MenuStyle.CoinBar(panel, "CoinBar", UIPlace.At(Anchor.TopRight, -40, -40, 220, 62));
        // The menu controller and the selection controller share this one coin text, so either can
        // refresh the same figure.
        mmc.shopCoinText = coins;

        var csc = panel.AddComponent<CharacterSelectionController>();
        csc.mainMenu = mmc;
        csc.earnedCoinsText = coins;

        // Category tabs.
        var tabs = Gui.Rect(panel, "CategoryTabs", UIPlace.At(Anchor.Top, 0, -112, 4 * 176 - 12, 54)).Owner;
        var tabButtons = new Button?[CategoryNames.Length];
        for (int c = 0; c < CategoryNames.Length; c++)
        {
            // A for loop has one variable for all its rounds, and the click handler reads it only
            // when clicked. Without this copy every tab would ask for category 4, the value left
            // when the loop ends.
            int category = c;
            // Tabs are 164 wide and start 176 apart, leaving gaps of 12. The fourth runs from 528
            // to 692, which is the strip's width of 4 * 176 - 12; that 4 is fixed, so a fifth tab
            // would overrun it.
            var tab = MenuStyle.Button(tabs, "Tab" + CategoryNames[c], CategoryNames[c], UIPlace.At(Anchor.Left, c * 176, 0, 164, 54), null,
                MenuStyle.Teal, 24);
            tab.Colors = MenuStyle.ChoiceTints;
            tab.OnClick.AddListener(mmc.playClickSound);
            tab.OnClick.AddListener(() => csc.ChangeCategory(category));
            tabButtons[c] = tab;
        }
        csc.costumeBtns = tabButtons;

        // The preview: a picture of the stand from its own camera.
        var stage = Stage(world, out var picture, out var camera, out var backdrop);
        var frame = Gui.Panel(panel, "PreviewFrame", UIPlace.Center(380, 400, 0, -14), MenuStyle.PanelLight, 26);
        frame.RaycastTarget = false;
        var view = Gui.Target(frame.Owner, "Preview", UIPlace.Inset(8, 8, 8, 8), picture);
        view.RaycastTarget = false;
        // The camera leaves Stage disabled; this component, sitting on the panel itself, is the
        // one given hold of it.
        panel.AddComponent<PreviewCameraSwitch>().previewCamera = camera;
        var nameTag = Gui.Panel(frame.Owner, "NameTag", UIPlace.Band(false, 48, 8), new Color(0.05f, 0.06f, 0.1f, 0.78f), 14);
        nameTag.RaycastTarget = false;
        var name = Gui.Label(nameTag.Owner, "CharacterName", "", UIPlace.Fill, 30, MenuStyle.Cream, TextAlign.MiddleCenter);
        name.ShadowColor = MenuStyle.Shadow;
        csc.characterName = name;
        // A tap paints the stand's backdrop a new colour, to see the look against it.
        MenuStyle.Button(frame.Owner, "PaintBackdrop", "Paint", UIPlace.At(Anchor.TopRight, -12, -12, 96, 44), backdrop.OnPointerClick,
            MenuStyle.Slate, 20);

        var left = MenuStyle.Button(panel, "CSleft", "\u25C0", UIPlace.Center(92, 92, -262, -14), null, MenuStyle.Accent, 40);
        left.OnClick.AddListener(mmc.playClickSound);
        left.OnClick.AddListener(csc.PreviousCharacter);
        var right = MenuStyle.Button(panel, "CSright", "\u25B6", UIPlace.Center(92, 92, 262, -14), null, MenuStyle.Accent, 40);
        right.OnClick.AddListener(mmc.playClickSound);
        right.OnClick.AddListener(csc.NextCharacter);
        csc.CSleft = left.Owner;
        csc.CSright = right.Owner;

        // Previews by category, and a parallel set of buy controls.
        csc.Costumes = stage;
        // Buy (or owned) and select stand either side of the stand, clear of the banner's strip along the bottom.
        var buyRoot = Gui.Rect(panel, "BuyButtons", UIPlace.Center(208, 76, -444, -14)).Owner;
        var buy = new SceneObject?[stage.Length];
        for (int c = 0; c < stage.Length; c++)
        {
            var group = Gui.Rect(buyRoot, "BuyButtons" + c, UIPlace.Fill).Owner;
            // Stage puts nothing but characters under a category group, so the child count is the
            // number of costumes and child j is character j. Any extra child there would gain a
            // buy button.
            int n = stage[c]!.Transform.ChildCount;
            for (int j = 0; j < n; j++)
            {
                // Declared inside the loop, so each handler keeps its own price.
                int price = PriceOf(c, j);
                var b = MenuStyle.Button(group, "Buy" + j, "BUY  " + price.ToString(CultureInfo.InvariantCulture), UIPlace.Fill, null,
                    MenuStyle.Teal, 28, IconArt.Coin());
                b.OnClick.AddListener(mmc.playClickSound);
                // The handler passes the price alone, not the category or character, so the
                // controller has to know for itself which costume is on show.
                b.OnClick.AddListener(() => csc.BuyCharacter(price));
                // The buttons of a group all fill the same rectangle, so they start hidden and no
                // more than one should be shown at a time. The groups themselves stay active.
                b.Owner.SetActive(false);
            }
            buy[c] = group;
        }
        csc.BuyButtons = buy;
        // Takes exactly the place of the buy buttons, as the two are alternatives for the same
        // costume.
        var owned = Gui.Panel(panel, "Owned", UIPlace.Center(208, 76, -444, -14), new Color(1, 1, 1, 0.08f), 14);
        owned.RaycastTarget = false;
        MenuStyle.AddCaption(owned.Owner, "\u2713  OWNED", 26, true, Color.Hex("#7BD88F"), TextAlign.MiddleCenter, true);
        csc.ownedMark = owned.Owner;

        var select = MenuStyle.Button(panel, "Select", "SELECT", UIPlace.Center(208, 76, 444, -14), null, MenuStyle.Accent, 34);
        select.OnClick.AddListener(csc.Confirm);
        csc.GoButton = select.Owner;
        var focus = panel.AddComponent<FocusPanel>();
        focus.FirstFocus = select;
        focus.BlocksControls = false;

        csc.joker = MenuStyle.Words(panel, "Hint", "\u25C0 \u25B6 or Q / E to browse", UIPlace.At(Anchor.Bottom, 0, 100, 600, 26), 18, false,
            MenuStyle.Muted, TextAlign.MiddleCenter, true).Owner;
        csc.joker.SetActive(false);

        csc.NotEnoughCoins = Message(panel, "NotEnoughCoins", "Not enough coins",
            "Finish errands and collect the daily reward to earn more.", mmc);
        csc.congratulationPanel = Message(panel, "CongratulationPanel", "New look unlocked!",
            "Press SELECT to head out in it.", mmc);

        var anim = panel.AddComponent<OnEnableUIAnimation>();
        anim._rect_Up = new UIRect?[] { header.Owner.Rect(), tabs.Rect() };
        anim._is_up = true;
        anim._rect_left = new UIRect?[] { back.Owner.Rect() };
        anim._is_left = true;
        // What CoinBar returns sits inside another object, and it is that parent which is
        // animated, so the surroundings move along with the text.
        anim._rect_right = new UIRect?[] { coins.Owner.Transform.Parent?.Owner.Rect() };
        anim._is_right = true;
        anim._transform_scale = new Transform?[] { frame.Transform };
        anim._is_scale = true;
        anim._rect_down = new UIRect?[] { select.Owner.Rect(), buyRoot.Rect() };
        anim._is_down = true;
        anim._move_offset = 120;
        anim.moveSpeed = 0.45f;
        anim.scaleSpeed = 0.45f;

        // Hidden last, once all references and listeners are in place, so that activating the
        // panel finds it complete.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A small window over the panel with one button that closes it.</summary>
    static SceneObject Message(SceneObject panel, string name, string title, string body, MainMenuController mmc)
    {
        // The cover is the root of the window: hiding it hides everything below, and it is the
        // object returned for the controller to show.
        var dim = MenuStyle.Cover(panel, name, new Color(0, 0, 0, 0.55f));
        var window = Gui.Panel(dim.Owner, "Window", UIPlace.Center(560, 280), MenuStyle.Panel, 22);
        window.RaycastTarget = false;
        Gui.Panel(window.Owner, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        MenuStyle.Words(window.Owner, "Title", title, UIPlace.Band(true, 70, 24), 36, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        var text = MenuStyle.Words(window.Owner, "Body", body, UIPlace.Inset(40, 100, 40, 100), 22, false, MenuStyle.Muted, TextAlign.MiddleCenter);
        text.Wrap = true;
        var ok = MenuStyle.Button(window.Owner, "OK", "OK", UIPlace.At(Anchor.Bottom, 0, 26, 200, 62), null, MenuStyle.Accent, 28);
        var o = dim.Owner;
        ok.OnClick.AddListener(mmc.playClickSound);
        ok.OnClick.AddListener(() => o.SetActive(false));
        // Over the character screen it owns the keys: Enter is OK at once, Escape closes it.
        var focus = o.AddComponent<FocusPanel>();
        focus.FirstFocus = ok;
        // Closes the window just as OK does, but without the click sound.
        focus.Back = () => o.SetActive(false);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The stand with every character on it, grouped by category (entry c's children are its
    /// characters, all hidden), and the camera that films it.
    /// </summary>
    static SceneObject?[] Stage(World world, out RenderTarget picture, out Camera camera, out Effects.ChangeColor backdrop)
    {
        var stage = world.CreateObject("CharacterStage").At(StagePosition);
        var stand = world.CreateObject("Stand", stage);
        // The turntable is on the stand, so the plinth, rim and figures turn together, while the
        // backdrop and camera hang from the stage and stay still.
        stand.AddComponent<Turntable>().Speed = 28f;
        var disc = world.CreateObject("Plinth", stand);
        // Half the disc's 0.12 height, which puts its top at 0, level with the figures' origin.
        // The wider rim reaches up to -0.10, just inside the disc's underside at -0.12, so no gap
        // shows.
        disc.Transform.LocalPosition = new Vector3(0, -0.06f, 0);
        disc.Transform.LocalScale = new Vector3(1.5f, 0.12f, 1.5f);
        disc.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, MenuStyle.Accent));
        var rim = world.CreateObject("Rim", stand);
        rim.Transform.LocalPosition = new Vector3(0, -0.14f, 0);
        rim.Transform.LocalScale = new Vector3(1.7f, 0.08f, 1.7f);
        rim.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, MenuStyle.Slate));
        var back = world.CreateObject("Backdrop", stage);
        back.Transform.LocalPosition = new Vector3(0, 1.4f, -2.6f);
        back.Transform.LocalScale = new Vector3(8f, 6f, 0.1f);
        back.AddComponent(new MeshRenderer(PrimitiveShape.Box, Color.Hex("#2A3550")));
        backdrop = back.AddComponent<Effects.ChangeColor>();

        // Sized by the costume catalogue, not by CategoryNames; Build makes its buy groups from
        // this array's length.
        var categories = new SceneObject?[Costumes.Catalog.Length];
        for (int c = 0; c < categories.Length; c++)
        {
            var group = world.CreateObject("Category" + c, stand);
            for (int j = 0; j < Costumes.Catalog[c].Length; j++) Preview(world, group, c, j);
            categories[c] = group;
        }

        // The preview frame is 380 by 400 with an inset of 8 on each side, which leaves 364 by
        // 384. Matching that size keeps the picture unstretched, so change the two together.
        picture = new RenderTarget(364, 384);
        var camObj = world.CreateObject("PreviewCamera", stage);
        // Framed so the feet stand well above the name tag along the picture's bottom edge.
        camObj.Transform.LocalPosition = new Vector3(0, 0.9f, 4.3f);
        // The target is a world position, unlike the local one above. The camera looks from height
        // 0.9 to 0.62 over a distance of 4.3, a downward tilt of nearly 4 degrees.
        camObj.Transform.LookAt(StagePosition + new Vector3(0, 0.62f, 0));
        camera = camObj.AddComponent<Camera>();
        camera.Target = picture;
        camera.FieldOfView = 33f;
        // Enough to reach the backdrop, about 7 away, yet far too short to take in anything near
        // the world's origin.
        camera.Far = 20f;
        camera.ClearColor = Color.Hex("#2A3550");
        camera.Enabled = false;
        return categories;
    }

    /// <summary>
    /// Adds one dressed figure to its group. Calls must come in catalogue order, because a figure's
    /// place among the children serves as its character number.
    /// </summary>
    static void Preview(World world, SceneObject group, int category, int character)
    {
        var o = world.CreateObject(Costumes.Catalog[category][character].Name, group);
        var animator = o.AddComponent<Animator>();
        animator.Controller = PreviewAnimation();
        var rig = Humanoid.Build(world, o, Costumes.Get(category, character));
        o.AddComponent(new FigurePoser { Rig = rig, Animator = animator, SpeedParameter = "Speed" });
        o.AddComponent(new FigureWardrobe { Rig = rig });
        // Only the very first costume starts visible, the one priced 0; the rest wait to be
        // switched on.
        o.SetActive(category == 0 && character == 0);
    }

    /// <summary>Two idle animations chosen by the int "randonanim": standing at ease, and talking with the hands.</summary>
    static AnimatorController PreviewAnimation()
    {
        var c = new AnimatorController("Preview");
        c.AddInt(CharacterSelectionController.AnimationParameter);
        // Declared because Preview names it as the poser's speed parameter; no transition here
        // tests it.
        c.AddFloat("Speed");
        var b = c.BaseLayer;
        var watch = b.AddState("Idle", 4f, loop: true);
        var talk = b.AddState("Talk", 3f, loop: true);
        b.DefaultState = watch;
        // The condition stays true for as long as the number is 0, so NotToSelf is needed to stop
        // the idle from restarting over and over. A value other than 0 or 1 matches neither
        // transition and leaves the current state playing.
        b.AddAnyStateTransition(watch).WhenEquals(CharacterSelectionController.AnimationParameter, 0).NotToSelf().Fade(0.25f);
        b.AddAnyStateTransition(talk).WhenEquals(CharacterSelectionController.AnimationParameter, 1).NotToSelf().Fade(0.25f);
        return c;
    }
}
