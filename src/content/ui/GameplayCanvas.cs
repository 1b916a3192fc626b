using System.Numerics;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

/// <summary>
/// The gameplay scene's interface: heads-up texts, the shared on-screen controls, the level title,
/// intro, pause, end, fade and inventory panels, all wired into the <see cref="UIController"/>.
/// </summary>
public static partial class GameplayCanvas
{
    public const string ObjectName = "GameplayCanvas";
    // The menus' palette, so a panel in play looks like the screens around it: the main action in the
    // accent, a second one in teal, dismissing in slate.
    public static readonly Color Accent = Scenes.MenuStyle.Accent;
    public static readonly Color Card = Scenes.MenuStyle.PanelLight with { A = 1f };
    static readonly Color Backdrop = new(0.01f, 0.02f, 0.04f, 0.6f);
    public static readonly Color Good = Scenes.MenuStyle.Accent;
    public static readonly Color Bad = Scenes.MenuStyle.Slate;
    public static readonly Color Neutral = Scenes.MenuStyle.Teal;
    static readonly Color ControlTint = new(1, 1, 1, 0.28f);

    /// <summary>The controls that only act with a level running, for the controller relays to bind.</summary>
    public sealed class Controls
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: the fields are really null until Build
        /// assigns them, and LevelName and Prompts are set last, by BuildDesktop. Code called
        /// during Build must not read a field before its turn.
        /// </summary>
        public TouchStick Stick = null!;
        public ControlButton Run = null!, Crouch = null!, Interact = null!, Hold = null!, Pause = null!, Inventory = null!;
        public ControlButton Attack = null!, SpecialAttack = null!, MeleeAttack = null!, Fire = null!, Throw = null!, Carry = null!;
        public ControlButton SwitchMelee = null!, SwitchGun = null!, SwitchThrowable = null!, GunMode = null!;
        /// <summary>The heads-up display's parent for the player's health bar.</summary>
        public SceneObject Hud = null!;
        public Text Enemies = null!;
        public SceneObject EnemiesBox = null!;
        /// <summary>Where later actions (attack, throw...) put their buttons.</summary>
        public UIRect ActionCluster = null!;
        public Button IntroPlay = null!;
        /// <summary>The intro panel's title and goal, written by the level being played.</summary>
        public Text IntroTitle = null!, IntroGoal = null!;
        /// <summary>The timer label; its box stays hidden unless the level has a timer.</summary>
        public Text Timer = null!;
        public SceneObject TimerBox = null!;
        /// <summary>The level's name under its title at the start.</summary>
        public Text LevelName = null!;
        /// <summary>The key and pad prompts for the controls.</summary>
        public PromptRow Prompts = null!;
    }

    public static (UIController ui, Controls controls) Build(World world, ControllerScript controller)
    {
        var canvas = Gui.Canvas(world, ObjectName, sortOrder: 10);
        var uiObj = world.CreateObject(UIController.ObjectName);
        var ui = uiObj.AddComponent<UIController>();
        uiObj.AddComponent<AudioSource>().PlayOnAwake = false;
        ui.buttonPress = ProceduralSounds.Get(SoundKind.UiClick);

        var c = new Controls();

        // ----- in-level interface: HUD texts and the on-screen controls -----
        var inGame = Gui.Rect(canvas, "InGameUI", UIPlace.Fill);
        ui.InGameUI = inGame.Owner;

        var hud = Gui.Rect(inGame, "HUD", UIPlace.Fill);
        var cashBox = Gui.Panel(hud, "CashBox", UIPlace.At(Anchor.TopLeft, 109, -70, 170, 46), Card, 12);
        Gui.Panel(cashBox, "CoinIcon", UIPlace.At(Anchor.Left, 12, 0, 26, 26), Accent, 13);
        ui.cash_text_UI = Gui.Label(cashBox, "Cash", "500$", UIPlace.Inset(46, 0, 10, 0), 26, Color.White, TextAlign.MiddleLeft).Owner;

        var enemyBox = Gui.Panel(hud, "EnemiesBox", UIPlace.At(Anchor.TopLeft, 289, -70, 150, 46), Card, 12);
        Gui.Label(enemyBox, "Icon", "KO", UIPlace.At(Anchor.Left, 10, 0, 36, 30), 18, Accent);
        ui.people_text_UI = Gui.Label(enemyBox, "Enemies", "0 / 0", UIPlace.Inset(50, 0, 10, 0), 24, Color.White, TextAlign.MiddleLeft).Owner;

        var pickBox = Gui.Panel(hud, "LockPickBox", UIPlace.At(Anchor.TopLeft, 444, -70, 110, 46), Card, 12);
        Gui.Label(pickBox, "Icon", "PICK", UIPlace.At(Anchor.Left, 8, 0, 44, 30), 15, Accent);
        ui.lockPick_Count_UI = Gui.Label(pickBox, "LockPicks", "0", UIPlace.Inset(54, 0, 8, 0), 24, Color.White, TextAlign.MiddleLeft).Owner;

        // The counters a level uses, side by side from the left with no gap where one is hidden.
        var counters = hud.Owner.AddComponent<PackedRow>();
        counters.Start = 109;
        counters.Items.Add(cashBox.Owner.Rect()!);
        counters.Items.Add(enemyBox.Owner.Rect()!);
        counters.Items.Add(pickBox.Owner.Rect()!);

        var timerBox = Gui.Panel(hud, "TimerBox", UIPlace.At(Anchor.Top, 0, -20, 130, 50), Card, 14);
        var timerText = Gui.Label(timerBox, "Timer", "--:--", UIPlace.Fill, 30, Color.White);
        timerBox.Owner.SetActive(false);
        // The errand under the timer: what to do now and how far along it is.
        var errandBox = Gui.Panel(hud, "ErrandLineBox", UIPlace.At(Anchor.Top, 0, -128, 720, 40), Card.WithAlpha(0.82f), 14);
        errandBox.RaycastTarget = false;
        var errandText = Gui.Label(errandBox, "ErrandLine", "", UIPlace.Inset(16, 0, 16, 0), 22, Color.White);
        var errandHud = hud.Owner.AddComponent<ErrandHud>();
        errandHud.line = errandText;
        errandHud.lineBox = errandBox.Owner;
        errandHud.ui = ui;

        var ammo = Gui.Label(hud, "GunAmmo", "", UIPlace.At(Anchor.BottomRight, -330, 250, 110, 30), 22, Color.White);
        ui.gunAmmo_Count_UI = ammo;
        var throws = Gui.Label(hud, "ThrowCount", "", UIPlace.At(Anchor.BottomRight, -330, 280, 110, 30), 22, Color.White);
        ui.throw_Count_UI = throws;

        var blocked = Gui.Panel(hud, "BlockedArea", UIPlace.At(Anchor.Top, 0, -178, 520, 56), new Color(0.6f, 0.15f, 0.12f, 0.9f), 14);
        Gui.Label(blocked, "Text", "You can't go that way.", UIPlace.Fill, 26);
        blocked.Owner.SetActive(false);
        ui.blockedAreaText = blocked.Owner;
        BuildShopPanel(ui, inGame);

        // The shared controls: stick on the left, actions on the right.
        var controls = Gui.Rect(inGame, "Controls", UIPlace.Fill);
        ui.controls = controls.Owner;
        c.Stick = Gui.Stick(controls, "MoveStick", UIPlace.At(Anchor.BottomLeft, 40, 50, 230, 230));
        // Run and crouch keys are read by the character controller itself (Shift held runs, C toggles
        // crouching), so these two buttons answer touches and clicks only.
        c.Run = Gui.Control(controls, "RunButton", "RUN", UIPlace.At(Anchor.BottomLeft, 296, 50, 86, 86), null, null, ControlTint);
        c.Run.OnPress.AddListener(controller.WalkRun);
        c.Crouch = Gui.Control(controls, "CrouchButton", "CROUCH", UIPlace.At(Anchor.BottomLeft, 296, 152, 86, 86), null, null, ControlTint);

        var cluster = Gui.Rect(controls, "ActionCluster", UIPlace.At(Anchor.BottomRight, -190, 190, 360, 360));
        c.ActionCluster = cluster;
        c.Interact = Gui.Control(cluster, "InteractionButton", "USE", UIPlace.At(Anchor.Center, -20, 150, 110, 110), GameActions.Interact,
            null, new Color(0.3f, 0.75f, 0.45f, 0.75f));
        c.Interact.OnClick.AddListener(controller.InteractWithObj);
        ui.InteractionButton = c.Interact.Owner;
        // Both show while an interactable is in reach; a table needs the hold, anything else the press.
        c.Hold = Gui.Control(c.Interact.Owner, "HoldButton", "HOLD", UIPlace.At(Anchor.Center, -125, -30, 96, 96), InputActions.Jump,
            null, new Color(0.3f, 0.55f, 0.85f, 0.75f));
        c.Hold.OnPress.AddListener(() => controller.InteracteWithObj_Lb(true));
        c.Hold.OnRelease.AddListener(() => controller.InteracteWithObj_Lb(false));
        c.Interact.Owner.SetActive(false);

        var fight = new Color(0.9f, 0.35f, 0.25f, 0.7f);
        var strike = new Color(0.95f, 0.6f, 0.15f, 0.75f);
        c.Attack = Gui.Control(cluster, "AttackButton", "PUNCH", UIPlace.At(Anchor.Center, 60, -40, 130, 130), GameActions.Attack, null, fight);
        c.MeleeAttack = Gui.Control(cluster, "MeleeAttackButton", "SWING", UIPlace.At(Anchor.Center, 60, -40, 130, 130), GameActions.Attack, null, fight);
        c.SpecialAttack = Gui.Control(cluster, "SpecialAttackButton", "TAKE\nDOWN", UIPlace.At(Anchor.Center, -85, -95, 104, 104), GameActions.SpecialAttack, null, strike);
        c.Fire = Gui.Control(cluster, "FireButton", "FIRE", UIPlace.At(Anchor.Center, -95, 35, 100, 100), GameActions.Fire, null, fight);
        c.Throw = Gui.Control(cluster, "ThrowButton", "THROW", UIPlace.At(Anchor.Center, 125, -150, 84, 84), GameActions.Throw, null, ControlTint);
        c.Carry = Gui.Control(cluster, "CarryButton", "CARRY", UIPlace.At(Anchor.Center, 115, 150, 96, 96), GameActions.Carry, null,
            new Color(0.45f, 0.35f, 0.8f, 0.75f));
        var switches = Gui.Rect(controls, "WeaponSwitches", UIPlace.At(Anchor.Bottom, 90, 48, 360, 70));
        c.SwitchMelee = Gui.Control(switches, "SwitchMelee", "MELEE", UIPlace.At(Anchor.Center, -120, 0, 76, 60), GameActions.SwitchMelee, null, ControlTint);
        c.SwitchGun = Gui.Control(switches, "SwitchGun", "GUN", UIPlace.At(Anchor.Center, -40, 0, 76, 60), GameActions.SwitchGun, null, ControlTint);
        c.SwitchThrowable = Gui.Control(switches, "SwitchThrowable", "THROW", UIPlace.At(Anchor.Center, 40, 0, 76, 60), GameActions.SwitchThrowable, null, ControlTint);
        c.GunMode = Gui.Control(switches, "GunMode", "AIM", UIPlace.At(Anchor.Center, 120, 0, 76, 60), GameActions.GunMode, null, ControlTint);
        // Rounds show on the buttons that use them.
        ammo.Owner.Transform.SetParent(c.Fire.Owner.Transform, false);
        ammo.Owner.GetComponent<UIRect>()!.Apply(UIPlace.At(Anchor.Bottom, 0, -16, 120, 28));
        throws.Owner.Transform.SetParent(c.Throw.Owner.Transform, false);
        throws.Owner.GetComponent<UIRect>()!.Apply(UIPlace.At(Anchor.Top, 0, 16, 120, 28));
        c.Crouch.OnClick.AddListener(() => ToggleCrouch(controller));
        c.Hud = hud.Owner;
        ui.hiddenDuringCutScenes = new[] { hud.Owner };
        BuildCarry(hud.Owner, c, controller);

        BuildDoorPanel(inGame);

        c.Pause = Gui.Control(inGame, "PauseButton", "II", UIPlace.At(Anchor.TopLeft, 56, -140, 64, 64), GameActions.Pause,
            ui.PauseGame, new Color(0.1f, 0.12f, 0.16f, 0.8f));
        c.Inventory = Gui.Control(controls, "InventoryButton", "BAG", UIPlace.At(Anchor.TopLeft, 56, -214, 64, 64), GameActions.Inventory,
            ui.OpenCloseInventory, new Color(0.1f, 0.12f, 0.16f, 0.8f));

        // Hold-interaction progress bar.
        var barBg = Gui.Panel(inGame, "LB_LoadingBarBG", UIPlace.At(Anchor.Center, 0, -120, 420, 34), Card, 10);
        var bar = Gui.Panel(barBg, "LB_LoadingBar", UIPlace.Inset(5), Good, 7);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        Gui.Label(barBg, "Text", "Working...", UIPlace.At(Anchor.Top, 0, 26, 300, 28), 22);
        barBg.Owner.SetActive(false);
        ui.LB_LoadingBarBG = barBg.Owner;
        ui.LB_LoadingBarImage = bar;

        // Vehicle controls, shown by vehicles when the player drives.
        var vehicle = Gui.Rect(canvas, "VehicleControls", UIPlace.Fill);
        ui.vehicleControls = vehicle.Owner;
        ui.steerUI_Car = Gui.Rect(vehicle, "SteeringControls", UIPlace.Fill).Owner;
        ui.buttonUI_Car = Gui.Rect(vehicle, "ButtonControls", UIPlace.Fill).Owner;
        ui.buttonUI_Car.SetActive(false);
        vehicle.Owner.SetActive(false);
        ui.EnterCarDoor_UI = Gui.Control(inGame, "EnterCarButton", "ENTER", UIPlace.At(Anchor.Right, -120, 60, 110, 70), null, null,
            new Color(0.25f, 0.5f, 0.85f, 0.85f)).Owner;
        ui.EnterCarDoor_UI.SetActive(false);
        ui.ExitCarDoor_UI = Gui.Control(canvas, "ExitCarButton", "EXIT", UIPlace.At(Anchor.Right, -120, 60, 110, 70), null, null,
            new Color(0.25f, 0.5f, 0.85f, 0.85f)).Owner;
        ui.ExitCarDoor_UI.SetActive(false);
        ui.LockPick_UI = Gui.Control(inGame, "LockPickButton", "PICK LOCK", UIPlace.At(Anchor.Right, -120, -30, 150, 70), null, null,
            new Color(0.85f, 0.55f, 0.2f, 0.85f)).Owner;
        ui.LockPick_UI.SetActive(false);

        // ----- panels -----
        var fade = Gui.Panel(canvas, "FadePanel", UIPlace.Fill, Color.Black);
        fade.WithPanelTween(fade: true, duration: 0.6f);
        ui.FadePanel = fade.Owner;   // starts shown: the opening toggles it away
        BuildCutSceneControls(canvas, ui);

        var title = Gui.Label(canvas, "LevelTitle", "Level", UIPlace.At(Anchor.Center, 0, 120, 700, 110), 84, Color.White);
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        title.WithPanelTween(growFrom: 0.4f, fade: true, duration: 0.5f);
        title.Owner.AddComponent<AudioSource>().PlayOnAwake = false;
        title.Owner.GetComponent<AudioSource>()!.Clip = ProceduralSounds.Get(SoundKind.Whoosh);
        title.Owner.SetActive(false);
        ui.levelTitle = title.Owner;

        var intro = Card_(canvas, "Tutorial_Intro_Panel", 720, 380);
        c.IntroTitle = Heading(intro, "Title", "", UIPlace.At(Anchor.Top, 0, -50, 640, 60), 44, Accent);
        c.IntroGoal = Gui.Label(intro, "Goal", "", UIPlace.Inset(50, 100, 50, 120), 28, Color.White);
        c.IntroGoal.Wrap = true;
        c.IntroPlay = PanelButton(intro, "PlayButton", "LET'S GO", UIPlace.At(Anchor.Bottom, 0, 60, 260, 72), ui.CloseIntroPanel, Good, 32);
        intro.Owner.GetComponent<FocusPanel>()!.FirstFocus = c.IntroPlay;
        intro.WithPanelTween(growFrom: 0.6f, fade: true, duration: 0.4f);
        intro.Owner.SetActive(false);
        ui.Tutorial_Intro_Panel = intro.Owner;

        var pause = Card_(canvas, "PausePanel", 520, 540);
        Heading(pause, "Title", "Paused", UIPlace.At(Anchor.Top, 0, -55, 400, 60), 52, Color.White);
        pause.Owner.GetComponent<FocusPanel>()!.FirstFocus =
            PanelButton(pause, "ResumeButton", "RESUME", UIPlace.At(Anchor.Center, 0, 40, 320, 70), ui.ResumeGame, Good, 30);
        PanelButton(pause, "RestartButton", "RESTART", UIPlace.At(Anchor.Center, 0, -45, 320, 70), ui.Restart, Neutral, 30);
        PanelButton(pause, "MainMenuButton", "MAIN MENU", UIPlace.At(Anchor.Center, 0, -130, 320, 70), ui.GoToMainMenu, Bad, 30);
        pause.WithPanelTween(slideFrom: new Vector2(0, -700), duration: 0.35f);
        pause.Owner.SetActive(false);
        ui.PausePanel = pause.Owner;
        PanelButton(pause, "SaveReplayButton", "SAVE REPLAY", UIPlace.At(Anchor.TopLeft, 20, -22, 150, 44), ui.SaveReplay, Neutral, 18);
        RewardedVideoButton(world, pause);
        QuitGameButton(world, pause);

        var success = Card_(canvas, "LevelCompletePanel", 660, 584);
        Heading(success, "Title", "Errand Complete!", UIPlace.At(Anchor.Top, 0, -55, 600, 70), 56, Good);
        // The thanks comes a beat after the title.
        var thanks = Gui.Rect(success, "RewardLine", UIPlace.At(Anchor.Top, 0, -112, 600, 36));
        thanks.Owner.AddComponent<UIAnim.OpenDelay>();
        Gui.Label(thanks, "Reward", "The neighbours owe you one.", UIPlace.Fill, 26, Color.White);
        ui.winCoinsText = Gui.Label(success, "Coins", "", UIPlace.At(Anchor.Top, 0, -154, 600, 40), 30, Accent);
        ui.runStarsText = Gui.Label(success, "RunStars", "", UIPlace.At(Anchor.Top, 0, -198, 600, 56), 50, Accent);
        ui.runFiguresText = Gui.Label(success, "RunFigures", "", UIPlace.At(Anchor.Top, 0, -262, 600, 70), 24, Color.White);
        success.Owner.GetComponent<FocusPanel>()!.FirstFocus = PanelButton(success, "NextLevelButton", "NEXT ERRAND",
            UIPlace.At(Anchor.Bottom, 0, 116, 340, 74), ui.LoadNextLevel, Good, 30);
        PanelButton(success, "RestartButton", "PLAY AGAIN", UIPlace.At(Anchor.Bottom, -120, 34, 220, 64), ui.Restart, Neutral, 26);
        PanelButton(success, "MainMenuButton", "MAIN MENU", UIPlace.At(Anchor.Bottom, 120, 34, 220, 64), ui.GoToMainMenu, Bad, 26);
        success.WithPanelTween(growFrom: 0.5f, fade: true, duration: 0.45f);
        success.Owner.SetActive(false);
        ui.LevelCompletePanel = success.Owner;

        var failed = Card_(canvas, "LevelFailedPanel", 660, 480);
        // Slate is the dismissing buttons' colour and all but vanishes on the card's face.
        Heading(failed, "Title", "Errand Failed", UIPlace.At(Anchor.Top, 0, -55, 600, 70), 56, Scenes.MenuStyle.Muted);
        ui.failReasonText = Gui.Label(failed, "Reason", "", UIPlace.At(Anchor.Top, 0, -115, 600, 40), 30, Color.White);
        ui.failHintText = Gui.Label(failed, "Hint", "", UIPlace.At(Anchor.Top, 0, -150, 580, 80), 24, new Color(1, 1, 1, 0.8f));
        ui.failHintText.Wrap = true;
        failed.Owner.GetComponent<FocusPanel>()!.FirstFocus = PanelButton(failed, "RestartButton", "TRY AGAIN",
            UIPlace.At(Anchor.Bottom, 0, 130, 340, 74), ui.Restart, Good, 30);
        PanelButton(failed, "MainMenuButton", "MAIN MENU", UIPlace.At(Anchor.Bottom, 0, 46, 260, 64), ui.GoToMainMenu, Bad, 26);
        failed.WithPanelTween(growFrom: 0.5f, fade: true, duration: 0.45f);
        failed.Owner.SetActive(false);
        ui.LevelFailedPanel = failed.Owner;

        var inventory = Card_(canvas, "InventoryPanel", 760, 420, ui.OpenCloseInventory);
        Heading(inventory, "Title", "Inventory", UIPlace.At(Anchor.Top, 0, -45, 400, 50), 40, Color.White);
        ui.noWeaponImage = EmptySlotSprite();
        var details = new Image?[3];
        string[] slotNames = { "Melee", "Ranged", "Throwable" };
        for (int i = 0; i < 3; i++)
        {
            // The slot's name sits inside it, along its foot, well clear of CLOSE below.
            var slot = Gui.Panel(inventory, slotNames[i] + "Slot", UIPlace.At(Anchor.Center, -230 + i * 230, 20, 190, 200), new Color(1, 1, 1, 0.08f), 16);
            Gui.Label(slot, "Label", slotNames[i], UIPlace.At(Anchor.Bottom, 0, 6, 190, 30), 22, new Color(1, 1, 1, 0.8f));
            var pic = Gui.Image(slot, "Detail", UIPlace.Inset(20, 20, 20, 40), ui.noWeaponImage);
            details[i] = pic;
        }
        ui.Detail_Section = details;
        PanelButton(inventory, "CloseButton", "CLOSE", UIPlace.At(Anchor.Bottom, 0, 50, 220, 60), ui.OpenCloseInventory, Neutral, 26);
        inventory.WithPanelTween(slideFrom: new Vector2(0, -700), duration: 0.35f);
        inventory.Owner.SetActive(false);
        ui.InventoryPanel = inventory.Owner;
        // The key that opened a card closes it again.
        ui.PausePanel!.GetComponent<FocusPanel>()!.PassControls.Add(c.Pause);
        ui.InventoryPanel!.GetComponent<FocusPanel>()!.PassControls.Add(c.Inventory);

        BuildVehicleControls(ui, canvas);
        BuildConversationPanels(canvas.Owner, controller);

        c.Enemies = ui.people_text_UI.GetComponent<Text>()!;
        c.EnemiesBox = enemyBox.Owner;
        c.Timer = timerText;
        c.TimerBox = timerBox.Owner;
        BuildDesktop(world, canvas, c, fade, title, vehicle.Owner, ui.LockPick_UI);
        errandHud.prompts = c.Prompts;
        return (ui, c);
    }

    static void ToggleCrouch(ControllerScript controller)
    {
        // Either the game manager or its player may be missing, in which case the press does
        // nothing. A busy player also keeps the current stance.
        var c = controller.gameManager?.PlayerController;
        if (c != null && !c.IsBusy) c.IsCrouching = !c.IsCrouching;
    }

    /// <summary>
    /// A modal card: opaque, over a dim that covers the whole screen and takes the pointer, so nothing
    /// under it shows through or can be pressed; it owns the keys while it is on top.
    /// </summary>
    static Image Card_(Component parent, string name, float w, float h, Action? back = null)
    {
        // The card's own picture is clear: the dim comes first among its children, so it opens, closes and fades
        // with the card and reaches far past any screen, and the card's face is drawn over it.
        var card = Gui.Panel(parent, name, UIPlace.Center(w, h), Color.Clear, 22);
        Gui.Panel(card, "Backdrop", UIPlace.Inset(-4000), Backdrop);
        Gui.Panel(card, "Face", UIPlace.Fill, Card, 22).RaycastTarget = false;
        Gui.Panel(card, "Stripe", UIPlace.Band(true, 8), Accent, 4).RaycastTarget = false;
        card.Owner.AddComponent<FocusPanel>().Back = back;
        return card;
    }

    /// <summary>A card's button, in the menus' look.</summary>
    public static Button PanelButton(Component parent, string name, string text, UIPlace place, Action? onClick, Color color,
        float fontSize) => Scenes.MenuStyle.Styled(Gui.Button(parent, name, text, place, onClick, color, fontSize));

    /// <summary>A card's heading, in the menus' caption look.</summary>
    public static Text Heading(Component parent, string name, string text, UIPlace place, float size, Color color,
        TextAlign align = TextAlign.MiddleCenter) => Scenes.MenuStyle.Emphasise(Gui.Label(parent, name, text, place, size, color, align));

    static Sprite? _emptySlot;

    /// <summary>A dashed square: the picture of an empty weapon slot.</summary>
    public static Sprite EmptySlotSprite()
    {
        // Slots and later callers receive the same instance, so drawing into the returned sprite
        // would change the picture everywhere it is shown.
        if (_emptySlot != null) return _emptySlot;
        const int n = 64;
        var s = new Sprite("EmptySlot", n, n);
        var line = new Color(1, 1, 1, 0.5f);
        for (int i = 0; i < n; i++)
        {
            // Integer division cuts the side into runs of 6: pixels 0 to 5 are drawn, 6 to 11
            // skipped, and so on. With n = 64 the last run, 60 to 63, is drawn too, so dashes meet
            // at all four corners.
            bool dash = (i / 6) % 2 == 0;
            if (!dash) continue;
            for (int t = 0; t < 3; t++)
            {
                // One pass draws all four sides at once, three pixels thick: for t = 0, 1, 2 the
                // far edges use 63, 62 and 61.
                s.SetPixel(i, t, line); s.SetPixel(i, n - 1 - t, line);
                s.SetPixel(t, i, line); s.SetPixel(n - 1 - t, i, line);
            }
        }
        return _emptySlot = s;
    }
}
