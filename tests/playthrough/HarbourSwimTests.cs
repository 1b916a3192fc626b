using System.Numerics;
using ShadowErrands.Content.Autoplay;
using ShadowErrands.Content.Levels;
using ShadowErrands.Level;
using ShadowErrands.PlayerCharacter;

namespace ShadowErrands.Tests.Playthrough;

/// <summary>Level 3's harbour: off the quay into the water, a swim along the wall, and up the steps.</summary>
public class HarbourSwimTests
{
    [Fact]
    public void A_bot_falls_into_the_harbour_swims_to_the_steps_and_climbs_out()
    {
        var f = new GameplayFixture(Level3.Number).StartPlaying();
        PlayerScript ps = null!;
        float swimAtDeepest = 0;
        bool sawSeaMessage = false;
        f.Play(GameplayFixture.Route(bot => Swim(bot)));

        IEnumerator<object?> Swim(Bot bot)
        {
            ps = bot.Player.GetComponent<PlayerScript>()!;
            var body = bot.Player.Transform;
            // Straight off the edge of the quay.
            yield return bot.WalkTo(new Vector3(4, 0, -3), "walk off the quay into the harbour", 0.6f, 30f);
            yield return bot.Until(() => ps.InWater && ps.swimAnimatorValue == 1f, "swimming", 3f);
            Bot.Expect(body.Position.Y < Level3.WaterSurface, "down in the water");
            swimAtDeepest = ps.swimAnimatorValue;
            // Out toward the open sea until its barrier says so, then back along the wall to the steps.
            yield return bot.WalkTo(new Vector3(4, 0, -23), "swim out toward the open sea", 0.6f, 30f,
                stopWhen: () => f.UI.blockedAreaText!.ActiveSelf);
            sawSeaMessage = f.UI.blockedAreaText!.ActiveSelf;
            yield return bot.WalkTo(Level3.StepsFoot, "swim to the foot of the steps", 0.6f, 40f);
            yield return bot.WalkTo(Level3.StepsTop, "climb the steps", 0.5f, 20f);
            bot.Stop();
            yield return bot.Until(() => !ps.InWater && ps.swimAnimatorValue == 0f, "out of the water", 3f);
        }

        Assert.Equal(1f, swimAtDeepest);
        Assert.True(sawSeaMessage);
        Assert.True(ps.Transform.Position.Y > -0.05f, ps.Transform.Position.ToString());
        Assert.False(ps.InWater);
        Assert.False(f.Manager.LevelEnded);
    }
}
