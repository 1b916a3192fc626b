/*
 * Wins level 1 with two take-downs from behind, then checks that the end screen, the manager's
 * count, the stored unlock and the analytics events agree. The moves live in the static Level1Bot,
 * which needs only a world and a bot, so the full journey test can use them as well.
 */
using System.Numerics;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Playthrough;

public class Level1PlaythroughTests
{
    [Fact]
    public void Knocking_out_both_thugs_from_behind_completes_the_level_unlocks_the_next_and_reports_it()
    {
        var f = new GameplayFixture(1).StartPlaying();
        Level1Bot.KnockOutBothThugs(f.World, new PlayerBot(f.World));
        f.World.RunUntil(() => f.UI.EndScreenShown != null, 5f, step: "an end screen opens after the second knock-out");
        Assert.True(f.UI.EndScreenShown);
        Assert.Equal(2, f.Manager.enemiesDefeated);
        Assert.True(f.UI.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(2, f.Prefs.GetInt(StoredKeys.LevelsUnlocked));
        Assert.Equal(1, f.Count(AnalyticsService.CustomEvent, "GamePlay:Completed:Level1"));
        Assert.Equal("Level1", f.Analytics.Last(AnalyticsService.LogEvent, "LevelProgression")!["Completed"]);
        Assert.Equal("LevelCompleteStart", f.Analytics.Last(AnalyticsService.CustomEvent, "CustomEvent")!["GamePlay"]);
    }
}

/// <summary>Plays level 1 the quiet way: crouch up behind each thug and take him down.</summary>
public static class Level1Bot
{
    /// <summary>
    /// Expects level 1 in play with exactly two thugs in the world. They are dealt with one after
    /// the other, and the second approach starts from wherever the first take-down left the player.
    /// </summary>
    public static void KnockOutBothThugs(World world, PlayerBot bot)
    {
        var thugs = world.FindObjectsOfType<EnemyAI_Alternate>();
        Assert.Equal(2, thugs.Count);
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;
        // Nearest first: along the street from the west.
        thugs.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        foreach (var thug in thugs)
        {
            string who = thug == thugs[0] ? "the first thug" : "the second thug";
            // Both stops are worked out once, before the walk. For a thug at x = 10 facing +X, the
            // creeping ends at x = 8.9 and the walk before it at x = 2.9.
            var behind = thug.Transform.Position - thug.Transform.Forward * 1.1f;
            // Come round from the street side so the thug stays turned away, crouched so he does not hear.
            Steps.Do($"walk to six metres behind {who}", () => bot.WalkTo(behind - thug.Transform.Forward * 6f, 0.6f, 60f));
            // The player may still be crouched from the first thug, so the key is pressed only
            // when he is standing; the step below checks the result either way.
            if (!controller.IsCrouching) bot.Pad.Press(Key.C);
            world.RunFrames(2);
            Steps.Do("crouch", () => controller.IsCrouching);
            Steps.Do($"creep up right behind {who}", () => bot.WalkTo(behind, 0.35f, 20f));
            // Six frames of gentle steering turn the player toward the thug, and two frames at
            // rest follow before the take-down key.
            bot.Steer(thug.Transform.Position, 0.2f);
            world.RunFrames(6);
            bot.Stop();
            world.RunFrames(2);
            bot.Pad.Press(Key.K);
            world.RunUntil(() => thug.isDead, 6f, step: $"the take-down knocks out {who}");
            // The player must be free again before the loop sends him to the next thug.
            world.RunUntil(() => !controller.IsBusy, 6f, step: "the take-down ends");
            Steps.Do($"{who} never saw the player", () => !thug.playerDetected);
        }
    }
}
