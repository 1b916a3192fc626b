/*
 * Plays level 1 with scripted input and checks the pistol from pressing gun mode to a thug's
 * death. One test hands the fixture a coroutine that walks, draws and fires; the other presses the
 * action itself and steps the world by hand. Both give the player the pistol before entering gun
 * mode.
 */
using ShadowErrands.Level;
using System.Collections;
using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Npc;
using ShadowErrands.Platform;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Playthrough;

public class PistolTests
{
    [Fact]
    public void With_a_pistol_in_gun_mode_holding_fire_shoots_the_nearest_thug_down()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var kit = RangedLoadout.Of(f.World.FindObjectOfType<PlayerScript>()!)!;
        RangedLoadout.Give(kit.Pistol);
        // Read after the pistol is given, so only rounds spent during the play can lower it.
        int before = kit.Pistol.roundLeft;
        // The target is the thug with the lowest X, whatever its distance from the player.
        var thug = f.World.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(t => t.Transform.Position.X).First();
        f.Play(GameplayFixture.Route(bot => ShootTheThug(bot, thug)));
        Assert.True(kit.Pistol.roundLeft < before);
        Assert.Equal(1, f.Manager.enemiesDefeated);
    }

    static IEnumerator ShootTheThug(Bot bot, EnemyAI_Alternate thug)
    {
        // Within pistol range, in the street behind him.
        yield return bot.WalkTo(thug.Transform.Position + new Vector3(0, 0, 6f), "walk to six metres from the thug", 0.6f, 60f);
        bot.Press(GameActions.GunMode);
        yield return Bot.Frames(2);
        bot.Press(GameActions.SwitchGun);
        yield return Bot.Frames(2);
        // A missing button counts as hidden, so a pistol that was not drawn fails here instead of
        // after twenty seconds of holding fire.
        Bot.Expect(bot.World.Find("FireButton")?.ActiveSelf == true, "the fire button shows with the pistol in hand");
        bot.Hold(GameActions.Fire);
        yield return bot.Until(() => thug.isDead, "the pistol shoots the thug down", 20f);
        bot.Release(GameActions.Fire);
    }

    [Fact]
    public void Gun_mode_puts_the_crosshair_in_the_middle_of_the_screen_and_leaving_it_takes_it_away()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var player = f.World.FindObjectOfType<PlayerScript>()!;
        RangedLoadout.Give(RangedLoadout.Of(player)!.Pistol);
        var indicator = player.GetComponent<ShadowErrands.GameplayUI.Indicator>()!;
        Assert.Equal(ShadowErrands.GameplayUI.NavMode.Third, indicator.Mode);
        var bot = new Bot(f.World, f.World.Input.Scripted!);
        bot.Press(GameActions.GunMode);
        f.World.RunFrames(3);
        Assert.True(player.isGunEquipped);
        Assert.Equal(ShadowErrands.GameplayUI.NavMode.Cockpit, indicator.Mode);
        // The same action toggles: the second press leaves gun mode, and the indicator must return
        // to Third.
        bot.Press(GameActions.GunMode);
        f.World.RunFrames(3);
        Assert.False(player.isGunEquipped);
        Assert.Equal(ShadowErrands.GameplayUI.NavMode.Third, indicator.Mode);
    }
}
