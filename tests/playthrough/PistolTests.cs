using System.Numerics;
using ShadowErrands.Content.Levels;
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
        var bot = new PlayerBot(f.World);
        var kit = RangedLoadout.Of(bot.Player.GetComponent<PlayerScript>()!)!;
        RangedLoadout.Give(kit.Pistol);
        var thug = f.World.FindObjectsOfType<EnemyAI_Alternate>().OrderBy(t => t.Transform.Position.X).First();
        // Within pistol range, in the street behind him.
        Steps.Do("walk to six metres from the thug", () => bot.WalkTo(thug.Transform.Position + new Vector3(0, 0, 6f), 0.6f, 60f));
        bot.Pad.Press(Key.Q);      // gun mode
        f.World.RunFrames(2);
        bot.Pad.Press(Key.D2);     // take the pistol
        f.World.RunFrames(2);
        Assert.True(f.World.Find("FireButton")!.ActiveSelf);
        int before = kit.Pistol.roundLeft;
        bot.Pad.Hold(Key.L);
        f.World.RunUntil(() => thug.isDead, 20f, step: "the pistol shoots the thug down");
        bot.Pad.Release(Key.L);
        Assert.True(kit.Pistol.roundLeft < before);
        Assert.Equal(1, f.Manager.enemiesDefeated);
    }
}
