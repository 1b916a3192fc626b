using System.Collections;
using ShadowErrands.Level;
using ShadowErrands.Npc;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Autoplay;

/// <summary>Moves several levels' bots make the same way.</summary>
public static class Moves
{
    /// <summary>
    /// The quiet knock-out: round to six metres behind the thug, crouched so he does not hear, up
    /// right behind him, a nudge to face him and the take-down.
    /// </summary>
    public static IEnumerator TakeDownFromBehind(Bot bot, EnemyAI_Alternate thug, string who)
    {
        var controller = bot.Player.GetComponent<ThirdPersonController>()!;
        var behind = thug.Transform.Position - thug.Transform.Forward * 1.1f;
        yield return bot.WalkTo(behind - thug.Transform.Forward * 6f, $"walk to six metres behind {who}", 0.6f, 60f);
        if (!controller.IsCrouching) bot.Press(InputActions.Crouch);
        yield return Bot.Frames(2);
        Bot.Expect(controller.IsCrouching, "crouch");
        yield return bot.WalkTo(behind, $"creep up right behind {who}", 0.35f, 20f);
        bot.Steer(thug.Transform.Position, 0.2f);
        yield return Bot.Frames(6);
        bot.Stop();
        yield return Bot.Frames(2);
        bot.Press(GameActions.SpecialAttack);
        yield return bot.Until(() => thug.isDead, $"the take-down knocks out {who}", 6f);
        yield return bot.Until(() => !controller.IsBusy, "the take-down ends", 6f);
        Bot.Expect(!thug.playerDetected, $"{who} never saw the player");
    }
}
