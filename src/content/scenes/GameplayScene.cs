/*
 * Sets up the gameplay world and defers each level's construction until its table entry is used.
 * Build creates the controller, the shared canvas and a table in which index i stands for level i
 * + 1, storing in each available entry a callback to Play. Play then builds that level, connects
 * its GameManager and player to the shared interface, and records the result in the entry.
 */
using ShadowErrands.Content.UI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// The gameplay scene: the level table, the interface every level shares, and the one level being
/// played, built when the table activates it.
/// </summary>
public static class GameplayScene
{
    /// <summary>
    /// SingleInstances is ensured before anything else is created, and the controller exists before
    /// the canvas because GameplayCanvas.Build takes it as an argument.
    /// </summary>
    public static void Build(World world)
    {
        SingleInstances.Ensure(world);
        var controllerObj = world.CreateObject("ControllerScript");
        var controller = controllerObj.AddComponent<ControllerScript>();
        var capture = controllerObj.AddComponent<Effects.CaptureScreen>();
        var (ui, controls) = GameplayCanvas.Build(world, controller);
        var canvas = world.Find(GameplayCanvas.ObjectName);
        if (canvas != null) capture.savedNotice = MenuStyle.ScreenshotNotice(canvas);

        var registry = LevelRegistry.Of(world);
        // Sized by the highest level number and not by how many levels exist, so gaps keep their
        // index. If the highest is 5 and level 3 is missing, table[2] is an entry without a build
        // callback.
        var table = new ControllerScript.levels[registry.HighestNumber];
        for (int i = 0; i < table.Length; i++)
        {
            var definition = registry.Get(i + 1);
            // A number whose level is not made yet keeps an empty entry.
            table[i] = new ControllerScript.levels();
            // The callback only captures its arguments here. The definition is declared inside the
            // loop, so each entry keeps its own level.
            if (definition != null) table[i].build = entry => Play(world, definition, entry, ui, controls);
        }
        controller._levelNo = table;
    }

    /// <summary>Builds the level and hands it the shared interface and controls.</summary>
    static void Play(World world, LevelDefinition definition, ControllerScript.levels entry, GameplayUI.UIController ui,
        GameplayCanvas.Controls controls)
    {
        var root = definition.Build(world);
        // The search includes inactive objects. Both lookups come before any shared control is
        // changed, so a level lacking either part fails without leaving the interface half
        // updated.
        var manager = root.GetComponentInChildren<GameManager>(true)
            ?? throw new InvalidOperationException($"level {definition.Number} has no {GameManager.ObjectName}");
        var script = root.GetComponentInChildren<PlayerScript>(true)
            ?? throw new InvalidOperationException($"level {definition.Number} has no player");

        manager.uicontroller = ui;
        if (manager.allowTimer) manager.timertext = controls.Timer;
        ui.gm = manager;
        controls.IntroTitle.Value = $"{definition.Number}. {definition.Title}";
        controls.IntroGoal.Value = definition.Goal;
        controls.LevelName.Value = controls.IntroTitle.Value;
        // Set to true or false explicitly, because the box belongs to the shared canvas and not to
        // the level.
        controls.TimerBox.SetActive(manager.allowTimer);
        controls.Enemies.Value = GameManager.FormatEnemies(0, manager.levelEnemies);
        controls.EnemiesBox.SetActive(manager.levelEnemies > 0);

        script.BindControls(new PlayerControls
        {
            Attack = controls.Attack, SpecialAttack = controls.SpecialAttack, Crouch = controls.Crouch,
            SwitchMelee = controls.SwitchMelee, SwitchGun = controls.SwitchGun, SwitchThrowable = controls.SwitchThrowable,
            GunMode = controls.GunMode, MeleeAttack = controls.MeleeAttack, Fire = controls.Fire, Throw = controls.Throw,
            Carry = controls.Carry,
        });
        var character = script.GetComponent<ThirdPersonController>();
        // Only players with a ThirdPersonController on the same object get this HUD.
        if (character != null) ControllerHud.Create(controls.Hud, character);

        // Filled in last, so the entry refers to a level only once its wiring has succeeded.
        entry._go_level = root;
        entry._gm = manager;
    }
}
