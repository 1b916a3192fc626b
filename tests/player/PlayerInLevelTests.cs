/*
 * Checks the player in a level started by GameplayFixture: it is linked to the manager and
 * interface, begins in walk-only mode, and after lethal damage the level fails between 1.8 and 2.2
 * seconds later.
 */
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Player;

public class PlayerInLevelTests
{
    [Fact]
    public void In_a_level_the_player_starts_walking_and_dying_fails_the_level_two_seconds_later()
    {
        var f = new GameplayFixture(1).StartPlaying();
        var ps = f.Manager.player!.GetComponent<PlayerScript>()!;
        Assert.Same(f.Manager, ps.gm);
        Assert.Same(f.UI, ps.uicontroller);
        Assert.True(ps.vtdc!.WalkOnly);

        ps.vtdc.CustomDamage(1000);
        f.World.RunFor(1.8f);
        Assert.False(f.Manager.LevelEnded);
        f.World.RunFor(0.4f);
        Assert.True(f.Manager.LevelEnded);
        Assert.False(f.Manager.EndedInSuccess);
        Assert.False(f.UI.EndScreenShown);
    }
}
