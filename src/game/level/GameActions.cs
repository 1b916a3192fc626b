using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// The game's input actions beside the engine's own, and the default bindings of the whole table.
/// The action names are the stored form of the "KeyBindings" preference and must not change.
/// </summary>
public static class GameActions
{
    public const string Attack = "Attack", SpecialAttack = "SpecialAttack", Interact = "Interact", Carry = "Carry";
    public const string Fire = "Fire", Throw = "Throw";
    public const string SwitchMelee = "SwitchMelee", SwitchGun = "SwitchGun", SwitchThrowable = "SwitchThrowable";
    public const string GunMode = "GunMode", Pause = "Pause", Inventory = "Inventory";
    /// <summary>Held, the key prompts show every control instead of the few that matter now.</summary>
    public const string ShowControls = "ShowControls";
    /// <summary>Pages a conversation or point text and confirms its end.</summary>
    public const string Talk = "Talk";
    public const string Buy = "Buy", Screenshot = "Screenshot";
    /// <summary>Gets into or out of a vehicle, or picks its lock.</summary>
    public const string EnterExit = "EnterExit";

    /// <summary>Keyboard, mouse and gamepad for every action, in the order the preference is written.</summary>
    public static InputBindings CreateDefaults() => new InputBindings()
        .Define(InputActions.MoveUp, Key.W, Key.Up)
        .Define(InputActions.MoveDown, Key.S, Key.Down)
        .Define(InputActions.MoveLeft, Key.A, Key.Left)
        .Define(InputActions.MoveRight, Key.D, Key.Right)
        .Define(InputActions.Run, Key.LeftShift, Key.RightShift, PadButton.LeftStick)
        .Define(InputActions.Crouch, Key.C, PadButton.RightStick)
        .Define(Attack, Key.J, MouseButton.Left, PadButton.West)
        .Define(SpecialAttack, Key.K, PadButton.North)
        .Define(Interact, Key.E, PadButton.RightBumper)
        .Define(Carry, Key.F, PadButton.LeftBumper)
        .Define(InputActions.Jump, Key.Space, PadButton.South)
        .Define(Fire, Key.L, PadButton.RightTrigger)
        .Define(Throw, Key.G, PadButton.LeftTrigger)
        .Define(SwitchMelee, Key.D1, PadButton.DPadLeft)
        .Define(SwitchGun, Key.D2, PadButton.DPadUp)
        .Define(SwitchThrowable, Key.D3, PadButton.DPadRight)
        .Define(GunMode, Key.Q, PadButton.DPadDown)
        // The pad pauses with Start (the back key of a running level); its Select shows every control.
        .Define(Pause, Key.P)
        .Define(Inventory, Key.I)
        .Define(InputActions.Back, Key.Escape, PadButton.East, PadButton.Start)
        .Define(Talk, Key.Enter, Key.E, PadButton.South)
        // The shop panel and an interactable are never offered in the same place, so they share the bumper.
        .Define(Buy, Key.B, PadButton.RightBumper)
        // The pads we read have no share button.
        .Define(Screenshot, Key.F12)
        // Car doors stand apart from shop points and interactables, so the bumper serves them too.
        .Define(EnterExit, Key.R, PadButton.RightBumper)
        .Define(ShowControls, Key.F1, PadButton.Select)
        .FixEngineInputs()
        // Enter starts every level from its intro panel; an action on it would fire at the same time.
        .Fix(Key.Enter, "starts levels and presses the menus' controls", Talk)
        .Fix(Key.F12, "takes a screenshot", Screenshot);

    /// <summary>Gives a world the game's action table; call as the world is made, before any control.</summary>
    public static void Install(World world) => world.UseInputDefaults(CreateDefaults());
}
