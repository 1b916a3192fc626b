/*
 * Builds the whole menu scene in code when Build is called: objects, layout, click handlers and
 * the references between components. Build makes the controller first, because the panel builders
 * take it, attach its methods to their buttons and hand created controls back through its fields.
 * Each builder returns the object that is switched on and off, and Build stores it on the
 * controller or on the entry component. The panels sit under one root that starts hidden, while
 * the entry cover, loading screen and fade are its siblings on the canvas and can show without it.
 * Behaviour after the build belongs to the attached components; here only the starting state is
 * set.
 */
using System.Numerics;
using ShadowErrands.Content.UI;
using ShadowErrands.Frontend;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// Build index 1: the harbour behind one canvas holding the main menu, character selection, level
/// selection, the daily reward, the settings window, the entry cover, the loading
/// screen with its hints and the full-screen fade that covers every change of panel.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// LoadingScreen shows element 0 as the first tip and gives the array to the rotating
    /// component. It must keep at least one entry, or reading Hints[0] throws while the scene is
    /// being built.
    /// </summary>
    public static readonly string[] Hints =
    {
        "Sneak up behind a guard and knock them out before they turn round.",
        "Stay low: crouching guards and cameras see you later.",
        "Cash found in a level buys drinks, lock picks and weapons at the shop points.",
        "A locked car opens with a lock pick.",
        "Finish an errand to unlock the next one and earn coins.",
        "Guards who lose sight of you go back to their posts after a while.",
    };

    /// <summary>
    /// The order matters in several places: the controller exists before the panels that hook into
    /// it, the daily reward panel before the button that opens it gets its listener, and the root,
    /// fade and disclaimer before the entry component that receives them.
    /// </summary>
    public static void Build(World world)
    {
        SingleInstances.Ensure(world);
        HarbourBackdrop.Build(world, orbitRadius: 14f, orbitHeight: 7f, startAngle: 215f);

        // Created without a parent, so hiding the menu root or a panel does not switch off the
        // controller, its sounds or the key listener that AdvertTestPanel adds to the same object.
        var controllerObject = world.CreateObject("MainMenuController");
        var capture = controllerObject.AddComponent<Effects.CaptureScreen>();
        // This source carries no clip of its own; the click clip goes to the controller as
        // Button_Sound. The source is already on the object when the controller component is
        // added.
        var click = new AudioSource { PlayOnAwake = false, Category = AudioCategory.SoundEffect };
        controllerObject.AddComponent(click);
        var controller = controllerObject.AddComponent<MainMenuController>();
        controller.Button_Sound = ProceduralSounds.Get(SoundKind.UiClick);
        controller.DeveloperPageUrl = FrontendLinks.DeveloperPage;
        controller.StorePageUrl = FrontendLinks.StorePage;
        controller.PrivacyPolicyUrl = FrontendLinks.PrivacyPolicy;
        // Music gets a child object of its own, so the controller's object holds a single
        // AudioSource from this method and a lookup by type there cannot pick the music by
        // mistake.
        var musicObj = world.CreateObject("Music", controllerObject);
        var music = new AudioSource
        {
            Clip = ProceduralSounds.Get(SoundKind.MenuMusic), Loop = true, Category = AudioCategory.Music, PlayOnAwake = true,
            Volume = 0.7f,
        };
        musicObj.AddComponent(music);
        controller.musicSource = music;

        var canvas = Gui.Canvas(world, "MenuCanvas");
        var c = canvas.Owner;
        capture.savedNotice = MenuStyle.ScreenshotNotice(c);

        var root = Gui.Rect(c, "Mainmenu", UIPlace.Fill).Owner;
        // The daily button comes back through an out parameter because the window it opens is not
        // built until a few lines further down.
        controller.MMPanel = MainMenuPanel(root, controller, out var dailyButton);
        controller.CSPanel = CharacterPanel.Build(world, root, controller);
        controller.LSPanel = LevelPanel(root, controller);
        controller.SettingsPanel = SettingsPanel(root, controller);
        controller.dailyRewardPanel = DailyRewardPanel.Build(root);
        // The reward component has to sit on the panel's top object. If it were moved to a child
        // this lookup would give null, and hooking up the button on the next line would fail
        // during the build.
        var rewardWindow = controller.dailyRewardPanel.GetComponent<DailyRewardsInterface>()!;
        dailyButton.OnClick.AddListener(rewardWindow.OpenWindow);
        // Hidden only after its panels are built and wired. The entry component gets this root
        // below as Mainmenu, so the menu stays out of sight behind the entry cover until something
        // switches it on.
        root.SetActive(false);

        var intro = EntryCover(c, out var disclaimer);
        controller.loading = LoadingScreen(c);
        AdvertTestPanel(world, controllerObject);

        // One fade object serves two users: the controller for its panel changes and the entry
        // component for leaving the cover. It is the last child added to this canvas.
        var fade = MenuStyle.Cover(c, "FadePanel", Color.Black);
        fade.WithPanelTween(fade: true, duration: 0.45f);
        controller.FadePanel = fade.Owner;

        var entry = intro.AddComponent<loading>();
        entry.Mainmenu = root;
        entry.fadePanel = fade.Owner;
        entry.disclaimer = disclaimer;
        entry.MMC = controller;
    }

    // ---------- main menu ----------

    static SceneObject MainMenuPanel(SceneObject root, MainMenuController controller, out Button dailyButton)
    {
        var panel = Gui.Rect(root, "MMPanel", UIPlace.Fill).Owner;
        // The shade spans the left 70 percent of the width, behind the title and the buttons. It
        // takes no raycasts, since it is only decoration and must not catch the pointer.
        var shade = Gui.Image(panel, "Shade", UIPlace.Stretch(0, 0, 0.7f, 1), IconArt.SideFade(), new Color(0.04f, 0.05f, 0.09f, 0.55f));
        shade.RaycastTarget = false;

        // At 70 the title ran under the Daily button on a 4:3 screen.
        var title = MenuStyle.Title(panel, "TitleBlock", UIPlace.At(Anchor.TopLeft, 74, -56, 800, 150), 60, TextAlign.MiddleLeft);
        Item(title, 0.45f, slide: new Vector2(-140, 0));

        var coins = MenuStyle.CoinBar(panel, "CoinBar", UIPlace.At(Anchor.TopRight, -40, -36, 220, 62));
        controller.menuCoinText = coins;
        Item(coins.Owner.Rect()!, 0.55f, slide: new Vector2(0, 90));

        dailyButton = MenuStyle.Button(panel, "DailyButton", "Daily", UIPlace.At(Anchor.TopRight, -276, -36, 170, 62), null, MenuStyle.Teal, 26,
            IconArt.Coin());
        // Only the click sound is attached here; Build adds the listener that opens the reward
        // window once that window exists.
        dailyButton.OnClick.AddListener(controller.playClickSound);
        Item(dailyButton.Owner.Rect()!, 0.58f, slide: new Vector2(0, 90));

        var play = MenuStyle.Button(panel, "PlayButton", "PLAY", UIPlace.At(Anchor.Left, 80, 20, 390, 100), null, MenuStyle.Accent, 46,
            IconArt.Play());
        play.OnClick.AddListener(controller.PlayButton);
        Item(play.Owner.Rect()!, 0.6f, grow: 0.6f);
        // Each menu screen gathers the keys' focus, starting on its main control; the back key stays the controller's.
        var mmFocus = panel.AddComponent<FocusPanel>();
        // Play is the main control, so keyboard or pad focus starts there and not on whichever
        // button was created first.
        mmFocus.FirstFocus = play;
        mmFocus.BlocksControls = false;

        // The 390 by 132 block holds four 189 by 60 buttons, one in each corner. Two across use
        // 378 and two down use 120, which leaves a gap of 12 both ways. Change the block and the
        // button sizes together, or the gaps close up or become uneven.
        var grid = Gui.Rect(panel, "MenuButtons", UIPlace.At(Anchor.Left, 80, -120, 390, 132));
        var g = grid.Owner;
        var settings = MenuStyle.Button(g, "Settings", "Settings", UIPlace.At(Anchor.TopLeft, 0, 0, 189, 60), null, MenuStyle.Slate, 24, IconArt.Gear());
        settings.OnClick.AddListener(controller.playClickSound);
        settings.OnClick.AddListener(controller.Settings);
        MenuStyle.Button(g, "MoreGames", "More Games", UIPlace.At(Anchor.TopRight, 0, 0, 189, 60), controller.More, MenuStyle.Slate, 24);
        MenuStyle.Button(g, "Rate", "Rate Us", UIPlace.At(Anchor.BottomLeft, 0, 0, 189, 60), controller.Rate, MenuStyle.Teal, 24);
        var exit = MenuStyle.Button(g, "Exit", "Exit", UIPlace.At(Anchor.BottomRight, 0, 0, 189, 60), null, new Color(0.62f, 0.24f, 0.24f), 24);
        exit.OnClick.AddListener(controller.playClickSound);
        exit.OnClick.AddListener(controller.ExitButton);
        Item(grid, 0.7f, slide: new Vector2(-140, 0));

        // Above the banner's strip along the bottom.
        var links = Gui.Rect(panel, "Links", UIPlace.Band(false, 44, 86));
        MenuStyle.Button(links.Owner, "PrivacyPolicy", "Privacy Policy", UIPlace.At(Anchor.Left, 80, 0, 190, 40), controller.PrivacyPolicy,
            new Color(1, 1, 1, 0.1f), 18);
        MenuStyle.Words(links.Owner, "Version", "Brindle Bay  \u00b7  version " + GameVersion.Number, UIPlace.At(Anchor.Right, -40, 0, 400, 40), 18, false,
            MenuStyle.Cream.WithAlpha(0.75f), TextAlign.MiddleRight, true);
        Item(links, 0.8f, fade: true);

        // A sponsored game's icon under the coins, on the open side of the screen, while the service has one.
        var icon = Gui.Rect(panel, "IconAd", UIPlace.At(Anchor.TopRight, -40, -124, 120, 120));
        icon.Owner.AddComponent(new GameServices.IconAdSlot { placeholderName = GameServices.AdPlacement.MainMenu });

        // These are the objects that went through Item, so each of them is inactive at this point
        // and stays invisible until it is switched on, even when the panel is shown. An item added
        // to the menu through Item belongs in this list too. The advert icon did not go through
        // Item, so it simply follows the panel.
        controller.MMItems = new SceneObject?[] { title.Owner, coins.Owner, dailyButton.Owner, play.Owner, g, links.Owner };
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Makes a main menu item: hidden until its first play, then in and out with its panel tween.</summary>
    static void Item(UIRect rect, float delay, Vector2? slide = null, float? grow = null, bool fade = false)
    {
        // Any movement brings a fade with it; the fade argument matters only for an item that
        // neither slides nor grows, such as the links row. The title, with a slide of (-140, 0)
        // and no growth, fades and slides with OutCubic, while Play, growing from 0.6, uses
        // OutBack, which overshoots a little before it settles.
        var tween = rect.WithPanelTween(slide, grow, fade: fade || slide.HasValue || grow.HasValue, duration: 0.4f);
        tween.OpenEase = grow.HasValue ? Ease.OutBack : Ease.OutCubic;
        rect.Owner.AddComponent<PlayUIAnim>().delay = delay;
        // Hidden last, after the tween and its delay are set, so the first time the item is
        // switched on it already has everything it needs to play.
        rect.Owner.SetActive(false);
    }

    // ---------- level selection ----------

    static SceneObject LevelPanel(SceneObject root, MainMenuController controller)
    {
        var panel = Gui.Rect(root, "LSPanel", UIPlace.Fill).Owner;
        var shade = MenuStyle.Cover(panel, "Shade", new Color(0.04f, 0.05f, 0.09f, 0.4f));
        shade.RaycastTarget = false;
        var header = MenuStyle.Words(panel, "Header", "Choose an Errand", UIPlace.At(Anchor.Top, 0, -40, 700, 70), 52, true,
            MenuStyle.Cream, TextAlign.MiddleCenter, true);
        var back = MenuStyle.Button(panel, "Back", "Back", UIPlace.At(Anchor.TopLeft, 40, -40, 160, 62), controller.BackToCS, MenuStyle.Slate, 26);
        var coins = MenuStyle.CoinBar(panel, "CoinBar", UIPlace.At(Anchor.TopRight, -40, -40, 220, 62));
        controller.levelCoinText = coins;

        var registry = LevelRegistry.Of(panel.World);
        int count = registry.Count;
        // One row of cards a page: readable at every desktop size, clear of the heading and of the banner's strip.
        const int perPage = 4;
        // The number of cards in a full row: 2 levels give 2, and 6 levels give 4. The lower bound
        // of 1 keeps the value valid with no levels at all, when the loop below does not run.
        int columns = Math.Clamp(count, 1, perPage);
        // Tall enough for the longest goal at a size that reads.
        const float cardW = 270, cardH = 450, gap = 28, cardScale = 0.9f;
        // Sizes as they appear after scaling: a card is 270 * 0.9 = 243 wide and the gap 25.2, so
        // neighbouring cards are 268.2 apart from centre to centre.
        float w = cardW * cardScale, gp = gap * cardScale;
        var levels = new SceneObject?[count];
        var scales = new Transform?[count];
        for (int i = 0; i < count; i++)
        {
            int col = i % perPage;
            // Counts the cards on this card's own page, so that a short last page is centred too.
            // With 6 levels the first page has 4, starting at x = -1.5 * 268.2 = -402.3. Card 4
            // opens the second page, where 6 - 4 = 2 remain, and the pair stands at -134.1 and
            // 134.1. Pages reuse the same strip of the screen, so cards of two pages shown
            // together would overlap.
            int inRow = Math.Min(columns, count - (i / perPage) * perPage);
            float x = (col - (inRow - 1) / 2f) * (w + gp);
            var card = LevelCard(panel, registry.Levels[i], UIPlace.Center(cardW, cardH, x, -6), controller);
            // The card is laid out at its full 270 by 450 and then shrunk as a whole, so the
            // paddings and font sizes in LevelCard are in unscaled units. The same transform goes
            // into scales for the opening animation.
            card.Transform.LocalScale = new Vector3(cardScale, cardScale, 1);
            levels[i] = card;
            scales[i] = card.Transform;
        }
        var pages = panel.AddComponent<LevelPages>();
        // The same array also goes to the controller and to LevelSelectionController below. Index
        // i stands for registry.Levels[i] in all of them, so neither the order nor the length may
        // differ between them.
        pages.cards = levels;
        // Must match the value used to place the cards above; otherwise the page turner would
        // group cards that were laid out for different pages.
        pages.perPage = perPage;
        // The page turners either side of the page number, under the cards and above the banner's strip.
        pages.previous = MenuStyle.Button(panel, "PreviousPage", "\u25C0", UIPlace.At(Anchor.Bottom, -190, 96, 72, 52), pages.Previous, MenuStyle.Slate, 30);
        pages.next = MenuStyle.Button(panel, "NextPage", "\u25B6", UIPlace.At(Anchor.Bottom, 190, 96, 72, 52), pages.Next, MenuStyle.Slate, 30);
        pages.previous.OnClick.AddListener(controller.playClickSound);
        pages.next.OnClick.AddListener(controller.playClickSound);
        pages.pageText = MenuStyle.Words(panel, "PageNumber", "", UIPlace.At(Anchor.Bottom, 0, 105, 280, 34), 22, true, MenuStyle.Muted);
        controller.allLevels = levels;
        panel.AddComponent<LevelSelectionController>().levels = levels;
        var lsFocus = panel.AddComponent<FocusPanel>();
        // With no levels there is no card to start on, and the focus panel gets null instead of an
        // index error.
        lsFocus.FirstFocus = levels.Length > 0 ? levels[0]?.GetComponent<Button>() : null;
        lsFocus.BlocksControls = false;
        // The page turner also receives the focus panel, because the first focus set above is a
        // card of the first page.
        pages.focus = lsFocus;

        var anim = panel.AddComponent<OnEnableUIAnimation>();
        // Each group of moving parts has its own array and its own flag. The heading belongs to
        // the upper group, Back to the left, the coin bar to the right, and the cards to the
        // scaling group.
        anim._rect_Up = new UIRect?[] { header.Owner.Rect() };
        anim._is_up = true;
        anim._rect_left = new UIRect?[] { back.Owner.Rect() };
        anim._is_left = true;
        anim._rect_right = new UIRect?[] { coins.Owner.Transform.Parent?.Owner.Rect() };
        anim._is_right = true;
        anim._transform_scale = scales;
        anim._is_scale = true;
        anim._scale_delay = 0.12f;
        anim._move_offset = 120;
        anim.moveSpeed = 0.45f;
        anim.scaleSpeed = 0.4f;

        panel.SetActive(false);
        return panel;
    }

    /// <summary>One level's button. Its first child is the lock overlay; the face is drawn on the button itself so the lock covers it.</summary>
    static SceneObject LevelCard(SceneObject panel, LevelDefinition level, UIPlace place, MainMenuController controller)
    {
        var b = Gui.Button(panel, "Level" + level.Number, "", place, null, new Color(0.12f, 0.15f, 0.22f, 0.97f));
        b.Colors = MenuStyle.ButtonTints;
        // A card starts locked: it cannot be pressed and its overlay is visible. Both have to
        // change for a level to be opened, since the overlay is only a picture and does not block
        // the click by itself.
        b.Interactable = false;
        // The controller's calls take the level number plus one, so the card of level 1 passes 2.
        // LoadLevel, WatchLevel and WatchBest below all share this value, while names, captions
        // and records use the plain number.
        int levelno = level.Number + 1;
        b.OnClick.AddListener(controller.playClickSound);
        b.OnClick.AddListener(() => controller.LoadLevel(levelno));
        var o = b.Owner;

        var tag = MenuStyle.AddCaption(o, "ERRAND", 18, true, MenuStyle.Accent, TextAlign.UpperCenter);
        // The second value of a padding keeps text down from the top edge and the fourth keeps it
        // up from the bottom. The captions share one face and are stacked only by these numbers:
        // 22, 44, 150 and 186 from the top, then 96, 50 and 20 from the bottom.
        tag.Padding = new Vector4(0, 22, 0, 0);
        var number = MenuStyle.AddCaption(o, level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 86, true,
            MenuStyle.Cream, TextAlign.UpperCenter, true);
        number.Padding = new Vector4(0, 44, 0, 0);
        var title = MenuStyle.AddCaption(o, level.Title, 21, true, MenuStyle.Cream, TextAlign.UpperCenter);
        title.Padding = new Vector4(14, 150, 14, 0);
        // Room under the goal for the records and the star rules, and still 14 px or more on a 1280x720 screen.
        var goal = MenuStyle.AddCaption(o, level.Goal, 16, false, MenuStyle.Muted, TextAlign.UpperCenter);
        goal.Wrap = true;
        // Leaves 450 - 186 - 122 = 142 units of height for the wrapped goal. A longer goal text
        // has to fit in that, or it runs into the records line below it.
        goal.Padding = new Vector4(18, 186, 18, 122);
        // The records and what earns each star.
        var records = MenuStyle.AddCaption(o, LevelRecords.CardLine(LevelRecords.Read(o.World.Prefs, level.Number)), 16, true,
            MenuStyle.Cream, TextAlign.LowerCenter);
        records.Padding = new Vector4(8, 0, 8, 96);
        var rules = MenuStyle.AddCaption(o, LevelRecords.Rules(level.ParTime), 16, false, MenuStyle.Muted, TextAlign.LowerCenter);
        rules.Wrap = true;
        rules.Padding = new Vector4(12, 0, 12, 50);
        var go = MenuStyle.AddCaption(o, "PLAY", 22, true, MenuStyle.Accent, TextAlign.LowerCenter);
        go.Padding = new Vector4(0, 0, 0, 20);

        // Has to be created before the two watch buttons, because the lock must remain the card's
        // first child. Its colour is fully opaque, so nothing of the face shows through while the
        // level is locked.
        var overlay = Gui.Panel(o, "Lock", UIPlace.Fill, new Color(0.07f, 0.08f, 0.12f, 1f), 12);
        overlay.RaycastTarget = false;
        var lockIcon = overlay.Owner.AddComponent<Glyph>();
        lockIcon.Sprite = IconArt.Lock();
        lockIcon.Size = new Vector2(84, 84);
        lockIcon.Offset = new Vector2(0, 20);
        lockIcon.Color = MenuStyle.Muted;
        // Names the errand before this one: the card of level 3 reads "Finish errand 2 to unlock".
        var locked = MenuStyle.AddCaption(overlay.Owner, "Finish errand " + (level.Number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) +
            " to unlock", 20, true, MenuStyle.Muted, TextAlign.LowerCenter);
        locked.Wrap = true;
        locked.Padding = new Vector4(10, 0, 10, 92);
        var lockTag = MenuStyle.AddCaption(overlay.Owner, "ERRAND " + level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 18, true,
            MenuStyle.Muted.WithAlpha(0.7f), TextAlign.UpperCenter);
        lockTag.Padding = new Vector4(0, 22, 0, 0);

        // Watch the level played by its bot; shown once the level is open.
        var watch = MenuStyle.Button(o, MainMenuController.WatchButtonName, "Watch", UIPlace.At(Anchor.BottomRight, -12, 14, 72, 32), null,
            MenuStyle.Slate, 16);
        watch.OnClick.AddListener(controller.playClickSound);
        watch.OnClick.AddListener(() => controller.WatchLevel(levelno));
        watch.Owner.SetActive(false);
        // The level's best run played again; shown once there is one.
        var best = MenuStyle.Button(o, MainMenuController.WatchBestButtonName, "Watch best", UIPlace.At(Anchor.BottomLeft, 12, 14, 96, 32), null,
            MenuStyle.Slate, 15);
        best.OnClick.AddListener(controller.playClickSound);
        best.OnClick.AddListener(() => controller.WatchBest(levelno));
        best.Owner.SetActive(false);
        return o;
    }

    // ---------- settings ----------

    static SceneObject SettingsPanel(SceneObject root, MainMenuController controller)
    {
        // The dimmed cover is the parent of both the settings window and the rebinding screen, and
        // it is what the controller receives as SettingsPanel. The window inside has a tween and
        // an active state of its own.
        var dim = MenuStyle.Cover(root, "SettingsPanel", new Color(0, 0, 0, 0.5f));
        // Raised off the bottom, where the banner's strip runs.
        var window = Gui.Panel(dim.Owner, "Window", UIPlace.Center(1060, 600, 0, 22), MenuStyle.Panel, 22);
        var tween = window.WithPanelTween(growFrom: 0.7f, fade: true, duration: 0.3f);
        tween.OpenEase = Ease.OutBack;
        var w = window.Owner;
        Gui.Panel(w, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        MenuStyle.Words(w, "Heading", "Settings", UIPlace.Band(true, 70, 20), 40, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        var close = MenuStyle.Button(w, "Close", "X", UIPlace.At(Anchor.TopRight, -18, -22, 54, 54), null, MenuStyle.Slate, 26);
        close.OnClick.AddListener(controller.playClickSound);
        // The same handler as the Settings button of the main menu, so that method has to work as
        // a toggle that both opens and closes the window.
        close.OnClick.AddListener(controller.Settings);

        // Left: the game's own settings; right: the window and the controls.
        var left = Gui.Rect(w, "General", UIPlace.Stretch(0, 0, 0.5f, 1)).Owner;
        var right = Gui.Rect(w, "Desktop", UIPlace.Stretch(0.5f, 0, 1, 1)).Owner;
        var screen = w.AddComponent<DesktopSettingsScreen>();
        screen.controller = controller;

        // The y of the first row in both columns. Rows on the left are 80 apart and rows are 60
        // high, so a control placed at the same y as its label lines up with it.
        float top = -110;
        Row(left, "Sound", top, 130);
        // The slider is 24 high in a 60 high row, so it sits (60 - 24) / 2 = 18 lower than the
        // row's top to be centred. The music slider's 98 is its row's 80 plus the same 18.
        screen.soundVolume = Gui.Slider(left, "SoundVolume", UIPlace.At(Anchor.TopLeft, 185, top - 18, 200, 24), 0, 1, 1);
        controller.soundBtn = Switch(left, "SoundToggle", IconArt.Speaker(), top, controller.ToggleSound, controller);
        Row(left, "Music", top - 80, 130);
        screen.musicVolume = Gui.Slider(left, "MusicVolume", UIPlace.At(Anchor.TopLeft, 185, top - 98, 200, 24), 0, 1, 1);
        controller.musicBtn = Switch(left, "MusicToggle", IconArt.Note(), top - 80, controller.ToggleMusic, controller);
        Row(left, "Graphics", top - 160, 150);
        // Narrow enough to leave the row's label its own room.
        var low = MenuStyle.Button(left, "LowQ", "Low", UIPlace.At(Anchor.TopRight, -186, top - 160, 140, 60), null, MenuStyle.Accent, 24);
        var high = MenuStyle.Button(left, "HighQ", "High", UIPlace.At(Anchor.TopRight, -36, top - 160, 140, 60), null, MenuStyle.Accent, 24);
        low.Colors = high.Colors = MenuStyle.ChoiceTints;
        low.OnClick.AddListener(controller.playClickSound);
        low.OnClick.AddListener(controller.LowQ);
        high.OnClick.AddListener(controller.playClickSound);
        high.OnClick.AddListener(controller.HighQ);
        controller.lowQ = low;
        controller.highQ = high;
        // Fills the space between two rows: it starts 218 below the first row and is 22 high, so
        // it ends at 240, exactly where the next row begins.
        MenuStyle.Words(left, "GraphicsHint", "High: sun shadows, smooth edges. Low: quicker.",
            UIPlace.At(Anchor.TopLeft, 50, top - 218, 460, 22), 15, false, MenuStyle.Cream with { A = 0.7f }, TextAlign.MiddleLeft);
        Row(left, "Share play data", top - 240, 300);
        controller.consentBtn = Switch(left, "ConsentToggle", IconArt.Gear(), top - 240, controller.ToggleConsent, controller);
        var keys = MenuStyle.Button(left, "KeyBindings", "Key bindings", UIPlace.At(Anchor.TopLeft, 50, top - 330, 300, 60), null, MenuStyle.Teal, 26);
        // The handler runs only on a click, so it does not matter that screen.rebindPanel is
        // assigned further down in this method.
        keys.OnClick.AddListener(screen.OpenRebinding);
        // Under the left column, clear of the right one's last row.
        MenuStyle.Button(w, "Privacy", "Privacy Policy", UIPlace.At(Anchor.BottomLeft, 50, 30, 260, 48), controller.PrivacyPolicy,
            new Color(1, 1, 1, 0.1f), 20);

        // Seven rows on the right, a little closer than the left's.
        const float Step = 68;
        Row(right, "Display", top, 130);
        // The returned array keeps the order in which the choices are listed here, so reordering
        // them changes which index each button has in the settings screen.
        screen.windowModes = Choices(right, top, controller, ("WindowedMode", "Window", 104), ("FullscreenMode", "Full", 76), ("BorderlessMode", "Borderless", 140));
        Row(right, "HUD", top - Step, 130);
        screen.layouts = Choices(right, top - Step, controller, ("LayoutAuto", "Auto", 80), ("LayoutKeyboard", "Keys", 80), ("LayoutGamepad", "Pad", 70), ("LayoutTouch", "Touch", 84));
        Row(right, "Look speed", top - 2 * Step, 190);
        screen.lookSpeed = Gui.Slider(right, "LookSpeed", UIPlace.At(Anchor.TopLeft, 250, top - 2 * Step - 18, 240, 24),
            DesktopSettings.MinSensitivity, DesktopSettings.MaxSensitivity, 1);
        Row(right, "Invert look", top - 3 * Step, 200);
        screen.invertLook = OnOff(right, "InvertLook", top - 3 * Step, controller);
        Row(right, "VSync", top - 4 * Step, 200);
        screen.vsync = OnOff(right, "VSync", top - 4 * Step, controller);
        Row(right, "Frame cap", top - 5 * Step, 200);
        screen.frameCap = OnOff(right, "FrameCap", top - 5 * Step, controller);
        // The caption sits on the button's own object. The settings screen gets it separately so
        // the button can show a value in place of the "On" it was built with.
        screen.frameCapText = screen.frameCap.GetComponent<Caption>();
        // Fewer pixels for a slow (software) driver; the interface stays sharp.
        Row(right, "Render scale", top - 6 * Step, 220);
        screen.renderScale = OnOff(right, "RenderScale", top - 6 * Step, controller);
        screen.renderScaleText = screen.renderScale.GetComponent<Caption>();

        // The back key is the menu controller's: it closes this window, or the rebinding screen over it.
        window.Owner.AddComponent<FocusPanel>();
        // A child of the dimmed cover and not of the window, so the window's growing tween does
        // not scale it, while hiding the cover hides both.
        screen.rebindPanel = RebindPanel(dim.Owner, controller);
        controller.RebindPanel = screen.rebindPanel;

        // The window and its cover are switched off separately, so showing the settings takes
        // both. Switching on the cover alone gives only the dimmed background.
        window.Owner.SetActive(false);
        dim.Owner.SetActive(false);
        return dim.Owner;
    }

    /// <summary>
    /// The object name is the label without its spaces plus "Label", so "Look speed" becomes
    /// "LookspeedLabel". Changing a visible label therefore also renames its object.
    /// </summary>
    static void Row(SceneObject window, string label, float y, float width = 360) =>
        MenuStyle.Words(window, label.Replace(" ", "") + "Label", label, UIPlace.At(Anchor.TopLeft, 50, y, width, 60), 28, true, MenuStyle.Cream, TextAlign.MiddleLeft);

    /// <summary>A row of choices from the right edge; the chosen one is the one that cannot be pressed.</summary>
    static Button?[] Choices(SceneObject parent, float y, MainMenuController controller, params (string name, string text, float width)[] items)
    {
        var buttons = new Button?[items.Length];
        float x = -24;
        // Runs from the last item to the first because x is measured from the right edge, yet
        // stores each button at its own index. For the window modes Borderless is placed at -24,
        // Full at -24 - 148 = -172 and Window at -172 - 84 = -256, and the array still begins with
        // Window.
        for (int i = items.Length - 1; i >= 0; i--)
        {
            var (name, text, width) = items[i];
            var b = MenuStyle.Button(parent, name, text, UIPlace.At(Anchor.TopRight, x, y, width, 60), null, MenuStyle.Accent, 22);
            b.Colors = MenuStyle.ChoiceTints;
            b.OnClick.AddListener(controller.playClickSound);
            buttons[i] = b;
            x -= width + 8;
        }
        return buttons;
    }

    static Button OnOff(SceneObject parent, string name, float y, MainMenuController controller)
    {
        // Only the click sound is attached and the text always starts as "On"; the caller stores
        // the button on the settings screen.
        var b = MenuStyle.Button(parent, name, "On", UIPlace.At(Anchor.TopRight, -36, y, 130, 60), null, MenuStyle.Teal, 24);
        b.OnClick.AddListener(controller.playClickSound);
        return b;
    }

    /// <summary>The rebinding screen over the settings: a keyboard and a pad input for every action.</summary>
    static SceneObject RebindPanel(SceneObject parent, MainMenuController controller)
    {
        var cover = MenuStyle.Cover(parent, "RebindPanel", new Color(0.02f, 0.03f, 0.05f, 0.7f));
        // Slightly larger than the settings window and opaque, so it hides that window completely.
        // It reaches from 281 below the centre to 349 above it, where the settings window reaches
        // from 278 below to 322 above.
        var panel = Gui.Panel(cover.Owner, "Window", UIPlace.Center(1060, 630, 0, 34), new Color(0.07f, 0.09f, 0.14f, 1f), 22);
        var p = panel.Owner;
        Gui.Panel(p, "Accent", UIPlace.Band(true, 8), MenuStyle.Accent, 4).RaycastTarget = false;
        MenuStyle.Words(p, "Heading", "Key bindings", UIPlace.Band(true, 60, 16), 36, true, MenuStyle.Cream, TextAlign.MiddleCenter, true);
        // The screen and its focus panel sit on the cover, the object that is switched on and off,
        // so they are active exactly while the rebinding view is shown.
        var screen = cover.Owner.AddComponent<RebindScreen>();
        cover.Owner.AddComponent<FocusPanel>();
        screen.status = MenuStyle.Words(p, "Status", RebindScreen.IdleStatus, UIPlace.Band(true, 36, 78), 22, false, MenuStyle.Muted);

        var actions = p.World.Input.Bindings.Actions;
        // Rounds up so the first column takes the odd action: 13 actions give 7 and 6. With no
        // actions this is 0, but the loop that divides by it then never runs.
        int perColumn = (actions.Count + 1) / 2;
        // Rows are 46 apart until a column holds more than 8, then they shrink to share 400 units:
        // 10 rows give 40 each. The list thus ends at 530 at the lowest, above the bottom buttons,
        // which start 630 - 24 - 54 = 552 down.
        float step = MathF.Min(46, 400f / Math.Max(1, perColumn));
        for (int i = 0; i < actions.Count; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            // A column's label, key button and pad button reach 460 from x. The second column
            // starts at 560, after the first one's end at 500, and finishes at 1020, inside the
            // 1060 wide window.
            float x = 40 + col * 520, y = -130 - line * step;
            string action = actions[i];
            MenuStyle.Words(p, action + "Label", RebindScreen.Label(action), UIPlace.At(Anchor.TopLeft, x, y, 200, step - 6), 22, false,
                MenuStyle.Cream, TextAlign.MiddleLeft);
            var key = MenuStyle.Button(p, action + "Key", "-", UIPlace.At(Anchor.TopLeft, x + 210, y, 120, step - 6), null, MenuStyle.Slate, 20);
            var pad = MenuStyle.Button(p, action + "Pad", "-", UIPlace.At(Anchor.TopLeft, x + 340, y, 120, step - 6), null, MenuStyle.Slate, 20);
            key.OnClick.AddListener(controller.playClickSound);
            pad.OnClick.AddListener(controller.playClickSound);
            // Ties an action name to its two buttons and their captions. The "-" texts are
            // placeholders, and the listeners added here only play the click, so assigning an
            // input is left to the screen that holds these rows.
            screen.rows.Add(new RebindScreen.Row
            {
                Action = action, Keyboard = key, Pad = pad,
                KeyboardText = key.GetComponent<Caption>(), PadText = pad.GetComponent<Caption>(),
            });
        }
        screen.resetButton = MenuStyle.Button(p, "ResetBindings", "Reset to defaults", UIPlace.At(Anchor.Bottom, -150, 24, 260, 54), null, MenuStyle.Accent, 22);
        screen.closeButton = MenuStyle.Button(p, "CloseBindings", "Done", UIPlace.At(Anchor.Bottom, 150, 24, 200, 54), null, MenuStyle.Teal, 22);
        screen.resetButton.OnClick.AddListener(controller.playClickSound);
        screen.closeButton.OnClick.AddListener(controller.playClickSound);
        cover.Owner.SetActive(false);
        return cover.Owner;
    }

    /// <summary>An on/off control: an icon button whose first child is the "off" slash.</summary>
    static Button Switch(SceneObject window, string name, Sprite icon, float y, Action toggle, MainMenuController controller)
    {
        var b = MenuStyle.IconButton(window, name, icon, UIPlace.At(Anchor.TopRight, -36, y, 90, 60), null, MenuStyle.Teal);
        // The toggle is added ahead of the click sound, while Close or Low add the sound first. On
        // the sound switch this order decides whether the click meets the old setting or the new
        // one.
        b.OnClick.AddListener(toggle);
        b.OnClick.AddListener(controller.playClickSound);
        var off = Gui.Rect(b.Owner, "Off", UIPlace.Fill).Owner;
        var slash = off.AddComponent<Glyph>();
        slash.Sprite = IconArt.OffSlash();
        slash.Size = new Vector2(50, 50);
        // With the slash hidden the control reads as on, which is how each switch looks until the
        // stored setting is applied.
        off.SetActive(false);
        return b;
    }

    // ---------- covers ----------

    /// <summary>The cover the scene opens with (it carries the entry component); its child is the disclaimer.</summary>
    static SceneObject EntryCover(SceneObject canvas, out SceneObject disclaimer)
    {
        // Unlike the loading screen, this cover is left active, so it is visible as soon as the
        // scene is built. Its alpha of 0.8 lets the harbour show through.
        var cover = MenuStyle.Cover(canvas, "MenuIntro", new Color(0.05f, 0.07f, 0.11f, 0.8f));
        MenuStyle.Title(cover.Owner, "Title", UIPlace.At(Anchor.Center, 0, 60, 1100, 170), 96, TextAlign.MiddleCenter);
        var d = MenuStyle.Words(cover.Owner, "disclaimer",
            "All people, places and errands in this game are made up. Any likeness to real ones is a coincidence.",
            UIPlace.At(Anchor.Bottom, 0, 110, 900, 60), 20, false, MenuStyle.Muted, TextAlign.MiddleCenter);
        d.Wrap = true;
        // Handed out as a separate object so the entry component can control the notice apart from
        // the cover around it.
        disclaimer = d.Owner;
        return cover.Owner;
    }

    /// <summary>The menu's loading screen; its child "hints" rotates the tips.</summary>
    static SceneObject LoadingScreen(SceneObject canvas)
    {
        var screen = MenuStyle.Cover(canvas, "Loading", new Color(0.05f, 0.07f, 0.11f, 0.94f));
        var s = screen.Owner;
        MenuStyle.Title(s, "Title", UIPlace.At(Anchor.Center, 0, 90, 1000, 150), 80, TextAlign.MiddleCenter);
        MenuStyle.Spinner(s, "Spinner", "Loading...", UIPlace.At(Anchor.Center, 0, -60, 260, 56));

        var hints = Gui.Panel(s, hintLoading_Name, UIPlace.At(Anchor.Bottom, 0, 100, 940, 96), new Color(1, 1, 1, 0.06f), 16);
        hints.RaycastTarget = false;
        MenuStyle.Words(hints.Owner, "TipTag", "TIP", UIPlace.At(Anchor.Left, 24, 0, 70, 40), 22, true, MenuStyle.Accent);
        // The left inset of 110 clears the TIP tag, which ends at 24 + 70 = 94. The label starts
        // with the first hint, in step with the rotator's starting index of 0, so there is no
        // empty frame before the first change.
        var text = Gui.Label(hints.Owner, "HintText", Hints[0], UIPlace.Inset(110, 10, 30, 10), 24, MenuStyle.Cream, TextAlign.MiddleLeft);
        text.Wrap = true;
        var rotator = hints.Owner.AddComponent<hintLoading>();
        rotator.hints = Hints;
        // The rotator is given the label's object, not the caption component.
        rotator.hint_text = text.Owner;
        rotator.hintsIndex = 0;
        rotator.isLinear = true;

        // A native advert above the title while the level loads.
        var native = Gui.Rect(s, "NativeAd", UIPlace.At(Anchor.Top, 0, -30, 640, 120));
        native.Owner.AddComponent(new GameServices.NativeAdSlot { placeholderName = GameServices.AdPlacement.LoadingScene1 });

        // Hidden after the rotator and the advert slot are in place; the controller holds this
        // object in its loading field.
        s.SetActive(false);
        return s;
    }

    /// <summary>
    /// The advert test panel: each kind of advert on a button, and the line a paid-out video
    /// writes. Only a debug run opens it (F10 in the menu).
    /// </summary>
    static void AdvertTestPanel(World world, SceneObject keyHolder)
    {
        // Over everything else in the menu, on a cover of its own.
        var canvas = Gui.Canvas(world, "AdvertTestCanvas", SingleInstances.PanelSortOrder - 1);
        var o = MenuStyle.Cover(canvas.Owner, "CallAds", new Color(0.02f, 0.03f, 0.06f, 0.6f)).Owner;
        var ads = o.AddComponent<GameServices.CallAds>();
        var card = Gui.Panel(o, "Card", UIPlace.Center(330, 380), MenuStyle.Panel.WithAlpha(0.96f), 16);
        // From here on o is the card, so the heading and buttons land inside it. The cover is
        // reached only through ads.Owner, and that is the object hidden and handed to the key
        // listener at the end.
        o = card.Owner;
        MenuStyle.Words(o, "Heading", "Advert test (debug)", UIPlace.Band(true, 44, 10), 22, true, MenuStyle.Cream, TextAlign.MiddleCenter);
        // Buttons are 50 high and 58 apart, from 64 below the card's top to 288. The reward line
        // starts at 380 - 20 - 60 = 300, so a fifth button needs a taller card.
        MenuStyle.Button(o, "TestInterstitial", "Interstitial", UIPlace.At(Anchor.Top, 0, -64, 280, 50), ads.Interstitial, MenuStyle.Slate, 22);
        MenuStyle.Button(o, "TestRewarded", "Rewarded video", UIPlace.At(Anchor.Top, 0, -122, 280, 50), ads.Rewarded, MenuStyle.Slate, 22);
        MenuStyle.Button(o, "TestBanner", "Banner", UIPlace.At(Anchor.Top, 0, -180, 280, 50), ads.Banner, MenuStyle.Slate, 22);
        MenuStyle.Button(o, "TestBigBanner", "Big banner", UIPlace.At(Anchor.Top, 0, -238, 280, 50), ads.BigBanner, MenuStyle.Slate, 22);
        ads.rewardText = Gui.Label(o, "RewardText", "", UIPlace.At(Anchor.Bottom, 0, 20, 300, 60), 20, MenuStyle.Accent, TextAlign.MiddleCenter);
        ads.Owner.SetActive(false);
        // The key listener goes on the controller's object because the panel itself starts hidden,
        // and a component on a hidden object could not be relied on to notice the key that opens
        // it.
        keyHolder.AddComponent(new GameServices.DebugPanelKey { panel = ads.Owner });
    }

    /// <summary>
    /// Takes the shared object name, so code that looks the hint panel up by ObjectNames.Hints
    /// keeps finding it if the name changes.
    /// </summary>
    const string hintLoading_Name = ObjectNames.Hints;
}
