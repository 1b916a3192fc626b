/*
 * Checks in level 11 that a guard notices the player upright close behind him in ordinary clothes
 * but not in the police disguise, by setting positions directly and running the world for a
 * moment.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.WorldObjects;

namespace ShadowErrands.Tests.WorldObjects;

public class BreakInTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Upright_behind_the_yard_guard_only_the_police_uniform_goes_unheard(bool uniform, bool heard)
    {
        var f = new GameplayFixture(Level11.Number).StartPlaying();
        var player = f.Manager.player!;
        if (uniform)
        {
            player.Transform.Position = Level11.UniformSpot;
            f.World.RunFor(0.3f);
            Assert.True(f.World.FindObjectOfType<DisguisePickup>(includeInactive: true)!.Taken);
        }
        var guard = f.World.FindObjectOfType<EnemyAI_Alternate>()!;
        Assert.Equal(uniform ? ObjectNames.PoliceDisguise : ObjectNames.Player, player.Name);

        // Past the fence (tests may step over it), then right behind his back.
        player.Transform.Position = Level11.GuardSpot + new Vector3(0, 0, -6);
        // At 6 m both cases must stay undetected, so a detection found after the move to 1.4 m
        // comes from being near.
        f.World.RunFor(1f);
        Assert.False(guard.playerDetected);
        player.Transform.Position = Level11.GuardSpot + new Vector3(0, 0, -1.4f);
        f.World.RunFor(1.5f);
        Assert.Equal(heard, guard.playerDetected);
    }
}
