using ShadowErrands.Content.Levels;
using ShadowErrands.Content.UI;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Content.Scenes;

/// <summary>
/// The gameplay scene: every level as an inactive root, the level table that activates the chosen
/// one, and the interface they share.
/// </summary>
public static class GameplayScene
{
    /// <summary>The levels this build can play, in order; entry i is level i + 1.</summary>
    public static readonly Func<World, LevelCast>[] Levels = { Level1.Build, Level2.Build };

    public static void Build(World world)
    {
        var controllerObj = world.CreateObject("ControllerScript");
        var controller = controllerObj.AddComponent<ControllerScript>();

        int playing = Math.Clamp(GameManager.LevelNo, 1, Levels.Length);
        var info = LevelCatalog.Get(playing);
        var (ui, controls) = GameplayCanvas.Build(world, controller, $"{playing}. {info.Title}", info.Goal);

        var table = new ControllerScript.levels[Levels.Length];
        for (int i = 0; i < Levels.Length; i++)
        {
            var cast = Levels[i](world);
            cast.Manager.uicontroller = ui;
            if (cast.Manager.allowTimer) cast.Manager.timertext = controls.Timer;
            table[i] = new ControllerScript.levels { _go_level = cast.Root, _gm = cast.Manager };
            cast.Script.BindControls(new PlayerControls
            {
                Attack = controls.Attack, SpecialAttack = controls.SpecialAttack, Crouch = controls.Crouch,
                SwitchMelee = controls.SwitchMelee, SwitchGun = controls.SwitchGun, SwitchThrowable = controls.SwitchThrowable,
                GunMode = controls.GunMode, MeleeAttack = controls.MeleeAttack, Fire = controls.Fire, Throw = controls.Throw,
                Carry = controls.Carry,
            });
            cast.Script.BindRangedControls(new PlayerControls { Fire = controls.Fire, Throw = controls.Throw });
            if (i + 1 == playing)
            {
                ControllerHud.Create(controls.Hud, cast.PlayerParts.Controller);
                controls.TimerBox.SetActive(cast.Manager.allowTimer);
                controls.Enemies.Value = GameManager.FormatEnemies(0, cast.Manager.levelEnemies);
                controls.EnemiesBox.SetActive(cast.Manager.levelEnemies > 0);
                ui.gm = cast.Manager;
            }
        }
        controller._levelNo = table;
    }
}
