/*
 * Loses level 2 on purpose by standing before a guard until the player is beaten. The waits follow
 * the chain of events in order: the guard detects the player, a hit lowers his health, and the end
 * screen opens as a failure with its reason and analytics event.
 */
using ShadowErrands.Level;
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class Level2FightTests
{
    [Fact]
    public void Standing_in_front_of_a_guard_gets_the_player_beaten_and_the_level_failed()
    {
        var f = new GameplayFixture(2).StartPlaying();
        var bot = new PlayerBot(f.World);
        // Chosen by distance to the configured post, so the test does not depend on the order in
        // which guards are found.
        var guard = f.World.FindObjectsOfType<EnemyAI_Alternate>()
            .OrderBy(g => Vector3.Distance(g.Transform.Position, Level2.Guards[1].pos)).First();
        // Walk up to the guard in the middle of the lot, right in front of his eyes, and wait.
        var inFront = guard.Transform.Position + guard.Transform.Forward * 4f;
        Steps.Do("walk up in front of the guard", () => bot.WalkTo(inFront, 0.6f, 60f, stopWhen: () => guard.playerDetected));
        f.World.RunUntil(() => guard.playerDetected, 5f, step: "the guard sees the player");
        var player = f.Manager.PlayerController!;
        f.World.RunUntil(() => player.CurrentHealth < player.MaxHealth, 20f, step: "the guard lands a hit");
        // A beating can take long, so this wait uses steps of 1/30 s: at most about 3600 for the
        // 120 seconds.
        f.World.RunUntil(() => f.UI.EndScreenShown != null, 120f, frame: 1f / 30f, step: "the beaten player fails the level");
        Assert.False(f.UI.EndScreenShown);
        Assert.Equal(FailReason.PlayerBeaten, f.Manager.FailedBy);
        Assert.True(player.IsDead);
        Assert.True(f.UI.LevelFailedPanel!.ActiveSelf);
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Failed:Level2"));
    }
}
